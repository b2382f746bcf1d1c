using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Hud;

/// <summary>The main screen over the town, with a seasoned player's values; the login screens behind are put away.</summary>
public abstract class MainScreenGalleryPageBase : GalleryPage
{
    readonly List<Node> _hidden = [];

    // A seasoned roster: five strong heroes, which the power at the top left sums.
    const int kFirstHid = 990_001;
    static readonly (int Cfg, int Power)[] kHeroes =
    [
        (1101, 48_200),
        (1302, 45_900),
        (1401, 44_300),
        (1103, 31_800),
        (1306, 30_450),
    ];

    public override int Order => 100;

    protected static SceneMgr Scenes => AppContext.instance.sceneMgr;

    public override IEnumerator<object?> Show()
    {
        GrowTown();
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData(UserEnum.kFood, 48_250);
        user.SetUserData(UserEnum.kGold, 1_286_400);
        user.SetUserData(UserEnum.kDiamond, 3_120);
        user.SetUserData(UserEnum.kVip, 6);
        var heroes = AppContext.instance.dataMgr.GetData<Game.Hero.HeroData>();
        for (int i = 0; i < kHeroes.Length; i++)
            heroes.AddHero(
                new hero.baseInfo
                {
                    id = kFirstHid + i,
                    conf_id = kHeroes[i].Cfg,
                    grade = 60,
                    star = 7,
                    combat_power = kHeroes[i].Power,
                }
            );
        Scenes.EnterScene(SceneType.Main);
        yield return Wait.Until(() => Scenes.curScene is { isLoaded: true, sceneType: SceneType.Main });
        yield return Wait.Until(TownStands);
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        var main = UIManager.instance.ShowPanel<PnlMainLogic>(UIPanelID.Main);
        yield return Wait.Until(() => main is { isShow: true });
        var bar = UIManager.instance.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        yield return Wait.Until(() => bar is { isShow: true });
        yield return Wait.Seconds(2.5f);
        PutAway(main!, bar!);
        yield return Ready(main!, bar!);
    }

    /// <summary>The town of the building panels' pictures, each building in its place, joined by a main street.</summary>
    internal static void GrowTown() => BuildingPanels.BuildingGalleryTown.Fill();

    /// <summary>Every building of the gallery town has its model in the scene.</summary>
    internal static bool TownStands() => BuildingPanels.BuildingGalleryTown.Stands();

    // Everything but the two panels, in the normal layer and the tips layer (the session's dialogs, as the gallery
    // has no server), is put away for the picture.
    void PutAway(PnlMainLogic main, PnlCurrencyLogic bar)
    {
        var keep = new HashSet<Node?> { main.mod, main.mod?.Parent, bar.mod, bar.mod?.Parent };
        if (UIManager.instance.GetNormalUIRoot() is { } root)
            foreach (var child in root.Children)
                if (child.ActiveSelf && !keep.Contains(child))
                    Hide(child);
        if (UIManager.instance.GetUIRoot()?.Find("TipsNode") is { ActiveSelf: true } tips)
            Hide(tips);
    }

    void Hide(Node node)
    {
        node.SetActive(false);
        _hidden.Add(node);
    }

    protected abstract IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar);

    public override void Hide()
    {
        foreach (var node in _hidden)
            if (node.IsAlive())
                node.SetActive(true);
        _hidden.Clear();
        AppContext
            .instance.dataMgr.GetData<Game.Hero.HeroData>()
            .DelHero([.. Enumerable.Range(kFirstHid, kHeroes.Length)]);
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
        bar.currencyView?.negoCurrencyTips?.SetActive(false);
        main.ShowBtnList();
        // On a wide screen the view is drawn a step up the main street, as a player settles it, so that the saloon's
        // task bubble stands clear of the mission line instead of just under its edge; a squarer screen shows it
        // clear already, and more of the street's far end under the currency bar when moved.
        if (UIScreen.Width * 3 > UIScreen.Height * 4 && Scenes.curScene?.sceneCamera is { } camera)
            camera.Node.Position += kSettle;
        yield return Wait.Seconds(0.6f);
    }

    static readonly Vector3 kSettle = new(0.5f, 0, -0.5f);
}

/// <summary>The currency bar with gold's output bubble open, and the button list folded away.</summary>
public sealed class CurrencyGalleryPage : MainScreenGalleryPageBase
{
    public override string Name => "PnlCurrency";

    protected override IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar)
    {
        bar.OnClickMoney();
        main.HideBtnList();
        yield return Wait.Seconds(0.6f);
    }
}

/// <summary>Gold collected in the middle of the town, caught halfway into the bar.</summary>
public sealed class FlyRewardGalleryPage : MainScreenGalleryPageBase
{
    public override string Name => "FlyReward";

    protected override IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar)
    {
        bar.currencyView?.negoCurrencyTips?.SetActive(false);
        if (UIManager.instance.GetNormalUIRoot() is { } root)
        {
            var screen = root.Rect().ScreenRect;
            var start = UINode.ScreenToWorld(root, new Vector2(screen.Width * 0.45f, screen.Height * 0.4f));
            FlyRewardMgr.FlyReward(CollectionType.gold, 5000, start, null);
        }
        yield return Wait.Seconds(0.45f);
    }
}
