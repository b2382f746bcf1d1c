using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Preach;

/// <summary>
/// The church's preaching: the preaches left today, the free box openings, and the rewards the current preach has
/// brought in so far, in the order they came. The count is kept with the server day it was reported on; on a later
/// day it reads at least the day's number for the player's VIP level until the server reports again.
/// </summary>
public sealed class PreachData : DataBase
{
    public const string kOpenCnt = "Assets/Config/Preach/OpenCnt.asset";

    int _preachCnt;
    DateTime _preachCntTime = DateTime.MinValue;
    readonly List<ItemInfo> _rewardList = [];
    int _freeTimes;
    int _allFreeTimes;

    /// <summary>Free box openings left.</summary>
    public int freeTimes
    {
        get => _freeTimes;
        set => _freeTimes = value;
    }

    /// <summary>Free box openings in total.</summary>
    public int allFreeTimes
    {
        get => _allFreeTimes;
        set => _allFreeTimes = value;
    }

    public void SetPreachCnt(int cnt)
    {
        _preachCnt = cnt;
        _preachCntTime = TimeMgr.instance.GetServerDateTime();
    }

    /// <summary>Preaches left today: as reported on the day of the report, else refilled to the day's number.</summary>
    public int GetPreachCnt()
    {
        var now = TimeMgr.instance.GetServerDateTime();
        if (now.Date == _preachCntTime.Date)
            return _preachCnt;
        _preachCnt = Math.Max(DailyCount(), _preachCnt);
        return _preachCnt;
    }

    /// <summary>Preaches a day at the player's VIP level; 0 without a row.</summary>
    public static int DailyCount()
    {
        int vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
        return AppContext.instance.configMgr.LoadConfig(kOpenCnt)?.Item(vip, "cnt") is int cnt ? cnt : 0;
    }

    public void AddReward(string itemId, int itemCnt) =>
        _rewardList.Add(new ItemInfo { cfgId = itemId, amount = itemCnt });

    public void ClearReward() => _rewardList.Clear();

    /// <summary>The rewards of the current preach, oldest first.</summary>
    public List<ItemInfo> GetRewardInfo() => _rewardList;
}
