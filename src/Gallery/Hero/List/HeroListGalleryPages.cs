using Dustwell.Engine.Core;
using Dustwell.Game.Arena;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.List;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Hero.List;

/// <summary>
/// The veteran's roster as the local server seeds it, put into the roster for the pictures of the hero panels:
/// every hero kind, doubles to fuse, a six- and a seven-star hero, some new ones and collection rewards to claim.
/// </summary>
static class GalleryRoster
{
    static readonly (int Cfg, int Star, int Grade, int Stage, bool New, int Power)[] s_veteran =
    [
        (1101, 5, 60, 4, false, 2210),
        (1101, 5, 1, 0, true, 160),
        (1102, 5, 30, 1, false, 1080),
        (1102, 5, 20, 0, false, 720),
        (1301, 6, 100, 8, false, 5630),
        (1302, 5, 40, 2, false, 1490),
        (1302, 5, 1, 0, true, 150),
        (1401, 7, 110, 9, false, 6920),
        (1402, 5, 45, 3, false, 1720),
        (1103, 4, 25, 1, false, 640),
        (1103, 4, 1, 0, true, 90),
        (1104, 4, 30, 1, false, 760),
        (1105, 4, 20, 0, false, 500),
        (1106, 4, 15, 0, false, 430),
        (1106, 4, 10, 0, true, 300),
        (1303, 4, 35, 2, false, 930),
        (1304, 4, 12, 0, false, 360),
        (1306, 4, 8, 0, false, 260),
        (1403, 4, 40, 3, false, 1100),
        (1404, 4, 18, 0, false, 480),
        (1407, 4, 22, 1, false, 590),
        (1107, 3, 10, 0, false, 210),
        (1305, 3, 12, 0, false, 240),
        (1307, 3, 5, 0, false, 120),
        (1405, 3, 9, 0, false, 190),
        (1406, 3, 14, 0, false, 280),
        (1108, 2, 3, 0, false, 60),
        (1308, 2, 6, 0, false, 100),
        (1308, 2, 1, 0, true, 40),
        (1408, 2, 2, 0, false, 50),
    ];

    /// <summary>Hero kinds whose collection reward has been taken already.</summary>
    static readonly int[] s_claimed = [1101, 1103, 1107, 1108];

    public const int kFirstId = 9001;

    static HeroData data => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <param name="collectedKinds">How many of the roster's first kinds are in the handbook; all of them when none.</param>
    public static void Fill(int? collectedKinds = null)
    {
        var list = new List<hero.baseInfo>();
        for (int i = 0; i < s_veteran.Length; i++)
        {
            var (cfg, star, grade, stage, isNew, power) = s_veteran[i];
            list.Add(
                new hero.baseInfo
                {
                    id = kFirstId + i,
                    conf_id = cfg,
                    name = 1 + i % 20,
                    grade = grade,
                    stage = stage,
                    star = star,
                    red_point = isNew,
                    combat_power = power,
                }
            );
        }
        data.ResHeroList(
            new hero.res_list
            {
                list = list,
                bag_count = 40,
                bag_buy_cnt = 1,
            }
        );
        data.ReceiveCollectedHeroCids([
            .. s_veteran
                .Select(h => h.Cfg)
                .Distinct()
                .Take(collectedKinds ?? int.MaxValue)
                .Select(cfg => new hero.col_info { cid = cfg, can_col = !s_claimed.Contains(cfg) }),
        ]);
        AppContext.instance.dataMgr.GetData<ArenaData>().SetBaseDefenceTeam([kFirstId + 5, kFirstId + 7]);
    }

    /// <summary>The gallery runs without a server: the new marks go before the panel closes, so nothing is sent.</summary>
    public static void ForgetNewMarks()
    {
        foreach (var info in data.dicBaseInfo.Values)
            info.red_point = false;
    }

    public static void Clear()
    {
        data.DelHero([.. Enumerable.Range(kFirstId, s_veteran.Length)]);
        AppContext.instance.dataMgr.GetData<ArenaData>().SetBaseDefenceTeam([]);
    }
}

/// <summary>The own heroes of the veteran, sorted by level, with new marks.</summary>
public sealed class HeroListGalleryPage : GalleryPage
{
    public override string Name => "PnlHero";

    public override IEnumerator<object?> Show()
    {
        GalleryRoster.Fill();
        var panel = UIManager.instance.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        GalleryRoster.ForgetNewMarks();
        UIManager.instance.ClosePanel(UIPanelID.Hero);
        GalleryRoster.Clear();
    }
}

/// <summary>
/// The hero guide with half of the kinds in the handbook, as a player between the first days and the veteran has it:
/// collected heroes in colour, the others stylized, rewards to claim marked.
/// </summary>
public sealed class HeroGuideGalleryPage : GalleryPage
{
    public override string Name => "PnlHero_guide";

    // Before the pages that put the whole roster into the handbook, which only ever grows.
    public override int Order => -1;

    public override IEnumerator<object?> Show()
    {
        // The first picture: the notice of the patch host that greets a start comes up a moment after it and is put
        // away first.
        for (
            int i = 0;
            i < 50 && UIManager.instance.GetPanel<UIBase>(UIPanelID.Announcement) is not { isShow: true };
            i++
        )
            yield return Wait.Seconds(0.1f);
        UIManager.instance.ClosePanel(UIPanelID.Announcement);
        GalleryRoster.Fill(collectedKinds: 12);
        var panel = UIManager.instance.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.ShowGuide();
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        GalleryRoster.ForgetNewMarks();
        UIManager.instance.ClosePanel(UIPanelID.Hero);
        GalleryRoster.Clear();
    }
}

/// <summary>The hero picker for two four-star Lawful heroes, one already ticked, an arena defender among them.</summary>
public sealed class HeroSelectGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroSelect";

    public override IEnumerator<object?> Show()
    {
        GalleryRoster.Fill();
        var need = new HeroNeedInfo
        {
            isCamp = true,
            camp = 0,
            star = 5,
            num = 2,
        };
        need.listSelected.Add(GalleryRoster.kFirstId + 3);
        var panel = UIManager.instance.ShowPanel<PnlHeroSelectLogic>(UIPanelID.HeroSelect);
        panel?.SetNeedHeroInfo(0, [need], 0, true, true, false);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        GalleryRoster.ForgetNewMarks();
        UIManager.instance.ClosePanel(UIPanelID.HeroSelect);
        GalleryRoster.Clear();
    }
}

/// <summary>
/// The bubble that tells what a hero's main role is, over the role icon it explains: the seven-star bandit's detail
/// is open, and the bubble stands above the first role icon of its information page.
/// </summary>
public sealed class JobTipsGalleryPage : GalleryPage
{
    public override string Name => "PnlJobTips";

    const string kRoleIcon = "layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageLocationBg1/imgLocation1";

    public override IEnumerator<object?> Show()
    {
        var detail = Detail.VeteranHeroes.Open(Detail.VeteranHeroes.kReno, 0);
        yield return Wait.Until(() => Detail.VeteranHeroes.Shown(UIPanelID.HeroDetail));
        yield return Wait.Seconds(0.5f);
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        int cfg = heroes.GetBaseInfo(Detail.VeteranHeroes.kReno)?.conf_id ?? 0;
        var tips = UIManager.instance.ShowPanel<PnlJobTipsLogic>(UIPanelID.JobTips);
        tips?.SetJobInfo(
            Localization.instance.GetValue("heroMainJobColon") + heroes.heroUIMgr.GetLocationNameByCfgId(cfg, 0),
            detail?.mod?.Find(kRoleIcon),
            0,
            10,
            0
        );
        yield return Wait.Until(() => tips is { isShow: true });
        yield return Wait.Seconds(0.3f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.JobTips);
        Detail.VeteranHeroes.Close(UIPanelID.HeroDetail);
    }
}
