using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Scene.Components;

/// <summary>The "working" card as it hangs over a villager, photographed once its word has grown whole.</summary>
public sealed class WorkingPopupGalleryPage : GalleryPage
{
    const string kOverlay = "UIRoot/TipsNode";

    WorkingPopupLogic? _popup;

    public override string Name => "PnlWorkPopup";

    public override IEnumerator<object?> Show()
    {
        var popup = new WorkingPopupLogic();
        _popup = popup;
        popup.Init(null);
        yield return Wait.Until(() => popup.isLoaded);
        // Over the start screen, where the picture is taken, as it would float over a villager in the town.
        if (World.Current.Find(kOverlay) is { } layer)
            popup.rootObject.SetParent(layer, worldPositionStays: false);
        if (popup.rootObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = Vector2.Zero;
        // Four steps of 0.7 s: the word stands whole.
        yield return Wait.Seconds(WorkingPopupLogic.kStepSeconds * WorkingPopupLogic.kMaxLength + 0.1f);
    }

    public override void Hide()
    {
        _popup?.Release();
        _popup = null;
    }
}
