using Dustwell.Content.Heroes;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>A fighter of the arena as its ladders and cards show it: a simulated player or a role of a host.</summary>
public sealed record ArenaPlayer(
    int Uid,
    string Name,
    string Avatar,
    int Level,
    int HostId,
    IReadOnlyList<IReadOnlyList<DefenceHero>> Teams
);

/// <summary>A simulated team of the team arena: three simulated players under one name.</summary>
public sealed record ArenaBotTeam(int TeamId, string Name, int HostId, IReadOnlyList<int> Members);

/// <summary>
/// The arena's simulated players, the same on every host and every run: sixty gunslingers with three defence teams
/// each, spread over four servers (the player's own host and three others), and twenty teams of three of them.
/// </summary>
public static class ArenaBots
{
    public const int kFirstBot = 800001;
    public const int kCount = 60;
    public const int kFirstTeam = 700001;
    public const int kTeamCount = 20;

    /// <summary>The players at the top of the ladder, above a newcomer's starting score.</summary>
    const int kSeasoned = 30;

    /// <summary>The highest town hall level, the level the strongest players' cards show.</summary>
    const int kTopTownLevel = 10;

    /// <summary>The host the simulated players of the own server live on; the others are on hosts 2 to 4.</summary>
    public const int kOwnHost = 1;

    static readonly string[] kFirst =
    [
        "Abel",
        "Bess",
        "Cyrus",
        "Dolly",
        "Eli",
        "Fay",
        "Gideon",
        "Hattie",
        "Ike",
        "Jessa",
        "Knox",
        "Lottie",
        "Monty",
        "Nell",
        "Otis",
        "Pearl",
        "Quincy",
        "Ruby",
        "Sam",
        "Tess",
    ];

    static readonly string[] kLast = ["Barlow", "Crane", "Dunmore", "Ellery", "Fenwick", "Garrow"];

    static readonly string[] kTeamNames =
    [
        "Dry Gulch",
        "Sagebrush",
        "Buzzard Rock",
        "Coyote Call",
        "Silver Creek",
        "Wagon Wheels",
        "Rattlers",
        "High Noon",
        "Copper Kings",
        "Tumbleweeds",
        "Black Hats",
        "Stage Riders",
        "Gold Rush",
        "Canyon Crows",
        "Sidewinders",
        "Long Riders",
        "Rail Barons",
        "Sun Dogs",
        "Mustangs",
        "Thunder Basin",
    ];

    static readonly int[] kHeroes =
    [
        1101,
        1102,
        1103,
        1104,
        1105,
        1106,
        1107,
        1108,
        1201,
        1202,
        1203,
        1204,
        1301,
        1302,
        1303,
        1304,
        1305,
        1306,
        1307,
        1308,
        1401,
        1402,
        1403,
        1404,
        1405,
        1406,
        1407,
        1408,
    ];

    static readonly ArenaPlayer[] s_bots = [.. Enumerable.Range(0, kCount).Select(Make)];

    static readonly ArenaBotTeam[] s_teams =
    [
        .. Enumerable
            .Range(0, kTeamCount)
            .Select(i => new ArenaBotTeam(
                kFirstTeam + i,
                kTeamNames[i],
                kOwnHost + i % 4,
                [kFirstBot + 3 * i, kFirstBot + 3 * i + 1, kFirstBot + 3 * i + 2]
            )),
    ];

    /// <summary>
    /// Player i: strength falls with i, so that the ladder has a top and a bottom. Its upper half fields up to five
    /// seasoned heroes; the rest, around and below a newcomer's starting score, three heroes about as strong as a
    /// newcomer's and a level weaker a place, so that the rivals just above are a fair fight and those just below an
    /// easy win. The level its cards show is a town hall's, as a player's is.
    /// </summary>
    static ArenaPlayer Make(int i)
    {
        string name = kFirst[i % kFirst.Length] + " " + kLast[i / kFirst.Length % kLast.Length];
        string avatar = "A" + (1 + i % 24).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        bool seasoned = i < kSeasoned;
        int grade = seasoned ? 48 - i : Math.Max(3, 48 - kSeasoned - (i - kSeasoned));
        int star =
            seasoned ? 7 - i / 10
            : i < 40 ? 4
            : i < 50 ? 3
            : 2;
        int size = seasoned ? 3 + (kCount - i) % 3 : 3;
        var teams = new List<IReadOnlyList<DefenceHero>>();
        for (int t = 0; t < 3; t++)
        {
            var team = new List<DefenceHero>();
            for (int k = 0; k < size; k++)
            {
                int cfg = kHeroes[(i * 7 + t * 11 + k * 5) % kHeroes.Length];
                if (team.Any(h => h.CfgId == cfg))
                    cfg = kHeroes[(i * 7 + t * 11 + k * 5 + 1) % kHeroes.Length];
                team.Add(new DefenceHero(cfg, Math.Max(1, grade - k), star));
            }
            teams.Add(team);
        }
        int level = Math.Clamp((grade + 4) / 5, 1, kTopTownLevel);
        return new ArenaPlayer(kFirstBot + i, name, avatar, level, kOwnHost + i % 4, teams);
    }

    public static bool IsBot(int uid) => uid >= kFirstBot && uid < kFirstBot + kCount;

    public static IReadOnlyList<ArenaPlayer> All => s_bots;

    public static ArenaPlayer Get(int uid) => s_bots[uid - kFirstBot];

    public static bool IsBotTeam(int teamId) => teamId >= kFirstTeam && teamId < kFirstTeam + kTeamCount;

    public static IReadOnlyList<ArenaBotTeam> Teams => s_teams;

    public static ArenaBotTeam GetTeam(int teamId) => s_teams[teamId - kFirstTeam];

    /// <summary>A player of the arena by uid, simulated or a role; none for a uid nobody has.</summary>
    public static ArenaPlayer? Find(WorldTransaction tx, int uid)
    {
        if (IsBot(uid))
            return Get(uid);
        if (Roles.Find(tx.Db, uid) is not { } role)
            return null;
        // A player's level is the town hall's, as the player's own town shows it.
        return new ArenaPlayer(
            uid,
            role.Name,
            role.Avatar,
            Math.Max(1, Building.TownStore.TownLevel(tx.Db, uid)),
            role.HostId,
            [
                ArenaDefence.Heroes(tx, uid, ArenaFeature.kBase, 0),
                ArenaDefence.Heroes(tx, uid, ArenaFeature.kCross, 0),
                ArenaDefence.Heroes(tx, uid, ArenaFeature.kCross, 1),
                ArenaDefence.Heroes(tx, uid, ArenaFeature.kCross, 2),
                ArenaDefence.Heroes(tx, uid, ArenaFeature.kTeam, 0),
            ]
        );
    }

    /// <summary>The defence of a player in an arena, team by team: a simulated player's three, a role's stored ones.</summary>
    public static IReadOnlyList<IReadOnlyList<DefenceHero>> Defence(ArenaPlayer p, string arena) =>
        IsBot(p.Uid)
            ? arena switch
            {
                ArenaFeature.kCross => p.Teams,
                ArenaFeature.kTeam => [p.Teams[2]],
                _ => [p.Teams[0]],
            }
            : arena switch
            {
                ArenaFeature.kCross => [p.Teams[1], p.Teams[2], p.Teams[3]],
                ArenaFeature.kTeam => [p.Teams[4]],
                _ => [p.Teams[0]],
            };

    /// <summary>Defence heroes as another player's card shows them.</summary>
    public static List<arena.other_defence> Shown(IEnumerable<DefenceHero> heroes) =>
        [
            .. heroes.Select(h => new arena.other_defence
            {
                cid = h.CfgId,
                star = h.Star,
                grade = h.Grade,
            }),
        ];

    /// <summary>The combat power of some heroes by the hero formula; 0 without the hero tables.</summary>
    public static int Power(WorldTransaction tx, IEnumerable<DefenceHero> heroes)
    {
        if (tx.Tables.Find("Hero") is null)
            return 0;
        var tables = new HeroTables(tx.Tables);
        return heroes.Sum(h =>
        {
            var s = tables.Attributes(h.CfgId, h.Grade, 0, h.Star);
            return HeroFormula.Power(s.Hp, s.Hurt, s.Defense);
        });
    }
}
