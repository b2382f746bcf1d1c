/*
 * Feeds hand-built ticks of actions to the two teams of a battle and checks health, highlights and
 * animation speeds. The constructor builds a world of five combatants in which the odd ids fight
 * the even ones. A tick given to DoAction takes effect at once up to a highlight; what follows
 * waits until that highlight is over and the battle resumes. Battle time moves when a test runs
 * the world forward, skillRound counts the finished ticks, and speedFactor is 0 while a highlight
 * holds the battle.
 */
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>The two teams: a tick's order, the left team's highlights with the battle frozen, speeds of all.</summary>
[Collection("UI")]
public sealed class FightersTests : IDisposable
{
    readonly FighterWorld _w = new();

    public FightersTests() =>
        _w.Build(
            false,
            FighterWorld.Record(1, 1101),
            FighterWorld.Record(3, 1301),
            FighterWorld.Record(5, 1102),
            FighterWorld.Record(2, 1401),
            FighterWorld.Record(4, 1401)
        );

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// No time is run between DoAction and the asserts, so the whole tick has to take effect inside
    /// the call. Everyone starts at 1000 health: fighter 4 loses 70 and regains 30, ending at 960.
    /// </summary>
    [Fact]
    public void ATickWithoutHighlightsPlaysEveryActionAtOnceInOrder()
    {
        var tick = new List<fight.action>
        {
            FighterWorld.Skill(1, 2, "shot", -100),
            FighterWorld.Skill(2, 1, "volley", -50),
            FighterWorld.Skill(5, 4, "volley", -70),
            new()
            {
                action_type = 5,
                attack = 4,
                add_hp = 30,
            },
        };
        _w.Teams.DoAction(tick, null);
        Assert.Empty(_w.Teams.highlightAttackers);
        Assert.Equal(900, _w.Get(2).data.hp);
        Assert.Equal(950, _w.Get(1).data.hp);
        Assert.Equal(960, _w.Get(4).data.hp);
        Assert.Equal(1, _w.Teams.skillRound);
    }

    /// <summary>
    /// The list holds attackers, not actions: fighter 3 casts twice and appears once, ahead of 1
    /// because its spell comes first. Fighter 1's volley counts, while its shot and unknown skill
    /// and the volleys of 5 and 2 do not.
    /// </summary>
    [Fact]
    public void OnlyTheLeftTeamsPausingNonAttackSkillsHighlightInTheOrderOfTheirAttackers()
    {
        _w.Teams.SortActions([
            FighterWorld.Skill(3, 2, "spell", -1),
            FighterWorld.Skill(1, 2, "shot", -1),
            FighterWorld.Skill(5, 2, "volley", -1),
            FighterWorld.Skill(2, 1, "volley", -1),
            FighterWorld.Skill(1, 4, "volley", -1),
            FighterWorld.Skill(1, 2, "unknown", -1),
            FighterWorld.Skill(3, 4, "spell", -1),
        ]);
        Assert.Equal([3, 1], _w.Teams.highlightAttackers);
    }

    [Fact]
    public void AHighlightFreezesAllButTheAttackerDimsTheRestThenResumesAfterItsClip()
    {
        var attacker = _w.Get(3);
        var bystander = _w.Get(5);
        var target = _w.Get(2);
        // The spell opens the highlight and its hit lands at once, 1000 - 200 = 800, as does the
        // attacker's rage change. The shot from 2 at 1 is held back, so fighter 1 stays at 1000
        // until the battle resumes and then drops to 960.
        var tick = new List<fight.action>
        {
            FighterWorld.Skill(3, 2, "spell", -200, baoji: 1),
            new()
            {
                action_type = 6,
                attack = 3,
                mp = 0,
            },
            FighterWorld.Skill(2, 1, "shot", -40),
        };
        _w.Teams.DoAction(tick, null);
        Assert.Equal(3, _w.Teams.attackId);
        Assert.Equal(0, _w.Manager.speedFactor);
        Assert.Equal(800, target.data.hp);
        Assert.Equal(1000, _w.Get(1).data.hp);
        Assert.Equal(0, attacker.bloodStrip!.rageValue, 3);
        Assert.Equal(1, attacker.animator!.Speed);
        Assert.Equal(0, bystander.animator!.Speed);
        Assert.False(attacker.takesMultiplyColor);
        Assert.False(target.takesMultiplyColor);
        Assert.True(bystander.takesMultiplyColor);
        Assert.True(bystander.bloodStrip!.isGray);
        var dim = Shader.Globals.GetColor(AppShaderPropertyID._GlobalMultiCol);
        Assert.Equal(0.22f, dim.R, 2);

        // The spell's clip runs out, the watcher resumes the battle half a second later; the rest of the tick plays.
        _w.Run(FighterWorld.kMagicSeconds + 0.7);
        Assert.Equal(1, _w.Manager.speedFactor);
        Assert.Equal(1, bystander.animator.Speed);
        _w.Run(0.3);
        Assert.Equal(960, _w.Get(1).data.hp);
        Assert.Equal(1, _w.Teams.skillRound);
        _w.Run(1);
        Assert.Equal(1, Shader.Globals.GetColor(AppShaderPropertyID._GlobalMultiCol).R, 2);
        Assert.False(bystander.bloodStrip.isGray);
    }

    [Fact]
    public void TheFullPauseHoldsAHighlightsCountdownAndTheFreezeComesBackAfterIt()
    {
        _w.Teams.DoAction([FighterWorld.Skill(1, 2, "volley", -10)], null);
        _w.Run(0.5);
        _w.Manager.Pause(FightPauseType.All);
        // Five seconds would outlast the highlight, so an unchanged attackId and skillRound show
        // that its countdown stood still.
        _w.Run(5);
        Assert.Equal(1, _w.Teams.attackId);
        Assert.Equal(0, _w.Teams.skillRound);
        _w.Manager.Resume();
        _w.Run(0.3);
        // Resume lifts the full pause alone: the speed goes back to the highlight's 0 and not to
        // 1.
        Assert.Equal(0, _w.Manager.speedFactor);
        Assert.Equal(0, _w.Get(2).animator!.Speed);
        _w.Run(3);
        Assert.Equal(1, _w.Teams.skillRound);
        Assert.Equal(1, _w.Manager.speedFactor);
    }

    [Fact]
    public void HighlightsPlayOnToTheLastWhenALaterTickSortsItsOwnMeanwhile()
    {
        _w.Teams.DoAction([FighterWorld.Skill(1, 2, "volley", -100), FighterWorld.Skill(3, 4, "spell", -200)], null);
        Assert.Equal(1, _w.Teams.attackId);
        Assert.Equal(900, _w.Get(2).data.hp);

        // The next tick's highlights are sorted while the first of these still plays.
        _w.Teams.SortActions([FighterWorld.Skill(5, 2, "volley", -1)]);
        // Fighter 4 loses its 200 health only if the second highlight still plays, so the running
        // sequence must not depend on what a later SortActions leaves in the list.
        _w.RunUntil(() => _w.Teams.skillRound == 1);
        Assert.Equal(800, _w.Get(4).data.hp);
        Assert.Equal(1, _w.Manager.speedFactor);
    }

    [Fact]
    public void LeavingDuringAHighlightEndsItWithoutResumingAndRemovesTheCombatants()
    {
        var all = _w.All().ToList();
        _w.Teams.DoAction([FighterWorld.Skill(1, 2, "volley", -10)], null);
        _w.Teams.OnLeave();
        // Long enough for the highlight to have run out by itself; a watcher still alive would
        // have set the speed back to 1.
        _w.Run(4);
        Assert.Equal(0, _w.Manager.speedFactor);
        Assert.Empty(_w.All());
        Assert.True(all.TrueForAll(f => f.isReleased));
    }

    [Fact]
    public void PulledDeathsPlayPastTheFreeze()
    {
        var dying = _w.Get(4);
        _w.Manager.SetSpeed(0, FightPauseType.LinkSkill);
        _w.Teams.DoDieAction([
            new()
            {
                // A loss of 2000 against 1000 health is fatal, and the fall animates at speed 1
                // although the manager was set to 0.
                action_type = 5,
                attack = 4,
                add_hp = -2000,
            },
        ]);
        Assert.True(dying.isDead);
        Assert.Equal(1, dying.animator!.Speed);
    }

    [Fact]
    public void OnlyTheRightTeamFlinches()
    {
        _w.Teams.DoHitted(1, true);
        Assert.NotEqual("hitdown", _w.Get(1).animator!.CurrentStateName);
        _w.Teams.DoHitted(2, true);
        Assert.Equal("hitdown", _w.Get(2).animator!.CurrentStateName);
        // No combatant has id 99; the call passes by not throwing.
        _w.Teams.DoHitted(99, false);
    }
}
