using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Town;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The player's idle income: whether it runs, when the current idle period began, the day's speed-ups, and the rate
/// lookup many screens show. Each round names a row of the idle table whose cells are the base rates; the player's
/// VIP level adds a percentage per resource. The server owns every amount.
/// </summary>
public sealed class GuajiData : DataBase
{
    public const string kRound = "Assets/Config/BigMap/Round.asset";
    public const string kGuajiRound = "Assets/Config/Guaji/GuajiRound.asset";
    public const string kGuajiVip = "Assets/Config/Guaji/GuajiVip.asset";
    public const string kGuajiModel = "Assets/Config/Guaji/GuajiModel.asset";
    public const string kGuajiConfig = "Assets/Config/Guaji/GuajiConfig.asset";

    public const string kFood = "food";
    public const string kGold = "gold";
    public const string kGunoil = "gunoil";
    public const string kPromotion = "promotion";
    public const string kWood = "wood";

    /// <summary>Elapsed idle seconds after which the box stops growing.</summary>
    public const int kMaxIdleSeconds = 36000;

    bool _isOpen;
    int _beginTime;
    int _speedupCnt;
    int _totalSpeedupCnt;
    bool _haveTrain;
    bool _guajiGuide;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    /// <summary>Idle income runs for this player: set by the first idle-period message and kept for the session.</summary>
    public bool isOpen
    {
        get => _isOpen;
        set => _isOpen = value;
    }

    /// <summary>Server second at which the current idle period began; 0 while none is known.</summary>
    public int beginTime
    {
        get => _beginTime;
        set => _beginTime = value;
    }

    /// <summary>Speed-ups used today.</summary>
    public int speedupCnt
    {
        get => _speedupCnt;
        set => _speedupCnt = value;
    }

    /// <summary>Speed-ups allowed a day.</summary>
    public int totalSpeedupCnt
    {
        get => _totalSpeedupCnt;
        set => _totalSpeedupCnt = value;
    }

    /// <summary>The idle train stands at (or is coming into) its station; shared by the town and the world map.</summary>
    public bool haveTrain
    {
        get => _haveTrain;
        set => _haveTrain = value;
    }

    /// <summary>The tutorial step pointing at the idle bubble is pending; setting it in the town shows the bubble at once.</summary>
    public bool guajiGuide
    {
        get => _guajiGuide;
        set
        {
            _guajiGuide = value;
            if (value && AppContext.instance.TryGetManager<Scene.SceneMgr>()?.curScene is MainScene town)
                town.guajiMgr?.AddGuajiPop();
        }
    }

    /// <summary>Resources of the last idle grant that found their store full; they are neither announced nor flown.</summary>
    public List<string> OverflowRes { get; } = [];

    /// <summary>Previews asked for by the collect panel's own refresh whose answers have not come yet.</summary>
    public int panelPreviewsPending { get; private set; }

    /// <summary>The collect panel asks for a fresh preview; its answer only refreshes the panel, never reopens it.</summary>
    public void AskPreviewForPanel()
    {
        panelPreviewsPending++;
        ClientServices.current.AskRPC(new Protocol.Messages.guaji.req_preview());
    }

    /// <summary>
    /// Whether a preview answers the collect panel's own refresh (counted off here); answers come in the order of
    /// the requests, so the oldest refresh still waiting is the one answered.
    /// </summary>
    public bool TakePanelPreview()
    {
        if (panelPreviewsPending == 0)
            return false;
        panelPreviewsPending--;
        return true;
    }

    /// <summary>
    /// The rate of a resource at a round (0 = the last passed one); with the VIP flag, plus the VIP row's percentage
    /// of that resource, rounded down. Missing rows or cells count as 0.
    /// </summary>
    public int GetGuajiResSpeed(string id, int nodeId, bool vipAddition)
    {
        if (nodeId == 0)
            nodeId = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId();
        int stage = Int(Config.LoadConfig(kRound)?.Item(nodeId, "guajiConstant"));
        int speed = Int(Config.LoadConfig(kGuajiRound)?.Item(stage, id));
        if (!vipAddition)
            return speed;
        int vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
        int up = Int(Config.LoadConfig(kGuajiVip)?.Item(vip, id + "_up"));
        return WithBonus(speed, up);
    }

    /// <summary>base + up% of base, in single precision in this order, rounded down.</summary>
    public static int WithBonus(int speed, int up) => (int)MathF.Floor((float)up / 100f * (float)speed + (float)speed);

    public int GetGuajiFoodSpeed(int nodeId, bool vipAddition) => GetGuajiResSpeed(kFood, nodeId, vipAddition);

    public int GetGuajiGoldSpeed(int nodeId, bool vipAddition) => GetGuajiResSpeed(kGold, nodeId, vipAddition);

    public int GetGuajiGunoilSpeed(int nodeId, bool vipAddition) => GetGuajiResSpeed(kGunoil, nodeId, vipAddition);

    public int GetGuajiPromotionSpeed(int nodeId, bool vipAddition) =>
        GetGuajiResSpeed(kPromotion, nodeId, vipAddition);

    /// <summary>The elapsed idle seconds at which the town's box changes its look, ascending; a new list each call.</summary>
    public List<int> GetUpdateGoTiem()
    {
        var keys = new List<int>();
        if (Config.LoadConfig(kGuajiModel) is { } table)
            foreach (var key in table.data.Keys)
                keys.Add(Int(key));
        keys.Sort();
        return keys;
    }

    static int Int(object? value) =>
        value switch
        {
            null => 0,
            int i => i,
            string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
            _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
        };
}

/// <summary>Carries a hero id in an idle-reward event.</summary>
public sealed class GuajiHeroArgs(int hId) : LogicEventArgs
{
    public int hId { get; } = hId;
}

/// <summary>Carries whether the idle-reward dot shows.</summary>
public sealed class GuajiRedPointArgs(bool show) : LogicEventArgs
{
    public bool show { get; } = show;
}

/// <summary>The idle-income messages: a new idle period, the day's speed-up counters, and the collect preview.</summary>
public sealed class GuajiProto : ProtoBase
{
    public GuajiProto()
    {
        RegisterRpcFunc<Protocol.Messages.guaji.res_preview>(ResPreview);
        RegisterRpcFunc<Protocol.Messages.guaji.res_guaji_info>(ResGuajiInfo);
        RegisterRpcFunc<Protocol.Messages.guaji.res_speedup_info>(ResSpeedupInfo);
    }

    static GuajiData Data => AppContext.instance.dataMgr.GetData<GuajiData>();

    /// <summary>
    /// Opens the collect panel with the preview. The answer to the panel's own refresh only redraws a panel that still
    /// shows: closing it before that answer comes leaves it closed.
    /// </summary>
    public static void ResPreview(Protocol.Messages.guaji.res_preview msg)
    {
        var ui = UI.UIManager.instance;
        if (Data.TakePanelPreview())
        {
            if (ui.GetPanel<PnlGuajiRewardLogic>(UI.UIPanelID.GuajiReward) is { isShow: true } shown)
                shown.UpdateShow(msg);
            return;
        }
        ui.ShowPanel<PnlGuajiRewardLogic>(UI.UIPanelID.GuajiReward)?.UpdateShow(msg);
    }

    public static void ResGuajiInfo(Protocol.Messages.guaji.res_guaji_info msg)
    {
        var data = Data;
        data.beginTime = msg.begin_time;
        data.isOpen = true;
        GFunc.FireEvent(EventDefines.GuajiReward);
    }

    public static void ResSpeedupInfo(Protocol.Messages.guaji.res_speedup_info msg)
    {
        var data = Data;
        data.totalSpeedupCnt = msg.totalspeedup_cnt;
        data.speedupCnt = msg.speedup_cnt;
        GFunc.FireEvent(EventDefines.GuajiSpeedupInfoUpdate);
    }
}
