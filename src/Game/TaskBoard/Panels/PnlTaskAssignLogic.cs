using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>
/// Staffing one unstarted job: its name, description, reward and duration, a hero place for each hero it takes and a
/// row for each of its needs (heroes of a star, then jobs, then camps). The places fill by hand through the hero
/// picker or at one tap by auto-assign; start sends the choice once it holds as many heroes as the job takes.
/// </summary>
public sealed class PnlTaskAssignLogic : UIBase<PnlTaskAssignView>
{
    public const string kTemplate = "Assets/Res/UI/Task/PnlTaskAssign";
    public const string kHeroStarsTable = "Assets/Config/Hero/HeroStars.asset";
    public const string kHeroOccupationTable = "Assets/Config/Hero/HeroOccupation.asset";
    public const int kPlaces = 4;

    task.task_info? _taskInfo;
    string _rewardCfgId = "";
    int _rewardCount;
    int _starLevel;
    int _starCount;
    int _totalCount;
    int _peopleCount;
    List<int> _ids = [];
    List<bool> _conditions = [];

    static ConfigDataManager Config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    /// <summary>The chosen heroes, in the order they were added.</summary>
    public IReadOnlyList<int> ids => _ids;

    public IReadOnlyList<bool> conditions => _conditions;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnAutoAssign, OnClickBtnAutoAssign);
        AddClick(v.btnStart, OnClickBtnStart);
        AddClick(v.btnClose, Close);
        SetOnClick(v.negoBg, Close);
        for (int i = 0; i < v.negoHeroList.ChildCount; i++)
            SetOnClick(v.negoHeroList.GetChild(i), OnClickAdd);
    }

    public override void OnInit() => Refresh();

    public override void OnShow(bool show)
    {
        if (!show)
            _taskInfo = null;
    }

    public void SetData(task.task_info taskInfo, string rewardCfgId, int rewardCount)
    {
        _taskInfo = taskInfo;
        _rewardCfgId = rewardCfgId;
        _rewardCount = rewardCount;
        Refresh();
    }

    void Refresh()
    {
        if (!hasView || _taskInfo is not { } t)
            return;
        var v = view;
        v.textName.Value = TaskData.InfoText(t.info, "nameKey");
        v.textDesc.Value = TaskData.InfoText(t.info, "descriptionKey");
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(loadSprite, v.negoItem, _rewardCfgId, _rewardCount, true, false, UIPanelID.None);
        v.textTime.Value = L("taskTimeLeft") + TimeMgr.instance.TimeToHMS(TaskData.StarInt(t.star, "duration"));
        _peopleCount = TaskData.StarInt(t.star, "people_amount");
        var places = v.negoHeroList;
        for (int i = 0; i < places.ChildCount; i++)
        {
            places.GetChild(i).SetActive(i < _peopleCount);
            if (i < _peopleCount)
                SetHeroInfo(i, -1);
        }
        _starLevel = TaskData.StarInt(t.star, "hero_star");
        _starCount = TaskData.StarInt(t.star, "star_amount");
        _totalCount = _starCount + t.job.Count + t.camp.Count;
        _ids = [];
        _conditions = [];
        TaskConditionRows.Draw(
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
    }

    /// <summary>Need row <paramref name="index"/> asks for a job: its picture at <paramref name="path"/>.</summary>
    void LoadJob(int index, string? path) =>
        TaskConditionRows.LoadJob(view.negoNeedList, index, path, LoadAssetAsync<Sprite>);

    /// <summary>Need row <paramref name="index"/> asks for a camp: its picture at <paramref name="path"/>.</summary>
    void LoadCamp(int index, string? path) =>
        TaskConditionRows.LoadCamp(view.negoNeedList, index, path, LoadAssetAsync<Sprite>);

    /// <summary>The picker's choice: exactly the heroes the job takes, meeting every need.</summary>
    public void SetHeroInfo(HashSet<int> ids)
    {
        if (!hasView)
            return;
        _ids = [.. ids];
        ShowHeroes();
        var rows = view.negoNeedList;
        for (int i = 0; i < _totalCount && i < rows.ChildCount; i++)
            TaskConditionRows.Mark(rows.GetChild(i))?.SetActive(true);
    }

    /// <summary>Draws place <paramref name="index"/>: a hero's head, or with an id below 1 the empty look.</summary>
    public void SetHeroInfo(int index, int id)
    {
        var places = view.negoHeroList;
        if (index < 0 || index >= places.ChildCount)
            return;
        var place = places.GetChild(index);
        foreach (var list in (ReadOnlySpan<string>)["starList01", "starList02", "starList03"])
            place.Find(list)?.SetActive(false);
        if (id > 0)
            AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr.UpdateHeroHeadUI(loadSprite, place, id);
        place.Find("ImageAdd")?.SetActive(id < 1);
        foreach (var part in (ReadOnlySpan<string>)["imageBg", "imageCamp", "imageIcon", "txtLevel"])
            place.Find(part)?.SetActive(id > 0);
        if (id < 1)
            foreach (var list in (ReadOnlySpan<string>)["starList01", "starList02", "starList03"])
                place.Find(list)?.SetActive(false);
    }

    /// <summary>The chosen heroes in places 0, 1, ...; four places at most show, the rest are empty.</summary>
    void ShowHeroes()
    {
        int shown = Math.Min(_ids.Count, kPlaces);
        for (int i = 0; i < shown; i++)
            SetHeroInfo(i, _ids[i]);
        for (int i = shown; i < _peopleCount; i++)
            SetHeroInfo(i, -1);
    }

    void OnClickAdd()
    {
        if (_taskInfo is not { } t)
            return;
        UIManager
            .instance.ShowPanel<PnlTaskHeroLogic>(UIPanelID.TaskHero)
            ?.SetData(t, _starLevel, _starCount, _peopleCount);
    }

    void OnClickBtnAutoAssign()
    {
        if (_taskInfo is not { } t)
            return;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo;
        var busy = AppContext.instance.dataMgr.GetData<TaskData>()._hashTasks;
        (_ids, _conditions) = AutoAssign(heroes, busy, t, _starLevel, _starCount, _peopleCount, JobOf, CampOf);
        ShowHeroes();
        if (_ids.Count < _peopleCount)
            UIUtil.NewPromptMsg(L("taskHeroQuick"));
        var rows = view.negoNeedList;
        for (int i = 0; i < _conditions.Count && i < rows.ChildCount; i++)
            TaskConditionRows.Mark(rows.GetChild(i))?.SetActive(_conditions[i]);
    }

    void OnClickBtnStart()
    {
        if (_taskInfo is not { } t || _ids.Count != _peopleCount)
            return;
        AppContext.instance.dataMgr.GetData<TaskData>().ReqStartTask(t.id, [.. _ids]);
        Close();
    }

    public static int JobOf(int confId) => Config.LoadConfig(UIUtil.kHeroTable)?.Item(confId, "job") as int? ?? 0;

    public static int CampOf(int confId) => Config.LoadConfig(UIUtil.kHeroTable)?.Item(confId, "camp") as int? ?? 0;

    /// <summary>The roster's pairs by star, lowest first; heroes of one star keep the roster's order.</summary>
    public static List<KeyValuePair<int, hero.baseInfo>> DictionarySort(IReadOnlyDictionary<int, hero.baseInfo> dic) =>
        [.. dic.OrderBy(p => p.Value.star)];

    /// <summary>
    /// Chooses heroes for a job's needs. Each need row takes the weakest free hero that meets it and is not already
    /// held by an earlier row of the same kind; a row after an empty row of its kind stays empty. A hero held by
    /// several rows stays only in the last. When every row is met, free heroes in roster order fill the places
    /// left. Returns the chosen ids in order and, per row, whether it was met.
    /// </summary>
    public static (List<int> Ids, List<bool> Conditions) AutoAssign(
        IReadOnlyDictionary<int, hero.baseInfo> roster,
        IReadOnlySet<int> busy,
        task.task_info t,
        int starLevel,
        int starCount,
        int peopleCount,
        Func<int, int> jobOf,
        Func<int, int> campOf
    )
    {
        int total = starCount + t.job.Count + t.camp.Count;
        var slots = new hero.baseInfo?[total];
        var sorted = DictionarySort(roster);
        void Fill(int first, int count, Func<hero.baseInfo, int, bool> meets)
        {
            var used = new HashSet<int>();
            for (int k = 0; k < count; k++)
            {
                int s = first + k;
                if (k > 0 && slots[s - 1] is null)
                    continue;
                foreach (var (_, h) in sorted)
                    if (meets(h, k) && !busy.Contains(h.id) && !used.Contains(h.id))
                    {
                        slots[s] = h;
                        used.Add(h.id);
                        break;
                    }
            }
        }
        Fill(0, starCount, (h, _) => h.star >= starLevel);
        Fill(starCount, t.job.Count, (h, k) => jobOf(h.conf_id) == t.job[k]);
        Fill(starCount + t.job.Count, t.camp.Count, (h, k) => campOf(h.conf_id) == t.camp[k]);
        var conditions = new List<bool>(total);
        foreach (var s in slots)
            conditions.Add(s is not null);
        bool allMet = !conditions.Contains(false);
        for (int n = 0; n < total; n++)
        for (int j = n + 1; j < total; j++)
            if (slots[n] is { } a && slots[j] is { } b && a.id == b.id)
                slots[n] = null;
        var ids = new List<int>();
        foreach (var s in slots)
            if (s is not null)
                ids.Add(s.id);
        if (allMet)
            for (int pass = ids.Count; pass < peopleCount; pass++)
                foreach (var (id, _) in roster)
                    if (!ids.Contains(id) && !busy.Contains(id))
                    {
                        ids.Add(id);
                        break;
                    }
        return (ids, conditions);
    }
}

/// <summary>The need rows that the staffing panel and the picker share: one row per star, job and camp need.</summary>
static class TaskConditionRows
{
    const int kJobIcon = 0;
    const int kCampIcon = 1;
    const int kStarIcon = 2;
    const int kMark = 3;

    public static Node? Mark(Node row) => row.ChildCount > kMark ? row.GetChild(kMark) : null;

    /// <summary>
    /// Copies the row template until there are <paramref name="total"/> rows, shows those and hides the rest, and
    /// draws each one's icon: the least star here, the job or the camp it asks for through the panel's
    /// <paramref name="loadJob"/> and <paramref name="loadCamp"/> with the row's index and the picture's path. No row
    /// is marked met.
    /// </summary>
    public static List<Node> Draw(
        Node list,
        Node template,
        int total,
        int starCount,
        int starLevel,
        task.task_info t,
        Action<string, Action<Sprite?>> load,
        Action<int, string?> loadJob,
        Action<int, string?> loadCamp
    )
    {
        while (list.ChildCount < total)
            Node.Instantiate(template, list);
        template.SetActive(total > 0);
        var rows = new List<Node>(total);
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i);
            row.SetActive(i < total);
            Mark(row)?.SetActive(false);
            if (i < total)
                rows.Add(row);
        }
        var config = AppContext.instance.configMgr;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i < starCount)
                LoadIcon(
                    rows[i],
                    kStarIcon,
                    config.LoadConfig(PnlTaskAssignLogic.kHeroStarsTable)?.Item(starLevel, "taskpath") as string,
                    load
                );
            else if (i < starCount + t.job.Count)
                loadJob(
                    i,
                    config.LoadConfig(PnlTaskAssignLogic.kHeroOccupationTable)?.Item(t.job[i - starCount], "taskpath")
                        as string
                );
            else
                loadCamp(
                    i,
                    config.LoadConfig(UIUtil.kHeroCampTable)?.Item(t.camp[i - starCount - t.job.Count], "taskpath")
                        as string
                );
        }
        return rows;
    }

    /// <summary>Shows the job's icon of need row <paramref name="index"/> alone and loads the picture into it.</summary>
    public static void LoadJob(Node list, int index, string? path, Action<string, Action<Sprite?>> load) =>
        LoadIcon(list.GetChild(index), kJobIcon, path, load);

    /// <summary>Shows the camp's icon of need row <paramref name="index"/> alone and loads the picture into it.</summary>
    public static void LoadCamp(Node list, int index, string? path, Action<string, Action<Sprite?>> load) =>
        LoadIcon(list.GetChild(index), kCampIcon, path, load);

    static void LoadIcon(Node row, int kind, string? path, Action<string, Action<Sprite?>> load)
    {
        for (int c = 0; c < kMark && c < row.ChildCount; c++)
            row.GetChild(c).SetActive(c == kind);
        if (row.ChildCount > kind)
            Hero.Display.SpriteRequest.Load(load, row.GetChild(kind).GetComponent<Image>(), path, false);
    }
}
