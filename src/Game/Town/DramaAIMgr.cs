/*
 * Turns a row of the drama table into characters standing in an interior. LoadAI parses the row's
 * places and rotations, gathers model ids from the server's heroes, GetSelectActors and
 * GetNpcActors in that order, drops the unfilled ones and pairs the rest with the places by index.
 * The spawned characters are kept in a list that Release uses to delete them from the scene. The
 * two small classes at the end are the list row of a drama option and the cell that shows its
 * text.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.AI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// Casts and spawns the characters of a building interior's drama: the server's heroes first, then roles filled from
/// the player's heroes (or a fitting extra), then the fixed extras, each at its place running the drama's tree.
/// </summary>
public sealed class DramaAIMgr
{
    public const string kDramaInfo = "Assets/Config/Building/DramaInfo.asset";
    public const string kDramaRoles = "Assets/Config/Building/DramaRoles.asset";
    public const string kDramaNpc = "Assets/Config/Building/DramaNpc.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kTreePath = "Assets/Config/AI/BuildingInsideRole/{0}.asset";

    readonly List<AICharacter> _DramaAIChars = [];
    /// <summary>
    /// Runs parallel to _rots: the same index gives one actor's place and its rotation in degrees.
    /// </summary>
    readonly List<Vector3> _poss = [];
    readonly List<Vector3> _rots = [];
    /// <summary>
    /// Called anew by LoadAI and Release, so both act on the scene that is current at that moment.
    /// </summary>
    readonly Func<SceneBase?> _scene;

    public DramaAIMgr()
        : this(() => AppContext.instance.sceneMgr.curScene) { }

    public DramaAIMgr(Func<SceneBase?> scene) => _scene = scene;

    public IReadOnlyList<AICharacter> characters => _DramaAIChars;

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    /// <summary>An interior: a scene of the interior kinds.</summary>
    static bool IsIndoor(SceneBase? scene) => scene is not null && (int)scene.sceneType >= (int)SceneType.BarScene1;

    public void LoadAI(int dramaId)
    {
        if (dramaId < 1)
            return;
        var scene = _scene();
        if (!IsIndoor(scene) || Table(kDramaInfo)?.Item(dramaId) is not { } row)
            return;
        // Clearing drops just the references and deletes nothing from the scene, so Release has to
        // run before a second LoadAI there. A rejected id has returned by now and leaves the old
        // lists as they were.
        _DramaAIChars.Clear();
        _poss.Clear();
        _rots.Clear();
        ParsePoints(row.GetValueOrDefault("poss") as string ?? "", _poss, dramaId);
        ParsePoints(row.GetValueOrDefault("dirs") as string ?? "", _rots, dramaId);
        var cast = new List<int>();
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        // A hero without base info or without a whole-number model is passed over and uses up no
        // place.
        foreach (var hid in AppContext.instance.dataMgr.GetData<DramaData>().heros)
            if (heroes.GetBaseInfo(hid) is { } hero && Table(kHeroTable)?.Item(hero.conf_id, "modelId1") is int model)
                cast.Add(model);
        cast.AddRange(GetSelectActors(row.GetValueOrDefault("selectActors") as int[] ?? []));
        cast.AddRange(GetNpcActors(row.GetValueOrDefault("npcActors") as int[] ?? []));
        // Unfilled roles go before places are given out, so later actors move up: heroes [11],
        // roles [0, 12] and extras [13] become 11, 12, 13 at places 0, 1, 2.
        cast.RemoveAll(res => res <= 0);
        string tree = string.Format(
            CultureInfo.InvariantCulture,
            kTreePath,
            row.GetValueOrDefault("aiName") as string ?? ""
        );
        // An actor needs both a place and a rotation. With 5 places, 4 rotations and 6 actors, 4
        // are spawned and the rest are left out.
        int places = Math.Min(_poss.Count, _rots.Count);
        for (int i = 0; i < cast.Count && i < places; i++)
        {
            var character = scene!.AddChar<AICharacter>((uint)cast[i], _poss[i], false);
            // For the third actor i is 2, which gives the name "2", actorId 3 and a startDelay of
            // 0.6 + 2 * 0.9 = 2.4 seconds.
            character.InitData(
                i.ToString(CultureInfo.InvariantCulture),
                tree,
                true,
                new Dictionary<string, object>(StringComparer.Ordinal)
                {
                    ["dramaState"] = 1,
                    ["actorId"] = i + 1,
                    ["startDelay"] = StartDelay(i),
                },
                null
            );
            character.SetPosition(_poss[i]);
            // The table's angles are degrees in x, y, z order, while this call wants radians as
            // yaw (y), pitch (x) and roll (z).
            character.SetRotation(
                Quaternion.CreateFromYawPitchRoll(
                    _rots[i].Y * MathF.PI / 180f,
                    _rots[i].X * MathF.PI / 180f,
                    _rots[i].Z * MathF.PI / 180f
                )
            );
            character.Load(null);
            _DramaAIChars.Add(character);
        }
    }

    /// <summary>The first gesture of the cast's first actor comes this many seconds after it arrives.</summary>
    public const float kFirstGesture = 0.6f;

    /// <summary>Each later actor makes its first gesture this many seconds after the one before.</summary>
    public const float kGestureStagger = 0.9f;

    /// <summary>How long the actor at that place in the cast stands idle before its first gesture.</summary>
    public static float StartDelay(int index) => kFirstGesture + index * kGestureStagger;

    /// <summary>Points "x,y,z:x,y,z" read culture-free; reading stops at the first malformed point.</summary>
    static void ParsePoints(string text, List<Vector3> into, int dramaId)
    {
        // Points read before a malformed one stay in the list: "1,0,2:3,0" yields one point and an
        // error, which in turn lowers the number of places LoadAI can fill.
        foreach (var item in text.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = item.Split(',');
            if (
                p.Length != 3
                || !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z)
            )
            {
                Log.Error($"drama {dramaId}: \"{item}\" is not a point x,y,z");
                return;
            }
            into.Add(new Vector3(x, y, z));
        }
    }

    /// <summary>For each role, the first of the player's heroes of its sex and camp, else the first such extra; 0 for none.</summary>
    public List<int> GetSelectActors(int[] rules)
    {
        // Gets one entry per role, with 0 where none fits, so it lines up with rules. Each role
        // searches the heroes from the start, so one hero can fill several roles.
        var list = new List<int>();
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        var heroTable = Table(kHeroTable);
        foreach (var roleId in rules)
        {
            var role = Table(kDramaRoles)?.Item(roleId);
            if (role is null)
            {
                list.Add(0);
                continue;
            }
            int sex = role.GetValueOrDefault("sex") is int s ? s : 0;
            int camp = role.GetValueOrDefault("camp") is int c ? c : 0;
            int found = 0;
            foreach (var hero in heroes.dicBaseInfo.Values)
                if (heroTable?.Item(hero.conf_id) is { } h && Matches(h, sex, camp))
                {
                    found = h.GetValueOrDefault("modelId1") is int m ? m : 0;
                    break;
                }
            // Also reached when the matching hero has no model, since the search above stops at
            // the first match and leaves found at 0.
            if (found == 0 && Table(kDramaNpc) is { } npcs)
                foreach (var (_, npc) in npcs.data)
                    if (Matches(npc, sex, camp))
                    {
                        found = npc.GetValueOrDefault("modelId") is int m ? m : 0;
                        break;
                    }
            list.Add(found);
        }
        return list;
    }

    static bool Matches(OrderedDictionary<string, object?> row, int sex, int camp) =>
        row.GetValueOrDefault("sex") is int s && s == sex && row.GetValueOrDefault("camp") is int c && c == camp;

    public List<int> GetNpcActors(int[] rules)
    {
        var list = new List<int>();
        foreach (var id in rules)
            list.Add(Table(kDramaNpc)?.Item(id, "modelId") is int m ? m : 0);
        return list;
    }

    public void Release()
    {
        // Without a current scene there is nothing to delete from, and the list is emptied all the
        // same.
        var scene = _scene();
        foreach (var character in _DramaAIChars)
            scene?.DeleteObject(character.fullID);
        _DramaAIChars.Clear();
    }
}

/// <summary>A list cell of one drama option: its text.</summary>
public sealed class DramaItem : DynamicItem
{
    Engine.UI.Text? _content;

    public override void Init() => _content = Node.Find("textContent")?.GetComponent<Engine.UI.Text>();

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not DramaItemData row)
            return;
        // A missing text is written as empty, so the cell does not go on showing the option it
        // held before.
        if (_content is not null)
            _content.Value = row._dramaOptInfo.GetValueOrDefault("desc") as string ?? "";
    }

    public override void OnSelected(bool isInterract) => base.OnSelected(isInterract);
}

/// <summary>The row of one drama option: its columns by name.</summary>
public sealed class DramaItemData : DynamicItemData
{
    public OrderedDictionary<string, object?> _dramaOptInfo = [];

    public DramaItemData() => height = -1;
}
