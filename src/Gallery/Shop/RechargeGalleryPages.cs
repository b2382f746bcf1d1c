using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Shop;

/// <summary>What the pages of the paid goods share: closing what a purchase or a level rise opens over them.</summary>
static class PaidGallery
{
    /// <summary>The pictures show a settled player: the tutorial is shut off, as the developer console shuts it.</summary>
    public static IEnumerator<object?> NoTutorial()
    {
        AppContext.instance.dataMgr.GetData<Game.Mission.GuideData>().CloseGuide();
        // The console's answer comes as a prompt, which fades before the picture.
        yield return Wait.Seconds(3f);
    }

    /// <summary>Runs a line on the gallery's server and lets its pushes arrive.</summary>
    public static IEnumerator<object?> Server(string command)
    {
        GalleryPage.ServerCommand(command);
        yield return Wait.Seconds(1f);
        UIManager.instance.ClosePanel(UIPanelID.RewardResult);
        UIManager.instance.ClosePanel(UIPanelID.VipLvUpdate);
        UIManager.instance.ClosePanel(UIPanelID.BuildingUpSuc);
        yield return Wait.Seconds(0.3f);
    }
}

/// <summary>The diamond shop: two month cards and six diamond packs, each pack with its first-purchase bonus.</summary>
public sealed class RechargeShopGalleryPage : GalleryPage
{
    public override string Name => "PnlRechargeDiamond";

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        var panel = UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond);
        panel?.SetShowType(PnlRechargeDiamondLogic.kShopPage);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RechargeDiamond);
}

/// <summary>
/// A player at VIP 5 on the VIP page: it opens on the lowest level whose free box waits, with its privileges, the
/// month card's extras and both boxes to take or buy; the next level's button carries a dot.
/// </summary>
public sealed class RechargeVipGalleryPage : GalleryPage
{
    public override string Name => "PnlRechargeDiamond_vip";

    public override int Order => 1;

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        var rise = PaidGallery.Server("vipexp 1000");
        while (rise.MoveNext())
            yield return rise.Current;
        var panel = UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond);
        panel?.SetShowType(PnlRechargeDiamondLogic.kVipPage);
        yield return Wait.Until(() => panel is { isShow: true, isReceive: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.RechargeDiamond);
}

/// <summary>The time-package panel on one of its pages, reached by its page dot as a player would.</summary>
public abstract class TimePackageGalleryPage(string name, int order) : GalleryPage
{
    public override string Name => name;

    public override int Order => order;

    /// <summary>What the server is told before the panel opens.</summary>
    protected virtual IEnumerable<string> Commands => [];

    /// <summary>The page to show, found in the panel's page list.</summary>
    protected abstract Func<PackageInfo, bool> Page { get; }

    public override IEnumerator<object?> Show()
    {
        var quiet = PaidGallery.NoTutorial();
        while (quiet.MoveNext())
            yield return quiet.Current;
        foreach (var command in Commands)
        {
            var run = PaidGallery.Server(command);
            while (run.MoveNext())
                yield return run.Current;
        }
        var panel = UIManager.instance.ShowPanel<PnlTimePackageLogic>(UIPanelID.TimePackage);
        yield return Wait.Until(() => panel is { isShow: true } && panel.packageInfos.Count > 0);
        int index = panel!.packageInfos.ToList().FindIndex(p => Page(p));
        if (index > 0 && panel.mod?.Find("negoConten/negoPointList/negoPoint" + index) is { } dot)
            UIEventHandler.Get(dot).InvokeOnClick();
        yield return Wait.Until(() => panel.haveReply);
        yield return Wait.Seconds(1f);
        var after = AfterShown(panel);
        while (after.MoveNext())
            yield return after.Current;
        yield return Wait.Seconds(AfterWait);
    }

    /// <summary>How long the page settles after what the player did on it (a grant's prompt fades in that time).</summary>
    protected virtual float AfterWait => 0.5f;

    /// <summary>What a player does on the page before it is photographed.</summary>
    protected virtual IEnumerator<object?> AfterShown(PnlTimePackageLogic panel)
    {
        yield break;
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TimePackage);
}

/// <summary>An offer the server has just opened, with its rewards, value and countdown.</summary>
public sealed class TimePackageOfferGalleryPage() : TimePackageGalleryPage("PnlTimePackage", 2)
{
    protected override IEnumerable<string> Commands => ["offer offer_gold2"];

    protected override Func<PackageInfo, bool> Page => p => p.timePackageInfo?.id == "offer_gold2";
}

/// <summary>The first-payment pack before any payment: its rewards, its hero and the way to earn it.</summary>
public sealed class TimePackageFirstGalleryPage() : TimePackageGalleryPage("PnlTimePackage_first", 3)
{
    protected override Func<PackageInfo, bool> Page => p => p.type == PackageType.FirstPayment;
}

/// <summary>The month card before its first purchase.</summary>
public sealed class TimePackageCardGalleryPage() : TimePackageGalleryPage("PnlTimePackage_month01", 4)
{
    protected override Func<PackageInfo, bool> Page => p => p.type == PackageType.Month01;
}

/// <summary>The super month card while it runs: its days left.</summary>
public sealed class TimePackageSuperCardGalleryPage() : TimePackageGalleryPage("PnlTimePackage_month02", 5)
{
    protected override IEnumerable<string> Commands => ["deliver Month02"];

    protected override Func<PackageInfo, bool> Page => p => p.type == PackageType.Month02;
}

/// <summary>The level fund, bought: the rows the town has reached to take, the others with the town's progress.</summary>
public sealed class TimePackageFundGalleryPage() : TimePackageGalleryPage("PnlTimePackage_fund", 6)
{
    protected override IEnumerable<string> Commands => ["deliver fund", "town level 4"];

    protected override Func<PackageInfo, bool> Page => p => p.type == PackageType.Fund;

    protected override float AfterWait => 4f;

    /// <summary>The reached rows stand last: the list is scrolled to them and the row of level 2 taken with a tap.</summary>
    protected override IEnumerator<object?> AfterShown(PnlTimePackageLogic panel)
    {
        var list = panel.mod?.Find("negoConten/AdventureFund/Image/negoRankList/scRectRank/negoList");
        list?.GetComponent<DynamicList>()?.LocateItemAtIndex(panel.fundInfos.Count - 1, 0);
        yield return Wait.Seconds(0.5f);
        for (int i = 0; i < (list?.ChildCount ?? 0); i++)
            if (
                list!.GetChild(i).GetComponent<DynamicItem>()?.GetData() is { } row
                && panel.fundInfos[row.index].lv == 2
                && list.GetChild(i).Find("buttReceive") is { } button
            )
                UIEventHandler.Get(button).InvokeOnClick();
    }
}

/// <summary>The level fund before it is bought: its price and rows in level order.</summary>
public sealed class TimePackageFundOfferGalleryPage() : TimePackageGalleryPage("PnlTimePackage_fund_unbought", 5)
{
    protected override Func<PackageInfo, bool> Page => p => p.type == PackageType.Fund;
}
