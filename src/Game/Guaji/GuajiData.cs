using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The idle production of the world map: each round names a row of the idle table whose cells are the hourly
/// rates, and the player's VIP level adds a percentage per resource.
/// </summary>
public sealed class GuajiData : DataBase
{
    public const string kRound = "Assets/Config/BigMap/Round.asset";
    public const string kGuajiRound = "Assets/Config/Guaji/GuajiRound.asset";
    public const string kGuajiVip = "Assets/Config/Guaji/GuajiVip.asset";

    static ConfigDataManager Config => AppContext.instance.configMgr;

    /// <summary>
    /// The hourly rate of a resource at a round (0 = the last passed one); with the VIP flag, plus the VIP row's
    /// percentage of that resource, rounded down.
    /// </summary>
    public int GetGuajiResSpeed(string res, int nodeId, bool vipAddition)
    {
        if (nodeId == 0)
            nodeId = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId();
        int row = Int(Config.LoadConfig(kRound)?.Item(nodeId, "guajiConstant"));
        int speed = Int(Config.LoadConfig(kGuajiRound)?.Item(row, res));
        if (!vipAddition)
            return speed;
        int vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
        int percent = Int(Config.LoadConfig(kGuajiVip)?.Item(vip, res + "_up"));
        return (int)Math.Floor(speed * (100 + percent) / 100.0);
    }

    public int GetGuajiFoodSpeed(int nodeId, bool vipAddition) => GetGuajiResSpeed(UserEnum.kFood, nodeId, vipAddition);

    public int GetGuajiGoldSpeed(int nodeId, bool vipAddition) => GetGuajiResSpeed(UserEnum.kGold, nodeId, vipAddition);

    public int GetGuajiPromotionSpeed(int nodeId, bool vipAddition) =>
        GetGuajiResSpeed("promotion", nodeId, vipAddition);

    public int GetGuajiGunoilSpeed(int nodeId, bool vipAddition) => GetGuajiResSpeed("gunoil", nodeId, vipAddition);

    /// <summary>Resources of the last idle grant that found their store full; they are neither announced nor flown.</summary>
    public List<string> OverflowRes { get; } = [];

    static int Int(object? value) =>
        value switch
        {
            null => 0,
            int i => i,
            string s when int.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out var parsed) => parsed,
            string => 0,
            _ => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
        };
}
