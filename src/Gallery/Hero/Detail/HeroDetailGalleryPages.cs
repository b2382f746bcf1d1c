/*
 * Shows the hero panels with a fixed roster of seven heroes and no server behind them.
 * VeteranHeroes.Load swaps the client's send delegate for an empty one and feeds the data stores
 * through their reply methods. A page then opens its panel, waits until it is visible and pauses
 * for the drawing to settle; where the panel needs a reply, the page hands it over directly. The
 * Show methods are iterators, so nothing is loaded until the caller first advances them. Hide must
 * follow, since Close puts the real delegate back, and one Close does so however many times Load
 * ran.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Hero.Detail;

/// <summary>Some of the veteran's heroes as the server sends them at login, with their attributes and natures.</summary>
static class VeteranHeroes
{
    /// <summary>
    /// These are ids from the first column of s_heroes, not config ids: 8 is the row with config
    /// 1401. Each needs its row there, because the pages open heroes by these ids.
    /// </summary>
    public const int kReno = 8;
    public const int kCrane = 5;
    public const int kPike = 22;

    /// <summary>
    /// Id ties the list entry, attributes, natures and pages to one hero, so it must be unique. Hp,
    /// Hurt and Def also feed GetPower, so the combat power follows when they change.
    /// </summary>
    static readonly (
        int Id,
        int Cfg,
        int Name,
        int Grade,
        int Stage,
        int Star,
        bool Locked,
        int Hp,
        int Hurt,
        int Def
    )[] s_heroes =
    [
        (1, 1101, 1, 60, 4, 5, false, 2980, 302, 211),
        (5, 1301, 5, 100, 8, 6, false, 6120, 640, 402),
        (8, 1401, 8, 110, 9, 7, true, 7400, 812, 455),
        (12, 1104, 12, 30, 1, 4, false, 1460, 168, 96),
        (16, 1303, 16, 35, 2, 4, false, 1720, 150, 132),
        (22, 1107, 22, 10, 0, 3, false, 620, 58, 41),
        (26, 1406, 26, 14, 0, 3, false, 690, 71, 44),
    ];

    /// <summary>The walk order of the hero list.</summary>
    public static List<int> Ids => [.. s_heroes.Select(h => h.Id)];

    /// <summary>
    /// Holds the real send delegate while it is swapped out and is null otherwise, so null means
    /// that nothing is muted.
    /// </summary>
    static Action<object, SocketType>? s_send;

    /// <summary>The pages run without a server: what the panels send goes nowhere while they are shown.</summary>
    public static void Load()
    {
        // Saved only the first time. A second Load before Close would otherwise store the empty
        // delegate as the real one, and Close would leave the client mute.
        if (s_send is null)
        {
            s_send = ClientServices.current.send;
            ClientServices.current.send = (_, _) => { };
        }
        var data = AppContext.instance.dataMgr;
        var heroes = data.GetData<HeroData>();
        var list = new hero.res_list { bag_count = 60 };
        var attrs = new hero.res_base_attrs();
        // Each row goes into both messages under the same id, with the power worked out from the
        // same three stats, so list and attributes agree.
        foreach (var h in s_heroes)
        {
            list.list.Add(
                new hero.baseInfo
                {
                    id = h.Id,
                    conf_id = h.Cfg,
                    name = h.Name,
                    grade = h.Grade,
                    stage = h.Stage,
                    star = h.Star,
                    lock_status = h.Locked,
                    combat_power = heroes.GetPower(h.Hp, h.Hurt, h.Def),
                }
            );
            attrs.attr_list.Add(
                new hero.base_attr
                {
                    id = h.Id,
                    hp = h.Hp,
                    hurt = h.Hurt,
                    defense = h.Def,
                    combat_power = heroes.GetPower(h.Hp, h.Hurt, h.Def),
                }
            );
        }
        // The list goes in first, because the attributes and natures only refer to its heroes by
        // id.
        heroes.ResHeroList(list);
        heroes.ResBaseAttrs(attrs);
        heroes.ResNature([
            new hero.hero_nature
            {
                // Three natures, at idx 1, 2 and 3, for the nature page. Heroes without an entry
                // here, such as kPike, get no natures from Load.
                hid = kCrane,
                list =
                [
                    new hero.nature
                    {
                        // The only nature above level 1, and the one that
                        // HeroNatureChangeGalleryPage proposes to replace by naming idx 1.
                        idx = 1,
                        lv = 2,
                        skillid = "nt06",
                    },
                    new hero.nature
                    {
                        idx = 2,
                        lv = 1,
                        skillid = "nt04",
                    },
                    new hero.nature
                    {
                        idx = 3,
                        lv = 1,
                        skillid = "nt02",
                    },
                ],
            },
            new hero.hero_nature
            {
                hid = kReno,
                list =
                [
                    new hero.nature
                    {
                        // A single nature, so this hero is no substitute for kCrane on the page
                        // that shows three.
                        idx = 1,
                        lv = 1,
                        skillid = "nt07",
                    },
                ],
            },
        ]);
        // The veteran's town hall, which scales the price of natures.
        data.GetData<Game.Town.Buildings.BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 9001,
                    type = 101,
                    lv = 8,
                }
            );
        // Each Load writes these values again. Close restores only the send delegate, so they stay
        // in place afterwards, as do the heroes and the building.
        var user = data.GetData<UserData>();
        user.SetUserData("EX2001", 6);
        user.SetUserData(UserEnum.kGold, 184_000);
        user.SetUserData(UserEnum.kFood, 96_500);
    }

    /// <summary>
    /// The pages use tab 0 for information, 1 for equipment, 2 for star-up and 4 for natures. The
    /// result can be null, and the panel may not be visible yet, so callers wait on Shown before
    /// they give it replies.
    /// </summary>
    public static PnlHeroDetailLogic? Open(int hid, int tab)
    {
        // Comes before ShowPanel, so that requests sent on opening already go nowhere and the
        // heroes are in place.
        Load();
        var panel = UIManager.instance.ShowPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail);
        // Ids gives the panel the hero's neighbours: for kReno, 5 comes before 8 and 12 after it.
        panel?.SetHeroId(hid, Ids, tab);
        return panel;
    }

    public static void Close(UIPanelID id)
    {
        // The panel goes first, so that what it sends on closing is still dropped.
        UIManager.instance.ClosePanel(id);
        // Without a Load before it, as when a page is hidden before its Show was advanced, s_send
        // is null and the current delegate stays.
        if (s_send is not null)
            ClientServices.current.send = s_send;
        // Cleared so that the next Load saves and mutes again.
        s_send = null;
    }

    /// <summary>
    /// Looks the panel up on each call, so one that is not there counts as not shown.
    /// </summary>
    public static bool Shown(UIPanelID id) => UIManager.instance.GetPanel<UIBase>(id) is { isShow: true };
}

/// <summary>The detail of the veteran's seven-star bandit: figure, stars, lock, information page.</summary>
public sealed class HeroDetailInfoGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroDetail";

    public override IEnumerator<object?> Show()
    {
        // No reply follows here, so the returned panel is not needed and the page draws on what
        // Load stored.
        VeteranHeroes.Open(VeteranHeroes.kReno, 0);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroDetail));
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroDetail);
}

/// <summary>A hero without a figure stands as its live 3D model; its level-up area offers a level.</summary>
public sealed class HeroDetailModelGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroDetail_model";

    public override IEnumerator<object?> Show()
    {
        // The weakest row of the roster, with the lowest grade, hp, hurt and defence, at stage 0.
        VeteranHeroes.Open(VeteranHeroes.kPike, 0);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroDetail));
        // Nothing checks that the model has loaded, so this pause is all the time it gets once the
        // panel is visible.
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroDetail);
}

/// <summary>The star-up page of the seven-star hero with the attributes of the next star.</summary>
public sealed class HeroDetailStarGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroDetail_star";

    public override IEnumerator<object?> Show()
    {
        var panel = VeteranHeroes.Open(VeteranHeroes.kReno, 2);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroDetail));
        // Replaces the answer to a request that the empty delegate swallows. The numbers lie above
        // kReno's row so that the next star shows a gain: hp from 7,400 to 7,980 is 580 more, hurt
        // from 812 to 876 is 64 more. Raise them if that row is raised.
        panel?.UpdateNextStarAttr(
            new hero.res_next_star_attr
            {
                id = VeteranHeroes.kReno,
                hp = 7980,
                hurt = 876,
                combat_power = AppContext.instance.dataMgr.GetData<HeroData>().GetPower(7980, 876, 470),
            }
        );
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroDetail);
}

/// <summary>The equipment page of a hero wearing a coat and a gun, its muzzle waiting to be unlocked.</summary>
public sealed class HeroDetailEquipGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroDetail_equip";

    public override IEnumerator<object?> Show()
    {
        var panel = VeteranHeroes.Open(VeteranHeroes.kCrane, 1);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroDetail));
        // The pieces carry no hero id here, so the id is passed beside them and must be that of
        // the hero just opened.
        panel?.UpdatePnlEquip(
            VeteranHeroes.kCrane,
            [
                new equip.base_info { pos = equip.pos_type.CLOTHES, itype = "EQ1102" },
                new equip.base_info { pos = equip.pos_type.GUN, itype = "EQ1302" },
            ]
        );
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroDetail);
}

/// <summary>The nature page of the bounty hunter, all three slots learned.</summary>
public sealed class HeroDetailNatureGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroDetail_nature";

    public override IEnumerator<object?> Show()
    {
        // Needs the hero to whom Load gave natures at idx 1, 2 and 3; kReno would have only the
        // first.
        VeteranHeroes.Open(VeteranHeroes.kCrane, 4);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroDetail));
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroDetail);
}

/// <summary>The detailed attributes popup over the information page.</summary>
public sealed class HeroDetailAttrGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroDetail_attributes";

    public override IEnumerator<object?> Show()
    {
        var panel = VeteranHeroes.Open(VeteranHeroes.kReno, 0);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroDetail));
        // The popup is opened first and then filled by hand, because with sending muted no reply
        // would come for it.
        panel?.OpenAttrDetails();
        panel?.UpdateFirAttrDeta(
            new hero.res_detail_attr
            {
                id = VeteranHeroes.kReno,
                hp_amplitude = 12,
                hurt_amplitude = 18,
                defense_amplitude = 6,
                accurate = 105,
                dodge = 14,
                crit = 22,
                crit_degree = 150,
                mian_shang = 8,
                cd = 5,
                mp = 40,
                speed = 110,
            }
        );
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroDetail);
}

/// <summary>A proposal to change the bounty hunter's level-two nature.</summary>
public sealed class HeroNatureChangeGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroNatureChange";

    public override IEnumerator<object?> Show()
    {
        // Called directly, because this panel is opened by itself and not through Open.
        VeteranHeroes.Load();
        // The proposal for idx 1 is nt03, while Load put nt06 there, so the old and the new nature
        // differ. It is set before the wait, right after the panel is created.
        UIManager
            .instance.ShowPanel<PnlHeroNatureChangeLogic>(UIPanelID.HeroNatureChange)
            ?.SetChangeNature(
                new hero.res_change_nature
                {
                    id = VeteranHeroes.kCrane,
                    idx = 1,
                    skillid = "nt03",
                }
            );
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroNatureChange));
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroNatureChange);
}

/// <summary>What the bounty hunter's natures like and dislike.</summary>
public sealed class HeroNatureTipsGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroNatureTips";

    public override IEnumerator<object?> Show()
    {
        VeteranHeroes.Load();
        // Only the hero's id is passed, so the natures have to be in the hero data already, which
        // is why Load runs first.
        UIManager.instance.ShowPanel<PnlHeroNatureTipsLogic>(UIPanelID.HeroNatureTips)?.SetHeroId(VeteranHeroes.kCrane);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroNatureTips));
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroNatureTips);
}

/// <summary>The bounty hunter's bonds with two other heroes of the roster.</summary>
public sealed class HeroRecordGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroRecord";

    public override IEnumerator<object?> Show()
    {
        VeteranHeroes.Load();
        var panel = UIManager.instance.ShowPanel<PnlHeroRecordLogic>(UIPanelID.HeroRecord);
        panel?.SetHeroId(VeteranHeroes.kCrane);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroRecord));
        // Both partners are rows of s_heroes: kReno, and 16, which has no constant. Removing
        // either row would leave a bond with a hero outside the roster.
        panel?.UpdateRelationList(
            new hero.res_hero_relation
            {
                id = VeteranHeroes.kCrane,
                relation_list =
                [
                    new hero.relation { id = VeteranHeroes.kReno, relation_id = 1 },
                    new hero.relation { id = 16, relation_id = 2 },
                ],
            }
        );
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroRecord);
}

/// <summary>The record tab of the same hero: born, raised to six stars, newest first.</summary>
public sealed class HeroRecordHistoryGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroRecord_history";

    public override IEnumerator<object?> Show()
    {
        VeteranHeroes.Load();
        var panel = UIManager.instance.ShowPanel<PnlHeroRecordLogic>(UIPanelID.HeroRecord);
        panel?.SetHeroId(VeteranHeroes.kCrane);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroRecord));
        // Selected before the history arrives, so that the record tab is the one in view when it
        // is filled.
        panel?.SelectTab(1);
        // The entries are given oldest first, with rising times. The last upstar has "6", the same
        // as kCrane's Star in s_heroes, so a change of that star calls for a change here.
        panel?.UpdateRecordList(
            new hero.res_history
            {
                id = VeteranHeroes.kCrane,
                list =
                [
                    new hero.one_history { template = "born", time = 1_762_000_000 },
                    new hero.one_history
                    {
                        template = "upstar",
                        time = 1_763_100_000,
                        args = ["3"],
                    },
                    new hero.one_history
                    {
                        template = "upstar",
                        time = 1_764_300_000,
                        args = ["4"],
                    },
                    new hero.one_history
                    {
                        template = "upstar",
                        time = 1_765_400_000,
                        args = ["5"],
                    },
                    new hero.one_history
                    {
                        template = "upstar",
                        time = 1_766_600_000,
                        args = ["6"],
                    },
                ],
            }
        );
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroRecord);
}

/// <summary>The tips of the bandit's first skill, opened from its skill row.</summary>
public sealed class SkillTipsGalleryPage : GalleryPage
{
    public override string Name => "PnSkillTips";

    public override IEnumerator<object?> Show()
    {
        VeteranHeroes.Load();
        // The lookup goes by config id, and 1401 is the Cfg in kReno's row, so the two must change
        // together. Taking the skill from the hero table avoids naming its id here.
        var skill = HeroConfig.Str(HeroConfig.kHero, 1401, "sk_1");
        UIManager.instance.ShowPanel<PnSkillTipsLogic>(UIPanelID.HeroSkillTips)?.SetSkillId(skill, 2, 0, false);
        yield return Wait.Until(() => VeteranHeroes.Shown(UIPanelID.HeroSkillTips));
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => VeteranHeroes.Close(UIPanelID.HeroSkillTips);
}
