/*
 * Applies actions to single combatants of a small FighterWorld and checks their health, poses,
 * strips and floating numbers. Actions go in through DoAction or DoAddHp; health changes at once,
 * while floating numbers appear some frames later, so tests run the world until the expected count
 * is up. Numbers are pooled per combatant and kind: they end with their animation or with
 * OnLeaveFight, and their objects live until the combatant's Release. The constructor builds the
 * same three combatants for each test.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>Skills, hits, health and rage of one combatant, with what its strip and the floating numbers show.</summary>
[Collection("UI")]
public sealed class FighterActionTests : IDisposable
{
    readonly FighterWorld _w = new();

    /// <summary>
    /// Combatant 2 is the target in most tests and starts with 300 health, from which the expected
    /// values below are counted. Combatants 1 and 3 differ in hero, which matters for the flinch
    /// test.
    /// </summary>
    public FighterActionTests() =>
        _w.Build(
            false,
            FighterWorld.Record(1, 1101),
            FighterWorld.Record(2, 1401, hp: 300),
            FighterWorld.Record(3, 1102)
        );

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The limits are 0 and 1000: 300 - 350 stops at 0 and 900 + 500 stops at 1000, while the
    /// number still shows the full change. A critical picks its template ahead of the sign, so the
    /// critical +200 does not use the heal's. A miss has no text to compare.
    /// </summary>
    [Theory]
    [InlineData(300, -350, false, false, 0, "BloodText", "-350")]
    [InlineData(900, 500, false, false, 1000, "BloodTextAdd", "+500")]
    [InlineData(900, -900, true, false, 0, "BloodTextCrit", "-900")]
    [InlineData(500, 200, true, false, 700, "BloodTextCrit", "+200")]
    [InlineData(500, 0, false, true, 500, "BloodTextMiss", "")]
    public void AHealthChangeIsSummedCappedAndRisesAsItsOwnKindOfNumber(
        long before,
        long change,
        bool crit,
        bool miss,
        long after,
        string template,
        string shown
    )
    {
        var f = _w.Get(2);
        f.data.hp = before;
        f.DoAddHp(change, false, crit, miss);
        Assert.Equal(after, f.data.hp);
        Assert.Equal(after < 1, f.isDead);
        _w.RunUntil(() => _w.Floating().Count == 1);
        Assert.Equal([template], _w.Floating());
        Assert.Equal(after / 1000f, f.bloodStrip!.hpValue, 3);
        if (shown.Length > 0)
            Assert.Equal(
                shown,
                _w.FloatingNodes()[0].Find("controller/textBlood")!.GetComponent<Engine.UI.Text>()!.Value
            );
    }

    [Fact]
    public void AZeroChangeThatIsNoMissShowsAndCompletesNothingAndTheDeadTakeNoMoreHits()
    {
        var f = _w.Get(2);
        int done = 0;
        // The callback is the sign that an action took effect. The zero change leaves it uncalled,
        // -400 takes 300 health down to 0 and calls it once, and the later +100 on the dead
        // neither calls it nor revives.
        f.DoAction(new fight.action { action_type = 5, add_hp = 0 }, 0, () => done++);
        _w.Run(0.2);
        Assert.Empty(_w.Floating());
        Assert.Equal(0, done);

        f.DoAction(new fight.action { action_type = 5, add_hp = -400 }, 0, () => done++);
        Assert.Equal(1, done);
        Assert.True(f.isDead);
        f.DoAction(new fight.action { action_type = 5, add_hp = 100 }, 0, () => done++);
        Assert.Equal(1, done);
        Assert.Equal(0, f.data.hp);
    }

    [Fact]
    public void ANumberEndsWithItsAnimationAndAllEndWhenTheBattleIsLeft()
    {
        _w.Get(1).DoAddHp(-10, false, false, false);
        _w.RunUntil(() => _w.Floating().Count == 1);
        // 1.3 s outlasts the rise. The second half leaves the battle while two numbers are still
        // rising, so only the event can have removed them.
        _w.Run(1.3);
        Assert.Empty(_w.Floating());

        _w.Get(1).DoAddHp(-10, false, false, false);
        _w.Get(3).DoAddHp(-10, false, false, false);
        _w.RunUntil(() => _w.Floating().Count == 2);
        Game.App.GFunc.FireEvent(Game.App.EventDefines.OnLeaveFight);
        _w.Run(0.05);
        Assert.Empty(_w.Floating());
    }

    [Fact]
    public void AnInstanceBackFromThePoolEndsEachNumberItCarriesOnceAndTheLeaveOnlyTheOneItCarriesNow()
    {
        // The end stays on a pooled instance and holds the next number the instance carries.
        var end = new Node("BloodText(Clone)").AddComponent<BattleBloodEvent>();
        var first = new BloodTextLogic();
        var second = new BloodTextCritLogic();
        end.Hold(first);
        // A number can end by its state being left or by the leave event in its clip; both paths
        // are tried. The component survives each end, ready for the next Hold.
        end.OnStateLeave();
        Assert.True(first.isReleased);
        Assert.True(end.IsAlive());

        end.Hold(second);
        Assert.False(second.isReleased);
        end.OnClipEvent(new Engine.Animation.ClipEvent(0, BattleBloodEvent.kLeaveEvent, ""));
        Assert.True(second.isReleased);

        // Taken up a third time, leaving the battle ends that number alone.
        var third = new BuffItemLogic();
        end.Hold(third);
        Game.App.GFunc.FireEvent(Game.App.EventDefines.OnLeaveFight);
        Assert.True(third.isReleased);
        // Holding once more after a leave shows that the component still listens to OnLeaveFight
        // after it has fired once.
        end.Hold(first = new BloodTextLogic());
        Game.App.GFunc.FireEvent(Game.App.EventDefines.OnLeaveFight);
        Assert.True(first.isReleased);
    }

    [Fact]
    public void ANumberWhoseRiseHasEndedRisesAgainAsTheNextOfItsKindAndOneStillInTheAirIsNotTaken()
    {
        var f = _w.Get(2);
        // The second Show comes while the first element is still held, so it has to make another.
        // That brings the count of made elements to two, which the later hits must not raise.
        var first = f.floating.Show(FloatingKind.Damage, f.GetUIObject(true), -10, turn: true);
        var rising = f.floating.Show(FloatingKind.Damage, f.GetUIObject(true), -20, turn: true);
        Assert.NotSame(first, rising);
        _w.RunUntil(() => _w.Floating().Count == 2);
        _w.Run(1.3);
        Assert.Empty(_w.Floating());
        Assert.True(first.isReleased);

        // Both ended: the next two are the same two objects, each with the new value and nothing of the last rise.
        f.DoAddHp(-30, false, false, false);
        f.DoAddHp(-40, false, false, false);
        Assert.Equal(2, f.floating.Made(FloatingKind.Damage));
        _w.RunUntil(() => _w.Floating().Count == 2);
        Assert.False(first.isReleased);
        Assert.Equal(
            ["-30", "-40"],
            _w.FloatingNodes().Select(n => n.Find("controller/textBlood")!.GetComponent<Engine.UI.Text>()!.Value)
        );

        // A third while both are in the air is a new one; a heal is of its own kind.
        f.DoAddHp(-50, false, false, false);
        f.DoAddHp(60, false, false, false);
        Assert.Equal(3, f.floating.Made(FloatingKind.Damage));
        Assert.Equal(1, f.floating.Made(FloatingKind.Heal));

        // Leaving ends every element; the combatant's release lets go of the objects and their roots.
        Game.App.GFunc.FireEvent(Game.App.EventDefines.OnLeaveFight);
        _w.Run(0.05);
        Assert.Empty(_w.Floating());
        // The root is kept in a local to tell the two endings apart: leaving the battle only hides
        // the element and its object stays alive, while Release destroys it and sets the count to
        // 0.
        var root = first.rootObject;
        Assert.True(root.IsAlive());
        f.Release();
        Assert.False(root.IsAlive());
        Assert.Equal(0, f.floating.Made(FloatingKind.Damage));
    }

    [Fact]
    public void ElementsMadeAheadAreTheOnesTheHitsRaiseAndGoWithTheCombatant()
    {
        var f = _w.Get(2);
        // Prepare takes the total to have ready, not a number to add: asking for 2 and then for 1
        // leaves 2. The two hits that follow use both, so the count does not move.
        f.floating.Prepare(FloatingKind.Damage, 2);
        f.floating.Prepare(FloatingKind.Damage, 1);
        Assert.Equal(2, f.floating.Made(FloatingKind.Damage));
        var first = f.floating.Show(FloatingKind.Damage, f.GetUIObject(true), -10, turn: true);
        f.floating.Show(FloatingKind.Damage, f.GetUIObject(true), -20, turn: true);
        Assert.Equal(2, f.floating.Made(FloatingKind.Damage));
        _w.RunUntil(() => _w.Floating().Count == 2);
        Assert.Equal(
            ["-10", "-20"],
            _w.FloatingNodes().Select(n => n.Find("controller/textBlood")!.GetComponent<Engine.UI.Text>()!.Value)
        );
        var root = first.rootObject;
        _w.Run(1.3);
        f.Release();
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void ANumberOfTheRightTeamGoesBackToThePoolWithItsContentTurnedBackAsTheTemplateMadeIt()
    {
        // Turned while it rises, so that it reads; the next number made of the instance may be the left team's.
        _w.Get(2).DoAddHp(-10, false, false, false);
        _w.RunUntil(() => _w.Floating().Count == 1);
        // Holds on to the node itself, because it is the same instance that has to be upright
        // again after it has gone back to the pool.
        var content = _w.FloatingNodes()[0].Find("controller/textBlood")!;
        Assert.NotEqual(System.Numerics.Quaternion.Identity, content.LocalRotation);
        _w.Run(1.3);
        Assert.Empty(_w.Floating());
        Assert.Equal(System.Numerics.Quaternion.Identity, content.LocalRotation);
    }

    [Fact]
    public void ASkillWithoutARowOrWithoutEffectsStillLandsItsDamageAtOnce()
    {
        // No frames are run between the calls and the checks, so the damage must land inside
        // DoAction: 300 - 100 = 200, then 200 - 50 = 150, with both callbacks called.
        int done = 0;
        _w.Get(1).DoAction(FighterWorld.Skill(1, 2, "unknown", -100), 0, () => done++);
        Assert.Equal(200, _w.Get(2).data.hp);
        _w.Get(1).DoAction(FighterWorld.Skill(1, 2, "bare", -50), 1, () => done++);
        Assert.Equal(150, _w.Get(2).data.hp);
        Assert.Equal(2, done);
        Assert.Equal("skill", _w.Get(1).animator!.CurrentStateName);
    }

    [Fact]
    public void AMissedShotStillCarriesItsChangeAndShowsTheMiss()
    {
        // In these skill records a miss is marked by miss: 0, while a critical is marked by baoji:
        // 1.
        _w.Get(1).DoAction(FighterWorld.Skill(1, 2, "shot", 0, miss: 0), 0, null);
        _w.RunUntil(() => _w.Floating().Count == 1);
        Assert.Equal(["BloodTextMiss"], _w.Floating());
        Assert.Equal(300, _w.Get(2).data.hp);
    }

    [Fact]
    public void ALeftHighlightSkillKnocksDownOnACriticalAndFlinchesOnAPlainHitButNeverOnAMiss()
    {
        var target = _w.Get(2);
        _w.Get(1).DoAction(FighterWorld.Skill(1, 2, "volley", -10, baoji: 1), 0, null);
        Assert.Equal("hitdown", target.animator!.CurrentStateName);
        _w.Run(1.2);
        _w.Get(1).DoAction(FighterWorld.Skill(1, 2, "volley", -10), 1, null);
        Assert.Equal("hit", target.animator.CurrentStateName);
        _w.Run(0.6);
        // The pose is set to guard by hand so that an unchanged state proves there was no
        // reaction. The miss from combatant 1 and even a critical from combatant 3 must leave it
        // alone.
        target.Play(HeroAnimationType.guard, 0);
        _w.Get(1).DoAction(FighterWorld.Skill(1, 2, "volley", 0, miss: 0), 2, null);
        Assert.Equal("guard", target.animator.CurrentStateName);
        // A hero whose skills do not pause the battle makes nobody flinch.
        _w.Get(3).DoAction(FighterWorld.Skill(3, 2, "volley", -10, baoji: 1), 3, null);
        Assert.Equal("guard", target.animator.CurrentStateName);
    }

    [Fact]
    public void ALoadedShotHoldsItsPoseForTheClipAndTheTicksAndAPauseStretchesIt()
    {
        // Beyond the shot's clip the steps run 0.1 + 0.6 = 0.7 s, then stand paused for 0.5 s. The
        // pose still holds there, and it has gone once running time reaches 1.3 s, so the paused
        // half second is not taken off the hold.
        var f = _w.Get(1);
        var shot = FighterWorld.Skill(1, 2, "shot", -10);
        shot.to_load_bullets = 1;
        shot.load_bullets_rounds = 2;
        f.DoAction(shot, 0, null);
        _w.Run(FighterWorld.kShotSeconds + 0.1);
        Assert.Equal("bullet", f.animator!.CurrentStateName);
        _w.Run(0.6);
        f.SetSpeed(0, false, FightPauseType.Normal);
        _w.Run(0.5);
        f.SetSpeed(1, false, FightPauseType.Normal);
        Assert.Equal("bullet", f.animator.CurrentStateName);
        _w.Run(0.6);
        Assert.Equal("guard", f.animator.CurrentStateName);
    }

    [Fact]
    public void RageShowsTheNewTotalWithItsDifferenceAndGlowsWhenFull()
    {
        // The action carries the new total and not a gain: reaching 100 shows "+60" because the
        // rage stood at 40. The strip shows the total over 100, and the glow goes out as soon as
        // the total drops to 30.
        var f = _w.Get(1);
        f.DoAction(
            new fight.action
            {
                action_type = 6,
                mp = 100,
                is_show_mp = true,
            },
            0,
            null
        );
        Assert.Equal(1, f.bloodStrip!.rageValue, 3);
        _w.RunUntil(() => _w.Floating().Count == 1);
        Assert.Equal("+60", _w.FloatingNodes()[0].Find("negoController/num")!.GetComponent<Engine.UI.Text>()!.Value);
        _w.RunUntil(() => f.bloodStrip.rageGlowShown);
        f.DoAction(new fight.action { action_type = 6, mp = 30 }, 0, null);
        Assert.False(f.bloodStrip.rageGlowShown);
        Assert.Equal(0.3f, f.bloodStrip.rageValue, 3);
        f.DoAction(new fight.action { action_type = 6, mp = 100 }, 0, null);
        Assert.True(f.bloodStrip.rageGlowShown);
    }

    [Fact]
    public void TheHighlightDimsStripAndModelAndTheSpotlightGoesBackOnceEvenAfterRelease()
    {
        var f = _w.Get(1);
        f.SetGray(true, false, false);
        Assert.True(f.bloodStrip!.isGray);
        Assert.True(f.takesMultiplyColor);
        f.GetResetTime("skill");
        // The highlight is ended twice on purpose; the single spotlight load shows that the second
        // call starts nothing new.
        f.SetGray(false, true, false);
        f.SetGray(false, true, false);
        Assert.False(f.bloodStrip.isGray);
        Assert.False(f.takesMultiplyColor);
        _w.RunUntil(() => f.hasSpotlight);
        Assert.Equal(1, _w.Objects.LoadsOf(FighterWorld.kSpotlight));
        f.Release();
        // Release has already returned the spotlight. The 3 s afterwards give any return still
        // pending time to fire, and the count must stay at 1, or the same instance would be in the
        // pool twice.
        int given = _w.Objects.Despawned.Count(n => n.Name.StartsWith("ui_juguangdeng", StringComparison.Ordinal));
        _w.Run(3);
        Assert.Equal(1, given);
        Assert.Equal(
            given,
            _w.Objects.Despawned.Count(n => n.Name.StartsWith("ui_juguangdeng", StringComparison.Ordinal))
        );
    }

    [Theory]
    [InlineData("skill", 1, 1.25)]
    [InlineData("absent", 1, 1.0)]
    [InlineData("magic", 0, 1.5)]
    public void TheHighlightHoldsForTheClipAndTheMarginAtTheStoredSpeed(string clip, int upSpeed, float seconds)
    {
        // An absent clip leaves the margin alone, 1.0 s. Above it "skill" adds 0.25 s at double
        // speed and "magic" 0.5 s at normal speed, so the clip's share shrinks with the speed and
        // the margin does not.
        _w.Manager.timeScale = upSpeed == 1 ? 2 : 1;
        Assert.Equal(seconds, _w.Get(1).GetResetTime(clip), 3);
    }

    [Fact]
    public void TheHitSoundComesFromTheAttackersModelAndTheRenamedAnimation()
    {
        // Only the first of these animations leads to a sound. The others give null, so a caller
        // has to be ready for a hit without one.
        Assert.Equal("fight_hit", _w.Get(1).HitAudioEventOf("leftattack"));
        Assert.Null(_w.Get(1).HitAudioEventOf("magic"));
        Assert.Null(_w.Get(1).HitAudioEventOf("cure"));
    }
}
