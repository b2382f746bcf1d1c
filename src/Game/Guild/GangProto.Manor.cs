using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>The manor's replies: the daily sign-in, the technologies, the bosses and the bounty tasks.</summary>
public sealed partial class GangProto
{
    partial void RegisterSignIn()
    {
        RegisterRpcFunc<gang.res_sign_info>(ResSignInfo);
        RegisterRpcFunc<gang.res_sign>(ResSign);
        RegisterRpcFunc<gang.res_sign_reward>(ResSignReward);
    }

    partial void RegisterManor()
    {
        RegisterRpcFunc<gang.res_tech_list>(ResTechList);
        RegisterRpcFunc<gang.res_tech_train>(ResTechTrain);
        RegisterRpcFunc<gang.res_cur_boss_info>(ResCurBossInfo);
        RegisterRpcFunc<gang.res_boss_info>(ResBossInfo);
        RegisterRpcFunc<gang.res_boss_fight>(ResBossFight);
        RegisterRpcFunc<gang.res_reset_cnt>(ResResetCnt);
        RegisterRpcFunc<gang.res_publish_list>(ResPublishList);
        RegisterRpcFunc<gang.res_publish>(ResPublish);
        RegisterRpcFunc<gang.res_pub_reward>(ResPubReward);
        RegisterRpcFunc<gang.res_cap_list>(ResCapList);
        RegisterRpcFunc<gang.res_capture>(ResCapture);
        RegisterRpcFunc<gang.res_cap_reward>(ResCapReward);
        RegisterRpcFunc<gang.res_task_exp>(ResTaskExp);
    }

    // ---- sign-in ----

    /// <summary>The day's sign-ins and boxes; a new last sign-in is kept and tells the red dots first.</summary>
    public static void ResSignInfo(gang.res_sign_info msg)
    {
        var d = data;
        if (msg.last_sign_time != d.lastSignTime)
        {
            d.lastSignTime = msg.last_sign_time;
            Fire();
        }
        Shown<PnlGangSignInLogic>(UIPanelID.GangSignIn)?.UpdatePnl(msg);
    }

    public static void ResSign(gang.res_sign msg) => Ask(new gang.req_sign_info());

    public static void ResSignReward(gang.res_sign_reward msg) => Ask(new gang.req_sign_info());

    // ---- technology ----

    public static void ResTechList(gang.res_tech_list msg)
    {
        data.SetTechInfo(msg);
        Shown<PnlGangTechListLogic>(UIPanelID.GangTechList)?.UpdatePnl();
    }

    /// <summary>A level was trained: its technology takes the level (when both are known) and the panel shows it.</summary>
    public static void ResTechTrain(gang.res_tech_train msg)
    {
        string techId = data.ApplyLevel(msg.tech_id) ?? "";
        Shown<PnlGangTechLogic>(UIPanelID.GangTech)?.TrainSuccess(techId);
        Fire();
    }

    // ---- bosses ----

    public static void ResCurBossInfo(gang.res_cur_boss_info msg)
    {
        data.curBossInfo = msg;
        Shown<PnlGangBossListLogic>(UIPanelID.GangBossList)?.UpdatePnl();
        Fire();
    }

    /// <summary>
    /// One boss: alive, the boss panel shows it; beaten, its damage rank opens and the boss panel closes too, so that
    /// no fight button is left over a dead boss. The list closes either way. While a boss fight's result is up the
    /// answer waits for the result's confirmation, which asks for the boss again.
    /// </summary>
    public static void ResBossInfo(gang.res_boss_info msg)
    {
        var ui = UIManager.instance;
        // Over a boss fight's result the answer would cover it, also while the result still loads: the result's
        // confirmation asks again.
        if (
            ui.IsOpening(UIPanelID.BattleResult)
            && AppContext.instance.dataMgr.GetData<FightData>().modName == FightData.kGangBoss
        )
            return;
        if (msg.hp != 0)
            ui.ShowPanel<PnlGangBossLogic>(UIPanelID.GangBoss)?.SetBossInfo(msg);
        else
        {
            ui.ClosePanel(UIPanelID.GangBoss);
            ui.ShowPanel<PnlGangBossHurtRankLogic>(UIPanelID.GangBossHurtRank)?.SetBossInfo(msg);
        }
        ui.ClosePanel(UIPanelID.GangBossList);
    }

    /// <summary>
    /// A boss fight's damage. A boss already dead shows its rank; a skipped fight shows the result at once (always a
    /// win); a played one hands the damage to the result panel that the battle's end opened, loaded or still loading.
    /// </summary>
    public static void ResBossFight(gang.res_boss_fight msg)
    {
        if (msg.is_dead)
        {
            Ask(new gang.req_boss_info { boss_id = msg.boss_id });
            return;
        }
        bool isNew = msg.damage > msg.max_damage;
        var ui = UIManager.instance;
        if (AppContext.instance.dataMgr.GetData<BuzhenData>().isSkipFight)
        {
            Ask(new gang.req_cur_boss_info());
            Ask(new gang.req_boss_info { boss_id = msg.boss_id });
            AppContext.instance.dataMgr.GetData<FightData>()._modName = FightData.kGangBoss;
            var result = ui.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult);
            result?.SetData(true);
            result?.SetDamage(msg.damage, isNew);
            return;
        }
        if (ui.GetPanel<PnlBattleResultLogic>(UIPanelID.BattleResult) is { isClosing: false } shown)
            shown.SetDamage(msg.damage, isNew);
    }

    /// <summary>The cooldown was bought off: the boss panel leads straight into the fight.</summary>
    public static void ResResetCnt(gang.res_reset_cnt msg)
    {
        if (data.curBossInfo is { } cur)
            cur.cd_time = 0;
        if (Shown<PnlGangBossLogic>(UIPanelID.GangBoss) is { } boss)
        {
            boss.RefreshSuccess();
            boss.OnClickBtnFight();
        }
        Fire();
    }

    // ---- bounty tasks ----

    public static void ResPublishList(gang.res_publish_list msg)
    {
        data.postTask = msg;
        Shown<PnlGangTaskLogic>(UIPanelID.GangTask)?.UpdatePostPnl(msg);
        Fire();
    }

    public static void ResPublish(gang.res_publish msg) => Ask(new gang.req_publish_list());

    public static void ResPubReward(gang.res_pub_reward msg) => Ask(new gang.req_publish_list());

    public static void ResCapList(gang.res_cap_list msg)
    {
        data.catchTask = msg;
        Shown<PnlGangTaskLogic>(UIPanelID.GangTask)?.UpdateCatchPnl(msg);
        Fire();
    }

    public static void ResCapture(gang.res_capture msg) => Ask(new gang.req_cap_list());

    public static void ResCapReward(gang.res_cap_reward msg) => Ask(new gang.req_cap_list());

    public static void ResTaskExp(gang.res_task_exp msg) =>
        Shown<PnlGangTaskLogic>(UIPanelID.GangTask)?.UpdateLevelPnl(msg.level, msg.exp);
}
