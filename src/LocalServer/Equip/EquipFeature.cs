using System.Globalization;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Equip;

/// <summary>
/// What each hero wears and every change to it: wearing from the bag and taking back into it, unlocking the two gun
/// parts, merging worn gear into its next stage, forging gear in the bag, upgrading and re-rolling parts, and starring
/// up amulets. Pieces move between bag and hero and costs are paid before the reply, so the bag and gold pushes reach
/// the player first; a re-rolled part waits, per hero and slot, until it is saved or rolled again.
/// </summary>
sealed class EquipFeature : IServerFeature, IHeroGear
{
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_equip (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            hid INTEGER NOT NULL,
            pos INTEGER NOT NULL,
            itype TEXT NOT NULL,
            PRIMARY KEY (uid, hid, pos)
        );
        CREATE TABLE IF NOT EXISTS role_equip_change (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            hid INTEGER NOT NULL,
            pos INTEGER NOT NULL,
            from_itype TEXT NOT NULL,
            itype TEXT NOT NULL,
            PRIMARY KEY (uid, hid, pos)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Provide<IHeroGear>(this);
        registry.OnLogin(LoginStep.FeatureData, SendWorn);
        registry.Handle<equip.req_list>(List);
        registry.Handle<equip.req_wear>(Wear);
        registry.Handle<equip.req_unload>(Unload);
        registry.Handle<equip.req_quick_wear>(QuickWear);
        registry.Handle<equip.req_quick_unload>(QuickUnload);
        registry.Handle<equip.req_unlock>(Unlock);
        registry.Handle<equip.req_quick_merge>(QuickMerge);
        registry.Handle<equip.req_merge>(Merge);
        registry.Handle<equip.req_upgrade>(Upgrade);
        registry.Handle<equip.req_change>(Change);
        registry.Handle<equip.req_change_save>(ChangeSave);
        registry.Handle<equip.req_upstar>(Upstar);
        registry.Handle<equip.req_bag_upstar>(BagUpstar);
    }

    /// <summary>A slot that cannot take the piece or the operation.</summary>
    static Refusal BadSlot() => new("equip_bad_slot", "That slot cannot take it.");

    /// <summary>A piece that is neither held nor worn, or that the tables do not know.</summary>
    static Refusal NoPiece() => new("equip_no_piece", "There is no such piece.");

    /// <summary>A piece already at the top of its line.</summary>
    static Refusal AtTop() => new("equip_top", "It cannot go any higher.");

    // ---- stored pieces ------------------------------------------------------------------------------------------------

    static List<equip.base_info> Worn(Db db, int uid, int hid) =>
        db.Query(
            "SELECT pos, itype FROM role_equip WHERE uid = $uid AND hid = $hid ORDER BY pos",
            r => new equip.base_info { pos = (equip.pos_type)r.GetInt32(0), itype = r.GetString(1) },
            ("$uid", uid),
            ("$hid", hid)
        );

    static string WornAt(Db db, int uid, int hid, equip.pos_type pos) =>
        db.Scalar<string>(
            "SELECT itype FROM role_equip WHERE uid = $uid AND hid = $hid AND pos = $pos",
            ("$uid", uid),
            ("$hid", hid),
            ("$pos", (int)pos)
        ) ?? "";

    static void SetWorn(Db db, int uid, int hid, equip.pos_type pos, string itype)
    {
        if (itype.Length == 0)
            db.Execute(
                "DELETE FROM role_equip WHERE uid = $uid AND hid = $hid AND pos = $pos",
                ("$uid", uid),
                ("$hid", hid),
                ("$pos", (int)pos)
            );
        else
            db.Execute(
                """
                INSERT INTO role_equip (uid, hid, pos, itype) VALUES ($uid, $hid, $pos, $itype)
                ON CONFLICT (uid, hid, pos) DO UPDATE SET itype = excluded.itype
                """,
                ("$uid", uid),
                ("$hid", hid),
                ("$pos", (int)pos),
                ("$itype", itype)
            );
        ClearCandidate(db, uid, hid, pos);
    }

    static void ClearCandidate(Db db, int uid, int hid, equip.pos_type pos) =>
        db.Execute(
            "DELETE FROM role_equip_change WHERE uid = $uid AND hid = $hid AND pos = $pos",
            ("$uid", uid),
            ("$hid", hid),
            ("$pos", (int)pos)
        );

    /// <summary>Every hero's worn list at login, so that the equipment dots are right from the start.</summary>
    static void SendWorn(RequestContext ctx)
    {
        foreach (var hero in HeroStore.Heroes(ctx.Db, ctx.Uid))
            ctx.Reply(new equip.res_list { hid = hero.Id, infos = Worn(ctx.Db, ctx.Uid, hero.Id) });
    }

    // ---- rules --------------------------------------------------------------------------------------------------------

    static StoredHero OwnHero(RequestContext ctx, int hid) =>
        HeroStore.Find(ctx.Db, ctx.Uid, hid) ?? throw new Refusal("equip_no_hero", "There is no such hero.");

    static bool IsGearSlot(equip.pos_type pos) =>
        pos is equip.pos_type.CLOTHES or equip.pos_type.BOOTS or equip.pos_type.GUN;

    static bool IsPartSlot(equip.pos_type pos) => pos is equip.pos_type.MUZZLE or equip.pos_type.BUTT;

    static string TableOf(equip.pos_type pos) =>
        pos == equip.pos_type.AMULET ? "Amulet"
        : IsPartSlot(pos) ? "Peijian"
        : "Equip";

    static ContentRow? Row(IContentTables tables, string table, string id) =>
        id.Length == 0 ? null : tables.Find(table)?.Row(id);

    /// <summary>A slot from 1 to 6 that the hero's level has opened.</summary>
    static void RequireOpen(RequestContext ctx, StoredHero hero, equip.pos_type pos)
    {
        if (pos is < equip.pos_type.CLOTHES or > equip.pos_type.AMULET)
            throw BadSlot();
        int grade =
            ctx.Tables.Find("LocateUnlock")
                ?.Row(((int)pos).ToString(System.Globalization.CultureInfo.InvariantCulture))
                ?.Int("grade")
            ?? 0;
        if (hero.Grade < grade)
            throw new Refusal("equip_slot_locked", "The slot opens at a higher level.", grade);
    }

    /// <summary>The bag stack fits the slot and the hero's equipment class.</summary>
    static Stack FittingStack(RequestContext ctx, StoredHero hero, equip.pos_type pos, int itemId)
    {
        if (!IsGearSlot(pos) && pos != equip.pos_type.AMULET)
            throw BadSlot();
        var stack = Bag.Find(ctx.Db, ctx.Uid, itemId) ?? throw NoPiece();
        var row = Row(ctx.Tables, TableOf(pos), stack.Type);
        if (row is null || row.Int("locate") != (int)pos)
            throw BadSlot();
        if (row.Has("equipType") && row.Int("equipType") is var type and not 0)
        {
            var heroRow = ctx
                .Tables.Find("Hero")
                ?.Row(hero.ConfId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int heroType = heroRow is not null && heroRow.Has("equipType") ? heroRow.Int("equipType") : 0;
            if (type != heroType)
                throw BadSlot();
        }
        return stack;
    }

    /// <summary>Takes one piece of the stack onto the hero; a piece worn there before goes back into the bag.</summary>
    static string PutOn(RequestContext ctx, StoredHero hero, equip.pos_type pos, int itemId)
    {
        RequireOpen(ctx, hero, pos);
        var stack = FittingStack(ctx, hero, pos, itemId);
        var old = WornAt(ctx.Db, ctx.Uid, hero.Id, pos);
        Bag.TakeFrom(ctx, ctx.Uid, stack, 1);
        if (old.Length > 0)
            Bag.Give(ctx, ctx.Uid, old, 1);
        SetWorn(ctx.Db, ctx.Uid, hero.Id, pos, stack.Type);
        return stack.Type;
    }

    /// <summary>The first part of the slot's line at grade 1.</summary>
    static string FirstPart(IContentTables tables, equip.pos_type pos) =>
        tables.Find("Peijian")?.Rows.FirstOrDefault(r => r.Int("locate") == (int)pos && r.Int("grade") == 1)?.Key ?? "";

    static string UnlockPart(RequestContext ctx, StoredHero hero, equip.pos_type pos)
    {
        if (!IsPartSlot(pos))
            throw BadSlot();
        RequireOpen(ctx, hero, pos);
        if (WornAt(ctx.Db, ctx.Uid, hero.Id, pos).Length > 0)
            throw new Refusal("equip_slot_taken", "The slot already holds a part.");
        var part = FirstPart(ctx.Tables, pos);
        if (part.Length == 0)
            throw BadSlot();
        SetWorn(ctx.Db, ctx.Uid, hero.Id, pos, part);
        return part;
    }

    /// <summary>The worn piece of the slot, or a refusal when the slot is empty.</summary>
    static string RequireWorn(RequestContext ctx, StoredHero hero, equip.pos_type pos)
    {
        var worn = WornAt(ctx.Db, ctx.Uid, hero.Id, pos);
        if (worn.Length == 0)
            throw new Refusal("equip_slot_empty", "Nothing is worn there.");
        return worn;
    }

    /// <summary>The player's hero and the gun part it wears in a part slot, for the upgrade and the transform.</summary>
    static (StoredHero Hero, string Worn) WornPart(RequestContext ctx, int hid, equip.pos_type pos)
    {
        var hero = OwnHero(ctx, hid);
        if (!IsPartSlot(pos))
            throw BadSlot();
        return (hero, RequireWorn(ctx, hero, pos));
    }

    static void Pay(RequestContext ctx, IEnumerable<(string Id, int Count)> costs) =>
        HeroWallet.Pay(ctx, ctx.Uid, [.. costs], "equip_not_enough");

    /// <summary>The next part of a ladder: the same letters, the number plus one.</summary>
    static string NextPart(string id) =>
        id.Length > 2
        && long.TryParse(
            id.AsSpan(2),
            System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture,
            out var n
        )
            ? id[..2] + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";

    // ---- handlers -----------------------------------------------------------------------------------------------------

    static void List(RequestContext ctx, equip.req_list m)
    {
        OwnHero(ctx, m.hid);
        ctx.Reply(new equip.res_list { hid = m.hid, infos = Worn(ctx.Db, ctx.Uid, m.hid) });
    }

    static void Wear(RequestContext ctx, equip.req_wear m)
    {
        var hero = OwnHero(ctx, m.hid);
        var itype = PutOn(ctx, hero, m.pos, m.itemid);
        ctx.Reply(
            new equip.res_wear
            {
                hid = m.hid,
                pos = m.pos,
                itype = itype,
            }
        );
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    static void Unload(RequestContext ctx, equip.req_unload m)
    {
        var hero = OwnHero(ctx, m.hid);
        if (!IsGearSlot(m.pos) && m.pos != equip.pos_type.AMULET)
            throw BadSlot();
        var worn = RequireWorn(ctx, hero, m.pos);
        Bag.Give(ctx, ctx.Uid, worn, 1);
        SetWorn(ctx.Db, ctx.Uid, hero.Id, m.pos, "");
        ctx.Reply(new equip.res_unload { hid = m.hid, pos = m.pos });
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>
    /// A hero leaving the roster: its gear and amulet go back into the bag, its gun parts (which never leave the gun)
    /// and any re-rolled part waiting to be saved go with it.
    /// </summary>
    public void ReturnWorn(RequestContext ctx, int hid)
    {
        foreach (var piece in Worn(ctx.Db, ctx.Uid, hid).Where(p => !IsPartSlot(p.pos) && p.itype.Length > 0))
            Bag.Give(ctx, ctx.Uid, piece.itype, 1);
        ctx.Db.Execute("DELETE FROM role_equip WHERE uid = $uid AND hid = $hid", ("$uid", ctx.Uid), ("$hid", hid));
        ctx.Db.Execute(
            "DELETE FROM role_equip_change WHERE uid = $uid AND hid = $hid",
            ("$uid", ctx.Uid),
            ("$hid", hid)
        );
    }

    /// <summary>
    /// Every worn piece's own lines; the lines of each suit tier that the worn pieces of that suit reach (2, 3 and 5
    /// pieces); and an amulet's camp lines when the hero is of the amulet's camp.
    /// </summary>
    public GearBonus Bonus(WorldTransaction tx, int uid, int hid, int heroCamp)
    {
        var bonus = new GearBonus();
        var suits = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var piece in Worn(tx.Db, uid, hid))
        {
            if (Row(tx.Tables, TableOf(piece.pos), piece.itype) is not { } row)
                continue;
            bonus.AddLines(HeroTables.Str(row, "attrDesc"));
            if (piece.pos == equip.pos_type.AMULET)
            {
                int camp = HeroTables.Int(row, "campExt");
                if (camp != 0 && camp == heroCamp)
                    bonus.AddLines(HeroTables.Str(row, "campExtAttrDesc"));
            }
            else if (HeroTables.Str(row, "suitID") is { Length: > 0 } suit)
                suits[suit] = suits.GetValueOrDefault(suit) + 1;
        }
        foreach (var (suit, count) in suits)
        {
            var row = Row(tx.Tables, "Suit", suit);
            foreach (var tier in kSuitTiers)
                if (count >= tier)
                    bonus.AddLines(
                        HeroTables.Str(row, "suitAttr" + tier.ToString(CultureInfo.InvariantCulture) + "Desc")
                    );
        }
        return bonus;
    }

    static readonly int[] kSuitTiers = [2, 3, 5];

    /// <summary>Every listed slot filled from its stack and every listed part slot unlocked, or nothing at all.</summary>
    static void QuickWear(RequestContext ctx, equip.req_quick_wear m)
    {
        var hero = OwnHero(ctx, m.hid);
        if (m.infos.Select(i => i.pos).Concat(m.poslist).GroupBy(p => p).Any(g => g.Count() > 1))
            throw BadSlot();
        foreach (var info in m.infos)
            PutOn(ctx, hero, info.pos, info.itemid);
        foreach (var pos in m.poslist)
            UnlockPart(ctx, hero, pos);
        ctx.Reply(new equip.res_quick_wear { hid = m.hid, infos = Worn(ctx.Db, ctx.Uid, m.hid) });
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>Gear and amulet back into the bag; the gun parts stay, as they never leave the gun.</summary>
    static void QuickUnload(RequestContext ctx, equip.req_quick_unload m)
    {
        var hero = OwnHero(ctx, m.hid);
        foreach (var piece in Worn(ctx.Db, ctx.Uid, hero.Id).Where(p => !IsPartSlot(p.pos)))
        {
            Bag.Give(ctx, ctx.Uid, piece.itype, 1);
            SetWorn(ctx.Db, ctx.Uid, hero.Id, piece.pos, "");
        }
        ctx.Reply(new equip.res_quick_unload { hid = m.hid, infos = Worn(ctx.Db, ctx.Uid, m.hid) });
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    static void Unlock(RequestContext ctx, equip.req_unlock m)
    {
        var hero = OwnHero(ctx, m.hid);
        var part = UnlockPart(ctx, hero, m.pos);
        ctx.Reply(
            new equip.res_unlock
            {
                hid = m.hid,
                pos = m.pos,
                itype = part,
            }
        );
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>The worn piece and enough held pieces of its kind become the next piece of its line, for gold.</summary>
    static void QuickMerge(RequestContext ctx, equip.req_quick_merge m)
    {
        var hero = OwnHero(ctx, m.hid);
        if (!IsGearSlot(m.pos))
            throw BadSlot();
        var worn = RequireWorn(ctx, hero, m.pos);
        var next = Row(ctx.Tables, "Equip", worn)?.Str("next_equip") ?? "";
        var nextRow = Row(ctx.Tables, "Equip", next);
        if (nextRow is null || nextRow.Str("compose_equip") != worn)
            throw AtTop();
        int need = Math.Max(1, nextRow.Int("merge_need_cnt"));
        Pay(ctx, [(worn, need - 1), ("gold", nextRow.Int("merge_need_gold"))]);
        SetWorn(ctx.Db, ctx.Uid, hero.Id, m.pos, next);
        ctx.Reply(
            new equip.res_quick_merge
            {
                hid = m.hid,
                pos = m.pos,
                itype = next,
            }
        );
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>Forges cnt pieces in the bag from their source pieces and gold.</summary>
    static void Merge(RequestContext ctx, equip.req_merge m)
    {
        var row = Row(ctx.Tables, "Equip", m.itype);
        var source = row?.Str("compose_equip") ?? "";
        if (row is null || source.Length == 0 || !IsGearSlot((equip.pos_type)row.Int("locate")))
            throw NoPiece();
        if (m.cnt < 1)
            throw new Refusal("equip_bad_count", "That is not a count you can forge.");
        long pieces = (long)row.Int("merge_need_cnt") * m.cnt;
        long gold = (long)row.Int("merge_need_gold") * m.cnt;
        if (pieces > int.MaxValue || gold > int.MaxValue)
            throw new Refusal("equip_bad_count", "That is not a count you can forge.");
        Pay(ctx, [(source, (int)pieces), ("gold", (int)gold)]);
        Bag.Give(ctx, ctx.Uid, m.itype, m.cnt);
        ctx.Reply(new equip.res_merge { itype = m.itype, cnt = m.cnt });
    }

    static void Upgrade(RequestContext ctx, equip.req_upgrade m)
    {
        var (hero, worn) = WornPart(ctx, m.hid, m.pos);
        var next = NextPart(worn);
        if (Row(ctx.Tables, "Peijian", next) is null)
            throw AtTop();
        Pay(ctx, Bag.Pairs(Row(ctx.Tables, "Peijian", worn)?.Str("upgrade_consume") ?? ""));
        SetWorn(ctx.Db, ctx.Uid, hero.Id, m.pos, next);
        ctx.Reply(
            new equip.res_upgrade
            {
                hid = m.hid,
                pos = m.pos,
                itype = next,
            }
        );
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>Pays one transform and rolls another part of the same slot and grade; it waits until saved.</summary>
    static void Change(RequestContext ctx, equip.req_change m)
    {
        var (hero, worn) = WornPart(ctx, m.hid, m.pos);
        var row = Row(ctx.Tables, "Peijian", worn) ?? throw NoPiece();
        var others = ctx
            .Tables.Get("Peijian")
            .Rows.Where(r => r.Key != worn && r.Int("locate") == (int)m.pos && r.Int("grade") == row.Int("grade"))
            .ToList();
        if (others.Count == 0)
            throw AtTop();
        Pay(ctx, Bag.Pairs(row.Str("change_consume")));
        var candidate = others[ctx.Random.Next(0, others.Count)].Key;
        ctx.Db.Execute(
            """
            INSERT INTO role_equip_change (uid, hid, pos, from_itype, itype) VALUES ($uid, $hid, $pos, $from, $itype)
            ON CONFLICT (uid, hid, pos) DO UPDATE SET from_itype = excluded.from_itype, itype = excluded.itype
            """,
            ("$uid", ctx.Uid),
            ("$hid", hero.Id),
            ("$pos", (int)m.pos),
            ("$from", worn),
            ("$itype", candidate)
        );
        ctx.Reply(
            new equip.res_change
            {
                hid = m.hid,
                pos = m.pos,
                itype = candidate,
            }
        );
    }

    /// <summary>The kept candidate becomes the worn part, as long as it was rolled from the part worn now.</summary>
    static void ChangeSave(RequestContext ctx, equip.req_change_save m)
    {
        var (hero, worn) = WornPart(ctx, m.hid, m.pos);
        var kept = ctx
            .Db.Query(
                "SELECT from_itype, itype FROM role_equip_change WHERE uid = $uid AND hid = $hid AND pos = $pos",
                r => (From: r.GetString(0), To: r.GetString(1)),
                ("$uid", ctx.Uid),
                ("$hid", hero.Id),
                ("$pos", (int)m.pos)
            )
            .FirstOrDefault();
        if (kept.To is null || kept.From != worn)
            throw new Refusal("equip_no_candidate", "There is no transform to save.");
        SetWorn(ctx.Db, ctx.Uid, hero.Id, m.pos, kept.To);
        ctx.Reply(
            new equip.res_change_save
            {
                hid = m.hid,
                pos = m.pos,
                itype = kept.To,
            }
        );
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>
    /// Takes the chosen amulets, which must give at least the next star's experience, and returns what they give
    /// beyond it as pieces of the configured surplus amulet (whole pieces; a remainder smaller than one is lost).
    /// </summary>
    static (string Next, int OverCnt) StarUp(
        RequestContext ctx,
        string amulet,
        List<equip.consume_equip> consume,
        int heldBack
    )
    {
        var row = Row(ctx.Tables, "Amulet", amulet) ?? throw NoPiece();
        var next = row.Str("next_amulet");
        if (Row(ctx.Tables, "Amulet", next) is null)
            throw AtTop();
        var chosen = HeroWallet.Sum(consume.Select(c => (c.itype, c.cnt)));
        long exp = 0;
        foreach (var (id, cnt) in chosen)
        {
            var material = Row(ctx.Tables, "Amulet", id);
            if (material is null || cnt < 1)
                throw NoPiece();
            int spare = id == amulet ? heldBack : 0;
            if (Bag.Count(ctx.Db, ctx.Uid, id) - spare < cnt)
                throw new Refusal("equip_not_enough", "Not enough to pay for it.");
            exp += (long)material.Int("exp") * cnt;
        }
        long need = row.Int("upstar_need_exp");
        if (exp < need)
            throw new Refusal("equip_exp_short", "The chosen amulets do not give enough experience.");
        foreach (var (id, cnt) in chosen)
            Bag.Take(ctx, ctx.Uid, id, cnt);
        int over = 0;
        var surplus =
            ctx.Tables.Find("InfoItemConfig")?.Row("1") is { } info && info.Has("amulet") ? info.Str("amulet") : "";
        int each = Row(ctx.Tables, "Amulet", surplus)?.Int("exp") ?? 0;
        if (each > 0 && exp > need)
        {
            over = (int)Math.Min((exp - need) / each, int.MaxValue);
            Bag.Give(ctx, ctx.Uid, surplus, over);
        }
        return (next, over);
    }

    static void Upstar(RequestContext ctx, equip.req_upstar m)
    {
        var hero = OwnHero(ctx, m.hid);
        if (m.pos != equip.pos_type.AMULET)
            throw BadSlot();
        var worn = RequireWorn(ctx, hero, m.pos);
        var (next, over) = StarUp(ctx, worn, m.consume_equip_list, 0);
        SetWorn(ctx.Db, ctx.Uid, hero.Id, m.pos, next);
        ctx.Reply(
            new equip.res_upstar
            {
                hid = m.hid,
                pos = m.pos,
                itype = next,
                over_cnt = over,
            }
        );
        HeroFeature.ReplyAttrs(ctx, m.hid);
    }

    /// <summary>An amulet in the bag: one piece of the raised stack is held back from the material and swapped for the next star.</summary>
    static void BagUpstar(RequestContext ctx, equip.req_bag_upstar m)
    {
        var stack = Bag.Find(ctx.Db, ctx.Uid, m.itemid);
        if (stack is null || Bag.TypeOf(stack.Type) != 2)
            throw NoPiece();
        var (next, over) = StarUp(ctx, stack.Type, m.consume_equip_list, 1);
        Bag.Take(ctx, ctx.Uid, stack.Type, 1);
        Bag.Give(ctx, ctx.Uid, next, 1);
        ctx.Reply(new equip.res_bag_upstar { itype = next, over_cnt = over });
    }
}
