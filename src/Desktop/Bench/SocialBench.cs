using Dustwell.Desktop.Runtime;
using Dustwell.Game.Chat;
using Dustwell.Game.Net;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the chat with a full world channel of 101 lines of mixed lengths, and the mailbox with 200 mails, in the
/// running client: the cells that exist while each list scrolls from end to end, that every chat line is measured
/// once however often it is shown, and the frame figures of the scrolling. The figures go to standard output.
/// </summary>
public static class SocialBench
{
    const int kLines = 101;
    const int kMails = 200;
    const int kScrollFrames = 300;

    const string kChatList = "imageChatBg/imageContentBg/negoNotices/List";
    const string kMailList = "imageBg/negoMail/scRectMail/List";

    static readonly string[] kWords =
    [
        "howdy",
        "the stage from the canyon was late again",
        "anyone selling timber?",
        "rodeo on saturday at the corral, bring your best horse and your lucky hat",
        "ok",
    ];

    /// <summary>
    /// Frames left to the panel after it comes up and before the scrolling is measured: its opening (a mail's body
    /// asked for and shown, the first row selected, the pictures of the rows in view) is not the scrolling's.
    /// </summary>
    public static FrameFigures? RunChat(GameRunner runner, BenchServer server, Action step)
    {
        var chat = GameContext.instance.netMgr.netCenter.chatClient;
        BenchSteps.Until(() => chat.sessionState == SocketClient.SessionState.SessionTraffic, step);
        BenchSteps.Settle(step);
        // The lines are said in the server's world channel, as residents say them, so that they reach the client the
        // way every line does, and a chat connection that comes up again finds the same channel in its history.
        var data = GameContext.instance.dataMgr.GetData<ChatData>();
        for (int i = 0; i < kLines; i++)
        {
            var said = server.Run("chat say " + Said(i));
            if (!said.Ok)
            {
                Console.Error.WriteLine($"chat bench: the server said no line ({said.Message})");
                return null;
            }
        }
        var last = Said(kLines - 1);
        BenchSteps.Until(
            () => data.GetWorldChatList() is { Count: kLines } rows && ((ChatItemData)rows[^1]).msg == last,
            step
        );
        var channel = data.GetWorldChatList();
        int before = ChatItemData.measured;
        var panel = UIManager.instance.ShowPanel<PnlChatLogic>(UIPanelID.Chat);
        DynamicList? List() => panel?.mod?.Find(kChatList)?.GetComponent<DynamicList>();
        BenchSteps.Until(() => panel is { isShow: true } && List() is { } l && l.IsAllItemLoaded(), step);
        if (List() is not { } list)
        {
            Console.Error.WriteLine("chat bench: the chat list did not come up");
            return null;
        }
        int cells = list.GetItemCount(),
            most = cells;
        panel!.UpdataView();
        BenchSteps.Settle(step);
        int frame = 0;
        void Scroll()
        {
            list.LocateItemAtIndex(kLines - 1 - frame++ * kLines / kScrollFrames, 0);
            step();
            most = Math.Max(most, list.GetItemCount());
        }
        // One pass from end to end before the measured one: each cell's text buffers grow to the longest line it
        // is given, and glyphs met for the first time go into the font's texture, once. The pass measured is the
        // scrolling itself.
        while (frame < kScrollFrames)
            Scroll();
        frame = 0;
        var scrolled = FrameFigures.Measure(runner, Scroll, kScrollFrames);
        int measured = ChatItemData.measured - before;
        UIManager.instance.ClosePanel(UIPanelID.Chat);
        step();
        var shown = data.GetWorldChatList();
        Console.WriteLine($"chat bench: a world channel of {shown.Count} lines");
        // A chat connection made again starts the channel anew from the server's history: new rows, measured anew.
        if (!shown.SequenceEqual(channel))
            Console.WriteLine(
                "chat bench: the chat connection came up again while measuring; the channel was refilled"
            );
        Line("lines measured (shown, refreshed, scrolled)", measured, $"= {kLines}", measured <= kLines);
        Line("cells for the channel", cells, "", null);
        Line("  most cells while scrolling", most, "= cells", most == cells);
        Console.WriteLine($"chat bench: scrolling the channel, {scrolled.Frames} frames");
        scrolled.Print();
        return scrolled;
    }

    // Lines of mixed lengths: one to three of the sample phrases, numbered so that each line differs.
    static string Said(int i) =>
        $"{i + 1}. " + string.Join(' ', Enumerable.Repeat(kWords[i % kWords.Length], 1 + i % 3));

    public static FrameFigures? RunMail(GameRunner runner, Action step)
    {
        var heads = new List<mail.mail_head>();
        for (int i = 0; i < kMails; i++)
            heads.Add(
                new mail.mail_head
                {
                    id = 1_000_000 + i,
                    tp = 2,
                    title = "Notice " + i,
                    sendtime = 1_767_000_000 - i * 60,
                    read = i % 3 == 0,
                    attach = i % 4 == 0 ? 1 : 0,
                }
            );
        MailProto.ResMailHead(new mail.res_mail_head { heads = heads });
        var panel = UIManager.instance.ShowPanel<PnlMailLogic>(UIPanelID.Mail);
        DynamicList? List() => panel?.mod?.Find(kMailList)?.GetComponent<DynamicList>();
        BenchSteps.Until(
            () => panel is { isShow: true } && List() is { } l && l.IsAllItemLoaded() && l.GetItemData(0) is not null,
            step
        );
        if (List() is not { } list)
        {
            Console.Error.WriteLine("mail bench: the mail list did not come up");
            return null;
        }
        int cells = list.GetItemCount(),
            most = cells;
        int frame = 0;
        void Scroll()
        {
            list.LocateItemAtIndex(frame++ * kMails / kScrollFrames, 0);
            step();
            most = Math.Max(most, list.GetItemCount());
        }
        // One pass first, unmeasured, as the chat has: the rows' marks and texts are met once.
        while (frame < kScrollFrames)
            Scroll();
        frame = 0;
        list.LocateItemAtIndex(0, 0);
        BenchSteps.Settle(step);
        var scrolled = FrameFigures.Measure(runner, Scroll, kScrollFrames);
        UIManager.instance.ClosePanel(UIPanelID.Mail);
        step();
        int shown = GameContext
            .instance.dataMgr.GetData<MailData>()
            ._allMailHead.Values.Count(r => r._mailinfo.tp == 2);
        Console.WriteLine($"mail bench: a system tab of {shown} mails");
        Line("cells for the tab", cells, "", null);
        Line("  most cells while scrolling", most, "= cells", most == cells);
        Console.WriteLine($"mail bench: scrolling the list, {scrolled.Frames} frames");
        scrolled.Print();
        return scrolled;
    }

    static void Line(string what, double value, string target, bool? met) =>
        Console.WriteLine(
            string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"  {what, -44} {value, 10:0.###}  {target, -8} {(met is null ? "" : met.Value ? "ok" : "OVER")}"
            )
        );
}
