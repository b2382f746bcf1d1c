using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Game.Jump;

/// <summary>The kinds of step of a jump route; a step's key gives its kind (the key itself below 10, else key / 10).</summary>
public enum JumpType
{
    Pnl = 1,
    Scene = 2,
    MoveToBuilding = 3,
    MoveToStage = 4,
    EnterIndoor = 5,
    WebPag = 6,
    GuajiBox = 7,
    SubTable = 8,
    WaitPnl = 9,
    GuajiTips = 10,
    ClickGuajiBox = 11,
}

/// <summary>
/// One step of a route as read from its text: the element path and panel of a tap, the scene, building type or stage
/// of a move, the panel awaited, the list and row chosen, or the address of a web page and its account kind.
/// </summary>
public sealed record JumpStep(JumpType type, string value)
{
    public string path { get; init; } = "";

    public UIPanelID panel { get; init; } = UIPanelID.None;

    public SceneType scene { get; init; }

    /// <summary>A building type or a stage id.</summary>
    public int number { get; init; }

    /// <summary>The row id of a list choice.</summary>
    public string rowId { get; init; } = "";

    public string url { get; init; } = "";

    /// <summary>"facebook", "ins", or empty when the page belongs to no official account.</summary>
    public string account { get; init; } = "";
}

/// <summary>
/// Reads a route's text into steps before anything runs, so that a route with an unreadable step is refused whole.
/// </summary>
public static class JumpRoute
{
    public const string kUIRootPrefix = "UIRoot/";
    public const string kFacebook = "facebook";
    public const string kInstagram = "ins";

    /// <summary>The steps in the route's order, or the reason the route cannot be read.</summary>
    public static List<JumpStep> Parse(IEnumerable<KeyValuePair<string, string>> steps, out string? error)
    {
        var list = new List<JumpStep>();
        error = null;
        foreach (var (key, value) in steps)
        {
            if (
                !int.TryParse(
                    key,
                    System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out var k
                )
            )
            {
                error = $"the key \"{key}\" is not a decimal number";
                return [];
            }
            int kind = k < 10 ? k : k / 10;
            if (kind is < 1 or > 11)
                continue;
            var step = ParseStep((JumpType)kind, value ?? "", out error);
            if (step is null)
            {
                error = $"step \"{key}\": {error}";
                return [];
            }
            list.Add(step);
        }
        return list;
    }

    static JumpStep? ParseStep(JumpType type, string value, out string? error)
    {
        error = null;
        switch (type)
        {
            case JumpType.Pnl:
            {
                if (!SplitLast(value, out var path, out var name))
                    return Fail($"\"{value}\" has no '.' before the panel", out error);
                if (!TryEnum<UIPanelID>(name, out var panel))
                    return Fail($"\"{name}\" is not a panel", out error);
                return new JumpStep(type, value) { path = StripRoot(path), panel = panel };
            }
            case JumpType.SubTable:
            {
                if (!SplitLast(value, out var path, out var row))
                    return Fail($"\"{value}\" has no '.' before the row", out error);
                return new JumpStep(type, value) { path = StripRoot(path), rowId = row };
            }
            case JumpType.Scene:
                return TryEnum<SceneType>(value, out var scene)
                    ? new JumpStep(type, value) { scene = scene }
                    : Fail($"\"{value}\" is not a scene", out error);
            case JumpType.MoveToBuilding:
            case JumpType.MoveToStage:
                return int.TryParse(
                    value,
                    System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out var number
                )
                    ? new JumpStep(type, value) { number = number }
                    : Fail($"\"{value}\" is not a number", out error);
            case JumpType.EnterIndoor:
            case JumpType.WaitPnl:
                return TryEnum<UIPanelID>(value, out var awaited)
                    ? new JumpStep(type, value) { panel = awaited }
                    : Fail($"\"{value}\" is not a panel", out error);
            case JumpType.WebPag:
                return ParseWebPage(value, out error);
            default:
                return new JumpStep(type, value);
        }
    }

    /// <summary>
    /// A web page: the address, optionally followed by '.' and the official account it belongs to. Only a known
    /// account kind after the last '.' is split off, so the dots of the address itself stay. Only http and https
    /// addresses are opened.
    /// </summary>
    static JumpStep? ParseWebPage(string value, out string? error)
    {
        error = null;
        string url = value;
        string account = "";
        int dot = value.LastIndexOf('.');
        if (dot >= 0)
        {
            var suffix = value[(dot + 1)..];
            if (suffix is kFacebook or kInstagram)
            {
                url = value[..dot];
                account = suffix;
            }
        }
        if (
            !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        )
            return Fail($"\"{url}\" is not an http or https address", out error);
        return new JumpStep(JumpType.WebPag, value) { url = uri.AbsoluteUri, account = account };
    }

    static JumpStep? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }

    static bool SplitLast(string value, out string head, out string tail)
    {
        int dot = value.LastIndexOf('.');
        if (dot < 0)
        {
            head = tail = "";
            return false;
        }
        head = value[..dot];
        tail = value[(dot + 1)..];
        return true;
    }

    static string StripRoot(string path) => path.Replace(kUIRootPrefix, "", StringComparison.Ordinal);

    /// <summary>A value name with exact case, or a defined value in decimal.</summary>
    static bool TryEnum<T>(string text, out T value)
        where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                value = Enum.Parse<T>(name);
                return true;
            }
        if (
            text.Length > 0
            && int.TryParse(
                text,
                System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture,
                out var number
            )
        )
        {
            value = (T)Enum.ToObject(typeof(T), number);
            return Enum.IsDefined(value);
        }
        value = default;
        return false;
    }
}
