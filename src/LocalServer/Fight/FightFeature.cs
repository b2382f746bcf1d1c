using System.Globalization;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Fight;

/// <summary>
/// The battles of other features: a mode names the enemies of a target and hears the outcome; the script goes to the
/// player before anything the mode sends afterwards (rewards, progress), as the client plays it first.
/// </summary>
public interface IBattles
{
    /// <summary>
    /// Lets <c>fight::req_fight</c> with this module name start a battle: <paramref name="enemies"/> gives the
    /// enemy team of a target id (none refuses the request), <paramref name="after"/> hears whether the player won.
    /// </summary>
    void AddMode(
        string modName,
        Func<RequestContext, int, IReadOnlyList<FighterSpec>?> enemies,
        Action<RequestContext, int, bool>? after = null
    );

    /// <summary>Simulates the player's heroes (instance ids, in formation order) against the enemies and sends the script.</summary>
    bool Play(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<int> heroIds,
        IReadOnlyList<FighterSpec> enemies
    );

    /// <summary>
    /// Simulates the player's heroes, each starting with its share of health (1 for full), against the enemies; the
    /// script goes to the player only when <paramref name="send"/> is set. Tells who won and the share of health each
    /// hero keeps, in the order given.
    /// </summary>
    BattleOutcome Fight(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<(int HeroId, double Health)> heroes,
        IReadOnlyList<FighterSpec> enemies,
        bool send
    );

    /// <summary>The fighter an enemy of a kind, level and star makes, from the hero formula.</summary>
    FighterSpec Enemy(WorldTransaction tx, int cfgId, int grade, int star);

    /// <summary>The fighter a role's own hero makes, gear and natures included.</summary>
    FighterSpec Own(WorldTransaction tx, int uid, int heroId);

    /// <summary>Simulates two sides without sending anything: the left side's win and the battle's frames.</summary>
    RecordedBattle Simulate(
        WorldTransaction tx,
        string modName,
        IReadOnlyList<FighterSpec> left,
        IReadOnlyList<FighterSpec> right
    );

    /// <summary>
    /// Sends a simulated battle's script to the player when <paramref name="watch"/>, and keeps its totals either way
    /// for the statistics of a battle not watched.
    /// </summary>
    void SendRecorded(WorldTransaction tx, int uid, byte[] frames, bool watch);

    /// <summary>
    /// Simulates the player's fielded team against the enemies and keeps its totals for the statistics; the script
    /// goes to the player only when <paramref name="watched"/>. Returns the outcome and the script's frames as the
    /// game server sends them, which a recording keeps.
    /// </summary>
    (bool Win, byte[] Frames) Fight(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<FighterSpec> enemies,
        bool watched
    );

    /// <summary>The outcome and frames of a battle between two given teams, sent to nobody.</summary>
    (bool Win, byte[] Frames) Simulate(
        WorldTransaction tx,
        string modName,
        IReadOnlyList<FighterSpec> left,
        IReadOnlyList<FighterSpec> right,
        int seed
    );

    /// <summary>
    /// One fighter against one, each entering with the health its spec gives: who won and what both have left of
    /// health and rage. The script is sent when the duel is to be watched.
    /// </summary>
    DuelOutcome Duel(WorldTransaction tx, int uid, string modName, FighterSpec left, FighterSpec right, bool watched);

    /// <summary>
    /// As <see cref="Fight"/>, for a battle whose worth is the damage done: the damage the fielded team dealt.
    /// </summary>
    long FightFielded(WorldTransaction tx, int uid, string modName, IReadOnlyList<FighterSpec> enemies, bool send);
}

/// <summary>A simulated battle's end: whether the player won and the share of health each of the heroes keeps.</summary>
public sealed record BattleOutcome(bool Win, IReadOnlyList<double> Health);

/// <summary>The end of a duel: the winner, and the health and rage each side has left.</summary>
public readonly record struct DuelOutcome(bool LeftWins, int LeftHp, int LeftMp, int RightHp, int RightMp);

/// <summary>A battle simulated for later: whether the left side won, and its start and rounds messages as frames.</summary>
public sealed record RecordedBattle(bool LeftWins, byte[] Frames);

/// <summary>
/// The server side of battles: every battle is simulated here from the heroes' attributes and sent as a script, the
/// game master's "fight" command plays the fixed showcase or a simulation, the attack team and the battle speed are
/// kept, and the last battle's totals answer the statistics request.
/// </summary>
sealed class FightFeature : IServerFeature, IBattles
{
    public const string kGm = "gm";
    public const string kRoundFight = "roundfight";

    /// <summary>Messages the showcase's ticks are spread over, so that the client waits for the last of several.</summary>
    const int kShowcaseMessages = 3;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_atk_team (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            slot INTEGER NOT NULL,
            hid INTEGER NOT NULL,
            PRIMARY KEY (uid, slot)
        );
        CREATE TABLE IF NOT EXISTS role_fight (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            speed INTEGER NOT NULL DEFAULT 1,
            last_fight BLOB
        );
        """;

    readonly Dictionary<string, Mode> _modes = new(StringComparer.Ordinal);

    sealed record Mode(
        Func<RequestContext, int, IReadOnlyList<FighterSpec>?> Enemies,
        Action<RequestContext, int, bool>? After
    );

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Provide<IBattles>(this);
        registry.OnLogin(LoginStep.FeatureData, SendTeam);
        registry.Handle<fight.req_get_atk_team>((ctx, _) => SendTeam(ctx));
        registry.Handle<fight.req_set_atk_team>(SetTeam);
        registry.Handle<fight.req_fight>(ReqFight);
        registry.Handle<fight.req_last_skip_damage>(LastSkipDamage);
        registry.Handle<fight.req_update_speed>(UpdateSpeed);
        registry.Commands.Add(
            "fight",
            "fight show [win|loss] [horse] | fight sim [<enemy level>]",
            "plays the showcase battle (on foot as \"gm\", mounted as \"roundfight\"), or simulates the attack team against an enemy team",
            RunCommand
        );
    }

    public void AddMode(
        string modName,
        Func<RequestContext, int, IReadOnlyList<FighterSpec>?> enemies,
        Action<RequestContext, int, bool>? after = null
    ) => _modes[modName] = new Mode(enemies, after);

    // ---- attack team ----

    static List<int> StoredTeam(Db db, int uid) =>
        db.Query("SELECT hid FROM role_atk_team WHERE uid = $uid ORDER BY slot", r => r.GetInt32(0), ("$uid", uid));

    /// <summary>The saved team without the heroes that have left since.</summary>
    static List<int> Team(Db db, int uid)
    {
        var owned = HeroStore.Heroes(db, uid).Select(h => h.Id).ToHashSet();
        return [.. StoredTeam(db, uid).Where(owned.Contains)];
    }

    static void SendTeam(RequestContext ctx)
    {
        var reply = new fight.res_get_atk_team();
        reply.hids.AddRange(Team(ctx.Db, ctx.Uid));
        ctx.Reply(reply);
    }

    static void SetTeam(RequestContext ctx, fight.req_set_atk_team m)
    {
        var owned = HeroStore.Heroes(ctx.Db, ctx.Uid).Select(h => h.Id).ToHashSet();
        if (m.hids.Count is < 1 or > 5 || m.hids.Distinct().Count() != m.hids.Count || !m.hids.All(owned.Contains))
            throw new Refusal("fight_bad_team", "A team is one to five of your own heroes, each once.");
        ctx.Db.Execute("DELETE FROM role_atk_team WHERE uid = $uid", ("$uid", ctx.Uid));
        for (var slot = 0; slot < m.hids.Count; slot++)
            ctx.Db.Execute(
                "INSERT INTO role_atk_team (uid, slot, hid) VALUES ($uid, $slot, $hid)",
                ("$uid", ctx.Uid),
                ("$slot", slot),
                ("$hid", m.hids[slot])
            );
        ctx.Reply(new fight.res_set_atk_team());
    }

    /// <summary>The team a battle fields: the saved one, else the five strongest heroes of the roster.</summary>
    static List<StoredHero> Fielded(Db db, int uid)
    {
        var roster = HeroStore.Heroes(db, uid);
        var byId = roster.ToDictionary(h => h.Id);
        var team = Team(db, uid).Select(id => byId[id]).ToList();
        if (team.Count > 0)
            return team;
        return [.. roster.OrderByDescending(h => h.Grade).ThenByDescending(h => h.Star).ThenBy(h => h.Id).Take(5)];
    }

    // ---- battles ----

    void ReqFight(RequestContext ctx, fight.req_fight m)
    {
        if (m.mod_name == kGm)
        {
            SimulateAgainstDefault(ctx, ctx.Uid, null);
            return;
        }
        if (!_modes.TryGetValue(m.mod_name, out var mode))
            throw new Refusal("fight_no_mode", "There is no such battle here yet.");
        var enemies =
            mode.Enemies(ctx, m.id) ?? throw new Refusal("fight_no_enemy", "Nobody waits to be fought there.");
        var team = Fielded(ctx.Db, ctx.Uid).Select(h => h.Id).ToList();
        var win = Play(ctx, ctx.Uid, m.mod_name, team, enemies);
        mode.After?.Invoke(ctx, m.id, win);
    }

    public FighterSpec Enemy(WorldTransaction tx, int cfgId, int grade, int star)
    {
        var stats = new HeroTables(tx.Tables).Attributes(cfgId, grade, 0, star);
        return new FighterSpec(cfgId, grade, 0, star, stats.Hp, stats.Hurt, stats.Defense);
    }

    public FighterSpec Own(WorldTransaction tx, int uid, int heroId)
    {
        var hero = HeroStore.Find(tx.Db, uid, heroId) ?? throw new Refusal("fight_bad_team", "That hero is not yours.");
        var stats = HeroFeature.Stats(tx, new HeroTables(tx.Tables), uid, hero);
        return new FighterSpec(hero.ConfId, hero.Grade, hero.Stage, hero.Star, stats.Hp, stats.Hurt, stats.Defense);
    }

    public RecordedBattle Simulate(
        WorldTransaction tx,
        string modName,
        IReadOnlyList<FighterSpec> left,
        IReadOnlyList<FighterSpec> right
    )
    {
        if (left.Count == 0 || right.Count == 0)
            throw new Refusal("fight_no_team", "Send at least one hero into battle.");
        var script = new BattleSimulator(new FightTables(tx.Tables)).Run(left, right, tx.Random.Next(0, int.MaxValue));
        var (head, rounds) = script.ToMessages(modName, 1);
        using var frames = new MemoryStream();
        frames.Write(ProtocolProxy.EncodeFrame(head));
        foreach (var message in rounds)
            frames.Write(ProtocolProxy.EncodeFrame(message));
        return new RecordedBattle(script.LeftWins, frames.ToArray());
    }

    public void SendRecorded(WorldTransaction tx, int uid, byte[] frames, bool watch)
    {
        fight.res_play_fight? head = null;
        var reader = new PacketFactory();
        reader.Insert(frames);
        while (reader.Pop() is { } payload)
        {
            var message = ProtocolProxy.Decode(payload).Message;
            if (message is fight.res_play_fight start)
                head = start;
            if (watch && message is fight.res_play_fight or fight.res_play_fight_rounds)
                tx.Push(uid, message);
        }
        if (head is not null)
            KeepTotals(tx, uid, head);
    }

    public bool Play(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<int> heroIds,
        IReadOnlyList<FighterSpec> enemies
    ) => Fight(tx, uid, modName, [.. heroIds.Select(id => (id, 1.0))], enemies, send: true).Win;

    public BattleOutcome Fight(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<(int HeroId, double Health)> heroes,
        IReadOnlyList<FighterSpec> enemies,
        bool send
    )
    {
        var script = Run(tx, uid, heroes, enemies);
        if (send)
            Send(tx, uid, script, modName, 1);
        var kept = script.Side(true).Select((f, i) => f.MaxHp <= 0 ? 0 : heroes[i].Health * f.Hp / f.MaxHp).ToList();
        return new BattleOutcome(script.LeftWins, kept);
    }

    public (bool Win, byte[] Frames) Fight(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<FighterSpec> enemies,
        bool watched
    )
    {
        var script = RunFielded(tx, uid, modName, enemies, watched);
        return (script.LeftWins, Frames(script, modName));
    }

    public long FightFielded(
        WorldTransaction tx,
        int uid,
        string modName,
        IReadOnlyList<FighterSpec> enemies,
        bool send
    )
    {
        return RunFielded(tx, uid, modName, enemies, send).Side(true).Sum(f => f.Damage);
    }

    /// <summary>The fielded heroes against the enemies, sent to the player or only counted in the totals.</summary>
    BattleScript RunFielded(WorldTransaction tx, int uid, string modName, IReadOnlyList<FighterSpec> enemies, bool send)
    {
        var script = Run(tx, uid, [.. Fielded(tx.Db, uid).Select(h => (h.Id, 1.0))], enemies);
        if (send)
            Send(tx, uid, script, modName, 1);
        else
            KeepTotals(tx, uid, script.ToMessages(modName).Head);
        return script;
    }

    public (bool Win, byte[] Frames) Simulate(
        WorldTransaction tx,
        string modName,
        IReadOnlyList<FighterSpec> left,
        IReadOnlyList<FighterSpec> right,
        int seed
    )
    {
        var script = new BattleSimulator(new FightTables(tx.Tables)).Run(left, right, seed);
        return (script.LeftWins, Frames(script, modName));
    }

    static byte[] Frames(BattleScript script, string modName)
    {
        var (head, rounds) = script.ToMessages(modName);
        var frames = new List<byte>(ProtocolProxy.EncodeFrame(head));
        foreach (var round in rounds)
            frames.AddRange(ProtocolProxy.EncodeFrame(round));
        return [.. frames];
    }

    /// <summary>Simulates the player's heroes, each entering with its share of health, against the enemies.</summary>
    BattleScript Run(
        WorldTransaction tx,
        int uid,
        IReadOnlyList<(int HeroId, double Health)> heroes,
        IReadOnlyList<FighterSpec> enemies
    )
    {
        var tables = new HeroTables(tx.Tables);
        var left = new List<FighterSpec>();
        foreach (var (id, health) in heroes)
        {
            var hero = HeroStore.Find(tx.Db, uid, id) ?? throw new Refusal("fight_bad_team", "That hero is not yours.");
            var stats = HeroFeature.Stats(tx, tables, uid, hero);
            int hp = Math.Max(1, (int)Math.Round(stats.Hp * Math.Clamp(health, 0, 1)));
            left.Add(new FighterSpec(hero.ConfId, hero.Grade, hero.Stage, hero.Star, hp, stats.Hurt, stats.Defense));
        }
        if (left.Count == 0)
            throw new Refusal("fight_no_team", "Send at least one hero into battle.");
        return new BattleSimulator(new FightTables(tx.Tables)).Run(left, enemies, tx.Random.Next(0, int.MaxValue));
    }

    public DuelOutcome Duel(
        WorldTransaction tx,
        int uid,
        string modName,
        FighterSpec left,
        FighterSpec right,
        bool watched
    )
    {
        var script = new BattleSimulator(new FightTables(tx.Tables)).Run(
            [left],
            [right],
            tx.Random.Next(0, int.MaxValue)
        );
        if (watched)
            Send(tx, uid, script, modName, 1);
        var l = script.Side(true).First();
        var r = script.Side(false).First();
        return new DuelOutcome(
            script.LeftWins,
            l.Dead ? 0 : (int)Math.Clamp(l.Hp, 1, int.MaxValue),
            l.Mp,
            r.Dead ? 0 : (int)Math.Clamp(r.Hp, 1, int.MaxValue),
            r.Mp
        );
    }

    /// <summary>The game master's battle: the fielded team against as many heroes of other kinds, at a level.</summary>
    string SimulateAgainstDefault(WorldTransaction tx, int uid, int? level)
    {
        var team = Fielded(tx.Db, uid);
        if (team.Count == 0)
            throw new Refusal("fight_no_team", "Send at least one hero into battle.");
        var grade = level ?? (int)Math.Round(team.Average(h => h.Grade));
        var heroes = new HeroTables(tx.Tables);
        var kinds = team.Select(h => h.ConfId).ToHashSet();
        var enemies = HeroTables
            .DataRows(heroes.Hero)
            .Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture))
            .Where(id => !kinds.Contains(id))
            .Take(team.Count)
            .Select(id => Enemy(tx, id, Math.Max(1, grade), HeroTables.Int(heroes.HeroRow(id), "min_star")))
            .ToList();
        var won = Play(tx, uid, kGm, [.. team.Select(h => h.Id)], enemies);
        return won ? "won" : "lost";
    }

    /// <summary>Sends the script and keeps its fighters and totals for the statistics of a battle not watched.</summary>
    static void Send(WorldTransaction tx, int uid, BattleScript script, string modName, int minMessages)
    {
        var (head, rounds) = script.ToMessages(modName, minMessages);
        tx.Push(uid, head);
        foreach (var message in rounds)
            tx.Push(uid, message);
        KeepTotals(tx, uid, head);
    }

    static void KeepTotals(WorldTransaction tx, int uid, fight.res_play_fight head)
    {
        var last = new fight.res_last_skip_damage();
        last.fighters.AddRange(head.fighters);
        last.damage_results.AddRange(head.damage_results);
        using var stream = new MemoryStream();
        ProtoBuf.Serializer.Serialize(stream, last);
        tx.Db.Execute(
            """
            INSERT INTO role_fight (uid, last_fight) VALUES ($uid, $blob)
            ON CONFLICT (uid) DO UPDATE SET last_fight = $blob
            """,
            ("$uid", uid),
            ("$blob", stream.ToArray())
        );
    }

    static void LastSkipDamage(RequestContext ctx, fight.req_last_skip_damage _)
    {
        var blob = ctx.Db.Scalar<byte[]>("SELECT last_fight FROM role_fight WHERE uid = $uid", ("$uid", ctx.Uid));
        ctx.Reply(
            blob is null
                ? new fight.res_last_skip_damage()
                : ProtoBuf.Serializer.Deserialize<fight.res_last_skip_damage>(new MemoryStream(blob))
        );
    }

    /// <summary>The client reports its battle speed at the start of each playback: 1 normal, 2 double.</summary>
    static void UpdateSpeed(RequestContext ctx, fight.req_update_speed m)
    {
        if (m.speed is not (1 or 2))
            throw new Refusal("fight_bad_speed", "Battles run at normal or double speed.");
        ctx.Db.Execute(
            """
            INSERT INTO role_fight (uid, speed) VALUES ($uid, $speed)
            ON CONFLICT (uid) DO UPDATE SET speed = $speed
            """,
            ("$uid", ctx.Uid),
            ("$speed", m.speed)
        );
    }

    public static int Speed(Db db, int uid) =>
        (int)(db.Scalar<long?>("SELECT speed FROM role_fight WHERE uid = $uid", ("$uid", uid)) ?? 1);

    // ---- the command ----

    string RunCommand(CommandContext ctx)
    {
        var uid = ctx.TargetUid();
        var tx = ctx.Tx;
        switch (ctx.Arg(0))
        {
            case "show":
                var words = ctx.Args.Skip(1).ToList();
                if (words.Any(w => w is not ("win" or "loss" or "horse")))
                    throw new CommandError("usage: " + ctx.Command.Usage);
                var win = !words.Contains("loss");
                var mounted = words.Contains("horse");
                var tables = new FightTables(tx.Tables);
                if (!tables.Present)
                    throw new CommandError("the battle tables are missing");
                // Sent outside a battle scene, a stage round's script is played in the mounted scene.
                Send(tx, uid, new Showcase(tables).Build(win), mounted ? kRoundFight : kGm, kShowcaseMessages);
                return $"showcase sent ({(win ? "win" : "loss")}, {(mounted ? "mounted" : "on foot")})";
            case "sim":
                int? level = ctx.OptionalArg(1) is null ? null : ctx.IntArg(1);
                try
                {
                    return "battle sent: the team " + SimulateAgainstDefault(tx, uid, level);
                }
                catch (Refusal refusal)
                {
                    throw new CommandError(refusal.RawText);
                }
            default:
                throw new CommandError("usage: " + ctx.Command.Usage);
        }
    }
}
