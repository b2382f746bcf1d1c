using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Fight;

/// <summary>
/// One battle as the server hands it out: the fighters and their ticks of actions. It keeps each fighter's health as
/// the client will sum it (every change capped at the maximum, death below 1), so that the totals, the deaths and
/// the winner it reports always agree with what the client plays back.
/// </summary>
sealed class BattleScript
{
    /// <summary>The battle clock shows 90 seconds of half-second ticks; a script stays inside it.</summary>
    public const int kTickLimit = 180;

    /// <summary>Each rounds message stays well under the 16-bit frame length.</summary>
    public const int kMessageBudget = 60_000;

    public const string kDieState = "die";

    readonly SortedDictionary<int, List<fight.action>> _ticks = [];
    readonly Dictionary<int, Combatant> _byId = [];

    public List<Combatant> Fighters { get; } = [];

    /// <summary>A fighter joins its side: the left side takes ids 1, 3, 5 ..., the right 2, 4, 6 ... in joining order.</summary>
    public Combatant Join(bool left, int cfgId, int grade, int star, long maxHp, int maxMp = 100, int mp = 0)
    {
        if (maxHp <= 0 || maxMp <= 0)
            throw new ArgumentException("a fighter needs health and rage to spend");
        var side = Fighters.Count(f => f.Left == left);
        if (side >= 5)
            throw new InvalidOperationException("a side holds at most five fighters");
        var fighter = new Combatant(
            left ? 1 + side * 2 : 2 + side * 2,
            left,
            cfgId,
            grade,
            star,
            maxHp,
            maxMp,
            mp,
            side
        );
        Fighters.Add(fighter);
        _byId.Add(fighter.Id, fighter);
        return fighter;
    }

    public Combatant this[int id] => _byId[id];

    public IEnumerable<Combatant> Side(bool left) => Fighters.Where(f => f.Left == left);

    public IEnumerable<Combatant> Alive(bool left) => Side(left).Where(f => !f.Dead);

    public IReadOnlyDictionary<int, List<fight.action>> Ticks => _ticks;

    /// <summary>The left side won: every fighter of the right side has fallen.</summary>
    public bool LeftWins => Side(false).All(f => f.Dead) && Side(true).Any(f => !f.Dead);

    void Add(int tick, fight.action action)
    {
        if (tick < 0 || tick >= kTickLimit)
            throw new ArgumentOutOfRangeException(nameof(tick), tick, "outside the battle clock");
        if (!_ticks.TryGetValue(tick, out var list))
            _ticks.Add(tick, list = []);
        list.Add(action);
    }

    /// <summary>An empty tick: the clock goes on with nothing happening.</summary>
    public void Empty(int tick)
    {
        if (!_ticks.ContainsKey(tick))
            _ticks.Add(tick, []);
    }

    void CheckActing(Combatant f)
    {
        if (f.Dead)
            throw new InvalidOperationException($"fighter {f.Id} has fallen and does nothing more");
    }

    /// <summary>A walk along the line: a positive distance moves a left fighter forward, a negative one a right fighter.</summary>
    public void Move(int tick, Combatant f, int distance)
    {
        CheckActing(f);
        Add(
            tick,
            new fight.action
            {
                action_type = 1,
                attack = f.Id,
                move = distance,
            }
        );
    }

    /// <summary>
    /// A skill on one target. A miss shows as such and changes nothing; a hit changes the target's health, and a hit
    /// that fells it is followed by the target's "die" state in the same tick.
    /// </summary>
    public fight.action Skill(
        int tick,
        Combatant attacker,
        Combatant target,
        string skillId,
        int op,
        int hp,
        bool crit = false,
        bool miss = false,
        int loadRounds = -1
    )
    {
        CheckActing(attacker);
        CheckActing(target);
        var action = new fight.action
        {
            action_type = 2,
            attack = attacker.Id,
            target = target.Id,
            skill_id = skillId,
            skill_op = op,
            add_skill_hp = miss ? 0 : hp,
            baoji = crit ? 1 : 0,
            // The wire's flag says "hit": 1 shows the blow landing, 0 shows a miss.
            miss = miss ? 0 : 1,
        };
        if (loadRounds >= 0)
        {
            action.to_load_bullets = 1;
            action.load_bullets_rounds = loadRounds;
        }
        Add(tick, action);
        if (!miss)
            Change(tick, attacker, target, hp);
        return action;
    }

    /// <summary>A health change on the fighter itself (a poison's tick, a potion).</summary>
    public void AddHp(int tick, Combatant f, int hp)
    {
        CheckActing(f);
        Add(
            tick,
            new fight.action
            {
                action_type = 5,
                attack = f.Id,
                add_hp = hp,
            }
        );
        Change(tick, null, f, hp);
    }

    /// <summary>The fighter's rage becomes <paramref name="total"/>; the wire carries the new total, not a step.</summary>
    public void Rage(int tick, Combatant f, int total, bool show = false)
    {
        CheckActing(f);
        total = Math.Clamp(total, 0, f.MaxMp);
        Add(
            tick,
            new fight.action
            {
                action_type = 6,
                attack = f.Id,
                mp = total,
                is_show_mp = show,
            }
        );
        f.Mp = total;
    }

    public void AddState(int tick, Combatant f, string state)
    {
        CheckActing(f);
        Add(
            tick,
            new fight.action
            {
                action_type = 3,
                attack = f.Id,
                add_s = state,
            }
        );
        if (state == kDieState)
            f.Doomed = true;
    }

    public void DelState(int tick, Combatant f, string state)
    {
        CheckActing(f);
        Add(
            tick,
            new fight.action
            {
                action_type = 4,
                attack = f.Id,
                del_s = state,
            }
        );
    }

    /// <summary>
    /// A fighter marked to die with health left: the client takes what remains five seconds later. Nothing more may
    /// be scripted for it after this tick.
    /// </summary>
    public void ForcedDeath(int tick, Combatant f)
    {
        AddState(tick, f, kDieState);
        f.Hp = 0;
        f.Dead = true;
        f.DeathTick = tick;
    }

    void Change(int tick, Combatant? source, Combatant target, int hp)
    {
        target.Hp = Math.Min(target.MaxHp, target.Hp + hp);
        if (hp < 0)
        {
            target.BeDamage += -hp;
            if (source is not null && source.Left != target.Left)
                source.Damage += -hp;
        }
        target.Changes.Add((tick, source?.Id ?? 0, hp));
        if (target.Hp < 1)
        {
            target.Hp = 0;
            Add(
                tick,
                new fight.action
                {
                    action_type = 3,
                    attack = target.Id,
                    add_s = kDieState,
                }
            );
            target.Dead = true;
            target.DeathTick = tick;
        }
    }

    /// <summary>The whole script: the opening message and its rounds messages, cut by size, at least <paramref name="minMessages"/>.</summary>
    public (fight.res_play_fight Head, List<fight.res_play_fight_rounds> Rounds) ToMessages(
        string modName,
        int minMessages = 1
    )
    {
        var rounds = _ticks.Select(t => MakeRound(t.Key, t.Value)).ToList();
        if (rounds.Count == 0)
            rounds.Add(MakeRound(0, []));
        var messages = new List<fight.res_play_fight_rounds>();
        var perMessage = Math.Max(1, (rounds.Count + minMessages - 1) / Math.Max(1, minMessages));
        var current = new fight.res_play_fight_rounds();
        var size = 0;
        foreach (var round in rounds)
        {
            var bytes = Size(round);
            if (current.rounds.Count > 0 && (size + bytes > kMessageBudget || current.rounds.Count >= perMessage))
            {
                messages.Add(current);
                current = new fight.res_play_fight_rounds();
                size = 0;
            }
            current.rounds.Add(round);
            size += bytes;
        }
        messages.Add(current);
        var head = new fight.res_play_fight
        {
            win = LeftWins,
            mod_name = modName,
            round_proto_cnt = messages.Count,
        };
        head.fighters.AddRange(Fighters.Select(f => f.Record()));
        head.damage_results.AddRange(DamageResults());
        return (head, messages);
    }

    public List<fight.damage_result> DamageResults() =>
        [
            .. Fighters.Select(f => new fight.damage_result
            {
                id = f.Id,
                damage = (int)Math.Min(f.Damage, int.MaxValue),
                be_damage = (int)Math.Min(f.BeDamage, int.MaxValue),
            }),
        ];

    static fight.round_list MakeRound(int tick, List<fight.action> actions)
    {
        var round = new fight.round_list { round = tick };
        round.action_list.AddRange(actions);
        return round;
    }

    static int Size(fight.round_list round)
    {
        using var stream = new MemoryStream();
        ProtoBuf.Serializer.Serialize(stream, round);
        return (int)stream.Length + 8;
    }
}

/// <summary>One fighter of a script and its running health, rage and totals.</summary>
sealed class Combatant(int id, bool left, int cfgId, int grade, int star, long maxHp, int maxMp, int mp, int slot)
{
    public int Id { get; } = id;
    public bool Left { get; } = left;
    public int CfgId { get; } = cfgId;
    public int Grade { get; } = grade;
    public int Star { get; } = star;
    public long MaxHp { get; } = maxHp;
    public int MaxMp { get; } = maxMp;
    public int StartMp { get; } = mp;
    public int Slot { get; } = slot;
    public long Hp { get; set; } = maxHp;
    public int Mp { get; set; } = mp;
    public bool Dead { get; set; }

    /// <summary>Marked to die by a "die" state; it may still finish what it was doing in that tick.</summary>
    public bool Doomed { get; set; }
    public int DeathTick { get; set; } = -1;
    public long Damage { get; set; }
    public long BeDamage { get; set; }

    /// <summary>Every health change in script order: tick, the fighter who caused it (0 for none), amount.</summary>
    public List<(int Tick, int Source, int Hp)> Changes { get; } = [];

    public fight.fighter Record() =>
        new()
        {
            id = Id,
            hid = CfgId,
            hp = MaxHp,
            max_hp = MaxHp,
            mp = StartMp,
            max_mp = MaxMp,
            inner_pos = Slot,
            star = Star,
            grade = Grade,
            side = Left ? 1 : 2,
        };
}
