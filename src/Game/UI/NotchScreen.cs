using Dustwell.Game.App;

namespace Dustwell.Game.UI;

/// <summary>Keeps panels clear of a screen notch.</summary>
public sealed class NotchScreen : Singleton<NotchScreen>
{
    public void Init() { } // Pending(ui): the screen adapters
}
