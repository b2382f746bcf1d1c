using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Expedition;
using Dustwell.Game.Hero;
using Dustwell.Game.Hud;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Expedition;

/// <summary>
/// The expedition's board part-way up its first floor: the start and the first step won, the team on node 3, the
/// camps of the next step with their powers, a cure camp ahead. Requests stay in the page; the answers are its own.
/// </summary>
public abstract class ExpeditionGalleryPage : GalleryPage
{
    static DataManager Data => AppContext.instance.dataMgr;

    public override int Order => 100;

    /// <summary>The floor as the server would send it, with a box left on the current node when asked.</summary>
    protected static expedition.res_expedition Floor(bool box, bool done)
    {
        var state = new expedition.res_expedition
        {
            open = true,
            cur_arrow = done ? 24 : 3,
            hard = false,
            hard_choice = true,
            time = (int)TimeMgr.instance.GetServerTime() + 3 * 3600 + 1234,
        };
        int[] types = [0, 1, 1, 2, 1, 1, 1, 2, 1, 1, 3, 1, 2, 1, 1, 2, 1, 1, 3, 1, 1, 2, 1, 4];
        for (int id = 1; id <= 24; id++)
        {
            if (id is 2 or 4)
                continue;
            bool pass = done || id <= 3;
            state.nodes.Add(
                new expedition.node_info
                {
                    id = id,
                    tp = types[id - 1],
                    pass = pass,
                    is_buff = box && id == 3,
                }
            );
            if (!pass && types[id - 1] is 1 or 2 or 4)
                state.powers.Add(new expedition.power_info { id = id, combat_power = 1800 + id * 137 });
        }
        return state;
    }

    protected IEnumerator<object?> EnterBoard(bool box = false, bool done = false)
    {
        HoldRequests();
        Data.GetData<RedData>()
            .SetDataByRedName(new red.data { mod = ExpeditionData.redModuleFirstEnter, value = "1" });
        var scenes = AppContext.instance.sceneMgr;
        ExpeditionProto.ResExpedition(Floor(box, done));
        yield return Wait.Until(() => scenes.curScene is ExpeditionScene { isLoaded: true });
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        ExpeditionProto.ResViewHero(Health());
        yield return Wait.Seconds(2.5f);
    }

    /// <summary>The strongest heroes wounded, one of them fallen.</summary>
    static expedition.res_view_hero Health()
    {
        var reply = new expedition.res_view_hero();
        int k = 0;
        foreach (var hero in Data.GetData<HeroData>().dicBaseInfo.Values.OrderByDescending(h => h.combat_power).Take(6))
            reply.heros.Add(
                new expedition.hero_info
                {
                    hid = hero.id,
                    hp_percent = k++ switch
                    {
                        0 => 0,
                        1 => 35,
                        2 => 70,
                        _ => 100,
                    },
                }
            );
        return reply;
    }

    public override void Hide()
    {
        ClosePanels(
            UIPanelID.Expedition,
            UIPanelID.ExpeditionPreview,
            UIPanelID.ExpeditionRecover,
            UIPanelID.ExpeditionCure,
            UIPanelID.ExpeditionBuff,
            UIPanelID.ExpeditionBuffChoose,
            UIPanelID.ExpeditionPattern
        );
        ReleaseRequests();
        LeaveScene<ExpeditionScene>();
    }
}

/// <summary>The board with its overlay: floor, time left, the next step's camps and their powers.</summary>
public sealed class ExpeditionBoardGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "ExpeditionScene";

    public override IEnumerator<object?> Show() => EnterBoard();
}

/// <summary>A camp's defenders: three outlaws, one of them wounded, and what the camp pays.</summary>
public sealed class ExpeditionPreviewGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "PnlExpeditionPreview";

    public override IEnumerator<object?> Show()
    {
        yield return EnterBoard();
        var data = AppContext.instance.dataMgr.GetData<ExpeditionData>();
        data.selectedEnemyType = 2;
        var panel = UIManager.instance.ShowPanel<PnlExpeditionPreviewLogic>(UIPanelID.ExpeditionPreview);
        panel?.SetNodeId(7, true);
        yield return Wait.Until(() => panel is { isShow: true });
        var enemies = new expedition.res_view_enemy { combat_power = 2759 };
        int[] kinds = [1301, 1402, 1105, 1203];
        for (int i = 0; i < kinds.Length; i++)
            enemies.enemys.Add(
                new expedition.res_view_enemy.enemy_info
                {
                    cid = kinds[i],
                    grade = 42,
                    star = 3 + i % 2,
                    hp_percent = i == 1 ? 35 : 100,
                }
            );
        ExpeditionProto.ResViewEnemy(enemies);
        yield return Wait.Seconds(1);
    }
}

/// <summary>A cure camp within reach: its keeper, what resting restores and the rest button.</summary>
public sealed class ExpeditionRecoverGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "PnlExpeditionRecover";

    public override IEnumerator<object?> Show()
    {
        yield return EnterBoard();
        var panel = UIManager.instance.ShowPanel<PnlExpeditionRecoverLogic>(UIPanelID.ExpeditionRecover);
        panel?.SetNodeId(11, true);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }
}

/// <summary>The heroes' health: the strongest wounded, one fallen and greyed.</summary>
public sealed class ExpeditionCureGalleryPage : ExpeditionGalleryPage
{
    readonly Dictionary<int, int> _grades = [];

    public override string Name => "PnlExpeditionCure";

    public override IEnumerator<object?> Show()
    {
        yield return EnterBoard();
        RaiseGrades();
        var panel = UIManager.instance.ShowPanel<PnlExpeditionCureLogic>(UIPanelID.ExpeditionCure);
        yield return Wait.Until(() => panel is { isShow: true });
        // A roster handed over afresh after the grades were raised is raised and listed again.
        yield return Wait.Until(() =>
        {
            if (panel!.listHeroInfo.Count == 0)
            {
                RaiseGrades();
                panel.UpdatePnl();
            }
            return panel.listHeroInfo.Count > 0;
        });
        yield return Wait.Seconds(1);
    }

    /// <summary>The page's player is young: its heroes are raised to the expedition's level for the picture.</summary>
    void RaiseGrades()
    {
        int minLv = ExpeditionData.Config("minHeroLv") as int? ?? 0;
        foreach (var hero in AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo.Values)
            if (hero.grade < minLv)
            {
                _grades.TryAdd(hero.id, hero.grade);
                hero.grade = minLv + hero.id % 7;
            }
    }

    public override void Hide()
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo;
        foreach (var (id, grade) in _grades)
            if (heroes.TryGetValue(id, out var hero))
                hero.grade = grade;
        _grades.Clear();
        base.Hide();
    }
}

/// <summary>A box's three buffs, the middle card raised with its glow and take button.</summary>
public sealed class ExpeditionBuffChooseGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "PnlExpeditionBuffChoose";

    public override IEnumerator<object?> Show()
    {
        yield return EnterBoard(box: true);
        var offer = new expedition.res_view_buff { id = 3 };
        offer.buff_id.AddRange([101, 202, 301]);
        var panel = UIManager.instance.ShowPanel<PnlExpeditionBuffChooseLogic>(UIPanelID.ExpeditionBuffChoose);
        panel?.SetData(offer);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }
}

/// <summary>The buffs held: one copy of two buffs and two of a third.</summary>
public sealed class ExpeditionBuffGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "PnlExpeditionBuff";

    public override IEnumerator<object?> Show()
    {
        yield return EnterBoard();
        var panel = UIManager.instance.ShowPanel<PnlExpeditionBuffLogic>(UIPanelID.ExpeditionBuff);
        yield return Wait.Until(() => panel is { isShow: true });
        var held = new expedition.res_buff();
        held.buffs.Add(new expedition.buff_info { buff = 101, cnt = 1 });
        held.buffs.Add(new expedition.buff_info { buff = 202, cnt = 2 });
        held.buffs.Add(new expedition.buff_info { buff = 301, cnt = 1 });
        ExpeditionProto.ResBuff(held);
        yield return Wait.Seconds(1);
    }
}

/// <summary>A cleared floor: the door to the next one with its arrow, and the choice of a normal or abyss floor.</summary>
public sealed class ExpeditionPatternGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "PnlExpeditionPattern";

    public override IEnumerator<object?> Show()
    {
        yield return EnterBoard(done: true);
        var panel = UIManager.instance.ShowPanel<PnlExpeditionPatternLogic>(UIPanelID.ExpeditionPattern);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }
}

/// <summary>A cleared floor's door over the board, before the choice.</summary>
public sealed class ExpeditionDoorGalleryPage : ExpeditionGalleryPage
{
    public override string Name => "PnlExpeditionDoor";

    public override IEnumerator<object?> Show() => EnterBoard(done: true);
}
