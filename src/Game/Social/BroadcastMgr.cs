/*
 * Keeps at most one pending timeout for the announcement schedule. BroadcastData.ShowBroadcast
 * cancels it, then arms it again when the next announcement is still ahead. On firing it calls
 * ShowBroadcast, which repeats the cycle.
 */
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>Holds the one timer that wakes the announcement schedule when the next announcement falls due.</summary>
public sealed class BroadcastMgr
{
    public uint showBroadcastTimer { get; private set; }

    public void UpdateShowTimer(int showTime)
    {
        RemoveShowTimer();
        showBroadcastTimer = AppContext.instance.timerMgr.SetTimeOut(
            showTime,
            () =>
            {
                // Zeroed first, because ShowBroadcast calls RemoveShowTimer, which would otherwise
                // try to remove the timer that has just fired.
                showBroadcastTimer = 0;
                AppContext.instance.dataMgr.GetData<BroadcastData>().ShowBroadcast();
            }
        );
    }

    public void RemoveShowTimer()
    {
        if (showBroadcastTimer == 0)
            return;
        AppContext.instance.timerMgr.RemoveTimer(showBroadcastTimer);
        showBroadcastTimer = 0;
    }
}
