using Dustwell.Engine.Core;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Buzhen;

/// <summary>The next round of Rattlesnake Gulch with its reward, for a settler who has passed the first stage.</summary>
public sealed class BuzhenRewardGalleryPage : GalleryPage
{
    public override string Name => "PnlBuzhenReward";

    public override IEnumerator<object?> Show()
    {
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1002 });
        var panel = UIManager.instance.ShowPanel<PnlBuzhenRewardLogic>(UIPanelID.BuzhenReward);
        panel?.SetData(10102);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.BuzhenReward);
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 0 });
    }
}

/// <summary>The camp bonuses of a team of three heroes of one camp and two of another.</summary>
public sealed class BuzhenBuffTipsGalleryPage : GalleryPage
{
    public override string Name => "PnlBuzhenBuffTips";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlBuzhenBuffTipsLogic>(UIPanelID.BuzhenBuffTips);
        panel?.SetData([1, 1, 1, 3, 3]);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.3f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.BuzhenBuffTips);
}

/// <summary>The description of the camps.</summary>
public sealed class FightCampDescGalleryPage : GalleryPage
{
    public override string Name => "PnlFightCampDesc";

    public override IEnumerator<object?> Show()
    {
        UIManager.instance.ShowPanel<PnlFightCampDescLogic>(UIPanelID.FightCampDesc);
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.FightCampDesc) is { isShow: true });
        yield return Wait.RealSeconds(0.3f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.FightCampDesc);
}

/// <summary>The statistics of a battle just played: five of the marshal's posse against four of the gang.</summary>
public sealed class BattleStatisticsGalleryPage : GalleryPage
{
    public override string Name => "pnlBattleStatistics";

    /// <summary>Hero kind, level, star, damage dealt, damage taken; the first five fight on the left.</summary>
    static readonly (int Hid, int Grade, int Star, int Damage, int Taken)[] s_fighters =
    [
        (1101, 32, 5, 18420, 6120),
        (1102, 30, 4, 12960, 9875),
        (1301, 28, 6, 21340, 4410),
        (1104, 27, 3, 7725, 14210),
        (1105, 25, 3, 5310, 3890),
        (1401, 30, 5, 15480, 19620),
        (1402, 26, 4, 9240, 16870),
        (1403, 24, 3, 6010, 12340),
        (1404, 22, 2, 2870, 8460),
    ];

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult);
        yield return Wait.Until(() => panel is { isShow: true });
        // The battle was skipped: the figures come from the server, as here. The panel asks the server for the last
        // skipped battle's figures, which the gallery's player has none of: they are given again once that answer
        // has wiped them.
        var fight = AppContext.instance.dataMgr.GetData<FightData>();
        while (!(panel!.attackObjs.Count == 5 && panel.defenseObjs.Count == 4))
        {
            fight.ResLastSkipDamage(Figures());
            yield return Wait.RealSeconds(0.5f);
        }
        yield return Wait.RealSeconds(0.5f);
    }

    static fight.res_last_skip_damage Figures()
    {
        var figures = new fight.res_last_skip_damage();
        for (int i = 0; i < s_fighters.Length; i++)
        {
            var (hid, grade, star, damage, taken) = s_fighters[i];
            figures.fighters.Add(
                new fight.fighter
                {
                    id = i + 1,
                    hid = hid,
                    grade = grade,
                    star = star,
                    side = i < 5 ? 1 : 2,
                }
            );
            figures.damage_results.Add(
                new fight.damage_result
                {
                    id = i + 1,
                    damage = damage,
                    be_damage = taken,
                }
            );
        }
        return figures;
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.FightResult);
    }
}

/// <summary>
/// The formation of Buzzard Ridge's first round in its battle scene: three of the veteran's heroes saved as the team
/// and run in against the outlaws, the roster below, the boss round still locked beside the current one.
/// </summary>
public sealed class BuzhenMainGalleryPage : GalleryPage
{
    public override string Name => "PnlBuzhenMain";

    public override int Order => 111;

    static Game.Scene.SceneMgr Scenes => AppContext.instance.sceneMgr;

    readonly List<Node> _hidden = [];
    readonly List<hero.baseInfo> _others = [];

    static Game.Hero.HeroData Heroes => AppContext.instance.dataMgr.GetData<Game.Hero.HeroData>();

    public override IEnumerator<object?> Show()
    {
        // The picture shows the veteran's roster alone; heroes other pages keep are put back afterwards.
        _others.AddRange(Heroes.dicBaseInfo.Values);
        Heroes.dicBaseInfo.Clear();
        Hero.List.GalleryRoster.Fill();
        var data = AppContext.instance.dataMgr;
        var map = data.GetData<BigMapData>();
        map.SaveMapInfo(new big_map.map_info { pass_id = 1008 });
        map.SetOpenbuzhenId(10105);
        var fight = data.GetData<FightData>();
        int first = Hero.List.GalleryRoster.kFirstId;
        fight.SetBuzhenHeroIds([first + 7, first + 4, first]);
        fight.StartBuzhen("g1009", Game.Scene.SceneType.LandStandFight, FightType.BuzhenFight);
        yield return Wait.Until(() => Scenes.curScene is FightScene { isLoaded: true });
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain) is { isShow: true, showDown: true }
        );
        // The formation is photographed under its own panel only, without the screens the gallery starts behind.
        foreach (var id in UIManager.instance.shownIds.ToList())
            if (
                Enum.TryParse<UIPanelID>(id, out var panelId)
                && panelId != UIPanelID.BuZhenMain
                && UIManager.instance.GetPanel<UIBase>(panelId)?.rootObject is { } root
                && root.ActiveSelf
            )
            {
                root.SetActive(false);
                _hidden.Add(root);
            }
        yield return Wait.Seconds(1f);
    }

    public override void Hide()
    {
        foreach (var root in _hidden)
            if (root.IsAlive())
                root.SetActive(true);
        _hidden.Clear();
        Scenes.ReleaseCurScene();
        var data = AppContext.instance.dataMgr;
        data.GetData<FightData>().SetBuzhenHeroIds([]);
        data.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 0 });
        Hero.List.GalleryRoster.Clear();
        foreach (var info in _others)
            Heroes.dicBaseInfo[info.id] = info;
        _others.Clear();
    }
}
