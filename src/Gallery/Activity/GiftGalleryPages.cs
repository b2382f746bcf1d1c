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

    public override int Order => 1;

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
