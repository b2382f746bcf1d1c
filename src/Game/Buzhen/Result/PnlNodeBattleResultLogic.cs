using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// The end of a won stage round: the win, the rewards, and what the pass opens in the town: the buildings this round
/// unlocks, else the next two rounds that unlock some, else (a fight of no round) the town's start buildings. OK
/// waits for the pass, then goes to the node's next round or back to the map.
/// </summary>
public sealed class PnlNodeBattleResultLogic : UIBase<PnlNodeBattleResultView>
{
    public const string kTemplate = "Assets/Res/UI/BattleResult/PnlNodeBattleResult";
    public const string kBuildingUpgrade = "Assets/Config/Building/BuildingUpgrade.asset";
    public const string kBuildingInfo = "Assets/Config/Building/BuildingInfo.asset";
    public const string _buildPicPath = "Assets/Res/UI/BuildingPic/";
    public const int kWin = 1;
    public const int kLose = 0;
    public const int kEquipShop = 112;
    public const int kRoad = 501;

    static FightData Fight => AppContext.instance.dataMgr.GetData<FightData>();

    static BuildingData Buildings => AppContext.instance.dataMgr.GetData<BuildingData>();

    int _isWin = -1;
    bool _isFirst = true;
    Effect? _effect;
    int _curRound = -1;

    // Each drawing of the unlocks starts a new generation; a picture that arrives for an older one is not set.
    int _picGeneration;

    public int curRound => _curRound;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var text = Localization.instance;
        view.textEquipUp.Value = text.GetValue("battle_result_failure_tips1");
        view.textHeroUp.Value = text.GetValue("battle_result_failure_tips2");
        view.textHeroCall.Value = text.GetValue("battle_result_failure_tips3");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnOk, OnClickBtnOk);
        SetOnClick(view.btnData, () => UIManager.instance.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult));
        SetOnClick(view.btnEquipUp, OnClickBtnEquipUp);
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

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        view.textScore.SetActive(false);
        view.btnData.SetActive(true);
        PnlBattleResultLogic.HideSlots(view.negoReward);
        if (_isFirst && _isWin != -1)
        {
            ShowWinLoseView();
            _isFirst = false;
        }
        ShowUnlockView();
        UIManager.instance.ClosePanel(UIPanelID.BuzhenBuffTips);
    }

    /// <summary>The outcome of the round just fought, before its pass is recorded: that round is still the node's first unpassed one.</summary>
    public void SetData(bool isWin)
    {
        _isWin = isWin ? kWin : kLose;
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        _curRound = map.GetCurRoundId(map.GetOpenBuzhenId());
        if (!hasView)
            return;
        ShowWinLoseView();
        ShowUnlockView();
    }

    // ---- the outcome ------------------------------------------------------------------------------------------------

    void ShowWinLoseView()
    {
        _effect?.Release();
        _effect = null;
        if (PnlBattleResultLogic.EffectPath(_isWin == kWin) is { Length: > 0 } path)
            _effect = UIUtil.CreateUIEffect(view.negoEffect, path, 1);
        view.imgWin.SetActive(_isWin == kWin);
        view.imgLose.SetActive(_isWin == kLose);
        ShowRewards();
        view.negoJump.SetActive(Fight.modName == FightData.kRoundFight && _isWin == kLose);
    }

    void ShowRewards()
    {
        if (PnlBattleResultLogic.TakeShownReward() is { } result)
            PnlBattleResultLogic.FillRewardSlots(LoadAssetAsync<Sprite>, view.negoReward, result);
    }

    // ---- what the pass opens ------------------------------------------------------------------------------------------

    void ShowUnlockView()
    {
        int generation = ++_picGeneration;
        if (_curRound == -1)
        {
            TiroGuideRewardBuild(generation);
            return;
        }
        if (Buildings.GetSortUnlockBuilds(_curRound).Count > 0)
        {
            view.negoUnlocked.SetActive(true);
            view.negoToUnlock.SetActive(false);
            var parent = view.unlockedParent;
            PnlBattleResultLogic.HideSlots(parent);
            UpdateBuildPics(_curRound, parent, generation);
            return;
        }
        view.negoUnlocked.SetActive(false);
        view.negoToUnlock.SetActive(true);
        var rounds = NextUnlockRounds(_curRound);
        var entries = view.negoToUnlock;
        PnlBattleResultLogic.HideSlots(entries);
        if (entries is null)
            return;
        for (int i = 0; i < rounds.Count && i < entries.ChildCount; i++)
        {
            var entry = entries.GetChild(i);
            entry.SetActive(true);
            UpdateToUnlock(entry, rounds[i], generation);
        }
    }

    /// <summary>The next two rounds after this one, in id order, that unlock something; none when this is no round.</summary>
    public static List<int> NextUnlockRounds(int curRound)
    {
        var found = new List<int>();
        if (AppContext.instance.configMgr.LoadConfig(PnlBattleResultLogic.kRound) is not { } table)
            return found;
        var ids = new List<int>();
        foreach (var key in table.data.Keys)
            if (key is int id)
                ids.Add(id);
        ids.Sort();
        if (!ids.Contains(curRound))
            return found;
        foreach (var id in ids)
        {
            if (id <= curRound)
                continue;
            if (Buildings.GetSortUnlockBuilds(id).Count > 0)
                found.Add(id);
            if (found.Count == 2)
                break;
        }
        return found;
    }

    void UpdateToUnlock(Node entry, int round, int generation)
    {
        var parent = entry.Find("buildParent");
        PnlBattleResultLogic.HideSlots(parent);
        if (entry.Find("descText")?.GetComponent<Text>() is { } desc)
        {
            int node = AppContext.instance.dataMgr.GetData<BigMapData>().GetNodeIdByRound(round);
            desc.Value = UIUtil.FormatText(Localization.instance.GetValue("stage"), UIUtil.GetStageName(node));
        }
        UpdateBuildPics(round, parent, generation);
    }

    /// <summary>A round's unlocks, one slot a distinct upgrade: its picture, its name with the count, "new" or its level.</summary>
    void UpdateBuildPics(int round, Node? parent, int generation)
    {
        if (parent is null || Buildings.GetSortUnlockBuilds(round).Count == 0)
            return;
        int i = 0;
        foreach (var (upgradeId, count) in Buildings.GetUnlockDic(round))
        {
            // The template's slots are all there is: unlocks beyond them are not drawn.
            if (i >= parent.ChildCount)
                break;
            var slot = parent.GetChild(i);
            slot.SetActive(true);
            SetPicture(slot, upgradeId, generation);
            slot.Find("nameText")?.GetComponent<Text>()?.Value = UnlockName(upgradeId / 100, count);
            slot.Find("new")?.SetActive(upgradeId % 100 == 1);
            var describ = slot.Find("describText");
            describ?.SetActive(true);
            describ?.GetComponent<Text>()?.Value = LevelText(upgradeId % 100);
            i++;
        }
    }

    /// <summary>The building's name, with " X " and the count when the round unlocks more than one.</summary>
    public static string UnlockName(int type, int count)
    {
        string name = Localization.instance.GetValue(
            AppContext.instance.configMgr.LoadConfig(kBuildingInfo)?.Item(type, "nameKey") as string ?? ""
        );
        return count > 1 ? name + " X " + count.ToString(CultureInfo.InvariantCulture) : name;
    }

    public static string LevelText(int level) =>
        level == 1 ? Localization.instance.GetValue("new") : "Lv." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The town's start allowance beyond the buildings placed at the start, one entry a building, in table order;
    /// roads never among them.
    /// </summary>
    public static List<int> StartBuildingTypes()
    {
        var types = new List<int>();
        if (AppContext.instance.configMgr.LoadConfig(kBuildingInfo) is not { } table)
            return types;
        foreach (var (key, row) in table.data)
        {
            if (key is not int type || type == kRoad)
                continue;
            int allowed = row.GetValueOrDefault("bornUnlock") is int b ? b : 0;
            int placed = row.GetValueOrDefault("born_built") is int[] built ? built.Length / 3 : 0;
            for (int n = allowed - placed; n >= 1; n--)
                types.Add(type);
        }
        return types;
    }

    void TiroGuideRewardBuild(int generation)
    {
        view.negoUnlocked.SetActive(true);
        view.negoToUnlock.SetActive(false);
        var parent = view.unlockedParent;
        PnlBattleResultLogic.HideSlots(parent);
        if (parent is null)
            return;
        var types = StartBuildingTypes();
        for (int i = 0; i < types.Count && i < parent.ChildCount; i++)
        {
            var slot = parent.GetChild(i);
            slot.SetActive(true);
            SetPicture(slot, types[i] * 100 + 1, generation);
            slot.Find("nameText")?.GetComponent<Text>()?.Value = UnlockName(types[i], 1);
            slot.Find("new")?.SetActive(true);
            var describ = slot.Find("describText");
            describ?.SetActive(true);
            describ?.GetComponent<Text>()?.Value = Localization.instance.GetValue("new");
        }
    }

    void SetPicture(Node slot, int upgradeId, int generation)
    {
        var image = slot.Find("Image")?.GetComponent<Image>();
        if (
            AppContext.instance.configMgr.LoadConfig(kBuildingUpgrade)?.Item(upgradeId, "img")
            is not string[] { Length: > 0 } pics
        )
            return;
        // The building pictures are drawn as art; the folder's name maps onto it.
        LoadAssetAsync<Sprite>(
            BuildingPanels.BuildingPanelUtil.ArtPath(_buildPicPath + pics[0]),
            sprite =>
            {
                if (generation == _picGeneration && image.IsAlive())
                    image!.Sprite = sprite;
            }
        );
    }

    // ---- buttons ----------------------------------------------------------------------------------------------------

    void OnClickBtnEquipUp()
    {
        if (Buildings.GetBuildingInfoByType(kEquipShop).Count == 0)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noEquipShop"));
            return;
        }
        OnClickJump(1);
    }

    void OnClickJump(int index)
    {
        // A refused jump leaves the panel up and the battle unfinished, so its statistics still read it.
        if (PnlBattleResultLogic.JumpPnl(index, Close, OnClickBtnOk))
            Fight.FinishFight();
    }

    /// <summary>
    /// Leads on once the pass is recorded. A pending tutorial guide asks for its scene first; the return to the map
    /// that follows asks too late to change it, for a scene asked for while another loads is not entered.
    /// </summary>
    void OnClickBtnOk()
    {
        var scenes = AppContext.instance.sceneMgr;
        if (scenes.GetCurScene() is not FightScene)
        {
            Fight.FinishFight();
            Close();
            return;
        }
        var guides = AppContext.instance.dataMgr.GetData<Mission.GuideData>();
        if (guides.HasGuide(Mission.GuideEnum.kGuide2))
        {
            scenes.EnterScene(SceneType.BigMap);
            Close();
        }
        else if (guides.HasGuide(Mission.GuideEnum.kGuide5))
        {
            scenes.EnterScene(SceneType.Main);
            Close();
        }
        if (PnlBattleResultLogic.IsWaitingForPass())
            return;
        Close();
        PnlBattleResultLogic.BackToBigMap();
        Fight.FinishFight();
    }

    public override void ReleaseEvent()
    {
        _effect?.Release();
        _effect = null;
        base.ReleaseEvent();
    }
}
