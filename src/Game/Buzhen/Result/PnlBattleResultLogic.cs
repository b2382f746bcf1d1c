using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Escort;
using Dustwell.Game.Expedition;
using Dustwell.Game.Guild;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.Mission;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// The end screen of every battle mode that has no result of its own: won or lost, what the server granted, the score,
/// torches or boss damage of the mode, and after a lost stage, friend or adventure fight three ways to get stronger.
/// Its buttons leave the battle for the place its mode belongs to.
/// </summary>
public sealed class PnlBattleResultLogic : UIBase<PnlBattleResultView>
{
    public const string kTemplate = "Assets/Res/UI/BattleResult/PnlBattleResult";
    public const string kUiEffect = "Assets/Config/Common/uiEffect.asset";
    public const string kFailureJump = "Assets/Config/Fight/FightFailureJumpInfo.asset";
    public const string kInfoGuideOther = "Assets/Config/Guide/InfoGuideOther.asset";
    public const string kRound = "Assets/Config/BigMap/Round.asset";
    public const string kFirstFightFail = "first_fight_fail";
    public const int kWinEffect = 104;
    public const int kLoseEffect = 105;
    public const string kScore = "score";
    public const string kTorch = "torch";
    public const string kSlotName = "negoItem";
    public const string kCellName = "front";

    /// <summary>The modules whose stored reward a result panel shows; any other stored reward is taken and dropped.</summary>
    static readonly string[] s_rewardModules =
    [
        FightData.kRoundFight,
        FightData.kAdventureFight,
        FightData.kPvpBase,
        FightData.kPvpCross,
        FightData.kGangBoss,
        FightData.kExpeditionFight,
    ];

    /// <summary>The panels of the modes that Back leaves behind on its way to the town.</summary>
    static readonly UIPanelID[] s_backCloses =
    [
        UIPanelID.Adventure,
        UIPanelID.BaseCross,
        UIPanelID.ArenaTeam,
        UIPanelID.Expedition,
        UIPanelID.EscortScene,
    ];

    static FightData Fight => AppContext.instance.dataMgr.GetData<FightData>();

    bool _isWin;
    bool _setDataFinish;
    Effect? _effect;
    int _score;
    int _diffScore;
    long _damage;
    bool _isNew;
    uint _openAdvLogTimer;

    // A battle counts its loss once, however often its panel is refreshed while shown (an adventure's end and reply).
    bool _failGuideCounted;

    public bool isWin => _isWin;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var text = Localization.instance;
        view.textEquipUp.Value = text.GetValue("battle_result_failure_tips1");
        view.textHeroUp.Value = text.GetValue("battle_result_failure_tips2");
        view.textHeroCall.Value = text.GetValue("battle_result_failure_tips3");
        HideSlots(view.negoReward);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnOk, OnClickBtnOk);
        SetOnClick(view.btnContinue, OnClickBtnOk);
        SetOnClick(view.btnBack, OnClickBtnBack);
        SetOnClick(view.btnData, ShowStatistics);
        SetOnClick(view.btnEquipUp, () => OnClickJump(1));
        SetOnClick(view.btnHeroUp, () => OnClickJump(2));
        SetOnClick(view.btnHeroCall, () => OnClickJump(3));
        AddEvtListener(
            EventDefines.FightReward,
            _ =>
            {
                if (mod is { ActiveInHierarchy: true })
                    ShowRewards();
            }
        );
    }

    public override void OnInit()
    {
        if (_setDataFinish)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.ClosePanel(UIPanelID.BuzhenBuffTips);
            return;
        }
        _score = 0;
        _diffScore = 0;
        _failGuideCounted = false;
        HideSlots(view.negoReward);
    }

    // ---- setters ----------------------------------------------------------------------------------------------------

    /// <summary>The outcome of a new battle; drawn at once when the template is there, else once it has loaded.</summary>
    public void SetData(bool isWin)
    {
        _isWin = isWin;
        _setDataFinish = true;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>The mode's score ("score") or torches ("torch") with their change.</summary>
    public void SetScore(int score, int diffScore, string itemName)
    {
        _score = score;
        _diffScore = diffScore;
        if (!hasView)
            return;
        ShowRewards();
        ShowScore(itemName);
    }

    /// <summary>The damage dealt to a guild boss, and whether it beats the best so far.</summary>
    public void SetDamage(long damage, bool isNew)
    {
        _damage = damage;
        _isNew = isNew;
        if (hasView)
            ShowDamage();
    }

    // ---- drawing ----------------------------------------------------------------------------------------------------

    void UpdatePnl()
    {
        string m = Fight.modName;
        ReleaseEffect();
        if (EffectPath(_isWin) is { Length: > 0 } path)
            _effect = UIUtil.CreateUIEffect(view.negoEffect, path, 1);
        view.imgWin.SetActive(_isWin);
        view.imgLose.SetActive(!_isWin);
        ShowRewards();
        view.textScore.NodeOrNull?.SetActive(false);
        view.negoDamage.SetActive(false);
        var look = ModuleLook(m, _isWin);
        if (look.Score is { } item)
            ShowScore(item);
        if (look.Damage)
            ShowDamage();
        view.negoJump.SetActive(look.Suggestions);
        view.btnData.SetActive(look.Data);
        view.negoBackBtnList.SetActive(look.BackList);
        view.btnOk.SetActive(!look.BackList);
        if (look.Suggestions && !_failGuideCounted)
        {
            _failGuideCounted = true;
            RunFailGuide();
        }
    }

    /// <summary>What the panel shows for a module and outcome.</summary>
    public readonly record struct Look(string? Score, bool Damage, bool Suggestions, bool Data, bool BackList);

    public static Look ModuleLook(string module, bool isWin) =>
        module switch
        {
            FightData.kPvpBase => new(kScore, false, false, true, false),
            FightData.kPvpCross => new(kScore, false, false, false, false),
            FightData.kRoundFight or FightData.kFriend => new(
                null,
                false,
                !isWin,
                true,
                !isWin && module == FightData.kRoundFight
            ),
            FightData.kAdventureFight => new(kTorch, false, !isWin, true, !isWin),
            FightData.kGangBoss => new(null, true, false, true, false),
            _ => new(null, false, false, true, false),
        };

    public static string EffectPath(bool isWin) =>
        AppContext.instance.configMgr.LoadConfig(kUiEffect)?.Item(isWin ? kWinEffect : kLoseEffect, "path") as string
        ?? "";

    void ShowRewards()
    {
        if (TakeShownReward() is not { } result)
            return;
        HideSlots(view.negoReward);
        FillRewardSlots(LoadAssetAsync<Sprite>, view.negoReward, result);
        if (view.negoReward.GetComponent<RectTransform>() is { } rect)
        {
            var p = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(p.X, result.mod_name == FightData.kGangBoss ? -80 : 0);
        }
    }

    void ShowScore(string item)
    {
        if (ScoreText(item, _score, _diffScore) is not { } value)
            return;
        var text = view.textScore;
        view.imageTorch.SetActive(item == kTorch);
        text.NodeOrNull?.SetActive(true);
        text.Value = value;
        if (text.NodeOrNull?.GetComponent<RectTransform>() is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        view.imageUp.SetActive(_diffScore >= 0);
        view.imageDown.SetActive(_diffScore < 0);
    }

    /// <summary>The score line's text, or none when torches did not change (the line stays hidden).</summary>
    public static string? ScoreText(string item, int score, int diff)
    {
        if (item == kTorch && diff == 0)
            return null;
        string prefix = item == kTorch ? "" : Localization.instance.GetValue("result_" + item) + ":";
        string change = diff < 0 ? Num(diff) : "+" + Num(diff);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}({2})", prefix, Num(score), change);
    }

    void ShowDamage()
    {
        view.negoDamage.SetActive(true);
        view.negoNew.SetActive(_isNew);
        view.textDamage.Value = _damage.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the loss and starts the failure guide while fewer than the configured number have run.</summary>
    static void RunFailGuide()
    {
        var data = AppContext.instance.dataMgr;
        var red = data.GetData<RedData>();
        var row = AppContext.instance.configMgr.LoadConfig(kInfoGuideOther)?.Item(1);
        if (NextFailGuide(red.GetDataByRedName(kFirstFightFail), row) is not var (guide, count))
            return;
        if (guide.Length > 0)
            data.GetData<GuideData>().AddGuide(guide, 0, null);
        red.AddDataByRedName(kFirstFightFail, count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The guide to start and the new count after a loss, or none once the limit is reached.</summary>
    public static (string Guide, int Count)? NextFailGuide(string stored, OrderedDictionary<string, object?>? row)
    {
        int n = int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        int limit = row?.GetValueOrDefault("failGuideCnt") is int c ? c : 0;
        if (n >= limit)
            return null;
        string key = n == 0 ? "fightFailGuide" : "fightFailGuideWeak";
        return (row?.GetValueOrDefault(key) as string ?? "", n + 1);
    }

    // ---- buttons ----------------------------------------------------------------------------------------------------

    void ShowStatistics() => UIManager.instance.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult);

    void OnClickJump(int index)
    {
        // A refused jump leaves the panel up and the battle unfinished, so its statistics still read it.
        if (JumpPnl(index, Close, OnClickBtnOk))
            Fight.FinishFight();
    }

    /// <summary>Leaves the battle for the town, closing the panels of the modes on the way.</summary>
    void OnClickBtnBack()
    {
        Close();
        foreach (var id in s_backCloses)
            UIManager.instance.ClosePanel(id);
        // The battle is over: the statistics of a later skipped battle must not read this one as still running.
        Fight.FinishFight();
        AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
    }

    void OnClickBtnOk()
    {
        string m = Fight.modName;
        var ui = UIManager.instance;
        var scenes = AppContext.instance.sceneMgr;
        if (scenes.GetCurScene() is not FightScene)
        {
            if (m == FightData.kAdventureFight && scenes.GetCurScene() is AdventureScene adventure)
                adventure.PlayPassEffect();
            else if (m == FightData.kExpeditionFight)
            {
                ui.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
                var expedition = AppContext.instance.dataMgr.GetData<ExpeditionData>();
                expedition.showBuffView = true;
                if (expedition.isChooseBuff)
                    ui.ShowPanel<PnlExpeditionBuffChooseLogic>(UIPanelID.ExpeditionBuffChoose)
                        ?.SetData(expedition.viewBuff);
            }
            Fight.FinishFight();
            Close();
            return;
        }
        switch (m)
        {
            case FightData.kPvpBase or FightData.kPvpCross:
                scenes.EnterScene(SceneType.BigMap);
                if (AppContext.instance.dataMgr.GetData<ArenaData>().IsOpen(m))
                    ui.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross)?.SetModuleName(m);
                else
                    ui.ShowPanel<PnlArenaLogic>(UIPanelID.Arena);
                Fight.FinishFight();
                Close();
                break;
            case FightData.kGangBoss:
                // The last scene is the boss's own battle scene: going back there would start another battle.
                GFunc.AskRPC(new gang.req_cur_boss_info());
                GFunc.AskRPC(
                    new gang.req_boss_info
                    {
                        boss_id = AppContext.instance.dataMgr.GetData<GangData>().curBossInfo?.boss_id ?? 0,
                    }
                );
                ui.ShowPanel<PnlGangBossLogic>(UIPanelID.GangBoss);
                scenes.EnterScene(SceneType.Main);
                Fight.FinishFight();
                Close();
                break;
            case FightData.kExpeditionFight:
                scenes.EnterLastScene();
                AppContext.instance.dataMgr.GetData<ExpeditionData>().showBuffView = true;
                Fight.FinishFight();
                Close();
                break;
            case FightData.kFriend:
                scenes.EnterLastScene();
                ui.ShowPanel<PnlFriendLogic>(UIPanelID.Friend);
                Fight.FinishFight();
                Close();
                break;
            case FightData.kAdventureFight:
                Close();
                var timers = AppContext.instance.timerMgr;
                if (_openAdvLogTimer != 0)
                    timers.RemoveTimer(_openAdvLogTimer);
                _openAdvLogTimer = timers.SetTimeOut(
                    0.5f,
                    () =>
                    {
                        _openAdvLogTimer = 0;
                        UIManager.instance.ShowPanel<PnlAdventureLogic>(UIPanelID.Adventure);
                    }
                );
                scenes.EnterScene(SceneType.Adventure);
                Fight.FinishFight();
                break;
            default:
                StageSteps(Close);
                break;
        }
    }

    /// <summary>
    /// The OK action of a stage battle: the tutorial's scene when its guide waits, nothing while a won round's pass
    /// has not come, else the node's next round or the map. False when the tap must wait for the pass.
    /// </summary>
    public static bool StageSteps(Action close)
    {
        var guides = AppContext.instance.dataMgr.GetData<GuideData>();
        var scenes = AppContext.instance.sceneMgr;
        if (guides.HasGuide(GuideEnum.kGuide2) || guides.HasGuide(GuideEnum.kGuide5))
        {
            scenes.EnterScene(guides.HasGuide(GuideEnum.kGuide2) ? SceneType.BigMap : SceneType.Main);
            close();
            Fight.FinishFight();
            return true;
        }
        if (IsWaitingForPass())
            return false;
        close();
        BackToBigMap();
        Fight.FinishFight();
        return true;
    }

    /// <summary>A won round whose pass the server has not recorded yet: the node's first unpassed round is still it.</summary>
    public static bool IsWaitingForPass()
    {
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        return Fight._isLeftWin && map.GetCurRoundId(map.GetOpenBuzhenId()) == map.OpenBuzhenRoundId;
    }

    /// <summary>The formation of the opened node's next unpassed round when there is one, else the world map.</summary>
    public static void BackToBigMap()
    {
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        int node = map.GetOpenBuzhenId();
        int r = map.GetCurRoundId(node);
        if (node > 0 && r > 0)
        {
            var row = AppContext.instance.configMgr.LoadConfig(kRound)?.Item(r);
            string ai = row?.GetValueOrDefault("ai") as string ?? "";
            var scene = row?.GetValueOrDefault("scene") is int s ? (SceneType)s : SceneType.LandHorseFight;
            Fight.StartBuzhen(ai, scene, FightType.BuzhenFight);
            return;
        }
        AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
    }

    /// <summary>
    /// Runs the suggestion jump of a row. A refused jump leaves the panel; a jump that changes scene closes it; any
    /// other runs the panel's OK action.
    /// </summary>
    /// <summary>Runs a suggestion's jump; false when the jump was refused and nothing was done.</summary>
    public static bool JumpPnl(int index, Action close, Action ok)
    {
        var steps =
            AppContext.instance.configMgr.LoadConfig(kFailureJump)?.Item(index)?.GetValueOrDefault("jumpParam")
            as IEnumerable<KeyValuePair<string, string>>;
        if (!JumpMgr.instance.Jump(steps))
            return false;
        foreach (var (key, _) in steps!)
            if (key.StartsWith('2'))
            {
                close();
                return true;
            }
        ok();
        return true;
    }

    // ---- rewards ----------------------------------------------------------------------------------------------------

    /// <summary>Takes the stored reward; a reward of another module than the battles' is dropped unseen.</summary>
    public static reward.result? TakeShownReward()
    {
        var result = AppContext.instance.dataMgr.GetData<RewardData>().GetRewards();
        return result is not null && Array.IndexOf(s_rewardModules, result.mod_name) >= 0 ? result : null;
    }

    /// <summary>The entries a reward shows in its slots: resources that are not 0, then every item.</summary>
    public static List<(string Id, int Count)> RewardEntries(reward.result result)
    {
        var entries = new List<(string, int)>();
        foreach (var pair in result.res)
            if (pair.cnt != 0)
                entries.Add((pair.res, pair.cnt));
        foreach (var pair in result.items)
            entries.Add((pair.itype, pair.cnt));
        return entries;
    }

    /// <summary>Fills slots from the first; entries beyond the last slot are not shown.</summary>
    public static void FillRewardSlots(Action<string, Action<Sprite?>> loader, Node? parent, reward.result result)
    {
        if (parent is null)
            return;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        int k = 1;
        foreach (var (id, count) in RewardEntries(result))
        {
            if (parent.Find(kSlotName + k.ToString(CultureInfo.InvariantCulture)) is not { } slot)
                break;
            slot.SetActive(true);
            items.UpdateItemUI(loader, slot.Find(kCellName), id, count, true, false, UIPanelID.None);
            k++;
        }
    }

    public static void HideSlots(Node? parent)
    {
        if (parent is null)
            return;
        for (int i = 0; i < parent.ChildCount; i++)
            parent.GetChild(i).SetActive(false);
    }

    static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    void ReleaseEffect()
    {
        _effect?.Release();
        _effect = null;
    }

    public override void Release()
    {
        ReleaseEffect();
        base.Release();
    }
}
