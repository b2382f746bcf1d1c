using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Platform;
using Dustwell.Game.Preach;
using Dustwell.Game.Shop;
using Dustwell.Game.TaskBoard;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The service buildings' prompts (the animated text or dispatch bubble with a red dot while something waits inside)
/// and the two hero slots of the dispatch buildings: one-tap dispatch into an empty slot, the press that starts a
/// hero drag, and the flashing and dimming that the drag asks for.
/// </summary>
public sealed partial class PnlBuildingBubbleLogic
{
    public const string kFeatureTask = "BuildingScenebtnDelegateTask";
    public const string kFeaturePreach = "BuildingScenePreach";
    public const string kTextHeroBusy = "heroBusy";

    DragResponseType _responseType = DragResponseType.None;
    Node? _responseGo;
    readonly List<Tween> _listFlash = [];

    public DragResponseType responseType => _responseType;

    static DataManager DataMgr => AppContext.instance.dataMgr;

    static int ItemCount(string id) => DataMgr.GetData<ItemData>().GetItemTotalNum(id);

    static bool HaveUnlock(string feature) => DataMgr.GetData<FeatureSwitchData>().HaveUnlock(feature, false);

    /// <summary>Both times fall on the same day of the calendar counted from 1970 (no time-zone shift).</summary>
    public static bool IsSameDay(long a, long b) =>
        DateTime.UnixEpoch.AddSeconds(a).Date == DateTime.UnixEpoch.AddSeconds(b).Date;

    /// <summary>Something waits inside: the list holds an animated prompt.</summary>
    public bool IsShowRed() =>
        _listBubble.Contains(BuildingBubble.TextShake) || _listBubble.Contains(BuildingBubble.AssignShake);

    void SetPrompt(BuildingBubble kind, bool show)
    {
        if (show)
            AddBubble(kind, false);
        else
            RemoveBubble(kind);
    }

    // ---- the prompt rules, once a second -------------------------------------------------------------------------

    /// <summary>
    /// Waits for the task list; with the board locked no prompt; otherwise a task not started or finished, or, with
    /// none such, a task list received on another day.
    /// </summary>
    void UpdateBarBubble()
    {
        var tasks = DataMgr.GetData<TaskData>();
        if (tasks._allTaskInfo is not { } all)
            return;
        if (!HaveUnlock(kFeatureTask))
        {
            RemoveBubble(BuildingBubble.AssignShake);
            return;
        }
        SetPrompt(BuildingBubble.AssignShake, IsTaskWaiting(all, tasks.taskInfoTime, Now));
    }

    /// <summary>The bar's rule, shared with the selection popup's task marker.</summary>
    public static bool IsTaskWaiting(task.all_task_info all, int taskInfoTime, int now)
    {
        foreach (var t in all.tasks)
            if (t.left_time == -1 || t.left_time < now)
                return true;
        return !IsSameDay(taskInfoTime, now);
    }

    void UpdateHorseStationBubble()
    {
        int recruitEnd = DataMgr.GetData<Recruit.RecruitData>().GetRecruitBubbleTime().GetValueOrDefault(1);
        SetPrompt(BuildingBubble.TextShake, recruitEnd < Now || ItemCount("EX1022") > 0 || ItemCount("V1006") >= 10);
    }

    void UpdatePoliceBubble() =>
        SetPrompt(BuildingBubble.AssignShake, DataMgr.GetData<Trial.TrialData>().GetTrialCnt() >= 1);

    void UpdateChurchBubble() =>
        SetPrompt(
            BuildingBubble.AssignShake,
            HaveUnlock(kFeaturePreach) && DataMgr.GetData<Preach.PreachData>().GetPreachCnt() > 0
        );

    void UpdateItemShopBubble() =>
        SetPrompt(BuildingBubble.TextShake, !IsSameDay(DataMgr.GetData<ShopData>().lastOpenGroceryShopTime, Now));

    void UpdateRecruitBubble(bool openedToday) =>
        SetPrompt(BuildingBubble.AssignShake, ItemCount("EX1023") >= 1 && !openedToday);

    // ---- the hero slots --------------------------------------------------------------------------------------------

    void BindSlots()
    {
        SetOnClick(view.btnHeroEmpty1, OnClickBtnHeroEmpty);
        SetOnClick(view.btnHeroEmpty2, OnClickBtnHeroEmpty);
        BindPress(view.negoHeroAssign1, 0);
        BindPress(view.negoHeroAssign2, 1);
    }

    void BindPress(Node? node, int slot)
    {
        if (!node.IsAlive())
            return;
        var handler = SetOnClick(node, () => { });
        handler.onPointerDown = _ => PointerDownHero(slot);
        handler.onPointerUp = _ => PointerUpHero(slot);
    }

    List<int> SlotHeroes() => Assign.GetAssignHids(Assign.GetAssignIdByBid(_bid));

    void DrawHeroSlots()
    {
        var heroes = SlotHeroes();
        var heroUI = DataMgr.GetData<HeroData>().heroUIMgr;
        var v = view;
        (Node? empty, Node? hero)[] slots =
        [
            (v.btnHeroEmpty1, v.negoHeroAssign1),
            (v.btnHeroEmpty2, v.negoHeroAssign2),
        ];
        for (int i = 0; i < slots.Length; i++)
        {
            bool filled = heroes.Count > i;
            slots[i].hero?.SetActive(filled);
            slots[i].empty?.SetActive(!filled);
            if (filled)
                heroUI.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slots[i].hero, heroes[i]);
        }
    }

    /// <summary>The free hero of highest grade, then highest power, then first in the roster; none when all work.</summary>
    public static int BestFreeHero(IEnumerable<hero.baseInfo> roster) =>
        roster
            .Where(h => h.bid == 0)
            .OrderByDescending(h => h.grade)
            .ThenByDescending(h => h.combat_power)
            .Select(h => h.id)
            .FirstOrDefault();

    void OnClickBtnHeroEmpty()
    {
        int hid = BestFreeHero(DataMgr.GetData<HeroData>().dicBaseInfo.Values);
        if (hid == 0)
        {
            UIUtil.NewPromptMsg(T(kTextHeroBusy));
            return;
        }
        GFunc.AskRPC(new assign.req_assign { id = Assign.GetAssignIdByBid(_bid), heroid = hid });
    }

    void PointerDownHero(int slot)
    {
        var heroes = SlotHeroes();
        if (heroes.Count <= slot)
            return;
        SetGoAlpha(slot == 0 ? view.negoHeroAssign1 : view.negoHeroAssign2, 0.5f);
        var drag = UIManager.instance.ShowPanel<PnlBuildingHeroDragLogic>(UIPanelID.BuildingHeroDrag);
        if (drag is not null)
        {
            drag.SetIdOnly(_bid, heroes[slot]);
            if (drag.isLoaded)
                drag.UpdatePnl();
        }
        AudioManager.instance.Play2DAudio("ui_common_click");
    }

    void PointerUpHero(int slot)
    {
        if (hasView)
            SetGoAlpha(slot == 0 ? view.negoHeroAssign1 : view.negoHeroAssign2, 1f);
        if (UIManager.instance.GetPanel<PnlBuildingHeroDragLogic>(UIPanelID.BuildingHeroDrag) is { isShow: true } drag)
        {
            drag.OnDragEnd();
            drag.Close();
            AudioManager.instance.Play2DAudio("ui_common_click");
        }
    }

    /// <summary>Whether a hero works in the slot (counted from 0).</summary>
    public bool HasSlotHero(int index) => SlotHeroes().Count > index;

    /// <summary>For a slot node, the hero node of that slot when the group has more heroes than the index, else its empty button.</summary>
    public Node? GetAssignIndexGo(int index)
    {
        if (!hasView)
            return null;
        bool filled = SlotHeroes().Count > index;
        return index == 0
            ? filled
                ? view.negoHeroAssign1
                : view.btnHeroEmpty1
            : filled
                ? view.negoHeroAssign2
                : view.btnHeroEmpty2;
    }

    public Node? GetIconGo() => hasView ? view.negoIcon : null;

    public Node? GetUpgradeGo() => hasView ? view.negoUpgrade : null;

    /// <summary>One of this bubble's four slot nodes, by identity.</summary>
    public bool IsMyAssignGo(Node? node) =>
        hasView
        && node is not null
        && (
            ReferenceEquals(node, view.btnHeroEmpty1)
            || ReferenceEquals(node, view.btnHeroEmpty2)
            || ReferenceEquals(node, view.negoHeroAssign1)
            || ReferenceEquals(node, view.negoHeroAssign2)
        );

    // ---- drag feedback ---------------------------------------------------------------------------------------------

    public void ShowAssignGoFlash(DragResponseType type)
    {
        if (type == _responseType || !hasView)
            return;
        CloseAssignGoFlash();
        _responseType = type;
        _responseGo = type switch
        {
            DragResponseType.Empty1 => view.btnHeroEmpty1,
            DragResponseType.Empty2 => view.btnHeroEmpty2,
            DragResponseType.Hero1 => view.negoHeroAssign1,
            DragResponseType.Hero2 => view.negoHeroAssign2,
            _ => null,
        };
        if (_responseGo is null)
            return;
        foreach (var image in _responseGo.GetComponentsInChildren<Image>(includeInactive: false))
        {
            var img = image;
            var seq = Tweens.Sequence(img);
            seq.Append(Tweens.ToAlpha(() => img.Color, c => img.Color = c, 0.5f, 0.5f));
            seq.Append(Tweens.ToAlpha(() => img.Color, c => img.Color = c, 1f, 0.5f));
            seq.SetLoops(-1);
            _listFlash.Add(seq);
        }
    }

    public void CloseAssignGoFlash()
    {
        _responseType = DragResponseType.None;
        if (_responseGo is null)
            return;
        foreach (var tween in _listFlash)
            tween.Kill();
        _listFlash.Clear();
        if (_responseGo.IsAlive())
            foreach (var image in _responseGo.GetComponentsInChildren<Image>(includeInactive: false))
                image.Color = image.Color with { A = 1f };
        _responseGo = null;
    }

    public void RestDragGoAlpha()
    {
        if (!hasView)
            return;
        SetGoAlpha(view.negoHeroAssign1, 1f);
        SetGoAlpha(view.negoHeroAssign2, 1f);
    }

    /// <summary>The alpha of every image under the node, inactive ones included; their colour stays.</summary>
    public static void SetGoAlpha(Node? node, float alpha)
    {
        if (!node.IsAlive())
            return;
        foreach (var image in node.GetComponentsInChildren<Image>(includeInactive: true))
            image.Color = image.Color with { A = alpha };
    }
}
