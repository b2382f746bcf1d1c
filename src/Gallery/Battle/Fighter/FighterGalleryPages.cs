/*
 * Stages small fights on a sand plane away from the town and holds them at a chosen moment for a
 * picture. Show in the base page saves and replaces the light and camera, hides the interface and
 * the town's active buildings, builds a fighter for each entry of Cast, waits until they have
 * loaded, and then runs the derived page's Stage. Derived pages supply the cast, whether it is
 * mounted, and the blows, states and animations to play, finding fighters by id. Hide undoes what
 * Show and Stage changed, so the two must be called as a pair on the same instance, which carries
 * the saved values between them.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Battle;

/// <summary>
/// Two small teams on a sand field seen from the battle's side angle, each with its health strip: wounded, raging,
/// with states, and the floating numbers of a moment of battle rising over them.
/// </summary>
public abstract class FighterGalleryPage : GalleryPage
{
    protected readonly List<Fighter> _fighters = [];
    /// <summary>
    /// Holds just the buildings Show itself switched off, so that Hide does not switch on one that
    /// was already inactive.
    /// </summary>
    readonly List<Node> _hiddenBuildings = [];
    /// <summary>
    /// Raised by each fighter's load callback and compared with the number of fighters, so Hide
    /// must set it back to zero before the page is shown again.
    /// </summary>
    int _loaded;
    Node? _stage;
    static readonly Vector3 kField = new(150, 0, 0);

    Vector3 _cameraPos;
    Quaternion _cameraRot;
    float _cameraFov;
    /// <summary>
    /// Stays null until Show has run; Hide takes a non-null value as the sign that _oldLight holds
    /// real values to put back.
    /// </summary>
    RenderSettings? _settings;
    (Vector3 Sun, Color SunColor, Color Sky, Color Ground) _oldLight;

    public override int Order => 60;

    /// <summary>The combatants: hero, stand position, side, health, rage.</summary>
    protected abstract (int Hero, int Pos, int Id, long Hp, int Mp)[] Cast { get; }

    protected virtual bool Mounted => false;

    public override IEnumerator<object?> Show()
    {
        var world = World.Current;
        UIManager.instance.GetNormalUIRoot()?.SetActive(false);
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(false);
        AppContext.instance.buildingUIMgr?.HideAllBubble(true);
        _settings = RenderScene.Of(world).Settings;
        // The light must be read before the next four assignments overwrite it, since Hide has no
        // other source for the old values.
        _oldLight = (_settings.SunDirection, _settings.SunColor, _settings.AmbientSky, _settings.AmbientGround);
        _settings.SunDirection = new Vector3(-0.3f, 1f, -0.6f);
        _settings.SunColor = new Color(0.8f, 0.7f, 0.54f);
        _settings.AmbientSky = new Color(0.48f, 0.52f, 0.6f);
        _settings.AmbientGround = new Color(0.46f, 0.38f, 0.3f);
        // The field is laid over the town: the buildings that stand on it step aside for the picture.
        foreach (var (bid, _, _) in BuildingPanels.BuildingGalleryTown.Places)
            if (
                ObjectMgr.instance.TryGetObject<Game.Town.Buildings.Building>((uint)bid)?.rootObject is
                { ActiveSelf: true } building
            )
            {
                building.SetActive(false);
                _hiddenBuildings.Add(building);
            }
        // The field lies out of town, so that no building stands between the camera and the fighters; it runs to the
        // horizon.
        _stage = new Node(world, "FighterStage") { Position = kField };
        var ground = new Node("ground", _stage) { Position = new Vector3(0, 0.03f, 0) };
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane(800, 800, new Color32(0xC9, 0xA4, 0x70, 0xFF));
        renderer.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "ground");
        if (AppContext.instance.mainCameraNode is { } eye && eye.GetComponent<Camera>() is { } camera)
        {
            (_cameraPos, _cameraRot, _cameraFov) = (eye.Position, eye.LocalRotation, camera.FieldOfView);
            // The battle's side view: the player's team stands on the left of the picture.
            eye.LocalEulerAngles = new Vector3(20, 180, 0);
            // From 6 up and 13 back, a downward pitch of 20 degrees drops about 4.7 over the
            // distance, so the view's centre passes roughly 1.3 above the field's origin, near the
            // fighters' bodies.
            eye.Position = kField + new Vector3(0, 6f, 13f);
            camera.FieldOfView = 38;
        }
        foreach (var (hero, pos, id, hp, mp) in Cast)
        {
            // The model comes from the hero's config row; if the config is missing or the value is
            // not an int, 101101 is used, so the fighter still has a model to load.
            var model = AppContext.instance.configMgr.LoadConfig(FighterConfig.kHero)?.Item(hero, "modelId1") is int m
                ? (uint)m
                : 101101;
            var f = new Fighter(model);
            f.SetParent(_stage);
            // The side follows from the id: odd ids go to side 1, even ids to side 2. Health is
            // out of 1000 and rage out of 100, so a cast entry with 640 and 40 shows strips at 64%
            // and 40%.
            var record = new fight.fighter
            {
                id = id,
                hid = hero,
                hp = hp,
                max_hp = 1000,
                mp = mp,
                max_mp = 100,
                side = id % 2 == 1 ? 1 : 2,
                grade = 20 + id,
            };
            f.SetStandPos(record.side == 1, pos);
            f.InitData(record, Mounted, 1, pos);
            f.Load(() => _loaded++);
            _fighters.Add(f);
        }
        // Body and health strip load separately, and both are needed before anything is played. A
        // strip that does not exist yet counts as not loaded, because null == true is false.
        yield return Wait.Until(() =>
            _loaded == _fighters.Count && _fighters.TrueForAll(f => f.bloodStrip?.isLoaded == true)
        );
        foreach (var f in _fighters)
        {
            f.SetObjActive();
            // endPos is relative to the battle's own origin, so the field's offset is added to
            // bring the fighter onto the sand.
            f.rootObject.Position = kField + f.endPos;
            f.Play(HeroAnimationType.guard, 0);
        }
        // Runs last, when every fighter is loaded and on guard, so Stage may act on them at once.
        yield return Stage();
    }

    /// <summary>What happens on the field before the picture.</summary>
    protected abstract IEnumerator<object?> Stage();

    /// <summary>
    /// Throws if no fighter has the id, so a Stage may name only ids listed in its own Cast.
    /// </summary>
    protected Fighter At(int id) => _fighters.First(f => f.data.id == id);

    protected static fight.action State(string key) => new() { action_type = 3, add_s = key };

    public override void Hide()
    {
        // Fighters are released before the stage node they are parented to is destroyed.
        foreach (var f in _fighters)
            f.Release();
        _fighters.Clear();
        _loaded = 0;
        // The highlight page darkens this global colour. Resetting it here covers every page, and
        // without it the dimming would outlast the picture.
        Shader.SetGlobalColor(Game.App.AppShaderPropertyID._GlobalMultiCol, Color.White);
        if (_stage.IsAlive())
            Node.Destroy(_stage);
        foreach (var building in _hiddenBuildings)
            if (building.IsAlive())
                building.SetActive(true);
        _hiddenBuildings.Clear();
        if (AppContext.instance.mainCameraNode is { } eye && eye.GetComponent<Camera>() is { } camera)
        {
            eye.Position = _cameraPos;
            eye.LocalRotation = _cameraRot;
            camera.FieldOfView = _cameraFov;
        }
        if (_settings is not null)
            (_settings.SunDirection, _settings.SunColor, _settings.AmbientSky, _settings.AmbientGround) = _oldLight;
        UIManager.instance.GetNormalUIRoot()?.SetActive(true);
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(true);
        AppContext.instance.buildingUIMgr?.HideAllBubble(false);
    }
}

/// <summary>A moment of battle on foot: every kind of floating number, states with their icons and counts.</summary>
public sealed class FighterBattleGalleryPage : FighterGalleryPage
{
    public override string Name => "Fighter_battle";

    protected override (int Hero, int Pos, int Id, long Hp, int Mp)[] Cast =>
        [
            (1101, 113, 1, 1000, 100),
            (1301, 123, 3, 640, 40),
            (1401, 133, 5, 220, 70),
            (1102, 213, 2, 900, 20),
            (1302, 223, 4, 450, 60),
            (1402, 233, 6, 1000, 0),
        ];

    protected override IEnumerator<object?> Stage()
    {
        At(1).DoAction(State("atk_up"), 0, null);
        At(1).DoAction(State("wudi_shield"), 0, null);
        At(3).DoAction(State("burn"), 0, null);
        At(3).DoAction(State("poison"), 0, null);
        // The same state is put on fighter 2 twice, to give its icon a count.
        At(2).DoAction(State("def_down"), 0, null);
        At(2).DoAction(State("def_down"), 0, null);
        At(4).DoAction(State("stun"), 0, null);
        // The states get 1.6 seconds to settle, while the numbers below get only 0.3 before the
        // picture, so they are caught while still rising.
        yield return Wait.Seconds(1.6f);
        At(2).DoAddHp(-350, false, false, false);
        // The blow of 900 is twice the 450 health this fighter starts with.
        At(4).DoAddHp(-900, false, true, false);
        At(3).DoAddHp(280, false, false, false);
        At(5).DoAddHp(0, false, false, true);
        // Fighter 6 enters with no rage, so this gain of 60 is its whole rage.
        At(6)
            .DoAction(
                new fight.action
                {
                    action_type = 6,
                    mp = 60,
                    is_show_mp = true,
                },
                0,
                null
            );
        At(1).DoAction(State("rage_up"), 0, null);
        yield return Wait.Seconds(0.3f);
    }
}

/// <summary>A highlight: the scene dimmed but for the attacker in its spotlight and its target on its ground circle.</summary>
public sealed class FighterHighlightGalleryPage : FighterGalleryPage
{
    public override string Name => "Fighter_highlight";

    protected override (int Hero, int Pos, int Id, long Hp, int Mp)[] Cast =>
        [(1101, 113, 1, 1000, 100), (1301, 123, 3, 640, 40), (1102, 213, 2, 900, 20), (1302, 223, 4, 450, 60)];

    protected override IEnumerator<object?> Stage()
    {
        // Passes true for fighters 3 and 4, and false for the attacker 1 and the target 2.
        foreach (var f in _fighters)
            f.SetGray(f.data.id is not (1 or 2), false, false);
        At(1).GetResetTime("skill");
        // Has to follow the loop, which passes false for this second flag on every fighter.
        At(1).SetGray(false, true, false);
        Shader.SetGlobalColor(Game.App.AppShaderPropertyID._GlobalMultiCol, new Color(0.22f, 0.22f, 0.22f, 1));
        At(1).Play(HeroAnimationType.skill, 0);
        yield return Wait.Seconds(0.45f);
        // The hit lands 0.45 seconds into the skill, and the picture follows 0.3 later, with the
        // attacker 0.75 seconds into its animation.
        At(2).DoAddHp(-420, false, true, false);
        At(2).Play(HeroAnimationType.hitdown, 0);
        yield return Wait.Seconds(0.3f);
    }
}

/// <summary>The mounted battle: riders on the three horses, one thrown from the saddle while its horse runs off.</summary>
public sealed class FighterMountedGalleryPage : FighterGalleryPage
{
    public override string Name => "Fighter_mounted";

    protected override bool Mounted => true;

    protected override (int Hero, int Pos, int Id, long Hp, int Mp)[] Cast =>
        [(1101, 113, 1, 800, 30), (1301, 123, 3, 1000, 100), (1102, 213, 2, 120, 40), (1402, 223, 4, 700, 10)];

    protected override IEnumerator<object?> Stage()
    {
        foreach (var f in _fighters)
            f.Play(HeroAnimationType.guard, 0);
        At(1).Play(HeroAnimationType.attack, 0);
        At(4).Play(HeroAnimationType.attack, 0);
        yield return Wait.Seconds(0.2f);
        // Fighter 2 has 120 health left, so a blow of 400 is more than enough to fell it; the
        // longer wait after it leaves time for the fall and the horse's run.
        At(2).DoAddHp(-400, false, true, false);
        yield return Wait.Seconds(1.2f);
    }
}
