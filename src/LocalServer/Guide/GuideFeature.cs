using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guide;

/// <summary>
/// The tutorial guides a role still has to play: listed at every login, just before the login finish, with the highest
/// guide id the role has finished. A guide the client reports finished (or skipped) leaves the list; the steps it
/// reports are kept. "guide add" starts one, "guide finish" ends them all.
/// </summary>
sealed class GuideFeature : IServerFeature
{
    const int kMaxGuideIdLength = 32;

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
                ctx.Reply(
                    new guide.res_list
                    {
                        guide_id_list = ctx.Db.Query(
                            "SELECT guide_id FROM role_guides WHERE uid = $uid ORDER BY rowid",
                            r => r.GetString(0),
                            ("$uid", ctx.Uid)
                        ),
                    }
                );
            }
        );
        registry.Handle<guide.req_finish_guide>((ctx, req) => Finish(ctx, ctx.Uid, req.guide_id));
        registry.Handle<guide.req_log>(
            (ctx, req) =>
            {
                CheckId(req.guide_id);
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
            (ctx, _) =>
                ctx.Reply(
                    new guide.res_list
                    {
                        guide_id_list = ctx.Db.Query(
                            "SELECT guide_id FROM role_guides WHERE uid = $uid ORDER BY rowid",
                            r => r.GetString(0),
                            ("$uid", ctx.Uid)
                        ),
                    }
                )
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
    }

    static void CheckId(string id)
    {
        if (id.Length is 0 or > kMaxGuideIdLength)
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

    /// <summary>The veteran has played every guide.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        if (seed.Template != StartingTemplate.kVeteran || tx.Tables.Find("GuideGroup") is not { } groups)
            return;
        foreach (var row in groups.Rows)
            tx.Db.Execute(
                "INSERT OR IGNORE INTO role_guides_done (uid, guide_id, finished) VALUES ($uid, $g, 1)",
                ("$uid", seed.Uid),
                ("$g", row.Key)
            );
    }
}
