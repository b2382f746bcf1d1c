/*
 * Plays skill effects through SkillEffectMgr in a small battle scene and checks when blows are
 * reported, what is shown, and how finished shots are reused. A play goes from the model id and
 * effect ids to the index, then to the effect's record and template, and ends in the hit callback,
 * at once or when a missile arrives. FileLoader supplies index and records as text and counts the
 * reads. The manager is one shared instance, so each test sets it up after the loader and leaves
 * the fight at its end. The second test class steps MissileControl directly, without the manager.
 */
using System.Numerics;
using System.Text;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using static Dustwell.Game.Battle.Skill.SkillCfg;

namespace Dustwell.Game.Tests.Battle.Skill;

/// <summary>The scene loader with text files besides: the effect index and its records.</summary>
sealed class FileLoader(IObjectLoader inner) : IObjectLoader
{
    /// <summary>
    /// Text by asset path. A test may replace an entry, but an index is only picked up by the next
    /// Init.
    /// </summary>
    public readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);

    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
        inner.SpawnObjectAsync(path, onLoaded, usePool);

    public void DespawnObject(Node instance) => inner.DespawnObject(instance);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class => inner.LoadAssetAsync(path, onLoaded);

    /// <summary>
    /// Counts requests by path, including those for which there is no text, so a test can tell a
    /// cached record from one read again.
    /// </summary>
    public readonly Dictionary<string, int> Reads = new(StringComparer.Ordinal);

    /// <summary>
    /// The callback runs before this method returns, with null for an unknown path. Init and
    /// PlayEffect can therefore finish their loading within the call, and the tests need no frames
    /// for it.
    /// </summary>
    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded)
    {
        Reads[path] = Reads.GetValueOrDefault(path) + 1;
        onLoaded(Files.TryGetValue(path, out var text) ? Encoding.UTF8.GetBytes(text) : null);
    }
}

/// <summary>The effect player and its controllers in a battle scene with an attacker and a target ten units apart.</summary>
[Collection("App")]
public sealed class SkillEffectTests : IDisposable
{
    /// <summary>
    /// Divided by a hundred this gives the hero key 1011, under which the index and the records
    /// below are filed.
    /// </summary>
    const uint kModel = 101101;
    const string kRoot = "Assets/Res/Effects/Test/";

    /// <summary>
    /// Ids on the left are what the tests pass to Play. The file name at the end of each path is
    /// the name looked up in the index.
    /// </summary>
    readonly SceneWorld _w = new(
        AppWorld.Table(
            "effect",
            "id\tpath",
            "int\tstr",
            "2001\t" + kRoot + "fx_flash",
            "2003\t" + kRoot + "fx_heal",
            "2011\t" + kRoot + "fx_bullet",
            "2013\t" + kRoot + "fx_burst",
            "2014\t" + kRoot + "fx_rocket",
            "2021\t" + kRoot + "fx_beam",
            "2051\t" + kRoot + "fx_field",
            "2099\t" + kRoot + "fx_lost"
        )
    );
    readonly FileLoader _files;
    readonly Node _attacker;
    readonly Node _target;
    /// <summary>
    /// One entry for each report of the hit callback, in the order of arrival: the share of the
    /// blow, and whether it closes the action.
    /// </summary>
    readonly List<(int Hp, bool Final)> _hits = [];
    /// <summary>
    /// Ids already shown in the current tick. Tests fill it by hand to stand for an earlier play in
    /// the same tick.
    /// </summary>
    readonly HashSet<int> _played = [];

    /// <summary>
    /// The order matters: the loader must be in place and the index and scene set before Init at
    /// the end, which reads the index through that loader.
    /// </summary>
    public SkillEffectTests()
    {
        _files = new FileLoader(_w.Loader);
        ClientServices.current.objects = _files;
        foreach (
            var name in new[] { "fx_flash", "fx_heal", "fx_bullet", "fx_burst", "fx_rocket", "fx_field", "fx_boom" }
        )
            _w.Loader.Register(kRoot + name, () => new Node(name));
        // The line sits on a child node, so the beam has to search below the template's root to
        // find it.
        _w.Loader.Register(
            kRoot + "fx_beam",
            () =>
            {
                var beam = new Node("fx_beam");
                new Node("line", beam).AddComponent<LineRenderer>();
                return beam;
            }
        );
        // The numbers are effect kinds: 1 plain effect, 2 missile, 3 laser, 6 area effect. The
        // name fx_lost is listed as a missile but gets neither record nor template, while fx_boom
        // is not listed because the rocket's record names it by path.
        var index = new Dictionary<string, object>
        {
            ["fx_flash"] = 1,
            ["fx_heal"] = 1,
            ["fx_bullet"] = 2,
            ["fx_burst"] = 2,
            ["fx_rocket"] = 2,
            ["fx_beam"] = 3,
            ["fx_field"] = 6,
            ["fx_lost"] = 2,
        };
        _files.Files[kIndexPath] = System.Text.Json.JsonSerializer.Serialize(
            new Dictionary<string, object> { ["1011"] = new Dictionary<string, object> { ["attack"] = index } }
        );
        Record("fx_flash", """{"_delayTime":0,"_scale":[1,1,1],"_isSelfTarget":true}""");
        Record("fx_heal", """{"_delayTime":0,"_scale":[1,1,1],"_isSelfTarget":false}""");
        Record("fx_bullet", """{"_flySpeed":10,"_curveX":[[0,0],[1,1]],"_hitterScale":[1,1,1]}""");
        // Two delays mean two further missiles after the first, three in all.
        Record("fx_burst", """{"_flySpeed":10,"_curveX":[[0,0],[1,1]],"_continuesDelay":[0.1,0.1]}""");
        // At 100 units a second the ten units take a tenth of a second, so the burst and the
        // half-second shake start soon after launch.
        Record(
            "fx_rocket",
            """{"_flySpeed":100,"_curveX":[[0,0],[1,1]],"_explosionPath":"Assets/Res/Effects/Test/fx_boom","_hasShake":true,"_ShakeTime":0.5,"_shakeCurveX":[[0,0],[0.5,1],[1,0]]}"""
        );
        Record("fx_beam", """{"_delayTime":0,"_showTime":0.5,"_continuesDelay":[]}""");
        Record("fx_field", """{"_delayTime":1,"_offsetPos":[4,0,1],"_offsetEulerAngle":[0,0,0],"_scale":[2,2,2]}""");
        _w.Scenes.curScene = new FightScene(0, SceneType.LandStandFight, "test");
        _attacker = new Node("attacker") { Position = new Vector3(-5, 0, 0) };
        _target = new Node("target") { Position = new Vector3(5, 0, 0) };
        Init();
    }

    void Record(string effect, string json) => _files.Files[DataPath("1011", "attack", effect)] = json;

    void Init()
    {
        var done = false;
        // The callback must have run by the time Init returns, otherwise the tests would play
        // against an index not yet loaded.
        SkillEffectMgr.instance.Init(null, () => done = true);
        Assert.True(done);
    }

    public void Dispose()
    {
        // The manager outlives the test, so its shots and any pause are cleared here, while the
        // world that holds their nodes still exists.
        SkillEffectMgr.instance.OnLeaveFight();
        SkillEffectMgr.instance.Resume();
        _w.Dispose();
    }

    /// <summary>
    /// The attacker's id is -1, the one the slow-motion test lists in Resume.
    /// </summary>
    ActionData Action(int hp) => new(-1, -2, hp, _attacker, _target, 0, 1);

    void Play(ActionData action, bool isLeft, params int[] ids) =>
        SkillEffectMgr.instance.PlayEffect(
            kModel,
            new SkillData("attack", ids, isLeft, isSlow: true),
            action,
            _played,
            a => _hits.Add((a._addHp, a._finalRound))
        );

    [Fact]
    public void A_missile_with_two_copies_splits_the_blow_with_the_remainder_first_and_the_last_closing()
    {
        Play(Action(-100), true, 2013);
        Assert.Empty(_hits);
        _w.RunUntil(() => _hits.Count == 3, 200);
        // 100 / 3 is 33 with 1 left over, which goes to the first: 34 + 33 + 33 = 100. Only the
        // last carries the final flag, so the action closes once.
        Assert.Equal([(-34, false), (-33, false), (-33, true)], _hits);
    }

    [Fact]
    public void An_effect_record_is_read_once_a_battle_and_each_play_still_lands_its_blow()
    {
        var record = DataPath("1011", "attack", "fx_bullet");
        Play(Action(-10), true, 2011);
        Play(Action(-20), true, 2011);
        _w.RunUntil(() => _hits.Count == 2, 60);
        // Two plays, one read: the second takes the record kept from the first.
        Assert.Equal(1, _files.Reads[record]);
        Assert.Equal([-10, -20], _hits.Select(h => h.Hp));

        // The set-up of the same battle keeps what was read ahead; the next battle, once this one is left, reads again.
        Init();
        Play(Action(-30), true, 2011);
        Assert.Equal(1, _files.Reads[record]);
        // Leaving the fight is what drops the kept records; the Init before it did not, so the
        // count rises to 2 only now.
        SkillEffectMgr.instance.OnLeaveFight();
        Init();
        Play(Action(-40), true, 2011);
        Assert.Equal(2, _files.Reads[record]);
    }

    [Fact]
    public void Each_battle_finds_its_effects_in_its_own_index()
    {
        // An index without the family shows nothing: the blow lands at once.
        var full = _files.Files[kIndexPath];
        // Unlike the records, the index is read again at each Init, even without leaving the fight
        // in between.
        _files.Files[kIndexPath] = "{}";
        Init();
        Play(Action(-10), true, 2011);
        Assert.Equal([-10], _hits.Select(h => h.Hp));

        // A set-up that reads an index naming it a missile finds it there: its blow waits for the flight.
        _hits.Clear();
        _files.Files[kIndexPath] = full;
        Init();
        Play(Action(-10), true, 2011);
        Assert.Empty(_hits);
        _w.RunUntil(() => _hits.Count == 1, 60);
        Assert.Equal([-10], _hits.Select(h => h.Hp));
    }

    [Fact]
    public void A_single_missile_lands_the_whole_blow_after_its_flight()
    {
        Play(Action(-80), true, 2011);
        // Ten units at ten a second: about a second.
        _w.Frames(20);
        Assert.Empty(_hits);
        _w.RunUntil(() => _hits.Count == 1, 30);
        Assert.Equal((-80, true), _hits[0]);
    }

    [Fact]
    public void Without_a_missile_the_hit_is_reported_at_once()
    {
        // Id 0 shows no effect, and flash and beam are not missiles. With nothing to wait for, the
        // hit is reported inside the call, so no frame is run before the check.
        Play(Action(-50), true, 0);
        Assert.Equal([(-50, true)], _hits);
        _hits.Clear();
        Play(Action(-20), true, 2001, 2021);
        Assert.Equal([(-20, true)], _hits);
    }

    [Fact]
    public void A_missile_beside_a_beam_reports_only_when_it_arrives()
    {
        // The beam would report at once if it were alone. With a missile in the same play the
        // report is left to the missile, so the blow lands once and not twice.
        Play(Action(-60), true, 2021, 2011);
        Assert.Empty(_hits);
        _w.RunUntil(() => _hits.Count == 1, 60);
    }

    [Fact]
    public void A_beam_already_played_in_the_tick_is_not_shown_again_but_a_missile_flies_again()
    {
        // Both ids count as shown, but only the beam is held back: a missile carries its own blow
        // and must fly for each action.
        _played.UnionWith([2021, 2011]);
        var before = SkillEffectMgr.instance.slowEffects.Count;
        Play(Action(-10), true, 2021);
        Assert.Equal(before, SkillEffectMgr.instance.slowEffects.Count);
        Play(Action(-10), true, 2011);
        Assert.Equal(before + 1, SkillEffectMgr.instance.slowEffects.Count);
    }

    [Fact]
    public void A_missile_that_cannot_fly_still_lands_its_blow_at_once()
    {
        // No record for it: nothing is shown, and the blow is not lost.
        Play(Action(-70), true, 2099);
        _w.Frames(2);
        Assert.Equal([(-70, true)], _hits);
        _hits.Clear();
        // Without a target node it does not fly either.
        Play(new ActionData(-1, -2, -30, _attacker, null, 0, 1), true, 2011);
        // The record is found this time, but the flight has no end point. The blow still has to
        // arrive, or the action would never close.
        _w.Frames(3);
        Assert.Equal([(-30, true)], _hits);
    }

    [Fact]
    public void An_area_effect_of_the_right_side_is_mirrored_and_turned()
    {
        Play(Action(-10), false, 2051);
        // Its second's delay runs in tenths.
        _w.Frames(40);
        var left = SkillEffectMgr.instance.slowEffects.Single(e => e.effType == EffectType.AoeSkill).effect!;
        // For the right side the offset (4, 0, 1) has its X negated and its Z kept; a missile's
        // offsets have both negated.
        Assert.Equal(new Vector3(-4, 0, 1), left.GetPosition());
        var forward = Vector3.Transform(Vector3.UnitZ, left.GetRotation());
        Assert.True(forward.Z < -0.99f, $"turned half round: {forward}");
        Assert.Equal(new Vector3(2, 2, 2), left.GetScale());
    }

    [Fact]
    public void A_pause_holds_a_delay_at_its_next_tenth_and_the_rest_runs_after_the_resume()
    {
        // The record delays the effect by one second, so three frames later it is still waiting
        // when the pause comes.
        Play(Action(-10), true, 2051);
        _w.Frames(3);
        SkillEffectMgr.instance.Pause();
        _w.Frames(60);
        // An entry may be listed before its object is made, so the check looks at the object and
        // not at the length of the list.
        Assert.DoesNotContain(SkillEffectMgr.instance.slowEffects, e => e.effect is not null);
        SkillEffectMgr.instance.Resume();
        _w.Frames(40);
        Assert.Contains(SkillEffectMgr.instance.slowEffects, e => e.effect is not null);
    }

    [Fact]
    public void An_effect_on_the_attacker_is_not_shown_twice_in_a_tick_but_one_on_the_target_is()
    {
        // Both ids are marked as shown. The flash has _isSelfTarget set and is skipped, while the
        // heal belongs to the target and may appear once for each one hit.
        _played.UnionWith([2001, 2003]);
        Play(Action(-10), true, 2001, 2003);
        _w.Frames(3);
        var shown = SkillEffectMgr.instance.effects.Where(e => e.effect is not null).ToList();
        Assert.Single(shown);
    }

    [Fact]
    public void A_rocket_bursts_and_shakes_the_camera_which_comes_back_to_rest()
    {
        // The position is taken before the launch, so the last check proves that the shake leaves
        // no offset behind.
        var camera = Dustwell.Game.App.AppContext.instance.mainCameraNode!;
        var rest = camera.LocalPosition;
        Play(Action(-90), true, 2014);
        _w.RunUntil(() => _hits.Count == 1, 60);
        Assert.NotNull(camera.GetComponent<ShakeCameraControl>());
        Assert.Contains(SkillEffectMgr.instance.effects, e => e.effect?.templatePath == kRoot + "fx_boom");
        // The shake curve rises from 0 to 1 and falls back to 0 over half a second. Ten frames in
        // the camera is off its place; after thirty more the control has removed itself.
        _w.Frames(10);
        Assert.NotEqual(rest, camera.LocalPosition);
        _w.Frames(30);
        Assert.Null(camera.GetComponent<ShakeCameraControl>());
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void A_beam_takes_its_line_when_the_template_arrives_and_goes_after_its_show_time()
    {
        Play(Action(-10), true, 2021);
        _w.Frames(3);
        var beam = SkillEffectMgr.instance.slowEffects.Single(e => e.effType == EffectType.Laser).effect!;
        var line = beam.mod!.GetComponentInChildren<LineRenderer>()!;
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(_target.Position, line.Positions[1]);
        // The line's end is set again as frames run, so it follows a target that moves while the
        // beam shows.
        _target.Position = new Vector3(6, 1, 0);
        _w.Frames(2);
        Assert.Equal(_target.Position, line.Positions[1]);
        _w.Frames(20);
        Assert.True(beam.isReleased);
    }

    [Fact]
    public void Slow_motion_reaches_the_slowed_effects_and_a_listed_attackers_come_back_to_full_speed()
    {
        Play(new ActionData(-1, -2, -10, _attacker, _target, 0, 1), true, 2021);
        SkillEffectMgr.instance.SetSpeed(0.2f);
        var beam = SkillEffectMgr.instance.slowEffects[^1];
        Assert.Equal(0.2f, beam.speed);
        // Resume with a set of attacker ids brings the effects of those attackers back to speed 1;
        // the beam's attacker is -1.
        SkillEffectMgr.instance.Resume(new HashSet<int> { -1 });
        Assert.Equal(1f, beam.speed);
    }

    [Fact]
    public void A_shot_that_is_over_is_taken_back_and_plays_the_next_while_one_under_way_is_kept()
    {
        Play(Action(-10), true, 2011);
        Play(Action(-20), true, 2011);
        // A copy is needed: the manager's own list loses finished entries when the next shot is
        // played.
        var flown = SkillEffectMgr.instance.slowEffects.ToList();
        var generations = flown.Select(e => e.generation).ToList();
        Assert.Equal(2, flown.Distinct().Count());
        Assert.DoesNotContain(flown, e => e.isOver);
        _w.RunUntil(() => _hits.Count == 2, 60);
        Assert.All(flown, e => Assert.True(e.isOver));

        Play(Action(-30), true, 2011);
        var missile = Assert.Single(SkillEffectMgr.instance.slowEffects);
        Assert.Contains(missile, flown);
        // Reusing an entry raises its generation by one, which tells the new play from the old one
        // on the same entry.
        Assert.Equal(generations[flown.IndexOf(missile)] + 1, missile.generation);
        Assert.False(missile.effect!.isReleased);

        // The projectile in the air is kept; the beam beside it plays on the other one taken back.
        Play(Action(-5), true, 2021);
        Assert.Equal(2, SkillEffectMgr.instance.slowEffects.Count);
        Assert.Contains(SkillEffectMgr.instance.slowEffects, e => e.effType == EffectType.Laser && flown.Contains(e));
        _w.RunUntil(() => _hits.Count == 4, 60);
        // The beam's -5 comes before the -30 fired earlier, because it is reported inside the call
        // while the missile is still in the air.
        Assert.Equal([(-10, true), (-20, true), (-5, true), (-30, true)], _hits);
    }

    [Fact]
    public void A_shots_object_plays_the_next_shot_of_its_kind_with_its_controller_and_the_end_destroys_the_kept_roots()
    {
        Play(Action(-10), true, 2011);
        var first = SkillEffectMgr.instance.slowEffects.Single().effect!;
        var flight = first.rootObject.GetComponent<MissileControl>()!;
        _w.RunUntil(() => _hits.Count == 1, 60);
        // Released means free for the next shot, not destroyed: the root stays alive and only its
        // controller is switched off.
        Assert.True(first.isReleased);
        Assert.True(first.rootObject.IsAlive());
        Assert.False(flight.Enabled);

        // The beam over, a projectile takes the projectile's object, not the beam's, and flies afresh from the attacker.
        Play(Action(-5), true, 2021);
        var beam = SkillEffectMgr.instance.slowEffects.Single(e => e.effType == EffectType.Laser).effect!;
        _w.RunUntil(() => beam.isReleased, 60);
        Play(Action(-20), true, 2011);
        var second = SkillEffectMgr.instance.slowEffects.Single(e => e.effType == EffectType.Missile).effect!;
        Assert.Same(first, second);
        Assert.Same(flight, second.rootObject.GetComponent<MissileControl>());
        Assert.Null(second.rootObject.GetComponent<LaserControl>());
        Assert.True(flight.Enabled);
        // Free objects are kept by kind. The beam's object still waits here, since the projectile
        // took one that already had a MissileControl.
        Assert.Equal(1, SkillEffectMgr.instance.FreeObjects(EffectType.Laser));
        _w.Frame();
        // The old flight ended near the target at X = 5. An X between -5 and 0 after one frame
        // shows that the reused object starts from the attacker again.
        Assert.InRange(second.rootObject.Position.X, -5f, 0f);
        _w.RunUntil(() => _hits.Count == 3, 60);
        Assert.Equal([(-10, true), (-5, true), (-20, true)], _hits);

        // The battle's end destroys what was kept for later shots, and what was still playing.
        Play(Action(-30), true, 2011);
        var flying = SkillEffectMgr.instance.slowEffects.Single(e => e.effType == EffectType.Missile).effect!;
        SkillEffectMgr.instance.OnLeaveFight();
        Assert.False(beam.rootObject.IsAlive());
        Assert.False(flying.rootObject.IsAlive());
        Assert.Equal(0, SkillEffectMgr.instance.FreeObjects(EffectType.Laser));
        Assert.Equal(0, SkillEffectMgr.instance.FreeObjects(EffectType.Missile));
    }

    [Fact]
    public void The_shots_made_ahead_and_taken_back_in_a_battle_go_with_it_and_do_not_pile_up_over_battles()
    {
        SkillEffectMgr.instance.OnLeaveFight();
        for (int battle = 0; battle < 3; battle++)
        {
            // The three are made before Init, which keeps them: objects prepared ahead survive the
            // battle's set-up and are dropped only on leaving.
            SkillEffectMgr.instance.PrepareObjects(EffectType.Missile, kRoot + "fx_bullet", 3);
            Init();
            Assert.Equal(3, SkillEffectMgr.instance.freeShots);
            // Four shots at once take the three made ahead and one more; once they have landed, all four wait.
            _hits.Clear();
            for (int i = 0; i < 4; i++)
                Play(Action(-10), true, 2011);
            _w.RunUntil(() => _hits.Count == 4, 60);
            // The fifth shot takes one of the four that have landed, so 4 - 1 = 3 stay free.
            Play(Action(-10), true, 2011);
            Assert.Equal(3, SkillEffectMgr.instance.freeShots);
            SkillEffectMgr.instance.OnLeaveFight();
            Assert.Equal(0, SkillEffectMgr.instance.freeShots);
        }
    }

    [Fact]
    public void An_effect_not_shown_again_in_its_tick_plays_and_is_taken_back_allocating_nothing()
    {
        // The flash is marked as shown and sits on the attacker, so nothing is spawned and the hit
        // comes at once. What is left to measure is the player's own bookkeeping.
        _played.Add(2001);
        // The array, the action and the delegate are made once, outside the measured loop, so that
        // their allocations are not counted.
        int[] ids = [2001];
        var action = Action(-10);
        int hits = 0;
        Action<ActionData> hit = _ => hits++;
        void PlayOnce() =>
            SkillEffectMgr.instance.PlayEffect(kModel, new SkillData("attack", ids, true, true), action, _played, hit);
        // The first makes the object, the second the room to keep it in while it is free.
        PlayOnce();
        PlayOnce();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            PlayOnce();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two plays to warm up and ten measured ones.
        Assert.Equal(12, hits);
        Assert.Single(SkillEffectMgr.instance.effects);
    }

    [Fact]
    public void After_leaving_nothing_that_comes_due_is_shown_and_an_unreadable_index_still_starts_the_battle()
    {
        Play(Action(-10), true, 2051);
        // The area effect has a delay of one second and has not appeared yet. Sixty frames run
        // past that moment and must not bring it into a battle that is over.
        SkillEffectMgr.instance.OnLeaveFight();
        _w.Frames(60);
        Assert.Empty(SkillEffectMgr.instance.slowEffects);
        _files.Files[kIndexPath] = "{ not json";
        // Parsing this text throws, as the index's own tests show, but the manager still calls
        // back: the helper asserts it. The battle then runs with an empty index.
        Init();
        Assert.Empty(SkillEffectMgr.instance.data.effects);
    }
}

/// <summary>The flight of one projectile, stepped by hand.</summary>
[Collection("App")]
public sealed class MissileControlTests : IDisposable
{
    readonly SceneWorld _w = new();

    /// <summary>
    /// Fire refuses to launch unless a battle scene is current.
    /// </summary>
    public MissileControlTests() => _w.Scenes.curScene = new FightScene(0, SceneType.LandStandFight, "test");

    public void Dispose() => _w.Dispose();

    (MissileControl Control, List<float> Arrivals) Fire(MissileData data, bool isLeft, Vector3 from, Vector3 to)
    {
        // The data is set before Fire, which works out start, end and flight time from it. The
        // list receives the value passed on arrival, so its length counts the arrivals.
        var missile = new Node("missile").AddComponent<MissileControl>();
        missile.SetData(data);
        var arrivals = new List<float>();
        Assert.True(
            missile.Fire(isLeft, new Node("a") { Position = from }, new Node("b") { Position = to }, 7, arrivals.Add)
        );
        return (missile, arrivals);
    }

    [Fact]
    public void Straight_curves_fly_the_straight_line_at_a_steady_speed()
    {
        var (missile, arrivals) = Fire(
            new MissileData
            {
                _flySpeed = 5,
                _curveX = Curve.Linear(0, 0, 1, 1),
                _missileDeleteDelay = 0.3f,
            },
            true,
            Vector3.Zero,
            new Vector3(10, 0, 0)
        );
        // Ten units at five a second take 2 s. Half a second is a quarter of that, so X is 2.5,
        // and a whole second gives 5.
        Assert.Equal(2f, missile._flyTime, 3);
        missile.Step(0.5f);
        Assert.Equal(new Vector3(2.5f, 0, 0), missile.Node.Position);
        missile.Step(0.5f);
        Assert.Equal(new Vector3(5, 0, 0), missile.Node.Position);
        missile.Step(1f);
        // On arrival the callback is handed the record's _missileDeleteDelay.
        Assert.Equal([0.3f], arrivals);
    }

    [Fact]
    public void At_half_speed_a_flight_takes_twice_as_long()
    {
        var (missile, arrivals) = Fire(
            new MissileData { _flySpeed = 10, _curveX = Curve.Linear(0, 0, 1, 1) },
            true,
            Vector3.Zero,
            new Vector3(10, 0, 0)
        );
        missile.SetSpeed(0.5f);
        // The flight takes 1 s at full speed. At half speed 1.5 s count as 0.75 and the next 0.5 s
        // bring it to 1.
        missile.Step(1.5f);
        Assert.Empty(arrivals);
        missile.Step(0.5f);
        Assert.Single(arrivals);
    }

    /// <summary>
    /// 30 units at 2 a second take 15 s, past the limit, so the arrival is reported inside Fire. At
    /// 3 a second it is exactly 10 s, which still flies.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void A_flight_longer_than_ten_seconds_arrives_at_launch(float speed, int atOnce)
    {
        var (_, arrivals) = Fire(new MissileData { _flySpeed = speed }, true, Vector3.Zero, new Vector3(30, 0, 0));
        Assert.Equal(atOnce, arrivals.Count);
    }

    [Fact]
    public void A_right_side_projectile_mirrors_its_offsets_and_turns_and_aims_at_where_the_target_fell()
    {
        var (missile, _) = Fire(
            new MissileData
            {
                _flySpeed = 10,
                _attackOffset = new Vector3(1, 2, 3),
                _hitterOffestPos = new Vector3(1, 0, 1),
            },
            false,
            Vector3.Zero,
            new Vector3(10, 0, 0)
        );
        // X and Z are negated and Y kept. The end point adds the mirrored (-1, 0, -1) to the
        // target's (10, 0, 0).
        Assert.Equal(new Vector3(-1, 2, -3), missile._startPos);
        Assert.Equal(new Vector3(9, 0, -1), missile._endPos);
        Assert.Equal(180f, missile.Node.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Outside_a_battle_scene_nothing_flies()
    {
        _w.Scenes.curScene = null;
        var missile = new Node("missile").AddComponent<MissileControl>();
        missile.SetData(new MissileData());
        Assert.False(missile.Fire(true, new Node("a"), new Node("b"), 1, _ => { }));
    }

    /// <summary>
    /// The least a geometry source can be: no material, no texture and nothing written to the
    /// buffer. It only gives SkillFxGeometry something to build for.
    /// </summary>
    sealed class Strip : Component, Dustwell.Engine.Graphics.IWorldGeometry
    {
        public Dustwell.Engine.Graphics.Material? Material => null;

        public Dustwell.Engine.Graphics.Texture? Texture => null;

        public void BuildGeometry(
            Dustwell.Engine.Graphics.MeshBuffer buffer,
            in Dustwell.Engine.Graphics.GeometryView view
        ) { }
    }

    [Fact]
    public void AnEffectsGeometryIsReadyWhenItIsBuiltSoThatAParkedCopyComesOutReadyToDraw()
    {
        var effect = new Node("fx");
        // The node is switched off while the components are added, so that both are in place when
        // it turns active and the geometry is built.
        effect.SetActive(false);
        effect.AddComponent<Strip>();
        effect.AddComponent<SkillFxGeometry>();
        effect.SetActive(true);
        // No frame has run: a copy parked now has its mesh and material already.
        Assert.NotNull(effect.Find("geometry")?.GetComponent<Dustwell.Engine.Rendering.MeshRenderer>()?.Mesh);
    }
}
