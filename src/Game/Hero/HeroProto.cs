/*
 * Applies the server's hero messages to the client's hero, arena, assign and user data, then
 * passes the outcome to the UI. Making an instance binds the message types to the static handlers,
 * which keep no state of their own and look up their data through AppContext when a message
 * arrives. Handlers that edit one hero find it by id and give up on that hero when the roster
 * lacks it. Panels reached through Shown are refreshed only if they are already open, while
 * ShowPanel is used where the message itself should bring a panel up. Some replies are only handed
 * to a panel and not stored here.
 */
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero;

/// <summary>
/// The hero replies and pushes: each lands in the roster first, then refreshes the hero panels that are on screen
/// and opens the result popups. A panel that is closed reads the roster when it is next filled.
/// </summary>
public sealed class HeroProto : ProtoBase
{
    public HeroProto()
    {
        // The type argument decides which message reaches which handler, so a new reply needs a
        // line here as well as its method.
        RegisterRpcFunc<hero.res_list>(ResList);
        RegisterRpcFunc<hero.res_use_hids>(ResUseHids);
        RegisterRpcFunc<hero.res_base_attrs>(ResBaseAttrs);
        RegisterRpcFunc<hero.res_top_list>(ResTopList);
        RegisterRpcFunc<hero.res_detail_attr>(ResDetailAttr);
        RegisterRpcFunc<hero.res_base_info>(ResBaseInfo);
        RegisterRpcFunc<hero.res_upstage>(ResUpstage);
        RegisterRpcFunc<hero.res_upstar>(ResUpstar);
        RegisterRpcFunc<hero.res_change_lock>(ResChangeLock);
        RegisterRpcFunc<hero.res_new_one>(ResNewOne);
        RegisterRpcFunc<hero.res_del_list>(ResDelList);
        RegisterRpcFunc<hero.res_buy_bag>(ResBuyBag);
        RegisterRpcFunc<hero.res_bag_cnt>(ResBagCnt);
        RegisterRpcFunc<hero.res_hero_nature>(ResHeroNature);
        RegisterRpcFunc<hero.res_hero_relation>(ResHeroRelation);
        RegisterRpcFunc<hero.res_new_nature>(ResNewNature);
        RegisterRpcFunc<hero.res_change_nature>(ResChangeNature);
        RegisterRpcFunc<hero.res_history>(ResHistory);
        RegisterRpcFunc<hero.res_break>(ResBreak);
        RegisterRpcFunc<hero.res_preview_break>(ResPreviewBreak);
        RegisterRpcFunc<hero.res_next_stage_attr>(ResNextStageAttr);
        RegisterRpcFunc<hero.res_next_star_attr>(ResNextStarAttr);
        RegisterRpcFunc<hero.res_upgrade>(ResUpgrade);
        RegisterRpcFunc<hero.res_reset>(ResReset);
        RegisterRpcFunc<hero.res_get_diamond>(ResGetDiamond);
        RegisterRpcFunc<hero.res_all_hero_collect_stat>(ResCollectedHeroes);
        RegisterRpcFunc<hero.res_one_hero_collect_stat>(ResCollectedHeroe);
        // The go-back answer has no use on the client: it is decoded and dropped.
        RegisterRpcFunc<hero.res_goback>(_ => { });
    }

    /// <summary>
    /// Fetched again on every access, so handlers that need it more than once take it into a local
    /// first.
    /// </summary>
    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>
    /// Gives null when the panel is missing, is not a T or is not showing, so callers chain with ?.
    /// and the refresh is skipped. It does not open anything.
    /// </summary>
    static T? Shown<T>(UIPanelID id)
        where T : UIBase => UIManager.instance.GetPanel<T>(id) is { isShow: true } panel ? panel : null;

    public static void ResList(hero.res_list message)
    {
        // The roster takes the list before the assign data is initialised, so anything
        // InitAssignData reads from HeroData already comes from this message.
        Heroes.ResHeroList(message);
        AppContext.instance.dataMgr.GetData<AssignData>().InitAssignData();
    }

    public static void ResUseHids(hero.res_use_hids message)
    {
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        arena.SetBaseDefenceTeam(message.arena_base);
        // One list per cross-arena team. A team the message does not mention is passed on as an
        // empty list, not as null.
        List<int>[] cross =
        [
            [],
            [],
            [],
        ];
        // Team numbers count from 1 and the array from 0: an entry with idx 2 goes into cross[1],
        // while idx 0 or 4 is skipped. Heroes keep the message's order within their team.
        foreach (var entry in message.arena_cross)
            if (entry.idx is >= 1 and <= 3)
                cross[entry.idx - 1].Add(entry.hid);
        arena.SetCrossDefenceTeam(cross);
        arena.SetTeamDefenceTeam(message.arena_team);
    }

    public static void ResBaseAttrs(hero.res_base_attrs message) => Heroes.ResBaseAttrs(message);

    /// <summary>The server asks for the five strongest heroes; the answer lists them strongest first.</summary>
    public static void ResTopList(hero.res_top_list message)
    {
        // The incoming message is only a trigger; none of its fields are read.
        var request = new hero.req_update_top_list();
        foreach (var info in Heroes.Strongest(5))
            request.ids.Add(info.id);
        GFunc.AskRPC(request);
    }

    /// <summary>
    /// The attributes go straight to the panel and are not stored here, so a reply that arrives
    /// while the detail panel is closed is dropped.
    /// </summary>
    public static void ResDetailAttr(hero.res_detail_attr message) =>
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.UpdateFirAttrDeta(message);

    public static void ResBaseInfo(hero.res_base_info message) => Heroes.AddHero(message.base_info);

    /// <summary>
    /// Takes the same path into the roster as ResBaseInfo.
    /// </summary>
    public static void ResNewOne(hero.res_new_one message) => Heroes.AddHero(message.base_info);

    public static void ResUpstage(hero.res_upstage message)
    {
        var heroes = Heroes;
        // A hero missing from the roster ends the handler before any panel is closed or opened.
        if (heroes.GetBaseInfo(message.id) is not { } info)
            return;
        // The stage must be written before GetLvLimit runs: that call receives only the id, and
        // the level limit depends on the hero's stage and star.
        info.stage = message.stage;
        if (heroes.GetHeroAttr(message.id) is { } attr)
            attr.lvLimit = heroes.GetLvLimit(message.id);
        // The stage-up panel gives way to the success popup, and a detail panel that is showing is
        // refreshed last, with the roster already up to date.
        UIManager.instance.ClosePanel(UIPanelID.HeroStageUp);
        UIManager.instance.ShowPanel<PnlStageSucLogic>(UIPanelID.HeroStageSuc)?.UpdatePnl(message.id);
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.HeroUpSuccess(message.id);
    }

    public static void ResUpstar(hero.res_upstar message)
    {
        var heroes = Heroes;
        if (heroes.GetBaseInfo(message.id) is not { } info)
            return;
        // Written before the limit is recomputed, for the same reason as the stage in ResUpstage.
        info.star = message.star;
        if (heroes.GetHeroAttr(message.id) is { } attr)
            attr.lvLimit = heroes.GetLvLimit(message.id);
        // The new star alone picks the branch: 7 or more refreshes the detail panel and opens the
        // star popup, while 6 or less is shown as a fusion reward.
        if (message.star >= 7)
        {
            // A star-up from the detail panel.
            Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.HeroUpSuccess(message.id);
            UIManager.instance.ShowPanel<PnlStarSucLogic>(UIPanelID.HeroStarSuc)?.UpdatePnl(message.id);
            return;
        }
        // A fusion in the resolve panel: the raised hero is the reward.
        Shown<PnlHeroResolveLogic>(UIPanelID.HeroResolve)?.RemixSuccess();
        // Config id and grade come from the roster entry, the star from the message.
        var reward = new RewardItem
        {
            heroCfgId = info.conf_id,
            heroStar = message.star,
            heroGrade = info.grade,
        };
        UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(reward, null);
    }

    /// <summary>The lock state lands in the roster; the detail panel redraws its lock only when it is on screen.</summary>
    public static void ResChangeLock(hero.res_change_lock message)
    {
        if (Heroes.GetBaseInfo(message.id) is not { } info)
            return;
        info.lock_status = message.lock_status;
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.UpdateLock(message.id);
    }

    public static void ResDelList(hero.res_del_list message) => Heroes.DelHero(message.id_list);

    public static void ResBuyBag(hero.res_buy_bag message)
    {
        var heroes = Heroes;
        // Must be compared before SetBagCount overwrites the old value. With bagCount at 100, a
        // reply of 100 changes nothing, while 105 counts one purchase, stores 105 and pulses the
        // number.
        if (message.bag_count <= heroes.bagCount)
            return;
        heroes.AddBuyBagCount();
        heroes.SetBagCount(message.bag_count);
        Shown<PnlHeroLogic>(UIPanelID.Hero)?.UpdateBagCount(true);
    }

    public static void ResBagCnt(hero.res_bag_cnt message)
    {
        // Unlike ResBuyBag, this takes the count unconditionally, so it may also go down, and it
        // does not add to the number of purchases.
        Heroes.SetBagCount(message.bag_count);
        Shown<PnlHeroLogic>(UIPanelID.Hero)?.UpdateBagCount(true);
    }

    public static void ResHeroNature(hero.res_hero_nature message)
    {
        // Stored first, because the panel refreshes below receive no data from the message.
        Heroes.ResNature(message.natures);
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.UpdateNature();
        Shown<PnlAssignInfoLogic>(UIPanelID.AssignInfo)?.UpdatePnl();
        Shown<PnlAssignHeroLogic>(UIPanelID.AssignHero)?.UpdatePnl();
    }

    public static void ResHeroRelation(hero.res_hero_relation message) =>
        Shown<PnlHeroRecordLogic>(UIPanelID.HeroRecord)?.UpdateRelationList(message);

    /// <summary>A nature learned (level 1) or raised: the cached natures follow, and a prompt names it.</summary>
    public static void ResNewNature(hero.res_new_nature message)
    {
        var texts = Localization.instance;
        var name = texts.GetValue(HeroConfig.Str(HeroConfig.kInfoHeroNatures, message.skillid, "nameKey"));
        // May be null. A nature learned at level 1 is then still announced but not added to a
        // list; a raised one is neither changed nor announced.
        var natures = Heroes.GetNature(message.id, true);
        if (message.lv == 1)
        {
            natures?.list.Add(
                new hero.nature
                {
                    idx = message.idx,
                    skillid = message.skillid,
                    lv = message.lv,
                }
            );
            UIUtil.NewPromptMsg(Format(texts.GetValue("natureStudySuccess"), name));
        }
        else if (natures?.list.Find(n => n.idx == message.idx) is { } raised)
        {
            // The entry is matched by idx, not by skillid: a message with idx 2 and lv 3 sets
            // level 3 on the entry whose idx is 2. Without such an entry no prompt appears.
            raised.lv = message.lv;
            UIUtil.NewPromptMsg(Format(texts.GetValue("natureUpSuccess"), name));
        }
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.UpdateNature();
    }

    static string Format(string format, string name) => UIUtil.FormatText(format, name);

    /// <summary>
    /// Opens the panel with the proposed change; the cached natures are not touched here.
    /// </summary>
    public static void ResChangeNature(hero.res_change_nature message) =>
        UIManager.instance.ShowPanel<PnlHeroNatureChangeLogic>(UIPanelID.HeroNatureChange)?.SetChangeNature(message);

    public static void ResHistory(hero.res_history message) =>
        Shown<PnlHeroRecordLogic>(UIPanelID.HeroRecord)?.UpdateRecordList(message);

    public static void ResBreak(hero.res_break message)
    {
        // Only the panel and the event are handled here; heroes leave the roster through
        // ResDelList. The event fires even when the resolve panel is closed.
        Shown<PnlHeroResolveLogic>(UIPanelID.HeroResolve)?.ResolveSuccess();
        GFunc.FireEvent(EventDefines.RedAssignEvent);
    }

    /// <summary>What a resolve would return, summed by item in order of first appearance.</summary>
    public static void ResPreviewBreak(hero.res_preview_break message)
    {
        var list = SumItems(message.items);
        UIManager
            .instance.ShowPanel<PnlRewardPreLogic>(UIPanelID.RewardPre)
            ?.SetReward(list, null, Localization.instance.GetValue("resolvePreview"));
    }

    public static List<RewardItem> SumItems(List<hero.res_preview_break.item_pair> items)
    {
        // Ids are compared ordinally, so they are case-sensitive. Updating an existing key keeps
        // its position: (a, 2), (b, 1), (a, 3) gives a 5, then b 1.
        var sums = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        // An id seen for the first time starts from 0. A sum beyond the int range wraps round
        // instead of throwing. An empty input gives an empty list.
        foreach (var item in items)
            sums[item.id] = unchecked(sums.GetValueOrDefault(item.id) + item.cnt);
        return [.. sums.Select(s => new RewardItem { itemCfgId = s.Key, itemCnt = s.Value })];
    }

    public static void ResNextStageAttr(hero.res_next_stage_attr message) =>
        Shown<PnlStageUpLogic>(UIPanelID.HeroStageUp)?.UpdateAttr(message);

    public static void ResNextStarAttr(hero.res_next_star_attr message) =>
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.UpdateNextStarAttr(message);

    /// <summary>
    /// A refused level-up: the server's level, gold and food win. The balances are restored before the panel
    /// redraws, so that what it shows as affordable is already the server's.
    /// </summary>
    public static void ResUpgrade(hero.res_upgrade message)
    {
        // An accepted level-up changes nothing here, since the predicted values already stand.
        if (message.ok)
            return;
        // The purse is the server's even when the hero has gone meanwhile: the prediction spent from it.
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        // These are absolute balances that replace the predicted ones, not amounts to add back.
        user.SetUserData(UserEnum.kGold, message.gold);
        user.SetUserData(UserEnum.kFood, message.food);
        if (Heroes.GetBaseInfo(message.id) is not { } info)
            return;
        // The level must be in place before HeroUpSuccess, which serves here as the redraw
        // although the level-up was refused.
        info.grade = message.grade;
        Shown<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.HeroUpSuccess(message.id);
    }

    public static void ResReset(hero.res_reset message)
    {
        if (Heroes.GetBaseInfo(message.id) is not { } info)
            return;
        // Stage returns to 0 and level to 1; the star is left as it was.
        info.stage = 0;
        info.grade = 1;
        // A reset hero no longer defends: it leaves the arena teams once the server has agreed.
        AppContext.instance.dataMgr.GetData<ArenaData>().RemoveHero(message.id);
        Shown<PnlHeroResolveLogic>(UIPanelID.HeroResolve)?.ResetSuccess();
    }

    public static void ResGetDiamond(hero.res_get_diamond message)
    {
        // Only an accepted claim clears the hero's collect flag, but the event below fires either
        // way, so its listeners also hear of a refusal.
        if (message.ok)
            Heroes.UpdateCollectedHeroCid(message.cid, false);
        GFunc.FireEvent(EventDefines.HeroGuideCollectReward, new HeroArgs(message.cid));
    }

    public static void ResCollectedHeroes(hero.res_all_hero_collect_stat message) =>
        Heroes.ReceiveCollectedHeroCids(message.col_infos);

    /// <summary>
    /// Updates a single config id with the flag the server sends, where ResCollectedHeroes hands
    /// over the whole list.
    /// </summary>
    public static void ResCollectedHeroe(hero.res_one_hero_collect_stat message) =>
        Heroes.UpdateCollectedHeroCid(message.col_a_info.cid, message.col_a_info.can_col);
}
