using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Dustwell.Game.Login;

/// <summary>
/// The texts the start screen makes of the updater's progress and of a start error: the download bar's percentage
/// and label, and the recolouring of a link that the player has opened.
/// </summary>
public static partial class StartTexts
{
    /// <summary>The colour of a visited link in the error text.</summary>
    public const string kVisitedColor = "#C(881389FF)";

    const double kMebibyte = 1024 * 1024;

    [GeneratedRegex(@"\G#C\(([0-9a-fA-F]{8}|[0-9a-fA-F]{16})\)", RegexOptions.CultureInvariant)]
    private static partial Regex ColorCode();

    /// <summary>The whole percentage of the download, cut towards zero, 0 to 100; nothing to download reads 0.</summary>
    public static int DownloadPercent(ulong current, ulong total)
    {
        if (total == 0)
            return 0;
        var percent = (UInt128)current * 100 / total;
        return (int)UInt128.Min(percent, 100);
    }

    /// <summary>"{0}M / {1}M" with both sizes in mebibytes, two decimals.</summary>
    public static string DownloadText(ulong current, ulong total) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}M / {1}M",
            (current / kMebibyte).ToString("0.00", CultureInfo.InvariantCulture),
            (total / kMebibyte).ToString("0.00", CultureInfo.InvariantCulture)
        );

    /// <summary>Only web addresses are opened from a start error.</summary>
    public static bool IsOpenableLink(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The message with every link mark of exactly this address that is directly followed by a colour code given the
    /// visited colour instead; other links keep theirs.
    /// </summary>
    public static string MarkLinkVisited(string message, string address)
    {
        var mark = "#c(" + address + ")";
        var result = new StringBuilder(message.Length);
        int from = 0;
        while (true)
        {
            int at = message.IndexOf(mark, from, StringComparison.Ordinal);
            if (at < 0)
                break;
            int after = at + mark.Length;
            result.Append(message, from, after - from);
            var color = ColorCode().Match(message, after);
            if (color.Success)
            {
                result.Append(kVisitedColor);
                after += color.Length;
            }
            from = after;
        }
        result.Append(message, from, message.Length - from);
        return result.ToString();
    }
}
