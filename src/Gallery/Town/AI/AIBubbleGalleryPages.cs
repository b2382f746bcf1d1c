using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.Town.AI;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Town.AI;

/// <summary>
/// The villagers' bubbles as they float over the town: two heads side by side, one with a face after a tap and one
/// with the talk icon, and a conversation opened and read three lines in.
/// </summary>
public abstract class AIBubbleGalleryPage : GalleryPage
{
    protected readonly List<PnlAIBubbleLogic> _bubbles = [];

    public override int Order => 10;

    protected static IWait InterfaceReady() => Wait.Until(() => UIManager.instance.GetNormalUIRoot() is not null);

    protected PnlAIBubbleLogic Bubble(Vector2 at)
    {
        var bubble = new PnlAIBubbleLogic();
        _bubbles.Add(bubble);
        var anchor = new Node("gallery_head");
        anchor.AddComponent<Engine.UI.RectTransform>();
        // Over every panel, so that a dialog the gallery's session raises does not hide the bubbles.
        if ((UIManager.instance.GetUIRoot()?.Find("TipsNode") ?? UIManager.instance.GetNormalUIRoot()) is { } root)
            anchor.SetParent(root, worldPositionStays: false);
        anchor.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition = at;
        bubble.Init(node => bubble.rootObject.SetParent(anchor, worldPositionStays: false));
        return bubble;
    }

    /// <summary>The bubbles' anchors go last among their siblings, over whatever opened meanwhile.</summary>
    protected void OnTop()
    {
        // The gallery's session drops its connection as it goes; its dialog is not part of this picture.
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        foreach (var bubble in _bubbles)
            bubble.rootObject.Parent?.SetAsLastSibling();
    }

    protected IWait Loaded() => Wait.Until(() => _bubbles.TrueForAll(b => b.isLoaded));

    public override void Hide()
    {
        foreach (var bubble in _bubbles)
        {
            var anchor = bubble.rootObject.Parent;
            bubble.Release();
            if (anchor.IsAlive())
                Node.Destroy(anchor);
        }
        _bubbles.Clear();
    }
}

/// <summary>A face after a tap and the talk icon of a talking pair.</summary>
public sealed class AIBubbleIconsGalleryPage : AIBubbleGalleryPage
{
    public override string Name => "PnlAIBubble";

    public override IEnumerator<object?> Show()
    {
        yield return InterfaceReady();
        var face = Bubble(new Vector2(-180, -40));
        var talk = Bubble(new Vector2(180, -40));
        var love = Bubble(new Vector2(0, -200));
        yield return Loaded();
        face.SetFacePath(AICharacter.kFacePathPrefix + "face_happy");
        love.SetFacePath(AICharacter.kFacePathPrefix + "face_puzzled");
        talk.SetTalkData(1, 5);
        yield return Wait.Seconds(0.3f);
        OnTop();
    }
}

/// <summary>A conversation opened and read to its third line: left, right, left, the newest with its tail.</summary>
public sealed class AIBubbleTalkGalleryPage : AIBubbleGalleryPage
{
    public override string Name => "PnlAIBubble_talk";

    public override int Order => 11;

    public override IEnumerator<object?> Show()
    {
        yield return InterfaceReady();
        var talk = Bubble(new Vector2(0, -220));
        yield return Loaded();
        // The pair's second conversation, of four lines: three lines in, it is still open.
        talk.chance = new Pick(1);
        talk.SetTalkData(1, 5);
        talk.OnClickTalkIcon();
        yield return Wait.Until(() => !talk.isOpening);
        talk.OnClickTalkContent();
        talk.OnClickTalkContent();
        yield return Wait.Seconds(0.3f);
        OnTop();
        yield return Wait.Seconds(0.1f);
    }

    public override void Hide()
    {
        UIManager.instance.TweenInMainPnl();
        base.Hide();
    }
}

/// <summary>A chance that always picks the same of the choices it is given.</summary>
sealed class Pick(int index) : Random(0)
{
    public override int Next(int maxValue) => Math.Min(index, maxValue - 1);
}
