using Dustwell.Engine.Core;
using Dustwell.Gallery.Battle;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Buzhen;

/// <summary>
/// The battle result of one mode and outcome, with the spoils a battle of that mode brings, over the battle it ends.
/// </summary>
public abstract class BattleResultGalleryPage : GalleryPage
{
    readonly BattleStage _stage = new();

    protected abstract string Module { get; }

    protected abstract bool Win { get; }

    /// <summary>The module the server names on the spoils of this battle.</summary>
    protected virtual string SpoilsModule => Module;

    protected virtual void Fill(PnlBattleResultLogic panel) { }

    public override IEnumerator<object?> Show()
    {
        yield return _stage.Enter(SceneType.LandStandFight, internalAccount: false);
        // The loss has been counted before: the gallery starts no failure guide.
        AppContext
            .instance.dataMgr.GetData<Game.Hud.RedData>()
            .SetDataByRedName(new red.data { mod = PnlBattleResultLogic.kFirstFightFail, value = "99" });
        var fight = AppContext.instance.dataMgr.GetData<FightData>();
        fight._modName = Module;
        fight._isLeftWin = Win;
        AppContext.instance.dataMgr.GetData<RewardData>().SaveResult(ResultGallery.Spoils(SpoilsModule, Win));
        var panel = UIManager.instance.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult);
        panel?.SetData(Win);
        if (panel is not null)
            Fill(panel);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1.2f);
        // There is no game server behind the gallery: the dialog of a request that could not go is put away.
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.RealSeconds(0.3f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.BattleResult);
        AppContext.instance.dataMgr.GetData<FightData>()._modName = "";
        _stage.Leave();
    }
}

/// <summary>A stage round lost: the cold banner, three suggestions, Back and Try Again.</summary>
public sealed class BattleResultStageLossGalleryPage : BattleResultGalleryPage
{
    public override string Name => "PnlBattleResult-stage-loss";

    protected override string Module => FightData.kRoundFight;

    protected override bool Win => false;
}

/// <summary>A base-arena win: the score and its rise.</summary>
public sealed class BattleResultArenaGalleryPage : BattleResultGalleryPage
{
    public override string Name => "PnlBattleResult-arena-win";

    protected override string Module => FightData.kPvpBase;

    protected override bool Win => true;

    protected override void Fill(PnlBattleResultLogic panel) => panel.SetScore(1520, 25, PnlBattleResultLogic.kScore);
}

/// <summary>A cross-server series lost: the score falls, no statistics.</summary>
public sealed class BattleResultCrossGalleryPage : BattleResultGalleryPage
{
    public override string Name => "PnlBattleResult-cross-loss";

    protected override string Module => FightData.kPvpCross;

    protected override bool Win => false;

    protected override void Fill(PnlBattleResultLogic panel) => panel.SetScore(1388, -12, PnlBattleResultLogic.kScore);
}

/// <summary>An adventure fight lost: torches down, suggestions, Back and Try Again.</summary>
public sealed class BattleResultAdventureGalleryPage : BattleResultGalleryPage
{
    public override string Name => "PnlBattleResult-adventure-loss";

    protected override string Module => FightData.kAdventureFight;

    protected override bool Win => false;

    protected override void Fill(PnlBattleResultLogic panel) => panel.SetScore(12, -3, PnlBattleResultLogic.kTorch);
}

/// <summary>A guild boss fought: the damage, a new best, the spoils lower down.</summary>
public sealed class BattleResultGangBossGalleryPage : BattleResultGalleryPage
{
    public override string Name => "PnlBattleResult-gang-boss";

    protected override string Module => FightData.kGangBoss;

    protected override bool Win => true;

    protected override void Fill(PnlBattleResultLogic panel) => panel.SetDamage(5_318_004_210, true);
}

/// <summary>A friendly duel won: the plain win with OK, and the spoils the server hands out under the stage fight's name.</summary>
public sealed class BattleResultFriendGalleryPage : BattleResultGalleryPage
{
    public override string Name => "PnlBattleResult-friend-win";

    protected override string Module => FightData.kFriend;

    protected override string SpoilsModule => FightData.kRoundFight;

    protected override bool Win => true;
}

/// <summary>A won stage round of a node, before its pass is recorded, over the battle it ends.</summary>
public abstract class NodeBattleResultGalleryPage : GalleryPage
{
    readonly BattleStage _stage = new();

    /// <summary>The last passed round and the node whose round was fought (0: a fight of no node).</summary>
    protected abstract (int PassId, int Node) Progress { get; }

    public override IEnumerator<object?> Show()
    {
        yield return _stage.Enter(SceneType.LandStandFight, internalAccount: false);
        var data = AppContext.instance.dataMgr;
        var fight = data.GetData<FightData>();
        fight._modName = FightData.kRoundFight;
        fight._isLeftWin = true;
        var map = data.GetData<BigMapData>();
        map.SaveMapInfo(new big_map.map_info { pass_id = Progress.PassId });
        map.SetOpenbuzhenId(Progress.Node);
        data.GetData<RewardData>().SaveResult(ResultGallery.Spoils(FightData.kRoundFight, true));
        var panel = UIManager.instance.ShowPanel<PnlNodeBattleResultLogic>(UIPanelID.NodeBattleResult);
        panel?.SetData(true);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1.2f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.NodeBattleResult);
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        map.SetOpenbuzhenId(0);
        map.SaveMapInfo(new big_map.map_info { pass_id = 0 });
        _stage.Leave();
    }
}

/// <summary>The second round of the first stage: it opens buildings, two of one kind.</summary>
public sealed class NodeBattleResultUnlockGalleryPage : NodeBattleResultGalleryPage
{
    public override string Name => "PnlNodeBattleResult-unlocked";

    protected override (int PassId, int Node) Progress => (1001, 10101);
}

/// <summary>The first round of the second stage opens nothing: the next two rounds that do are shown.</summary>
public sealed class NodeBattleResultPreviewGalleryPage : NodeBattleResultGalleryPage
{
    public override string Name => "PnlNodeBattleResult-preview";

    protected override (int PassId, int Node) Progress => (1016, 10109);
}

/// <summary>A fight of no round: the buildings the town may still raise from its start allowance.</summary>
public sealed class NodeBattleResultStartGalleryPage : NodeBattleResultGalleryPage
{
    public override string Name => "PnlNodeBattleResult-start";

    protected override (int PassId, int Node) Progress => (0, 0);
}

/// <summary>
/// Game 2 of a cross-server series, won to level it at one game each, over its battle; game 3 is still to come.
/// </summary>
public sealed class BattleStepGalleryPage : GalleryPage
{
    readonly BattleStage _stage = new();

    public override string Name => "PnlBattleStep";

    static ArenaData Series => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override IEnumerator<object?> Show()
    {
        yield return _stage.Enter(SceneType.SmallTownStandFight, internalAccount: false);
        var fight = AppContext.instance.dataMgr.GetData<FightData>();
        fight._modName = FightData.kPvpCross;
        fight._fighters = [];
        int[] left = [1101, 1102, 1301, 1104, 1105];
        int[] right = [1401, 1402, 1403, 1404];
        for (int i = 0; i < left.Length; i++)
            fight._fighters.Add(
                new fight.fighter
                {
                    id = 2 * i + 1,
                    hid = left[i],
                    grade = 30 - i,
                    star = 5 - i / 2,
                    side = 1,
                }
            );
        for (int i = 0; i < right.Length; i++)
            fight._fighters.Add(
                new fight.fighter
                {
                    id = 2 * i + 2,
                    hid = right[i],
                    grade = 28 - i,
                    star = 4 - i / 2,
                    side = 2,
                }
            );
        Series.arrCrossFightInfo = ["9101", "9102", "9103"];
        Series.crossMyInfo = new arena.res_cross_my_rank
        {
            my_rank_info = new arena.cross_rank_info
            {
                name = "Marshal Reyes",
                level = 34,
                avatar = "A01",
            },
        };
        Series.SetCrossEnemyInfo("A04", "Black Jack Kane", 33);
        // Game 1 went to the other side; game 2 is the one just won. Each game is shown on a panel closed before, as
        // after a played game, so that a series taken again (at another size) starts from game 1.
        fight._isLeftWin = false;
        Series.gameTime = 1;
        var panel = UIManager.instance.ShowPanel<PnlBattleStepLogic>(UIPanelID.FightStep);
        yield return Wait.Until(() => panel is { isShow: true, isClosing: false });
        UIManager.instance.ClosePanel(UIPanelID.FightStep);
        yield return Wait.Until(() => panel is { isShow: false });
        fight._isLeftWin = true;
        Series.gameTime = 2;
        panel = UIManager.instance.ShowPanel<PnlBattleStepLogic>(UIPanelID.FightStep);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.8f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.FightStep);
        Series.gameTime = 0;
        Series.arrCrossFightInfo = [];
        AppContext.instance.dataMgr.GetData<FightData>()._modName = "";
        _stage.Leave();
    }
}

static class ResultGallery
{
    /// <summary>What a battle of a module pays: gold, food and a few items; a lost battle a consolation.</summary>
    public static reward.result Spoils(string module, bool win)
    {
        var result = new reward.result { mod_name = module };
        result.res.Add(new reward.result.res_pair { res = "gold", cnt = win ? 1800 : 300 });
        result.res.Add(new reward.result.res_pair { res = "diamond", cnt = 0 });
        if (!win)
            return result;
        result.res.Add(new reward.result.res_pair { res = "food", cnt = 950 });
        result.items.Add(new reward.result.item_pair { itype = "EX1033", cnt = 3 });
        result.items.Add(new reward.result.item_pair { itype = "EX1036", cnt = 2 });
        return result;
    }
}
