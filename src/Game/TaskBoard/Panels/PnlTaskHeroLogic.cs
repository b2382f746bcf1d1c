/*
 * Lets the player pick heroes for one job and tracks which of its needs those picks cover. SetData
 * stores the job and gives each need an empty slot list, then Refresh builds the filter tabs, the
 * need slots and one row object per hero. A tap reaches OnItemSelected, which calls Place or
 * Unplace to change the slot lists and the row's own flags together, then switches the slot marks.
 * Filters rebuild the shown list from the same row objects, so picks survive them. OnClickBtnOk
 * checks slots and head count before handing over the ids. Hiding the panel drops the job, so
 * SetData must run again before the next use.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>
/// Choosing the heroes of one job by hand: every owned hero in a recycled list, the job's need slots (stars, then
/// jobs, then camps), each picked hero placed into the slots it meets, filters by camp and by job, and on OK the
/// picks handed back to the staffing panel. It sends nothing to the server.
/// </summary>
public sealed class PnlTaskHeroLogic : UIBase<PnlTaskHeroView>
{
    public const string kTemplate = "Assets/Res/UI/Task/PnlTaskHero";

    /// <summary>
    /// camp and job are keys of _filterCondition as well as filter rules; All is a rule alone and
    /// means both filters must match.
    /// </summary>
    public enum FilterType
    {
        camp = 0,
        job = 1,
        All = 2,
    }

    task.task_info? _taskInfo;
    int _starLevel;
    int _starCount;
    int _totalCount;
    int _peopleCount;
    /// <summary>
    /// SelectObject reads a tab list and its value list at the same index, so the order of both
    /// matters.
    /// </summary>
    readonly List<Node> _campTrans = new(3);
    readonly List<int> _campValues = new(3);
    readonly List<Node> _jobTrans = new(7);
    readonly List<int> _jobValues = new(7);
    List<Node> _conditionTrans = [];
    /// <summary>
    /// Keyed by slot index, the same index that _conditionTrans uses for the slot's node. A slot
    /// may hold several heroes.
    /// </summary>
    readonly Dictionary<int, List<TaskHeroItemData>> _conditionDic = [];
    /// <summary>
    /// One row object per hero id, shown or not. The row carries the pick and its placed needs, so
    /// it must be reused and not rebuilt while the player is choosing.
    /// </summary>
    readonly Dictionary<int, TaskHeroItemData> _allHeros = [];
    List<DynamicItemData> _showHeros = [];
    /// <summary>
    /// The value -1 means no filter of that kind; otherwise the entry is an id from the matching
    /// value list.
    /// </summary>
    readonly Dictionary<FilterType, int> _filterCondition = new() { [FilterType.camp] = -1, [FilterType.job] = -1 };
    DynamicList? _heroList;

    public int peopleCount => _peopleCount;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    static IReadOnlyDictionary<int, hero.baseInfo> Roster =>
        AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _heroList = view.negoList;
        _heroList._OnItemSelected = OnItemSelected;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnFilter, OnClickBtnFilter);
        SetOnClick(v.negoFilter, OnClickBg);
        AddClick(v.btnOpenList, OnClickBtnOpenList);
        AddClick(v.btnCloseList, OnClickBtnCloseList);
        AddClick(v.btnOk, OnClickBtnOk);
    }

    /// <summary>
    /// Draws a job that SetData received before the view existed; with no job yet, Refresh returns
    /// at once.
    /// </summary>
    public override void OnInit() => Refresh();

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // With no job, Refresh and the placing of a hero stop early until SetData supplies the
            // next one.
            _taskInfo = null;
            return;
        }
        // The first call makes the cells, once the panel stands on its layer; later ones reset the selection.
        _heroList?.InitRendererList(null, false);
    }

    /// <summary>The job and the three numbers of its star: rebuilds the slots and the rows, with nothing picked.</summary>
    public void SetData(task.task_info taskInfo, int starLevel, int starCount, int peopleCount)
    {
        _taskInfo = taskInfo;
        _starLevel = starLevel;
        _starCount = starCount;
        _peopleCount = peopleCount;
        // Slot indexes run through the stars, then the jobs, then the camps. With 2 stars, 1 job
        // and 2 camps the total is 5: slots 0 and 1 are stars, 2 is the job, 3 and 4 are camps.
        _totalCount = starCount + taskInfo.job.Count + taskInfo.camp.Count;
        // The lists must exist for each slot index before a hero is tapped, because Place adds to
        // them without creating any. Clearing first also removes slots left from a job with more
        // needs.
        _conditionDic.Clear();
        for (int i = 0; i < _totalCount; i++)
            _conditionDic[i] = [];
        Refresh();
    }

    void Refresh()
    {
        // Safe to call before the view or the job is there: whichever of OnInit and SetData comes
        // later does the drawing.
        if (!hasView || _taskInfo is not { } t)
            return;
        var v = view;
        // Only the ids are cleared here. The tab nodes and their click handlers stay and are
        // reused by the two Build methods.
        _campValues.Clear();
        _jobValues.Clear();
        HideFilter();
        BuildCampTabs();
        BuildJobTabs();
        // A reopened picker starts without a filter, so no tab may look chosen.
        foreach (var tab in _campTrans)
            Marker(tab)?.SetActive(false);
        foreach (var tab in _jobTrans)
            Marker(tab)?.SetActive(false);
        // The returned nodes are looked up by slot index when marks are switched, so their order
        // has to follow the star, job, camp layout.
        _conditionTrans = TaskConditionRows.Draw(
            v.negoNeedList,
            v.negoNeedItem,
            _totalCount,
            _starCount,
            _starLevel,
            t,
            LoadAssetAsync<Sprite>,
            LoadJob,
            LoadCamp
        );
        _filterCondition[FilterType.camp] = -1;
        _filterCondition[FilterType.job] = -1;
        _allHeros.Clear();
        var rows = new List<DynamicItemData>();
        foreach (var (id, info) in Roster)
        {
            // New row objects start the choice afresh. The same object goes into _allHeros and the
            // list, so a pick made on a shown row is seen by the OK check.
            var row = new TaskHeroItemData(info);
            _allHeros[id] = row;
            rows.Add(row);
        }
        ShowRows(rows);
    }

    /// <summary>Need slot <paramref name="index"/> asks for a job: its picture at <paramref name="path"/>.</summary>
    void LoadJob(int index, string? path) =>
        TaskConditionRows.LoadJob(view.negoNeedList, index, path, LoadAssetAsync<Sprite>);

    /// <summary>Need slot <paramref name="index"/> asks for a camp: its picture at <paramref name="path"/>.</summary>
    void LoadCamp(int index, string? path) =>
        TaskConditionRows.LoadCamp(view.negoNeedList, index, path, LoadAssetAsync<Sprite>);

    /// <summary>
    /// The second child is the chosen mark, and its active state is also what SelectObject reads to
    /// tell a second tap from a first. A tab with fewer than two children gives null, which callers
    /// pass over.
    /// </summary>
    static Node? Marker(Node tab) => tab.ChildCount > 1 ? tab.GetChild(1) : null;

    void BuildCampTabs()
    {
        // Without the table the value list stays empty, and SelectObject then rejects each index
        // of this row.
        if (Config.LoadConfig(UIUtil.kHeroCampTable) is not { } table)
            return;
        foreach (var (key, _) in table.data)
            if (key is int id)
                _campValues.Add(id);
        // Enough tabs from an earlier refresh means they are already bound, so only the ids needed
        // refilling.
        if (_campTrans.Count >= _campValues.Count)
            return;
        _campTrans.Clear();
        for (int j = 0; j < _campValues.Count; j++)
        {
            // Tab names in the template count from 1, so j = 0 looks for negoCampTab1.
            if (
                view.negoCampList.Find(
                    "negoCampTab" + (j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                )
                is not { } tab
            )
                continue;
            // The handler needs its own copy: a for loop has one j for all passes, and a captured
            // j would hold the end value by the time of a tap.
            int index = j;
            _campTrans.Add(tab);
            SetOnClick(tab, () => SelectObject(false, index));
        }
    }

    void BuildJobTabs()
    {
        if (Config.LoadConfig(PnlTaskAssignLogic.kHeroOccupationTable) is not { } table)
            return;
        var paths = new List<string>();
        foreach (var (key, row) in table.data)
            if (key is int id)
            {
                _jobValues.Add(id);
                // A missing path still takes an entry, which keeps paths in step with _jobValues;
                // the loading loop below reads it by tab index.
                paths.Add(row.GetValueOrDefault("taskpath") as string ?? "");
            }
        var list = view.negoJobList;
        if (_jobTrans.Count >= _jobValues.Count || list.ChildCount == 0)
            return;
        _jobTrans.Clear();
        // The first child is both the tab for job 0 and the pattern for the rest, so 7 jobs need 6
        // clones.
        var first = list.GetChild(0);
        _jobTrans.Add(first);
        for (int j = 1; j < _jobValues.Count; j++)
            _jobTrans.Add(Node.Instantiate(first, list));
        for (int j = 0; j < _jobTrans.Count; j++)
        {
            int index = j;
            var tab = _jobTrans[j];
            Marker(tab)?.SetActive(false);
            SetOnClick(tab, () => SelectObject(true, index));
            SpriteRequest.Load(LoadAssetAsync<Sprite>, tab.Find("imageJob")?.GetComponent<Image>(), paths[j], false);
        }
    }

    void ShowRows(List<DynamicItemData> rows)
    {
        _showHeros = SortShowHeros(rows, CampOfRow);
        // The index must be the place after sorting, since OnItemSelected uses the tapped index to
        // look into _showHeros.
        for (int i = 0; i < _showHeros.Count; i++)
            _showHeros[i].index = i;
        _heroList?.RefreshData(_showHeros, false);
    }

    static int CampOfRow(TaskHeroItemData row) => PnlTaskAssignLogic.CampOf(row._heroInfo.conf_id);

    /// <summary>Lowest star first, then lowest level, camp and quality; equal heroes keep the order they came in.</summary>
    public static List<DynamicItemData> SortShowHeros(List<DynamicItemData> rows, Func<TaskHeroItemData, int> campOf) =>
        [
            .. rows.OfType<TaskHeroItemData>()
                .OrderBy(r => r._heroInfo.star)
                .ThenBy(r => r._heroInfo.grade)
                .ThenBy(campOf)
                .ThenBy(r => r._heroInfo.quality),
        ];

    // ---- the filter popup -------------------------------------------------------------------------------------------

    void HideFilter()
    {
        // Only the popup goes away; the filter values and tab marks are left alone, so the chosen
        // filter stays in force.
        view.negoFilter.SetActive(false);
        view.negoSingleLine.SetActive(false);
        view.negoDoubleLine.SetActive(false);
    }

    void OnClickBtnFilter()
    {
        view.negoFilter.SetActive(true);
        view.negoSingleLine.SetActive(true);
        view.negoDoubleLine.SetActive(false);
    }

    void OnClickBg() => HideFilter();

    void OnClickBtnOpenList()
    {
        view.negoSingleLine.SetActive(true);
        view.negoDoubleLine.SetActive(true);
    }

    void OnClickBtnCloseList()
    {
        view.negoSingleLine.SetActive(true);
        view.negoDoubleLine.SetActive(false);
    }

    /// <summary>Tab a of the job or camp row: chosen again it clears that kind's filter, else it sets it.</summary>
    public void SelectObject(bool isJob, int a)
    {
        var tabs = isJob ? _jobTrans : _campTrans;
        var values = isJob ? _jobValues : _campValues;
        // Both lists are checked because tabs and values are filled separately and may differ in
        // length.
        if (a < 0 || a >= tabs.Count || a >= values.Count)
            return;
        var kind = isJob ? FilterType.job : FilterType.camp;
        // One tab per row can be chosen, so the others lose their mark. The other row is
        // untouched, which lets a job and a camp filter work together.
        for (int i = 0; i < tabs.Count; i++)
            if (i != a)
                Marker(tabs[i])?.SetActive(false);
        var marker = Marker(tabs[a]);
        if (marker is { ActiveSelf: true })
        {
            _filterCondition[kind] = -1;
            marker.SetActive(false);
            FilterData(isJob, -1, false);
        }
        else
        {
            _filterCondition[kind] = values[a];
            marker?.SetActive(true);
            FilterData(isJob, values[a], true);
        }
    }

    void FilterData(bool isJob, int value, bool isSelect)
    {
        var other = isJob ? FilterType.camp : FilterType.job;
        var kind = isJob ? FilterType.job : FilterType.camp;
        // SelectObject has already stored this kind's value, so only the other kind decides.
        // Choosing a job while a camp is set gives All; clearing the job then gives camp; clearing
        // the last filter gives null, which keeps each row.
        FilterType? rule = isSelect
            ? _filterCondition[other] == -1
                ? kind
                : FilterType.All
            : _filterCondition[other] != -1
                ? other
                : null;
        FilterData(rule);
    }

    void FilterData(FilterType? rule)
    {
        int job = _filterCondition[FilterType.job],
            camp = _filterCondition[FilterType.camp];
        var rows = new List<DynamicItemData>();
        foreach (var (id, info) in Roster)
        {
            // Rows are taken from _allHeros to keep their picks. A hero who joined the roster
            // after the last Refresh has no row and stays out until the next one.
            if (!_allHeros.TryGetValue(id, out var row))
                continue;
            bool keep = rule switch
            {
                FilterType.job => PnlTaskAssignLogic.JobOf(info.conf_id) == job,
                FilterType.camp => PnlTaskAssignLogic.CampOf(info.conf_id) == camp,
                FilterType.All => PnlTaskAssignLogic.JobOf(info.conf_id) == job
                    && PnlTaskAssignLogic.CampOf(info.conf_id) == camp,
                _ => true,
            };
            if (keep)
                rows.Add(row);
        }
        ShowRows(rows);
    }

    // ---- picking ------------------------------------------------------------------------------------------------------

    /// <summary>The list's tap, seen before the cell flips its pick: a pick is placed, an unpick taken out.</summary>
    public void OnItemSelected(int index)
    {
        if (index < 0 || index >= _showHeros.Count || _showHeros[index] is not TaskHeroItemData row)
            return;
        // A hero whose id is in _hashTasks is neither placed nor taken out.
        if (AppContext.instance.dataMgr.GetData<TaskData>()._hashTasks.Contains(row._heroInfo.id))
            return;
        if (row._isSelected)
        {
            // A slot keeps its mark while another hero still stands in it; only the emptied slots
            // returned by Unplace go dark.
            foreach (var slot in Unplace(row, _conditionDic))
                if (slot < _conditionTrans.Count)
                    TaskConditionRows.Mark(_conditionTrans[slot])?.SetActive(false);
            return;
        }
        // The 1 stands for this tap, whose flag is not set yet. With a head count of 3 and 3 picks
        // shown, picked is 4 and the prompt appears; the hero is still placed, and the exact count
        // is tested on OK.
        int picked = 1 + _showHeros.Count(r => r is TaskHeroItemData { _isSelected: true });
        if (picked > _peopleCount)
            UIUtil.NewPromptMsg(L("taskHeroMore"));
        if (_taskInfo is not { } t)
            return;
        foreach (
            var slot in Place(
                row,
                _conditionDic,
                _starCount,
                _starLevel,
                t,
                PnlTaskAssignLogic.JobOf,
                PnlTaskAssignLogic.CampOf
            )
        )
            if (slot < _conditionTrans.Count)
                TaskConditionRows.Mark(_conditionTrans[slot])?.SetActive(true);
    }

    /// <summary>Takes a hero out of every slot; returns the slots left empty.</summary>
    public static List<int> Unplace(TaskHeroItemData row, Dictionary<int, List<TaskHeroItemData>> slots)
    {
        // Place skips a need the row is flagged for, so the flags have to go together with the
        // slot entries.
        row.ClearConditions();
        var emptied = new List<int>();
        foreach (var (index, list) in slots)
        {
            // Matches by hero id and not by object. Only the lists change here, not the
            // dictionary, so the enumeration stays valid.
            list.RemoveAll(r => r._heroInfo.id == row._heroInfo.id);
            // Slots that were empty beforehand are returned too; switching their mark off again
            // changes nothing.
            if (list.Count == 0)
                emptied.Add(index);
        }
        return emptied;
    }

    /// <summary>
    /// Places a picked hero into one slot of each kind whose need it meets: the first such slot that is still empty,
    /// else beside the hero in the first such slot. Returns the slots used.
    /// </summary>
    public static List<int> Place(
        TaskHeroItemData row,
        Dictionary<int, List<TaskHeroItemData>> slots,
        int starCount,
        int starLevel,
        task.task_info t,
        Func<int, int> jobOf,
        Func<int, int> campOf
    )
    {
        var used = new List<int>();
        var h = row._heroInfo;
        int jobCount = t.job.Count;
        // Works within one kind: k counts its needs and first + k is the slot. Say first is 2, the
        // jobs are 4, 7, 4 and the hero's job is 4. With slot 2 taken and slot 4 empty the result
        // is 4; with both taken it is 2. If no need is met the result is null and nothing is
        // placed.
        int? Choose(int first, int count, Func<int, bool> meets)
        {
            int? firstMet = null;
            for (int k = 0; k < count; k++)
            {
                if (!meets(k))
                    continue;
                firstMet ??= first + k;
                if (slots.TryGetValue(first + k, out var list) && list.Count == 0)
                    return first + k;
            }
            return firstMet;
        }
        // Star slots all ask for the same level, so k is ignored, and a higher star also counts.
        // The flag keeps a hero from filling two star slots, but the same hero may go on to fill a
        // job slot and a camp slot.
        if (!row._conditiontype.HasFlag(ConditionType.star) && Choose(0, starCount, _ => h.star >= starLevel) is { } s)
        {
            slots[s].Add(row);
            row._conditionStarValue = starLevel;
            row._conditiontype |= ConditionType.star;
            used.Add(s);
        }
        int job = jobOf(h.conf_id);
        if (
            !(row._conditiontype.HasFlag(ConditionType.job) && row._conditionJobValue == job)
            && Choose(starCount, jobCount, k => t.job[k] == job) is { } j
        )
        {
            slots[j].Add(row);
            row._conditionJobValue = job;
            row._conditiontype |= ConditionType.job;
            used.Add(j);
        }
        int camp = campOf(h.conf_id);
        // Camp slots follow the stars and jobs: with 2 stars and 1 job, t.camp[0] is slot 3.
        if (
            !(row._conditiontype.HasFlag(ConditionType.camp) && row._conditionCampValue == camp)
            && Choose(starCount + jobCount, t.camp.Count, k => t.camp[k] == camp) is { } c
        )
        {
            slots[c].Add(row);
            row._conditionCampValue = camp;
            row._conditiontype |= ConditionType.camp;
            used.Add(c);
        }
        return used;
    }

    /// <summary>
    /// Every slot must hold a hero and exactly the job's head count be picked (filtered-out picks count); then the
    /// picks go to the staffing panel. Otherwise a prompt says what is wrong, and the picker closes either way.
    /// </summary>
    void OnClickBtnOk()
    {
        var ids = new HashSet<int>();
        bool allFilled = true;
        // Slots are checked before heads, because the right number of picks can still leave a need
        // uncovered.
        for (int i = 0; i < _totalCount; i++)
            if (!_conditionDic.TryGetValue(i, out var list) || list.Count == 0)
            {
                UIUtil.NewPromptMsg(L("taskHeroFalse"));
                Close();
                allFilled = false;
                break;
            }
        if (allFilled)
            foreach (var (id, row) in _allHeros)
                if (row._isSelected)
                    ids.Add(id);
        // The match is exact, so too many picks are turned down just like too few.
        if (ids.Count != _peopleCount)
        {
            UIUtil.NewPromptMsg(L("taskHeroLess"));
            Close();
            return;
        }
        // An unfilled slot gets this far only when the head count is 0, as ids is then empty and
        // the counts agree.
        if (!allFilled)
            return;
        // ids is a new set for each click, so later changes in the picker do not reach it. If the
        // staffing panel is not found, the picks are dropped and the picker still closes.
        UIManager.instance.GetPanel<PnlTaskAssignLogic>(UIPanelID.TaskAssign)?.SetHeroInfo(ids);
        UIManager.instance.ClosePanel(UIPanelID.TaskHero);
    }
}
