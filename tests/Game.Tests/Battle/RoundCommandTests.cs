using Dustwell.Game.Battle;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Battle;

/// <summary>The tick scheduler on its own: battle time in, ticks out.</summary>
[Collection("App")]
public sealed class RoundCommandTests : IDisposable
{
    const float kStep = 0.02f;

    // The finish wait is a task of the client's task manager, which lives in a world.
    readonly AppWorld _app = new();

    public void Dispose() => _app.Dispose();

    static fight.round_list Tick(int round, params fight.action[] actions)
    {
        var tick = new fight.round_list { round = round };
        tick.action_list.AddRange(actions);
        return tick;
    }

    static fight.action Skill(int attack, int target) =>
        new()
        {
            action_type = (int)ActionType.skill,
            attack = attack,
            target = target,
            add_skill_hp = -10,
            miss = 1,
        };

    static fight.action Die(int who) =>
        new()
        {
            action_type = (int)ActionType.addState,
            attack = who,
            add_s = RoundCommand.kDieState,
        };

    /// <summary>Runs fixed steps and notes the battle time at which each entry was released, by its number.</summary>
    List<(int Round, float At)> Play(List<fight.round_list> rounds, float seconds, float speed = 1)
    {
        var played = new List<(int, float)>();
        var command = new RoundCommand();
        command.Init(rounds, new Fighters(), 0, true);
        command.RoundPlayed += (_, actions) =>
            played.Add((rounds.First(r => r.action_list == actions).round, command.passTime));
        for (float t = 0; t < seconds; t += kStep)
            command.FixedStep(kStep * speed);
        return played;
    }

    [Fact]
    public void EachEntryIsReleasedInItsOwnTickOnceBattleTimePassesHalfASecondTimesItsNumber()
    {
        var played = Play([Tick(0, Skill(1, 2)), Tick(2, Skill(2, 1)), Tick(5, Skill(1, 2))], 4);
        Assert.Equal([0, 2, 5], played.Select(p => p.Round));
        Assert.Equal(kStep, played[0].At, 4);
        // Strictly past the tick's start, within one fixed step.
        Assert.InRange(played[1].At, 1.0f, 1.0f + kStep + 1e-4f);
        Assert.InRange(played[2].At, 2.5f, 2.5f + kStep + 1e-4f);
    }

    [Fact]
    public void AStoppedBattleClockReleasesNothing()
    {
        Assert.Empty(Play([Tick(0, Skill(1, 2))], 3, speed: 0));
    }

    [Fact]
    public void ARepeatedOrOutOfOrderEntryIsPlayedAtTheNextTickAndHoldsBackNothing()
    {
        var played = Play([Tick(0), Tick(3), Tick(2), Tick(3), Tick(6)], 5);
        Assert.Equal([0, 3, 2, 3, 6], played.Select(p => p.Round));
        // The late 2 goes out with the next tick, the repeated 3 with the one after: never two in one tick.
        Assert.InRange(played[2].At, 2.0f, 2.0f + kStep + 1e-4f);
        Assert.InRange(played[3].At, 2.5f, 2.5f + kStep + 1e-4f);
        Assert.InRange(played[4].At, 3.0f, 3.0f + kStep + 1e-4f);
    }

    [Theory]
    [InlineData(181)]
    [InlineData(int.MaxValue)]
    public void AnEntryNumberedPastTheBattleClockPlaysAtItsLastTickAndLetsTheRestFollow(int round)
    {
        var played = Play([Tick(0), Tick(round), Tick(5)], 92);
        Assert.Equal([0, round, 5], played.Select(p => p.Round));
        // The clock shows 90 s of half-second ticks: the last is 180.
        Assert.InRange(played[1].At, 90.0f, 90.0f + kStep + 1e-3f);
        Assert.InRange(played[2].At, 90.5f, 90.5f + kStep + 1e-3f);
    }

    [Theory]
    // The battle data's script emptied as a result is left, or replaced by a shorter one, while this battle plays.
    [InlineData(0)]
    [InlineData(1)]
    public void ABattleWhoseScriptIsTakenFromTheDataWhilePlayingStillPlaysItsTicksAndEnds(int replacedBy)
    {
        var rounds = new List<fight.round_list> { Tick(0), Tick(4), Tick(8) };
        var command = new RoundCommand();
        var played = new List<int>();
        command.Init(rounds, new Fighters(), 0, true);
        command.RoundPlayed += (round, _) => played.Add(round);
        while (command.curRound < 3)
            command.FixedStep(kStep);
        rounds.Clear();
        rounds.AddRange(Enumerable.Range(0, replacedBy).Select(_ => Tick(0)));
        for (float t = 0; t < 6; t += kStep)
            command.FixedStep(kStep);
        Assert.Equal([0, 4, 8], played);
        Assert.True(command.finishing);
    }

    [Fact]
    public void DeathsWithinTheFrozenTimeAreFoughtOutAtOnceWhileTheDeathStaysInItsTick()
    {
        var pulledLate = Skill(7, 2);
        var pulledLast = Skill(7, 4);
        var rounds = new List<fight.round_list>
        {
            Tick(6, Skill(7, 2), Skill(1, 2)),
            Tick(9, Skill(8, 1), Die(7), pulledLate),
            Tick(12, Skill(3, 7), Die(3)),
            Tick(16, pulledLast),
        };
        var command = new RoundCommand();
        command.Init(rounds, new Fighters(), 0, true);
        while (command.curRound < 7)
            command.FixedStep(kStep);
        // Tick 6 is out; from the current tick (7) the window runs to 7 + 4 / 0.5 + 1 = 16.
        command.FinishSoonDieActions(4, new Dictionary<int, List<fight.action>> { [3] = [] });
        Assert.Equal([pulledLate, pulledLast], command.soonDieActions);
        Assert.Equal([8, 7], rounds[1].action_list.Select(a => a.attack));
        Assert.Equal(RoundCommand.kDieState, rounds[1].action_list[1].add_s);
        // The highlight's own attacker (3) dies too, but plays on; fighter 7's skill in tick 16 lies in the window.
        Assert.Equal(2, rounds[2].action_list.Count);
        Assert.Empty(rounds[3].action_list);
    }
}
