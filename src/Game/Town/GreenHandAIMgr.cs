/*
 * Drives the staged villagers of the showcase town and the step from choosing a team to the first
 * battle. Init, called once figureRoot is set, looks up the fight spots, fills them with pairs and
 * starts the stream of fleeing villagers; it also registers two event listeners. Brawlers load
 * asynchronously and report to a shared counter, and the last one to arrive starts a delayed
 * coroutine per pair. Fleeing villagers come from a repeating timer and are steered by a behavior
 * tree picked at random. OnLeave ends it all: it raises a flag that pending coroutines check, then
 * drops listeners, timer and characters.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.AI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// The staged figures of the showcase town: villagers brawling in pairs at fixed spots and villagers fleeing along
/// scripted routes one after another, and the hand-over from the tutorial's team set-up to its first battle.
/// </summary>
public sealed class GreenHandAIMgr
{
    public const string kFightActionTable = "Assets/Config/Guide/FightAction.asset";
    public const string kGuideOtherTable = "Assets/Config/Guide/InfoGuideOther.asset";
    public const string kRoundTable = "Assets/Config/BigMap/Round.asset";
    public const string kRunTreePath = "Assets/Config/AI/GreenHand/Run{0}.asset";
    public const string kFightRoot = "FightRoot";
    public const string kEscapeRoot = "EscapeRoot";
    public const string kPassByPos = "passByPos";
    static readonly Vector3 kFigureScale = new(0.8f);
    /// <summary>
    /// Parking place for a fleeing villager until its tree has supplied a route, so that it isn't
    /// seen standing at the origin.
    /// </summary>
    static readonly Vector3 kOutOfSight = new(9999, 9999, 9999);

    Node? _FightRoot;
    readonly uint[] _farmerIds = [200101, 200201, 200301];
    /// <summary>
    /// Flat list of pairs: spot i owns entries 2i and 2i + 1, so the order of adding matters to
    /// WaitPlay.
    /// </summary>
    readonly List<Character> _fightChars = [];
    int _fighterCount;
    int _fighterLoadedIndex;
    Node? _EscapeRoot;
    /// <summary>
    /// Handle of the repeating timer; 0 means that none is running.
    /// </summary>
    uint _escapeTimer;
    readonly HashSet<AICharacter> _escapeChars = [];
    int _curEscaperCount;
    uint _setBuzhenListener,
        _enterFightListener;
    bool _leaved;
    readonly Random _random;
    readonly Func<Node, string, Node?> _find;

    public GreenHandAIMgr()
        : this(AppLaunch.Split(AppContext.launch.Chance("tutorial")), FindUnder) { }

    /// <summary>With a source of randomness and the way named nodes are found (the figure template's nodes).</summary>
    public GreenHandAIMgr(Random random, Func<Node, string, Node?> find)
    {
        _random = random;
        _find = find;
    }

    /// <summary>The root the figures' nodes are looked up under; set when the figure template has arrived.</summary>
    public Node? figureRoot { get; set; }

    public bool leaved => _leaved;

    static Node? FindUnder(Node root, string name)
    {
        // The root itself can match, and of several nodes with the same name the first in
        // traversal order wins.
        foreach (var node in root.DescendantsAndSelf())
            if (node.Name == name)
                return node;
        return null;
    }

    Node? Find(string name) => figureRoot is { } root ? _find(root, name) : null;

    static FullBuildScene? Showcase => AppContext.instance.sceneMgr.curScene as FullBuildScene;

    static OrderedDictionary<string, object?>? GuideRow() =>
        AppContext.instance.configMgr.LoadConfig(kGuideOtherTable)?.Item(1);

    /// <summary>
    /// A null row, an absent column and a value that isn't an int all read as 0, so callers must
    /// treat 0 as "not configured".
    /// </summary>
    static int Int(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) is int v ? v : 0;

    public void Init()
    {
        _FightRoot = Find(kFightRoot);
        // Without the fight root neither brawlers nor fleeing villagers appear, but the battle
        // hand-over below is still wired up.
        if (_FightRoot is not null)
        {
            InitFighter();
            InitEscaper();
        }
        // The two listeners form a chain: setting the team requests the fight for the guide row's
        // "nodeId", and the fight response then enters the scene that the round table gives for
        // that same node.
        _setBuzhenListener = GFunc.AddEvtListener(
            EventDefines.SetAttackTeam,
            _ => GFunc.AskRPC(new fight.req_fight { mod_name = "roundfight", id = Int(GuideRow(), "nodeId") })
        );
        _enterFightListener = GFunc.AddEvtListener(EventDefines.OnResPlayFight, _ => EnterFight());
    }

    static void EnterFight()
    {
        int node = Int(GuideRow(), "nodeId");
        var scene = AppContext.instance.configMgr.LoadConfig(kRoundTable)?.Item(node, "scene");
        if (scene is int type)
            AppContext.instance.sceneMgr.EnterScene((SceneType)type);
        else
            Log.Error($"showcase town: round {node} names no battle scene");
    }

    uint RandomFarmer() => _farmerIds[_random.Next(0, _farmerIds.Length)];

    /// <summary>Two villagers at every spot under "FightRoot", one on it and one a unit to its left, facing each other.</summary>
    public void InitFighter()
    {
        if (Showcase is not { } scene || _FightRoot is null)
            return;
        // The full count is fixed before any load starts, so an early callback can't mistake a
        // partial crowd for the whole; 3 spots give 6.
        _fighterCount = 2 * _FightRoot.ChildCount;
        _fightChars.Clear();
        _fighterLoadedIndex = 0;
        for (int i = 0; i < _FightRoot.ChildCount; i++)
        {
            var spot = _FightRoot.GetChild(i);
            var first = AddFighter(scene, spot, Vector3.Zero);
            var second = AddFighter(scene, spot, new Vector3(-1, 0, 0));
            // Both figures must be in place before either turns, as each aims at the other's world
            // position.
            first.rootObject.LookAt(second.rootObject.Position);
            second.rootObject.LookAt(first.rootObject.Position);
        }
    }

    Character AddFighter(FullBuildScene scene, Node spot, Vector3 local)
    {
        var fighter = scene.AddChar<Character>(RandomFarmer(), local, false);
        _fightChars.Add(fighter);
        fighter.SetParent(spot, worldPositionStays: true);
        // Set after parenting, because keeping the world position would otherwise leave the figure
        // offset from its spot.
        fighter.rootObject.LocalPosition = local;
        fighter.SetScale(kFigureScale);
        fighter.Load(OnFighterLoaded);
        return fighter;
    }

    /// <summary>When every brawler has loaded, each pair starts its brawl at its own moment within 1.5 s.</summary>
    public void OnFighterLoaded()
    {
        _fighterLoadedIndex++;
        if (_fighterLoadedIndex < _fighterCount || _FightRoot is null)
            return;
        var actions = AppContext.instance.configMgr.LoadConfig(kFightActionTable);
        for (int i = 0; i < _FightRoot.ChildCount; i++)
        {
            // Table rows count from 1 while spots count from 0; a row without an int action gives
            // 0.
            int action = actions?.Item(i + 1, "actionType") as int? ?? 0;
            _ = new CoTask(WaitPlay((float)(_random.NextDouble() * 1.5), i, action), null, "GreenHandFight");
        }
    }

    public IEnumerator<object?> WaitPlay(float time, int index, int action)
    {
        yield return Wait.Seconds(time);
        // The scene may have been left during the wait, which empties the list, so both the flag
        // and the pair's upper index are checked before use.
        if (_leaved || 2 * index + 1 >= _fightChars.Count)
            yield break;
        var a = _fightChars[2 * index];
        var b = _fightChars[2 * index + 1];
        // Either of these two actions makes a matched pair, the first villager striking and the
        // second being hit; any other action is played by both alike.
        if (action is (int)FarmerAnimType.quarrelfist or (int)FarmerAnimType.quarrelhit)
        {
            a.Play(nameof(FarmerAnimType.quarrelfist), 0);
            b.Play(nameof(FarmerAnimType.quarrelhit), 0);
            yield break;
        }
        // A number without an enum name is passed on as its digits, so 57, if undefined, would
        // play the state "57".
        var state = Enum.IsDefined((FarmerAnimType)action)
            ? ((FarmerAnimType)action).ToString()
            : action.ToString(CultureInfo.InvariantCulture);
        a.Play(state, 0);
        b.Play(state, 0);
    }

    /// <summary>One fleeing villager at once, then one every "runTime" milliseconds.</summary>
    public void InitEscaper()
    {
        _EscapeRoot = Find(kEscapeRoot);
        GenerateEscaper();
        if (_escapeTimer != 0)
            AppContext.instance.timerMgr.RemoveTimer(_escapeTimer);
        // Milliseconds to seconds: 2500 gives 2.5. A "runTime" of 0 or less starts no timer,
        // leaving just the one villager generated above.
        float rate = Int(GuideRow(), "runTime") / 1000f;
        _escapeTimer = rate > 0 ? AppContext.instance.timerMgr.AddTimer(rate, GenerateEscaper) : 0;
    }

    public void GenerateEscaper()
    {
        _curEscaperCount++;
        int routes = Math.Max(1, Int(GuideRow(), "runPathCount"));
        // The upper bound of Next is exclusive, hence the + 1: with 3 routes the draw is 1 to 3,
        // and 3 selects "Run3.asset". A path count below 1 falls back to route 1.
        int route = _random.Next(1, routes + 1);
        uint resid = RandomFarmer();
        if (Showcase is not { } scene)
            return;
        var escaper = scene.AddChar<AICharacter>(resid, kOutOfSight, false);
        escaper.SetScale(kFigureScale);
        _escapeChars.Add(escaper);
        escaper.SetParent(_EscapeRoot, worldPositionStays: false);
        escaper.InitData(
            _curEscaperCount.ToString(CultureInfo.InvariantCulture),
            string.Format(CultureInfo.InvariantCulture, kRunTreePath, route),
            false,
            [],
            tree =>
            {
                var route = tree.GetVariable<List<Vector3>>(kPassByPos, []);
                // The villager jumps to the first waypoint, relative to the escape root; with an
                // empty route it stays out of sight.
                if (route.Count > 0)
                    escaper.rootObject.LocalPosition = route[0];
                tree.OnBehaviorEnd += _ =>
                {
                    // The scene is looked up again when the tree ends, since the current one may
                    // no longer be the showcase town.
                    if (Showcase is { } current)
                        current.DeleteObject(escaper.fullID);
                };
            }
        );
        escaper.Load(null);
    }

    public void OnLeave()
    {
        // Raised first and not lowered again, so an instance that has left can't start further
        // brawls.
        _leaved = true;
        GFunc.RemoveListener(EventDefines.SetAttackTeam, ref _setBuzhenListener);
        GFunc.RemoveListener(EventDefines.OnResPlayFight, ref _enterFightListener);
        AppContext.instance.timerMgr.RemoveTimer(ref _escapeTimer);
        foreach (var fighter in _fightChars)
            fighter.Release();
        _fightChars.Clear();
        foreach (var escaper in _escapeChars)
            escaper.Release();
        _escapeChars.Clear();
    }
}
