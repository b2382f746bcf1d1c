/*
 * Pays players for hearing villagers' conversations, within a daily limit and a cooldown. One row
 * per role holds the day, the number used that day and the time of the last talk. Reward checks
 * the event, the limit and the cooldown, then records the use, adds the resources and replies.
 * Remaining serves both that check and other features through IDramaCount.
 */
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.RoleAi;

/// <summary>How many talking pairs a role may still hear out today; the town's login reports it.</summary>
public interface IDramaCount
{
    int Remaining(WorldTransaction tx, int uid);
}

/// <summary>The town's talking villagers: a few conversations a day earn a small reward, each after a cooldown.</summary>
sealed class RoleAiFeature : IServerFeature, IDramaCount
{
    public const string kEventTable = "AIEvent";
    public const string kOtherTable = "AIOtherInfo";
    const int kDoubleType = 2;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_ai_drama (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            day INTEGER NOT NULL,
            used INTEGER NOT NULL,
            last_time INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Provide<IDramaCount>(this);
        registry.Handle<build.req_outdoor_drama_reward>(Reward);
    }

    /// <summary>
    /// Limit, cooldown and rewards all come from row "1" of this table, so its absence is an error
    /// in the content, not a refusal to the player.
    /// </summary>
    static ContentRow Other(WorldTransaction tx) =>
        tx.Tables.Get(kOtherTable).Row("1") ?? throw new InvalidDataException($"table {kOtherTable} has no row 1");

    /// <summary>
    /// A role with no row yet gets the tuple's default, all zeros, which the callers read as
    /// nothing used and no earlier talk.
    /// </summary>
    static (long Day, int Used, long LastTime) State(Db db, int uid) =>
        db.Query(
                "SELECT day, used, last_time FROM role_ai_drama WHERE uid = $uid",
                r => (r.GetInt64(0), r.GetInt32(1), r.GetInt64(2)),
                ("$uid", uid)
            )
            .FirstOrDefault();

    public int Remaining(WorldTransaction tx, int uid)
    {
        var (day, used, _) = State(tx.Db, uid);
        int daily = Other(tx).Int("doubleDaily");
        // A count stored on another day is ignored, so no midnight reset is needed. With a limit
        // of 3 and 2 used, 1 remains today and 3 tomorrow. Max keeps the result at 0 if the limit
        // drops below the count used.
        return Math.Max(0, daily - (day == tx.Clock.Day ? used : 0));
    }

    void Reward(RequestContext ctx, build.req_outdoor_drama_reward msg)
    {
        var row = ctx
            .Tables.Get(kEventTable)
            .Row(msg.eventid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (row is null || row.Int("type") != kDoubleType)
            throw new Refusal("roleai_no_talk", "there is no such conversation");
        if (Remaining(ctx, ctx.Uid) <= 0)
            throw new Refusal("roleai_talk_spent", "no more conversations today");
        var other = Other(ctx);
        var (_, _, last) = State(ctx.Db, ctx.Uid);
        long now = ctx.Clock.UnixSeconds;
        // The cooldown ignores the change of day. With a last talk at 1000 and doubleCd 60, 1059
        // is refused and 1060 passes.
        if (last > 0 && now < last + other.Int("doubleCd"))
            throw new Refusal("roleai_talk_cooldown", "the villagers have only just talked");
        var (day, used, _) = State(ctx.Db, ctx.Uid);
        // The count restarts at 0 on a new day, so the first talk stores 1.
        int usedToday = day == ctx.Clock.Day ? used : 0;
        ctx.Db.Execute(
            """
            INSERT INTO role_ai_drama (uid, day, used, last_time) VALUES ($uid, $day, $used, $now)
            ON CONFLICT (uid) DO UPDATE SET day = $day, used = $used, last_time = $now
            """,
            ("$uid", ctx.Uid),
            ("$day", ctx.Clock.Day),
            ("$used", usedToday + 1),
            ("$now", now)
        );
        var types = other.Str("talkRewardType").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var counts = other.Str("talkRewardCount").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var answer = new build.res_outdoor_drama_reward();
        // Types and counts pair by position after empty entries are dropped, and surplus entries
        // on either side are ignored.
        for (int i = 0; i < types.Length && i < counts.Length; i++)
        {
            int count = int.Parse(counts[i], System.Globalization.CultureInfo.InvariantCulture);
            // Skipped pairs are left out of the answer too, so it lists just what was added.
            if (!Resources.IsResource(types[i]) || count <= 0)
                continue;
            Resources.Add(ctx, ctx.Uid, types[i], count);
            answer.res_type.Add(types[i]);
            answer.res_cnt.Add(count);
        }
        ctx.Reply(answer);
    }
}
