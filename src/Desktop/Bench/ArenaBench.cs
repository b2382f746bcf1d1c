using Dustwell.Desktop.Runtime;
using Dustwell.Game.Arena;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// The arena hall held open with its three countdowns stepping, then the arena's long lists: the base ladder of fifty rows as the local server fills it, and a record list, each
/// scrolled end to end; the cells are recycled, so their count never grows while scrolling.
/// </summary>
public static class ArenaBench
{
    const int kScrollFrames = 300;
    const int kRecords = 20;
    const string kLadderList = "imageBg/imageBgLeft/imageRankBg/scRectRank/negoContent";
    const string kRecordList = "imageBg/negoRecordList/scRectRecord/negoContent";

    static FrameFigures? Scroll(GameRunner runner, Action step, UIBase panel, string path, int rows, string what)
    {
        DynamicList? List() => panel.mod?.Find(path)?.GetComponent<DynamicList>();
        BenchSteps.Until(
            () => panel.isShow && List() is { } l && l.IsAllItemLoaded() && l.GetItemData(0) is not null,
            step
        );
        if (List() is not { } list || list.GetItemData(0) is null)
        {
            Console.Error.WriteLine($"arena bench: the {what} did not come up");
            return null;
        }
        int cells = list.GetItemCount(),
            most = cells;
        // One pass first, unmeasured: the first sight of each row's pictures loads them and may open a new page of
        // the interface atlas (4 MB at once); what is measured is the scrolling of a list already seen.
        for (int r = 0; r < rows; r++)
        {
            list.LocateItemAtIndex(r, 0);
            step();
        }
        list.LocateItemAtIndex(0, 0);
        BenchSteps.Settle(step);
        int frame = 0;
        var scrolled = FrameFigures.Measure(
            runner,
            () =>
            {
                list.LocateItemAtIndex(frame++ * rows / kScrollFrames, 0);
                step();
                most = Math.Max(most, list.GetItemCount());
            },
            kScrollFrames,
            // Each frame beside the limit moves the list by a row, so that every one of them draws a list that changed
            // (the measured scrolling moves it a row every few frames and leaves it standing in between).
            limitFrame: () =>
            {
                list.LocateItemAtIndex(rows / 2 + (frame++ & 1), 0);
                step();
            }
        );
        Console.WriteLine($"arena bench: the {what} of {rows} rows, {cells} cells, at most {most} while scrolling");
        Console.WriteLine($"arena bench: scrolling the {what}, {scrolled.Frames} frames");
        scrolled.Print();
        return scrolled;
    }

    /// <summary>The hall open for a while: its countdowns step every frame and rewrite their texts once a second.</summary>
    static FrameFigures? Hall(GameRunner runner, Action step)
    {
        var hall = UIManager.instance.ShowPanel<PnlArenaLogic>(UIPanelID.Arena);
        if (hall is null)
            return null;
        BenchSteps.Until(() => hall.isShow && hall.mod is not null, step);
        if (!hall.isShow)
        {
            Console.Error.WriteLine("arena bench: the hall did not come up");
            return null;
        }
        BenchSteps.Settle(step);
        var figures = FrameFigures.Measure(runner, step, kScrollFrames);
        Console.WriteLine($"arena bench: the hall with its countdowns, {figures.Frames} frames");
        figures.Print();
        UIManager.instance.ClosePanel(UIPanelID.Arena);
        BenchSteps.Settle(step);
        return figures;
    }

    public static (FrameFigures? Hall, FrameFigures? Ladder, FrameFigures? Records) Run(GameRunner runner, Action step)
    {
        var hallFigures = Hall(runner, step);
        var ladder = UIManager.instance.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross);
        ladder?.SetModuleName(ArenaData.kBase);
        var ladderFigures = ladder is null
            ? null
            : Scroll(runner, step, ladder, kLadderList, ArenaEnum.kRankCount, "ladder");
        var record = UIManager.instance.ShowPanel<PnlArenaRecordLogic>(UIPanelID.ArenaRecord);
        record?.SetModuleName(ArenaData.kBase);
        BenchSteps.Settle(step);
        var history = new arena.res_base_history();
        for (int i = 0; i < kRecords; i++)
            history.history_list.Add(
                new arena.base_history_info
                {
                    uid = ArenaBotsUid(i),
                    name = "Rider " + i,
                    avatar = "A" + (1 + i % 24).ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
                    level = 20 + i,
                    diff_score = i % 2 == 0 ? 12 : -9,
                    fid = "bench",
                    uid_atk = i % 3 == 0 ? ArenaBotsUid(i) : 0,
                    atk_win = i % 2 == 1,
                    time = Game.App.TimeMgr.instance.GetServerTime() - i * 600,
                }
            );
        record?.UpdateRecordList(history);
        var recordFigures = record is null ? null : Scroll(runner, step, record, kRecordList, kRecords, "records");
        UIManager.instance.ClosePanel(UIPanelID.ArenaRecord);
        UIManager.instance.ClosePanel(UIPanelID.BaseCross);
        step();
        return (hallFigures, ladderFigures, recordFigures);
    }

    static int ArenaBotsUid(int i) => 800001 + i;
}
