using Dustwell.Engine.Core;
using Dustwell.Game.Activity;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Activity;

/// <summary>The event hub on the page of one running activity, chosen from outside, with the server's data for it.</summary>
public abstract class EventModuleGalleryPage(string name, string activityId, params string[] commands) : GalleryPage
{
    public override string Name => name;

    protected PnlEventLogic? hub { get; private set; }

    protected abstract bool PageShown(PnlEventLogic panel);

    public override IEnumerator<object?> Show()
    {
        foreach (var command in commands)
            ServerCommand(command);
        hub = UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        hub?.SetRefreshActId(activityId);
        yield return Wait.Until(() => hub is { isShow: true } && hub.activityId == activityId && PageShown(hub));
        yield return Wait.Seconds(2f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Activity);
}

/// <summary>The legendary suits, the first piece of one suit already held so that its count reads 1/1.</summary>
public sealed class EventLegendEquipGalleryPage()
    : EventModuleGalleryPage(
        "PnlEvent_legend_equip",
        "act_legend_equip",
        "item grant EQ1201 1",
        "item grant EX1033 1",
        "item grant EX1036 1"
    )
{
    protected override bool PageShown(PnlEventLogic panel) =>
        panel.Page<EventEquipPage>() is { node.ActiveSelf: true, rows.Count: > 0 };
}

/// <summary>The shelter's six cards, each with its hero.</summary>
public sealed class EventShelterGalleryPage() : EventModuleGalleryPage("PnlEvent_shelter", "act_shelter")
{
    protected override bool PageShown(PnlEventLogic panel) =>
        panel.Page<EventRefugePage>() is { node.ActiveSelf: true } page && page.Card(5) is { ActiveSelf: true };
}

/// <summary>The newcomer's score trail with the first tiers reached.</summary>
public sealed class EventScoreGalleryPage()
    : EventModuleGalleryPage("PnlEvent_score", "act_score_new", "score score8 4")
{
    protected override bool PageShown(PnlEventLogic panel) => panel.Page<EventScorePage>().score.scoreGo is not null;
}

/// <summary>The choice of a suit's first piece, one candidate highlighted.</summary>
public sealed class EquipChooseGalleryPage : GalleryPage
{
    public override string Name => "pnlEquipChoose";

    public override IEnumerator<object?> Show()
    {
        ServerCommand("item grant EQ1301 1");
        ServerCommand("item grant EQ1401 1");
        yield return Wait.Seconds(0.5f);
        var panel = UIManager.instance.ShowPanel<pnlEquipChooseLogic>(UIPanelID.ActivityEquipChoose);
        panel?.SetId("7", true, _ => { });
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ActivityEquipChoose);
}

/// <summary>What the last score tier gives, not claimed yet.</summary>
public sealed class ScorePreviewGalleryPage : GalleryPage
{
    public override string Name => "pnlScorePreview";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<pnlScorePreviewLogic>(UIPanelID.ScorePreview);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.SetData(10, false);
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ScorePreview);
}

/// <summary>Where score is earned, one deed at its limit.</summary>
public sealed class ScoreJumpGalleryPage : GalleryPage
{
    public override string Name => "PnlScoreJump";

    public override IEnumerator<object?> Show()
    {
        ServerCommand("score score9 20");
        ServerCommand("score score2 3");
        var panel = UIManager.instance.ShowPanel<PnlScoreJumpLogic>(UIPanelID.ScoreJump);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ScoreJump);
}

/// <summary>A shelter exchange of two hero slots and a good, before anything is chosen.</summary>
public sealed class RefugeGalleryPage : GalleryPage
{
    public override string Name => "PnlRefuge";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlRefugeLogic>(UIPanelID.Refuge);
        panel?.SetShelterId("s3");
        yield return Wait.Until(() => panel is { isShow: true, heroNeeds.Count: 2 });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Refuge);
}

/// <summary>The review prompt at its question, and at its reward.</summary>
public abstract class CommentGalleryPage(string name, int step) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlCommentLogic>(UIPanelID.Comment);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.SetStep(step);
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Comment);
}

public sealed class CommentAskGalleryPage() : CommentGalleryPage("PnlComment", 0);

public sealed class CommentRewardGalleryPage() : CommentGalleryPage("PnlComment_reward", 2);
