using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The battle pass as the server last told it: the season, its tiers from the tables, the exp, the last tier claimed,
/// whether the premium pass is bought, and the week's missions. Which tiers are reached, claimable and claimed
/// follows from these; the panels and the red dot read the fields directly.
/// </summary>
public sealed class BattlePassData : DataBase
{
    public const string kRewardTable = "Assets/Config/BattlePass/InfoBattlePassReward.asset";
    public const string kConfigTable = "Assets/Config/BattlePass/InfoBattlePassConfig.asset";
    public const string kSeasonTable = "Assets/Config/BattlePass/InfoBattlePassSeason.asset";
    public const string kExpTable = "Assets/Config/BattlePass/InfoBattlePassEXP.asset";
    public const string kMissionTable = "Assets/Config/Mission/InfoBattlepass.asset";

    /// <summary>-1 until the first state arrives; then the server's season, 0 while none runs.</summary>
    public int _season = -1;
    public bool _vip;
    public int _exp;
    public int _receivedMax = -1;
    public bool _isFirst;
    public bool _openPreview;

    /// <summary>The season's tier ids in table order, and those of them that are milestones.</summary>
    public readonly List<int> _rewards = [];
    public readonly List<int> _previewRewards = [];

    public List<battlepass.res_battlepass_miss.miss_info> _missInfos = [];
    public int _weekExp;
    public int _endTime;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    /// <summary>A season is running: the state has come and names one.</summary>
    public bool hasSeason => _season > 0;

    // ---- tables -----------------------------------------------------------------------------------------------------

    public static object? Tier(int tierId, string column) => Config.LoadConfig(kRewardTable)?.Item(tierId, column);

    /// <summary>The exp at which a tier is reached.</summary>
    public static int TierExp(int tierId) => Tier(tierId, "exp") as int? ?? 0;

    public static object? Setting(string column) => Config.LoadConfig(kConfigTable)?.Item(1, column);

    public static int IntSetting(string column) => Setting(column) as int? ?? 0;

    public static string TextSetting(string column) => Setting(column) as string ?? "";

    public static object? SeasonCell(int season, string column) =>
        Config.LoadConfig(kSeasonTable)?.Item(season, column);

    /// <summary>What a reward row gives, item id and count, in the row's order; none for an empty or unknown id.</summary>
    public static List<(string Id, int Count)> RewardItems(string? rewardId) =>
        PnlRechargeDiamondLogic.Preview(rewardId);

    // ---- requests ---------------------------------------------------------------------------------------------------

    public void ReqBattlepassInfo() => ClientServices.current.AskRPC(new battlepass.req_battlepass_info());

    public void ReqReceiveAll() => ClientServices.current.AskRPC(new battlepass.req_receive_all());

    public void ReqBattlepassMiss() => ClientServices.current.AskRPC(new battlepass.req_battlepass_miss());

    public void ReqOpenPreview() => ClientServices.current.AskRPC(new battlepass.req_open_preview());

    /// <summary>Starts the store purchase of the season's premium pass.</summary>
    public static void ReqBuyPremium() =>
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = TextSetting("memberShopId") });

    // ---- replies ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the state. A season of 0 changes nothing else and fires nothing; every state, a running season's too,
    /// puts the main screen's button right, so that a season that starts again brings the button back.
    /// </summary>
    public void ResBattlepassInfo(battlepass.res_battlepass_info msg)
    {
        int season = _season;
        _season = msg.season;
        UIManager.instance.GetPanel<PnlMainLogic>(UIPanelID.Main)?.UpdateBPBtn();
        if (msg.season == 0)
            return;
        _vip = msg.vip;
        _exp = msg.exp;
        _receivedMax = msg.received_max;
        _isFirst = msg.first;
        // A state asked for as the pass showed may answer after the player has already opened the preview: the
        // server then learns of the opening after it answered, so the opening stands for the rest of the season.
        _openPreview = msg.opened_preview || _openPreview && msg.season == season;
        _rewards.Clear();
        _previewRewards.Clear();
        if (Config.LoadConfig(kRewardTable) is { } table)
            foreach (var (key, row) in table.data)
            {
                if (key is not int id || row.GetValueOrDefault("season") as int? != _season)
                    continue;
                _rewards.Add(id);
                if (row.GetValueOrDefault("isPreview") as int? == 1)
                    _previewRewards.Add(id);
            }
        GFunc.FireEvent(EventDefines.RedBattlepassInfoChange);
        GFunc.FireEvent(EventDefines.BPRefreshReward);
        if (_isFirst)
            UIManager.instance.ShowPanel<PnlFirstOpenLogic>(UIPanelID.FirstShow);
    }

    /// <summary>A claim of every reached tier went through: the last tier the exp reaches is now the last claimed.</summary>
    public void ResReceiveAll(battlepass.res_receive_all _)
    {
        int exp = _exp;
        foreach (var id in _rewards)
            if (exp >= TierExp(id))
                _receivedMax = id;
        GFunc.FireEvent(EventDefines.BPRefreshReward);
        GFunc.FireEvent(EventDefines.RedBattlepassInfoChange);
    }

    public void ResBattlepassMiss(battlepass.res_battlepass_miss msg)
    {
        _weekExp = msg.week_exp;
        _endTime = msg.next_refresh;
        _missInfos = msg.all_miss;
        GFunc.FireEvent(EventDefines.BPMission);
    }

    public void UpdateExp(int exp) => _exp = exp;

    // ---- rules ------------------------------------------------------------------------------------------------------

    /// <summary>Both rewards of a tier share the one counter: every tier up to the last claimed is claimed.</summary>
    public bool IsClaimed(int tierId) => _receivedMax >= tierId;

    /// <summary>
    /// A reached tier waits to be claimed. The reach is read from the bag's count of the exp item, which changes as
    /// soon as exp is earned, while the claims follow the server's counter.
    /// </summary>
    public bool HasRedPoint()
    {
        int have = AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(ItemData.kBattlePassExp);
        int last = -1;
        foreach (var id in _rewards)
            if (have >= TierExp(id))
                last = id;
        return _receivedMax < last;
    }
}

/// <summary>The battle pass replies: each goes to the data object.</summary>
public sealed class BattlepassProto : ProtoBase
{
    public BattlepassProto()
    {
        RegisterRpcFunc<battlepass.res_battlepass_info>(msg => Data.ResBattlepassInfo(msg));
        RegisterRpcFunc<battlepass.res_receive_all>(msg => Data.ResReceiveAll(msg));
        RegisterRpcFunc<battlepass.res_battlepass_miss>(msg => Data.ResBattlepassMiss(msg));
    }

    static BattlePassData Data => AppContext.instance.dataMgr.GetData<BattlePassData>();
}
