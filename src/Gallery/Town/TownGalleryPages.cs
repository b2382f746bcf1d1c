using Dustwell.Engine.Core;
using Dustwell.Game.Town;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Town;

/// <summary>The showcase town's frame: its cinema bars, as the tutorial opens with them.</summary>
public sealed class FullBuildGalleryPage : GalleryPage
{
    public override string Name => "PnlFullBuild";

    public override IEnumerator<object?> Show()
    {
        UIManager.instance.ShowPanel<PnlFullBuildLogic>(UIPanelID.FullBuild);
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.FullBuild) is { isShow: true });
        yield return Wait.Seconds(0.2f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.FullBuild);
}
