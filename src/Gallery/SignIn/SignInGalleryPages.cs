using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.SignIn;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.SignIn;

/// <summary>The daily sign-in at a point of a round: days claimed, days to claim glowing or the countdown, the round's hero.</summary>
public abstract class SignInGalleryPage(string name, int signCnt, int canSign, int round) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        AppContext
            .instance.dataMgr.GetData<SignInData>()
            .SetSignInfo(
                new sign.res_sign_info
                {
                    sign_cnt = signCnt,
                    can_sign_cnt = canSign,
                    round = round,
                }
            );
        var panel = UIManager.instance.ShowPanel<PnlSignInLogic>(UIPanelID.SignIn);
        yield return Wait.Until(() => panel is { isShow: true, modelFigure: not null });
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.SignIn);
}

public sealed class SignInClaimGalleryPage() : SignInGalleryPage("PnlSignIn", 9, 2, 1);

public sealed class SignInCountdownGalleryPage() : SignInGalleryPage("PnlSignIn_round2", 3, 0, 2);

/// <summary>
/// The newcomer programs on one of their pages, as the server keeps a new player's; the round and the town hall that
/// open the new month and the hero rush are reached on the server first.
/// </summary>
public abstract class NewplayerGalleryPage(string name, int page) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        foreach (var command in new[] { "set stage 1003", "town level 2" })
        {
            var run = Shop.PaidGallery.Server(command);
            while (run.MoveNext())
                yield return run.Current;
        }
        var map = AppContext.instance.dataMgr.GetData<Dustwell.Game.WorldMap.BigMapData>();
        yield return Wait.Until(() => map.GetLastPassId() >= 1003);
        // The day's sign-in done, so that the new month's task for it waits to be collected beside those under way.
        if (page == PnlNewplayerActLogic.kMonthEvent)
        {
            var month = AppContext.instance.dataMgr.GetData<NewMonthData>();
            ClientServices.current.AskRPC(new sign.req_sign());
            yield return Wait.Until(() => month.isNewMonthTask);
        }
        // Two of four counted days collected, so that the seven-day page shows each kind of day.
        AppContext.instance.dataMgr.GetData<SignIn7DayData>().ResSignInData(2, 4);
        var panel = UIManager.instance.ShowPanel<PnlNewplayerActLogic>(UIPanelID.NewplayerAct);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Until(() => panel!.listedPages.Count() > page);
        if (page > 0)
        {
            Node? tab = null;
            yield return Wait.Until(() =>
                (
                    tab = panel!
                        .rootObject.DescendantsAndSelf()
                        .FirstOrDefault(n => n.Name == "page" + page && n.ActiveInHierarchy)
                )
                    is not null
            );
            tab!.GetComponent<Button>()!.OnClick.Invoke();
        }
        yield return Wait.Seconds(2f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.NewplayerAct);
        ServerCommand("set stage 0");
    }
}

public sealed class NewplayerSevenDayGalleryPage() : NewplayerGalleryPage("PnlNewplayerAct", 0);

public sealed class NewplayerMonthGalleryPage() : NewplayerGalleryPage("PnlNewplayerAct_month", 1);

public sealed class NewplayerHeroCollectGalleryPage() : NewplayerGalleryPage("PnlNewplayerAct_hero", 2);

/// <summary>The first look at the first season of the trail pass.</summary>
public sealed class FirstOpenGalleryPage : GalleryPage
{
    int _season;

    public override string Name => "PnlFirstOpen";

    public override IEnumerator<object?> Show()
    {
        var pass = AppContext.instance.dataMgr.GetData<BattlePassData>();
        _season = pass._season;
        pass._season = 1;
        var panel = UIManager.instance.ShowPanel<PnlFirstOpenLogic>(UIPanelID.FirstShow);
        yield return Wait.Until(() => panel is { isShow: true, figureObject: not null });
        yield return Wait.Seconds(1f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.FirstShow);
        AppContext.instance.dataMgr.GetData<BattlePassData>()._season = _season;
    }
}
