using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hero;

/// <summary>
/// The veteran's roster: every hero kind at least once, duplicates of four- and five-star heroes to fuse, a six- and
/// a seven-star hero to star up, a hero waiting at its break-through level, a locked hero, some natures and new marks.
/// Ids follow the list.
/// </summary>
static class HeroSeeds
{
    /// <summary>Kind, star, level, stage, locked, new, natures as (id, level).</summary>
    static readonly (
        int Cfg,
        int Star,
        int Grade,
        int Stage,
        bool Locked,
        bool New,
        (string, int)[] Natures
    )[] kVeteran =
    [
        // The arenas take the first six as their defence teams: heroes no fusion or star-up here needs.
        (1402, 5, 45, 3, false, false, []),
        (1303, 4, 35, 2, false, false, []),
        (1403, 4, 40, 3, false, false, []),
        (1404, 4, 18, 0, false, false, []),
        (1407, 4, 22, 1, false, false, []),
        (1305, 3, 12, 0, false, false, []),
        (1101, 5, 60, 4, false, false, [("nt01", 1)]),
        (1101, 5, 1, 0, false, true, []),
        (1102, 5, 80, 6, false, false, []),
        (1102, 5, 20, 0, false, false, []),
        (1301, 6, 100, 8, false, false, [("nt06", 2), ("nt04", 1), ("nt02", 1)]),
        (1302, 5, 40, 2, false, false, []),
        (1302, 5, 1, 0, false, true, []),
        (1401, 7, 110, 9, true, false, [("nt07", 1)]),
        (1103, 4, 25, 1, false, false, [("nt03", 1)]),
        (1103, 4, 1, 0, false, true, []),
        (1104, 4, 30, 1, false, false, []),
        (1105, 4, 20, 0, false, false, []),
        (1106, 4, 15, 0, false, false, []),
        (1106, 4, 10, 0, false, true, []),
        (1304, 4, 12, 0, false, false, []),
        (1306, 4, 8, 0, false, false, []),
        (1107, 3, 10, 0, false, false, []),
        (1307, 3, 5, 0, false, false, []),
        (1405, 3, 9, 0, false, false, []),
        (1406, 3, 14, 0, false, false, []),
        (1108, 2, 3, 0, false, false, []),
        (1308, 2, 6, 0, false, false, []),
        (1308, 2, 1, 0, false, true, []),
        (1408, 2, 2, 0, false, false, []),
    ];

    /// <summary>
    /// A new player's first team: three four-star heroes of three camps at level 1, enough to win the first stage of the map. Heroes
    /// come from recruiting later; until then these are the roster a new town starts with.
    /// </summary>
    static readonly int[] kNewcomer = [1106, 1304, 1404];

    /// <summary>Hero kinds whose handbook reward the veteran has already taken.</summary>
    static readonly int[] kClaimed = [1101, 1103, 1107, 1108];

    const long kDay = 86_400;

    public static void Newcomer(WorldTransaction tx, int uid)
    {
        var now = tx.Clock.UnixSeconds;
        var names = new Names(new HeroTables(tx.Tables));
        for (var i = 0; i < kNewcomer.Length; i++)
        {
            var id = HeroStore.NextId(tx.Db, uid);
            var cfg = kNewcomer[i];
            HeroStore.Insert(tx.Db, uid, new StoredHero(id, cfg, names.Next(cfg), 1, 0, 4, true, false, 0));
            HeroStore.AddHistory(tx.Db, uid, id, "born", now);
            HeroStore.Collect(tx.Db, uid, cfg);
        }
    }

    public static void Veteran(WorldTransaction tx, int uid)
    {
        var now = tx.Clock.UnixSeconds;
        var names = new Names(new HeroTables(tx.Tables));
        for (var i = 0; i < kVeteran.Length; i++)
        {
            var (cfg, star, grade, stage, locked, isNew, natures) = kVeteran[i];
            var id = HeroStore.NextId(tx.Db, uid);
            HeroStore.Insert(
                tx.Db,
                uid,
                new StoredHero(id, cfg, names.Next(cfg), grade, stage, star, isNew, locked, 0)
            );
            HeroStore.AddHistory(tx.Db, uid, id, "born", now - (kVeteran.Length - i) * kDay);
            for (var n = 0; n < natures.Length; n++)
                HeroStore.SetNature(tx.Db, uid, id, new StoredNature(n + 1, natures[n].Item1, natures[n].Item2));
            if (star >= 6 && cfg == 1301)
                HeroStore.AddHistory(tx.Db, uid, id, "upstar", now - 2 * kDay, "6");
            HeroStore.Collect(tx.Db, uid, cfg);
        }
        foreach (var cid in kClaimed)
            HeroStore.TakeCollectReward(tx.Db, uid, cid);
    }

    /// <summary>Hands out the names of each sex in the table's order, one after the other, so that a seeded roster reads alike every time.</summary>
    sealed class Names(HeroTables tables)
    {
        readonly Dictionary<int, int> _used = [];

        public int Next(int cfgId)
        {
            var names = tables.NamesFor(cfgId);
            if (names.Length == 0)
                return 0;
            var sex = tables.HeroRow(cfgId) is { } row && row.Has("sex") ? row.Int("sex") : 0;
            var n = _used.GetValueOrDefault(sex);
            _used[sex] = n + 1;
            return names[n % names.Length];
        }
    }
}
