using Dustwell.LocalServer.Tables;

namespace Dustwell.LocalServer.Fight;

/// <summary>
/// The fixed battle that shows everything a battle can show, on both sides: walks both ways, every animation, both
/// variants of a skill and a skill the tables do not know, plain, critical and missed blows, heals, critical and
/// wasted heals, rage up to the glow and down, a reload, states of every look, two special skills stopping the clock
/// in one tick with a projectile still in the air, a death played early, a forced death and deaths on both sides. It
/// ends in a win or, with the other ending, a loss.
/// </summary>
sealed class Showcase(FightTables tables)
{
    /// <summary>The heroes it casts, left then right, each with the skills and effects the tables give it.</summary>
    public static readonly int[] kLeft = [1101, 1104, 1103, 1301, 1408];
    public static readonly int[] kRight = [1401, 1305, 1405, 1403, 1304];

    public const int kHealth = 2000;

    /// <summary>A skill id that the skill table has no row for: its blow lands at once and shows no effect.</summary>
    public const string kUnknownSkill = "sk0000";

    public BattleScript Build(bool win)
    {
        var s = new BattleScript();
        var l = kLeft.Select(id => s.Join(true, id, 40, 5, kHealth)).ToArray();
        var r = kRight.Select(id => s.Join(false, id, 40, 5, kHealth)).ToArray();
        var states = new StatePicks(tables.States());
        string Atk(Combatant c) => FightTables.AttackSkill(tables.Job(c.CfgId));
        string Special(Combatant c) => tables.SpecialSkill(c.CfgId);
        int Lethal(Combatant c) => -(int)c.Hp - 50;

        s.Empty(0);
        // Both sides walk forward, trade shots and fill their rage.
        s.Move(1, l[0], 60);
        s.Move(1, r[0], -60);
        s.Skill(2, l[0], r[0], Atk(l[0]), 1, -120);
        s.Rage(2, l[0], 25);
        s.Skill(2, r[0], l[0], Atk(r[0]), 1, -110);
        s.Rage(2, r[0], 25);
        s.Skill(3, l[1], r[1], Atk(l[1]), 2, -150, crit: true);
        s.Rage(3, l[1], 40, show: true);
        s.Skill(3, r[1], l[1], Atk(r[1]), 1, -90);
        s.Skill(4, l[2], r[2], Atk(l[2]), 1, 0, miss: true);
        s.Skill(4, r[2], l[2], Atk(r[2]), 1, 0, miss: true);
        s.Skill(4, l[4], r[4], Atk(l[4]), 2, -100);
        s.Skill(4, r[4], l[3], Atk(r[4]), 1, -140);
        s.Rage(4, l[0], 60, show: true);
        // A rifle shot that leaves the shooter reloading for two more ticks, in which it does nothing.
        s.Skill(5, l[3], r[3], Atk(l[3]), 1, -120, loadRounds: 2);
        s.Skill(5, r[3], l[4], Atk(r[3]), 2, -80);
        s.Empty(6);
        // And back again, with a buff and a debuff on each side and a state without a floating item.
        s.Move(7, l[0], -30);
        s.Move(7, r[0], 30);
        s.AddState(7, l[0], states.Buff);
        s.AddState(7, l[1], states.Debuff);
        s.AddState(7, r[0], states.Buff);
        s.AddState(7, r[1], states.Debuff);
        s.AddState(7, l[2], states.Plain);
        s.Skill(8, r[4], l[3], Atk(r[4]), 2, -100);
        // A special of a left hero that does not stop the clock: the bombardment lands on three.
        foreach (var target in new[] { r[2], r[3], r[4] })
            s.Skill(8, l[4], target, Special(l[4]), target == r[2] ? 1 : 2, -150);
        s.Rage(8, l[4], 0);
        // Heals on both sides, the right one critical; a burst of shots is still flying when the clock stops.
        s.Skill(9, l[2], l[3], Special(l[2]), 1, 200);
        s.Skill(9, r[2], r[3], Special(r[2]), 1, 150, crit: true);
        s.Skill(9, r[0], l[2], Atk(r[0]), 2, -90);
        s.Rage(9, l[0], 100, show: true);
        s.Rage(9, l[1], 100, show: true);
        // Two specials that stop the clock in one tick: a critical, a plain blow and a miss, then a beam on two.
        s.Skill(10, l[0], r[0], Special(l[0]), 2, -300, crit: true);
        s.Skill(10, l[0], r[1], Special(l[0]), 2, -200);
        s.Skill(10, l[0], r[2], Special(l[0]), 2, 0, miss: true);
        s.Rage(10, l[0], 0);
        s.Skill(10, l[1], r[3], Special(l[1]), 2, -250);
        s.Skill(10, l[1], r[4], Special(l[1]), 2, -150);
        s.Rage(10, l[1], 0);
        s.Skill(10, r[4], l[4], Atk(r[4]), 1, -100);
        // States that stack, share a look, share an icon, and an invincibility.
        s.AddState(11, l[0], states.Stacking);
        s.AddState(11, l[0], states.Stacking);
        s.AddState(11, l[1], states.SharedLow);
        s.AddState(11, l[1], states.SharedHigh);
        s.AddState(11, r[0], states.IconA);
        s.AddState(11, r[0], states.IconB);
        s.AddState(11, r[1], states.Invincible);
        // A third special stops the clock with a rocket; the right side answers with its own special.
        s.Skill(12, l[3], r[4], Special(l[3]), 1, -200);
        s.Skill(12, r[3], l[4], Special(r[3]), 1, -150);
        s.Skill(13, r[0], l[1], Special(r[0]), 2, -120);
        s.Skill(14, r[1], l[0], Special(r[1]), 2, -150);
        s.Skill(14, r[1], l[2], Special(r[1]), 2, -150);
        s.AddHp(14, l[4], -80);
        s.AddHp(14, r[0], 60);
        // A death within the highlight's reach: the fighter still acts in its last tick.
        s.Skill(15, r[2], l[1], Atk(r[2]), 1, -80);
        s.Skill(15, l[2], r[2], Atk(l[2]), 1, Lethal(r[2]));
        s.DelState(16, l[0], states.Stacking);
        s.DelState(16, l[1], states.SharedHigh);
        foreach (var target in new[] { l[0], l[1], l[4] })
            s.Skill(16, r[4], target, Special(r[4]), 2, -100);
        s.DelState(17, l[0], states.Stacking);
        s.DelState(17, l[1], states.SharedLow);
        s.DelState(17, r[0], states.IconA);
        s.DelState(17, r[1], states.Invincible);
        s.Skill(17, l[2], l[3], Special(l[2]), 2, 500);
        s.DelState(18, r[0], states.IconB);
        s.Skill(18, r[3], l[4], Atk(r[3]), 1, Lethal(l[4]));
        s.Skill(19, l[2], r[0], kUnknownSkill, 1, -50);
        // Marked to die with health left: the client takes the rest five seconds later.
        s.ForcedDeath(20, r[4]);
        s.Empty(21);
        s.Empty(24);
        if (win)
        {
            s.Skill(26, l[0], r[0], Atk(l[0]), 1, Lethal(r[0]));
            s.Skill(27, l[1], r[1], Atk(l[1]), 1, Lethal(r[1]), crit: true);
            s.Skill(28, l[3], r[3], Atk(l[3]), 1, Lethal(r[3]));
        }
        else
        {
            s.Skill(26, r[0], l[0], Atk(r[0]), 1, Lethal(l[0]));
            s.Skill(27, r[1], l[1], Atk(r[1]), 1, Lethal(l[1]), crit: true);
            s.Skill(28, r[3], l[2], Special(r[3]), 1, Lethal(l[2]));
            s.Skill(28, r[3], l[3], Special(r[3]), 1, Lethal(l[3]));
        }
        return s;
    }

    /// <summary>
    /// State keys picked from the state table by how they look: a buff, a debuff, one without a floating item, one to
    /// stack, two of one show type with unequal priority, two with one icon, an invincibility. Without a state table
    /// the names stand alone and show nothing but their icons' absence.
    /// </summary>
    sealed class StatePicks
    {
        public string Buff = "atk_up";
        public string Debuff = "def_down";
        public string Plain = "mark";
        public string Stacking = "bleed";
        public string SharedLow = "shield_small";
        public string SharedHigh = "shield_big";
        public string IconA = "burn";
        public string IconB = "scorch";
        public string Invincible = "wudi_guard";

        public StatePicks(IReadOnlyList<ContentRow> rows)
        {
            static string Cell(ContentRow r, string c) => r.Has(c) ? r.Str(c) : "";
            var usable = rows.Where(r => r.Key != BattleScript.kDieState).ToList();
            var plainRows = usable.Where(r => !r.Key.StartsWith("wudi_", StringComparison.Ordinal)).ToList();
            if (usable.FirstOrDefault(r => r.Key.StartsWith("wudi_", StringComparison.Ordinal)) is { } wudi)
                Invincible = wudi.Key;
            var used = new HashSet<string>(StringComparer.Ordinal);
            string Take(Func<ContentRow, bool> test, string fallback)
            {
                var row = plainRows.FirstOrDefault(r => !used.Contains(r.Key) && test(r));
                if (row is null)
                    return fallback;
                used.Add(row.Key);
                return row.Key;
            }
            // A pair of one show type with unequal priority, and a pair with one icon, taken first.
            foreach (
                var group in plainRows.GroupBy(r => Cell(r, "ShowType").Split(',')[0]).Where(g => g.Key.Length > 0)
            )
            {
                var ordered = group.OrderBy(r => r.Has("ShowPriority") ? r.Int("ShowPriority") : 0).ToList();
                var low = ordered[0];
                var high = ordered.LastOrDefault(r => r.Int("ShowPriority") > low.Int("ShowPriority"));
                if (high is null)
                    continue;
                SharedLow = low.Key;
                SharedHigh = high.Key;
                used.Add(low.Key);
                used.Add(high.Key);
                break;
            }
            foreach (var group in plainRows.Where(r => !used.Contains(r.Key)).GroupBy(r => Cell(r, "BuffIcon")))
                if (group.Key.Length > 0 && group.Count() >= 2)
                {
                    IconA = group.First().Key;
                    IconB = group.Skip(1).First().Key;
                    used.Add(IconA);
                    used.Add(IconB);
                    break;
                }
            Buff = Take(r => Cell(r, "BuffType") == "1", Buff);
            Debuff = Take(r => Cell(r, "BuffType") is not ("" or "0" or "1"), Debuff);
            Plain = Take(r => Cell(r, "BuffType") is "" or "0", Plain);
            Stacking = Take(_ => true, Stacking);
        }
    }
}
