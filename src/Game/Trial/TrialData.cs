using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Trial;

/// <summary>
/// The police station's trial counts for the day: as last reported, lowered by one for each interrogation, and on a
/// later server day at least the day's number until the server reports again.
/// </summary>
public sealed class TrialData : DataBase
{
    public const string kOtherConf = "Assets/Config/Trial/OtherConf.asset";
    public const string kTrial = "Assets/Config/Trial/Trial.asset";
    public const string kTrialType = "Assets/Config/Trial/TrialType.asset";
    public const string kSuccessRate = "Assets/Config/Trial/SuccessRate.asset";
    public const string kEffectRate = "Assets/Config/Trial/EffectRate.asset";
    public const string kBuyTrial = "Assets/Config/Trial/BuyTrial.asset";

    int _trialCnt;
    DateTime _trialCntTime = DateTime.MinValue;

    public void SetTrialCnt(int cnt)
    {
        _trialCnt = cnt;
        _trialCntTime = TimeMgr.instance.GetServerDateTime();
    }

    /// <summary>Today's counts: as reported on the day of the report, else refilled to the day's number.</summary>
    public int GetTrialCnt()
    {
        if (TimeMgr.instance.GetServerDateTime().Date == _trialCntTime.Date)
            return _trialCnt;
        _trialCnt = Math.Max(BaseTrialCount(), _trialCnt);
        return _trialCnt;
    }

    public void ConTrialCnt()
    {
        if (_trialCnt > 0)
            _trialCnt--;
    }

    /// <summary>The trial counts given each day.</summary>
    public static int BaseTrialCount() => Other("baseTrialCount") is int n ? n : 0;

    /// <summary>A knob of the trials' settings row.</summary>
    public static object? Other(string column) => AppContext.instance.configMgr.LoadConfig(kOtherConf)?.Item(1, column);
}
