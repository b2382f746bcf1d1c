using Dustwell.Game.App;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The seven-day sign-in of a new player: the login days the server counted and the days it rewarded, one more login
/// day granted by the client at each server day change while the game runs. Until the server's first record both
/// stand at seven, which shows neither the entrance nor the dot.
/// </summary>
public sealed class SignIn7DayData : DataBase
{
    public const int kDayCnt = 7;
    public const string kDayTable = "Assets/Config/SignIn7Day/SignIn7Day.asset";
    public const string kOtherTable = "Assets/Config/SignIn7Day/SignIn7DayOther.asset";

    public SignIn7DayData() => TimeMgr.instance.RegisterDayTimeTrigger(TimeMgr.kDaySecond, OnNewDay);

    /// <summary>Days already rewarded.</summary>
    public int hadGetCnt { get; private set; } = kDayCnt;

    /// <summary>Login days that may be rewarded, at most seven.</summary>
    public int canGetCnt { get; private set; } = kDayCnt;

    /// <summary>A claim was sent during this login: the entrance stays until the next login.</summary>
    public bool isCollected { get; set; }

    /// <summary>
    /// The server's counts. A count of seven or more login days is kept as seven, so that days counted by an earlier
    /// record and the day changes since are never taken back below what the server grants.
    /// </summary>
    public void ResSignInData(int hadGetCnt, int canGetCnt)
    {
        this.hadGetCnt = hadGetCnt;
        this.canGetCnt = Math.Min(canGetCnt, kDayCnt);
        GFunc.FireEvent(EventDefines.SignIn7DayChange);
    }

    public bool IsShowEntrance() => hadGetCnt < kDayCnt || isCollected;

    public bool IsShowRed() => hadGetCnt < canGetCnt;

    void OnNewDay()
    {
        if (canGetCnt >= kDayCnt)
            return;
        canGetCnt++;
        GFunc.FireEvent(EventDefines.SignIn7DayChange);
    }
}
