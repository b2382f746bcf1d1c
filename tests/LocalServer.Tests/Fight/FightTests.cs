/*
 * Plays scripted battles back as a watching client would and checks that the messages obey the
 * script's rules and add up to the health the simulator reports. Playback.Of reads the head, then
 * feeds each action of each tick to Apply, which changes health through Change and notes lethal
 * blows; CheckDeaths must follow, because only there are those blows matched with their "die"
 * states. BattleScriptTests runs this over simulated battles and the showcase without a server.
 * FightFeatureTests starts a server and reads the same messages over a client connection, along
 * with the attack team, the speed and the refusals.
 */
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Fight;

/// <summary>A script replayed the way the client sums it: every health change capped at the maximum, death below 1.</summary>
sealed class Playback
{
    /// <summary>
    /// Running health by fighter id, filled from the head before any action is applied. Its keys
    /// also serve as the list of who takes part, so Apply rejects an id that is missing here.
    /// </summary>
    public readonly Dictionary<int, long> Hp = [];
    public readonly Dictionary<int, long> MaxHp = [];
    /// <summary>
    /// Fighters whose summed health fell below 1. Those who fall only by a "die" state join in
    /// CheckDeaths, so until then this set alone does not tell who is down.
    /// </summary>
    public readonly HashSet<int> Dead = [];
    /// <summary>
    /// The tick of each fighter's first "die"; TryAdd keeps a repeated one from moving it.
    /// </summary>
    public readonly Dictionary<int, int> DieTick = [];
    public readonly List<(int Tick, fight.action Action)> Actions = [];

    /// <summary>Replays the messages and checks every rule of a script on the way.</summary>
    public static Playback Of(fight.res_play_fight head, List<fight.res_play_fight_rounds> rounds)
    {
        var p = new Playback();
        Assert.True(head.round_proto_cnt >= 1);
        // A client learns from the head how many rounds messages to wait for, so a wrong count
        // would leave it waiting or stop it early.
        Assert.Equal(head.round_proto_cnt, rounds.Count);
        var left = head.fighters.Where(f => f.side == 1).Select(f => f.id).ToList();
        var right = head.fighters.Where(f => f.side != 1).Select(f => f.id).ToList();
        // Ids encode the side and the slot: the left team is 1, 3, 5 and so on in team order, the
        // right team 2, 4, 6. The showcase test tells sides apart by this parity.
        Assert.Equal(Enumerable.Range(0, left.Count).Select(i => 1 + 2 * i), left);
        Assert.Equal(Enumerable.Range(0, right.Count).Select(i => 2 + 2 * i), right);
        Assert.InRange(left.Count, 1, 5);
        Assert.InRange(right.Count, 1, 5);
        foreach (var f in head.fighters)
        {
            Assert.True(f.max_hp > 0 && f.max_mp > 0);
            p.Hp[f.id] = f.hp;
            p.MaxHp[f.id] = f.max_hp;
        }
        // Starts below zero so that tick 0 is accepted, and lives outside the message loop so that
        // ticks must keep rising from one message to the next. Gaps between ticks are allowed.
        var lastRound = -1;
        foreach (var message in rounds)
        {
            // Serialized only to measure its size on the wire; the replay goes on with the object
            // itself.
            using var stream = new MemoryStream();
            ProtoBuf.Serializer.Serialize(stream, message);
            Assert.True(stream.Length < 65_000, "a rounds message fits a frame");
            foreach (var round in message.rounds)
            {
                Assert.True(round.round > lastRound, "ticks rise strictly");
                Assert.InRange(round.round, 0, 179);
                lastRound = round.round;
                foreach (var a in round.action_list)
                    p.Apply(round.round, a);
            }
        }
        // CheckDeaths has not run yet, so a fighter counts as fallen either by summed health or by
        // a "die" state.
        bool Fallen(int id) => p.Dead.Contains(id) || p.DieTick.ContainsKey(id);
        // A win needs the whole right team down and someone on the left still up. If both teams
        // have survivors, or both are wiped out, the head must say false.
        Assert.Equal(head.win, right.All(Fallen) && !left.All(Fallen));
        Assert.Equal(head.fighters.Select(f => f.id).Order(), head.damage_results.Select(d => d.id).Order());
        return p;
    }

    /// <summary>
    /// Applies one action by its type: 2 is a skill on a target, 3 adds a state, 4 removes one, 5
    /// changes the performer's own health. Types 1 and 6, movement and mp, leave health alone.
    /// Actions must come in script order, since capping at the maximum makes the sum depend on it.
    /// </summary>
    void Apply(int tick, fight.action a)
    {
        Actions.Add((tick, a));
        Assert.True(Hp.ContainsKey(a.attack), $"tick {tick}: the performer {a.attack} takes part");
        // Nothing follows a fighter's "die" but the rest of that very tick.
        Assert.False(
            DieTick.TryGetValue(a.attack, out var died) && died < tick,
            $"tick {tick}: {a.attack} acts after its death"
        );
        switch (a.action_type)
        {
            case 2:
                Assert.True(Hp.ContainsKey(a.target));
                Assert.False(
                    DieTick.TryGetValue(a.target, out var fell) && fell < tick,
                    $"tick {tick}: {a.target} is hit after its death"
                );
                // Zero in miss marks a blow that missed, so it may not carry a health change; a
                // blow that landed has 1.
                if (a.miss == 0)
                    Assert.Equal(0, a.add_skill_hp);
                // A skill's change falls on the target, whereas the change of type 5 below falls
                // on the performer.
                Change(tick, a.target, a.add_skill_hp, lethalNeedsDie: true);
                break;
            case 3:
                // "die" travels as an ordinary added state, and it is the only one that matters to
                // the replay.
                if (a.add_s == "die")
                    DieTick.TryAdd(a.attack, tick);
                break;
            case 5:
                Change(tick, a.attack, a.add_hp, lethalNeedsDie: true);
                break;
            case 1 or 4 or 6:
                break;
            // A new action type must be given a case here first, so that its effect on health is
            // decided and not silently skipped.
            default:
                Assert.Fail($"unknown action type {a.action_type}");
                break;
        }
    }

    /// <summary>
    /// Lethal changes wait here instead of being checked at once, because the matching "die" may
    /// stand later in the same tick than the blow.
    /// </summary>
    readonly List<(int Tick, int Id)> _lethal = [];

    /// <summary>
    /// Adds a signed change to a fighter's health. With 30 of 100 left, +90 gives 120 and is capped
    /// to 100, while -30 gives 0, which is below 1, and the fighter falls.
    /// </summary>
    void Change(int tick, int id, long hp, bool lethalNeedsDie)
    {
        // The fallen stay fallen: a later heal does not raise them, and a second blow in the same
        // tick is not recorded as another lethal one.
        if (Dead.Contains(id) || hp == 0)
            return;
        var value = Hp[id] + hp;
        if (value < 1)
        {
            Hp[id] = 0;
            Dead.Add(id);
            if (lethalNeedsDie)
                _lethal.Add((tick, id));
            return;
        }
        Hp[id] = Math.Min(value, MaxHp[id]);
    }

    /// <summary>Every lethal change has the target's "die" in the same tick; a forced "die" takes what is left.</summary>
    public void CheckDeaths()
    {
        foreach (var (tick, id) in _lethal)
            Assert.True(
                DieTick.TryGetValue(id, out var t) && t == tick,
                $"fighter {id} falls in tick {tick} with its die state"
            );
        // A forced "die" can strike a fighter with health left, so it enters the dead only now,
        // and the loop after this sets its health to 0. Without that, the comparison with the
        // script's final health would fail.
        foreach (var (id, _) in DieTick)
            Dead.Add(id);
        foreach (var id in Dead)
            Hp[id] = 0;
    }
}

/// <summary>
/// Checks scripts straight from BattleSimulator and Showcase, with no server in between. Replay is
/// the shared step: it turns a script into messages, plays them and compares the outcome.
/// </summary>
public sealed class BattleScriptTests
{
    static readonly ShippedTables kTables = new();
    static readonly FightTables kFight = new(kTables);
    static readonly LocalServer.Hero.HeroTables kHeroes = new(kTables);

    /// <summary>
    /// The config ids of the heroes in the hero table, in table order. Static fields are
    /// initialised from top to bottom, so this one has to stay below kHeroes, which it reads.
    /// </summary>
    static readonly int[] kKinds =
    [
        .. LocalServer
            .Hero.HeroTables.DataRows(kHeroes.Hero)
            .Select(r => int.Parse(r.Key, System.Globalization.CultureInfo.InvariantCulture)),
    ];

    /// <summary>
    /// Star is fixed at 5, so fighters in these tests differ only by kind and grade.
    /// </summary>
    static FighterSpec Spec(int cfgId, int grade)
    {
        var stats = kHeroes.Attributes(cfgId, grade, 0, 5);
        return new FighterSpec(cfgId, grade, 0, 5, stats.Hp, stats.Hurt, stats.Defense);
    }

    /// <summary>
    /// Splits the script into the given number of messages, replays them, and requires each
    /// fighter's summed health to equal what the script holds. CheckDeaths has to run before that
    /// comparison, since it zeroes the forced deaths.
    /// </summary>
    static Playback Replay(BattleScript script, string mod = "gm", int messages = 1)
    {
        var (head, rounds) = script.ToMessages(mod, messages);
        var playback = Playback.Of(head, rounds);
        playback.CheckDeaths();
        foreach (var f in script.Fighters)
            Assert.Equal(f.Hp, playback.Hp[f.Id]);
        return playback;
    }

    [Fact]
    public void Two_hundred_seeded_battles_keep_the_rules_and_end_with_the_health_the_client_sums()
    {
        // A fixed seed draws the same teams on each run, so a failing battle can be repeated.
        var random = new Random(7);
        var outcomes = new HashSet<bool>();
        for (var seed = 0; seed < 200; seed++)
        {
            // Sorting by random keys shuffles the kinds. Next leaves out its upper bound, so teams
            // have 1 to 5 heroes and grades run from 1 to 60.
            var kinds = kKinds.OrderBy(_ => random.Next()).ToList();
            var left = kinds.Take(random.Next(1, 6)).Select(k => Spec(k, random.Next(1, 61))).ToList();
            // The left team takes at most the first five shuffled kinds, so skipping five keeps a
            // kind from standing on both sides.
            var right = kinds.Skip(5).Take(random.Next(1, 6)).Select(k => Spec(k, random.Next(1, 61))).ToList();
            var script = new BattleSimulator(kFight).Run(left, right, seed);
            var playback = Replay(script);
            outcomes.Add(script.LeftWins);
            // Heals never travel by projectile, whose hit would land after blows scripted later.
            foreach (var (_, a) in playback.Actions.Where(x => x.Action.action_type == 2 && x.Action.add_skill_hp > 0))
                Assert.False(kFight.Flies(a.skill_id, a.skill_op), $"{a.skill_id} heals by a projectile");
        }
        // Both results must turn up among the 200 battles; otherwise the win rule would have been
        // tested in one direction only.
        Assert.Equal([false, true], outcomes.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_stronger_team_wins(int size)
    {
        // Each seed is fought twice with the sides swapped, so an advantage of one side cannot
        // pass for strength. The kinds do not overlap: at size 5 the strong team takes positions 0
        // to 4 and the weak one 8 to 12.
        for (var seed = 0; seed < 30; seed++)
        {
            var strong = kKinds.Take(size).Select(k => Spec(k, 60)).ToList();
            var weak = kKinds.Skip(8).Take(size).Select(k => Spec(k, 10)).ToList();
            Assert.True(new BattleSimulator(kFight).Run(strong, weak, seed).LeftWins);
            Assert.False(new BattleSimulator(kFight).Run(weak, strong, seed).LeftWins);
        }
    }

    /// <summary>
    /// Compares serialized bytes, which covers each field that goes over the wire without the
    /// message types needing an equality of their own.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_battle()
    {
        var left = kKinds.Take(4).Select(k => Spec(k, 30)).ToList();
        var right = kKinds.Skip(10).Take(4).Select(k => Spec(k, 30)).ToList();
        var once = new BattleSimulator(kFight).Run(left, right, 11).ToMessages("gm");
        var again = new BattleSimulator(kFight).Run(left, right, 11).ToMessages("gm");
        Assert.Equal(Bytes(once.Head), Bytes(again.Head));
        Assert.Equal(once.Rounds.Select(Bytes), again.Rounds.Select(Bytes));
    }

    static byte[] Bytes(object message)
    {
        using var stream = new MemoryStream();
        ProtoBuf.Serializer.Serialize(stream, message);
        return stream.ToArray();
    }

    static StatusTables WithStates() => new(kTables);

    /// <summary>The shipped tables with a small state table, so that the showcase picks states of every look.</summary>
    sealed class StatusTables(IContentTables inner) : IContentTables
    {
        /// <summary>
        /// The rows are chosen for the checks in the showcase test: shield_small and shield_big
        /// share ShowType 5 with priorities 2 and 8, burn and scorch share icon_fire, and mark has
        /// no BuffPath. Changing a row can take away the case that a check looks for.
        /// </summary>
        readonly ContentTable _status = TestTables.Table(
            "Status",
            "id\teffectID\tShowType\tShowPriority\tBuffType\tBuffPath\tBuffIcon",
            "atk_up\t3005\t1\t1\t1\tup\ticon_up",
            "def_down\t3002\t2\t1\t2\tdown\ticon_down",
            "mark\t3003\t3\t1\t0\t\ticon_mark",
            "bleed\t3002\t4\t1\t2\tdown\ticon_bleed",
            "shield_small\t3001\t5\t2\t1\tup\ticon_shield",
            "shield_big\t3001\t5\t8\t1\tup\ticon_shield2",
            "burn\t3004\t6\t1\t2\tdown\ticon_fire",
            "scorch\t3004\t7\t1\t2\tdown\ticon_fire",
            "wudi_guard\t3001\t8\t1\t1\tup\ticon_wudi"
        );

        /// <summary>
        /// Replaces just the Status table, whatever the case of the name; other names go to the
        /// inner tables.
        /// </summary>
        public ContentTable? Find(string name) =>
            string.Equals(name, "Status", StringComparison.OrdinalIgnoreCase) ? _status : inner.Find(name);
    }

    /// <summary>
    /// Builds the showcase once for a win and once for a loss, replays it under the usual script
    /// rules, then searches its actions for each case it has to display. Most checks ask only that
    /// a case occurs, so the showcase may be rearranged as long as the stated ticks and orders
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_showcase_shows_every_kind_of_action_on_both_sides_and_ends_as_told(bool win)
    {
        var tables = new FightTables(WithStates());
        var script = new Showcase(tables).Build(win);
        var (head, rounds) = script.ToMessages("gm", 3);
        Assert.Equal(3, rounds.Count);
        Assert.Equal(win, head.win);
        var playback = Replay(script, "gm", 3);
        var actions = playback.Actions;
        // The last tick that has an action; the distances from the end below are measured from it,
        // and empty ticks after it do not count.
        var last = actions.Max(a => a.Tick);
        bool IsLeft(int id) => id % 2 == 1;
        // Actions name fighters by battle id, while SkillPause asks for the hero's id, so this map
        // leads from one to the other.
        var hid = head.fighters.ToDictionary(f => f.id, f => f.hid);

        // Walks both ways on both sides.
        var moves = actions
            .Where(a => a.Action.action_type == 1)
            .Select(a => (IsLeft(a.Action.attack), Math.Sign(a.Action.move)))
            .ToHashSet();
        // The set holds pairs of side and direction: two sides times forward and back make four.
        Assert.Equal(4, moves.Count);
        var skills = actions.Where(a => a.Action.action_type == 2).Select(a => a.Action).ToList();
        Assert.Equal(
            [2, 13, 16, 17, 18],
            skills.Select(s => tables.ActionType(s.skill_id)).Where(t => t != 0).Distinct().Order()
        );
        Assert.Contains(skills, s => tables.Skill(s.skill_id) is null);
        Assert.Equal([1, 2], skills.Select(s => s.skill_op).Distinct().Order());
        // The baoji flag has to appear on a damaging blow and on a heal, which are told apart by
        // the sign of add_skill_hp.
        Assert.Contains(skills, s => s.baoji == 1 && s.add_skill_hp < 0);
        Assert.Contains(skills, s => s.baoji == 1 && s.add_skill_hp > 0);
        Assert.Contains(skills, s => s.miss == 0);
        Assert.Contains(skills, s => s.to_load_bullets == 1 && s.load_bullets_rounds == 2);
        var adds = actions.Where(a => a.Action.action_type == 5).Select(a => Math.Sign(a.Action.add_hp)).ToHashSet();
        Assert.Equal([-1, 1], adds.Order());
        Assert.Contains(actions, a => a.Action.action_type == 6 && a.Action.is_show_mp && a.Action.mp == 100);
        Assert.Contains(actions, a => a.Action.action_type == 6 && !a.Action.is_show_mp);

        // Every effect shows from both sides.
        IEnumerable<int> Effects(bool left) =>
            skills.Where(s => IsLeft(s.attack) == left).SelectMany(s => tables.EffectIds(s.skill_id, s.skill_op));
        foreach (var id in new[] { 2001, 2002, 2003, 2006, 2011, 2012, 2013, 2014, 2021, 2031, 2041, 2042, 2051 })
        {
            Assert.Contains(id, Effects(true));
            Assert.Contains(id, Effects(false));
        }

        // Two specials stop the clock in one tick, with a projectile fired the tick before; a death within reach.
        bool Highlight(fight.action s) =>
            IsLeft(s.attack) && tables.SkillPause(hid[s.attack]) && tables.ActionType(s.skill_id) is not (0 or 2);
        // One special that hits several targets yields several actions in its tick, so they are
        // grouped by tick first and the performers counted afterwards.
        var highlightTicks = actions
            .Where(a => a.Action.action_type == 2 && Highlight(a.Action))
            .GroupBy(a => a.Tick)
            .ToList();
        // Single demands that exactly one tick has two different performers; a second such tick
        // would fail the test as surely as none.
        var twin = highlightTicks.Single(g => g.Select(a => a.Action.attack).Distinct().Count() == 2);
        Assert.Contains(
            actions,
            a =>
                a.Tick == twin.Key - 1
                && a.Action.action_type == 2
                && tables.Flies(a.Action.skill_id, a.Action.skill_op)
        );
        // The special of one of the two performers must show three outcomes among its targets: a
        // blow with baoji, a plain blow that lands, and a miss.
        var targets = twin.Where(a => a.Action.attack == twin.First().Action.attack).Select(a => a.Action).ToList();
        Assert.Contains(targets, t => t.baoji == 1);
        Assert.Contains(targets, t => t.baoji == 0 && t.miss == 1);
        Assert.Contains(targets, t => t.miss == 0);
        Assert.Contains(
            skills,
            s => IsLeft(s.attack) && !tables.SkillPause(hid[s.attack]) && tables.ActionType(s.skill_id) != 2
        );
        Assert.Contains(skills, s => !IsLeft(s.attack) && tables.ActionType(s.skill_id) is not (0 or 2));
        // The death must come 1 to 5 ticks after a highlight, and the one who dies must also use a
        // skill in that very tick. Apply permits this because it forbids only actions in later
        // ticks.
        Assert.Contains(
            playback.DieTick,
            d =>
                highlightTicks.Any(h => d.Value > h.Key && d.Value <= h.Key + 5)
                && actions.Any(a => a.Tick == d.Value && a.Action.attack == d.Key && a.Action.action_type == 2)
        );
        // A forced death with health left, and a death on each side long before the end.
        var forced = playback
            .DieTick.Where(d => !actions.Any(a => a.Tick == d.Value && a.Action.target == d.Key))
            .ToList();
        // A death counts as forced when no action of its tick names the fighter as target; this
        // one has to come at least five ticks before the last.
        Assert.Contains(forced, d => last - d.Value >= 5);
        Assert.Contains(playback.DieTick, d => IsLeft(d.Key) && last - d.Value >= 8);
        Assert.Contains(playback.DieTick, d => !IsLeft(d.Key) && last - d.Value >= 8);
        Assert.Contains(rounds.SelectMany(r => r.rounds), r => r.action_list.Count == 0);

        // States: a buff and a debuff on each side, one without a floating item, one stacked twice and removed twice,
        // two of one look removed higher first, two with one icon, an invincibility that comes and goes.
        var added = actions
            .Where(a => a.Action.action_type == 3 && a.Action.add_s != "die")
            .Select(a => a.Action)
            .ToList();
        // Keeps the script's order, which the comparison of the two shields below depends on.
        var removed = actions.Where(a => a.Action.action_type == 4).Select(a => a.Action.del_s).ToList();
        foreach (var side in new[] { true, false })
        {
            Assert.Contains(added, a => IsLeft(a.attack) == side && a.add_s == "atk_up");
            Assert.Contains(added, a => IsLeft(a.attack) == side && a.add_s == "def_down");
        }
        Assert.Contains(added, a => a.add_s == "mark");
        Assert.Equal(2, added.Count(a => a.add_s == "bleed"));
        Assert.Equal(2, removed.Count(d => d == "bleed"));
        // The shield of priority 8 goes first, while the one of priority 2 with the same look is
        // still there to take its place.
        Assert.True(removed.IndexOf("shield_big") < removed.IndexOf("shield_small"));
        Assert.Contains("burn", removed);
        Assert.Contains("scorch", removed);
        Assert.Contains("wudi_guard", removed);
    }
}

/// <summary>
/// Drives the fight feature through a connected client. The test framework creates a new instance
/// for each test, so each has its own server, and Dispose shuts it down.
/// </summary>
public sealed class FightFeatureTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter() =>
        await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);

    /// <summary>
    /// Reads past other messages to the head, then takes exactly as many rounds messages as it
    /// announces. This leaves the client at whatever follows the script, such as the command's
    /// result.
    /// </summary>
    static async Task<(fight.res_play_fight Head, List<fight.res_play_fight_rounds> Rounds)> ReadScript(
        WireClient client
    )
    {
        var head = (await client.ReadUntil<fight.res_play_fight>()).OfType<fight.res_play_fight>().Single();
        var rounds = new List<fight.res_play_fight_rounds>();
        for (var i = 0; i < head.round_proto_cnt; i++)
            rounds.Add(await client.Read<fight.res_play_fight_rounds>());
        return (head, rounds);
    }

    [Fact]
    public async Task The_game_master_plays_the_showcase_on_foot_and_mounted_and_a_simulation()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        // The server sends the attack team once on entry, without being asked.
        Assert.Single(sequence.OfType<fight.res_get_atk_team>());

        await client.Send(new wizcmds.run_cmd { cmd = "fight show" });
        var (head, rounds) = await ReadScript(client);
        Assert.Equal(("gm", true, 3), (head.mod_name, head.win, rounds.Count));
        // The result follows the whole script. It must be read here, or the next direct read would
        // find it in place of its own message.
        Assert.True((await client.Read<wizcmds.cmd_result>()).ok);

        await client.Send(new wizcmds.run_cmd { cmd = "fight show loss horse" });
        (head, rounds) = await ReadScript(client);
        // The mounted showcase goes out under the mode name "roundfight" instead of "gm", and
        // "loss" turns the result round.
        Assert.Equal(("roundfight", false), (head.mod_name, head.win));
        Assert.True((await client.Read<wizcmds.cmd_result>()).ok);

        await client.Send(new wizcmds.run_cmd { cmd = "fight sim 1" });
        (head, rounds) = await ReadScript(client);
        Playback.Of(head, rounds).CheckDeaths();
        Assert.True(head.win, "the veteran's team beats level-one heroes");
        Assert.True((await client.Read<wizcmds.cmd_result>()).ok);

        // The statistics of the last battle are kept for a player who did not watch it.
        await client.Send(new fight.req_last_skip_damage());
        var last = await client.Read<fight.res_last_skip_damage>();
        // Compared in order, so the kept statistics must list the fighters just as the head of the
        // simulated battle did.
        Assert.Equal(head.fighters.Select(f => f.hid), last.fighters.Select(f => f.hid));
        Assert.Equal(head.damage_results.Select(d => d.damage), last.damage_results.Select(d => d.damage));
    }

    [Fact]
    public async Task The_attack_team_is_kept_and_fights_in_its_order_and_bad_requests_are_refused()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = sequence.OfType<hero.res_list>().Single().list;
        var team = roster.Take(3).Select(h => h.id).ToList();

        // One id that is not in the roster makes the server refuse the whole team.
        await client.Send(new fight.req_set_atk_team { hids = [team[2], team[0], 999_999] });
        Assert.Equal("fight_bad_team", (await client.Read<msg.sys_tips>()).msgid);
        // Deliberately not in roster order, so that a server which sorted the team would be
        // caught.
        await client.Send(new fight.req_set_atk_team { hids = [team[2], team[0], team[1]] });
        await client.Read<fight.res_set_atk_team>();
        await client.Send(new fight.req_get_atk_team());
        Assert.Equal([team[2], team[0], team[1]], (await client.Read<fight.res_get_atk_team>()).hids);

        await client.Send(new fight.req_fight { mod_name = "gm" });
        var (head, _rounds) = await ReadScript(client);
        var cfg = roster.ToDictionary(h => h.id, h => h.conf_id);
        // The slot decides the battle id: the third roster hero was named first and fights as 1,
        // the first as 3, the second as 5. Requests use the ids of owned heroes, but the head
        // gives config ids in hid, hence the lookup through cfg.
        Assert.Equal(
            [(1, cfg[team[2]]), (3, cfg[team[0]]), (5, cfg[team[1]])],
            head.fighters.Where(f => f.side == 1).Select(f => (f.id, f.hid))
        );

        await client.Send(new fight.req_fight { mod_name = "nosuchmode", id = 1001 });
        Assert.Equal("fight_no_mode", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new fight.req_update_speed { speed = 3 });
        Assert.Equal("fight_bad_speed", (await client.Read<msg.sys_tips>()).msgid);
        // An accepted speed is not answered here, so the team request after it serves as a marker:
        // once its reply arrives, the speed sent earlier has been handled and the database can be
        // read.
        await client.Send(new fight.req_update_speed { speed = 2 });
        await client.Send(new fight.req_get_atk_team());
        await client.Read<fight.res_get_atk_team>();
        Assert.Equal(
            2,
            _server.Host.World.Run(tx => FightFeature.Speed(tx.Db, sequence.OfType<user.brief_info>().Single().uid))
        );
    }
}
