/*
 * Drives a panel that picks a table row, runs a timed bar and then opens boxes against server
 * answers. Showing it runs UpdateView, which finds the current row and fills the list and map; row
 * clicks go through OnSelectRow. OnClickBtnPreach runs the bar, StartPreach resets the boxes, and
 * OnShuffleEnd lets picks begin. OnClickBox sends one request at a time, HandleReward takes its
 * answer, and UpdataBoxStatus reveals the box. List positions count from 0 and table rows from 1,
 * so a row is its position plus one.
 */
using System.Globalization;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Time = Dustwell.Engine.Core.Time;

namespace Dustwell.Game.Preach;

/// <summary>
/// The church's preaching panel. The list holds every preach of the table; the last one whose round and church level
/// are reached is the current one, and the map shades the chapters beyond it. A preach fills its bar, waits while the
/// boxes settle and then lets the player open up to three boxes, the first free and the others for diamonds unless
/// free openings are left; the server draws each reward and the picked box shows it.
/// </summary>
public sealed class PnlPreachLogic : UIBase<PnlPreachView>
{
    public const string kTemplate = "Assets/Res/UI/Preach/PnlPreach";
    public const string kPreachTable = "Assets/Config/Preach/Preach.asset";
    public const string kPreachOther = "Assets/Config/Preach/PreachOther.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    const string kMapPrefix = "Map";
    /// <summary>
    /// Boxes are numbered 1 to 3 in clicks and in _selectedList, but keyed 0 to 2 in _dicBoxTrans,
    /// so box n is found under n - 1.
    /// </summary>
    readonly int _boxNum = 3;

    /// <summary>Seconds a tick of the progress bar's timer stands for.</summary>
    const float kTick = 0.01f;

    CoTask? _coTaskCountDown;
    CoTask? _coTaskRefresh;
    readonly Dictionary<int, Node> _dicBoxTrans = [];
    /// <summary>
    /// Map nodes keyed by the number in their name, which is compared with the mapId column.
    /// </summary>
    readonly Dictionary<int, Node> _dicChapter = [];
    int _nowId;
    int _nowChapter;
    /// <summary>
    /// The chapter whose mark is lit on the map, 0 before the first. Hiding the panel leaves it
    /// alone, because the lit node stays lit too.
    /// </summary>
    int _nowSelectChapter;
    int _nowSelectItem;
    /// <summary>
    /// True when the chosen row's conditions are met, which is when the preach button shows; false
    /// shows the unlock hint instead.
    /// </summary>
    bool _isLock = true;
    int _remainCnt;
    /// <summary>
    /// Timer ids. The one-shot callbacks set theirs back to 0 when they fire, so that a later
    /// RemoveTimer does not act on a spent id.
    /// </summary>
    uint _enterPreachTimer;
    uint _shuffleEffectTimer;
    uint _openBoxEffectTimer;
    uint _boxShakeEffectTimer;
    /// <summary>
    /// The number of the next opening, from 1. It goes up when a pick is sent, not when it is
    /// answered, and a refusal takes it down again.
    /// </summary>
    int _selectedTimes = 1;
    /// <summary>
    /// Picked box numbers in the order of picking; the last one is the box an arriving answer
    /// belongs to.
    /// </summary>
    readonly List<int> _selectedList = [];
    /// <summary>
    /// True while the boxes shuffle or a high reward opens; picks and the receive button are
    /// ignored until it clears.
    /// </summary>
    bool _playPreachEffect;
    /// <summary>
    /// True once the latest pick has been revealed, and false again as soon as the next is sent. It
    /// keeps one pick from being revealed twice.
    /// </summary>
    bool _updataReward;
    DifficultyType _nowSelectType = DifficultyType.easy;

    /// <summary>The preach row the boxes belong to, fixed when the preach starts: choosing another row meanwhile changes nothing.</summary>
    int _preachId;

    /// <summary>A pick has been sent and not answered; no other box may be picked until it is.</summary>
    bool _pickPending;

    /// <summary>How the boxes' animated nodes were turned and sized when the panel was built: every preach starts them so.</summary>
    readonly List<(Node Node, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale)> _rest = [];

    static ConfigDataManager Config => AppContext.instance.configMgr;
    static DataManager Data => AppContext.instance.dataMgr;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The current row (its row id), 0 while none is reached.</summary>
    public int nowId => _nowId;

    /// <summary>The list index of the chosen row.</summary>
    public int nowSelectItem => _nowSelectItem;

    public bool isLock => _isLock;
    public int selectedTimes => _selectedTimes;
    public IReadOnlyList<int> selectedList => _selectedList;
    public bool playPreachEffect => _playPreachEffect;

    public override void OnInit()
    {
        base.OnInit();
        var v = view;
        v.listRender.InitRendererList(UpdateItem, true);
        // Maps are looked up by name, so their order under the parent does not matter, and a
        // number without a node is left out.
        for (int n = 1; n <= v.negoMap.ChildCount; n++)
            if (v.negoMap.Find(kMapPrefix + n.ToString(CultureInfo.InvariantCulture)) is { } map)
                _dicChapter[n] = map;
        _dicBoxTrans[0] = v.btnBox1.Node;
        _dicBoxTrans[1] = v.btnBox2.Node;
        _dicBoxTrans[2] = v.btnBox3.Node;
        // The glow of a high reward shines from behind the item it frames.
        foreach (var box in _dicBoxTrans.Values)
            box.Find("item/ui_item")?.SetAsFirstSibling();
        // Records the pose before any clip has run. InitBoxView puts it back, since a stopped clip
        // may leave a node turned or scaled halfway.
        foreach (var box in _dicBoxTrans.Values)
        foreach (var node in (ReadOnlySpan<Node?>)[box, box.Find("item"), box.Find("box/imageBox")])
            if (node is not null)
                _rest.Add((node, node.LocalRotation, node.LocalScale));
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        SetOnClick(v.btnExplain, OnClickBtnExplain);
        SetOnClick(v.btnReceive, OnClickBtnReceive);
        SetOnClick(v.btnPreach, OnClickBtnPreach);
        SetOnClick(v.btnBox1, () => OnClickBox(1));
        SetOnClick(v.btnBox2, () => OnClickBox(2));
        SetOnClick(v.btnBox3, () => OnClickBox(3));
        AddEvtListener(EventDefines.CurrencyChanged, OnCurrencyChanged);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            UpdateView();
            UpdateTime();
            // The count may have arrived before the view existed, when UpdataTimes could only
            // store it, so the stored value is written now.
            UpdataTimes(_remainCnt);
            UIManager.instance.TweenOutMainPnl();
            return;
        }
        // Both tasks write to the view and are started afresh by the next showing.
        _coTaskCountDown?.Stop();
        _coTaskRefresh?.Stop();
        _nowId = 0;
        _nowChapter = 0;
        UIManager.instance.TweenInMainPnl();
    }

    public override void Release()
    {
        // Timers and tasks go before the base release, so that none of their callbacks is left to
        // run against a released panel.
        RemoveTimer(ref _enterPreachTimer);
        RemoveTimer(ref _shuffleEffectTimer);
        RemoveTimer(ref _openBoxEffectTimer);
        RemoveTimer(ref _boxShakeEffectTimer);
        _coTaskCountDown?.Stop();
        _coTaskRefresh?.Stop();
        base.Release();
    }

    // ---- table reads ------------------------------------------------------------------------------------------------

    static int Cell(int row, string column) => Config.LoadConfig(kPreachTable)?.Item(row, column) is int v ? v : 0;

    /// <summary>
    /// A missing table or a cell that is not text reads as an empty string, so callers need no null
    /// check.
    /// </summary>
    static string Text(int row, string column) => Config.LoadConfig(kPreachTable)?.Item(row, column) as string ?? "";

    /// <summary>
    /// All the settings sit in row 1. The times among them are in hundredths of a second, so
    /// callers divide by 100: 150 gives 1.5 seconds.
    /// </summary>
    static int Other(string column) => Config.LoadConfig(kPreachOther)?.Item(1, column) is int v ? v : 0;

    static int RowCount() => Config.LoadConfig(kPreachTable)?.data.Count ?? 0;

    /// <summary>
    /// Read anew on each use, like the church level below, so that Reached goes by the player's
    /// present progress.
    /// </summary>
    static int LastPass => Data.GetData<BigMapData>().GetLastPassId();

    static int ChurchLevel => Data.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.Church);

    /// <summary>What the three boxes of a row may hold: the preview entries of its three rewards, in box order.</summary>
    public static List<(string Id, int Count)> PreviewList(int row)
    {
        // The list is flat: a reward adds one entry for each item of its preview, and none when it
        // has no preview. Previews of 2, 0 and 1 items give three entries.
        var list = new List<(string, int)>();
        var rewards = Config.LoadConfig(kRewardTable);
        // A row has three reward columns, one per box.
        for (int k = 1; k <= 3; k++)
        {
            var id = Text(row, "reward__" + k.ToString(CultureInfo.InvariantCulture));
            if (rewards?.Item(id, "preview") is not OrderedDictionary<string, string> preview)
                continue;
            // A count that does not parse as a whole number is listed as 0 rather than dropping
            // the item.
            foreach (var (item, count) in preview)
                list.Add(
                    (item, int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0)
                );
        }
        return list;
    }

    /// <summary>Whether the church level and the last passed round meet the row's conditions.</summary>
    static bool Reached(int row) => ChurchLevel >= Cell(row, "unlockLv") && LastPass >= Cell(row, "unlockRound");

    // ---- the list and the map -----------------------------------------------------------------------------------------

    void UpdateView()
    {
        _nowId = 0;
        _nowChapter = 0;
        int i = 0;
        // With no row reached the first one stands chosen, shown locked.
        _nowSelectItem = 0;
        // Walks the whole table without stopping at the first match, so the last reached row wins.
        // With rows 1 to 4 reached and 5 not, _nowId ends as 4 and _nowSelectItem as 3.
        foreach (var key in (IEnumerable<object>?)Config.LoadConfig(kPreachTable)?.data.Keys ?? [])
        {
            if (key is int row && Reached(row))
            {
                _nowId = row;
                _nowChapter = Cell(row, "mapId");
                _nowSelectItem = i;
            }
            // Counts unreached rows as well, because it is the position in the list.
            // UpdateUnlockShow turns it back into a row by adding one, so the table's keys must
            // run 1, 2, 3 in order.
            i++;
        }
        // With no row reached the chapter is 0, which shades the whole map.
        UpdateMap(_nowChapter);
        // Row 1 stands in for the difficulty and map lookups when nothing is reached; _nowId
        // itself stays 0.
        int shown = _nowId != 0 ? _nowId : 1;
        // Must be set before UpdataMapHard, which reads it to choose the label.
        _nowSelectType = BigMapData.GetDifficultyType(Cell(shown, "openChapter"));
        UpdataMapHard();
        UpdateSelectefMap(_nowId != 0 ? _nowChapter : Cell(shown, "mapId"));
        UpdateUnlockShow(_nowSelectItem);
        var rows = DynamicItemData.Rows(RowCount());
        // A refresh still waiting from an earlier call is stopped, or it could put its older
        // selection back after this one.
        _coTaskRefresh?.Stop();
        _coTaskRefresh = StartTask(view.listRender.RefreshOnceLoaded(rows, _nowSelectItem));
    }

    /// <summary>Shades every chapter beyond the given one.</summary>
    void UpdateMap(int chapter)
    {
        // Chapter 3 of maps 1 to 5 shades 4 and 5; 0 shades them all.
        foreach (var (n, map) in _dicChapter)
            map.Find("imageShadow")?.SetActive(n > chapter);
    }

    void UpdataMapHard()
    {
        var v = view;
        v.imgDifficultyBg.Node.SetActive(true);
        string key = _nowSelectType switch
        {
            DifficultyType.easy => "stagedifficult01",
            DifficultyType.hard => "stagedifficult02",
            DifficultyType.veryHard => "stagedifficult03",
            DifficultyType.EXHard => "stagedifficult04",
            _ => "",
        };
        // The easy difficulty has no badge, so the node switched on above goes off again; the
        // other difficulties keep it.
        if (_nowSelectType == DifficultyType.easy)
            v.imgDifficultyBg.Node.SetActive(false);
        v.textDifficulty.Value = key.Length > 0 ? Localization.instance.GetValue(key) : "";
    }

    void UpdateSelectefMap(int chapter)
    {
        // A chapter without a map node changes nothing: the earlier mark stays lit and remembered,
        // so it can still be cleared later.
        if (chapter == _nowSelectChapter || !_dicChapter.TryGetValue(chapter, out var map))
            return;
        map.Find("imageSelect")?.SetActive(true);
        // 0 means no chapter has been marked yet, so there is no old mark to clear.
        if (_nowSelectChapter != 0 && _dicChapter.TryGetValue(_nowSelectChapter, out var old))
            old.Find("imageSelect")?.SetActive(false);
        _nowSelectChapter = chapter;
    }

    void UpdateUnlockShow(int index)
    {
        int row = index + 1;
        var v = view;
        // Also read by OnClickBtnPreach, so this must run whenever the chosen row changes.
        _isLock = Reached(row);
        v.btnPreach.Node.SetActive(_isLock);
        v.negoUnlock.SetActive(!_isLock);
        // The hint's text is needed only when the row is not reached.
        if (_isLock)
            return;
        v.textDec1.Value = UIUtil.FormatText(
            Localization.instance.GetValue("preachUnlockTip02"),
            UIUtil.GetStageName(Cell(row, "openChapter"))
        );
        v.imgRight1.Node.SetActive(false);
        v.imgWrong1.Node.SetActive(false);
        // The text and the icons beside it have just changed size or visibility, so the line is
        // laid out again to fit them.
        UIUtil.RebuildLayout(v.rectDec1);
    }

    /// <summary>The chapter bound the map shades by when a row of another difficulty is chosen.</summary>
    int GetNowStageUnlockChapter()
    {
        int current = _nowId != 0 ? _nowId : 1;
        var d = BigMapData.GetDifficultyType(Cell(current, "openChapter"));
        // Nothing is reached, so every chapter is shaded whatever row is chosen.
        if (_nowId == 0)
            return 0;
        if (d == _nowSelectType)
            return Cell(current, "mapId");
        // Relies on the numeric order of DifficultyType. If the chosen row ranks above the current
        // one, 0 shades every chapter; if it ranks below, the map count shades none, given maps
        // numbered without gaps.
        return d < _nowSelectType ? 0 : _dicChapter.Count;
    }

    /// <summary>
    /// The list's cell callback, given to it in OnInit and run again by each RefreshItem. It must
    /// therefore set every part of the cell, since the cell may still show an earlier state.
    /// </summary>
    void UpdateItem(DynamicItem dyItem)
    {
        if (dyItem.GetData() is not { } data)
            return;
        int i = data.index,
            row = i + 1;
        var cell = dyItem.Node;
        if (cell.Find("Title/txtTitle")?.GetComponent<Text>() is { } title)
            title.Value = Localization.instance.GetValue(Text(row, "nameKey"));
        UpdatReward(cell.Find("Reward"), row);
        // Exactly one of the three status marks shows. With openChapter 12, a passed node of 11
        // gives the lock; 12 or more gives "now" for the current chapter and "pass" for another.
        // The preach button goes by Reached instead.
        int c = Cell(row, "mapId"),
            o = Cell(row, "openChapter"),
            n = Data.GetData<BigMapData>().GetNodeIdByRound(LastPass);
        cell.Find("Status/imagePass")?.SetActive(c != _nowChapter && n >= o);
        cell.Find("Status/imageNow")?.SetActive(c == _nowChapter && n >= o);
        cell.Find("Status/imageLock")?.SetActive(n < o);
        cell.Find("imageSelect")?.SetActive(i == _nowSelectItem);
        if (dyItem.itemBtn is { } button)
        {
            // Filling a cell again would otherwise stack listeners, and one click would select
            // several rows.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnSelectRow(i, o, c));
        }
    }

    void UpdatReward(Node? reward, int row)
    {
        if (reward is null)
            return;
        var list = PreviewList(row);
        // Slots past the end of the preview are hidden, and entries past the last slot are not
        // shown.
        for (int k = 0; k < reward.ChildCount; k++)
        {
            var child = reward.GetChild(k)!;
            child.SetActive(k < list.Count);
            if (k < list.Count)
                Data.GetData<ItemData>()
                    .itemUIMgr.UpdateItemUI(LoadAssetAsync<Sprite>, child, list[k].Id, list[k].Count, true);
        }
    }

    void OnSelectRow(int i, int openChapter, int mapId)
    {
        if (i == _nowSelectItem)
            return;
        var list = view.listRender;
        int old = _nowSelectItem;
        // Set before the two refreshes, because UpdateItem compares against it: the old row then
        // loses its mark and the new one gains it.
        _nowSelectItem = i;
        var rows = list.GetDataProvider();
        if (rows is not null)
        {
            if (old < rows.Count)
                list.RefreshItem(rows[old]);
            if (i < rows.Count)
                list.RefreshItem(rows[i]);
        }
        var d = BigMapData.GetDifficultyType(openChapter);
        // Shading depends on the difficulty and the current row, not on the chosen chapter, so
        // choosing a row of the same difficulty leaves it alone.
        if (d != _nowSelectType)
        {
            // Must precede both calls below, which read it for the shading and the label.
            _nowSelectType = d;
            UpdateMap(GetNowStageUnlockChapter());
            UpdataMapHard();
        }
        UpdateSelectefMap(mapId);
        UpdateUnlockShow(_nowSelectItem);
    }

    // ---- counts and the day ------------------------------------------------------------------------------------------

    /// <summary>The preaches left: stored at once, written once the view exists.</summary>
    public void UpdataTimes(int remainCnt)
    {
        _remainCnt = remainCnt;
        if (!hasView)
            return;
        // Shown as left over daily, so 2 left of 5 reads "2/5".
        view.textNum.Value =
            remainCnt.ToString(CultureInfo.InvariantCulture)
            + "/"
            + PreachData.DailyCount().ToString(CultureInfo.InvariantCulture);
    }

    void UpdateTime()
    {
        // Stops the running countdown first, so that two do not write the same text or both send
        // the request at zero.
        _coTaskCountDown?.Stop();
        _coTaskCountDown = StartTask(CountDown(TimeMgr.instance.GetDuration()));
    }

    IEnumerator<object?> CountDown(int seconds)
    {
        // The end is fixed once and the remainder taken from the clock each time, so slow or
        // skipped frames add no drift.
        var end = TimeMgr.instance.GetLocalDateTime().AddSeconds(seconds);
        var title = Localization.instance.GetValue("nextRefreshTime");
        while (true)
        {
            var left = end - TimeMgr.instance.GetLocalDateTime();
            if (left < TimeSpan.Zero)
                left = TimeSpan.Zero;
            // Hours come from the total, so a span over a day does not wrap: 1 day, 1 hour, 2
            // minutes and 3 seconds reads 25:02:03.
            view.textTime.Value =
                title
                + " "
                + string.Format(
                    CultureInfo.InvariantCulture,
                    "{0:00}:{1:00}:{2:00}",
                    (int)left.TotalHours,
                    left.Minutes,
                    left.Seconds
                );
            yield return null;
            // Checked after the yield, so 00:00:00 is drawn first. The request then goes out once
            // and the task ends; the next countdown starts when the panel is shown again.
            if (left <= TimeSpan.Zero)
            {
                ClientServices.current.AskRPC(new preach.req_info());
                yield break;
            }
        }
    }

    // ---- a preach ------------------------------------------------------------------------------------------------------

    internal void OnClickBtnPreach()
    {
        // Checked before the row's own condition, so a player with no preaches left is told so
        // whichever row is chosen.
        if (_remainCnt < 1)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("preach_count_tips"));
            return;
        }
        // False means the chosen row is not reached yet.
        if (!_isLock)
            return;
        var v = view;
        v.negoPreaching.SetActive(true);
        v.scbarPreach.Size = 0;
        float duration = Other("startEffectTime") / 100f;
        double start = Time.GameTime;
        // Pressing again while the bar runs starts it over from empty instead of running two
        // timers.
        RemoveTimer(ref _enterPreachTimer);
        // The bar follows the game time that has passed, so that it lasts its time whatever the frame rate.
        _enterPreachTimer = AddTimer(
            kTick,
            () =>
            {
                float elapsed = (float)(Time.GameTime - start);
                // With a duration of 2 seconds, 0.5 elapsed fills a quarter. A duration of 0 would
                // divide by zero, so the bar is simply full and the preach starts on the first
                // tick.
                if (hasView)
                    view.scbarPreach.Size = duration > 0 ? Math.Min(1, elapsed / duration) : 1;
                if (elapsed < duration)
                    return;
                RemoveTimer(ref _enterPreachTimer);
                // Raised before the boxes appear, so that none can be picked until OnShuffleEnd
                // lowers it.
                _playPreachEffect = true;
                if (!hasView)
                    return;
                view.negoPreaching.SetActive(false);
                view.negoPreachReward.SetActive(true);
                StartPreach();
                RemoveTimer(ref _shuffleEffectTimer);
                _shuffleEffectTimer = SetTimeOut(Other("shuffleEffectTime") / 100f, OnShuffleEnd);
            }
        );
    }

    /// <summary>
    /// Clears the texts at the start and at each pick. OnShuffleEnd brings back the title, and
    /// UpdataBoxStatus one of the two tips.
    /// </summary>
    void HideOthers()
    {
        var v = view;
        v.textPreachRewardTitle.Node.SetActive(false);
        v.textPreachRewardTips.Node.SetActive(false);
        v.textPreachRewardWeekendTips.Node.SetActive(false);
    }

    void StartPreach()
    {
        HideOthers();
        view.btnReceive.Node.SetActive(false);
        _selectedTimes = 1;
        _selectedList.Clear();
        _pickPending = false;
        _updataReward = false;
        // Turns the list position into a row id. It must come before InitBoxView, which reads the
        // row's preview.
        _preachId = _nowSelectItem + 1;
        InitBoxView();
        // UpdataBoxStatus shows the newest stored reward, so rewards of an earlier preach must be
        // gone before the first pick.
        Data.GetData<PreachData>().ClearReward();
    }

    void InitBoxView()
    {
        var list = PreviewList(_preachId);
        foreach (var (node, rotation, scale) in _rest)
        {
            // The clip is stopped before the pose is restored, or it would go on moving the node
            // away from it.
            StopClips(node);
            node.LocalRotation = rotation;
            node.LocalScale = scale;
        }
        for (int k = 0; k < _boxNum; k++)
        {
            var box = _dicBoxTrans[k];
            var item = box.Find("item")!;
            // A box with no preview entry shows no item, but the box itself can still be picked.
            item.SetActive(k < list.Count);
            item.Find("ui_item")?.SetActive(false);
            box.Find("free")?.SetActive(false);
            box.Find("price")?.SetActive(false);
            box.Find("box")?.SetActive(true);
            box.Find("ui_gaojibox")?.SetActive(false);
            if (k < list.Count)
                Data.GetData<ItemData>()
                    .itemUIMgr.UpdateItemUI(LoadAssetAsync<Sprite>, item, list[k].Id, list[k].Count, false);
        }
    }

    void OnShuffleEnd()
    {
        _shuffleEffectTimer = 0;
        // From here on the boxes accept picks; the shake below is only a later hint.
        _playPreachEffect = false;
        if (!hasView)
            return;
        view.textPreachRewardTitle.Node.SetActive(true);
        RemoveTimer(ref _boxShakeEffectTimer);
        _boxShakeEffectTimer = SetTimeOut(
            Other("shakeIntervals") / 100f,
            () =>
            {
                _boxShakeEffectTimer = 0;
                // Boxes picked during the wait are left out, so the shake does not disturb an
                // opened one. Box 2 plays "box02".
                for (int n = 1; n <= _boxNum; n++)
                    if (!_selectedList.Contains(n) && _dicBoxTrans[n - 1].Find("box/imageBox") is { } image)
                        Play(image, "box0" + n.ToString(CultureInfo.InvariantCulture));
            }
        );
    }

    internal void OnClickBox(int n)
    {
        if (_playPreachEffect || _selectedList.Contains(n) || _pickPending || _selectedList.Count >= _boxNum)
            return;
        int index = 1;
        // The first opening skips the cost check. Later ones need a free opening or enough
        // diamonds, and having exactly the price is enough.
        if (_selectedTimes >= 2)
        {
            index = _selectedTimes;
            if (Data.GetData<PreachData>().freeTimes < 1 && Data.GetData<UserData>().diamond < Other("openDiamond"))
            {
                UIUtil.DiamondNotEnough();
                return;
            }
        }
        // Lowered before the request, or HandleReward would take the answer for a repeat and drop
        // it.
        _updataReward = false;
        _pickPending = true;
        ClientServices.current.AskRPC(new preach.req_preach { preach_id = _preachId, index = index });
        HideOthers();
        // Counted before the answer comes. Picking box 2 first sends index 1 and leaves 2 here
        // with box 2 in the list; a refusal puts back 1 and an empty list.
        _selectedTimes++;
        _selectedList.Add(n);
    }

    /// <summary>The server's answer to a pick: a refusal gives the box back, an acceptance reveals it.</summary>
    public void HandleReward(preach.res_preach reply)
    {
        if (!reply.ok)
        {
            // A refusal with no pick outstanding has nothing to give back.
            if (!_pickPending)
                return;
            // Only one pick can be outstanding, so the last entry of the list is the refused one,
            // and the box can be picked again.
            _pickPending = false;
            _selectedTimes--;
            if (_selectedList.Count > 0)
                _selectedList.RemoveAt(_selectedList.Count - 1);
            return;
        }
        // A repeated acceptance of a pick already revealed is ignored.
        if (_playPreachEffect || _updataReward)
            return;
        _pickPending = false;
        UpdataBoxStatus(reply.reward_index);
    }

    void UpdataBoxStatus(int rewardIndex)
    {
        _updataReward = true;
        // A value of 1 means no pick stands, so the list is empty and taking its last entry below
        // would throw.
        if (_selectedTimes == 1 || !hasView)
            return;
        var data = Data.GetData<PreachData>();
        int free = data.freeTimes;
        // Runs after the pick joined the list, so the opened box loses its mark and the others
        // show the cost of the next opening.
        WritePrices(free, marks: true);
        var v = view;
        v.btnReceive.Node.SetActive(true);
        // With free openings left the tip shows their number against the total; otherwise the
        // plain tip appears.
        if (free != 0)
        {
            v.textPreachRewardWeekendTips.Node.SetActive(true);
            v.textPreachRewardWeekendTips.Value = UIUtil.FormatText(
                Localization.instance.GetValue("preach_weekend_tips"),
                free,
                "/",
                data.allFreeTimes
            );
        }
        else
            v.textPreachRewardTips.Node.SetActive(true);
        int last = _selectedList[^1];
        var box = _dicBoxTrans[last - 1];
        var item = box.Find("item")!;
        // The last stored reward is taken as this pick's, which holds because picks are answered
        // one at a time.
        var rewards = data.GetRewardInfo();
        // A pick answered before its reward came shows the box empty rather than another pick's reward.
        if (rewards.Count > 0)
        {
            item.SetActive(true);
            Data.GetData<ItemData>()
                .itemUIMgr.UpdateItemUI(LoadAssetAsync<Sprite>, item, rewards[^1].cfgId, rewards[^1].amount, true);
        }
        else
            item.SetActive(false);
        // An ordinary reward takes the box away at once. Only the index in the row's highReward
        // column gets the longer opening below.
        if (rewardIndex != Cell(_preachId, "highReward"))
        {
            // The shake clip may still be running on the box and would compete with the item's own
            // clip.
            StopClips(box);
            if (box.Find("box/imageBox") is { } image)
                StopClips(image);
            box.Find("box")?.SetActive(false);
            Play(item, "item_preach");
            return;
        }
        StopClips(item);
        box.Find("ui_gaojibox")?.SetActive(true);
        Play(box, "item_preach02");
        item.Find("ui_item")?.SetActive(true);
        // Holds back further picks and the receive button until the timer has removed the box, so
        // the opening is seen to its end.
        _playPreachEffect = true;
        RemoveTimer(ref _openBoxEffectTimer);
        _openBoxEffectTimer = SetTimeOut(
            Other("openBoxEffectTime") / 100f,
            () =>
            {
                _openBoxEffectTimer = 0;
                box.Find("box")?.SetActive(false);
                _playPreachEffect = false;
            }
        );
    }

    /// <summary>The mark of the next opening on every box (free, or the price, red when the diamonds are short); picked boxes show their item only.</summary>
    void WritePrices(int free, bool marks)
    {
        int price = Other("openDiamond");
        // Strictly less, so with a price of 50 a player holding 50 sees it in the normal colour.
        bool short_ = Data.GetData<UserData>().diamond < price;
        string priceText = short_
            ? "<color=#FF0000>" + price.ToString(CultureInfo.InvariantCulture) + "</color>"
            : price.ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < _boxNum; k++)
        {
            var box = _dicBoxTrans[k];
            if (box.Find("price/txt")?.GetComponent<Text>() is { } txt)
                txt.Value = priceText;
            // Without marks only the price text changes, and what each box shows stays as the last
            // reveal left it.
            if (!marks)
                continue;
            box.Find("price")?.SetActive(free < 1);
            box.Find("free")?.SetActive(free >= 1);
            // Must follow the two lines above, which switch the marks on for every box, including
            // the opened ones.
            if (_selectedList.Contains(k + 1))
            {
                box.Find("item")?.SetActive(true);
                box.Find("free")?.SetActive(false);
                box.Find("price")?.SetActive(false);
            }
        }
    }

    void OnCurrencyChanged(LogicEventArgs? args)
    {
        // Before a reveal no prices are on show, so only a diamond change after one, with the
        // panel visible, rewrites them.
        if (args is not CurrencyChangedEventArgs { type: "diamond" } || !isShow || !_updataReward)
            return;
        WritePrices(Data.GetData<PreachData>().freeTimes, marks: false);
    }

    void OnClickBtnReceive()
    {
        if (_playPreachEffect)
            return;
        var data = Data.GetData<PreachData>();
        // A free opening left while the free total is 0 or less would be given up by closing, so
        // the player is asked first.
        if (data.freeTimes >= 1 && data.allFreeTimes <= 0)
        {
            var text = Localization.instance;
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    contentStr = text.GetValue("preach_free_tips"),
                    leftBtnStr = text.GetValue("no"),
                    rightBtnStr = text.GetValue("yes"),
                    onRightBtn = () =>
                    {
                        // The dialog may be answered after the panel's view is gone.
                        if (hasView)
                            view.negoPreachReward.SetActive(false);
                    },
                }
            );
            return;
        }
        view.negoPreachReward.SetActive(false);
    }

    void OnClickBtnExplain()
    {
        var text = Localization.instance;
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(text.GetValue("preachTipTitle"), text.GetValue("preachTipDesc")));
    }

    // ---- clips ---------------------------------------------------------------------------------------------------------

    static void Play(Node node, string clip)
    {
        // A node without a player is passed over, so a template may leave a part unanimated.
        if (node.GetComponent<ClipPlayer>() is { } player)
            player.Play(clip);
    }

    static void StopClips(Node node) => node.GetComponent<ClipPlayer>()?.Stop();
}
