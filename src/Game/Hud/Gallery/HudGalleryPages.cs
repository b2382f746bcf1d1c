/*
 * Puts the live main screen on show as gallery pages. The shared base writes sample player values,
 * enters the main scene, waits until the main panel and the currency bar are shown, and switches
 * off the other active nodes beside them. Each page then adds its own last step through Ready.
 * Hide undoes the screen setup but leaves the player values as written.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Gallery;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>The main screen over the town, with a seasoned player's values; the login screens behind are put away.</summary>
public abstract class MainScreenGalleryPageBase : GalleryPage
{
    readonly List<Node> _hidden = [];

    public override int Order => 100;

    static SceneMgr Scenes => AppContext.instance.sceneMgr;

    public override IEnumerator<object?> Show()
    {
        // Written before the scene is entered, so a bar opened afterwards reads them in its
        // OnInit.
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData(UserEnum.kFood, 48_250);
        user.SetUserData(UserEnum.kGold, 1_286_400);
        user.SetUserData(UserEnum.kDiamond, 3_120);
        user.SetUserData(UserEnum.kVip, 6);
        Scenes.EnterScene(SceneType.Main);
        yield return Wait.Until(() => Scenes.curScene is { isLoaded: true, sceneType: SceneType.Main });
        // A loading panel that does not exist passes too; only one still shown holds the page
        // back.
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        var main = UIManager.instance.ShowPanel<PnlMainLogic>(UIPanelID.Main);
        // Passes only for a non-null panel, which the null-forgiving uses below rely on; the bar's
        // wait does the same.
        yield return Wait.Until(() => main is { isShow: true });
        var bar = UIManager.instance.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        yield return Wait.Until(() => bar is { isShow: true });
        if (UIManager.instance.GetNormalUIRoot() is { } root)
            foreach (var child in root.Children)
                if (
                    child.ActiveSelf
                    && child != main!.mod?.Parent
                    && child != bar!.mod?.Parent
                    && child != main.mod
                    && child != bar.mod
                )
                {
                    child.SetActive(false);
                    // Only nodes that were active are recorded, so Hide never wakes one that was
                    // already off.
                    _hidden.Add(child);
                }
        yield return Ready(main!, bar!);
    }

    protected abstract IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar);

    public override void Hide()
    {
        // A node may have been destroyed while the page was up, so only living ones are switched
        // back on.
        foreach (var node in _hidden)
            if (node.IsAlive())
                node.SetActive(true);
        _hidden.Clear();
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        UIManager.instance.ClosePanel(UIPanelID.Main);
        Scenes.ReleaseCurScene();
    }
}

/// <summary>The town's main screen as it comes up.</summary>
public sealed class MainScreenGalleryPage : MainScreenGalleryPageBase
{
    public override string Name => "PnlMain";

    protected override IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar)
    {
        yield return Wait.Seconds(0.6f);
    }
}

/// <summary>The currency bar with gold's output bubble open, and the button list folded away.</summary>
public sealed class CurrencyGalleryPage : MainScreenGalleryPageBase
{
    public override string Name => "PnlCurrency";

    protected override IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar)
    {
        // Opens the bubble through UpdateTips, which does nothing without a loaded view, so it
        // must follow the base's waits.
        bar.OnClickMoney();
        main.HideBtnList();
        yield return Wait.Seconds(0.8f);
    }
}
