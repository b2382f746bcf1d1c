using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Recruit;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Recruit;

/// <summary>
/// The recruit hall with its panels: the gallery's player holds warrants, friendship points and prestige from its
/// server, enters the hall, and each page draws as a player would, through the server, until its panel shows.
/// </summary>
public abstract class RecruitGalleryPageBase : GalleryPage
{
    public override int Order => 110;

    static SceneMgr Scenes => AppContext.instance.sceneMgr;

    protected static RecruitScene? Hall => Scenes.curScene as RecruitScene;

    public override IEnumerator<object?> Show()
    {
        ServerCommand("item grant EX1022 3");
        ServerCommand("grant friendship 120");
        // Every page starts from the same prestige bar, whatever the pages before left on it.
        TopUpPrestige(60);
        // The recruit panel draws its counts when the server answers the question its showing asks.
        bool answered = false;
        uint listener = GFunc.AddEvtListener(EventDefines.RecruitInfo, _ => answered = true);
        try
        {
            // The hall is entered through the horse station's door, as from the town.
            UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(LoadingStyle.InIndoorScene);
            Scenes.EnterScene(SceneType.Recruit);
            yield return Wait.Until(() => Scenes.curScene is RecruitScene { isLoaded: true });
            yield return Wait.Until(() =>
                answered
                && UIManager.instance.GetPanel<UIBase>(UIPanelID.LoadingUI) is not { isShow: true }
                && UIManager.instance.GetPanel<PnlRecruitLogic>(UIPanelID.Recruit) is { isShow: true }
            );
        }
        finally
        {
            GFunc.RemoveListener(EventDefines.RecruitInfo, listener);
        }
        yield return Wait.Seconds(1f);
        yield return Stage();
    }

    /// <summary>Grants what the player's prestige lacks of <paramref name="target"/>; prestige cannot be taken back.</summary>
    protected static void TopUpPrestige(int target)
    {
        int held = AppContext.instance.dataMgr.GetData<RecruitData>().GetItemCount(RecruitEnum.kItemPrestige);
        if (held < target)
            ServerCommand($"grant prestige {target - held}");
    }

    /// <summary>What the page does in the hall once the recruit panel shows.</summary>
    protected virtual IEnumerator<object?> Stage()
    {
        yield break;
    }

    protected static void Draw(recruit.random_recruit_type type, bool ten) =>
        ClientServices.current.AskRPC(
            new recruit.req_random_recruit_op
            {
                recruit_type = type,
                recruit_count = ten ? recruit.recruit_count_type.DECA : recruit.recruit_count_type.SINGLE,
            }
        );

    protected static bool Shown(UIPanelID id) => UIManager.instance.GetPanel<UIBase>(id) is { isShow: true };

    /// <summary>Every picture asked for under the node has arrived.</summary>
    protected static bool PicturesArrived(Node? root)
    {
        if (root is null)
            return false;
        return root.GetComponentsInChildren<SpriteRequest>().TrueForAll(r => !r.pending);
    }

    /// <summary>Every dealt card lies on the table showing its back.</summary>
    protected static bool BacksShown(RecruitScene? hall)
    {
        if (hall is not { dealt: true, goCard: { } deal })
            return false;
        var backs = deal.GetComponentsInChildren<TexturedCard>().FindAll(b => b.Node.Name == "pai001_b");
        return backs.Count > 0 && backs.TrueForAll(b => b.Texture is not null);
    }

    /// <summary>The hall's panels, which the hall's own leave button would close: none of them stays over the town.</summary>
    static readonly UIPanelID[] kHallPanels =
    [
        UIPanelID.RecruitPreview,
        UIPanelID.RecruitHeroShow,
        UIPanelID.RecruitFinish,
        UIPanelID.RecruitOpen,
        UIPanelID.Recruit,
    ];

    public override void Hide()
    {
        foreach (var id in kHallPanels)
            UIManager.instance.ClosePanel(id);
        Scenes.EnterScene(SceneType.Main);
    }
}

/// <summary>The hall as it opens: the exhibition cards, both recruit rows, the prestige bar and the side buttons.</summary>
public sealed class RecruitHallGalleryPage : RecruitGalleryPageBase
{
    public override string Name => "PnlRecruit";
}

/// <summary>Ten cards dealt face down, with the button that turns them all.</summary>
public sealed class RecruitOpenGalleryPage : RecruitGalleryPageBase
{
    public override string Name => "PnlRecruitOpen";

    protected override IEnumerator<object?> Stage()
    {
        UIManager.instance.ClosePanel(UIPanelID.Recruit);
        Draw(recruit.random_recruit_type.FRIEND, true);
        yield return Wait.Until(() => Shown(UIPanelID.RecruitOpen) && BacksShown(Hall));
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>Ten cards turned, with the finish panel's recruit-again offer.</summary>
public sealed class RecruitFinishGalleryPage : RecruitGalleryPageBase
{
    public override string Name => "PnlRecruitFinish";

    protected override IEnumerator<object?> Stage()
    {
        UIManager.instance.ClosePanel(UIPanelID.Recruit);
        Draw(recruit.random_recruit_type.FRIEND, true);
        yield return Wait.Until(() => Shown(UIPanelID.RecruitOpen) && Hall is { dealt: true });
        GFunc.FireEvent(EventDefines.RecruitOpenTenCard);
        UIManager.instance.ClosePanel(UIPanelID.RecruitOpen);
        yield return Wait.Until(() => Shown(UIPanelID.RecruitFinish) || Shown(UIPanelID.RecruitHeroShow));
        while (Shown(UIPanelID.RecruitHeroShow))
        {
            yield return Wait.Seconds(0.5f);
            GFunc.FireEvent(EventDefines.RecruitHeroShowFinish);
            UIManager.instance.ClosePanel(UIPanelID.RecruitHeroShow);
            yield return Wait.Until(() => Shown(UIPanelID.RecruitFinish) || Shown(UIPanelID.RecruitHeroShow));
        }
        yield return Wait.Until(() => Hall is { cardsStill: true });
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>A five-star hero from the full prestige bar, after the walk-in: figure, camp, names, power and stars.</summary>
public sealed class RecruitHeroGalleryPage : RecruitGalleryPageBase
{
    public override string Name => "PnlRecruitHero";

    protected override IEnumerator<object?> Stage()
    {
        ServerCommand("grant prestige 100");
        yield return Wait.Until(() =>
            AppContext.instance.dataMgr.GetData<RecruitData>().GetItemCount(RecruitEnum.kItemPrestige) >= 100
        );
        UIManager.instance.ClosePanel(UIPanelID.Recruit);
        Draw(recruit.random_recruit_type.PRESTIGE, false);
        yield return Wait.Until(() => Hall?.goCard is { ActiveInHierarchy: true });
        yield return Wait.Seconds(0.6f);
        Hall?.OnTap(default, Hall.goCard!.FindDeep("card01"));
        yield return Wait.Until(() => Shown(UIPanelID.RecruitHeroShow));
        yield return Wait.Seconds(RecruitScene.kHeroEnterTime + 1.5f);
    }
}

/// <summary>The heroes the advanced recruit can give, opened from the hall's side button.</summary>
public sealed class RecruitPreviewGalleryPage : RecruitGalleryPageBase
{
    public override string Name => "PnlRecruitPreview";

    protected override IEnumerator<object?> Stage()
    {
        var preview = UIManager.instance.ShowPanel<PnlRecruitPreviewLogic>(UIPanelID.RecruitPreview);
        yield return Wait.Until(() => preview is { isShow: true, rows.Count: > 0 } && PicturesArrived(preview.mod));
        yield return Wait.RealSeconds(0.6f);
        yield return Wait.Seconds(0.5f);
    }
}
