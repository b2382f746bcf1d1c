using System.Diagnostics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Platform;

/// <summary>Hands web addresses to the desktop's browser; anything but an absolute http or https address is refused.</summary>
public static class UrlOpener
{
    /// <summary>The address as an absolute http(s) URI, or null when it is not one.</summary>
    public static Uri? ParseWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
            return null;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
    }

    /// <summary>Opens the address in the browser; false (and a warning) when it was refused or could not be launched.</summary>
    public static bool Open(string url)
    {
        var uri = ParseWebAddress(url);
        if (uri is null)
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        // The address goes as one argument to the opener, never through a shell.
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Error($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
