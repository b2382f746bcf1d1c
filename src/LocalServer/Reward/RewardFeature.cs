/*
 * Adds a console command that grants goods and heroes, and provides the service through which
 * grants create heroes. Grant parses the arguments completely before it gives anything, then hands
 * both lists to Rewards.Grant. That method looks up IHeroGifts, registered here, and so comes back
 * to HeroGifts for each hero.
 */
using System.Globalization;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Reward;

/// <summary>Grants from the console as a feature of the game would make them, under the module name that decides how the player sees them.</summary>
sealed class RewardFeature : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.Provide<IHeroGifts>(new HeroGifts());
        registry.Commands.Add(
            "reward",
            "reward <module> <id>:<count>... [hero:<cfgid>:<star>...]",
            "grants resources, items and heroes under a module name (mission, mission_main, guaji, ...)",
            Grant
        );
    }

    /// <summary>New heroes of a grant start at level 1 and stage 0, as any new hero does.</summary>
    sealed class HeroGifts : IHeroGifts
    {
        public int Give(WorldTransaction tx, int uid, int cfgId, int star)
        {
            // Checked against the Hero table first, so an unknown id is refused before HeroFeature
            // is called.
            if (tx.Tables.Find("Hero")?.Row(cfgId.ToString(CultureInfo.InvariantCulture)) is null)
                throw new Refusal("item_no_such", "There is no such hero.");
            return Hero.HeroFeature.Give(tx, uid, cfgId, star, grade: 1, stage: 0);
        }
    }

    static string Grant(CommandContext ctx)
    {
        var uid = ctx.TargetUid();
        var module = ctx.Arg(0);
        // A colon here means the module was left out and the first grant, such as gold:100, stands
        // in its place.
        if (module.Length == 0 || module.Contains(':'))
            throw new CommandError("usage: " + ctx.Command.Usage);
        var goods = new List<(string, int)>();
        var heroes = new List<(int, int)>();
        for (int i = 1; i < ctx.Args.Count; i++)
        {
            var parts = ctx.Args[i].Split(':');
            // Three parts starting with "hero" make a hero, so hero:12:3 is id 12 at star 3, while
            // hero:3 is tried as goods.
            if (parts is ["hero", var cfg, var star] && Int(cfg) is { } c && Int(star) is { } s && s > 0)
                heroes.Add((c, s));
            else if (parts is [var id, var count] && Int(count) is { } n && n > 0 && Rewards.Knows(ctx.Tx, id))
                goods.Add((id, n));
            else
                throw new CommandError($"'{ctx.Args[i]}' is not a known <id>:<count> or hero:<cfgid>:<star>");
        }
        if (goods.Count == 0 && heroes.Count == 0)
            throw new CommandError("usage: " + ctx.Command.Usage);
        try
        {
            // Rewards.Grant gives entries one by one and can refuse at a later hero, so the whole
            // grant runs as one atomic step.
            ctx.Tx.Atomically(() => Rewards.Grant(ctx.Tx, uid, module, goods, heroes));
        }
        catch (Refusal refusal)
        {
            throw new CommandError(refusal.RawText);
        }
        return $"uid {uid}: {module} grant of {goods.Count + heroes.Count} kinds";
    }

    /// <summary>
    /// NumberStyles.None accepts digits only: a sign, a space or an overflow gives null.
    /// </summary>
    static int? Int(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
