using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// The server's announcements and their schedule: each plays inside its window, at most once every <c>inter</c>
/// seconds counted from the starts of its scrolls; the earliest due plays first, the greater id (as text) on a tie.
/// </summary>
public sealed class BroadcastData : DataBase
{
    /// <summary>An announcement as received, with the server second its scroll last started (0: never).</summary>
    public sealed class Broadcast(user.announce_info info)
    {
        public user.announce_info info { get; } = info;
        public int lastPlayTime { get; set; }
    }

    public readonly record struct BroadcastTime(string id, int nextTime);

    public Dictionary<string, Broadcast> dicBroadcast { get; } = new(StringComparer.Ordinal);

    static int now => TimeMgr.instance.GetServerTime();

    public void ResBroadcast(IReadOnlyList<user.announce_info> list)
    {
        foreach (var info in list)
            dicBroadcast[info.id] = new Broadcast(info);
        ShowBroadcast();
    }

    public void AddOrUpdateBroadcast(user.announce_info info)
    {
        dicBroadcast[info.id] = new Broadcast(info);
        ShowBroadcast();
    }

    public void DeleteBroadcast(string id)
    {
        dicBroadcast.Remove(id);
        ShowBroadcast();
    }

    /// <summary>Opens the marquee when one is due, else wakes up when the next one falls due.</summary>
    public void ShowBroadcast()
    {
        var mgr = AppContext.instance.broadcastMgr;
        mgr.RemoveShowTimer();
        if (GetCanPlayBroadcast() is not null)
        {
            UIManager.instance.ShowPanel<PnlBroadcastLogic>(UIPanelID.Broadcast);
            return;
        }
        if (GetNextBroadcast() is not { } next)
            return;
        int wait = GetNextTime(next) - now;
        if (wait > 0)
            mgr.UpdateShowTimer(wait);
    }

    public Broadcast? GetCanPlayBroadcast() => GetNextBroadcast() is { } next && now >= GetNextTime(next) ? next : null;

    public Broadcast? GetNextBroadcast()
    {
        ClearOvertime();
        var times = new List<BroadcastTime>(dicBroadcast.Count);
        foreach (var (id, b) in dicBroadcast)
            if (GetNextTime(b) is var t and not -1)
                times.Add(new BroadcastTime(id, t));
        if (times.Count == 0)
            return null;
        var first = times.OrderBy(t => t.nextTime).ThenByDescending(t => t.id, StringComparer.Ordinal).First();
        return dicBroadcast[first.id];
    }

    /// <summary>-1 once the window is over; the window's start before it opens; else the last start plus the interval, not before now.</summary>
    public static int GetNextTime(Broadcast b)
    {
        int t = now;
        if (b.info.etime < t)
            return -1;
        if (t < b.info.stime)
            return b.info.stime;
        return Math.Max(t, b.lastPlayTime + b.info.inter);
    }

    public void ClearOvertime()
    {
        int t = now;
        foreach (var id in dicBroadcast.Where(p => p.Value.info.etime < t).Select(p => p.Key).ToList())
            dicBroadcast.Remove(id);
    }
}
