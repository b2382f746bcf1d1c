namespace Dustwell.LocalServer.Fight;

/// <summary>A fighter handed to the simulation: its kind, level, stage, star and the attributes those give.</summary>
public sealed record FighterSpec(int CfgId, int Grade, int Stage, int Star, int Hp, int Hurt, int Defense);

/// <summary>
/// A small seeded battle between two teams of at most five, from the heroes' own attributes: each fighter acts at the
/// pace of its job, fills its rage with plain attacks and spends it on its special skill, and the side that deals more
/// for longer wins. The same seed gives the same battle.
/// </summary>
sealed class BattleSimulator(FightTables tables)
{
    /// <summary>Ticks between two actions of a fighter, by job: gunslingers and brawlers are quick.</summary>
    static int Pace(int job) => job is 1 or 3 ? 2 : 3;

    const int kRageStep = 25;

    /// <summary>A plain blow deals this many times the striker's hurt, before the foe's defence: small enough that a fight lasts long enough to follow.</summary>
    const double kBlowScale = 0.5;

    /// <summary>A heal mends this many times the healer's hurt, in the same proportion to a blow.</summary>
    const double kHealScale = kBlowScale * 1.2;

    /// <summary>
    /// The most of a fighter's health one blow takes, times the blow's factor: a hero that has outgrown a round still
    /// needs a few blows for each defender, so that the fight lasts long enough to follow.
    /// </summary>
    const double kMostOfHealth = 0.1;

    const int kCritPercent = 15;
    const int kMissPercent = 8;

    /// <summary>Ticks after a heal within which a fighter that dies may have its actions played early.</summary>
    const int kPullWindow = 10;

    /// <summary>How long a projectile may still be under way, in ticks, when a heal is weighed.</summary>
    const int kFlightWindow = 6;

    /// <summary>Ticks after a highlight within which a falling fighter's actions are pulled forward (four seconds and one).</summary>
    const int kPullReach = 10;

    public BattleScript Run(IReadOnlyList<FighterSpec> left, IReadOnlyList<FighterSpec> right, int seed)
    {
        // A heal played early (its healer dies soon, and the client plays a doomed fighter's last actions at once)
        // or overtaken by an early blow could be capped differently on the client: such heals are dropped and the
        // battle run again from the same seed, until none is left.
        // Likewise a blow that a highlight pulls forward and that fells a fighter before what that fighter still does
        // on the client: its striker waits a tick instead.
        var banned = new HashSet<(int Healer, int Tick)>();
        var waiting = new HashSet<(int Fighter, int Tick)>();
        for (var attempt = 0; ; attempt++)
        {
            var script = RunOnce(left, right, seed, banned, waiting, healing: attempt < 40);
            var unsafeHeals = UnsafeHeals(script);
            var lost = LostToPulls(script);
            if ((unsafeHeals.Count == 0 && lost.Count == 0) || attempt >= 40)
                return script;
            banned.UnionWith(unsafeHeals);
            waiting.UnionWith(lost);
        }
    }

    BattleScript RunOnce(
        IReadOnlyList<FighterSpec> left,
        IReadOnlyList<FighterSpec> right,
        int seed,
        HashSet<(int Healer, int Tick)> banned,
        HashSet<(int Fighter, int Tick)> waiting,
        bool healing
    )
    {
        if (left.Count is < 1 or > 5 || right.Count is < 1 or > 5)
            throw new ArgumentException("each side fields one to five fighters");
        var random = new Random(seed);
        var script = new BattleScript();
        var specs = new Dictionary<int, FighterSpec>();
        foreach (var spec in left)
            specs[script.Join(true, spec.CfgId, spec.Grade, spec.Star, Math.Max(1, spec.Hp)).Id] = spec;
        foreach (var spec in right)
            specs[script.Join(false, spec.CfgId, spec.Grade, spec.Star, Math.Max(1, spec.Hp)).Id] = spec;
        var next = script.Fighters.ToDictionary(f => f.Id, f => 1 + f.Slot + (f.Left ? 0 : 1));
        var moved = new HashSet<int>();
        var step = tables.XLength() / 10;
        script.Empty(0);

        for (var tick = 1; tick < BattleScript.kTickLimit - 10; tick++)
        {
            if (!script.Alive(true).Any() || !script.Alive(false).Any())
                break;
            var acting = script.Fighters.Where(f => !f.Dead && next[f.Id] <= tick).ToList();
            // Left fighters whose special skill stops the clock play first in their tick, as the client plays them.
            acting = [.. acting.OrderBy(f => Highlights(f) ? 0 : 1)];
            foreach (var f in acting)
            {
                if (f.Dead)
                    continue;
                if (waiting.Contains((f.Id, tick)))
                {
                    next[f.Id] = tick + 1;
                    continue;
                }
                var job = tables.Job(f.CfgId);
                next[f.Id] = tick + Pace(job);
                if (job == 3 && moved.Add(f.Id))
                {
                    script.Move(tick, f, f.Left ? step : -step);
                    continue;
                }
                Act(script, f, specs, tick, random, banned, healing);
            }
        }
        return script;
    }

    bool Highlights(Combatant f) =>
        f.Left
        && f.Mp >= f.MaxMp
        && tables.SkillPause(f.CfgId)
        && tables.ActionType(tables.SpecialSkill(f.CfgId)) is var type
        && type != 0
        && type != FightTables.kAttack;

    void Act(
        BattleScript script,
        Combatant f,
        Dictionary<int, FighterSpec> specs,
        int tick,
        Random random,
        HashSet<(int, int)> banned,
        bool healing
    )
    {
        var spec = specs[f.Id];
        var special = tables.SpecialSkill(f.CfgId);
        var ready = f.Mp >= f.MaxMp && tables.Skill(special) is not null;
        if (ready && tables.ActionType(special) == FightTables.kCure)
        {
            if (healing && !banned.Contains((f.Id, tick)) && Heal(script, f, special, spec, tick, random))
            {
                script.Rage(tick, f, 0);
                return;
            }
            ready = false;
        }
        var foes = script.Alive(!f.Left).ToList();
        if (foes.Count == 0)
            return;
        if (ready)
        {
            var op = random.Next(100) < 30 ? 2 : 1;
            if (!tables.HasVariant(special, op))
                op = 1;
            var count = Math.Min(foes.Count, tables.ActionType(special) is 13 or 18 ? 3 : 2);
            foreach (var target in Shuffled(foes, random).Take(count))
                Strike(script, f, target, special, op, spec, specs[target.Id], 2.0, tick, random);
            if (!f.Dead)
                script.Rage(tick, f, 0);
            return;
        }
        var attack = FightTables.AttackSkill(tables.Job(f.CfgId));
        var front = foes.OrderBy(t => tables.StandType(t.CfgId)).ThenBy(t => t.Slot).ToList();
        var pick = front[random.Next(Math.Min(2, front.Count))];
        // A gunslinger's fanning shot now and then leaves it reloading for a tick.
        var reload = tables.Job(f.CfgId) == 1 && random.Next(100) < 20 ? 1 : -1;
        Strike(script, f, pick, attack, random.Next(100) < 20 ? 2 : 1, spec, specs[pick.Id], 1.0, tick, random, reload);
        if (!f.Dead)
        {
            var rage = Math.Min(f.MaxMp, f.Mp + kRageStep);
            script.Rage(tick, f, rage, show: rage >= f.MaxMp);
        }
    }

    static void Strike(
        BattleScript script,
        Combatant f,
        Combatant target,
        string skill,
        int op,
        FighterSpec spec,
        FighterSpec foe,
        double factor,
        int tick,
        Random random,
        int reload = -1
    )
    {
        if (target.Dead)
            return;
        var miss = random.Next(100) < kMissPercent;
        var crit = !miss && random.Next(100) < kCritPercent;
        var blow = Math.Max(1, spec.Hurt) * kBlowScale * factor * (90 + random.Next(21)) / 100.0;
        blow = blow * 200 / (200 + Math.Max(0, foe.Defense));
        if (crit)
            blow *= 1.5;
        blow = Math.Min(blow, target.MaxHp * kMostOfHealth * factor);
        var hp = -(int)Math.Max(1, Math.Round(blow));
        script.Skill(tick, f, target, skill, op, hp, crit, miss, reload);
    }

    /// <summary>
    /// Mends the most wounded ally by no more than it lacks, less what projectiles may still bring down on it, so the
    /// client's cap at full health never cuts the heal short. False when nobody can be mended.
    /// </summary>
    bool Heal(BattleScript script, Combatant f, string skill, FighterSpec spec, int tick, Random random)
    {
        var op = tables.Flies(skill, 1) ? 2 : 1;
        if (tables.Flies(skill, op) || !tables.HasVariant(skill, op))
            return false;
        var best = script
            .Alive(f.Left)
            .Select(a => (Ally: a, Room: a.MaxHp - a.Hp - InFlight(a, tick)))
            .Where(a => a.Room > 0 && a.Ally.Hp * 10 < a.Ally.MaxHp * 7)
            .OrderBy(a => (double)a.Ally.Hp / a.Ally.MaxHp)
            .FirstOrDefault();
        if (best.Ally is null)
            return false;
        var crit = random.Next(100) < kCritPercent;
        var amount = Math.Max(1, spec.Hurt) * kHealScale * (crit ? 1.5 : 1) * (90 + random.Next(21)) / 100.0;
        var hp = (int)Math.Min(best.Room, Math.Max(1, Math.Round(amount)));
        script.Skill(tick, f, best.Ally, skill, op, hp, crit);
        return true;
    }

    /// <summary>Damage from blows of the last few ticks that may still be flying towards the fighter.</summary>
    static long InFlight(Combatant target, int tick) =>
        -target.Changes.Where(c => c.Hp < 0 && c.Tick > tick - kFlightWindow).Sum(c => (long)c.Hp);

    /// <summary>
    /// Heals the client could play in another order than scripted: by a healer that falls soon after, or on an ally
    /// that a soon-falling fighter strikes soon after.
    /// </summary>
    static List<(int Healer, int Tick)> UnsafeHeals(BattleScript script)
    {
        var found = new List<(int, int)>();
        foreach (var target in script.Fighters)
        foreach (var heal in target.Changes.Where(c => c.Hp > 0 && c.Source != 0))
        {
            var healer = script[heal.Source];
            var healerFalls = healer.DeathTick >= 0 && healer.DeathTick - heal.Tick <= kPullWindow;
            var overtaken = target.Changes.Any(c =>
                c.Hp < 0
                && c.Source != 0
                && c.Tick > heal.Tick
                && c.Tick - heal.Tick <= kPullWindow
                && script[c.Source].DeathTick is var d
                && d >= 0
                && d - c.Tick <= kPullWindow
            );
            // A blow struck in the heal's tick or soon after may land before the heal on the client; when it would
            // fell the target there, the client and the script disagree on who is standing.
            var index = target.Changes.IndexOf(heal);
            var before = target
                .Changes.Take(index)
                .Aggregate(target.MaxHp, (hp, c) => Math.Min(target.MaxHp, hp + c.Hp));
            var racing = target
                .Changes.Skip(index + 1)
                .Where(c => c.Hp < 0 && c.Tick - heal.Tick <= kFlightWindow)
                .Sum(c => (long)c.Hp);
            var raced = before + racing < 1;
            if (healerFalls || overtaken || raced)
                found.Add((heal.Source, heal.Tick));
        }
        return found;
    }

    /// <summary>
    /// Blows that fell a fighter too early on the client: within the reach of a highlight, the client plays the remaining
    /// actions of everybody who falls within that reach at once (a tick's last first), so a blow of theirs lands before
    /// what its victim does from the highlight's tick to its fall, and that is lost. The striker of such a blow, and its
    /// tick, are returned.
    /// </summary>
    List<(int Fighter, int Tick)> LostToPulls(BattleScript script)
    {
        var found = new List<(int, int)>();
        foreach (var (tick, actions) in script.Ticks)
        {
            var highlighting = actions
                .Where(a => a.action_type == 2 && script[a.attack] is { Left: true } f && Pauses(f, a.skill_id))
                .Select(a => a.attack)
                .ToHashSet();
            if (highlighting.Count == 0)
                continue;
            var pulled = script
                .Fighters.Where(f =>
                    f.DeathTick >= tick && f.DeathTick - tick <= kPullReach && !highlighting.Contains(f.Id)
                )
                .Select(f => f.Id)
                .ToHashSet();
            for (var at = tick; at <= tick + kPullReach; at++)
            {
                if (!script.Ticks.TryGetValue(at, out var list))
                    continue;
                for (var i = 1; i < list.Count; i++)
                {
                    var (blow, fall) = (list[i - 1], list[i]);
                    if (
                        fall.action_type != 3
                        || fall.add_s != BattleScript.kDieState
                        || blow.action_type != 2
                        || blow.target != fall.attack
                        || !pulled.Contains(blow.attack)
                    )
                        continue;
                    var victim = fall.attack;
                    var acted = Enumerable
                        .Range(tick, at - tick + 1)
                        .Any(t =>
                            script.Ticks.TryGetValue(t, out var l)
                            && l.Any(a => a.attack == victim && a.action_type is 2 or 5 && !ReferenceEquals(a, fall))
                        );
                    if (acted)
                        found.Add((blow.attack, at));
                }
            }
        }
        return found;
    }

    /// <summary>A skill that stops the battle clock: by a pausing hero, with a row, not a plain attack.</summary>
    bool Pauses(Combatant f, string skillId) =>
        tables.SkillPause(f.CfgId)
        && tables.Skill(skillId) is not null
        && tables.ActionType(skillId) != FightTables.kAttack;

    static IEnumerable<Combatant> Shuffled(List<Combatant> list, Random random)
    {
        var copy = list.ToList();
        for (var i = copy.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }
}
