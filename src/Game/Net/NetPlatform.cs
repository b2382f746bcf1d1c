using System.Runtime.InteropServices;
using Dustwell.Game.Platform;

namespace Dustwell.Game.Net;

/// <summary>
/// What the network session needs of the store SDK and of the device: the login-funnel tracking, the account's user
/// info and role binding at the end of a login, and the device-facts line of the session check.
/// </summary>
// Pending(platform): the store SDK bridge takes over the user info and the role binding, and the device facts
// their line, when they are written.
public static class NetPlatform
{
    /// <summary>A login-funnel tracking event ("start_server_login", "create_character", ...), on the main thread.</summary>
    public static Action<string> TrackLoginEvent { get; set; } =
        name => SDKManager.GetInstance()?.AdjustTrackLoginEvent(name);

    /// <summary>Hands the server log's text to the store SDK as the account's user info.</summary>
    public static Action<string> SetUserInfo { get; set; } = _ => { };

    /// <summary>Binds the role with the store SDK: host id, server name, uid in decimal, player name.</summary>
    public static Action<int, string, string, string> BindRole { get; set; } = (_, _, _, _) => { };

    /// <summary>The device-facts line sent with the session check.</summary>
    public static Func<string> DeviceFacts { get; set; } = DesktopFacts;

    private static string DesktopFacts() =>
        string.Join(
            "|",
            RuntimeInformation.OSDescription,
            RuntimeInformation.OSArchitecture.ToString(),
            Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );
}
