using Dustwell.Engine.Core;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Battle;

/// <summary>
/// A battle scene under its battle panel, a few seconds into a long script: the clock running, both teams' camp
/// bonuses lit, the skip shown as an internal account sees it.
/// </summary>
public abstract class BattleSceneGalleryPage : GalleryPage
{
    protected abstract SceneType Scene { get; }

    public override string Name => $"scene-battle-{(int)Scene}";

    public override int Order => 110;

    readonly BattleStage _stage = new();

    public override IEnumerator<object?> Show()
    {
        yield return _stage.Enter(Scene, internalAccount: true);
        yield return Wait.Seconds(4.2f);
    }

    public override void Hide() => _stage.Leave();
}

/// <summary>
/// A battle under way in one of the battle scenes, five of the posse against five outlaws standing their ground,
/// under the battle panel alone: the field a battle page shows, and the one a battle's end is shown over.
/// </summary>
public sealed class BattleStage
{
    static SceneMgr Scenes => AppContext.instance.sceneMgr;

    static LoginData Login => AppContext.instance.dataMgr.GetData<LoginData>();

    bool _wasInternal;
    readonly List<Node> _hidden = [];

    /// <summary>Enters the scene and yields once the battle panel is up over it; an internal account sees the skip.</summary>
    public IEnumerator<object?> Enter(SceneType scene, bool internalAccount)
    {
        _wasInternal = Login.isInternal;
        Login.isInternal = internalAccount;
        var data = AppContext.instance.dataMgr.GetData<FightData>();
        var start = new fight.res_play_fight
        {
            win = true,
            mod_name = FightData.kGm,
            round_proto_cnt = 1,
        };
        // The script holds no blow.
        int[] left = [1101, 1302, 1403, 1104, 1305],
            right = [1406, 1107, 1308, 1401, 1102];
        for (int i = 0; i < 5; i++)
        {
            start.fighters.Add(Fighter(2 * i + 1, left[i], 1));
            start.fighters.Add(Fighter(2 * i + 2, right[i], 2));
        }
        data.ResPlayFight(start);
        data._rounds.AddRange(Enumerable.Range(0, 120).Select(r => new fight.round_list { round = r }));
        data.fighteType = FightType.Fight;
        Scenes.EnterScene(scene);
        yield return Wait.Until(() => Scenes.curScene is FightScene { isLoaded: true } s && s.sceneType == scene);
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        var panel = UIManager.instance.GetPanel<PnlBattleUILogic>(UIPanelID.Fight);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.SetInitData([1, 1, 1, 3, 3], [4, 4, 4, 4, 1]);
        // The battle is photographed under its own panel only, without the login screens the gallery starts behind.
        foreach (var id in UIManager.instance.shownIds.ToList())
            if (
                Enum.TryParse<UIPanelID>(id, out var panelId)
                && panelId != UIPanelID.Fight
                && UIManager.instance.GetPanel<UIBase>(panelId)?.rootObject is { } root
                && root.ActiveSelf
            )
            {
                root.SetActive(false);
                _hidden.Add(root);
            }
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(false);
    }

    static fight.fighter Fighter(int id, int hid, int side) =>
        new()
        {
            id = id,
            hid = hid,
            hp = 900 - 90 * id,
            max_hp = 900,
            mp = 20 * id,
            max_mp = 200,
            star = 3,
            grade = 20,
            side = side,
        };

    /// <summary>Brings back what the battle hid and leaves the scene; the gallery enters the town again.</summary>
    public void Leave()
    {
        Login.isInternal = _wasInternal;
        foreach (var root in _hidden)
            if (root.IsAlive())
                root.SetActive(true);
        _hidden.Clear();
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(true);
        Scenes.ReleaseCurScene();
        AppContext.instance.dataMgr.GetData<FightData>().FinishFight();
    }
}

public sealed class IndoorBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.IndoorStandFight;
}

public sealed class SmallTownBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.SmallTownStandFight;
}

public sealed class LandBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.LandStandFight;
}

public sealed class ForestBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.ForestStandFight;
}

public sealed class SnowBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.SnowStandFight;
}

public sealed class DesertBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.DesertStandFight;
}

public sealed class RiverBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.RiverStandFight;
}

public sealed class LandHorseBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.LandHorseFight;
}

public sealed class ForestHorseBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.ForestHorseFight;
}

public sealed class SnowHorseBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.SnowHorseFight;
}

public sealed class SmallTownHorseBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.SmallTownHorseFight;
}

public sealed class RiverHorseBattleGalleryPage : BattleSceneGalleryPage
{
    protected override SceneType Scene => SceneType.RiverHorseFight;
}
