using System.Globalization;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Formation;

/// <summary>
/// The world map's stage fights. A round's enemy team comes from the content; the saved attack team fights it. Only
/// the round the progress has opened can be fought. A win makes it the last passed round, which opens the next, and
/// pays the round's reward; the pass and the reward go out after the battle's script.
/// </summary>
sealed class FormationFeature : IServerFeature
{
    public const string kRoundFight = "roundfight";

    public void Register(FeatureRegistry registry)
    {
        var battles =
            registry.Service<IBattles>()
            ?? throw new InvalidOperationException("The stage fights are registered after the battles.");
        battles.AddMode(kRoundFight, (ctx, round) => Enemies(ctx, battles, round), AfterFight);
    }

    static IReadOnlyList<FighterSpec> Enemies(RequestContext ctx, IBattles battles, int round)
    {
        if (!IsOpen(ctx, BigMapFeature.PassId(ctx, ctx.Uid), round))
            throw new Refusal("round_not_open", "That round is not open to you yet.");
        var team = EnemyTeam(ctx.Tables, round);
        if (team.Count == 0)
            throw new Refusal("round_no_enemy", "Nobody waits to be fought there.");
        return [.. team.Select(e => battles.Enemy(ctx, e.CfgId, e.Grade, e.Star))];
    }

    static void AfterFight(RequestContext ctx, int round, bool won)
    {
        if (!won)
            return;
        BigMapFeature.RecordPass(ctx, ctx.Uid, round);
        Reward.Rewards.Grant(ctx, ctx.Uid, kRoundFight, RoundReward(ctx.Tables, round));
    }

    /// <summary>
    /// A round can be fought when its node is unlocked by the progress and it is the node's first round above the last
    /// passed one.
    /// </summary>
    public static bool IsOpen(WorldTransaction tx, int passId, int round)
    {
        if (round <= passId || tx.Tables.Find("Round")?.Row(Key(round)) is null)
            return false;
        foreach (var node in tx.Tables.Find("MapInfo")?.Rows ?? [])
        {
            var rounds = Ints(node.Str("rounds"));
            if (!rounds.Contains(round))
                continue;
            return node.Int("unlockCondition") <= passId && rounds.First(r => r > passId) == round;
        }
        return false;
    }

    /// <summary>The defenders of a round in the group's order: hero kind, level and star.</summary>
    public static List<(int CfgId, int Grade, int Star)> EnemyTeam(IContentTables tables, int round)
    {
        var team = new List<(int, int, int)>();
        var group = tables.Find("Round")?.Row(Key(round))?.Str("ai") ?? "";
        if (group.Length == 0 || tables.Find("RoundFightGroup")?.Row(group) is not { } row)
            return team;
        var fights = tables.Find("RoundFight");
        foreach (var key in row.Str("defenceHeros").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (fights?.Row(key) is { } defender)
                team.Add(
                    (defender.Int("heroId"), Math.Max(1, defender.Int("grade")), Math.Max(1, defender.Int("star")))
                );
        return team;
    }

    /// <summary>The resources and items of the round's reward row.</summary>
    public static List<(string Id, int Count)> RoundReward(IContentTables tables, int round) =>
        Reward.Rewards.Columns(tables, tables.Find("Round")?.Row(Key(round))?.Str("reward") ?? "");

    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    static List<int> Ints(string cell) =>
        [
            .. cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0),
        ];
}
