/*
 * Opens the dialog for too few diamonds, puts a red point on each of its two button nodes and
 * waits for the points to load. The ids gathered in Show are what Hide needs to destroy the
 * points, which it does before closing the dialog they were placed on.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Hud;

/// <summary>Red dots on a real dialog: one on each of its buttons, placed by the manager.</summary>
public sealed class RedPointGalleryPage : GalleryPage
{
    readonly List<uint> _ids = [];

    public override string Name => "negoRedPoint";

    public override IEnumerator<object?> Show()
    {
        UIUtil.DiamondNotEnough();
        PnlConfirmDlgLogic? dialog = null;
        yield return Wait.Until(() =>
            (dialog = UIManager.instance.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg)) is { isShow: true }
        );
        var red = AppContext.instance.redPointMgr;
        foreach (var path in (string[])["imageBg/btnLeft", "imageBg/btnRight"])
            if (dialog!.mod?.Find(path) is { } node)
                _ids.Add(red.CreateRedPoint(node));
        foreach (var id in _ids)
            red.SetRedPointShow(id, true);
        // TrueForAll holds for an empty list, so the wait ends at once if neither button node was
        // found.
        yield return Wait.Until(() => _ids.TrueForAll(id => red.GetRedPoint(id) is { isLoaded: true }));
    }

    public override void Hide()
    {
        foreach (var id in _ids)
            AppContext.instance.redPointMgr.DestroyRedPoint(id);
        _ids.Clear();
        UIManager.instance.ClosePanel(UIPanelID.ConfirmDlg);
    }
}
