using Dustwell.Engine.Core;

namespace Dustwell.Game.Platform;

/// <summary>The client's only door to the store's platform SDK on the host side.</summary>
public sealed class SDKManager : Component
{
    static SDKManager? _sdkMgr;

    public static SDKManager? GetInstance() => _sdkMgr.IsAlive() ? _sdkMgr : null;

    protected override void OnCreate() => _sdkMgr = this;

    /// <summary>Hands an install-tracking event to the host.</summary>
    public void AdjustTrackLoginEvent(string eventName) { } // Pending(platform): install tracking through the store host

    /// <summary>Calls a method of the host application by name.</summary>
    public void CallActivity(string method)
    {
        // Pending(platform): the desktop store host answers "exitGame"; until it lands the window's host quits.
        if (method == "exitGame")
            App.AppContext.launch.host?.RequestQuit();
    }
}
