/*
 * Draws one TaskItem cell again and again with tasks in different states and checks which of its
 * nodes are on. The constructor builds the node tree by hand under the names the item works with,
 * then adds the item itself; Draw refreshes that same cell, and Shown reports the watched nodes
 * that are active. The order of draws within a test matters, since each must undo what the one
 * before it switched on.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.TaskBoard;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.TaskBoard;

/// <summary>A recycled board row: whatever task the cell showed before, it shows only what its new task's state allows.</summary>
[Collection("UI")]
public sealed class TaskItemTests : IDisposable
{
    const int kNow = 1_700_000_000;

    readonly UIWorld _w = new();
    readonly Node _cell = new("TaskItemCell");
    readonly TaskItem _item;

    public TaskItemTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        // Both star levels last 1000 seconds, so the slider's value can be read off the time left.
        _w.LoadTables(("TaskStar", ["id\tduration", "int\tint", "3\t1000", "6\t1000"]));
        TimeMgr.instance.InitTime(kNow);
        Node Child(string name, Node? parent = null) => new(name, parent ?? _cell);
        Child("textTaskName").AddComponent<Text>();
        var stars = Child("negoStarListTask");
        for (int i = 0; i < 7; i++)
            Child("star" + i, stars);
        Child("textNeedTime").AddComponent<Text>();
        var slider = Child("sliderTime");
        slider.AddComponent<Slider>();
        Child("negoCountBg", slider);
        Child("textRemainTime").AddComponent<Text>();
        var lockButton = Child("btnLock");
        lockButton.AddComponent<Button>();
        Child("negoLock", lockButton);
        Child("negoUnlock", lockButton);
        foreach (var name in (string[])["btnStop", "btnAssign", "btnSpeed", "btnGet"])
            Child(name).AddComponent<Button>();
        Child("negoItem");
        var starBg = Child("negoStarBg");
        var effects = Child("negoEffect");
        for (int i = 0; i < 3; i++)
            Child("bg" + i, starBg);
        Child("effect0", effects);
        Child("effect1", effects);
        // Added last, when the whole tree stands, so that the nodes it looks for exist.
        _item = _cell.AddComponent<TaskItem>();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// The result follows the order of this array, not of the tree, so expected lists must be
    /// written in the same order. ActiveSelf ignores the parents: a child left on under a hidden
    /// button would still be reported.
    /// </summary>
    string[] Shown() =>
        [
            .. new[]
            {
                "btnLock",
                "btnLock/negoLock",
                "btnStop",
                "btnAssign",
                "btnSpeed",
                "btnGet",
                "textNeedTime",
                "textRemainTime",
                "sliderTime/negoCountBg",
                "negoEffect/effect0",
                "negoEffect/effect1",
                "negoStarBg/bg2",
            }.Where(p => _cell.Find(p)!.ActiveSelf),
        ];

    void Draw(int star, int leftTime, int isLock = 0, bool glow = false) =>
        _item.Refresh(
            new TaskItemData(
                new task.task_info
                {
                    id = 1,
                    star = star,
                    left_time = leftTime,
                    is_lock = isLock,
                },
                glow
            )
        );

    [Fact]
    public void A_cell_drawn_again_shows_only_its_new_tasks_state_stars_and_glow()
    {
        Draw(6, kNow + 250, glow: true);
        Assert.Equal(
            ["btnStop", "btnSpeed", "textRemainTime", "sliderTime/negoCountBg", "negoEffect/effect1", "negoStarBg/bg2"],
            Shown()
        );
        // With 250 of 1000 seconds left, three quarters have passed: 1 - 250 / 1000 = 0.75.
        Assert.Equal(0.75f, _cell.Find("sliderTime")!.GetComponent<Slider>()!.Value, 3);
        Assert.Equal(6, Enumerable.Range(0, 7).Count(i => _cell.Find("negoStarListTask/star" + i)!.ActiveSelf));

        // From a running, glowing six-star task to an open, locked one: the glow, the third star
        // background and the slider's value must all go.
        Draw(3, -1, isLock: 1);
        Assert.Equal(["btnLock", "btnLock/negoLock", "btnAssign", "textNeedTime"], Shown());
        Assert.Equal(0f, _cell.Find("sliderTime")!.GetComponent<Slider>()!.Value);

        // The lock drawn before must vanish too, since an ended task offers nothing but its
        // collect button.
        Draw(3, 0);
        Assert.Equal(["btnGet", "textRemainTime", "sliderTime/negoCountBg"], Shown());
    }
}
