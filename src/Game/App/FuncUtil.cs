using System.Globalization;
using System.Text.Json;

namespace Dustwell.Game.App;

/// <summary>String and path joining, duration and date text, JSON conversion, file tests and swapping.</summary>
public static class FuncUtil
{
    static readonly DateTime _epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    /// <summary>The pieces joined in order; a missing piece adds nothing.</summary>
    public static string ConcatString(params ReadOnlySpan<string?> pieces)
    {
        var builder = QRV.StringBuilderCache.Acquire(8 * pieces.Length);
        foreach (var piece in pieces)
            builder.Append(piece);
        return QRV.StringBuilderCache.GetStringAndRelease(builder);
    }

    /// <summary>
    /// Joins path pieces with exactly one "/" at each join, whatever slashes the pieces bring; backslashes become
    /// "/" (in the caller's array too). Whether a join already has its slash is read from the previous piece.
    /// </summary>
    public static string CombinePath(params string[] pieces)
    {
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = pieces[i].Replace('\\', '/');
        if (pieces.Length == 0)
            return "";
        if (pieces.Length == 1)
            return pieces[0];
        var builder = QRV.StringBuilderCache.Acquire(16 * pieces.Length);
        builder.Append(pieces[0]);
        for (int i = 1; i < pieces.Length; i++)
        {
            if (pieces[i - 1].EndsWith('/') && builder.Length > 0)
                builder.Length--;
            if (!pieces[i].StartsWith('/'))
                builder.Append('/');
            builder.Append(pieces[i]);
        }
        return QRV.StringBuilderCache.GetStringAndRelease(builder);
    }

    public static bool IsFileExist(string path) => File.Exists(path);

    public static bool IsDirectoryExist(string path) => Directory.Exists(path);

    /// <summary>The object as JSON, public fields and properties by name.</summary>
    public static string Object2Json(object value) => JsonSerializer.Serialize(value, value.GetType(), _json);

    public static T? Json2Object<T>(string text) => JsonSerializer.Deserialize<T>(text, _json);

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>The two largest units of a duration, compact: "1d1h", "2h", "5m30s", "59s".</summary>
    public static string SecondsToDHMS(int seconds)
    {
        int days = seconds / 86400;
        int hours = seconds % 86400 / 3600;
        int minutes = seconds % 3600 / 60;
        int rest = seconds % 60;
        var c = CultureInfo.InvariantCulture;
        if (days >= 1)
            return hours == 0 ? string.Format(c, "{0}d", days) : string.Format(c, "{0}d{1}h", days, hours);
        if (hours >= 1)
            return minutes == 0 ? string.Format(c, "{0}h", hours) : string.Format(c, "{0}h{1}m", hours, minutes);
        if (minutes >= 1)
            return rest == 0 ? string.Format(c, "{0}m", minutes) : string.Format(c, "{0}m{1}s", minutes, rest);
        return string.Format(c, "{0}s", rest);
    }

    /// <summary>"hh:mm:ss" of total hours, minutes and seconds; hours grow past 99.</summary>
    public static string CDSecondsToDHMS(int seconds) => new ClockText(seconds).ToString();

    /// <summary>"yyyy/MM/dd HH:mm:ss" of a time in the device's time zone.</summary>
    public static string TimestampToDate(long seconds) =>
        TimeZoneInfo
            .ConvertTimeFromUtc(_epoch.AddSeconds(seconds), AppContext.launch.wallClock.LocalTimeZone)
            .ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Time since 1970 UTC: seconds, or milliseconds when <paramref name="inSeconds"/> is false.</summary>
    public static double GetTimeStamp(bool inSeconds = true)
    {
        var span = AppContext.launch.wallClock.GetUtcNow().UtcDateTime - _epoch;
        return inSeconds ? span.TotalSeconds : span.TotalMilliseconds;
    }
}

/// <summary>
/// "hh:mm:ss" of total hours (two digits at least, growing past 99), minutes and seconds, written where it is put: a
/// countdown shows it through <see cref="Dustwell.Engine.UI.Text.Write"/> each second without a new string.
/// </summary>
public readonly struct ClockText(int seconds) : ISpanFormattable
{
    public bool TryFormat(
        Span<char> destination,
        out int charsWritten,
        ReadOnlySpan<char> format,
        IFormatProvider? provider
    ) =>
        destination.TryWrite(
            CultureInfo.InvariantCulture,
            $"{seconds / 3600:D2}:{seconds % 3600 / 60:D2}:{seconds % 60:D2}",
            out charsWritten
        );

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:D2}:{seconds % 3600 / 60:D2}:{seconds % 60:D2}");
}
