using System.Text.Json;

namespace Dustwell.Game.App;

/// <summary>The built-in start-up configuration: the distribution channel this build belongs to.</summary>
public sealed class GameConfig
{
    public string channel
    {
        get;
        set => field = value ?? "";
    } = "";
}

/// <summary>Where one channel finds its server list and its patch server.</summary>
public class ChannelInfo
{
    public string game
    {
        get;
        set => field = value ?? "";
    } = "";

    public string patch
    {
        get;
        set => field = value ?? "";
    } = "";
}

/// <summary>A channel entry of one platform, which may also pin the patch version.</summary>
public sealed class ExtChannelInfo : ChannelInfo
{
    public string patchVer
    {
        get;
        set => field = value ?? "";
    } = "";
}

/// <summary>The channel entries of each platform, keyed by channel name or application version.</summary>
public sealed class ExtChannel
{
    public Dictionary<string, ExtChannelInfo> ios { get; set; } = [];
    public Dictionary<string, ExtChannelInfo> android { get; set; } = [];
    public Dictionary<string, ExtChannelInfo> win64 { get; set; } = [];

    /// <summary>The entry of <paramref name="key"/> in the map of <paramref name="platform"/>; none on other platforms.</summary>
    public ExtChannelInfo? GetConfig(string platform, string key)
    {
        var map = platform switch
        {
            "android" => android,
            "ios" => ios,
            "win64" => win64,
            _ => null,
        };
        return map is not null && map.TryGetValue(key, out var entry) ? entry : null;
    }
}

/// <summary>
/// The channel list that the client fetches first: a default entry and per-platform entries. Members that the JSON
/// leaves out read as empty.
/// </summary>
public sealed class ChannelList
{
    static readonly JsonSerializerOptions _json = new() { AllowTrailingCommas = true };

    public ChannelInfo? release { get; set; } = new();
    public ChannelInfo? develop { get; set; } = new();
    public ExtChannel? platform { get; set; } = new();

    /// <summary>Reads the list; text that is not a JSON object raises <see cref="JsonException"/>.</summary>
    public static ChannelList Parse(string text) =>
        JsonSerializer.Deserialize<ChannelList>(text, _json) ?? throw new JsonException("the channel list is null");

    /// <summary>
    /// The entry this build uses: the platform entry of the channel (or of the application version when no channel is
    /// configured), which also pins the patch version; else the default entry.
    /// </summary>
    public ChannelInfo? GetConfig(
        string platformName,
        string channel,
        string appVersion,
        Action<string> pinPatchVersion
    )
    {
        var key = channel.Length > 0 ? channel : appVersion;
        var entry = platform?.GetConfig(platformName, key);
        if (entry is null)
            return release;
        pinPatchVersion(entry.patchVer);
        return entry;
    }
}
