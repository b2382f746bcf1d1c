using Dustwell.Desktop.Runtime;
using Dustwell.Game.Guild;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the guild hall with 50 members scrolled from end to end with the settings' disbanding countdown running
/// over it, and the request desk with 50 requests scrolled: the cells that exist while each list scrolls, and the
/// frame figures. The figures go to standard output.
/// </summary>
public static class GuildBench
{
    const int kRows = 50;
    const int kScrollFrames = 300;

    const string kMemberList = "imageBg/negoGangList/scRectMem/negoContent";
    const string kApplyList = "imageBg/negoPnlApplyList/scRectMem/negoContent";

    static int Now => Game.App.TimeMgr.instance.GetServerTime();

    static gang.res_my_gang_info Guild()
    {
        int me = GameContext.instance.dataMgr.GetData<Game.Net.UserData>().uid;
        var info = new gang.res_my_gang_info
        {
            gang_id = 1001,
            name = "Bench Riders",
            badge = 1,
            lv = 5,
            exp = 500,
            notice = "Bosses at eight.",
        };
        info.member_list.Add(
            new gang.member_info
            {
                uid = me,
                job = 1,
                name = "Me",
                avatar = "A01",
                lv = 30,
            }
        );
        for (int i = 1; i < kRows; i++)
            info.member_list.Add(
                new gang.member_info
                {
                    uid = 950000 + i,
                    job = i < 3 ? 2 : 3,
                    name = "Member " + i,
                    avatar = "A0" + (1 + i % 5),
                    lv = 10 + i % 30,
                    combat_power = 1000 + i * 37 % 900,
                    offline_time = i % 3 == 0 ? 0 : Now - i * 600,
                }
            );
        return info;
    }

    public static (FrameFigures? Hall, FrameFigures? Apply) Run(GameRunner runner, Action step)
    {
        var data = GameContext.instance.dataMgr.GetData<GangData>();
        var guild = Guild();
        data.gangId = guild.gang_id;
        data.gangInfo = guild;
        var hall = UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);
        BenchSteps.Until(() => hall is { isShow: true }, step);
        BenchSteps.Settle(step);
        hall!.UpdatePnl(guild);
        var set = UIManager.instance.ShowPanel<PnlGangSetLogic>(UIPanelID.GangSet);
        BenchSteps.Until(() => set is { isShow: true }, step);
        set!.UpdateBreakStatus(new gang.res_setting_info { disband_time = Now + 20 * 3600 });
        var hallFigures = Scroll(
            runner,
            step,
            "hall members",
            hall.mod?.Find(kMemberList)?.GetComponent<DynamicList>()
        );
        UIManager.instance.ClosePanel(UIPanelID.GangSet);
        var join = new gang.res_join_list { cnt = kRows };
        for (int i = 0; i < kRows; i++)
            join.join_list.Add(
                new gang.join_info
                {
                    uid = 960000 + i,
                    name = "Settler " + i,
                    avatar = "A0" + (1 + i % 5),
                    lv = 5 + i % 20,
                    combat_power = 500 + i * 53 % 700,
                    offline_time = i % 2 == 0 ? 0 : Now - i * 300,
                }
            );
        var apply = UIManager.instance.ShowPanel<PnlGangApplyLogic>(UIPanelID.GangApply);
        BenchSteps.Until(() => apply is { isShow: true }, step);
        BenchSteps.Settle(step);
        apply!.UpdatePnlApplyList(join);
        var applyFigures = Scroll(
            runner,
            step,
            "join requests",
            apply.mod?.Find(kApplyList)?.GetComponent<DynamicList>()
        );
        UIManager.instance.ClosePanel(UIPanelID.GangApply);
        UIManager.instance.ClosePanel(UIPanelID.Gang);
        step();
        return (hallFigures, applyFigures);
    }

    static FrameFigures? Scroll(GameRunner runner, Action step, string what, DynamicList? list)
    {
        if (list is null)
        {
            Console.Error.WriteLine($"guild bench: the {what} did not come up");
            return null;
        }
        BenchSteps.Until(() => list.IsAllItemLoaded() && list.GetItemData(0) is not null, step);
        int cells = list.GetItemCount(),
            most = cells,
            frame = 0;
        void Scroll()
        {
            int at = frame++ * 2 * kRows / kScrollFrames;
            list.LocateItemAtIndex(at < kRows ? at : 2 * kRows - 1 - at, 0);
            step();
            most = Math.Max(most, list.GetItemCount());
        }
        // One pass first, unmeasured, as the other lists have: each cell's texts grow to the longest row it is given
        // and the rows' pictures and glyphs are met once. What is measured is the scrolling of a list already seen.
        while (frame < kScrollFrames)
            Scroll();
        frame = 0;
        BenchSteps.Settle(step);
        // Each frame beside the limit moves the list by a row, so that every one of them draws a list that changed
        // (the measured scrolling moves it a row every few frames and leaves it standing in between).
        var figures = FrameFigures.Measure(
            runner,
            Scroll,
            kScrollFrames,
            limitFrame: () =>
            {
                list.LocateItemAtIndex(kRows / 2 + (frame++ & 1), 0);
                step();
            }
        );
        Console.WriteLine($"guild bench: {kRows} {what}");
        FrameFigures.Line("cells for the list", cells, "", null);
        FrameFigures.Line("  most cells while scrolling", most, "= cells", most == cells);
        Console.WriteLine($"guild bench: scrolling the {what}, {figures.Frames} frames");
        figures.Print();
        return figures;
    }
}
