/*
 * Turns the server's adventure replies into stored data and screen updates. The constructor ties
 * message types to static handlers; those that carry progress write it to the shared AdventureData
 * first, because the panel and the scene read their values back from there. Rank and recording
 * replies go straight to their panels. Panels that do not exist are skipped, and the stored values
 * are drawn when the panel is next shown.
 */
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>The adventure's replies: each updates the data, then whichever adventure panel exists.</summary>
public sealed class AdventureProto : ProtoBase
{
    public AdventureProto()
    {
        RegisterRpcFunc<adventure.depth_torch_info>(DepthTorchInfo);
        RegisterRpcFunc<adventure.buy_result>(BuyResult);
        RegisterRpcFunc<adventure.rank_list>(RankList);
        RegisterRpcFunc<adventure.res_fight>(ResFight);
        RegisterRpcFunc<adventure.res_clear_reward>(ResClearReward);
        RegisterRpcFunc<adventure.res_video_record>(ResVideoRecord);
    }

    static AdventureData Data => AppContext.instance.dataMgr.GetData<AdventureData>();

    static PnlAdventureLogic? Panel => UIManager.instance.GetPanel<PnlAdventureLogic>(UIPanelID.Adventure);

    static bool InScene => AppContext.instance.sceneMgr.GetCurScene() is AdventureScene;

    public static void DepthTorchInfo(adventure.depth_torch_info msg)
    {
        var data = Data;
        data.nowDepth = msg.depth;
        data.nowTorch = msg.torch;
        data.intermittentId = [.. msg.id_list];
        data.maxRewardId = msg.id_max;
        data.selfPower = msg.combat_power;
        GFunc.FireEvent(EventDefines.RedAdventure);
        Panel?.UpdateView(msg.torch);
        // The scene is entered only if reqEnterScene asks for it, so the same reply can refresh
        // depth and torches elsewhere without a scene change.
        if (!InScene && data.reqEnterScene)
            AppContext.instance.sceneMgr.EnterScene(SceneType.Adventure);
    }

    public static void BuyResult(adventure.buy_result msg)
    {
        Data.nowTorch = msg.torch;
        Panel?.UpdateTorch(msg.torch);
    }

    public static void RankList(adventure.rank_list msg) =>
        UIManager.instance.GetPanel<PnlAdventureRankLogic>(UIPanelID.AdventureRank)?.UpdatePnlRank(msg);

    public static void ResFight(adventure.res_fight msg)
    {
        var data = Data;
        AppContext.instance.dataMgr.GetData<FightData>()._modName = FightData.kAdventureFight;
        // A fight moves newDepth, not nowDepth. The scene must still find the beaten enemy through
        // nowDepth + 1, and AdventureScene.CloseEffect copies newDepth over once the death has
        // played.
        data.newDepth = msg.depth;
        data.nowTorch = msg.torch;
        // AdventureScene.PlayPassEffect reads this flag: true plays the death and the flight,
        // false just shows the depth area again.
        data.plyaPassEffect = msg.win;
        data.selfPower = msg.combat_power;
        var result = UIManager.instance.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult);
        result?.SetData(msg.win);
        result?.SetScore(msg.torch, msg.diff_torch, PnlBattleResultLogic.kTorch);
        if (InScene)
            UIManager.instance.ShowPanel<PnlAdventureLogic>(UIPanelID.Adventure)?.UpdateView(msg.torch);
    }

    public static void ResClearReward(adventure.res_clear_reward msg)
    {
        Data.UpdataRewardData(msg.id);
        UIManager.instance.GetPanel<PnlAdventureRewardLogic>(UIPanelID.AdventureReward)?.UpdateView();
        // A hidden panel is left alone, since its OnShow runs UpdateView and that calls ShowRed.
        if (Panel is { isShow: true } panel)
            panel.ShowRed();
    }

    public static void ResVideoRecord(adventure.res_video_record msg) =>
        UIManager.instance.ShowPanel<PnlAdventurevideoLogic>(UIPanelID.Adventurevideo)?.SetData(msg);
}
