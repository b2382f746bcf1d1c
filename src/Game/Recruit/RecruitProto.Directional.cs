using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>The directional draws, their log, and the hero exchange.</summary>
public sealed partial class RecruitProto
{
    partial void RegisterOtherRecruits()
    {
        RegisterRpcFunc<recruit.res_direct_recruit_op>(ResDirectRecruitOp);
        RegisterRpcFunc<recruit.res_direct_log>(ResDirectLog);
        RegisterRpcFunc<recruit.res_exchange_hero>(ResExchangeHero);
        RegisterRpcFunc<recruit.res_confirm_exchange>(ResConfirmExchange);
    }

    public static void ResDirectRecruitOp(recruit.res_direct_recruit_op res)
    {
        Data.SaveDirectionalRecruitResult(res);
        GFunc.FireEvent(EventDefines.DirectionalResult);
    }

    public static void ResDirectLog(recruit.res_direct_log res)
    {
        Data.SaveDirectionalLog(res);
        GFunc.FireEvent(EventDefines.DirectionalRecruitLogs);
    }

    public static void ResExchangeHero(recruit.res_exchange_hero res)
    {
        Data.SaveExchangeHero(res);
        GFunc.FireEvent(EventDefines.ExchangeResult);
    }

    /// <summary>
    /// Shows the hero now owned; closing the reward panel tells the exchange panel to start again. A hero the roster
    /// lacks still closes the trade, with the offer's figure as far as the reply names it.
    /// </summary>
    public static void ResConfirmExchange(recruit.res_confirm_exchange res)
    {
        var hero = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(res.hid);
        var item = new RewardItem
        {
            heroCfgId = hero?.conf_id ?? Data.GetExchangeHero()?.config_id ?? 0,
            heroStar = hero?.star ?? Data.GetExchangeHero()?.star ?? 0,
            heroGrade = hero?.grade ?? Data.GetExchangeHero()?.level ?? 0,
        };
        UIManager
            .instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)
            ?.SetReward(item, () => GFunc.FireEvent(EventDefines.ExchangeSave));
    }
}
