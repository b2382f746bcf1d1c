using Dustwell.Engine.Core;
using Dustwell.Gallery.Shop;
using Dustwell.Game.Activity;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Activity;

/// <summary>The month privilege's panel as a player without it sees it: three privilege lines and the price.</summary>
public sealed class MonthVipDetailGalleryPage : GalleryPage
{
    public override string Name => "PnlActivityMonthVipDetail";

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        var panel = UIManager.instance.ShowPanel<PnlActivityMonthVipDetailLogic>(UIPanelID.ActivityMonthVipDetail);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ActivityMonthVipDetail);
}

/// <summary>The same panel once the privilege is held: the crown glows and no buy button is left.</summary>
public sealed class MonthVipDetailOwnedGalleryPage : GalleryPage
{
    public override string Name => "PnlActivityMonthVipDetail_owned";

    /// <summary>After the pages that show the privilege not yet held, since the gallery's player keeps it.</summary>
    public override int Order => 30;

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        var buy = PaidGallery.Server("deliver month_privilege");
        while (buy.MoveNext())
            yield return buy.Current;
        var panel = UIManager.instance.ShowPanel<PnlActivityMonthVipDetailLogic>(UIPanelID.ActivityMonthVipDetail);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ActivityMonthVipDetail);
}

/// <summary>Where the exchange's tokens come from.</summary>
public sealed class EventJumpGalleryPage : GalleryPage
{
    public override string Name => "PnleventJump";

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        var panel = UIManager.instance.ShowPanel<PnleventJumpLogic>(UIPanelID.EventJump);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.EventJump);
}

/// <summary>The event hub opened on a tab and entry as a player chooses them, for the pages that sell.</summary>
public abstract class EventHubGalleryPage(string name, int order) : GalleryPage
{
    public override string Name => name;

    public override int Order => order;

    /// <summary>Console lines that set the player up before the hub opens.</summary>
    protected virtual string[] Setup => [];

    /// <summary>Chooses the tab and entry once the hub shows.</summary>
    protected abstract IEnumerator<object?> Choose(PnlEventLogic hub);

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        foreach (var line in Setup)
        {
            var run = PaidGallery.Server(line);
            while (run.MoveNext())
                yield return run.Current;
        }
        var hub = UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        yield return Wait.Until(() => hub is { isShow: true });
        yield return Wait.Seconds(1f);
        var choose = Choose(hub!);
        while (choose.MoveNext())
            yield return choose.Current;
        yield return Wait.Seconds(1.5f);
    }

    /// <summary>Taps the left list's row at a position, as a player taps it.</summary>
    protected static void TapRow(PnlEventLogic hub, int position)
    {
        var list = hub.mod!.Find("left/scrollRect/negoLeftParent")!.GetComponent<Game.UI.Widgets.DynamicList>()!;
        for (int i = 0; i < list.GetItemCount(); i++)
            if (list.GetItemData(i) is { index: var index } && index == position)
                list.GetItem(i)!.itemBtn?.OnClick.Invoke();
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Activity);
}

/// <summary>The gift tab on the monthly gifts.</summary>
public sealed class EventMonthGiftGalleryPage() : EventHubGalleryPage("PnlEvent_gift_month", 10)
{
    protected override IEnumerator<object?> Choose(PnlEventLogic hub)
    {
        hub.ClickGiftUpdata();
        yield break;
    }
}

/// <summary>The gift tab on the weekly gifts, one of them bought out.</summary>
public sealed class EventWeekGiftGalleryPage() : EventHubGalleryPage("PnlEvent_gift_week", 11)
{
    protected override string[] Setup => ["deliver week_3"];

    protected override IEnumerator<object?> Choose(PnlEventLogic hub)
    {
        hub.ClickGiftUpdata();
        yield return Wait.Seconds(0.5f);
        TapRow(hub, 1);
    }
}

/// <summary>The gift tab on a limited offer with its figure and count-down.</summary>
public sealed class EventOfferGalleryPage() : EventHubGalleryPage("PnlEvent_gift_offer", 12)
{
    protected override string[] Setup => ["offer offer_gold1"];

    protected override IEnumerator<object?> Choose(PnlEventLogic hub)
    {
        UIManager.instance.ClosePanel(UIPanelID.TimePackage);
        hub.ClickGiftUpdata();
        yield return Wait.Seconds(0.5f);
        TapRow(hub, 2);
    }
}

/// <summary>The month tab on the privilege tasks: one to claim, one to go to.</summary>
public sealed class EventMonthVipGalleryPage() : EventHubGalleryPage("PnlEvent_month_vip", 13)
{
    protected override IEnumerator<object?> Choose(PnlEventLogic hub)
    {
        hub.ClickActivityMonth();
        yield break;
    }
}

/// <summary>The month tab on the star tasks, one of them done and paid.</summary>
public sealed class EventMonthStarGalleryPage() : EventHubGalleryPage("PnlEvent_month_star", 14)
{
    protected override string[] Setup => ["month 401"];

    protected override IEnumerator<object?> Choose(PnlEventLogic hub)
    {
        hub.ClickActivityMonth();
        yield return Wait.Seconds(0.5f);
        TapRow(hub, 3);
    }
}

/// <summary>An activity's page on the event tab, chosen by its id.</summary>
public abstract class EventActivityGalleryPage(string name, int order, string activity)
    : EventHubGalleryPage(name, order)
{
    protected override IEnumerator<object?> Choose(PnlEventLogic hub)
    {
        hub.SetRefreshActId(activity);
        yield break;
    }
}

public sealed class EventActGiftGalleryPage() : EventActivityGalleryPage("PnlEvent_act_gift", 15, "act_gift");

public sealed class EventExchangeGalleryPage() : EventActivityGalleryPage("PnlEvent_exchange", 16, "act_exchange")
{
    protected override string[] Setup => ["grant V2003 300"];
}

public sealed class EventDropGiftGalleryPage() : EventActivityGalleryPage("PnlEvent_drop_gift", 17, "act_drop_gift");

public sealed class EventSupplyBoxGalleryPage() : EventActivityGalleryPage("PnlEvent_supply_box", 18, "act_supply_box");
