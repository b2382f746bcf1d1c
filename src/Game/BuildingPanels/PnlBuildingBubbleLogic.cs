using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The overlay over one building: of the kinds in its list it draws the highest one (a resource to collect, an
/// affordable upgrade, a dispatch event, a missing road, the feature prompt, the quick-dispatch slots or the reward
/// just collected). Its building makes, binds and releases it; the panel manager never sees it. It does no per-frame
/// work: one routine a second checks the building's production and prompts.
/// </summary>
public sealed partial class PnlBuildingBubbleLogic : UIBase<PnlBuildingBubbleView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingBubble";
    public const string kTextNoRoad = "buildFuncCanNoUse";
    const string kEffectFolder = "Assets/Res/Effects/Ui/";

    int _bid;

    // Room for every kind at once, so that a kind added in play grows nothing.
    readonly List<BuildingBubble> _listBubble = new(Enum.GetValues<BuildingBubble>().Length);
    BuildingBubble _curBubble = BuildingBubble.None;
    CoTask? _updateBuildingCo;
    bool _isCollectTimeFull;
    uint _redId;
    readonly List<build.res_collect.item> _rewardList = [];
    string _rewardEffectPath = "";
    string _rewardAudio = "";
    Effect? _rewardEffectGo;
    uint _rewardTimerId;
    readonly List<Node> _animated = new(3);

    // The bob of each animated part, kept and run again: a bubble shows and hides over a town at rest.
    readonly Tweener<System.Numerics.Vector3>?[] _bobs = new Tweener<System.Numerics.Vector3>?[3];

    // The icon's place among the animated parts (the text, the dispatch board, the icon).
    const int kIconBob = 2;
    Action<string, Action<Sprite?>>? _loadSprite;
    string _collectIcon = "";

    public int bid => _bid;

    public IReadOnlyList<BuildingBubble> listBubble => _listBubble;

    /// <summary>The kind drawn now; None until the template has loaded.</summary>
    public BuildingBubble curBubble => _curBubble;

    public string rewardEffectPath => _rewardEffectPath;

    /// <summary>The reward on show, until its three seconds end.</summary>
    public IReadOnlyList<build.res_collect.item> rewardList => _rewardList;

    public bool isRewardShown => _rewardTimerId != 0;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static AssignData Assign => AppContext.instance.dataMgr.GetData<AssignData>();

    static int Now => TimeMgr.instance.GetServerTime();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.rtText, SelectBuilding);
        SetOnClick(view.rtAssign, SelectBuilding);
        SetOnClick(view.negoIcon, OnClickIcon);
        SetOnClick(view.negoUpgrade, OnClickUpgrade);
        SetOnClick(view.negoDisConnect, OnClickDisConnect);
        BindSlots();
        AddEvtListener(EventDefines.AssignChange, _ => IfValid(RedrawAssign));
        AddEvtListener(EventDefines.AssignEvent, _ => IfValid(UpdateEventBubble));
        AddEvtListener(EventDefines.CurrencyChanged, _ => IfValid(UpdateUpgradeBubble));
        AddEvtListener(EventDefines.BuildingUplevelFinish, _ => IfValid(UpdateUpgradeBubble));
        AddEvtListener(
            EventDefines.BuildConnectChange,
            a =>
            {
                if (a is BuildingIdArgs other && other.bid != _bid)
                    return;
                IfValid(() =>
                {
                    UpdateUpgradeBubble();
                    UpdateCollectBubble();
                    UpdateDisConnectBubble();
                });
            }
        );
        AddEvtListener(
            EventDefines.BuildingStatusChange,
            a =>
            {
                if (a is BuildingArgs args && args.bid == (uint)_bid)
                    IfValid(UpdateBubble);
            }
        );
    }

    Action<string, Action<Sprite?>> LoadSprite => _loadSprite ??= LoadAssetAsync<Sprite>;

    /// <summary>
    /// A producing building's output falls due over a town at rest: its icon is asked for, its red dot made hidden and
    /// its canvas given room as the bubble loads, so that the frame the bubble shows in makes nothing.
    /// </summary>
    void PrepareCollect()
    {
        var type = Data.GetBuildingInfoById(_bid)?.type ?? 0;
        var icon = Str(InfoRow(type), "bubbleIcon");
        _collectIcon = icon.Length > 0 ? ArtPath("Assets/Res/UI/" + icon) : "";
        var v = view;
        // The loader the showing hands its picture request to, made now.
        _loadSprite ??= LoadAssetAsync<Sprite>;
        if (_collectIcon.Length > 0)
            SpriteRequest.Load(LoadSpriteAhead, v.imgIcon, _collectIcon, false);
        if (v.negoIcon is { } node)
        {
            PrepareIcon();
            if (_redId == 0 && v.negoRedIcon.IsAlive())
            {
                var red = AppContext.instance.redPointMgr;
                _redId = red.CreateRedPoint(v.negoRedIcon);
                red.SetRedPointShow(_redId, false);
                // The dot's picture arrives later than the bubble: it is meshed, and its room kept, as it comes.
                if (red.GetRedPoint(_redId) is { } dot)
                {
                    if (dot.isLoaded)
                        PrepareRedDot();
                    else
                        dot.RunAfterLoad(PrepareRedDot);
                }
            }
            // Its bob is made and stopped at once: the first showing runs it again rather than making it.
            if (_bobs[kIconBob] is null)
            {
                _bobs[kIconBob] = Bob(node);
                _bobs[kIconBob]!.Kill();
            }
        }
    }

    // The collect icon's picture asked for as the bubble loads: the icon is prepared again once it has come, so that
    // its picture has its place in the interface's atlas before it first shows.
    void LoadSpriteAhead(string path, Action<Sprite?> onLoaded) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                onLoaded(sprite);
                if (isValid)
                    PrepareIcon();
            }
        );

    void PrepareIcon()
    {
        if (view.negoIcon is { } node)
            foreach (var graphic in node.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.Prepare();
    }

    /// <summary>Once the bubble hangs under its building's canvas, that canvas keeps room for the collect icon.</summary>
    public void KeepRoom()
    {
        _roomKept = true;
        if (isValid && view.negoIcon is { } node)
            Canvas.KeepRoomFor(node);
    }

    bool _roomKept;

    // The hidden dot's picture meshed ahead, and counted in the room its canvas keeps once the bubble hangs there.
    void PrepareRedDot()
    {
        if (!isValid || AppContext.instance.redPointMgr.GetRedPoint(_redId)?.mod is not { } dot)
            return;
        foreach (var graphic in dot.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Prepare();
        if (_roomKept)
            KeepRoom();
    }

    void IfValid(Action action)
    {
        if (isValid)
            action();
    }

    public override void OnInit()
    {
        PrepareCollect();
        UpdateBubble();
        _updateBuildingCo = StartTask(UpdateBuildingCo());
    }

    /// <summary>Binds the bubble to its building: the fixed prompt of its type, then the event, upgrade and road rules.</summary>
    public void SetBid(int bid)
    {
        _bid = bid;
        if (Data.GetBuildingInfoById(bid) is not { } info)
            return;
        switch (info.type)
        {
            case 103 or 106 or 110 or 111 or 115 or 116:
                AddBubble(BuildingBubble.Assign, false);
                break;
            case 108 or 112 or 113 or 117:
                AddBubble(BuildingBubble.Text, false);
                break;
        }
        UpdateEventBubble();
        UpdateUpgradeBubble();
        UpdateDisConnectBubble();
    }

    // ---- the list and the drawn kind ----------------------------------------------------------------------------

    /// <summary>The kind of highest rank in the list, None when it is empty; also for a building under construction.</summary>
    public BuildingBubble GetCurBubble() => _listBubble.Count == 0 ? BuildingBubble.None : _listBubble[0];

    /// <summary>Adds a kind (a present one only redraws with <paramref name="refresh"/>), highest rank first.</summary>
    public void AddBubble(BuildingBubble bubble, bool refresh)
    {
        if (_listBubble.Contains(bubble))
        {
            if (!refresh)
                return;
        }
        else
        {
            _listBubble.Add(bubble);
            _listBubble.Sort(s_byRank);
        }
        if (isValid)
            UpdateBubble();
    }

    /// <summary>
    /// The drawing order: by value, except that a due collection is drawn over the upgrade arrow, so that the output
    /// waiting in a building shows (and a tap takes it) while its next level is affordable too.
    /// </summary>
    static readonly Comparison<BuildingBubble> s_byRank = (a, b) => Rank(b).CompareTo(Rank(a));

    static int Rank(BuildingBubble kind) =>
        kind == BuildingBubble.Collect ? 2 * (int)BuildingBubble.Upgrade + 1 : 2 * (int)kind;

    public void RemoveBubble(BuildingBubble bubble)
    {
        if (!_listBubble.Remove(bubble))
            return;
        if (isValid)
            UpdateBubble();
    }

    void UpdateBubble()
    {
        bool building = Data.GetBuildingInfoById(_bid)?.stat == build.brief_info.buildStatus.BUILDING;
        SetCurBubble(building || _listBubble.Count == 0 ? BuildingBubble.None : _listBubble[0]);
    }

    void SetCurBubble(BuildingBubble bubble)
    {
        _curBubble = bubble;
        UIFollow.Rearranged();
        var v = view;
        v.negoText?.SetActive(false);
        v.negoAssign?.SetActive(false);
        v.negoIcon?.SetActive(false);
        v.negoQuickAssign?.SetActive(false);
        v.negoUpgrade?.SetActive(false);
        v.negoDisConnect?.SetActive(false);
        var type = Data.GetBuildingInfoById(_bid)?.type ?? 0;
        switch (bubble)
        {
            case BuildingBubble.Text or BuildingBubble.TextShake:
                bool textShake = bubble == BuildingBubble.TextShake;
                v.negoText?.SetActive(true);
                SetText(v.textText?.Node, T(Str(InfoRow(type), "bubbleKey")));
                SetAnimations(textShake);
                SetRedDot(textShake ? v.negoRedText : null);
                SizeBackground(v.rtText, v.negoTextBg1, v.negoTextBg2);
                break;
            case BuildingBubble.Assign or BuildingBubble.AssignShake:
                DrawAssign(bubble == BuildingBubble.AssignShake);
                break;
            case BuildingBubble.Collect:
                v.negoIcon?.SetActive(true);
                v.imgIconBgFull?.SetActive(_isCollectTimeFull);
                v.imgIconBg?.SetActive(!_isCollectTimeFull);
                SpriteRequest.Load(LoadSprite, v.imgIcon, _collectIcon, false);
                SetAnimations(true);
                SetRedDot(v.negoRedIcon);
                break;
            case BuildingBubble.Upgrade:
                v.negoUpgrade?.SetActive(true);
                SetAnimations(false);
                SetRedDot(null);
                break;
            case BuildingBubble.AssignEvent:
                v.negoIcon?.SetActive(true);
                v.imgIconBgFull?.SetActive(false);
                v.imgIconBg?.SetActive(true);
                LoadPicture(LoadSprite, v.imgIcon, Assign.GetEventPathByBid(_bid), false);
                SetAnimations(true);
                SetRedDot(v.negoRedIcon);
                break;
            case BuildingBubble.AssignQuick:
                v.negoQuickAssign?.SetActive(true);
                SetAnimations(false);
                SetRedDot(null);
                DrawHeroSlots();
                break;
            case BuildingBubble.DisConnect:
                v.negoDisConnect?.SetActive(true);
                SetAnimations(false);
                SetRedDot(null);
                break;
            case BuildingBubble.Reward:
                PlayRewardEffect();
                RemoveBubble(BuildingBubble.Reward);
                break;
            default:
                SetAnimations(false);
                SetRedDot(null);
                break;
        }
    }

    void DrawAssign(bool shake)
    {
        var v = view;
        v.negoAssign?.SetActive(true);
        var type = Data.GetBuildingInfoById(_bid)?.type ?? 0;
        int count = Assign.GetAssignHids(Assign.GetAssignIdByBid(_bid)).Count;
        SetText(v.textAssignCnt?.Node, F("{0}/{1}", count, AssignEnum.kMaxHeroCnt));
        SetText(v.textAssignText?.Node, T(Str(InfoRow(type), "bubbleKey")));
        SetAnimations(shake);
        SetRedDot(shake ? v.negoRedAssign : null);
        SizeBackground(v.rtAssign, v.negoAssignBg1, v.negoAssignBg2);
    }

    void RedrawAssign()
    {
        switch (_curBubble)
        {
            case BuildingBubble.Assign or BuildingBubble.AssignShake:
                DrawAssign(_curBubble == BuildingBubble.AssignShake);
                break;
            case BuildingBubble.AssignQuick:
                DrawHeroSlots();
                break;
        }
    }

    /// <summary>The animated parts bob while on; off, they stand still at their own size.</summary>
    void SetAnimations(bool on)
    {
        foreach (var bob in _bobs)
            bob?.Kill();
        foreach (var node in _animated)
            if (node.IsAlive())
                node.LocalScale = System.Numerics.Vector3.One;
        _animated.Clear();
        if (!on)
            return;
        ReadOnlySpan<Node?> parts = [view.rtText, view.rtAssign, view.negoIcon];
        for (int i = 0; i < parts.Length; i++)
        {
            var node = parts[i];
            if (!node.IsAlive() || !node.ActiveInHierarchy)
                continue;
            _animated.Add(node);
            _bobs[i] =
                _bobs[i] is { } bob && ReferenceEquals(bob.Target, node) ? bob.Again(kBobScale, 0.6f) : Bob(node);
        }
    }

    static readonly System.Numerics.Vector3 kBobScale = new(1.08f);

    static Tweener<System.Numerics.Vector3> Bob(Node node) =>
        node.TweenScale(kBobScale, 0.6f)
            .SetEase(Engine.Animation.Ease.InOutSine)
            .SetLoops(-1, Engine.Animation.LoopType.Yoyo);

    /// <summary>One red dot, kept: it moves to the anchor given and shows there, and hides without one.</summary>
    void SetRedDot(Node? anchor)
    {
        var red = AppContext.instance.redPointMgr;
        if (anchor is null)
        {
            red.SetRedPointShow(_redId, false);
            return;
        }
        if (red.GetRedPoint(_redId) is null)
            _redId = red.CreateRedPoint(anchor);
        else
            red.MoveRedPoint(_redId, anchor);
        red.SetRedPointShow(_redId, true);
    }

    static void SizeBackground(Node? content, Node? half1, Node? half2)
    {
        if (content?.GetComponent<RectTransform>() is not { } rect)
            return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var size = rect.SizeDelta;
        float width = rect.Rect.Width / 2;
        float height = half1?.GetComponent<RectTransform>()?.SizeDelta.Y ?? size.Y;
        foreach (var half in (ReadOnlySpan<Node?>)[half1, half2])
            if (half?.GetComponent<RectTransform>() is { } r)
                r.SizeDelta = new System.Numerics.Vector2(width, height);
    }

    // ---- the routine of every second --------------------------------------------------------------------------

    IEnumerator<object?> UpdateBuildingCo()
    {
        while (true)
        {
            if (Data.GetBuildingInfoById(_bid) is { } info)
            {
                switch (info.type)
                {
                    case 101 or 102 or 104 or 105 or 118 or 416:
                        UpdateCollectBubble();
                        break;
                    case 103:
                        UpdateBarBubble();
                        break;
                    case 108:
                        UpdateHorseStationBubble();
                        break;
                    case 110:
                        UpdatePoliceBubble();
                        break;
                    case 111:
                        UpdateChurchBubble();
                        break;
                    case 113:
                        UpdateItemShopBubble();
                        break;
                    case 115:
                        UpdateRecruitBubble(
                            AppContext.instance.dataMgr.GetData<Recruit.RecruitData>().isOpenedGamblingHouse
                        );
                        break;
                    case 116:
                        UpdateRecruitBubble(
                            AppContext.instance.dataMgr.GetData<Recruit.RecruitData>().isOpenedDanceHall
                        );
                        break;
                    default:
                        yield break;
                }
            }
            yield return _everySecond.Seconds(1f);
        }
    }

    /// <summary>The routine's one-second wait, kept: the 35 bubbles of a town wait a second each, all the time.</summary>
    readonly Wait.Again _everySecond = new();

    /// <summary>Due once the type's production time has passed since the last collection, full at the VIP limit.</summary>
    public void UpdateCollectBubble()
    {
        if (Data.GetBuildingInfoById(_bid) is not { } info || info.collect_time == 0)
            return;
        int elapsed = Now - info.collect_time;
        bool due = elapsed >= Int(InfoRow(info.type), "bubbleTime");
        var vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
        int maxHours = AppContext.instance.configMgr.LoadConfig(kVip)?.Item(vip, "maxDuration") is int h ? h : 0;
        bool full = elapsed >= maxHours * 3600;
        bool becameFull = full && !_isCollectTimeFull;
        _isCollectTimeFull = full;
        if (due && Data.IsBuildConnected(_bid))
            AddBubble(BuildingBubble.Collect, becameFull);
        else
            RemoveBubble(BuildingBubble.Collect);
    }

    /// <summary>Shown while the next level's row exists, its gold and round are met and the building is linked.</summary>
    public void UpdateUpgradeBubble()
    {
        if (
            Data.GetBuildingInfoById(_bid) is { } info
            && UpgradeRow(info.type, info.lv + 1) is { } next
            && AppContext.instance.dataMgr.GetData<UserData>().gold >= Int(next, "uGold")
            && AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId() >= Int(next, "mapRound")
            && Data.IsBuildConnected(_bid)
        )
            AddBubble(BuildingBubble.Upgrade, false);
        else
            RemoveBubble(BuildingBubble.Upgrade);
    }

    /// <summary>For a building that must touch a road: the missing-road mark, and its night light only while linked.</summary>
    public void UpdateDisConnectBubble()
    {
        if (Data.GetBuildingInfoById(_bid) is not { } info || !Data.IsBuildNeedConnect(info.type))
            return;
        bool linked = Data.IsBuildConnected(_bid);
        if (linked)
            RemoveBubble(BuildingBubble.DisConnect);
        else
            AddBubble(BuildingBubble.DisConnect, false);
        ObjectMgr.instance.TryGetObject<Building>((uint)_bid)?.ShowLightGo(linked);
    }

    public void UpdateEventBubble()
    {
        if (Assign.GetEventBidList().Contains(_bid))
            AddBubble(BuildingBubble.AssignEvent, false);
        else
            RemoveBubble(BuildingBubble.AssignEvent);
    }

    // ---- taps ---------------------------------------------------------------------------------------------------

    void SelectBuilding() => GFunc.FireEvent(EventDefines.BuildingAutoSelect, new BuildingArgs((uint)_bid, 0, 0));

    void OnClickIcon()
    {
        if (_curBubble == BuildingBubble.AssignEvent)
            OnClickAssignEvent();
        else if (_curBubble == BuildingBubble.Collect)
            OnClickCollect();
    }

    void OnClickUpgrade()
    {
        GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
        UIManager.instance.ShowPanel<PnlBuildingUpgradeLogic>(UIPanelID.BuildingUpgrade)?.SetBid(_bid);
    }

    void OnClickDisConnect()
    {
        SelectBuilding();
        UIUtil.NewPromptMsg(T(kTextNoRoad));
    }

    /// <summary>
    /// Collects this building and, with it, every other linked, due town building of the same resource, in one
    /// request. The collection times are stamped at once; the reply stamps them again with the server's clock.
    /// </summary>
    public void OnClickCollect()
    {
        var data = Data;
        if (data.GetBuildingInfoById(_bid) is not { } info)
            return;
        var collected = data.collectBidDic;
        var resource = Str(UpgradeRow(info.type, info.lv), "outputRes");
        int now = Now;
        var req = new build.req_collect();
        req.ids.Add(_bid);
        collected[_bid] = now - info.collect_time;
        info.collect_time = now;
        RemoveBubble(BuildingBubble.Collect);
        if (resource.Length > 0)
            foreach (var id in data.GetAllBuildingIds())
            {
                if (id == _bid || data.GetBuildingInfoById(id) is not { } other)
                    continue;
                if (Str(UpgradeRow(other.type, other.lv), "outputRes") != resource)
                    continue;
                if (now - other.collect_time < Int(InfoRow(other.type), "bubbleTime") || !data.IsBuildConnected(id))
                    continue;
                req.ids.Add(id);
                collected[id] = now - other.collect_time;
                other.collect_time = now;
                ObjectMgr.instance.TryGetObject<Building>((uint)id)?.RemoveBubble(BuildingBubble.Collect);
            }
        GFunc.AskRPC(req);
    }

    /// <summary>The building's first pending event.</summary>
    public void OnClickAssignEvent() =>
        UIManager.instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent)?.SetBid(_bid);

    // ---- the reward ---------------------------------------------------------------------------------------------

    /// <summary>The collected yield: its effect by the building's type and the time it grew, played over everything.</summary>
    public void SetReward(List<build.res_collect.item> rewardList, int passTime)
    {
        _rewardList.Clear();
        _rewardList.AddRange(rewardList);
        SetRewardEffect(passTime);
        AddBubble(BuildingBubble.Reward, false);
    }

    public static int GetEffectIndexByTime(int passTime) =>
        passTime < 1800 ? 1
        : passTime < 7200 ? 2
        : 3;

    void SetRewardEffect(int passTime)
    {
        int level = GetEffectIndexByTime(passTime);
        if (Data.GetBuildingInfoById(_bid) is not { } info)
        {
            (_rewardEffectPath, _rewardAudio) = (kEffectFolder + "ui_resource/gold_resource_03", "ui_collect_cash03");
            return;
        }
        switch (info.type)
        {
            case 101:
                (_rewardEffectPath, _rewardAudio) = (
                    kEffectFolder + "ui_resource/diamond_resource_01",
                    "ui_collect_diamond"
                );
                break;
            case 102 or 104:
                (_rewardEffectPath, _rewardAudio) = (
                    kEffectFolder + F("ui_resource/gold_resource_{0:00}", level),
                    F("ui_collect_cash{0:00}", level)
                );
                break;
            case 105 or 416:
                (_rewardEffectPath, _rewardAudio) = (
                    kEffectFolder + F("ui_resource/food_resource_{0:00}", level),
                    F("ui_collect_food{0:00}", level)
                );
                break;
            case 118:
                (_rewardEffectPath, _rewardAudio) = (
                    kEffectFolder + "ui_resource/equip_resource_01",
                    "ui_collect_equip"
                );
                ShowReward();
                break;
            default:
                // Any other type keeps this bubble's previous choice.
                break;
        }
    }

    /// <summary>The smithy's yield in the reward panel: best quality first (the count stands in without one), then more first.</summary>
    void ShowReward()
    {
        static int Key(build.res_collect.item item) =>
            ItemData.GetItemConfig(item.type)?.Item(item.type, "quality") is int q ? q : item.cnt;
        var items = _rewardList
            .OrderByDescending(Key)
            .ThenByDescending(i => i.cnt)
            .Select(i => new RewardItem { itemCfgId = i.type, itemCnt = i.cnt })
            .ToList();
        UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(items, null, null);
    }

    void PlayRewardEffect()
    {
        ClearReward();
        var list = view.negoRewardList;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < list.ChildCount; i++)
        {
            var cell = list.GetChild(i);
            bool has = i < _rewardList.Count;
            cell.SetActive(has);
            if (!has)
                continue;
            var item = _rewardList[i];
            var icon = cell.Find("imageIcon");
            items.UpdateIcon(LoadAssetAsync<Sprite>, icon, item.type);
            // A reused cell shows this item's stars, or none, never an older reward's.
            items.UpdateStar(LoadAssetAsync<Sprite>, icon?.Find("starList"), item.type);
            SetText(cell.Find("txtCnt"), "+" + N(item.cnt));
            // The collected goods fly on into the currency bar.
            AppContext.instance.buildingUIMgr.ShowCollectAnim(_bid, item.type, item.cnt, null);
        }
        list.SetActive(true);
        if (_rewardEffectPath.Length > 0)
        {
            var effect = UIUtil.CreateUIEffect(view.Node, BuildingPanelEffects.Own(_rewardEffectPath), 1);
            _rewardEffectGo = effect;
        }
        if (_rewardAudio.Length > 0)
            AudioManager.instance.Play2DAudio(_rewardAudio);
        _rewardTimerId = SetTimeOut(3f, ClearReward);
    }

    /// <summary>Hides the reward, stops its timer and lets its effect go; a second reward clears the first this way.</summary>
    void ClearReward()
    {
        if (hasView)
            view.negoRewardList.SetActive(false);
        RemoveTimer(ref _rewardTimerId);
        _rewardEffectGo?.Release();
        _rewardEffectGo = null;
    }

    // ---- release ------------------------------------------------------------------------------------------------

    public override void Release()
    {
        if (isReleased)
            return;
        if (isValid)
            CloseAssignGoFlash();
        _updateBuildingCo?.Stop();
        _updateBuildingCo = null;
        ClearReward();
        if (_redId != 0)
        {
            AppContext.instance.redPointMgr.DestroyRedPoint(_redId);
            _redId = 0;
        }
        base.Release();
    }
}
