namespace Dustwell.Game.UI;

/// <summary>The canvas a panel hangs under; later layers draw above earlier ones.</summary>
public enum UILayer
{
    Scene = 0,
    Main = 1,
    Normal = 2,
    PopUp = 3,
    Tips = 4,
}

/// <summary>What showing and closing a panel does to the other panels and to the world behind them.</summary>
public enum UIShowMode
{
    /// <summary>Nothing else changes.</summary>
    Normal = 0,

    /// <summary>Stacked: closing any of them closes the one shown last.</summary>
    PopUp = 1,

    /// <summary>Hides every other shown panel while it is shown, and shows them again when it closes.</summary>
    HideOthers = 2,

    /// <summary>Covers the screen: the world is not drawn while any such panel is shown.</summary>
    Fullscreen = 3,
}

/// <summary>The layer and show mode of a panel, which the panel manager reads on every show and close.</summary>
public sealed class UIInfo(UILayer layer, UIShowMode showMode)
{
    public UILayer layer { get; } = layer;

    public UIShowMode showMode { get; } = showMode;
}
