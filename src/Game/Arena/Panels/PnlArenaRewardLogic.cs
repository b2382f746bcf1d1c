/*
 * Lists an arena's rewards by rank range and repeats the row of the player's own rank in a
 * separate item. SetModuleName picks the arena, and UpdatePnl or a tab leads to
 * UpdateRankRewardList, which reads the config table through Rows, fills one node per row and
 * finds the player's row with OwnRow. The nodes are cloned from a hidden template, held in
 * _listRewardGo for reuse between draws and destroyed in Release.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The rewards of an arena by rank range, and the row the player's own rank falls in. The base arena has a daily
/// and a season tab; the other arenas show their season rewards only. Nothing is asked of the server.
/// </summary>
public sealed class PnlArenaRewardLogic : UIBase<PnlArenaRewardView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlArenaReward";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    string _moduleName = "";
    int _myRank;
    /// <summary>
    /// Chooses the reward column: day_reward when true, cycle_reward when false.
    /// </summary>
    bool _isDayReward;
    /// <summary>
    /// Grows to the longest table drawn so far; surplus nodes are hidden, not destroyed, until
    /// Release.
    /// </summary>
    readonly List<Node> _listRewardGo = [];
    Vector3 _posContent;

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        view.textDayReward.Value = L("dailyReward");
        view.textDayRewardSel.Value = L("dailyReward");
        view.textSeasonReward.Value = L("seasonReward");
        view.textSeasonRewardSel.Value = L("seasonReward");
        view.textNoReward.Value = L("noOnRank");
        // The template stays hidden; its clones are switched on as rows need them.
        view.negoRewardItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(
            view.btnDayReward,
            () =>
            {
                // A tap on the tab already up is ignored, since a redraw would also throw the
                // scrolled list back to its start.
                if (!_isDayReward)
                    SelectTab(true);
            }
        );
        AddClick(
            view.btnSeasonReward,
            () =>
            {
                if (_isDayReward)
                    SelectTab(false);
            }
        );
    }

    public override void OnInit()
    {
        // Remembered before the player can scroll; each redraw puts the content back here.
        _posContent = view.negoContent.LocalPosition;
        if (_moduleName.Length > 0)
            UpdatePnl();
    }

    public void SetModuleName(string moduleName)
    {
        _moduleName = moduleName;
        // False makes UpdatePnl bring up the daily tab for the base arena, and makes the other
        // arenas, which have no tabs, read their season column.
        _isDayReward = false;
        if (hasView)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        bool isBase = _moduleName == ArenaData.kBase;
        view.negoTabs.SetActive(isBase);
        if (!isBase)
        {
            UpdateRankRewardList();
            return;
        }
        // SelectTab does the drawing for the base arena, so a draw follows here only from a false
        // flag, as SetModuleName leaves it.
        if (!_isDayReward)
            SelectTab(true);
    }

    /// <summary>
    /// The flag has to change before the list is drawn, because the column is chosen from it.
    /// </summary>
    void SelectTab(bool day)
    {
        _isDayReward = day;
        view.negoDaySelect.SetActive(day);
        view.negoSeasonSelect.SetActive(!day);
        UpdateRankRewardList();
    }

    /// <summary>
    /// A name other than cross or team, base included, reads the base table.
    /// </summary>
    static string TablePath(string module) =>
        module switch
        {
            ArenaData.kCross => "Assets/Config/Arena/InfoArenaCrossReward.asset",
            ArenaData.kTeam => "Assets/Config/Arena/InfoArenaTeamReward.asset",
            _ => "Assets/Config/Arena/InfoArenaBaseReward.asset",
        };

    /// <summary>The rows of a reward table in its own order: range and the reward of the column.</summary>
    public static List<(int Start, int End, string Reward)> Rows(string module, string column)
    {
        var rows = new List<(int, int, string)>();
        // Without a table there are no rows, so the list stays empty and the no-rank text is
        // shown.
        if (AppContext.instance.configMgr.LoadConfig(TablePath(module)) is not { } table)
            return rows;
        // A missing bound converts to 0, so a row lacking both spans 0 to 0 and holds no rank from
        // 1 up. A missing reward becomes an empty id.
        foreach (var row in table.data.Values)
            rows.Add(
                (
                    Convert.ToInt32(row.GetValueOrDefault("rank_start"), CultureInfo.InvariantCulture),
                    Convert.ToInt32(row.GetValueOrDefault("rank_end"), CultureInfo.InvariantCulture),
                    row.GetValueOrDefault(column) as string ?? ""
                )
            );
        return rows;
    }

    /// <summary>The row of a rank: the last row in table order whose range holds it; none for rank 0 or outside.</summary>
    public static int OwnRow(IReadOnlyList<(int Start, int End, string Reward)> rows, int rank)
    {
        // -1 means no row, and the caller tests for it with own >= 0.
        int found = -1;
        if (rank < 1)
            return found;
        // The search goes on after a hit, so the later of two overlapping ranges wins: rank 7 with
        // ranges 1-10 and 5-20 gives index 1.
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Start <= rank && rank <= rows[i].End)
                found = i;
        return found;
    }

    /// <summary>
    /// 4 and 4 give 4, while 11 and 20 give 11-20.
    /// </summary>
    public static string RangeText(int start, int end) =>
        start == end
            ? start.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", start, end);

    void UpdateRankRewardList()
    {
        _myRank = Data.MyRank(_moduleName);
        var rows = Rows(_moduleName, _isDayReward ? "day_reward" : "cycle_reward");
        var template = view.negoRewardItem;
        var parent = view.negoContent;
        // Clones just the nodes still lacking: after a table of 10 rows, one of 12 adds 2, and one
        // of 8 leaves the last 2 to be hidden below.
        while (_listRewardGo.Count < rows.Count)
            _listRewardGo.Add(Node.Instantiate(template, parent));
        for (int i = 0; i < _listRewardGo.Count; i++)
            _listRewardGo[i].SetActive(i < rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var node = _listRewardGo[i];
            var (start, end, reward) = rows[i];
            var medal = node.Find("imageRank")?.GetComponent<Image>();
            var range = node.Find("txtRankRange")?.GetComponent<Text>();
            // A single-rank row beyond the three medals, and a range of ranks, show the ranks as text.
            bool hasMedal = ArenaEnum.ShowMedal(SpriteLoader, medal, start == end ? start : 0);
            // Medal and text exclude each other. The text is switched on again explicitly, because
            // a reused node may have had it hidden under a medal.
            if (range is not null)
            {
                range.Node.SetActive(!hasMedal);
                if (!hasMedal)
                    range.Value = RangeText(start, end);
            }
            DrawReward(node.Find("rewardList"), reward);
        }
        // Searches the rows just drawn, so the player's own reward follows the selected tab.
        int own = OwnRow(rows, _myRank);
        view.negoMyRewardItem.SetActive(own >= 0);
        view.textNoReward.Node.SetActive(own < 0);
        if (own >= 0)
        {
            var (start, end, reward) = rows[own];
            if (view.negoMyRewardItem.Find("txtRankRange")?.GetComponent<Text>() is { } text)
                text.Value = L("nowRank") + RangeText(start, end);
            DrawReward(view.negoMyRewardItem.Find("rewardList"), reward);
        }
        parent.LocalPosition = _posContent;
    }

    /// <summary>
    /// Fills the reward's cells from its preview entries. Extra cells are cloned from the first
    /// child, so a list without children cannot be filled and is left alone; surplus cells are
    /// hidden for later use.
    /// </summary>
    void DrawReward(Node? list, string rewardId)
    {
        if (list is null || list.ChildCount == 0)
            return;
        // A table that does not load, or a preview of another type, counts as empty, which hides
        // the cells instead of leaving an earlier row's rewards up.
        var preview =
            (
                AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
                as IEnumerable<KeyValuePair<string, string>>
            )?.ToList() ?? [];
        var first = list.GetChild(0);
        while (list.ChildCount < preview.Count)
            Node.Instantiate(first, list).LocalScale = Vector3.One;
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int k = 0; k < list.ChildCount; k++)
        {
            var cell = list.GetChild(k);
            cell.SetActive(k < preview.Count);
            if (k >= preview.Count)
                continue;
            // The entry's key is the item and its value the count as text; a count that cannot be
            // read becomes 0.
            int.TryParse(preview[k].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
            ui.UpdateItemUI(LoadAssetAsync<Sprite>, cell, preview[k].Key, count, true, false, UIPanelID.None);
        }
    }

    /// <summary>
    /// Clears the list along with the nodes, since a later draw would otherwise take the destroyed
    /// nodes for reusable ones.
    /// </summary>
    public override void Release()
    {
        foreach (var node in _listRewardGo)
            Node.Destroy(node);
        _listRewardGo.Clear();
        base.Release();
    }
}
