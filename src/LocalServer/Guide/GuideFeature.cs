using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guide;

/// <summary>
/// The tutorial guides a role still has to play: a new role starts with the opening guide, and each login lists the
/// highest guide id the role has finished, then the guides it still has, before any mission list. A guide the client
/// reports finished leaves the list and brings in the guides its group names to follow (and drops those it clears),
/// as the client's own chain does (the first of them granting the scripted first battle's reward), so that a later login resumes where the player is; a new highest id is pushed. "guide add" starts
/// one, "guide finish" ends them all, "tutorial on|off|guides" says whether new roles start with the opening, skip the tutorial or stand past the opening with the later guides to come.
/// </summary>
sealed class GuideFeature : IServerFeature
{
    const int kMaxGuideIdLength = 32;
    public const string kOpeningGuide = "1";
    public const string kSkipGuide = "skip_guide";
    public const string kSkipGuideValue = "skipGuide";

    /// <summary>The guide that ends when the player opens the town on the world map, which plays the scripted first battle.</summary>
    public const string kFirstFightGuide = "2";

    /// <summary>Whether a role made from now on starts the tutorial with the opening guide.</summary>
    public bool Tutorial { get; set; } = true;

    /// <summary>
    /// A role made from now on has been through the opening (its guides finished) without skipping the tutorial, so
    /// the guides that its missions or the console start show; the veteran keeps its town. For trying guides on a
    /// settled town.
    /// </summary>
    public bool PastOpening { get; set; }

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS role_guides (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                guide_id TEXT NOT NULL,
                PRIMARY KEY (uid, guide_id)
            );
            CREATE TABLE IF NOT EXISTS role_guides_done (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                guide_id TEXT NOT NULL,
                last_step INTEGER NOT NULL DEFAULT 0,
                finished INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, guide_id)
            );
            """
        );
        registry.OnRoleCreated(Seed);
        registry.OnLogin(
            LoginStep.Guide,
            ctx =>
            {
                ctx.Reply(new guide.res_max_guide_id { max_guide_id = MaxFinished(ctx, ctx.Uid) });
                ctx.Reply(new guide.res_list { guide_id_list = Active(ctx, ctx.Uid) });
            }
        );
        registry.Handle<guide.req_finish_guide>(
            (ctx, req) =>
            {
                // Only a guide of the tables ends: a made-up id would raise the highest id and open what it gates.
                RequireGuide(ctx, req.guide_id);
                int before = MaxFinished(ctx, ctx.Uid);
                bool first = !IsFinished(ctx, ctx.Uid, req.guide_id);
                // The first battle is paid as it starts, which is while its guide stands in the role's list.
                bool fightStarts = first && req.guide_id == kFirstFightGuide && IsActive(ctx, ctx.Uid, req.guide_id);
                Finish(ctx, ctx.Uid, req.guide_id);
                if (fightStarts)
                    GrantFirstFight(ctx, ctx.Uid);
                Follow(ctx, ctx.Uid, req.guide_id);
                if (MaxFinished(ctx, ctx.Uid) is var after && after > before)
                    ctx.Reply(new guide.res_max_guide_id { max_guide_id = after });
            }
        );
        registry.Handle<guide.req_log>(
            (ctx, req) =>
            {
                RequireGuide(ctx, req.guide_id);
                ctx.Db.Execute(
                    """
                    INSERT INTO role_guides_done (uid, guide_id, last_step) VALUES ($uid, $g, $s)
                    ON CONFLICT (uid, guide_id) DO UPDATE SET last_step = $s
                    """,
                    ("$uid", ctx.Uid),
                    ("$g", req.guide_id),
                    ("$s", req.guide_step)
                );
            }
        );
        registry.Handle<guide.req_list>(
            (ctx, _) => ctx.Reply(new guide.res_list { guide_id_list = Active(ctx, ctx.Uid) })
        );
        registry.Commands.Add(
            "guide",
            "[@who] guide finish | [@who] guide add <id>",
            "ends every tutorial guide of the player, or starts one",
            ctx =>
            {
                var uid = ctx.TargetUid();
                switch (ctx.Arg(0))
                {
                    case "finish":
                        var ids = ctx.Tx.Db.Query(
                            "SELECT guide_id FROM role_guides WHERE uid = $uid",
                            r => r.GetString(0),
                            ("$uid", uid)
                        );
                        foreach (var id in ids)
                            Finish(ctx.Tx, uid, id);
                        return $"uid {uid}: {ids.Count} guides finished";
                    case "add":
                        var guideId = ctx.Arg(1);
                        if (ctx.Tx.Tables.Find("GuideGroup")?.Row(guideId) is null)
                            throw new CommandError($"no guide {guideId}");
                        ctx.Tx.Db.Execute(
                            "INSERT OR IGNORE INTO role_guides (uid, guide_id) VALUES ($uid, $g)",
                            ("$uid", uid),
                            ("$g", guideId)
                        );
                        ctx.Tx.Push(uid, new guide.res_new_guide { guide_id = guideId });
                        return $"uid {uid}: guide {guideId} started";
                    default:
                        throw new CommandError("usage: " + ctx.Command.Usage);
                }
            },
            forPlayers: true
        );
        registry.Commands.Add(
            "tutorial",
            "tutorial [on|off|guides]",
            "shows or sets whether roles made from now on start the tutorial with the opening, skip it, or are past the "
                + "opening with the later guides still to show",
            ctx =>
            {
                if (ctx.OptionalArg(0) is { } value)
                    (Tutorial, PastOpening) = value switch
                    {
                        "on" => (true, false),
                        "off" => (false, false),
                        "guides" => (false, true),
                        _ => throw new CommandError("usage: tutorial [on|off|guides]"),
                    };
                return "new roles start the tutorial: "
                    + (
                        PastOpening ? "guides"
                        : Tutorial ? "on"
                        : "off"
                    );
            }
        );
    }

    static void CheckId(string id)
    {
        if (id.Length is 0 or > kMaxGuideIdLength)
            throw new Refusal("guide_bad_id", "There is no such guide.");
    }

    /// <summary>A guide the player reports on is one of the tables: no other id is kept.</summary>
    static void RequireGuide(WorldTransaction tx, string id)
    {
        CheckId(id);
        if (tx.Tables.Find("GuideGroup")?.Row(id) is null)
            throw new Refusal("guide_bad_id", "There is no such guide.");
    }

    /// <summary>The guide leaves the role's list and counts as finished.</summary>
    static void Finish(WorldTransaction tx, int uid, string guideId)
    {
        CheckId(guideId);
        tx.Db.Execute("DELETE FROM role_guides WHERE uid = $uid AND guide_id = $g", ("$uid", uid), ("$g", guideId));
        tx.Db.Execute(
            """
            INSERT INTO role_guides_done (uid, guide_id, finished) VALUES ($uid, $g, 1)
            ON CONFLICT (uid, guide_id) DO UPDATE SET finished = 1
            """,
            ("$uid", uid),
            ("$g", guideId)
        );
    }

    static List<string> Active(WorldTransaction tx, int uid) =>
        tx.Db.Query(
            "SELECT guide_id FROM role_guides WHERE uid = $uid ORDER BY rowid",
            r => r.GetString(0),
            ("$uid", uid)
        );

    /// <summary>What the client's chain does when a guide ends: the group's followers start, the ones it clears end.</summary>
    static void Follow(WorldTransaction tx, int uid, string guideId)
    {
        if (tx.Tables.Find("GuideGroup")?.Row(guideId) is not { } group)
            return;
        foreach (var next in Ids(group.Str("endAddGuide")))
            if (!IsFinished(tx, uid, next))
                tx.Db.Execute(
                    "INSERT OR IGNORE INTO role_guides (uid, guide_id) VALUES ($uid, $g)",
                    ("$uid", uid),
                    ("$g", next)
                );
        foreach (var gone in Ids(group.Str("endClearGuide")))
            tx.Db.Execute("DELETE FROM role_guides WHERE uid = $uid AND guide_id = $g", ("$uid", uid), ("$g", gone));
    }

    /// <summary>
    /// The scripted first battle is played by the client alone; its reward, the knob row's "rewardId", is granted here
    /// once, as the battle starts, and reaches the player with the battle's result.
    /// </summary>
    static void GrantFirstFight(WorldTransaction tx, int uid)
    {
        var id = tx.Tables.Find("InfoGuideOther")?.Row("1")?.Str("rewardId") ?? "";
        if (id.Length == 0 || tx.Tables.Find("Reward")?.Row(id) is not { } row)
            return;
        var goods = new List<(string, int)>();
        foreach (var (name, count) in Dustwell.Content.Tables.CellValues.Dict(row.Str("preview")))
            goods.Add((name, Dustwell.Content.Tables.CellValues.Int(count)));
        Reward.Rewards.Grant(tx, uid, "roundfight", goods);
    }

    static string[] Ids(string list) => list.Length == 0 ? [] : list.Split(',', StringSplitOptions.TrimEntries);

    static bool IsActive(WorldTransaction tx, int uid, string guideId) =>
        Any(tx, "SELECT 1 FROM role_guides WHERE uid = $uid AND guide_id = $g", uid, guideId);

    static bool IsFinished(WorldTransaction tx, int uid, string guideId) =>
        Any(tx, "SELECT 1 FROM role_guides_done WHERE uid = $uid AND guide_id = $g AND finished = 1", uid, guideId);

    static bool Any(WorldTransaction tx, string sql, int uid, string guideId) =>
        tx.Db.Query(sql, r => r.GetInt32(0), ("$uid", uid), ("$g", guideId)).Count > 0;

    static int MaxFinished(WorldTransaction tx, int uid)
    {
        int max = 0;
        foreach (
            var id in tx.Db.Query(
                "SELECT guide_id FROM role_guides_done WHERE uid = $uid AND finished = 1",
                r => r.GetString(0),
                ("$uid", uid)
            )
        )
            if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > max)
                max = n;
        return max;
    }

    /// <summary>The guides of the opening, from the film to the town hall's first upgrade.</summary>
    static readonly string[] s_opening = ["1", "2", "3", "4", "5"];

    /// <summary>
    /// A new role starts with the opening while the tutorial is on; one made while it is off, and the veteran, have
    /// chosen to skip the tutorial (the red-data value "skip_guide"), so that the skippable guides of their missions
    /// end as they come; the veteran has played every guide.
    /// </summary>
    void Seed(WorldTransaction tx, RoleSeed seed)
    {
        bool veteran = seed.Template == StartingTemplate.kVeteran;
        if (PastOpening)
        {
            foreach (var id in s_opening)
                tx.Db.Execute(
                    "INSERT OR IGNORE INTO role_guides_done (uid, guide_id, finished) VALUES ($uid, $g, 1)",
                    ("$uid", seed.Uid),
                    ("$g", id)
                );
            return;
        }
        if (!veteran && Tutorial)
        {
            if (tx.Tables.Find("GuideGroup")?.Row(kOpeningGuide) is not null)
                tx.Db.Execute(
                    "INSERT OR IGNORE INTO role_guides (uid, guide_id) VALUES ($uid, $g)",
                    ("$uid", seed.Uid),
                    ("$g", kOpeningGuide)
                );
            return;
        }
        tx.Db.Execute(
            "INSERT OR IGNORE INTO role_red_values (uid, mod, value) VALUES ($uid, $mod, $value)",
            ("$uid", seed.Uid),
            ("$mod", kSkipGuide),
            ("$value", kSkipGuideValue)
        );
        if (!veteran)
            return;
        if (tx.Tables.Find("GuideGroup") is not { } groups)
            return;
        foreach (var row in groups.Rows)
            tx.Db.Execute(
                "INSERT OR IGNORE INTO role_guides_done (uid, guide_id, finished) VALUES ($uid, $g, 1)",
                ("$uid", seed.Uid),
                ("$g", row.Key)
            );
    }
}
