/*
 * Stages the recruit panels: the directional halls with their preview, log and odds, the random
 * recruit's odds and log, and the hero exchange. Pages that need buildings, items and heroes call
 * DirectionalGalleryStage.Set before opening the panel and Clear after closing it. The log pages
 * wait for their panel and then pass a homemade reply to the protocol handler. The random odds
 * pages alter the shared activity list, and the offered exchange replaces the client's send hook;
 * both keep the old value and put it back in Hide. Show and Hide therefore have to come in pairs.
 */
using Dustwell.Engine.Core;
using Dustwell.Gallery.Hero.List;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Recruit;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Recruit;

/// <summary>
/// What the directional pages stand on: a dance hall and a gambling house in the town, a few gold bars (fewer than
/// ten, so that the ten pour shows its shortage) and some gold dust, and the gallery's roster. All goes away after.
/// </summary>
static class DirectionalGalleryStage
{
    /// <summary>
    /// These ids are the handles by which the pages name a building and by which Clear removes it
    /// again.
    /// </summary>
    public const int kDanceHall = 99116;
    public const int kGamblingHouse = 99115;
    /// <summary>
    /// The first of two neighbouring item ids, 7601 and 7602. Clear counts them the same way, so a
    /// third stack has to be added in both places.
    /// </summary>
    const int kFirstStack = 7601;

    /// <summary>
    /// The player's own roster while the gallery's stands in for it; null when nothing is put
    /// aside.
    /// </summary>
    static OrderedDictionary<int, hero.baseInfo>? s_savedRoster;

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    public static void Set()
    {
        var town = AppContext.instance.dataMgr.GetData<BuildingData>();
        town.AddBuildingInfo(
            new build.brief_info
            {
                id = kDanceHall,
                type = 116,
                lv = 3,
            }
        );
        town.AddBuildingInfo(
            new build.brief_info
            {
                id = kGamblingHouse,
                type = 115,
                lv = 3,
            }
        );
        var push = new item.mutil_brief_info();
        push.infos.Add(
            new item.brief_info
            {
                itemid = kFirstStack,
                itype = "EX1023",
                amount = 7,
            }
        );
        push.infos.Add(
            new item.brief_info
            {
                itemid = kFirstStack + 1,
                itype = "EX1024",
                amount = 150,
            }
        );
        // The stacks go through the handler for item messages, so they enter the bag as a push
        // from the server would.
        ItemProto.MutilBriefInfo(push);
        // Saves on the first call alone. If Set runs again before Clear, dicBaseInfo already holds
        // the gallery's heroes, and a plain assignment would lose the player's roster.
        s_savedRoster ??= Heroes.dicBaseInfo;
        // A new dictionary, not an emptied one: the saved roster is the old object itself, and
        // clearing that would wipe it.
        Heroes.dicBaseInfo = [];
        GalleryRoster.Fill();
        GalleryRoster.ForgetNewMarks();
    }

    public static void Clear()
    {
        var town = AppContext.instance.dataMgr.GetData<BuildingData>().GetAllBuildings();
        town.Remove(kDanceHall);
        town.Remove(kGamblingHouse);
        var remove = new item.remove();
        remove.itemids.AddRange([kFirstStack, kFirstStack + 1]);
        ItemProto.Remove(remove);
        // Without an earlier Set there is nothing saved, and the current roster stays.
        if (s_savedRoster is not null)
            Heroes.dicBaseInfo = s_savedRoster;
        // Forgets the saved roster so that the next Set takes a fresh one.
        s_savedRoster = null;
    }

    /// <summary>Waits for the interior picture, which a large picture may take a moment to bring.</summary>
    public static IEnumerator<object?> Settle(Func<bool> ready)
    {
        // The pauses begin after the condition holds, so a slow opening does not eat into the time
        // left for the picture.
        yield return Wait.Until(ready);
        yield return Wait.RealSeconds(1.5f);
        yield return Wait.Seconds(0.6f);
    }
}

/// <summary>The directional recruit in one of its two halls.</summary>
public abstract class DirectionalRecruitGalleryPage(string name, int type, int bid, int camp) : GalleryPage
{
    public override string Name => name;

    /// <summary>
    /// The type and the building id passed in must belong together, 116 with the dance hall and 115
    /// with the gambling house, as Set places them.
    /// </summary>
    public override IEnumerator<object?> Show()
    {
        DirectionalGalleryStage.Set();
        var panel = UIManager.instance.ShowPanel<PnlDirectionalRecruitLogic>(UIPanelID.DirectionalRecruit);
        panel?.SetData(type, bid);
        yield return DirectionalGalleryStage.Settle(() => panel is { isShow: true });
        // Camp 0 stands for no click, so the hall keeps the choice it opens with. The gambling
        // page uses this; the dance hall page passes 1.
        if (camp != 0)
            panel?.ClickLiqueur(camp);
        yield return Wait.Seconds(0.4f);
    }

    public override void Hide()
    {
        // The panel goes first, while the building it was given still exists.
        UIManager.instance.ClosePanel(UIPanelID.DirectionalRecruit);
        DirectionalGalleryStage.Clear();
    }
}

/// <summary>The dance hall with tequila chosen.</summary>
public sealed class DirectionalRecruitDanceHallGalleryPage()
    : DirectionalRecruitGalleryPage("PnlDirectionalRecruit", 116, DirectionalGalleryStage.kDanceHall, 1);

/// <summary>The gambling house and its whiskey.</summary>
public sealed class DirectionalRecruitGamblingGalleryPage()
    : DirectionalRecruitGalleryPage("PnlDirectionalRecruit-gambling", 115, DirectionalGalleryStage.kGamblingHouse, 0);

/// <summary>The pool of the gin.</summary>
public sealed class DirectionalPreviewGalleryPage : GalleryPage
{
    public override string Name => "PnlDirectionalPreview";

    public override IEnumerator<object?> Show()
    {
        // This page places no buildings, items or heroes, so closing the panel is all that Hide
        // has to do.
        var panel = UIManager.instance.ShowPanel<PnlDirectionalPreviewLogic>(UIPanelID.DirectionaltPreview);
        panel?.SelectHeroCamp(2);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DirectionaltPreview);
}

/// <summary>The gin's log: a ten pour and two single pours before it.</summary>
public sealed class DirectionalLogGalleryPage : GalleryPage
{
    public override string Name => "PnlDirectionalLog";

    /// <summary>
    /// Turns each pair into a fragment entry of its own, in the order given. Repeated ids are not
    /// summed: two pairs of FR9103 with 5 stay two entries.
    /// </summary>
    static recruit.res_direct_log.direct_log Log(int ts, params (string Id, int Amount)[] fragments)
    {
        var log = new recruit.res_direct_log.direct_log { ts = ts };
        foreach (var (id, amount) in fragments)
            log.fragments.Add(new recruit.fragment_info { id = id, amount = amount });
        return log;
    }

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlDirectionalLogLogic>(UIPanelID.DirectionalRecruitLogs);
        panel?.SelectHeroCamp(2);
        yield return Wait.Until(() => panel is { isShow: true });
        // The panel asks the server for the log; the gallery's own log is laid over that answer.
        yield return Wait.RealSeconds(0.6f);
        // Read after the waits, so the ages below count from the moment of the reply. The times
        // are in seconds: 7200 is two hours ago, 3600 one hour and 60 a minute.
        int now = TimeMgr.instance.GetServerTime();
        var reply = new recruit.res_direct_log();
        // Entries are added from the oldest to the newest.
        reply.logs.Add(Log(now - 7200, ("FR1303", 5)));
        reply.logs.Add(Log(now - 3600, ("FR9103", 5)));
        reply.logs.Add(
            Log(
                now - 60,
                ("FR1301", 3),
                ("FR9001", 3),
                ("FR1303", 5),
                ("FR9103", 5),
                ("FR9103", 5),
                ("FR1302", 3),
                ("FR9001", 3),
                ("FR1303", 5)
            )
        );
        RecruitProto.ResDirectLog(reply);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DirectionalRecruitLogs);
}

/// <summary>The odds of the tequila.</summary>
public sealed class DirectionalProbabilityGalleryPage : GalleryPage
{
    public override string Name => "PnlDirectionalProbability";

    public override IEnumerator<object?> Show()
    {
        // No tab is clicked here, so the picture shows the camp the panel opens with.
        var panel = UIManager.instance.ShowPanel<PnlDirectionalProbabilityLogic>(UIPanelID.DirectionalProbability);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DirectionalProbability);
}

/// <summary>The odds of the sparkling, a pour that every camp answers.</summary>
public sealed class DirectionalProbabilitySparklingGalleryPage : GalleryPage
{
    public override string Name => "PnlDirectionalProbability-sparkling";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlDirectionalProbabilityLogic>(UIPanelID.DirectionalProbability);
        yield return Wait.Until(() => panel is { isShow: true });
        // The tab is switched once the panel is shown, and the pauses follow the switch so that
        // the picture catches the new odds.
        panel?.OnClickCampTab(3, false);
        yield return Wait.RealSeconds(0.5f);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.DirectionalProbability);
}

/// <summary>The odds of the random recruits, plain or while the advanced recruit activity doubles the best groups.</summary>
public abstract class RecruitProbabilityGalleryPage(string name, bool doubled) : GalleryPage
{
    const string kActivity = "act_advanced";

    public override string Name => name;

    static ActivityData Activities => AppContext.instance.dataMgr.GetData<ActivityData>();

    /// <summary>
    /// The player's own entries of the activity, taken out of the shared list by Show and held
    /// until Hide returns them.
    /// </summary>
    List<activity.list_info> _running = [];

    public override IEnumerator<object?> Show()
    {
        // The page shows the odds with the activity running or without it, whatever the gallery's player has.
        _running = Activities._baseList.FindAll(a => a.id == kActivity);
        // Has to follow the search above; the other way round there would be nothing left to save.
        Activities._baseList.RemoveAll(a => a.id == kActivity);
        // The player's entries are gone by now, so the list holds one entry of the activity or
        // none. The added one closes 86400 seconds, a day, after the present server time, so it
        // still runs while the page is up.
        if (doubled)
            Activities._baseList.Add(
                new activity.list_info { id = kActivity, closetime = TimeMgr.instance.GetServerTime() + 86400 }
            );
        var panel = UIManager.instance.ShowPanel<PnlRecruitProbabilityLogic>(UIPanelID.RecruitProbability);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.8f);
        yield return Wait.Seconds(0.6f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.RecruitProbability);
        // Takes out the entry that Show may have added, before the saved ones return. Since it
        // clears the id first, a second Hide does not double them. The returned entries go to the
        // end of the list, which can change its order.
        Activities._baseList.RemoveAll(a => a.id == kActivity);
        Activities._baseList.AddRange(_running);
    }
}

/// <summary>
/// No entry of the activity is listed while this page is up, even if the player has one running.
/// </summary>
public sealed class RecruitProbabilityPlainGalleryPage()
    : RecruitProbabilityGalleryPage("PnlRecruitProbability", false);

/// <summary>
/// Runs on the page's own entry of the activity, so the player need not have it.
/// </summary>
public sealed class RecruitProbabilityDoubledGalleryPage()
    : RecruitProbabilityGalleryPage("PnlRecruitProbability-doubled", true);

/// <summary>The random recruit log of the advanced tab: a ten draw a while ago and two single draws.</summary>
public sealed class RecruitLogGalleryPage : GalleryPage
{
    public override string Name => "PnlRecruitLog";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlRecruitLogLogic>(UIPanelID.RecruitLogs);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.6f);
        // Ages here are measured from the local time, whereas the directional log uses the
        // server's.
        int now = TimeMgr.instance.GetLocalTime();
        var reply = new recruit.res_random_log();
        // Three days and five hours back: 259200 + 18000 = 277200 seconds.
        var ten = new recruit.res_random_log.random_log { ts = now - 3 * 86400 - 5 * 3600 };
        ten.hids.AddRange([1103, 1305, 1108, 1402, 1407, 1307, 1104, 1308, 1405, 1106]);
        reply.logs.Add(ten);
        // 7200 + 3540 = 10740 seconds ago, which is 2 hours 59 minutes, a minute short of three
        // hours.
        reply.logs.Add(new recruit.res_random_log.random_log { ts = now - 2 * 3600 - 59 * 60, hids = { 1301 } });
        // A second short of a full minute.
        reply.logs.Add(new recruit.res_random_log.random_log { ts = now - 59, hids = { 1404 } });
        // Handed over after the panel is shown and a short pause has passed, so the panel is there
        // to receive the reply.
        RecruitProto.ResRandomLog(reply);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RecruitLogs);
}

/// <summary>The exchange's picker over the gallery's roster.</summary>
public sealed class RecruitHeroSelectGalleryPage : GalleryPage
{
    public override string Name => "PnlRecruitHeroSelect";

    public override IEnumerator<object?> Show()
    {
        // Replaces the roster before the panel opens, so the picker meets the gallery's heroes and
        // not the player's.
        DirectionalGalleryStage.Set();
        var panel = UIManager.instance.ShowPanel<PnlRecruitHeroSelectLogic>(UIPanelID.RecruitSelectHero);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.6f);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.RecruitSelectHero);
        DirectionalGalleryStage.Clear();
    }
}

/// <summary>
/// The exchange with a hero chosen, and once more with the offer turned over: the exchange request is answered by
/// the gallery itself with a hero of the same star.
/// </summary>
public abstract class RecruitExchangeGalleryPage(string name, bool offered) : GalleryPage
{
    /// <summary>
    /// Two past the roster's first id. The hero must be among those that Set fills in, since
    /// SetData is given nothing but this id.
    /// </summary>
    const int kHero = GalleryRoster.kFirstId + 2;

    /// <summary>
    /// The client's real send hook while the page answers in its place; null when it has not been
    /// replaced.
    /// </summary>
    Action<object, Dustwell.Game.Net.SocketType>? _send;

    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        DirectionalGalleryStage.Set();
        var panel = UIManager.instance.ShowPanel<PnlRecruitExchageLogic>(UIPanelID.RecruitExchange);
        panel?.SetCamp(1, DirectionalGalleryStage.kGamblingHouse);
        yield return DirectionalGalleryStage.Settle(() => panel is { isShow: true });
        // The hero is chosen after the panel has settled, as a pick made in an open panel.
        panel?.SetData(kHero);
        yield return Wait.RealSeconds(0.5f);
        if (offered && panel is not null)
        {
            // Kept before the line below overwrites it; Hide needs it to reconnect the client.
            _send = ClientServices.current.send;
            // While this hook is in place, no message passed to it goes on to the server. The
            // exchange request gets its answer at once, inside the call that sends it, and other
            // messages are dropped.
            ClientServices.current.send = (message, _) =>
            {
                if (message is recruit.req_exchange_hero)
                    RecruitProto.ResExchangeHero(
                        new recruit.res_exchange_hero
                        {
                            hid = 1,
                            config_id = 1402,
                            camp = 4,
                            level = 30,
                            star = 5,
                        }
                    );
            };
            // Presses the panel's own button, so the request comes from the panel's code and
            // reaches the hook set above. The hook must therefore be in place before the click.
            var button = panel.mod?.Find("btnExchange")?.GetComponent<UIEventHandler>();
            button?.onClick?.Invoke();
            // The click and the homemade answer should bring the panel to this state; the pause
            // after it leaves time for the offer to turn over.
            yield return Wait.Until(() => panel.state == PnlRecruitExchageLogic.State.Offered);
            yield return Wait.Seconds(3.2f);
        }
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        // The real hook returns before the panel closes, so a message sent during closing takes
        // its normal way. The page without an offer has saved none and leaves the hook alone.
        if (_send is not null)
            ClientServices.current.send = _send;
        // Cleared so that a later Hide does not write an outdated hook over the current one.
        _send = null;
        UIManager.instance.ClosePanel(UIPanelID.RecruitExchange);
        DirectionalGalleryStage.Clear();
    }
}

/// <summary>
/// Stops with the hero chosen and leaves the send hook as it is.
/// </summary>
public sealed class RecruitExchangeChosenGalleryPage() : RecruitExchangeGalleryPage("PnlRecruitExchage", false);

/// <summary>
/// Goes on to click the exchange button and shows the hero offered in return.
/// </summary>
public sealed class RecruitExchangeOfferedGalleryPage() : RecruitExchangeGalleryPage("PnlRecruitExchage-offer", true);
