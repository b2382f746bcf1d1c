using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Preach;
using Dustwell.Game.Town;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Reward;

/// <summary>
/// Every grant of the server arrives as one record tagged with the module that made it; the module name decides how it
/// is shown (the result panel, gain prompts, flying icons, a feature that shows it itself, or kept for a battle's
/// result), and the rest of the client then hears that a grant came.
/// </summary>
public sealed class RewardProto : ProtoBase
{
    public const float kEscortDelay = 0.5f;
    const float kFlyRaise = 60;
    const int kTrainFlyCount = 3;

    static readonly HashSet<string> s_resultPanel = new(StringComparer.Ordinal)
    {
        RewardEnum.kAdventure,
        RewardEnum.kTask,
        RewardEnum.kGangTask,
        RewardEnum.kAssign,
        RewardEnum.kMonthEventBox,
        RewardEnum.kActivityEquip,
        RewardEnum.kActivityCard,
        RewardEnum.kActivitySuperCard,
        RewardEnum.kActivityGodTrace,
        RewardEnum.kHeroBreak,
        RewardEnum.kHeroReset,
        RewardEnum.kVip,
        RewardEnum.kBattlePass,
        RewardEnum.kOrder,
        RewardEnum.kMissionDay,
        RewardEnum.kMissionMain,
        RewardEnum.kMissionEvent,
        RewardEnum.kActivityGift,
        RewardEnum.kActivityFishing,
        RewardEnum.kActivityShelter,
        RewardEnum.kGiftWeekmonth,
        RewardEnum.kLimitedOffer,
        RewardEnum.kRechargeOffer,
        RewardEnum.kSignIn7Day,
        RewardEnum.kItemSelect,
        RewardEnum.KHeroCollect,
        RewardEnum.KDropGift,
        RewardEnum.KDrop,
        RewardEnum.KComment,
        RewardEnum.kActivityScore,
        RewardEnum.kActivityMonth,
    };

    static readonly HashSet<string> s_gainPrompts = new(StringComparer.Ordinal)
    {
        RewardEnum.kFund,
        RewardEnum.kSignIn,
        RewardEnum.kItemUse,
        RewardEnum.kMonthEvent,
        RewardEnum.kMission,
        RewardEnum.kGangSign,
        RewardEnum.kGiftBag,
    };

    static readonly HashSet<string> s_storedForBattle = new(StringComparer.Ordinal)
    {
        RewardEnum.kPvpBase,
        RewardEnum.kPvpCross,
        RewardEnum.kPvpTeam,
        RewardEnum.kAdventureFight,
    };

    public RewardProto() => RegisterRpcFunc<reward.result>(Result);

    /// <summary>Shows one grant by its module name, then announces it.</summary>
    public static void Result(reward.result r)
    {
        var data = AppContext.instance.dataMgr.GetData<RewardData>();
        var name = r.mod_name;
        if (s_resultPanel.Contains(name))
            ShowResultPanel(r);
        else if (s_gainPrompts.Contains(name))
            ShowItemGain(r);
        else if (string.Equals(name, RewardEnum.kOrderCar, StringComparison.Ordinal))
        {
            ShowItemGain(r);
            ShowFlyRewardAnim(r.res);
        }
        else if (s_storedForBattle.Contains(name))
            data.SaveResult(r);
        else if (name is RewardEnum.kTrial or RewardEnum.kTrialFinal)
            GiveToTrial(r);
        else if (string.Equals(name, RewardEnum.kGuaji, StringComparison.Ordinal))
            ShowGuajiBoxReward(r);
        else if (string.Equals(name, RewardEnum.kPreach, StringComparison.Ordinal))
            HandlePreachReward(r);
        else if (string.Equals(name, RewardEnum.kEscortFight, StringComparison.Ordinal))
        {
            if (r.res.Count == 0 && r.items.Count == 0)
                return;
            // A relink or relogin drops the session's data before the half second is up: the grant goes with it.
            AppContext.instance.timerMgr.SetTimeOut(
                kEscortDelay,
                () =>
                {
                    // The buff and the medicine the round brought show beside it.
                    if (ReferenceEquals(AppContext.instance.dataMgr.GetData<RewardData>(), data))
                        PnlRewardResultLogic.ShowOrAdd(RewardItem.FromResult(r));
                }
            );
        }
        else
            data.DealResult(r);
        GFunc.FireEvent(EventDefines.GetReward, new StringArgs(name));
    }

    static void ShowResultPanel(reward.result r) =>
        UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(r, null);

    /// <summary>A trial's grant goes to the open trial panel; with none open it shows as gain prompts.</summary>
    static void GiveToTrial(reward.result r)
    {
        if (UIManager.instance.GetPanel<PnlTrialLogic>(UIPanelID.Trial) is { isShow: true } trial)
            trial.rewardResult = r;
        else
            ShowItemGain(r);
    }

    /// <summary>One stacked gain prompt per resource, then per item; heroes are not announced.</summary>
    public static void ShowItemGain(reward.result r)
    {
        foreach (var pair in r.res)
            UIUtil.NewItemGainTips(pair.res, pair.cnt);
        foreach (var pair in r.items)
            UIUtil.NewItemGainTips(pair.itype, pair.cnt);
    }

    /// <summary>Icons of the first resource fly from the town's train; only in the town.</summary>
    public static void ShowFlyRewardAnim(IReadOnlyList<reward.result.res_pair> res)
    {
        if (res.Count == 0 || string.IsNullOrEmpty(res[0].res))
            return;
        if (AppContext.instance.sceneMgr.GetCurScene() is not MainScene town)
            return;
        if (town.trainObj?.Find("huoche001/linkHead") is not { } link || !link.IsAlive())
            return;
        if (!TryCollectionType(res[0].res, out var type) || UIPoint(link) is not { } start)
            return;
        FlyRewardMgr.FlyReward(type, kTrainFlyCount, start, null);
    }

    /// <summary>Item prompts always; in the town the resources that did not overflow also get a prompt and fly from the reward box.</summary>
    /// <remarks>The overflow list belongs to this one grant: it is emptied whichever way the grant went.</remarks>
    public static void ShowGuajiBoxReward(reward.result r)
    {
        var guaji = AppContext.instance.dataMgr.GetData<GuajiData>();
        foreach (var pair in r.items)
            UIUtil.NewItemGainTips(pair.itype, pair.cnt);
        if (
            AppContext.instance.sceneMgr.GetCurScene() is MainScene town
            && r.res.Count > 0
            && town.GetGuajiBoxLinkTrans() is { } anchor
            && UIPoint(anchor) is { } start
        )
        {
            foreach (var pair in r.res)
            {
                if (guaji.OverflowRes.Contains(pair.res))
                    continue;
                UIUtil.NewItemGainTips(pair.res, pair.cnt);
                if (TryCollectionType(pair.res, out var type))
                    FlyRewardMgr.FlyReward(type, pair.cnt, start, null);
            }
        }
        guaji.OverflowRes.Clear();
    }

    /// <summary>The first resource, or else the first item, joins the preaching list.</summary>
    public static void HandlePreachReward(reward.result r)
    {
        var preach = AppContext.instance.dataMgr.GetData<PreachData>();
        if (r.res.Count > 0)
            preach.AddReward(r.res[0].res, r.res[0].cnt);
        else if (r.items.Count > 0)
            preach.AddReward(r.items[0].itype, r.items[0].cnt);
    }

    /// <summary>A resource that has no flying icon flies nothing.</summary>
    public static bool TryCollectionType(string res, out CollectionType type) =>
        Enum.TryParse(res, ignoreCase: false, out type) && Enum.IsDefined(type) && !int.TryParse(res, out _);

    /// <summary>
    /// Where a world point shows, raised 60 pixels on screen (screen y points up), in the interface's space: the
    /// canvas units that the flying icons are placed in.
    /// </summary>
    public static Vector3? UIPoint(Node anchor)
    {
        var cam = AppContext.instance.mainCamera;
        var canvas = UIManager.instance.GetNormalUIRoot();
        if (cam is null || canvas is null)
            return null;
        var screen = cam.WorldToScreenPoint(anchor.Position);
        if (screen.Z <= 0)
            return null;
        return UINode.ScreenToWorld(canvas, new Vector2(screen.X, screen.Y + kFlyRaise)) with { Z = 0 };
    }
}
