using Dustwell.Engine.Core;

namespace Dustwell.Game.UI;

/// <summary>The input handler of an interface element.</summary>
public sealed class UIEventHandler : Component
{
    /// <summary>An interface element took the touch in this frame; cleared after every frame.</summary>
    public static bool alreadyHandleEvent { get; set; }

    // Pending(ui): pointer events and the one replaceable click action.
}
