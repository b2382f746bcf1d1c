using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Hero.Resolve;

/// <summary>
/// The veteran's roster for the pictures of the resolve panels: doubles of 4- and 5-star heroes to fuse, a 6-star and
/// a 7-star hero, some locked or defending in the arena, and a purse that affords some costs and not others.
/// </summary>
static class ResolveGalleryRoster
{
    public const int kFirstId = 9101;

    static readonly (int Cfg, int Star, int Grade, int Stage, bool Locked)[] s_veteran =
    [
        (1101, 5, 60, 4, false),
        (1101, 5, 1, 0, false),
        (1102, 5, 30, 1, false),
        (1102, 5, 20, 0, false),
        (1301, 6, 100, 8, true),
        (1302, 5, 40, 2, false),
        (1302, 5, 1, 0, false),
        (1401, 7, 110, 9, false),
        (1402, 5, 45, 3, false),
        (1103, 4, 25, 1, false),
        (1103, 4, 1, 0, false),
        (1104, 4, 30, 1, false),
        (1106, 4, 15, 0, false),
        (1106, 4, 10, 0, true),
        (1303, 4, 35, 2, false),
        (1403, 4, 40, 3, false),
        (1107, 3, 10, 0, false),
        (1305, 3, 12, 0, false),
        (1405, 3, 9, 0, false),
        (1108, 2, 3, 0, false),
        (1308, 2, 6, 0, false),
        (1408, 2, 2, 0, false),
    ];

    public static HeroData heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    public static void Fill()
    {
        var data = AppContext.instance.dataMgr;
        var list = new hero.res_list { bag_count = 60 };
        var attrs = new hero.res_base_attrs();
        for (var i = 0; i < s_veteran.Length; i++)
        {
            var (cfg, star, grade, stage, locked) = s_veteran[i];
            list.list.Add(
                new hero.baseInfo
                {
                    id = kFirstId + i,
                    conf_id = cfg,
                    name = 1 + i,
                    grade = grade,
                    stage = stage,
                    star = star,
                    lock_status = locked,
                }
            );
            attrs.attr_list.Add(BaseAttr(kFirstId + i, cfg, grade, stage, star));
        }
        heroes.ResHeroList(list);
        heroes.ResBaseAttrs(attrs);
        var arena = data.GetData<ArenaData>();
        arena.SetBaseDefenceTeam([kFirstId + 7, kFirstId + 0]);
        arena.SetTeamDefenceTeam([kFirstId + 7]);
        var user = data.GetData<UserData>();
        user.SetUserData(UserEnum.kGold, 2_480_000);
        user.SetUserData(UserEnum.kFood, 1_234_567);
        user.SetUserData(UserEnum.kDiamond, 90);
    }

    /// <summary>The values a hero of that level, stage and star has, as the server would send them.</summary>
    static hero.base_attr BaseAttr(int id, int cfg, int grade, int stage, int star)
    {
        var stats = HeroConfig.Attributes(cfg, grade, stage, star);
        return new hero.base_attr
        {
            id = id,
            hp = stats.Hp,
            hurt = stats.Hurt,
            defense = stats.Defense,
            combat_power = heroes.GetPower(stats.Hp, stats.Hurt, stats.Defense),
        };
    }

    /// <summary>
    /// Raises one hero as a break-through or star-up would, keeping its values from before for the panel to compare,
    /// and pushes its new values.
    /// </summary>
    public static void Raise(int hid, Action<hero.baseInfo> raise)
    {
        heroes.SnapshotBaseAttr(hid);
        var info = heroes.GetBaseInfo(hid)!;
        raise(info);
        heroes.ResBaseAttrs(
            new hero.res_base_attrs { attr_list = [BaseAttr(hid, info.conf_id, info.grade, info.stage, info.star)] }
        );
    }

    public static void Clear()
    {
        var ids = Enumerable.Range(kFirstId, s_veteran.Length).ToList();
        heroes.DelHero(ids);
        heroes.lastBaseAttr = null;
    }

    /// <summary>The picture is taken once the panel is up, its looks have loaded and the figures have begun to move.</summary>
    public static IEnumerator<object?> Settle(UIBase? panel)
    {
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(2f);
        // The pictures are taken without a server: its absence is not what they show.
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.Seconds(0.3f);
    }
}

/// <summary>The fusion tab with all camps: the 6-star entries first, the first one chosen and filled from the doubles.</summary>
public sealed class HeroResolveFusionGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroResolve_1_fusion";

    public override int Order => 60;

    public override IEnumerator<object?> Show()
    {
        ResolveGalleryRoster.Fill();
        var panel = UIManager.instance.ShowPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve);
        panel?.SetRemixHeroCfgId(1101);
        yield return Wait.Until(() => panel is { isShow: true });
        panel?.SetRemixHeroCfgId(1101);
        yield return ResolveGalleryRoster.Settle(panel);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.HeroResolve);
        ResolveGalleryRoster.Clear();
    }
}

/// <summary>The dismiss tab with four heroes chosen by quick fill and the marks of locked and defending heroes.</summary>
public sealed class HeroResolveDismissGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroResolve_2_dismiss";

    public override int Order => 61;

    public override IEnumerator<object?> Show()
    {
        ResolveGalleryRoster.Fill();
        var panel = UIManager.instance.ShowPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.OnClickFuncTab(1, false);
        panel.OnClickBtnQuick();
        panel.OnClickResolveItem(4);
        panel.OnClickResolveItem(5);
        yield return ResolveGalleryRoster.Settle(panel);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.HeroResolve);
        ResolveGalleryRoster.Clear();
    }
}

/// <summary>The reset tab with a hero chosen: its returns, equipment included, and a price the purse cannot meet.</summary>
public sealed class HeroResolveResetGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroResolve_3_reset";

    public override int Order => 62;

    public override IEnumerator<object?> Show()
    {
        ResolveGalleryRoster.Fill();
        var panel = UIManager.instance.ShowPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.OnClickFuncTab(2, false);
        var index = panel.canResetHero.Count - 1;
        var hid = panel.canResetHero[index].id;
        AppContext.instance.dataMgr.GetData<EquipData>().dicHeroEquip[hid] =
        [
            new equip.base_info { pos = equip.pos_type.CLOTHES, itype = "EQ1302" },
            new equip.base_info { pos = equip.pos_type.GUN, itype = "EQ1202" },
        ];
        panel.OnClickResetItem(index);
        GFunc.FireEvent(EventDefines.ResEquipInfo);
        yield return ResolveGalleryRoster.Settle(panel);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.HeroResolve);
        AppContext.instance.dataMgr.GetData<EquipData>().dicHeroEquip.Clear();
        ResolveGalleryRoster.Clear();
    }
}

/// <summary>A break-through of the 5-star marshal at level 60: values before and after, the skill, one cost short.</summary>
public sealed class StageUpGalleryPage : GalleryPage
{
    public override string Name => "PnlStageUp";

    public override int Order => 63;

    const int kHid = ResolveGalleryRoster.kFirstId + 2;

    public override IEnumerator<object?> Show()
    {
        ResolveGalleryRoster.Fill();
        var panel = UIManager.instance.ShowPanel<PnlStageUpLogic>(UIPanelID.HeroStageUp);
        panel?.SetHeroId(kHid);
        yield return Wait.Until(() => panel is { isShow: true });
        var now = ResolveGalleryRoster.heroes.GetHeroAttr(kHid)!;
        panel!.UpdateAttr(
            new hero.res_next_stage_attr
            {
                id = kHid,
                hp = now.hp * 11 / 10,
                hurt = now.hurt * 11 / 10,
                combat_power = now.combat_power * 11 / 10,
            }
        );
        yield return ResolveGalleryRoster.Settle(panel);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.HeroStageUp);
        ResolveGalleryRoster.Clear();
    }
}

/// <summary>A celebration popup over one hero of the roster, raised just before it opens.</summary>
public abstract class ResolveSucGalleryPage<TPanel, TView> : GalleryPage
    where TPanel : ResolveSucPanel<TView>, new()
    where TView : UIView, IResolveSucView, new()
{
    protected abstract UIPanelID panelId { get; }

    protected abstract int heroId { get; }

    protected abstract void Raise(hero.baseInfo info);

    public override IEnumerator<object?> Show()
    {
        ResolveGalleryRoster.Fill();
        ResolveGalleryRoster.Raise(heroId, Raise);
        var panel = UIManager.instance.ShowPanel<TPanel>(panelId);
        panel?.UpdatePnl(heroId);
        yield return ResolveGalleryRoster.Settle(panel);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(panelId);
        ResolveGalleryRoster.Clear();
    }
}

/// <summary>The break-through celebration of the deputy: a stage that unlocks a skill.</summary>
public sealed class StageSucGalleryPage : ResolveSucGalleryPage<PnlStageSucLogic, PnlStageSucView>
{
    public override string Name => "PnlStageSuc";

    public override int Order => 64;

    protected override UIPanelID panelId => UIPanelID.HeroStageSuc;

    protected override int heroId => ResolveGalleryRoster.kFirstId + 2;

    protected override void Raise(hero.baseInfo info) => info.stage++;
}

/// <summary>The star-up celebration of the bounty hunter from 6 to 7 stars.</summary>
public sealed class StarSucGalleryPage : ResolveSucGalleryPage<PnlStarSucLogic, PnlStarSucView>
{
    public override string Name => "PnlStarSuc";

    public override int Order => 65;

    protected override UIPanelID panelId => UIPanelID.HeroStarSuc;

    protected override int heroId => ResolveGalleryRoster.kFirstId + 4;

    protected override void Raise(hero.baseInfo info) => info.star = 7;
}
