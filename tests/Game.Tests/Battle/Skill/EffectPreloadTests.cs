/*
 * Checks the counts EffectPreload works out from a battle script before it is played: pooled
 * copies of scene effects, screen effects, floating numbers, state icons and hand effects. The
 * tests build a few ticks by hand, pass them to one of the counting methods and compare the result
 * with a peak worked out on paper. That peak is the largest sum within four neighbouring ticks, so
 * the gaps between tick numbers in the scripts decide the expected values. Skills and effects
 * resolve through the two small tables set up in the world, which must exist before a count is
 * taken.
 */
using Dustwell.Game.Battle;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Combatants;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Battle.Skill;

/// <summary>How many copies of each effect a battle script has made ahead, read from its ticks.</summary>
[Collection("UI")]
public sealed class EffectPreloadTests : IDisposable
{
    const string kFlash = "Assets/Res/Effects/Test/flash";
    const string kBullet = "Assets/Res/Effects/Test/bullet";
    const string kShake = "Assets/Res/Effects/Test/shake";
    const string kScreen = "Assets/Res/Effects/Test/screen";

    /// <summary>
    /// A skill row names effects in two list columns and an effect row gives each id its path and
    /// kind. The tests rest on the kinds: 1 and 2 are counted as scene effects, 4 is left out of
    /// them, and 5 is reported by ScreenNeeds alone. Changing a row shifts the expected counts
    /// below.
    /// </summary>
    readonly FighterWorld _w = new(
        (
            "active_skill",
            [
                "id\tactionType\teffect1Id\teffect2Id",
                "str\tint\tint_list\tint_list",
                "shot\t2\t11,12\t13",
                "big\t17\t13\t",
                "flash\t2\t14,11\t",
            ]
        ),
        (
            "effect",
            [
                "id\tpath\tkind",
                "int\tstr\tint",
                "11\t" + kFlash + "\t1",
                "12\t" + kBullet + "\t2",
                "13\t" + kShake + "\t4",
                "14\t" + kScreen + "\t5",
                "601\t" + FighterWorld.kBurnEffect + "\t0",
            ]
        )
    );

    public void Dispose() => _w.Dispose();

    static fight.round_list Tick(int round, params fight.action[] actions) =>
        new() { round = round, action_list = [.. actions] };

    /// <summary>
    /// The state is carried in add_s and lands on the fighter in attack, so that field names the
    /// one who burns.
    /// </summary>
    static fight.action Burn(int on) =>
        new()
        {
            action_type = 3,
            attack = on,
            add_s = "burn",
        };

    [Fact]
    public void EachEffectGetsTheMostUsesOfAnyFourTicksAndEachStateOneCopyPerCombatant()
    {
        var rounds = new List<fight.round_list>
        {
            Tick(0, FighterWorld.Skill(1, 6, "shot", -10), FighterWorld.Skill(2, 6, "shot", -10)),
            Tick(2, FighterWorld.Skill(3, 6, "shot", -10), Burn(6), Burn(6)),
            // Four ticks after the first: the two shots of tick 0 have ended.
            Tick(4, FighterWorld.Skill(1, 7, "shot", -10), Burn(7)),
            Tick(9, FighterWorld.Skill(1, 7, "shot", -10, op: 2), FighterWorld.Skill(2, 7, "unknown", -10)),
        };

        var needs = EffectPreload.Needs(rounds);

        // Ticks 0 to 3 hold 2 + 1 = 3 shots, while ticks 2 to 5 hold only 1 + 1 = 2, so the peak
        // is 3.
        Assert.Equal(3, needs[kFlash]);
        Assert.Equal(3, needs[kBullet]);
        // The shake moves the camera and spawns nothing.
        Assert.False(needs.ContainsKey(kShake));
        // Burns are counted by fighter, not by window: 6 and 7 make two, and the second burn on 6
        // adds nothing.
        Assert.Equal(2, needs[FighterWorld.kBurnEffect]);
        // The three keys are flash, bullet and burn. The skill missing from the table adds no
        // entry and raises no error.
        Assert.Equal(3, needs.Count);
    }

    [Fact]
    public void ScreenEffectsAreNamedOnceAndOnlyThem()
    {
        var rounds = new List<fight.round_list>
        {
            Tick(0, FighterWorld.Skill(1, 6, "flash", -10), FighterWorld.Skill(2, 6, "shot", -10)),
            Tick(3, FighterWorld.Skill(1, 7, "flash", -10), Burn(7)),
        };

        // The skill "flash" is used in ticks 0 and 3, yet its screen path is listed once: this is
        // a set of names, not a count of copies.
        Assert.Equal([kScreen], EffectPreload.ScreenNeeds(rounds));
        // The screen effect shows in its own panel: it is no effect of the scene's.
        Assert.False(EffectPreload.Needs(rounds).ContainsKey(kScreen));
        Assert.Empty(EffectPreload.ScreenNeeds([Tick(0, FighterWorld.Skill(1, 6, "shot", -10))]));
    }

    [Fact]
    public void EachKindOfFloatingNumberGetsTheMostOfItsChangesInAnyFourTicks()
    {
        // The optional arguments choose the kind of number: baoji: 1 makes a critical, miss: 0 a
        // miss, and a blow of 0 without a miss shows nothing. The action of type 5 heals the
        // fighter in its attack field, here 7.
        var rounds = new List<fight.round_list>
        {
            Tick(
                0,
                FighterWorld.Skill(1, 6, "shot", -10),
                FighterWorld.Skill(2, 6, "shot", -10),
                FighterWorld.Skill(3, 6, "shot", -10, baoji: 1)
            ),
            Tick(
                1,
                FighterWorld.Skill(1, 7, "shot", -10),
                FighterWorld.Skill(2, 7, "shot", 0, miss: 0),
                FighterWorld.Skill(3, 7, "shot", 0),
                new fight.action
                {
                    action_type = 5,
                    attack = 7,
                    add_hp = 40,
                }
            ),
            Tick(8, FighterWorld.Skill(1, 7, "shot", -10), FighterWorld.Skill(1, 6, "shot", 30, baoji: 1)),
        };

        // Both counts read the same script, but NumberNeeds pools the fighters by template while
        // FloatingNeeds keeps them apart. Damage in ticks 0 and 1 is therefore 2 + 1 = 3 in the
        // first, and 2 for fighter 6 and 1 for fighter 7 in the second.
        var needs = EffectPreload.NumberNeeds(rounds);
        var floating = EffectPreload.FloatingNeeds(rounds);

        // By combatant, each counts only what rises over it: the targets' blows, the healed one's own change.
        Assert.Equal(2, floating[(6, FloatingKind.Damage)]);
        Assert.Equal(1, floating[(7, FloatingKind.Damage)]); // ticks 1 and 8 lie apart
        Assert.Equal(1, floating[(6, FloatingKind.Crit)]);
        Assert.Equal(1, floating[(7, FloatingKind.Miss)]);
        Assert.Equal(1, floating[(7, FloatingKind.Heal)]);
        Assert.Equal(5, floating.Count);
        Assert.Equal(3, needs[BloodNumber.kTemplates[0]]); // damage: three within ticks 0 and 1
        Assert.Equal(1, needs[BloodNumber.kTemplates[1]]); // healing
        Assert.Equal(1, needs[BloodNumber.kTemplates[2]]); // critical, damage or healing, never together
        Assert.Equal(1, needs[BloodNumber.kTemplates[3]]); // the miss; a zero blow that is no miss shows nothing
    }

    [Fact]
    public void ShownRageChangesCountAsStateIcons()
    {
        static fight.action Rage(int who, bool shown) =>
            new()
            {
                action_type = 6,
                attack = who,
                mp = 50,
                is_show_mp = shown,
            };
        // The window includes its fourth tick: 2 shown in tick 0 and 1 in tick 3 make 3, and tick
        // 9 lies outside.
        var rounds = new List<fight.round_list>
        {
            Tick(0, Rage(1, true), Rage(2, true), Rage(3, false)),
            Tick(3, Rage(1, true)),
            Tick(9, Rage(2, true)),
        };

        var needs = EffectPreload.NumberNeeds(rounds);

        // Three shown within ticks 0 to 3; the hidden change rises nothing.
        Assert.Equal(3, needs[BuffItemLogic.kTemplate]);
        Assert.False(EffectPreload.NumberNeeds([Tick(0, Rage(1, false))]).ContainsKey(BuffItemLogic.kTemplate));
    }

    [Fact]
    public void HandEffectsCountEachHandOfTheClipsTheScriptPlays()
    {
        const string kGun = "hand/gun",
            kFuse = "hand/fuse";
        // The attack's clip lights one hand, the skill's both; no other clip has a hand effect.
        IEnumerable<AnimatorEventArgs> ForState(string clip) =>
            clip switch
            {
                "attack" => [new AnimatorEventArgs(HandType.RightHand, kGun)],
                "skill" => [new AnimatorEventArgs(HandType.TwoHand, kFuse)],
                _ => [],
            };
        // The skill "shot" leads to the attack clip and "big" to the skill clip, so the counts
        // depend on the action types in the table. An unknown skill plays no clip and adds
        // nothing.
        var rounds = new List<fight.round_list>
        {
            Tick(0, FighterWorld.Skill(1, 6, "shot", -10), FighterWorld.Skill(2, 6, "shot", -10)),
            Tick(1, FighterWorld.Skill(3, 6, "big", -10)),
            Tick(8, FighterWorld.Skill(1, 6, "shot", -10), FighterWorld.Skill(2, 6, "unknown", -10)),
        };

        var needs = EffectPreload.HandNeeds(rounds, ForState);

        Assert.Equal(2, needs[kGun]); // two shots within ticks 0 to 3
        Assert.Equal(2, needs[kFuse]); // one skill, both hands
        Assert.Equal(2, needs.Count);
    }

    [Fact]
    public void ABusyScriptIsCapped()
    {
        // All forty shots fall in one tick, so the uncapped peak would be 40.
        var shots = Enumerable.Range(0, 40).Select(i => FighterWorld.Skill(1 + i % 5, 6, "shot", -1)).ToArray();
        Assert.Equal(EffectPreload.kMaxCopies, EffectPreload.Needs([Tick(0, shots)])[kFlash]);
    }

    /// <summary>
    /// Copies are uses times one more than the number of repeat delays: 3 uses with two delays give
    /// 3 * (1 + 2) = 9. The length of a delay plays no part, and a missing record counts as no
    /// repeats. The last row would give 7 * 3 = 21 and stops at the cap.
    /// </summary>
    public static TheoryData<object?, int, int> Repeats() =>
        new()
        {
            { null, 3, 3 },
            { new Dustwell.Game.Scene.EffectComps.EffectData(), 3, 3 },
            {
                new Dustwell.Game.Scene.EffectComps.EffectData { _continueDelay = [0.25f, 0.25f] },
                3,
                9
            },
            {
                new MissileData { _continuesDelay = [0.1f] },
                2,
                4
            },
            {
                new LaserData { _continuesDelay = [0.1f, 0.2f, 0.3f] },
                1,
                4
            },
            {
                new Dustwell.Game.Scene.EffectComps.EffectData { _continueDelay = [0.1f, 0.1f] },
                7,
                EffectPreload.kMaxCopies
            },
        };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void AnEffectThatItsRecordRepeatsGetsACopyForEachRepeat(object? record, int uses, int copies) =>
        Assert.Equal(copies, EffectPreload.Copies(record, uses));
}
