/*
 * Runs battles made by the local server's simulator through the client's FightManager and checks
 * how they end. Each battle takes the same path: draw two line-ups, simulate them, turn the result
 * into messages, put head and rounds into FightData, pause the message pump, then start a new
 * manager on the scene and advance frames until it is finished. The plain battles are compared
 * with the health that Sums works out on its own; the spoiled ones need only end, resume the pump
 * and log no exception. The tables are static and shared, and one FighterWorld serves a whole run
 * of battles.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Tables;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>
/// The local server's seeded battles played whole by the client's battle controller at both speeds: walk-in, ticks,
/// highlights with pulled deaths and the end. Every battle ends, lets the held messages in, and leaves each fighter
/// with the health the script sums to.
/// </summary>
[Collection("UI")]
public sealed class SeededBattleTests
{
    /// <summary>
    /// Static fields are set from top to bottom, and these build on one another: the folder, the
    /// tables read from it, then the fight and hero tables. kTables and kKinds further down use
    /// them too, so moving a field above what it needs would hand it null.
    /// </summary>
    static readonly string kContent = ContentFolder();
    static readonly IContentTables kShipped = new TsvContentTables(kContent);
    static readonly FightTables kFight = new(kShipped);
    static readonly LocalServer.Hero.HeroTables kHeroes = new(kShipped);

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file, so the
    /// build output may lie at any depth below the repository.
    /// </summary>
    static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no repository above the test folder");
    }

    /// <summary>
    /// A shipped table cut to the named columns; <paramref name="value"/> may replace a cell (the world builds every
    /// hero from one model, and its effects are not those of the shipped skills).
    /// </summary>
    static (string, string[]) Shipped(
        string folder,
        string name,
        string[] columns,
        Func<string, string, string>? value = null
    )
    {
        var lines = File.ReadAllLines(Path.Combine(kContent, folder, "tables", name + ".tsv"))
            .Where(l => l.Length > 0)
            .ToArray();
        var header = lines[0].Split('\t');
        // Cells follow the order of the columns asked for, not that of the file. A name missing
        // from the header gives -1, which the assert turns into a failure here instead of an index
        // error later.
        var at = columns.Select(c => Array.IndexOf(header, c)).ToArray();
        Assert.DoesNotContain(-1, at);
        string Cut(string line, bool types)
        {
            var cells = line.Split('\t');
            return string.Join(
                '\t',
                at.Select(
                    (i, n) =>
                    {
                        // A row may end before its last columns; the missing cells count as empty.
                        var cell = i < cells.Length ? cells[i] : "";
                        // A type cell keeps what stands before an arrow, so "a->b" becomes "a",
                        // and it returns before a replacement value could overwrite it.
                        if (types)
                            return cell.Split("->")[0];
                        return value?.Invoke(columns[n], cell) ?? cell;
                    }
                )
            );
        }
        return (name, [string.Join('\t', columns), Cut(lines[1], true), .. lines.Skip(2).Select(l => Cut(l, false))]);
    }

    static readonly (string, string[])[] kTables =
    [
        Shipped(
            "hero",
            "Hero",
            ["id", "camp", "standType", "modelId1", "skillPause"],
            (column, cell) => column == "modelId1" ? FighterWorld.kHero.ToString(CultureInfo.InvariantCulture) : cell
        ),
        Shipped(
            "skill_fx",
            "active_skill",
            ["id", "actionType", "effect1Id", "effect2Id"],
            (column, cell) => column.StartsWith("effect", StringComparison.Ordinal) ? "" : cell
        ),
    ];

    /// <summary>
    /// The ids of the hero table's data rows. The line-ups take from the first five of a shuffled
    /// copy and from those after them, so a table of five or fewer would leave the right side
    /// empty.
    /// </summary>
    static readonly int[] kKinds =
    [
        .. LocalServer
            .Hero.HeroTables.DataRows(kHeroes.Hero)
            .Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture)),
    ];

    /// <summary>
    /// The same arguments go to the attribute lookup and to the spec, so the literals 0 and 5 must
    /// change in both places; otherwise the stats would belong to a different fighter than the spec
    /// describes.
    /// </summary>
    static FighterSpec Spec(int cfgId, int grade)
    {
        var stats = kHeroes.Attributes(cfgId, grade, 0, 5);
        return new FighterSpec(cfgId, grade, 0, 5, stats.Hp, stats.Hurt, stats.Defense);
    }

    /// <summary>The health the script leaves: changes summed and capped at the maximum, nothing after a fall.</summary>
    static Dictionary<int, long> Sums(fight.res_play_fight head, List<fight.res_play_fight_rounds> rounds)
    {
        var hp = head.fighters.ToDictionary(f => f.id, f => f.hp);
        var max = head.fighters.ToDictionary(f => f.id, f => f.max_hp);
        var dead = new HashSet<int>();
        // With 90 of 100 health, +30 gives 100 and not 120. From there -150 gives -50, which is
        // stored as 0 and marks the fighter dead, so a later +40 is ignored.
        void Change(int id, long change)
        {
            if (dead.Contains(id) || change == 0)
                return;
            hp[id] = Math.Min(hp[id] + change, max[id]);
            if (hp[id] < 1)
            {
                hp[id] = 0;
                dead.Add(id);
            }
        }
        // A skill changes the health of its target, but addHp changes that of the fighter named in
        // attack. Other kinds of action leave the sums alone.
        foreach (var action in rounds.SelectMany(m => m.rounds).SelectMany(r => r.action_list))
            switch ((ActionType)action.action_type)
            {
                case ActionType.skill:
                    Change(action.target, action.add_skill_hp);
                    break;
                case ActionType.addHp:
                    Change(action.attack, action.add_hp);
                    break;
            }
        return hp;
    }

    /// <summary>Hands the frame's fixed steps to the battle scene, as the application's root does once it is loaded.</summary>
    sealed class SceneSteps : Component
    {
        public FightScene? Scene;

        protected override void OnFixedUpdate() => Scene?.OnFixedUpdate();
    }

    /// <summary>Plays one script from the held pump to the end; the fighters of the finished battle.</summary>
    static void Play(
        FighterWorld w,
        fight.res_play_fight head,
        List<fight.res_play_fight_rounds> rounds,
        float speed,
        string label
    )
    {
        // The client plays on the script's own records, so the sums are taken first.
        var sums = Sums(head, rounds);
        var data = AppContext.instance.dataMgr.GetData<FightData>();
        data.ResPlayFight(head);
        foreach (var message in rounds)
            data._rounds.AddRange(message.rounds);
        var net = NetManager.self!.netCenter;
        // Nothing in this method resumes the pump, so the Running status checked below has to come
        // from the playback.
        net.Pause();
        FightManager.SetRate(speed);
        var manager = new FightManager();
        w.Scene.fightMgr = manager;
        manager.Init(false);
        // The longest battle is 90 s of battle time; the walk-in and the end add a few seconds.
        w.W.RunUntil(() => manager.finished, 60 * 120);
        Assert.True(manager.finished, $"{label}: the battle ends");
        Assert.Equal(NetCenter.NetStatus.Running, net.status);
        var fighters = manager.fighters!;
        // A fighter the manager cannot find compares as null, which equals no number, so a missing
        // one fails as well.
        foreach (var (id, expected) in sums)
            Assert.True(
                fighters.Find(id)?.data.hp == expected,
                $"{label}: fighter {id} ends with {fighters.Find(id)?.data.hp}, the script sums to {expected}"
            );
        manager.OnLeave();
    }

    /// <summary>
    /// One field of a few records set to an odd value, as a spoiled recording that still decodes gives it: fighters
    /// and targets that are not in the battle, unknown actions and skills, health past its ends, rounds out of order.
    /// </summary>
    static string Spoil(fight.res_play_fight head, List<fight.res_play_fight_rounds> rounds, Random rng)
    {
        var done = new List<string>();
        // Draws 0, a negative down to -1000, one of the two largest ints, the smallest int or, in
        // two cases of six, 0 to 199, which may well be a plausible value.
        int Odd() =>
            rng.Next(6) switch
            {
                0 => 0,
                1 => -1 - rng.Next(1000),
                2 => int.MaxValue - rng.Next(2),
                3 => int.MinValue,
                _ => rng.Next(200),
            };
        // Both lists refer to the script's own records, so a change made through them reaches the
        // messages that are played.
        var actions = rounds.SelectMany(m => m.rounds).SelectMany(r => r.action_list).ToList();
        var all = rounds.SelectMany(m => m.rounds).ToList();
        for (int n = 1 + rng.Next(6); n > 0; n--)
        {
            int kind = rng.Next(10);
            done.Add(kind.ToString(CultureInfo.InvariantCulture));
            // A kind whose list is empty fails its guard and falls to the default, which checks
            // for actions itself. With no record to change nothing happens, though the kind is
            // still noted.
            switch (kind)
            {
                case 0 when head.fighters.Count > 0:
                    var f = head.fighters[rng.Next(head.fighters.Count)];
                    switch (rng.Next(5))
                    {
                        case 0:
                            f.hp = Odd();
                            break;
                        case 1:
                            f.max_hp = Odd();
                            break;
                        case 2:
                            f.hid = Odd();
                            break;
                        case 3:
                            f.inner_pos = Odd();
                            break;
                        default:
                            f.side = Odd();
                            break;
                    }
                    break;
                case 1 when head.fighters.Count > 0:
                    // Actions that name the removed fighter stay in the script.
                    head.fighters.RemoveAt(rng.Next(head.fighters.Count));
                    break;
                case 2 when all.Count > 0:
                    all[rng.Next(all.Count)].round = Odd();
                    break;
                case 3 when actions.Count > 0:
                    actions[rng.Next(actions.Count)].action_type = Odd();
                    break;
                case 4 when actions.Count > 0:
                    actions[rng.Next(actions.Count)].attack = Odd();
                    break;
                case 5 when actions.Count > 0:
                    actions[rng.Next(actions.Count)].target = Odd();
                    break;
                case 6 when actions.Count > 0:
                    actions[rng.Next(actions.Count)].skill_id = rng.Next(3) switch
                    {
                        0 => "",
                        1 => "x",
                        _ => Odd().ToString(CultureInfo.InvariantCulture),
                    };
                    break;
                case 7 when actions.Count > 0:
                    var a = actions[rng.Next(actions.Count)];
                    (a.add_skill_hp, a.add_hp, a.hp) = (Odd(), Odd(), Odd());
                    break;
                case 8 when actions.Count > 0:
                    var b = actions[rng.Next(actions.Count)];
                    (b.move, b.skill_op, b.to_load_bullets, b.load_bullets_rounds, b.mp) = (
                        Odd(),
                        Odd(),
                        Odd(),
                        Odd(),
                        Odd()
                    );
                    break;
                default:
                    if (actions.Count > 0)
                    {
                        var c = actions[rng.Next(actions.Count)];
                        (c.add_s, c.del_s) = (Odd().ToString(CultureInfo.InvariantCulture), "1,,x");
                    }
                    break;
            }
        }
        // Goes into the failure messages: "1 7 7" means one fighter removed and the amounts of an
        // action replaced twice.
        return string.Join(' ', done);
    }

    [Fact]
    public void SpoiledScriptsThatStillDecodeEndResumeThePumpAndThrowNothing()
    {
        using var w = new FighterWorld(kTables);
        w.W.GameApp.AddComponent<SceneSteps>().Scene = w.Scene;
        var thrown = new List<string>();
        void OnLog(LogEntry e)
        {
            // An exception that a hook or routine let out is logged with its stack.
            if (e.Level == LogLevel.Error && e.Text.Contains("\n   at ", StringComparison.Ordinal))
                thrown.Add(e.Text);
        }
        Log.Written += OnLog;
        try
        {
            // One generator serves the line-ups, the grades and Spoil, so one draw more or fewer
            // changes the battles after it.
            var random = Dustwell.Tests.Shared.SpoilRun.Chance(7);
            for (int seed = 0, n = Dustwell.Tests.Shared.SpoilRun.Times(30); seed < n; seed++)
            {
                // Random keys shuffle the heroes. Next(1, 6) gives 1 to 5, so the left takes at
                // most the first five and the right starts at the sixth: no hero stands on both
                // sides.
                var kinds = kKinds.OrderBy(_ => random.Next()).ToList();
                var left = kinds.Take(random.Next(1, 6)).Select(k => Spec(k, random.Next(1, 61))).ToList();
                var right = kinds.Skip(5).Take(random.Next(1, 6)).Select(k => Spec(k, random.Next(1, 61))).ToList();
                var (head, rounds) = new BattleSimulator(kFight).Run(left, right, seed).ToMessages("gm");
                var spoiled = Spoil(head, rounds, random);
                var data = AppContext.instance.dataMgr.GetData<FightData>();
                data.ResPlayFight(head);
                foreach (var message in rounds)
                    data._rounds.AddRange(message.rounds);
                var net = NetManager.self!.netCenter;
                net.Pause();
                var manager = new FightManager();
                w.Scene.fightMgr = manager;
                manager.Init(false);
                // Stops at the first logged exception, since such a battle may not finish;
                // otherwise the limit is 60 * 240 = 14400 frames.
                for (int frame = 0; frame < 60 * 240 && !manager.finished && thrown.Count == 0; frame++)
                    w.W.Frame();
                // Passes when something was thrown, so that the next assert reports the exception
                // itself and not a battle that does not end.
                Assert.True(manager.finished || thrown.Count > 0, $"spoiled battle {seed} ({spoiled}) does not end");
                Assert.True(thrown.Count == 0, $"spoiled battle {seed}: {string.Join("\n", thrown)}");
                Assert.Equal(NetCenter.NetStatus.Running, net.status);
                manager.OnLeave();
                // Checked again because leaving can log an exception of its own.
                Assert.True(
                    thrown.Count == 0,
                    $"spoiled battle {seed} ({spoiled}), leaving: {string.Join("\n", thrown)}"
                );
                w.W.Errors.Clear();
            }
        }
        finally
        {
            // Log.Written outlives the test, so a handler left on it would go on collecting from
            // later ones. The world is disposed after this block, by its using declaration, with
            // its errors already cleared.
            Log.Written -= OnLog;
            // The refusals a spoiled script is logged with; an escaped exception has failed the test above.
            w.W.Errors.Clear();
        }
    }

    /// <summary>
    /// Each speed has a fixed random seed, 3 or 5, so its line-ups repeat from run to run. The
    /// hundred battles share one world, so state that a battle leaves behind meets the next.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void OneHundredSeededBattlesAtEachSpeedEndResumeThePumpAndLeaveTheScriptsHealth(float speed)
    {
        using var w = new FighterWorld(kTables);
        w.W.GameApp.AddComponent<SceneSteps>().Scene = w.Scene;
        var random = new Random(speed == 1 ? 3 : 5);
        for (var seed = 0; seed < 100; seed++)
        {
            var kinds = kKinds.OrderBy(_ => random.Next()).ToList();
            var left = kinds.Take(random.Next(1, 6)).Select(k => Spec(k, random.Next(1, 61))).ToList();
            var right = kinds.Skip(5).Take(random.Next(1, 6)).Select(k => Spec(k, random.Next(1, 61))).ToList();
            var (head, rounds) = new BattleSimulator(kFight).Run(left, right, seed).ToMessages("gm");
            Play(w, head, rounds, speed, $"battle {seed} at x{speed}");
        }
    }
}
