/*
 * Checks what happens to a fighter over time: states with their effects and icons, pauses that
 * compete by priority, and deaths on foot and on horseback. Actions enter through DoAction as the
 * server would send them, and Run then advances the clock so that loads, fades and countdowns can
 * progress. The foot tests share one pair of fighters built in the constructor, and the mounted
 * tests build theirs on horses. Timing checks sit just before and just after the expected moment,
 * so changing a duration in the game means moving both sides.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>States with their effects, icons and items; a combatant's speed and its priorities; death.</summary>
[Collection("UI")]
public sealed class FighterStateTests : IDisposable
{
    readonly FighterWorld _w = new();

    /// <summary>
    /// Fighter 2 starts with 120 health out of 1000, so a single loss of 500 is enough to kill it
    /// in the sinking test.
    /// </summary>
    public FighterStateTests() => _w.Build(false, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401, hp: 120));

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Action type 3 adds the state named in add_s and type 4 removes the one in del_s. The keys
    /// are ids of the world's Status table, apart from "die", which has no row there.
    /// </summary>
    static fight.action Add(string key) => new() { action_type = 3, add_s = key };

    static fight.action Del(string key) => new() { action_type = 4, del_s = key };

    /// <summary>
    /// The strip keys its slots by the full path of the icon, so states with the same BuffIcon meet
    /// in one slot. Gives null when no slot has that icon.
    /// </summary>
    Node? Slot(BattleFighterRef f, string icon) =>
        f.Strip.buffs.TryGetValue("Assets/Res/Art/Fighter/" + icon + ".png", out var b) ? b._trans : null;

    readonly record struct BattleFighterRef(Dustwell.Game.Battle.Fighter F)
    {
        public BloodStripLogic Strip => F.bloodStrip!;
    }

    [Fact]
    public void AStateAddedTwiceKeepsOneEffectAndItsIconGoesWithTheLastRemoval()
    {
        var f = _w.Get(1);
        var r = new BattleFighterRef(f);
        f.DoAction(Add("burn"), 0, null);
        f.DoAction(Add("burn"), 0, null);
        // States are counted by key: the second add raises the count to 2 but must not load a
        // second effect, which the load count below confirms.
        Assert.Equal(2, f.stateHandles["burn"]._count);
        _w.Run(0.1);
        Assert.Equal(1, _w.Objects.LoadsOf(FighterWorld.kBurnEffect));
        Assert.Equal(2, f.stateShowHandles.Single()._stateCount);
        // The slot's first child is the counter badge. It shows from a count of 2 on and hides
        // again at 1, while the slot itself stays until the count reaches 0.
        var badge = Slot(r, "buff_burn")!.GetChild(0)!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("2", badge.GetComponentInChildren<Engine.UI.Text>()!.Value);

        f.DoAction(Del("burn"), 0, null);
        Assert.True(f.stateHandles.ContainsKey("burn"));
        Assert.False(badge.ActiveSelf);
        Assert.True(Slot(r, "buff_burn")!.ActiveSelf);

        f.DoAction(Del("burn"), 0, null);
        Assert.False(f.stateHandles.ContainsKey("burn"));
        Assert.Empty(f.stateShowHandles);
        Assert.Empty(r.Strip.buffs);
    }

    [Fact]
    public void OfStatesSharingAShowTypeTheHigherShowsAndTwoStatesShareOneIcon()
    {
        var f = _w.Get(1);
        f.DoAction(Add("burn"), 0, null);
        f.DoAction(Add("poison"), 0, null);
        _w.Run(0.1);
        // Both states have ShowType 1, and poison's priority 8 beats burn's 5. The loser's effect
        // stays loaded but inactive, so it can come back at once when poison goes.
        Assert.False(f.stateHandles["burn"]._effect!.rootObject.ActiveSelf);
        Assert.True(f.stateHandles["poison"]._effect!.rootObject.ActiveSelf);
        // burn and poison wear the same icon: one slot counting two.
        var shared = f.bloodStrip!.buffs.Single();
        Assert.Equal(2, shared.Value._count);

        f.DoAction(Del("poison"), 0, null);
        Assert.True(f.stateHandles["burn"]._effect!.rootObject.ActiveSelf);
        Assert.Equal(1, f.bloodStrip.buffs.Single().Value._count);
    }

    [Fact]
    public void EqualPrioritiesKeepTheEarlierStateShown()
    {
        var f = _w.Get(1);
        // AddState takes the show type, the priority and the key. StateShowHandle then decides
        // which entry of the type is visible, and on a tie the first one added wins.
        f.AddState(1, 5, "a");
        f.AddState(1, 5, "b");
        f.StateShowHandle();
        Assert.Equal([true, false], f.stateShowHandles.Select(s => s._show));
    }

    [Fact]
    public void TheNewestIconStandsFirstAndABuffOrDebuffRisesInTheColourOfTheSideItFavours()
    {
        var f = _w.Get(2);
        f.DoAction(Add("atk_up"), 0, null);
        f.DoAction(Add("burn"), 0, null);
        var row = f.bloodStrip!.buffs;
        // Burn was added last, so its slot has moved ahead of atk_up to sibling index 0.
        Assert.Equal(0, row["Assets/Res/Art/Fighter/buff_burn.png"]._trans!.SiblingIndex);
        // The floating items appear some time after the actions, so the test waits until both are
        // there before it reads their arrows and colours.
        _w.RunUntil(() => _w.FloatingNodes().Count == 2);
        var items = _w.FloatingNodes().Select(n => n.Find("negoController")!).ToList();
        // A buff on the right side favours the opponent: red, up; a debuff there favours the player: blue, down.
        var up = items.Single(i => i.Find("arrow/upArrow")!.ActiveSelf);
        var down = items.Single(i => i.Find("arrow/downArrow")!.ActiveSelf);
        Assert.True(up.Find("icon")!.GetComponent<Engine.UI.Image>()!.Color.R > 0.9f);
        Assert.True(down.Find("icon")!.GetComponent<Engine.UI.Image>()!.Color.B > 0.9f);
    }

    [Fact]
    public void InvincibilityFadesAGoldenRimInAndOutAndANewOneCompletesTheFadeFirst()
    {
        var f = _w.Get(1);
        f.DoAction(Add("wudi_shield"), 0, null);
        Assert.True(f.fresnelOn);
        // The rim is fully in within 0.25 seconds. The later check after 0.1 seconds of fading out
        // falls in the middle of the fade, hence the wide range.
        _w.Run(0.25);
        Assert.Equal(1, f.fresnelIntensity, 3);
        f.DoAction(Del("wudi_shield"), 0, null);
        _w.Run(0.1);
        Assert.True(f.fresnelOn, "the keyword stays while the rim fades");
        Assert.InRange(f.fresnelIntensity, 0.2f, 0.8f);
        f.DoAction(Add("wudi_shield"), 0, null);
        Assert.True(f.fresnelOn);
        // The unfinished fade-out is completed at once and the new fade starts from 0. The keyword
        // must be on again afterwards, or the completed old fade would have switched off the new
        // rim.
        Assert.InRange(f.fresnelIntensity, 0, 0.01f);
        f.DoAction(Del("wudi_shield"), 0, null);
        _w.Run(0.3);
        Assert.False(f.fresnelOn);
    }

    [Fact]
    public void AMarkedCombatantFallsFiveSecondsLaterAndAPauseHoldsTheCountdown()
    {
        var f = _w.Get(2);
        int done = 0;
        f.DoAction(Add("die"), 0, () => done++);
        // The callback fires at once for the added state, and a second time when the fighter
        // falls.
        Assert.Equal(1, done);
        _w.Run(2);
        f.SetSpeed(0, false, FightPauseType.Normal);
        _w.Run(2);
        f.SetSpeed(1, false, FightPauseType.Normal);
        // Only running time counts: 2 + 2.8 = 4.8 seconds, still short of five. The 2 paused
        // seconds are left out, and 0.4 more bring it to 5.2.
        _w.Run(2.8);
        Assert.False(f.isDead);
        _w.Run(0.4);
        Assert.True(f.isDead);
        Assert.Equal(0, f.data.hp);
        Assert.Equal(2, done);
    }

    [Fact]
    public void ADeadBodySinksAfterThreeAndAHalfSecondsAndItsStripHides()
    {
        var f = _w.Get(2);
        float y = f.rootObject.Position.Y;
        // Health falls from 120 by 500, so the fighter dies at once and its strip hides without
        // waiting for the clock.
        f.DoAddHp(-500, false, false, false);
        Assert.False(f.GetUIObject(true).ActiveSelf);
        _w.Run(3.4);
        Assert.Equal(y, f.rootObject.Position.Y, 3);
        _w.Run(1.2);
        // After 3.4 + 1.2 = 4.6 seconds the body has been sinking for about 1.1, so it is lower
        // but not yet far down.
        Assert.InRange(f.rootObject.Position.Y, y - 0.5f, y - 0.1f);
        f.SetSpeed(0, false, FightPauseType.All);
        // The dead ignore even a pause of type All, so the animator keeps its speed of 1.
        Assert.Equal(1, f.animator!.Speed);
    }

    [Fact]
    public void AWeakerSpeedChangeIsIgnoredAndARunResetsThePause()
    {
        var f = _w.Get(1);
        f.SetSpeed(0, false, FightPauseType.DieSkill);
        // A request to run again is dropped while a stronger pause holds. The same type that set
        // the pause may lift it, which also sets pauseType back to None.
        f.SetSpeed(1, false, FightPauseType.LinkSkill);
        Assert.Equal(0, f.animator!.Speed);
        Assert.Equal(FightPauseType.DieSkill, f.pauseType);
        f.SetSpeed(1, false, FightPauseType.DieSkill);
        Assert.Equal(1, f.animator.Speed);
        Assert.Equal(FightPauseType.None, f.pauseType);
    }

    [Fact]
    public void AWalkStandsStillWhilePausedAndGoesOnAfter()
    {
        var f = _w.Get(1);
        float x = f.rootObject.Position.X;
        f.DoAction(new fight.action { action_type = 1, move = 100 }, 0, null);
        _w.Run(0.25);
        f.SetSpeed(0, false, FightPauseType.Normal);
        float held = f.rootObject.Position.X;
        _w.Run(1);
        Assert.Equal(held, f.rootObject.Position.X, 4);
        f.SetSpeed(1, false, FightPauseType.Normal);
        // Half of the 0.5 second walk was done before the pause, so 0.4 seconds more are enough to
        // end it at the full 1.7 units.
        _w.Run(0.4);
        Assert.Equal(x - 1.7f, f.rootObject.Position.X, 2);
    }
}

/// <summary>Mounted deaths: the rider falls and fades, the horse leaves the way its side rides.</summary>
[Collection("UI")]
public sealed class MountedDeathTests : IDisposable
{
    readonly FighterWorld _w = new();

    public MountedDeathTests() => _w.Build(true, FighterWorld.Record(1, 1101), FighterWorld.Record(2, 1401));

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AFallenRiderSlidesAndFadesAndTheHorsesLeaveBackwardOrAhead()
    {
        _w.Scene.landMoveSpeed = 6;
        var left = _w.Get(1);
        var right = _w.Get(2);
        // The rider's node is kept from before the death, because dying detaches it from the horse
        // and it can no longer be reached through the fighter's root.
        var rider = left.mod!;
        float riderX = rider.Position.X;
        float leftX = left.rootObject.Position.X;
        float rightX = right.rootObject.Position.X;
        left.DoAddHp(-5000, false, false, false);
        right.DoAddHp(-5000, false, false, false);
        Assert.Null(rider.Parent);
        Assert.Equal("horsedie", left.animator!.CurrentStateName);
        _w.Run(0.6);
        Assert.True(rider.Position.X > riderX + 1, "the rider slides with the ground");
        var material = rider.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()[0].SharedMaterial!;
        Assert.Equal(Engine.Rendering.ShaderLibrary.Transparent, material.Shader.Name);
        Assert.True(material.Color.A < 0.05f);
        // While the rider slides and fades, the left horse has not moved yet; its way out starts
        // only after these first 0.6 seconds.
        Assert.Equal(leftX, left.rootObject.Position.X, 3);
        _w.Run(1);
        Assert.True(left.rootObject.Position.X > leftX + 1, "the left horse falls back");
        // The right horse has the larger distance to cover because running ahead is faster than
        // falling back: the param table has 8000 for forwardOutSpeed and 4000 for backOutSpeed.
        Assert.True(right.rootObject.Position.X < rightX - 3, "the right horse runs ahead");

        left.Release();
        // Release must undo the fade on the very same material, or a model used again would appear
        // transparent and invisible.
        Assert.Equal(Engine.Rendering.ShaderLibrary.Lit, material.Shader.Name);
        Assert.Equal(1, material.Color.A, 3);
    }
}
