/*
 * Fixed starting goods that ItemFeature.Seed walks when a role is created, handing each pair to
 * Bag.Give; the veteran template gets the long list and any other template the short one.
 */
namespace Dustwell.LocalServer.Item;

/// <summary>What a new role's bag holds, and the veteran's: star-up items, tonics, gear, amulets, fragments and crates.</summary>
static class ItemSeeds
{
    public static readonly IReadOnlyList<(string Id, int Count)> New = [("EX3001", 1)];

    /// <summary>
    /// Each id appears once, so its count is the whole amount given. Seed does not check ids with
    /// Bag.Knows first, so a new entry must be one that Bag.Give accepts.
    /// </summary>
    public static readonly IReadOnlyList<(string Id, int Count)> Veteran =
    [
        ("EX1033", 60),
        ("EX1036", 25),
        ("EX2001", 40),
        ("EX1011", 8),
        ("EX1023", 120),
        ("EX1024", 300),
        ("EX3001", 3),
        ("EX3002", 2),
        ("EX3003", 2),
        ("EX3004", 1),
        ("EX3005", 2),
        ("EX3006", 2),
        ("EX3007", 1),
        ("EX3008", 2),
        ("EX3009", 1),
        ("EX1040", 30),
        ("EX1041", 12),
        ("EX1042", 4),
        ("EX1043", 1),
        ("EQ1101", 1),
        ("EQ1102", 1),
        ("EQ1201", 1),
        ("EQ1202", 2),
        ("EQ1301", 2),
        ("EQ1302", 1),
        ("EQ1401", 1),
        ("EQ1501", 1),
        ("AM1001", 2),
        ("AM1002", 1),
        ("FR1101", 50),
        ("FR1302", 23),
        ("FR9001", 12),
        ("FR8001", 20),
        ("FR6001", 24),
        ("FR7001", 9),
        ("V1005", 1850),
        ("V1006", 40),
    ];
}
