/*
 * Shows one placed building as a title, a description and some information lines, and opens a
 * second panel that tabulates the levels of its type. SetBid stores the building id and fills the
 * panel if the view is there; otherwise OnInit fills it after loading. UpdatePnl builds the lines
 * with InfoLines, puts them into the cached slots and starts a coroutine that rewrites the
 * production time. A refill, a hide and a release each stop that coroutine. The table panel works
 * the same way: GenTitleAndLvData makes titles and cells, and UpdateInfoItem draws one row of
 * them.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// One placed building: name and level, description, and up to five information lines, among them a live count of
/// the time produced since the last collection against the VIP limit.
/// </summary>
public sealed class PnlBuildingInfoLogic : UIBase<PnlBuildingInfoView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingInfo";

    /// <summary>
    /// 0 means that no building has been set yet, and OnInit then leaves the panel unfilled.
    /// </summary>
    int _bid;
    /// <summary>
    /// Slot nodes in display order: index 0 holds slot number 1. An entry is null when its node was
    /// not found, so users check each one.
    /// </summary>
    readonly List<Node?> _infoGoArr = [];
    /// <summary>
    /// The running time count, or null. It is kept so that it can be stopped before its label is
    /// given to another line.
    /// </summary>
    CoTask? _coUpdateProductTime;

    public int bid => _bid;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnTips, OnClickBtnTips);
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.negoBlackBg, Close);
    }

    /// <summary>
    /// Caches the slots before filling, because UpdateInfoList writes through them. The fill here
    /// serves a SetBid that came before the view was loaded.
    /// </summary>
    public override void OnInit()
    {
        _infoGoArr.Clear();
        for (int i = 1; i <= 5; i++)
            _infoGoArr.Add(view.InfoSlot(i));
        if (_bid != 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            return;
        }
        // Without this the count would go on writing to a hidden label until it reached the limit.
        StopProductTime();
        UIManager.instance.TweenInMainPnl();
    }

    public override void Release()
    {
        StopProductTime();
        base.Release();
    }

    /// <summary>
    /// The id is stored before anything else, so that a panel still loading picks it up in OnInit.
    /// In the town scene the camera also moves to the building.
    /// </summary>
    public void SetBid(int bid)
    {
        _bid = bid;
        if (AppContext.instance.sceneMgr.curScene is MainScene town)
            StartTask(town.MoveCameraToBuilding((uint)bid, -1f, -3f));
        if (isValid)
            UpdatePnl();
    }

    void StopProductTime()
    {
        _coUpdateProductTime?.Stop();
        _coUpdateProductTime = null;
    }

    /// <summary>
    /// Stops the old count before any early return: UpdateInfoList overwrites the handle, and a
    /// count still running under a lost handle could no longer be stopped. Without a view or a
    /// known building the old texts stay as they are.
    /// </summary>
    public void UpdatePnl()
    {
        StopProductTime();
        if (!hasView || Data.GetBuildingInfoById(_bid) is not { } b)
            return;
        var v = view;
        int t = b.type;
        SetText(v.textTitle, Data.GetBuildingName(t));
        // A type whose configured maximum is below 2 has no level worth naming, so its level label
        // is emptied.
        SetText(v.textLv, Data.GetCfgMaxLvByType(t) >= 2 ? F("(Lv.{0})", b.lv) : "");
        // Must follow both texts above, since the layout is computed from what they now hold.
        UIUtil.RebuildLayout(v.rtTitle?.GetComponent<RectTransform>());
        v.btnTips?.SetActive(HasPreview(t));
        UpdateInfoList(b);
        SetText(v.textBuildingDesc, T(Str(InfoRow(t), "descKey")));
    }

    void UpdateInfoList(build.brief_info b)
    {
        var lines = InfoLines(b, out int productLine);
        var v = view;
        v.negoInfoList?.SetActive(lines.Count > 0);
        v.negoTips?.SetActive(lines.Count > 0);
        InfoLineSlot.ShowCount(_infoGoArr, lines.Count);
        // Bounded by both counts, so lines beyond the last slot are left out rather than indexed
        // past the end.
        for (int i = 0; i < lines.Count && i < _infoGoArr.Count; i++)
            if (_infoGoArr[i] is { } slot)
                InfoLineSlot.Fill(LoadAssetAsync<Sprite>, slot, b.type, i, lines[i]);
        // The production line has the same index in the lines and in the slots. It is -1 without
        // production, and a line that got no slot gets no count either.
        if (productLine >= 0 && productLine < _infoGoArr.Count)
        {
            // This label was just filled with the placeholder time; the coroutine overwrites it
            // from here on.
            var text = _infoGoArr[productLine]?.Find("layoutValue1/txtCurValue")?.GetComponent<Text>();
            if (text is not null)
                _coUpdateProductTime = StartTask(CoUpdateProductTime(text, b.collect_time));
        }
    }

    /// <summary>
    /// The lines of a building at its level; <paramref name="productLine"/> is the index of the production-time line
    /// (-1 without one).
    /// </summary>
    public static List<InfoLine> InfoLines(build.brief_info b, out int productLine)
    {
        // The order of the additions below is the order on screen. The production line goes last,
        // and its index is taken at that moment, so a new kind of line should be added before it.
        var data = Data;
        int t = b.type,
            lv = b.lv;
        var row = UpgradeRow(t, lv);
        var lines = new List<InfoLine>();
        if (t == 101)
            lines.Add(new(T("roadAmount"), N(data.GetBuildingRoadNum(lv))));
        if (t == 106)
            lines.Add(new(T("heroLimit"), N(data.GetHotelUnlockHeroBag(lv))));
        AddSkillLine(lines, T("assignBuff"), Strs(row, "assignSkill"));
        AddSkillLine(lines, T(Str(row, "decorateBuffTitle")), Strs(row, "decorateSkill"));
        var res = Str(row, "outputRes");
        if (res.Length > 0)
        {
            // The bonus is a percentage in whole numbers and is shown only from 1 up. A speed of
            // 50 with p = 10 gives 500 / 100 = 5, shown as +5; a speed of 9 gives 90, which is
            // below 100, so no "+0" appears.
            int speed = Int(row, "resSpeed");
            int vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
            string bonus =
                AppContext.instance.configMgr.LoadConfig(kVip)?.Item(vip, res + "Up") is int p && speed * p >= 100
                    ? F("<color=#4c9f0d> +{0}</color>", speed * p / 100)
                    : "";
            lines.Add(new(F(T("building_production"), T(res)), N(speed) + bonus + " / Day"));
        }
        var items = Ints(row, "outputItem");
        if (items.Length > 0)
        {
            // A configured list may be shorter than the positions read here; a missing entry
            // counts as 0 instead of throwing.
            int At(int i) => i < items.Length ? items[i] : 0;
            if (t == 101)
                lines.Add(new(T("dropFragmentsStar"), F(T("starNum"), At(0))));
            else if (t == 118)
            {
                lines.Add(new(T("DropEquipStar"), F(T("colorAndStar"), QualityColorName(At(1)), At(0))));
                lines.Add(new(T("trinketsStar"), QualityColorName(At(3))));
            }
        }
        var func = Str(InfoRow(t), "infoFuncKey");
        if (func.Length > 0)
            lines.Add(new(T("buildingFunction"), T(func)));
        productLine = -1;
        // Either kind of output makes the building a producer, so one time line covers both. Its
        // text is only a placeholder until the count starts.
        if (items.Length > 0 || res.Length > 0)
        {
            productLine = lines.Count;
            lines.Add(new(T("productiveTime"), "0s / 0h"));
        }
        return lines;
    }

    /// <summary>
    /// The list alternates text keys and values. ["a", "5", "b", "7"] gives T("a") + "5" and T("b")
    /// + "7"; a second pair is shown only when all four entries are there. An empty list adds no
    /// line.
    /// </summary>
    static void AddSkillLine(List<InfoLine> lines, string title, string[] list)
    {
        if (list.Length == 0)
            return;
        // A key without a value after it gives an empty text, not a key standing alone.
        static string Pair(string[] l, int i) => i + 1 < l.Length ? T(l[i]) + l[i + 1] : "";
        lines.Add(new(title, Pair(list, 0), "", list.Length > 3 ? Pair(list, 2) : ""));
    }

    /// <summary>"1h 5m 3s / 8h": the time produced since the last collection, held at the VIP limit.</summary>
    public static string ProductTimeText(int pass, int maxHour)
    {
        // A scratch label lets this method share the formatting of WriteProductTime, so the two
        // texts cannot drift apart.
        var label = new Text();
        WriteProductTime(label, pass, maxHour);
        return label.Value;
    }

    /// <summary>Shows <see cref="ProductTimeText"/> on a label without a new string: it is written every second.</summary>
    public static void WriteProductTime(Text label, int pass, int maxHour)
    {
        // 3903 seconds split into h = 1, m = 303 / 60 = 5 and s = 3. Parts that are zero vanish
        // with their unit: 3600 gives "1h / 8h", and 0 gives just "/ 8h".
        int h = pass / 3600,
            m = pass % 3600 / 60,
            s = pass % 60;
        label.Write(
            $"{Part(h)}{(h != 0 ? "h " : "")}{Part(m)}{(m != 0 ? "m " : "")}{Part(s)}{(s != 0 ? "s " : "")}/ {maxHour}h"
        );
    }

    /// <summary>
    /// Wraps a number so that the interpolated text above can leave out a zero without making a
    /// string for it.
    /// </summary>
    static ClockPart Part(int value) => new(value);

    /// <summary>A part of a duration, or nothing for none of it.</summary>
    readonly struct ClockPart(int value) : ISpanFormattable
    {
        public bool TryFormat(
            Span<char> destination,
            out int charsWritten,
            ReadOnlySpan<char> format,
            IFormatProvider? provider
        )
        {
            // Zero is a success with no characters written. Returning false would instead tell the
            // caller that the destination is too small.
            if (value == 0)
            {
                charsWritten = 0;
                return true;
            }
            return value.TryFormat(destination, out charsWritten, default, CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Must give the same text as TryFormat, because a formatter may use either of them.
        /// </summary>
        public string ToString(string? format, IFormatProvider? formatProvider) =>
            value == 0 ? "" : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Recomputes the elapsed time from the server clock in each round instead of adding seconds,
    /// so a late round does not make the display lag behind. The limit is read once at the start;
    /// without a configured value it is 0 hours.
    /// </summary>
    IEnumerator<object?> CoUpdateProductTime(Text text, int start)
    {
        int vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
        int maxHour = AppContext.instance.configMgr.LoadConfig(kVip)?.Item(vip, "maxDuration") is int h ? h : 0;
        int maxSecond = maxHour * 3600;
        var everySecond = new Wait.Again();
        while (true)
        {
            // Held at the limit: with 8 hours, maxSecond is 28800, and a building left for 30000
            // seconds still shows "8h / 8h".
            int pass = Math.Min(maxSecond, TimeMgr.instance.GetServerTime() - start);
            // The label may have been destroyed during the wait, since the coroutine lives apart
            // from it.
            if (text.IsAlive())
                WriteProductTime(text, pass, maxHour);
            yield return everySecond.Seconds(1f);
            // Tested after the write and the wait, so the full time is shown at least once before
            // the count ends.
            if (pass >= maxSecond)
                yield break;
        }
    }

    void OnClickBtnTips() =>
        UIManager.instance.ShowPanel<PnlBuildingInfoPreviewLogic>(UIPanelID.BuildingInfoPreview)?.SetBid(_bid);
}

public sealed partial class PnlBuildingInfoView
{
    /// <summary>
    /// Slot numbers start at 1, as in the loop of OnInit.
    /// </summary>
    public Node? InfoSlot(int i) => FindNode("imageBg/layout/negoInfoList/negoInfo" + N(i));
}

/// <summary>Every level of a building's type in a table, one row a level; the building's own level highlighted.</summary>
public sealed class PnlBuildingInfoPreviewLogic : UIBase<PnlBuildingInfoPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingInfoPreview";

    static readonly Color _colorSelect = new(0.65f, 0.94f, 0.52f, 1f);
    static readonly Color _colorDefault = new(0.9f, 0.85f, 0.78f, 1f);

    int _bid;
    /// <summary>
    /// The building last looked up. UpdateInfoItem compares its level with each row, so it must be
    /// set before the list is refreshed.
    /// </summary>
    build.brief_info? _bInfo;
    DynamicList? _listInfoRender;
    /// <summary>
    /// Column titles, filled together with the rows below. A title and a cell with the same index
    /// belong to the same column.
    /// </summary>
    readonly List<string> _titleList = [];
    readonly List<List<string>> _allLvList = [];

    public int bid
    {
        get => _bid;
        set => _bid = value;
    }

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
    }

    /// <summary>
    /// The row renderer is registered before UpdatePnl, which hands the list its data.
    /// </summary>
    public override void OnInit()
    {
        _listInfoRender = view.negoContent;
        _listInfoRender?.InitRendererList(UpdateInfoItem, true);
        if (_bid != 0)
            UpdatePnl();
    }

    public void SetBid(int bid)
    {
        _bid = bid;
        if (isLoaded)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        if (!hasView)
            return;
        _bInfo = AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById(_bid);
        if (_bInfo is null)
            return;
        GenTitleAndLvData(_bInfo.type, _titleList, _allLvList);
        var v = view;
        // There is one background for each column count from 2 to 5: three titles show number 2
        // and hide the others.
        for (int i = 0; i < 4; i++)
            v.TitleBg(i + 1)?.SetActive(_titleList.Count == i + 2);
        for (int i = 0; i < 5; i++)
        {
            var title = v.Title(i + 1);
            title?.SetActive(i < _titleList.Count);
            // Colons, both ASCII and full-width, are removed because the info panel uses many of
            // the same texts as line labels, while a table heading stands alone.
            if (i < _titleList.Count)
                SetText(
                    title,
                    _titleList[i].Replace(":", "", StringComparison.Ordinal).Replace("：", "", StringComparison.Ordinal)
                );
        }
        // A row carries only its index; UpdateInfoItem reads the texts from _allLvList, so that
        // list must be complete before the refresh.
        var rows = new List<DynamicItemData>(_allLvList.Count);
        for (int i = 0; i < _allLvList.Count; i++)
            rows.Add(new DynamicItemData { index = i });
        _listInfoRender?.RefreshData(rows);
    }

    /// <summary>The column titles (from the highest level read) and one row of cell texts per configured level.</summary>
    public static void GenTitleAndLvData(int t, List<string> titles, List<List<string>> levels)
    {
        var data = AppContext.instance.dataMgr.GetData<BuildingData>();
        titles.Clear();
        levels.Clear();
        OrderedDictionary<string, object?>? last = null;
        // Reads upward from level 1 and ends at the first level without a row, or after level 99.
        // The last row read supplies the titles below.
        for (int lv = 1; UpgradeRow(t, lv) is { } row; lv++)
        {
            last = row;
            var cells = new List<string> { N(lv) };
            if (t == 101)
                cells.Add(N(data.GetBuildingRoadNum(lv)));
            else if (t == 106)
                cells.Add(N(data.GetHotelUnlockHeroBag(lv)));
            // Odd entries are the values and even ones their text keys. Here ["a", "5", "b", "7"]
            // adds the cells "5" and "7", and the title loop adds T("a") and T("b").
            foreach (var column in (ReadOnlySpan<string>)["assignSkill", "decorateSkill"])
            {
                var list = Strs(row, column);
                for (int i = 1; i < list.Length; i += 2)
                    cells.Add(list[i]);
            }
            int speed = Int(row, "resSpeed");
            if (speed != 0)
                cells.Add(N(speed) + " / Day");
            var items = Ints(row, "outputItem");
            if (items.Length > 0)
            {
                int At(int i) => i < items.Length ? items[i] : 0;
                if (t == 101)
                    cells.Add(F(T("starNum"), At(0)));
                else
                {
                    cells.Add(F(T("colorAndStar"), QualityColorName(At(1)), At(0)));
                    cells.Add(QualityColorName(At(3)));
                }
            }
            levels.Add(cells);
            if (lv >= 99)
                break;
        }
        // With no level configured, both lists stay empty and the table has neither titles nor
        // rows.
        if (last is null)
            return;
        titles.Add(T("building_level"));
        if (t == 101)
            titles.Add(T("roadAmount"));
        else if (t == 106)
            titles.Add(T("heroLimit"));
        // Titles must be added in the same order as the cells above, or values would stand under
        // the wrong heading.
        foreach (var column in (ReadOnlySpan<string>)["assignSkill", "decorateSkill"])
        {
            var list = Strs(last, column);
            for (int i = 0; i < list.Length; i += 2)
                titles.Add(T(list[i]));
        }
        if (Int(last, "resSpeed") != 0)
            titles.Add(F(T("building_production"), T(Str(last, "outputRes"))));
        if (Ints(last, "outputItem").Length > 0)
        {
            if (t == 101)
                titles.Add(T("dropFragmentsStar"));
            else if (t == 118)
            {
                titles.Add(T("DropEquipStar"));
                titles.Add(T("trinketsStar"));
            }
        }
    }

    void UpdateInfoItem(DynamicItem item)
    {
        // The list may ask for a row that the current table does not have; such an item is left
        // untouched.
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _allLvList.Count)
            return;
        var cells = _allLvList[data.index];
        // The first cell is the level written by N, so the level of the building is put through N
        // as well before comparing.
        bool selected = _bInfo is { } b && N(b.lv) == cells[0];
        var node = item.Node;
        for (int i = 0; i < 4; i++)
        {
            var bg = node.Find("imageBg" + N(i + 1));
            bg?.SetActive(cells.Count == i + 2);
            bg?.Find("imageSel")?.SetActive(selected);
        }
        if (node.Find("negoProperty") is not { } property)
            return;
        // Children beyond the cells are hidden, and the colour is set in both cases, so nothing
        // from a row drawn earlier in this node remains.
        for (int idx = 0; idx < property.ChildCount; idx++)
        {
            var child = property.GetChild(idx);
            child.SetActive(idx < cells.Count);
            if (idx < cells.Count && child.GetComponent<Text>() is { } text)
            {
                text.Value = cells[idx];
                text.Color = selected ? _colorSelect : _colorDefault;
            }
        }
    }
}

public sealed partial class PnlBuildingInfoPreviewView
{
    public Node? TitleBg(int i) => FindNode("imageBg/negoBg" + N(i));

    public Node? Title(int i) => FindNode("imageBg/negoTitle/textTitle" + N(i));
}
