using System.Globalization;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Arena;

/// <summary>
/// The team arena's drifters: simulated players without a team, made from their uid alone, who found the teams still
/// looking for members and ask to join the team the player leads. The ladder's own teams are the arena's bots.
/// </summary>
public static class TeamRegulars
{
    public const int kFirst = 960001;
    public const int kCount = 48;

    static readonly string[] kFirstNames =
    [
        "Ada",
        "Boone",
        "Clem",
        "Dusty",
        "Etta",
        "Flint",
        "Gus",
        "Hattie",
        "Ike",
        "Jesse",
        "Kit",
        "Luella",
    ];

    static readonly string[] kLastNames =
    [
        "Barlow",
        "Cutter",
        "Dunne",
        "Easton",
        "Fenwick",
        "Garrett",
        "Holt",
        "Irons",
    ];

    public static bool IsRegular(int uid) => uid >= kFirst && uid < kFirst + kCount;

    public static IEnumerable<int> All => Enumerable.Range(kFirst, kCount);

    /// <summary>A drifter by uid; three to five heroes of the hero table, the higher the town, the stronger.</summary>
    public static ArenaPlayer Get(WorldTransaction tx, int uid)
    {
        int n = uid - kFirst;
        string name =
            kFirstNames[n % kFirstNames.Length] + " " + kLastNames[n / kFirstNames.Length % kLastNames.Length];
        string avatar = string.Create(CultureInfo.InvariantCulture, $"A{1 + n * 5 % 14:D2}");
        int grade = 14 + n * 37 % 30;
        // The level a card shows is a town hall's, as a player's is.
        int level = Math.Clamp((grade + 4) / 5, 1, 10);
        var heroes = new List<DefenceHero>();
        if (tx.Tables.Find("Hero") is not null)
        {
            var tables = new HeroTables(tx.Tables);
            var kinds = HeroTables
                .DataRows(tables.Hero)
                .Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture))
                .ToList();
            int count = 3 + n % 3;
            for (int i = 0; kinds.Count > 0 && heroes.Count < count && i < kinds.Count; i++)
            {
                int cfg = kinds[(n * 7 + i * 5) % kinds.Count];
                if (heroes.Any(h => h.CfgId == cfg))
                    continue;
                int star = Math.Max(HeroTables.Int(tables.HeroRow(cfg), "min_star"), 3 + (n + i) % 3);
                heroes.Add(new DefenceHero(cfg, Math.Max(1, grade - i), star));
            }
        }
        // A drifter defends with one team everywhere: the arena reads the team arena's from its fifth place.
        return new ArenaPlayer(uid, name, avatar, level, 1 + n % 4, [heroes, heroes, heroes, heroes, heroes]);
    }
}
