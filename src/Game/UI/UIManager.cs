using Dustwell.Game.App;

namespace Dustwell.Game.UI;

/// <summary>Opens, finds and closes the panels on their layers.</summary>
public sealed class UIManager : Singleton<UIManager>
{
    readonly Dictionary<UIPanelID, UIBase> _curShowPanels = [];

    /// <summary>Builds the interface root; called once by the start-up.</summary>
    public void Init() { } // Pending(ui): the interface root, the start background and the connecting overlay

    public void ShowNetConnectingUI(bool show) { } // Pending(ui): the connecting overlay

    /// <summary>Opens the panel of an id, made as a T when it is not open.</summary>
    public T? ShowPanel<T>(UIPanelID panelID)
        where T : UIBase, new()
    {
        // Pending(ui): templates, layers, show modes and the closed-panel cache.
        if (!_curShowPanels.TryGetValue(panelID, out var panel))
            _curShowPanels[panelID] = panel = new T { panelID = panelID };
        return panel as T;
    }

    /// <summary>The shown panel of an id as a T, else none.</summary>
    public T? GetPanel<T>(UIPanelID id)
        where T : UIBase => id == UIPanelID.Auto ? null : _curShowPanels.GetValueOrDefault(id) as T;

    public void InitFXNode() { } // Pending(ui): the screen-click effect
}
