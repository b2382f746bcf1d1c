using Dustwell.Engine.Core;
using Dustwell.Game.Arena;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Arena;

/// <summary>The arena hall with its three arenas.</summary>
public sealed class ArenaHallGalleryPage : GalleryPage
{
    public override string Name => "PnlArena";

    public override IEnumerator<object?> Show()
    {
        var hall = UIManager.instance.ShowPanel<PnlArenaLogic>(UIPanelID.Arena);
        yield return Wait.Until(() => hall is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Arena);
}

/// <summary>The base arena's ladder as the local server fills it: fifty rows, the player's own standing and tickets.</summary>
public sealed class ArenaLadderGalleryPage : GalleryPage
{
    public override string Name => "PnlBaseCross";

    public override IEnumerator<object?> Show()
    {
        var ladder = UIManager.instance.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross);
        ladder?.SetModuleName(ArenaData.kBase);
        yield return Wait.Until(() => ladder is { isShow: true });
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.BaseCross);
}
