using Dustwell.Engine.Core;
using Dustwell.Gallery.Town;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Trial;

/// <summary>
/// The police station of a player twelve rounds into the campaign with a station at level 3: two prisoners in reach,
/// the third still out of it. The requests the panels would send stay in the page: the answers are its own.
/// </summary>
public abstract class TrialGalleryPage : GalleryPage
{
    readonly TownPlacement _station = new(id: 9110, type: 110, level: 3, x: 60, y: 40, passId: 1012);

    public override int Order => 100;

    protected void Prepare()
    {
        HoldRequests();
        _station.Place();
    }

    public override void Hide()
    {
        ClosePanels(UIPanelID.Trial, UIPanelID.Prisoner);
        _station.Remove();
        ReleaseRequests();
        LeaveScene<TrialScene>();
    }
}

/// <summary>The prisoner list: counts after a purchase, the newest prisoner in reach tagged, the last one locked.</summary>
public sealed class PrisonerGalleryPage : TrialGalleryPage
{
    public override string Name => "PnlPrisoner";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        var panel = UIManager.instance.ShowPanel<PnlPrisonerLogic>(UIPanelID.Prisoner);
        yield return Wait.Until(() => panel is { isShow: true });
        TrialProto.ResCnt(
            new trial.res_cnt
            {
                trial_cnt = 7,
                buy_cnt = 5,
                last_pass = kLastTold,
                last_lv = 3,
            }
        );
        yield return Wait.Seconds(1);
    }

    const int kLastTold = 1012;
}

/// <summary>
/// The interrogation in the police station: the prisoner at the dock has just answered a successful questioning, his
/// words half typed, the drop of his resistance rising over his head.
/// </summary>
public sealed class TrialGalleryPageInterrogation : TrialGalleryPage
{
    public override string Name => "PnlTrial";

    /// <summary>The drama staged for the station's room.</summary>
    const int kStationDrama = 4;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        // The station's own drama plays behind the interrogation, as the server answers a visit to the station.
        Scene.InteriorSceneGalleryPage.Cast(kStationDrama);
        var scenes = AppContext.instance.sceneMgr;
        UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(LoadingStyle.InIndoorScene);
        scenes.EnterScene(SceneType.PoliceScene);
        yield return Wait.Until(() => scenes.curScene is TrialScene { isLoaded: true });
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        UIManager.instance.ClosePanel(UIPanelID.Drama);
        var panel = UIManager.instance.ShowPanel<PnlTrialLogic>(UIPanelID.Trial);
        panel?.SetPrisoner("P002", 4, 0, 10);
        yield return Wait.Until(() => panel is { isShow: true });
        TrialProto.ResPrInfo(new trial.pr_info { pr_id = "P002", pr_value = 82 });
        // He walks in through the iron door to the dock.
        yield return Wait.Seconds(3f);
        TrialProto.ResDoTrial(
            new trial.res_do_trial
            {
                succ_type = 1,
                effect_value = 24,
                info = new trial.pr_info { pr_id = "P002", pr_value = 58 },
            }
        );
        yield return Wait.Seconds(0.5f);
    }
}
