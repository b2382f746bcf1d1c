using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Shop;

/// <summary>
/// The soul-stone shop's opening hours: it runs in UTC weeks and closes at the next Monday 00:00, which the client
/// counts down to. Its wares come with the shop itself.
/// </summary>
sealed class ShopFeature : IServerFeature
{
    public const string kHunshiShop = "HUNSHI";
    const long kDaySeconds = 86400;
    const long kWeekSeconds = 7 * kDaySeconds;

    // 1970-01-01 was a Thursday: Monday 00:00 falls 4 days into every week counted from the epoch.
    const long kMondayOffset = 4 * kDaySeconds;

    public void Register(FeatureRegistry registry) =>
        registry.Handle<activity_hunshi.req_hunshi_shop>((ctx, _) => ctx.Reply(HunshiShop(ctx.Clock.UnixSeconds)));

    /// <summary>The shop as it stands at a moment: always closing in the future, never at the moment itself.</summary>
    public static activity_hunshi.res_hunshi_shop HunshiShop(long now) =>
        new() { id = kHunshiShop, closetime = (int)NextClose(now) };

    /// <summary>The first Monday 00:00 UTC strictly after a moment.</summary>
    public static long NextClose(long now)
    {
        long sinceMonday = ((now - kMondayOffset) % kWeekSeconds + kWeekSeconds) % kWeekSeconds;
        return now - sinceMonday + kWeekSeconds;
    }
}
