namespace Dustwell.LocalServer.Accounts;

/// <summary>What a freshly made role holds: the brief values here, and whatever each feature's seed adds for the template's name.</summary>
public sealed record StartingTemplate(
    string Key,
    int Level,
    string? Name,
    string Avatar,
    IReadOnlyDictionary<string, int> Resources,
    IReadOnlyDictionary<string, int> Limits
)
{
    public const string kNew = "new";
    public const string kVeteran = "veteran";

    /// <summary>A player who has just arrived.</summary>
    public static readonly StartingTemplate New = new(
        kNew,
        1,
        null,
        "A01",
        new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["gold"] = 2_000,
            ["wood"] = 1_000,
            ["food"] = 1_000,
            ["diamond"] = 200,
        },
        new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["gold"] = 50_000,
            ["wood"] = 50_000,
            ["food"] = 50_000,
        }
    );

    /// <summary>A player with a grown town, roster and bag, to reach late features without playing up to them.</summary>
    public static readonly StartingTemplate Veteran = new(
        kVeteran,
        30,
        "Veteran",
        "A01",
        new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["gold"] = 80_000,
            ["wood"] = 60_000,
            ["food"] = 60_000,
            ["diamond"] = 5_000,
            ["hornor"] = 1_200,
            ["exp"] = 0,
            ["ganggold"] = 300,
        },
        new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["gold"] = 500_000,
            ["wood"] = 500_000,
            ["food"] = 500_000,
        }
    );

    public static StartingTemplate Of(string key) => key == kVeteran ? Veteran : New;
}
