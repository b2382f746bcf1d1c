using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>The escort's replies and pushes: each goes into the escort data, then to the panels and the scene.</summary>
public sealed class EscortProto : ProtoBase
{
    /// <summary>A buff or medicine shows its reward this long after its push.</summary>
    public const float kRewardDelay = 0.5f;

    public EscortProto()
    {
        RegisterRpcFunc<escort.res_escort_info>(ResEscortInfo);
        RegisterRpcFunc<escort.res_quick_battle>(ResSettleResult);
        RegisterRpcFunc<escort.res_escort_begin>(ResEscortBegin);
        RegisterRpcFunc<escort.res_enemy_info>(ResEnermyInfo);
        RegisterRpcFunc<escort.res_change_hero>(ResChangeHero);
        RegisterRpcFunc<escort.res_use_medicine>(ResUseMedicine);
        RegisterRpcFunc<escort.res_shop_info>(ResShopInfo);
        RegisterRpcFunc<escort.res_shop_buy>(ResShopBuy);
        RegisterRpcFunc<escort.res_escort_fight>(ResEscortFight);
        RegisterRpcFunc<escort.res_new_buff>(ResNewBuff);
        RegisterRpcFunc<escort.res_escort_rank>(ResEscortRank);
        RegisterRpcFunc<escort.res_new_medicine>(ResNewMedicine);
        RegisterRpcFunc<escort.res_new_goods>(ResNewGoods);
        RegisterRpcFunc<escort.res_new_hero>(ResNewHero);
        RegisterRpcFunc<escort.res_new_enemy>(ResNewEnemy);
    }

    static EscortData Data => AppContext.instance.dataMgr.GetData<EscortData>();

    static PnlEscortSceneLogic? RunPanel => UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);

    public static void ResEscortInfo(escort.res_escort_info msg)
    {
        UIManager.instance.ShowPanel<PnlEscortLogic>(UIPanelID.Escort)?.UpdateView(msg);
        // A run that ended with its day is settled just before this answer: its reward opens over the panel.
        if (Data.pendingSettle is { } settled)
        {
            Data.pendingSettle = null;
            ShowSettled(settled);
        }
    }

    public static void ResEscortBegin(escort.res_escort_begin msg)
    {
        var data = Data;
        AppContext.instance.sceneMgr.EnterScene(SceneType.Escort);
        data.ResetRun();
        data.beginPending = false;
        data.goodsNum = msg.goods_amount;
        data.SetAllHeroInfo(msg.heros);
        data.SetAllDrugInfo(msg.medicines);
        data.SetAllDrugInfo(msg.buffs);
        data.SetNowHeroId(msg.idx);
        data.endTime = msg.end_time;
        data.nowGrade = msg.cur_round;
        if (msg.enemy != 0)
            data.nowEnemtId = msg.enemy;
        if (EscortData.RoundCount() < msg.cur_round)
            data.isEnd = true;
        UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.UpdateView(msg.goods_amount, msg.idx);
        if (data.isEnd)
            GFunc.FireEvent(EventDefines.EscortLastPass);
    }

    /// <summary>
    /// The enemy rider's figures open over the road only. A reply that comes after a duel's battle has begun is
    /// dropped: the run panel, its mask up, would otherwise stand over the battle and its result.
    /// </summary>
    public static void ResEnermyInfo(escort.res_enemy_info msg)
    {
        var scenes = AppContext.instance.sceneMgr;
        if (scenes.GetCurScene() is not EscortScene || scenes.loadingScene is not null)
            return;
        UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.OpenEnemyInfo(msg.enemy);
    }

    public static void ResChangeHero(escort.res_change_hero msg)
    {
        Data.SetNowHeroId(msg.idx);
        RunPanel?.UpdateFightHero(msg.idx);
    }

    public static void ResUseMedicine(escort.res_use_medicine msg)
    {
        Data.CutSingleDrugInfo(msg.id);
        Data.UpdateSingleHeroInfo(msg.hero);
        if (RunPanel is { isShow: true } panel)
        {
            panel.UpdateHero();
            panel.UpdateDrug();
        }
        if (AppContext.instance.sceneMgr.GetCurScene() is EscortScene scene)
            scene.UseDrugEffect();
    }

    public static void ResShopInfo(escort.res_shop_info msg)
    {
        Data.SetAllCommodityId(msg.goods);
        UIManager.instance.ShowPanel<PnlEscortShopLogic>(UIPanelID.EscortShop)?.UpdateView();
    }

    public static void ResShopBuy(escort.res_shop_buy msg)
    {
        if (UIManager.instance.GetPanel<PnlEscortShopLogic>(UIPanelID.EscortShop) is { isShow: true } shop)
            shop.UpdateAfterBuy();
        else
            UIManager.instance.GetPanel<PnlEscortShopLogic>(UIPanelID.EscortShop)?.ReleaseLock();
        Data.goodsNum = Math.Max(0, Data.goodsNum - 1);
        RunPanel?.UpdateShopNum();
        var row = AppContext.instance.configMgr.LoadConfig(EscortData.kInfoGoods)?.Item(msg.goods);
        if (row?.GetValueOrDefault("goods_name") is string item && row.GetValueOrDefault("goods_amount") is int count)
            UIUtil.NewItemGainTips(item, count);
    }

    public static void ResEscortFight(escort.res_escort_fight msg)
    {
        var data = Data;
        data.fightPending = false;
        data.UpdateSingleHeroInfo(msg.hero);
        UIManager
            .instance.ShowPanel<PnlEscortBattleStepResultLogic>(UIPanelID.EscortFightResult)
            ?.SetUpdateData(data.fightHero, data.nowEnemtId, msg.win, data.nowGrade);
        // The round is the data's, whatever the run panel does: a played fight closes it, and it may be released.
        if (msg.win)
        {
            data.nowGrade++;
            if (data.IsPastLastRound())
                data.isEnd = true;
        }
        if (RunPanel is not { } panel)
            return;
        if (msg.win)
            panel.UpDateGrade();
        else
            panel.CloseMask();
        if (panel.isShow)
            panel.UpdateHero();
    }

    public static void ResNewBuff(escort.res_new_buff msg)
    {
        Data.AddBuff(msg.buff);
        Data.UpdateAllHeroInfo(msg.heros);
        Data.pendingBuff = msg.buff;
        if (RunPanel is { } panel)
        {
            if (panel.isShow)
            {
                panel.UpdateBuff();
                panel.UpdateHero();
            }
        }
        ShowRewardLater(new RewardItem { buff = msg.buff, itemCnt = 1 });
    }

    public static void ResNewMedicine(escort.res_new_medicine msg)
    {
        Data.AddSingleDrugInfo(msg.medicine);
        Data.pendingDrug = msg.medicine;
        if (RunPanel is { } panel)
        {
            if (panel.isShow)
                panel.UpdateDrug();
        }
        ShowRewardLater(new RewardItem { drug = msg.medicine, itemCnt = 1 });
    }

    static void ShowRewardLater(RewardItem reward)
    {
        var data = Data;
        AppContext.instance.timerMgr.SetTimeOut(
            kRewardDelay,
            () =>
            {
                // A relink drops the session's data before the half second is up: the reward goes with it.
                // The round's gold, buff and medicine come together: each joins the panel the first one opened.
                if (ReferenceEquals(AppContext.instance.dataMgr.GetData<EscortData>(), data))
                    PnlRewardResultLogic.ShowOrAdd([reward]);
            }
        );
    }

    public static void ResNewGoods(escort.res_new_goods msg)
    {
        Data.SetSingleCommodityId(msg.goods);
        Data.goodsNum++;
        Data.pendingGoods = msg.goods;
        RunPanel?.UpdateShopNum();
    }

    public static void ResEscortRank(escort.res_escort_rank msg) => RunPanel?.UpdateRank(msg.ranks);

    public static void ResNewHero(escort.res_new_hero msg)
    {
        var data = Data;
        data.SetNowHeroId(msg.idx);
        RunPanel?.UpdateFightHero(msg.idx);
        data.SenceMoveToIsSkip();
    }

    public static void ResNewEnemy(escort.res_new_enemy msg)
    {
        Data.nowEnemtId = msg.enemy;
        GFunc.FireEvent(EventDefines.EscortNewEnemy);
    }

    public static void ResSettleResult(escort.res_quick_battle msg)
    {
        var list = new List<RewardItem>();
        foreach (var pair in msg.res)
            list.Add(new RewardItem { itemCfgId = pair.res, itemCnt = pair.cnt });
        foreach (var pair in msg.items)
            list.Add(new RewardItem { itemCfgId = pair.itype, itemCnt = pair.cnt });
        foreach (var medicine in msg.medicines)
            list.Add(new RewardItem { drug = medicine.id, itemCnt = medicine.amount });
        foreach (var buff in msg.buffs)
            list.Add(new RewardItem { buff = buff.id, itemCnt = buff.amount });
        if (list.Count == 0)
            return;
        // Asked for from the world map, the settlement comes just before the event's answer, whose panel opens after
        // it: the reward waits for that panel. On the road or in a duel it shows at once.
        if (AppContext.instance.sceneMgr.GetCurScene() is BigMapScene)
            Data.pendingSettle = list;
        else
            ShowSettled(list);
    }

    /// <summary>The settlement joins the last duel's gold when that still shows.</summary>
    static void ShowSettled(List<RewardItem> list) => PnlRewardResultLogic.ShowOrAdd(list);
}
