using Dustwell.Content.Heroes;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Chat;

/// <summary>One hero of a player's defence team.</summary>
public readonly record struct DefenceHero(int CfgId, int Grade, int Star);

/// <summary>What the social features show of another player: the card, the lists and the defence team.</summary>
public sealed record SocialPlayer(
    int Uid,
    string Name,
    string Avatar,
    int Level,
    int Vip,
    string Signature,
    int Power,
    IReadOnlyList<DefenceHero> Defence,
    bool IsBot
);

/// <summary>
/// The town's neighbours: players of the same host, and a few resident players who live on every host so that a new
/// account meets someone. The residents chat, ask to be friends, accept requests, send points and answer mail; what
/// they do is written with the features that let them do it.
/// </summary>
public static class SocialPlayers
{
    public const int kFirstBot = 900001;

    /// <summary>A resident's level is a town hall's, as a player's is (10 at the top).</summary>
    sealed record Resident(string Name, string Avatar, int Level, int Vip, string Signature, DefenceHero[] Defence);

    static readonly Resident[] kResidents =
    [
        new(
            "Marisol Vance",
            "A03",
            8,
            2,
            "Sheriff's deputy. Ask me about the old mine.",
            [new(1101, 30, 6), new(1103, 28, 5), new(1302, 27, 5)]
        ),
        new(
            "Old Cobb",
            "A05",
            10,
            4,
            "Forty years at the forge.",
            [new(1104, 34, 7), new(1105, 33, 6), new(1301, 33, 6), new(1401, 32, 6)]
        ),
        new("Juniper Hale", "A08", 6, 0, "Fresh off the stagecoach!", [new(1102, 18, 3), new(1106, 17, 3)]),
        new(
            "Rook Delgado",
            "A11",
            9,
            1,
            "Cards, cattle and coffee.",
            [new(1303, 29, 5), new(1107, 28, 5), new(1402, 27, 5)]
        ),
        new("Wren Calloway", "A14", 7, 3, "Always looking for a good trade.", [new(1108, 24, 4), new(1304, 23, 4)]),
        new("Silas Brandt", "A02", 4, 0, "", []),
    ];

    public static bool IsBot(int uid) => uid >= kFirstBot && uid < kFirstBot + kResidents.Length;

    public static IEnumerable<int> BotIds => Enumerable.Range(kFirstBot, kResidents.Length);

    /// <summary>The player of a uid on the host, resident, guild townsperson or role; none for a uid nobody has.</summary>
    public static SocialPlayer? Find(WorldTransaction tx, int uid)
    {
        if (IsBot(uid))
        {
            var r = kResidents[uid - kFirstBot];
            int power = 0;
            if (tx.Tables.Find("Hero") is not null)
            {
                var tables = new HeroTables(tx.Tables);
                power = r.Defence.Sum(h =>
                {
                    var s = tables.Attributes(h.CfgId, h.Grade, 0, h.Star);
                    return HeroFormula.Power(s.Hp, s.Hurt, s.Defense);
                });
            }
            return new SocialPlayer(uid, r.Name, r.Avatar, r.Level, r.Vip, r.Signature, power, r.Defence, true);
        }
        if (Guild.GuildStore.Townsperson(tx.Db, uid) is { } townsperson)
            return townsperson;
        if (Roles.Find(tx.Db, uid) is not { } role)
            return null;
        // A player's level is the town hall's, as the player's own town shows it.
        int level = Math.Max(1, Building.TownStore.TownLevel(tx.Db, uid));
        if (tx.Tables.Find("Hero") is null)
            return new SocialPlayer(uid, role.Name, role.Avatar, level, role.VipLevel, role.Signature, 0, [], false);
        var heroes = new HeroTables(tx.Tables);
        var best = HeroStore
            .Heroes(tx.Db, uid)
            .Select(h => (Hero: h, Power: HeroFeature.Stats(tx, heroes, uid, h).Power))
            .OrderByDescending(p => p.Power)
            .ThenBy(p => p.Hero.Id)
            .Take(5)
            .ToList();
        return new SocialPlayer(
            uid,
            role.Name,
            role.Avatar,
            level,
            role.VipLevel,
            role.Signature,
            best.Sum(p => p.Power),
            [.. best.Select(p => new DefenceHero(p.Hero.ConfId, p.Hero.Grade, p.Hero.Star))],
            false
        );
    }

    /// <summary>The roles of a host other than the player's own.</summary>
    public static List<int> RolesOfHost(WorldTransaction tx, int hostId, int except) =>
        tx.Db.Query(
            "SELECT uid FROM roles WHERE host_id = $host AND uid <> $uid ORDER BY uid",
            r => r.GetInt32(0),
            ("$host", hostId),
            ("$uid", except)
        );
}
