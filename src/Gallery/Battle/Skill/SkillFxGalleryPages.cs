using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Gallery.Scene;
using Dustwell.Game.Battle;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.EffectComps;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Battle.Skill;

/// <summary>
/// Skill effects between two heroes standing in the town square, caught in mid-play: each page shows one family of
/// effects, so that every effect can be looked at without a battle.
/// </summary>
public abstract class SkillFxGalleryPage : SceneGalleryPage
{
    protected const string kFx = "Assets/Res/Effects/SkillFx/";

    protected override SceneType Scene => SceneType.Main;

    public override int Order => 110;

    readonly List<ObjectBase> _made = [];
    protected Character? _left;
    protected Character? _right;
    GalleryCameraHold? _hold;

    /// <summary>Where on the ground the camera looks.</summary>
    static Vector3 GroundFocus(out Vector3 across)
    {
        var camera = AppContext.instance.mainCameraNode!;
        var forward = camera.Forward;
        var t = forward.Y < -0.01f ? -camera.Position.Y / forward.Y : 20f;
        across = Vector3.Normalize(new Vector3(camera.Right.X, 0, camera.Right.Z));
        return camera.Position + forward * t;
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        var camera = AppContext.instance.mainCameraNode!;
        var centre = GroundFocus(out var across0);
        var side0 = Vector3.Normalize(Vector3.Cross(across0, Vector3.UnitY));
        if (Vector3.Dot(side0, camera.Position - centre) < 0)
            side0 = -side0;
        var (focus, across, side) = ClearStage(centre, across0, side0);
        _left = scene.AddChar<Character>(101101, focus - across * 2.5f, true);
        _right = scene.AddChar<Character>(101401, focus + across * 2.5f, true);
        yield return Wait.Until(() => _left.mod is not null && _right.mod is not null);
        _left.rootObject.LookAt(_right.rootObject.Position);
        _right.rootObject.LookAt(_left.rootObject.Position);
        // Seen close, from the side, in daylight, as a battle is.
        AppContext.instance.GetDayNightSystem().SetColor(Engine.Graphics.Color.White);
        var hold = camera.AddComponent<GalleryCameraHold>();
        hold.Position = CameraAt(focus, side);
        hold.Target = focus + new Vector3(0, 1.1f, 0);
        _hold = hold;
        yield return Wait.Seconds(0.2f);
        Stage(focus, across, side);
        yield return Wait.Seconds(Moment);
    }

    static Vector3 CameraAt(Vector3 focus, Vector3 side) => focus + side * 12.5f + new Vector3(0, 4.5f, 0);

    /// <summary>
    /// A stage near the middle of the town's view where no building stands on it or between it and the camera: the
    /// middle itself first, turned about it, then places further and further away. Where nothing is clear, the one
    /// that hides least of the play, the heroes above all.
    /// </summary>
    static (Vector3 Focus, Vector3 Across, Vector3 Side) ClearStage(Vector3 centre, Vector3 across, Vector3 side)
    {
        var best = (centre, across, side);
        var least = int.MaxValue;
        for (var ring = 0; ring <= 4; ring++)
        for (var way = 0; way < (ring == 0 ? 1 : 8); way++)
        {
            var q0 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, way * MathF.PI / 4);
            var focus = centre + Vector3.Transform(across, q0) * (4f * ring);
            for (var turn = 0; turn < 12; turn++)
            {
                // 0, -30, 30, -60, 60 ... degrees about the stage.
                var degrees = (turn + 1) / 2 * 30f * (turn % 2 == 0 ? 1 : -1);
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
                var a = Vector3.Transform(across, q);
                var s = Vector3.Transform(side, q);
                var hidden = Hidden(focus, a, s);
                if (hidden == 0)
                    return (focus, a, s);
                if (hidden < least)
                {
                    least = hidden;
                    best = (focus, a, s);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// How much of the stage's play a building hides from the camera or stands on: each hidden place counts, a hero's
    /// place ten times.
    /// </summary>
    static int Hidden(Vector3 focus, Vector3 across, Vector3 side)
    {
        const int buildings = 1 << Layers.Building;
        var eye = CameraAt(focus, side);
        var up = Vector3.UnitY;
        (Vector3 At, int Weight)[] places =
        [
            (focus + up * 1.1f, 10),
            (focus - across * 2.5f + up, 10),
            (focus + across * 2.5f + up, 10),
            (focus - across * 2.5f + up * 2, 10),
            (focus + across * 2.5f + up * 2, 10),
            (focus - across * 4.5f + up * 0.8f, 1),
            (focus + across * 4.5f + up * 0.8f, 1),
            (focus - side * 3 + up * 0.5f, 1),
            (focus + up * 2.5f, 1),
        ];
        var hidden = 0;
        foreach (var (place, weight) in places)
        {
            var way = place - eye;
            var length = way.Length();
            if (
                Engine.Physics.Physics.Raycast(new Engine.Physics.Ray(eye, way), out _, length, buildings)
                || Engine.Physics.Physics.Raycast(new Engine.Physics.Ray(place, -way), out _, length, buildings)
                || Engine.Physics.Physics.Raycast(new Engine.Physics.Ray(place + up * 30, -up), out _, 30, buildings)
            )
                hidden += weight;
        }
        return hidden;
    }

    /// <summary>Seconds after the effects start at which the picture is taken.</summary>
    protected virtual float Moment => 0.3f;

    protected abstract void Stage(Vector3 focus, Vector3 across, Vector3 side);

    protected Node Link(Character who, HeroLinkPoint point) => who.GetLinkPoint(point) ?? who.mod!;

    /// <summary>An effect hung on a link point of a hero, as a skill's effect at a link point is.</summary>
    protected Effect At(string path, Character who, HeroLinkPoint point, Vector3 offset = default)
    {
        var effect = new Effect(path);
        var control = effect.rootObject.AddComponent<EffectControl>();
        control.SetData(
            new EffectData
            {
                _linkPoint = point,
                _offsetPos = offset,
                _isSelf = true,
                _isSelfTarget = true,
            }
        );
        control.Init(true, who.mod!);
        return Play(effect, 0);
    }

    /// <summary>An effect standing at a place of the world.</summary>
    protected Effect Free(string path, Vector3 position, Vector3 scale = default)
    {
        var effect = new Effect(path);
        effect.SetPosition(position);
        effect.SetScale(scale == default ? Vector3.One : scale);
        return Play(effect, 0);
    }

    Effect Play(Effect effect, int times)
    {
        _made.Add(effect);
        effect.Play(times);
        return effect;
    }

    public override void Hide()
    {
        foreach (var made in _made)
            made.Release();
        _made.Clear();
        if (_hold is not null)
            Node.Destroy(_hold);
        base.Hide();
    }
}

/// <summary>The shots: muzzle flashes, a round, a volley, a card, a lobbed charge and a rocket in flight, a beam.</summary>
public sealed class SkillFxShotsGalleryPage : SkillFxGalleryPage
{
    public override string Name => "battle-fx-shots";

    protected override void Stage(Vector3 focus, Vector3 across, Vector3 side)
    {
        At(kFx + "effect/fx_muzzle_flash", _left!, HeroLinkPoint.linkRHand);
        var from = Link(_left!, HeroLinkPoint.linkRHand).Position;
        var to = Link(_right!, HeroLinkPoint.linkBody).Position;
        string[] shots = ["fx_bullet", "fx_bullet_burst", "fx_card", "fx_grenade", "fx_rocket"];
        for (var i = 0; i < shots.Length; i++)
        {
            var t = 0.15f + 0.13f * i;
            var lift = new Vector3(0, 0.35f * (i - 2), 0.6f * (i - 2));
            var shot = Free(kFx + "missile/" + shots[i], Vector3.Lerp(from, to, t) + lift);
            shot.rootObject.LookAt(to + lift);
            // A projectile leaves its trail behind it: it is walked a little along its way.
            shot.rootObject.AddComponent<GalleryDrift>().Velocity = Vector3.Normalize(to - from) * 1.5f;
        }
        var beam = new Effect(kFx + "laser/fx_beam");
        var control = beam.rootObject.AddComponent<LaserControl>();
        control.SetData(
            new LaserData
            {
                _showTime = 30,
                _attackPoint = HeroLinkPoint.linkLHand,
                _hitPoint = HeroLinkPoint.linkHead,
            }
        );
        control.Init(true, beam, _left!.mod!, _right!.mod!);
        beam.Play(0);
    }
}

/// <summary>The blows: sparks, a stroke, a rocket's burst, a bombardment and dust.</summary>
public sealed class SkillFxHitsGalleryPage : SkillFxGalleryPage
{
    public override string Name => "battle-fx-hits";

    protected override float Moment => 0.25f;

    protected override void Stage(Vector3 focus, Vector3 across, Vector3 side)
    {
        At(kFx + "effect/fx_hit_spark", _right!, HeroLinkPoint.linkBody);
        At(kFx + "effect/fx_slash", _right!, HeroLinkPoint.linkBody, new Vector3(0, 0.3f, 0));
        At(kFx + "effect/fx_dust_ring", _left!, HeroLinkPoint.linkRoot);
        Free(kFx + "burst/fx_explosion", _right!.rootObject.Position + across * 1.8f);
        Free(kFx + "burst/fx_pop", _left!.rootObject.Position - across * 1.8f + new Vector3(0, 0.5f, 0));
        Free(kFx + "aoe/fx_artillery", focus - side * 3, new Vector3(1.5f, 1.5f, 1.5f));
    }
}

/// <summary>Heals, auras and states, the highlight's spotlight and circle, and the boss mark.</summary>
public sealed class SkillFxStatesGalleryPage : SkillFxGalleryPage
{
    public override string Name => "battle-fx-states";

    protected override float Moment => 0.6f;

    protected override void Stage(Vector3 focus, Vector3 across, Vector3 side)
    {
        Free("Assets/Res/Effects/Ui/ui_zhandou/ui_juguangdeng", _left!.rootObject.Position, new Vector3(1.2f));
        Free("Assets/Res/Effects/Ui/ui_zhandou/ui_jiaodi", _right!.rootObject.Position, new Vector3(1.4f));
        Free(kFx + "common/fx_boss_mark", _right!.rootObject.Position);
        At(kFx + "effect/fx_heal_glow", _left!, HeroLinkPoint.linkRoot);
        At(kFx + "effect/fx_aura", _left!, HeroLinkPoint.linkRoot);
        At(kFx + "state/fx_state_stun", _right!, HeroLinkPoint.linkHead, new Vector3(0, 0.4f, 0));
        At(kFx + "state/fx_state_fire", _right!, HeroLinkPoint.linkBody);
        var extra = focus - across * 4.5f;
        Free(kFx + "state/fx_state_shield", extra + new Vector3(0, 1, 0));
        Free(kFx + "state/fx_state_poison", focus + across * 4.5f + new Vector3(0, 0.8f, 0));
        Free(kFx + "state/fx_state_rally", focus - side * 2 + new Vector3(0, 0.2f, 0));
    }
}

/// <summary>A special's flash over the view, from the screen-effect panel.</summary>
public sealed class SkillFxScreenGalleryPage : SkillFxGalleryPage
{
    public override string Name => "battle-fx-screen";

    protected override float Moment => 0.25f;

    protected override void Stage(Vector3 focus, Vector3 across, Vector3 side)
    {
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(true);
        UIManager
            .instance.ShowPanel<PnlScreenEffectLogic>(UIPanelID.ScreenEffect)
            ?.SetData(
                kFx + "screen/fx_screen_flash",
                new ScreenEffectData
                {
                    _actionTime = 5,
                    _scale = Vector3.One,
                    _pivotHorizontalType = PivotHorizontalType.Middle,
                    _pivotVerticalType = PivotVerticalType.Middle,
                }
            );
        At(kFx + "effect/fx_muzzle_flash", _left!, HeroLinkPoint.linkRHand);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.ScreenEffect);
        base.Hide();
    }
}

/// <summary>Moves a gallery projectile along, so that it draws its trail.</summary>
public sealed class GalleryDrift : Component
{
    public Vector3 Velocity { get; set; }

    protected override void OnUpdate() => Node.Position += Velocity * Time.DeltaTime;
}

/// <summary>Keeps the camera on the gallery's stage whatever the scene's own camera control does.</summary>
public sealed class GalleryCameraHold : Component
{
    public Vector3 Position { get; set; }

    public Vector3 Target { get; set; }

    protected override void OnLateUpdate()
    {
        Node.Position = Position;
        Node.LookAt(Target);
    }
}
