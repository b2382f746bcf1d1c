using Dustwell.Engine.Core;
using Dustwell.Gallery.Hero.List;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.TaskBoard;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.TaskBoard;

/// <summary>A board of the day half worked: a running job of the first kind, open jobs (one locked), an ended and a long one.</summary>
static class GalleryBoard
{
    const int kFirst = GalleryRoster.kFirstId;

    static task.task_info Task(int id, int info, int star, string reward, int leftTime, int isLock = 0) =>
        new()
        {
            id = id,
            info = info,
            star = star,
            reward_id = reward,
            left_time = leftTime,
            is_lock = isLock,
        };

    public static task.all_task_info Board()
    {
        int now = TimeMgr.instance.GetServerTime();
        var board = new task.all_task_info
        {
            max_task = 8,
            lowlv_item = 2,
            highlv_item = 1,
        };
        var errand = Task(1, 10, 3, "task_3_1", now + 420);
        errand.heros.Add(new task.hero_info { hid = kFirst + 22, cid = 0 });
        board.tasks.Add(errand);
        var hunt = Task(2, 9, 7, "task_7_1", -1, isLock: 1);
        hunt.job.Add(4);
        hunt.camp.Add(3);
        board.tasks.Add(hunt);
        var track = Task(3, 4, 5, "task_5_1", -1);
        track.job.Add(3);
        track.camp.Add(4);
        board.tasks.Add(track);
        board.tasks.Add(Task(4, 5, 4, "task_4_2", 0));
        var mine = Task(5, 6, 6, "task_6_1", now + 5400);
        foreach (var i in (int[])[4, 7, 8, 9])
            mine.heros.Add(new task.hero_info { hid = kFirst + i, cid = 0 });
        board.tasks.Add(mine);
        return board;
    }
}

/// <summary>The roster and board the task pages show; what the client held comes back afterwards.</summary>
public abstract class TaskGalleryPage : GalleryPage
{
    OrderedDictionary<int, hero.baseInfo>? _savedRoster;

    static HeroData heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    protected PnlTaskLogic? board;

    protected IEnumerator<object?> Prepare()
    {
        board = UIManager.instance.ShowPanel<PnlTaskLogic>(UIPanelID.Task);
        yield return Wait.Until(() => board is { isShow: true });
        _savedRoster = heroes.dicBaseInfo;
        heroes.dicBaseInfo = [];
        GalleryRoster.Fill();
        GalleryRoster.ForgetNewMarks();
        // The board panel asks for the board when it shows; the gallery's own board is laid over that answer.
        yield return Wait.RealSeconds(0.6f);
        TaskProto.AllTaskInfo(GalleryBoard.Board());
    }

    protected PnlTaskHeroLogic? picker;

    /// <summary>The board, the staffing panel of the five-star job and its hero picker over them.</summary>
    protected IEnumerator<object?> ShowPicker()
    {
        yield return Prepare();
        var job = AppContext.instance.dataMgr.GetData<TaskData>().tasks.First(t => t.id == 3);
        var (reward, count) = TaskItem.RewardOf(job.reward_id);
        var assign = UIManager.instance.ShowPanel<PnlTaskAssignLogic>(UIPanelID.TaskAssign);
        assign?.SetData(job, reward, count);
        yield return Wait.Until(() => assign is { isShow: true });
        var panel = UIManager.instance.ShowPanel<PnlTaskHeroLogic>(UIPanelID.TaskHero);
        panel?.SetData(
            job,
            TaskData.StarInt(job.star, "hero_star"),
            TaskData.StarInt(job.star, "star_amount"),
            TaskData.StarInt(job.star, "people_amount")
        );
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
        picker = panel;
    }

    protected static IEnumerator<object?> Settle()
    {
        yield return Wait.RealSeconds(0.8f);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.RealSeconds(0.3f);
    }

    public override void Hide()
    {
        foreach (var id in (UIPanelID[])[UIPanelID.TaskHero, UIPanelID.TaskAssign, UIPanelID.Task])
            UIManager.instance.ClosePanel(id);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        GalleryRoster.Clear();
        if (_savedRoster is not null)
            heroes.dicBaseInfo = _savedRoster;
        _savedRoster = null;
    }
}

/// <summary>The job board with rows in every state: running, open and locked, open, ended.</summary>
public sealed class TaskBoardGalleryPage : TaskGalleryPage
{
    public override string Name => "PnlTask";

    public override IEnumerator<object?> Show()
    {
        yield return Prepare();
        yield return Settle();
    }
}

/// <summary>The job board's filter open on its five-star tab, and a job a token just added glowing at the top.</summary>
public sealed class TaskBoardFilterGalleryPage : TaskGalleryPage
{
    public override string Name => "PnlTask_filter";

    public override IEnumerator<object?> Show()
    {
        yield return Prepare();
        board?.OnClickStar(2);
        if (UIManager.instance.GetGoByUid(nameof(UIPanelID.Task))?.Find("negoFilter") is { } filter)
            filter.SetActive(true);
        var added = new task.task_info
        {
            id = 7,
            info = 8,
            star = 5,
            reward_id = "task_5_2",
            left_time = -1,
        };
        added.job.Add(2);
        added.camp.Add(1);
        AppContext.instance.dataMgr.GetData<TaskData>().AddTaskResult(1, 1, added, true);
        yield return Settle();
    }
}

/// <summary>A five-star job staffed by auto-assign: its three needs met, three heroes in its places.</summary>
public sealed class TaskAssignGalleryPage : TaskGalleryPage
{
    public override string Name => "PnlTaskAssign";

    public override IEnumerator<object?> Show()
    {
        yield return Prepare();
        var board = AppContext.instance.dataMgr.GetData<TaskData>();
        var job = board.tasks.First(t => t.id == 3);
        var (reward, count) = TaskItem.RewardOf(job.reward_id);
        var panel = UIManager.instance.ShowPanel<PnlTaskAssignLogic>(UIPanelID.TaskAssign);
        panel?.SetData(job, reward, count);
        yield return Wait.Until(() => panel is { isShow: true });
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo;
        var (ids, _) = PnlTaskAssignLogic.AutoAssign(
            heroes,
            board._hashTasks,
            job,
            TaskData.StarInt(job.star, "hero_star"),
            TaskData.StarInt(job.star, "star_amount"),
            TaskData.StarInt(job.star, "people_amount"),
            PnlTaskAssignLogic.JobOf,
            PnlTaskAssignLogic.CampOf
        );
        panel?.SetHeroInfo([.. ids]);
        yield return Settle();
    }
}

/// <summary>The hero picker of that job with two heroes picked and the heroes on running jobs marked.</summary>
public sealed class TaskHeroGalleryPage : TaskGalleryPage
{
    public override string Name => "PnlTaskHero";

    public override IEnumerator<object?> Show()
    {
        yield return ShowPicker();
        // Two heroes picked by their cells, as taps would.
        if (UIManager.instance.GetGoByUid(nameof(UIPanelID.TaskHero)) is { } root)
            foreach (var node in root.DescendantsAndSelf().ToList())
                if (node.GetComponent<TaskHeroItem>() is { } cell && cell.GetData() is { index: 10 or 11 })
                    cell.OnSelected(true);
        yield return Settle();
    }
}

/// <summary>The hero picker's filter open with both rows: the third camp chosen and, with it, the third job.</summary>
public sealed class TaskHeroFilterGalleryPage : TaskGalleryPage
{
    public override string Name => "PnlTaskHero_filter";

    public override IEnumerator<object?> Show()
    {
        yield return ShowPicker();
        if (UIManager.instance.GetGoByUid(nameof(UIPanelID.TaskHero))?.Find("negoFilter") is { } filter)
        {
            filter.SetActive(true);
            foreach (var row in (ReadOnlySpan<string>)["negoSingleLine", "negoDoubleLine"])
                filter.Find(row)?.SetActive(true);
        }
        picker?.SelectObject(false, 2);
        picker?.SelectObject(true, 2);
        yield return Settle();
    }
}
