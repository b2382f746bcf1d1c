using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Escort;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Escort;

/// <summary>
/// The escort of a player twelve rounds down the trail with three heroes, one of them fallen, a medicine, two buffs
/// and goods of every merchant on the cart. The requests the panels would send stay in the page: the answers are its
/// own.
/// </summary>
public abstract class EscortGalleryPage : GalleryPage
{
    public override int Order => 110;

    protected static long Now => (long)TimeMgr.instance.GetServerTime();

    protected void Prepare() => HoldRequests();

    public override void Hide()
    {
        UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.HideWindows();
        ClosePanels(
            UIPanelID.Escort,
            UIPanelID.SecletHero,
            UIPanelID.EscortScene,
            UIPanelID.EscortShop,
            UIPanelID.EscortFightResult,
            UIPanelID.RewardResult
        );
        var data = AppContext.instance.dataMgr.GetData<EscortData>();
        data.ResetRun();
        data.SetAllCommodityId([]);
        ReleaseRequests();
        LeaveScene<EscortScene>();
    }

    protected static escort.res_escort_begin Run()
    {
        var run = new escort.res_escort_begin
        {
            end_time = (int)(Now + 5 * 3600 + 17 * 60),
            cur_round = 12,
            goods_amount = 4,
            idx = 2,
            enemy = 3,
        };
        run.heros.Add(Hero(1, 1101, 5, 60, 5200, 0, 40));
        run.heros.Add(Hero(2, 1204, 4, 45, 4100, 2900, 70));
        run.heros.Add(Hero(3, 1103, 3, 40, 3600, 1800, 15));
        run.medicines.Add(new escort.medicine_info { id = "1", amount = 2 });
        run.buffs.Add(new escort.buff_info { id = "1", amount = 3 });
        run.buffs.Add(new escort.buff_info { id = "2", amount = 1 });
        return run;
    }

    static escort.hero_info Hero(int idx, int cfg, int star, int grade, int max, int hp, int mp) =>
        new()
        {
            idx = idx,
            cfg_id = cfg,
            star = star,
            grade = grade,
            max_hp = max,
            hp = hp,
            max_mp = 100,
            mp = mp,
        };

    /// <summary>Starts the run on the road and waits until the rider has come in.</summary>
    protected static IEnumerator<object?> OnTheRoad()
    {
        var scenes = AppContext.instance.sceneMgr;
        EscortProto.ResEscortBegin(Run());
        foreach (var goods in new[] { 1, 5, 10, 14 })
            AppContext.instance.dataMgr.GetData<EscortData>().SetSingleCommodityId(goods);
        yield return Wait.Until(() => scenes.curScene is EscortScene { isLoaded: true });
        var panel = UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        yield return Wait.Until(() => panel is { isShow: true, isMasked: false });
        yield return Wait.Seconds(0.5f);
    }
}

/// <summary>The entry: the event open for five more hours, the convoy past its first milestone, three heroes chosen.</summary>
public sealed class EscortEntryGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscort";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        var panel = UIManager.instance.ShowPanel<PnlEscortLogic>(UIPanelID.Escort);
        EscortProto.ResEscortInfo(
            new escort.res_escort_info
            {
                open = true,
                end_time = (int)(Now + 5 * 3600),
                round = 64,
            }
        );
        yield return Wait.Until(() => panel is { isShow: true });
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().FilterHero(0, 0, 0).Take(3);
        panel?.SetSelcet(new OrderedDictionary<int, int>(heroes.Select(h => KeyValuePair.Create(h.id, 1))));
        yield return Wait.Seconds(1);
    }
}

/// <summary>The hero picker with two heroes chosen.</summary>
public sealed class EscortPickerGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlSelectHero";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().FilterHero(0, 0, 0);
        var panel = UIManager.instance.ShowPanel<PnlSelectHeroLogic>(UIPanelID.SecletHero);
        panel?.SetSelectHeroId(heroes.OrderByDescending(h => h.combat_power).Take(2).Select(h => h.id));
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }
}

/// <summary>The road with the rider come in, the heroes' health and rage, medicine, buffs and the goods count.</summary>
public sealed class EscortRoadGalleryPage : EscortGalleryPage
{
    public override string Name => "EscortScene";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
    }
}

/// <summary>The rider's window over the road: his level, stars, health and rage.</summary>
public sealed class EscortEnemyGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscortScene-enemy";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
        var reply = new escort.res_enemy_info();
        reply.enemy.Add(
            new escort.enemy_info
            {
                cfg_id = 1103,
                max_hp = 3000,
                hp = 1900,
                max_mp = 100,
                mp = 55,
            }
        );
        EscortProto.ResEnermyInfo(reply);
        yield return Wait.Seconds(0.5f);
    }
}

/// <summary>The day's farthest convoys.</summary>
public sealed class EscortRankGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscortScene-rank";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
        var reply = new escort.res_escort_rank();
        string[] names = ["Calamity Jo", "Doc Hollis", "Slim Perkins", "Ma Brennan", "Two-Gun Tess"];
        for (int i = 0; i < names.Length; i++)
            reply.ranks.Add(
                new escort.rank_info
                {
                    rank = i + 1,
                    round = 48 - i * 7,
                    avatar = "",
                    name = names[i],
                }
            );
        var panel = UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        panel?.ShowRankWindow();
        yield return Wait.Seconds(0.2f);
        EscortProto.ResEscortRank(reply);
        yield return Wait.Seconds(1);
    }
}

/// <summary>A merchant hails the coach: his figure beside the offer, a discount on it.</summary>
public sealed class EscortOfferGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscortScene-offer";

    /// <summary>After the other windows: the offer stays on the run panel until it is answered.</summary>
    public override int Order => 111;

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
        EscortProto.ResNewGoods(new escort.res_new_goods { goods = 2 });
        UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.PlaySpecialEffects();
        yield return Wait.Seconds(1);
    }
}

/// <summary>A won round's result over the road.</summary>
public sealed class EscortResultGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscortBattleStepResult";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
        var data = AppContext.instance.dataMgr.GetData<EscortData>();
        data.fightHero = 2;
        var panel = UIManager.instance.ShowPanel<PnlEscortBattleStepResultLogic>(UIPanelID.EscortFightResult);
        panel?.SetUpdateData(2, 3, true, 12);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>A lost round's result over the road.</summary>
public sealed class EscortLossGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscortBattleStepResult-lose";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
        var panel = UIManager.instance.ShowPanel<PnlEscortBattleStepResultLogic>(UIPanelID.EscortFightResult);
        panel?.SetUpdateData(3, 3, false, 12);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1.5f);
    }
}

/// <summary>The goods on the cart: the peddler's shelf with a discount, the merchant's figure beside it.</summary>
public sealed class EscortShopGalleryPage : EscortGalleryPage
{
    public override string Name => "PnlEscortShop";

    public override IEnumerator<object?> Show()
    {
        Prepare();
        yield return OnTheRoad();
        var panel = UIManager.instance.ShowPanel<PnlEscortShopLogic>(UIPanelID.EscortShop);
        var reply = new escort.res_shop_info();
        reply.goods.AddRange([1, 2, 3, 4, 5, 6, 7, 10, 14]);
        EscortProto.ResShopInfo(reply);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }
}
