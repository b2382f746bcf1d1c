/*
 * Puts common dialogs and overlays on screen one at a time through the game's own UI calls. Each
 * Show opens its panel and waits until the panel reports itself shown, and the matching Hide takes
 * it down again. The pages keep no state between the two calls, so Hide finds its panel through
 * UIManager alone.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.UI;

/// <summary>The dialog offered when diamonds are short: a real dialog with its two buttons.</summary>
public sealed class ConfirmDlgGalleryPage : GalleryPage
{
    public override string Name => "PnlConfirmDlg";

    public override IEnumerator<object?> Show()
    {
        // This call hands back no panel, so the wait below looks the dialog up by its id on every
        // check.
        UIUtil.DiamondNotEnough();
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is { isShow: true });
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ConfirmDlg);
}

/// <summary>A batch of three floating prompts, caught while they rise.</summary>
public sealed class PromptGalleryPage : GalleryPage
{
    public override string Name => "PnlMultiplePromptMsg";

    public override IEnumerator<object?> Show()
    {
        var text = Localization.instance;
        // The three go in as one call, so they form a single batch; a text missing from the
        // language table becomes an empty string instead of a null.
        UIUtil.AddMultiplePromptMsg(
            UIUtil.PromptMsg(text.GetValue("exchangeUsed") ?? ""),
            UIUtil.PromptMultiImgMsg("gold", text.GetValue("res_name_gold") ?? "", "+1,200"),
            UIUtil.PromptMsg(UIUtil.FormatText(text.GetValue("building_town_up") ?? "", 5))
        );
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<UIBase>(UIPanelID.MultiplePromptMsg) is { isShow: true }
        );
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.MultiplePromptMsg);
}

/// <summary>The help popup over its modal mask, with the hero office's help on fusion in the player's language.</summary>
public sealed class InstructionGalleryPage : GalleryPage
{
    public override string Name => "PnlInstruction";

    public override IEnumerator<object?> Show()
    {
        var popup = UIManager.instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction);
        // The texts go in before the wait, so the popup already has its title and body when it
        // counts as shown.
        popup?.SetParam(
            new IntrustionArgs(
                Localization.instance.GetValue("heroFusionHelpTitle"),
                Localization.instance.GetValue("heroFusionHelp")
            )
        );
        yield return Wait.Until(() => popup is { isShow: true });
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Instruction);
}

/// <summary>The plain loading screen halfway along its bar.</summary>
public sealed class LoadingGalleryPage : GalleryPage
{
    public override string Name => "PnlLoadingUI";

    public override IEnumerator<object?> Show()
    {
        var loading = UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI);
        loading?.SetData(LoadingStyle.NormalLoading);
        yield return Wait.Until(() => loading is { isShow: true });
        // Nothing here moves the bar, so this pause decides how far it has run in the picture.
        yield return Wait.Seconds(0.6f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.LoadingUI);
}

/// <summary>The connecting overlay over whatever is open.</summary>
public sealed class NetConnectingGalleryPage : GalleryPage
{
    public override string Name => "PnlNetConnecting";

    public override IEnumerator<object?> Show()
    {
        UIManager.instance.ShowNetConnectingUI(true);
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.NetConnecting) is { isShow: true });
    }

    /// <summary>
    /// Goes through the same switch that raised the overlay, with false, and not through ClosePanel
    /// as the other pages do; keep the two calls paired.
    /// </summary>
    public override void Hide() => UIManager.instance.ShowNetConnectingUI(false);
}
