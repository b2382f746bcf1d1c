/*
 * Sends equipment requests over one connection and checks both the messages that come back and
 * what the database holds afterwards. Enter logs the veteran in and picks two heroes from the
 * login messages; Wear, Changed and Refused then wrap the usual exchanges, while Count and Gold
 * read the bag and the purse directly. Answers have to be read in the order they arrive, since a
 * message left unread would stand before the next answer. Each test gets its own server, as xUnit
 * creates a new instance per test, and the fixed amounts rely on what the veteran holds at login.
 */
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Equip;

/// <summary>
/// The equipment requests against the shipped tables and the veteran: pieces move between bag and hero with the bag
/// pushes ahead of the reply, costs are paid, ladders climb, a re-roll waits to be saved, and bad requests are refused
/// with a tip and change nothing.
/// </summary>
public sealed class EquipTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Bag is the list sent at login and isn't updated afterwards; it serves to find item ids,
    /// while Count gives the present amounts. Login keeps the whole message sequence for checks on
    /// order. The test that receives the record disposes Client.
    /// </summary>
    sealed record Veteran(WireClient Client, int Reno, int Rookie, List<item.brief_info> Bag, List<object> Login);

    async Task<Veteran> Enter()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        var heroes = sequence.OfType<hero.res_list>().Single().list;
        // Reno is found by configuration id, and Single insists on exactly one such hero. Rookie
        // is any hero of grade 1, which the tests use for a locked slot and for a dismissal.
        int reno = heroes.Single(h => h.conf_id == 1401).id;
        int rookie = heroes.First(h => h.grade == 1).id;
        return new Veteran(client, reno, rookie, sequence.OfType<item.mutil_brief_info>().Single().infos, sequence);
    }

    int Uid() =>
        (int)
            _server.Host.World.Run(tx =>
                tx.Db.Scalar<long>(
                    "SELECT r.uid FROM roles r JOIN accounts a ON a.id = r.account_id WHERE a.sdk_user = 'veteran'"
                )
            );

    /// <summary>
    /// Counts what lies in the bag only: a piece that a hero puts on drops out of the number. Uid
    /// opens its own World.Run, so it is called beforehand and not inside the lambda.
    /// </summary>
    int Count(string id)
    {
        int uid = Uid();
        return _server.Host.World.Run(tx => Bag.Count(tx.Db, uid, id));
    }

    int Gold()
    {
        int uid = Uid();
        return _server.Host.World.Run(tx => User.Resources.Get(tx.Db, uid, "gold"));
    }

    /// <summary>
    /// Expects the tip as the next message and returns its key. A request that was accepted, or a
    /// push still waiting from an earlier step, would make the read fail or mislead it.
    /// </summary>
    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Read<msg.sys_tips>()).msgid;
    }

    /// <summary>
    /// Only builds the request, so the refusal cases can fill it with wrong heroes, slots or items.
    /// </summary>
    static equip.req_wear Wearing(int hid, equip.pos_type pos, int itemid) =>
        new()
        {
            hid = hid,
            pos = pos,
            itemid = itemid,
        };

    /// <summary>Puts a held piece on a hero and reads the change up to the hero's fresh attributes.</summary>
    static async Task<List<object>> Wear(WireClient client, int hid, equip.pos_type pos, int itemid)
    {
        await client.Send(Wearing(hid, pos, itemid));
        return await Changed<equip.res_wear>(client, hid);
    }

    /// <summary>The answer up to a change of what a hero wears, then the hero's fresh attributes, which follow it.</summary>
    static async Task<List<object>> Changed<T>(WireClient client, int hid)
    {
        // The returned list ends with the reply itself, so answer[^1] is the reply and the entries
        // before it are the pushes. The attributes must name exactly the one hero that changed.
        // Use this only for changes that are accepted, because a refused one brings no such reply.
        var answer = await client.ReadUntil<T>();
        Assert.Equal(hid, (await client.Read<hero.res_base_attrs>()).attr_list.Single().id);
        return answer;
    }

    [Fact]
    public async Task Every_heros_worn_list_comes_before_the_login_finish()
    {
        var v = await Enter();
        using var _ = v.Client;
        var names = v.Login.Select(m => m.GetType()).ToList();
        var lists = v.Login.OfType<equip.res_list>().ToList();
        Assert.Equal(v.Login.OfType<hero.res_list>().Single().list.Count, lists.Count);
        Assert.All(lists, l => Assert.Empty(l.infos));
        // The last worn list must come before the finish message. If that message were missing,
        // IndexOf would give -1 and the comparison would fail too.
        Assert.True(names.LastIndexOf(typeof(equip.res_list)) < names.IndexOf(typeof(login.login_finish)));
    }

    /// <summary>
    /// Duster and coat go into the same slot, so putting on the coat must return the duster. The
    /// bag is checked twice, in the pushes and in the stored counts, since either could be wrong
    /// alone.
    /// </summary>
    [Fact]
    public async Task Wearing_takes_the_stack_and_gives_back_the_piece_it_replaces_before_the_reply()
    {
        var v = await Enter();
        using var _ = v.Client;
        var duster = v.Bag.Single(s => s.itype == "EQ1101");
        var coat = v.Bag.Single(s => s.itype == "EQ1102");

        var answer = await Wear(v.Client, v.Reno, equip.pos_type.CLOTHES, duster.itemid);
        // The veteran holds a single duster, so wearing it empties the stack, and the client is
        // told to remove it.
        Assert.Contains(answer.OfType<item.remove>(), r => r.itemids.Contains(duster.itemid));
        Assert.Equal("EQ1101", ((equip.res_wear)answer[^1]).itype);

        answer = await Wear(v.Client, v.Reno, equip.pos_type.CLOTHES, coat.itemid);
        Assert.Contains(answer.OfType<item.mutil_brief_info>(), m => m.infos.Any(i => i.itype == "EQ1101"));
        Assert.Equal(1, Count("EQ1101"));
        Assert.Equal(0, Count("EQ1102"));

        await v.Client.Send(new equip.req_unload { hid = v.Reno, pos = equip.pos_type.CLOTHES });
        await Changed<equip.res_unload>(v.Client, v.Reno);
        Assert.Equal(1, Count("EQ1102"));
        await v.Client.Send(new equip.req_list { hid = v.Reno });
        Assert.Empty((await v.Client.Read<equip.res_list>()).infos);
    }

    [Fact]
    public async Task Wear_all_fills_gear_and_amulet_and_unlocks_the_parts_and_take_off_all_leaves_the_parts()
    {
        var v = await Enter();
        using var _ = v.Client;
        // Gear and amulet are named by the item id of a held stack, while the two parts are named
        // by position alone, because they are unlocked and not taken from the bag.
        var request = new equip.req_quick_wear { hid = v.Reno, poslist = [equip.pos_type.MUZZLE, equip.pos_type.BUTT] };
        request.infos.Add(
            new equip.item_info { pos = equip.pos_type.GUN, itemid = v.Bag.Single(s => s.itype == "EQ1302").itemid }
        );
        request.infos.Add(
            new equip.item_info { pos = equip.pos_type.AMULET, itemid = v.Bag.Single(s => s.itype == "AM1002").itemid }
        );
        await v.Client.Send(request);
        var worn = (await Changed<equip.res_quick_wear>(v.Client, v.Reno))
            .OfType<equip.res_quick_wear>()
            .Single()
            .infos;
        Assert.Equal(
            [
                (equip.pos_type.GUN, "EQ1302"),
                (equip.pos_type.MUZZLE, "PJ1101"),
                (equip.pos_type.BUTT, "PJ1201"),
                (equip.pos_type.AMULET, "AM1002"),
            ],
            worn.Select(w => (w.pos, w.itype))
        );

        await v.Client.Send(new equip.req_quick_unload { hid = v.Reno });
        worn = (await Changed<equip.res_quick_unload>(v.Client, v.Reno))
            .OfType<equip.res_quick_unload>()
            .Single()
            .infos;
        // Parts stay on the hero when everything is taken off; gun and amulet return to the bag,
        // as the counts below confirm.
        Assert.Equal([equip.pos_type.MUZZLE, equip.pos_type.BUTT], worn.Select(w => w.pos));
        Assert.Equal(1, Count("EQ1302"));
        Assert.Equal(1, Count("AM1002"));
    }

    [Fact]
    public async Task A_dismissed_hero_gives_its_gear_back_to_the_bag_and_leaves_no_worn_rows()
    {
        var v = await Enter();
        using var _ = v.Client;
        var duster = v.Bag.Single(s => s.itype == "EQ1101");
        await Wear(v.Client, v.Rookie, equip.pos_type.CLOTHES, duster.itemid);
        Assert.Equal(0, Count("EQ1101"));

        await v.Client.Send(new hero.req_break { ids = [v.Rookie] });
        await v.Client.ReadUntil<hero.res_break>();
        Assert.Equal(1, Count("EQ1101"));
        int uid = Uid();
        // The hero no longer exists at this point, so leftover rows are looked for in the table
        // and not through a request for its worn list.
        long rows = _server.Host.World.Run(tx =>
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM role_equip WHERE uid = $uid AND hid = $hid",
                ("$uid", uid),
                ("$hid", v.Rookie)
            )
        );
        Assert.Equal(0, rows);
    }

    /// <summary>
    /// Each case breaks one rule: an unknown hero, a piece in the wrong slot, a position outside
    /// the known ones, an item not held, a locked or empty slot, a count of zero or below, too
    /// little material. In the last case the first gun entry would be fine alone, so the whole
    /// request must be refused without wearing anything.
    /// </summary>
    [Fact]
    public async Task Bad_requests_are_refused_with_a_tip_and_change_nothing()
    {
        var v = await Enter();
        using var _ = v.Client;
        int boots = v.Bag.First(s => s.itype == "EQ1201").itemid;
        int gun = v.Bag.Single(s => s.itype == "EQ1302").itemid;
        (object Request, string Key)[] cases =
        [
            (Wearing(999, equip.pos_type.BOOTS, boots), "equip_no_hero"),
            (Wearing(v.Reno, equip.pos_type.CLOTHES, boots), "equip_bad_slot"),
            (Wearing(v.Reno, equip.pos_type.MUZZLE, boots), "equip_bad_slot"),
            (Wearing(v.Reno, (equip.pos_type)9, boots), "equip_bad_slot"),
            (Wearing(v.Reno, equip.pos_type.BOOTS, 424242), "equip_no_piece"),
            (new equip.req_unlock { hid = v.Rookie, pos = equip.pos_type.MUZZLE }, "equip_slot_locked"),
            (new equip.req_unlock { hid = v.Reno, pos = equip.pos_type.GUN }, "equip_bad_slot"),
            (new equip.req_unload { hid = v.Reno, pos = equip.pos_type.GUN }, "equip_slot_empty"),
            (new equip.req_upgrade { hid = v.Reno, pos = equip.pos_type.MUZZLE }, "equip_slot_empty"),
            (new equip.req_change_save { hid = v.Reno, pos = equip.pos_type.MUZZLE }, "equip_slot_empty"),
            (new equip.req_merge { itype = "EQ1101", cnt = 1 }, "equip_no_piece"),
            (new equip.req_merge { itype = "EQ1302", cnt = 0 }, "equip_bad_count"),
            (new equip.req_merge { itype = "EQ1302", cnt = -3 }, "equip_bad_count"),
            (new equip.req_merge { itype = "EQ1303", cnt = 1 }, "equip_not_enough"),
            (
                new equip.req_quick_wear
                {
                    hid = v.Reno,
                    infos =
                    [
                        new equip.item_info { pos = equip.pos_type.GUN, itemid = gun },
                        new equip.item_info { pos = equip.pos_type.GUN, itemid = gun },
                    ],
                },
                "equip_bad_slot"
            ),
        ];
        foreach (var (request, key) in cases)
            Assert.Equal(key, await Refused(v.Client, request));
        // The gun still in the bag and an empty worn list show that no refused request was carried
        // out in part.
        Assert.Equal(1, Count("EQ1302"));
        await v.Client.Send(new equip.req_list { hid = v.Reno });
        Assert.Empty((await v.Client.Read<equip.res_list>()).infos);
    }

    [Fact]
    public async Task A_part_climbs_its_ladder_for_its_costs_and_a_re_roll_waits_until_it_is_saved()
    {
        var v = await Enter();
        using var _ = v.Client;
        await v.Client.Send(new equip.req_unlock { hid = v.Reno, pos = equip.pos_type.MUZZLE });
        Assert.Equal(
            "PJ1101",
            (await Changed<equip.res_unlock>(v.Client, v.Reno)).OfType<equip.res_unlock>().Single().itype
        );
        // Unlocking works once per slot; a repeat must not replace the part that is already there.
        Assert.Equal(
            "equip_slot_taken",
            await Refused(v.Client, new equip.req_unlock { hid = v.Reno, pos = equip.pos_type.MUZZLE })
        );

        int gold = Gold();
        int oil = Count("EX1036");
        await v.Client.Send(new equip.req_upgrade { hid = v.Reno, pos = equip.pos_type.MUZZLE });
        var answer = await Changed<equip.res_upgrade>(v.Client, v.Reno);
        Assert.Contains(answer.OfType<user.update_res>(), u => u.type == "gold");
        Assert.Equal("PJ1102", ((equip.res_upgrade)answer[^1]).itype);
        // One upgrade costs 1000 gold and 3 of the oil. The re-roll below takes 2 more, which is
        // why the later check expects 5 fewer than at the start.
        Assert.Equal((gold - 1000, oil - 3), (Gold(), Count("EX1036")));

        // The re-roll only stores a candidate and the worn part stays as it is, so this reads up
        // to the reply and expects no fresh attributes.
        await v.Client.Send(new equip.req_change { hid = v.Reno, pos = equip.pos_type.MUZZLE });
        var rolled = (await v.Client.ReadUntil<equip.res_change>()).OfType<equip.res_change>().Single().itype;
        // The one other muzzle of the second grade.
        Assert.Equal("PJ1112", rolled);
        Assert.Equal(oil - 5, Count("EX1036"));
        await v.Client.Send(new equip.req_list { hid = v.Reno });
        Assert.Equal("PJ1102", (await v.Client.Read<equip.res_list>()).infos.Single().itype);

        await v.Client.Send(new equip.req_change_save { hid = v.Reno, pos = equip.pos_type.MUZZLE });
        Assert.Equal(
            "PJ1112",
            (await Changed<equip.res_change_save>(v.Client, v.Reno)).OfType<equip.res_change_save>().Single().itype
        );
        // Saving uses the candidate up, so a second save finds nothing to apply.
        Assert.Equal(
            "equip_no_candidate",
            await Refused(v.Client, new equip.req_change_save { hid = v.Reno, pos = equip.pos_type.MUZZLE })
        );
    }

    [Fact]
    public async Task Forging_takes_count_times_the_pieces_and_gold_and_puts_the_products_in_the_bag()
    {
        var v = await Enter();
        using var _ = v.Client;
        int gold = Gold();
        await v.Client.Send(new equip.req_merge { itype = "EQ1302", cnt = 1 });
        var answer = await v.Client.ReadUntil<equip.res_merge>();
        var merged = (equip.res_merge)answer[^1];
        Assert.Equal(("EQ1302", 1), (merged.itype, merged.cnt));
        Assert.Contains(answer.OfType<item.mutil_brief_info>(), m => m.infos.Any(i => i.itype == "EQ1302"));
        // The forge uses up all the EQ1301 held, raises EQ1302 from one to two and costs 2500
        // gold. With no material left, the same request is refused next.
        Assert.Equal((0, 2, gold - 2500), (Count("EQ1301"), Count("EQ1302"), Gold()));
        Assert.Equal("equip_not_enough", await Refused(v.Client, new equip.req_merge { itype = "EQ1302", cnt = 1 }));
    }

    /// <summary>
    /// The worn boots count as one of the pieces merged, and the others come from the bag. The
    /// result goes straight into the slot, so the hero's attributes are sent again.
    /// </summary>
    [Fact]
    public async Task Worn_gear_merges_with_held_pieces_of_its_kind_into_the_next_of_its_line()
    {
        var v = await Enter();
        using var _ = v.Client;
        int spurred = v.Bag.First(s => s.itype == "EQ1202").itemid;
        await Wear(v.Client, v.Reno, equip.pos_type.BOOTS, spurred);
        int gold = Gold();
        await v.Client.Send(new equip.req_quick_merge { hid = v.Reno, pos = equip.pos_type.BOOTS });
        var merged = (await Changed<equip.res_quick_merge>(v.Client, v.Reno)).OfType<equip.res_quick_merge>().Single();
        Assert.Equal("EQ1203", merged.itype);
        // No EQ1202 is left in the bag, and 4000 gold is paid. The new boots are the last of their
        // line, so another merge is refused.
        Assert.Equal((0, gold - 4000), (Count("EQ1202"), Gold()));
        Assert.Equal(
            "equip_top",
            await Refused(v.Client, new equip.req_quick_merge { hid = v.Reno, pos = equip.pos_type.BOOTS })
        );
    }

    /// <summary>
    /// Separates two refusals: two horseshoes are held but bring too little experience, while five
    /// are more than the bag contains. The second half raises an amulet that lies in the bag
    /// itself.
    /// </summary>
    [Fact]
    public async Task A_star_needs_the_chosen_experience_and_a_bag_amulet_keeps_one_piece_out_of_its_own_material()
    {
        var v = await Enter();
        using var _ = v.Client;
        int feather = v.Bag.Single(s => s.itype == "AM1002").itemid;
        await Wear(v.Client, v.Reno, equip.pos_type.AMULET, feather);
        var two = new equip.consume_equip { itype = "AM1001", cnt = 2 };
        var amulet = equip.pos_type.AMULET;
        Assert.Equal(
            "equip_exp_short",
            await Refused(
                v.Client,
                new equip.req_upstar
                {
                    hid = v.Reno,
                    pos = amulet,
                    consume_equip_list = [two],
                }
            )
        );
        var five = new equip.consume_equip { itype = "AM1001", cnt = 5 };
        Assert.Equal(
            "equip_not_enough",
            await Refused(
                v.Client,
                new equip.req_upstar
                {
                    hid = v.Reno,
                    pos = amulet,
                    consume_equip_list = [five],
                }
            )
        );

        // Of the two horseshoes in the bag one is raised, so only the other may feed it.
        int horseshoe = v.Bag.First(s => s.itype == "AM1001").itemid;
        Assert.Equal(
            "equip_not_enough",
            await Refused(v.Client, new equip.req_bag_upstar { itemid = horseshoe, consume_equip_list = [two] })
        );
        int uid = Uid();
        // Adds the missing material directly, so that one horseshoe and one AM1000 together bring
        // enough experience.
        _server.Host.World.Run(tx => Bag.Give(tx, uid, "AM1000", 1));
        await v.Client.Send(
            new equip.req_bag_upstar
            {
                itemid = horseshoe,
                consume_equip_list = [new() { itype = "AM1001", cnt = 1 }, new() { itype = "AM1000", cnt = 1 }],
            }
        );
        var up = (await v.Client.ReadUntil<equip.res_bag_upstar>()).OfType<equip.res_bag_upstar>().Single();
        Assert.Equal("AM1003", up.itype);
        // Both horseshoes are gone, one raised into the AM1003 and the other fed to it, along with
        // the AM1000.
        Assert.Equal((0, 0, 1), (Count("AM1001"), Count("AM1000"), Count("AM1003")));
    }

    /// <summary>
    /// Follows one hero from bare to dressed, into a fight and back to bare. Each step is compared
    /// with the figures taken at the start, so the test holds whatever the hero's own values are.
    /// </summary>
    [Fact]
    public async Task What_a_hero_wears_adds_to_its_attributes_and_power_and_goes_with_it_into_battle()
    {
        var v = await Enter();
        using var _ = v.Client;
        async Task<hero.base_attr> Attrs()
        {
            await v.Client.Send(new hero.req_base_attrs { ids = [v.Reno] });
            return (await v.Client.Read<hero.res_base_attrs>()).attr_list.Single();
        }
        // Inside this test the local function hides the class's Wear: it takes the item type and
        // returns the new attributes that follow the reply.
        async Task<hero.base_attr> Wear(string itype, equip.pos_type pos)
        {
            await v.Client.Send(Wearing(v.Reno, pos, v.Bag.First(s => s.itype == itype).itemid));
            await v.Client.ReadUntil<equip.res_wear>();
            return (await v.Client.Read<hero.res_base_attrs>()).attr_list.Single();
        }
        async Task<hero.res_detail_attr> Detail()
        {
            await v.Client.Send(new hero.req_detail_attr { id = v.Reno });
            return await v.Client.Read<hero.res_detail_attr>();
        }
        var bare = await Attrs();
        var bareDetail = await Detail();

        // The duster's own line: hp +300.
        var duster = await Wear("EQ1101", equip.pos_type.CLOTHES);
        Assert.Equal((bare.hp + 300, bare.hurt, bare.defense), (duster.hp, duster.hurt, duster.defense));
        Assert.True(duster.combat_power > bare.combat_power);

        // Spurred boots, hp +120, make two pieces of the drifter's suit: its first tier adds 5 % of hp.
        var suit = await Wear("EQ1202", equip.pos_type.BOOTS);
        // The flat bonuses, 300 and 120, are added first and the 5 % is taken of the whole.
        // Multiplying before dividing keeps the rounding to one step: a bare hp of 1001 gives 1421
        // * 105 / 100 = 1492.
        Assert.Equal((long)(bare.hp + 420) * 105 / 100, suit.hp);
        // Asking for the attributes must give the same figures as the push that followed the
        // change.
        Assert.Equal(suit, await Attrs(), AttrComparer.Instance);
        // The detail popup shows the suit's percentage as an amplitude and the boots' speed as it is written.
        var detail = await Detail();
        Assert.Equal(
            (bareDetail.hp_amplitude + 5, bareDetail.speed + 35, bareDetail.crit),
            (detail.hp_amplitude, detail.speed, detail.crit)
        );

        // The team holds only this hero, so Single finds one fighter on side 1, and its full
        // health must match the dressed value.
        await v.Client.Send(new fight.req_set_atk_team { hids = [v.Reno] });
        await v.Client.Read<fight.res_set_atk_team>();
        await v.Client.Send(new fight.req_fight { mod_name = "gm" });
        var head = (await v.Client.ReadUntil<fight.res_play_fight>()).OfType<fight.res_play_fight>().Single();
        Assert.Equal(suit.hp, head.fighters.Single(f => f.side == 1).max_hp);

        await v.Client.Send(new equip.req_quick_unload { hid = v.Reno });
        await Changed<equip.res_quick_unload>(v.Client, v.Reno);
        // Taking everything off must also end the suit's bonus, or hp would stay above the bare
        // figure.
        Assert.Equal(bare, await Attrs(), AttrComparer.Instance);
    }

    /// <summary>
    /// Two separate messages count as equal when health, hurt, defence and power agree; other
    /// fields are ignored. Two nulls are equal, but a null differs from a message full of zeros.
    /// </summary>
    sealed class AttrComparer : IEqualityComparer<hero.base_attr>
    {
        public static readonly AttrComparer Instance = new();

        public bool Equals(hero.base_attr? a, hero.base_attr? b) =>
            (a?.hp, a?.hurt, a?.defense, a?.combat_power) == (b?.hp, b?.hurt, b?.defense, b?.combat_power);

        public int GetHashCode(hero.base_attr a) => HashCode.Combine(a.hp, a.hurt, a.defense, a.combat_power);
    }

    [Fact]
    public async Task Sharing_a_hero_sends_its_detail_and_a_hero_of_someone_else_is_refused()
    {
        var v = await Enter();
        using var _ = v.Client;
        await v.Client.Send(new chat.req_hero_info { hid = v.Reno });
        var share = await v.Client.Read<chat.res_hero_info>();
        Assert.Equal(v.Reno, share.hid);
        Assert.True(share.hero_detail_attr.crit_degree > 0);
        // The id belongs to none of the veteran's heroes, so the request must bring a tip and no
        // hero details.
        Assert.Equal("hero_not_found", await Refused(v.Client, new chat.req_hero_info { hid = 987654 }));
    }
}
