/*
 * Runs one long session of the command panel, from the type and command tables down to the sent
 * commands and the history file. The constructor sets the services, launch folders, tables and
 * language, and starts the UI after them. `Panel` opens the panel through `ToolsManager`, `Shown`
 * and `Label` read what is visible, and the test taps its way through. Commands that go out land
 * in `_sent`. The services and launch data are static state, and the `UI` collection keeps its
 * classes from running side by side on it.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Platform;

/// <summary>The command panel as it ships, opened by the tools and worked by taps.</summary>
[Collection("UI")]
public sealed class CmdPanelTests : IDisposable
{
    /// <summary>
    /// `initUI: false` leaves the start of the UI to the constructor, which has to load tables and
    /// language first.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly List<string> _sent = [];
    readonly string _data;

    public CmdPanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.builtinTemplates = _builtins;
        _data = Path.Combine(_w.Folder, "share", "Dustwell");
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _data };
        ClientServices.current.serverCommand = _sent.Add;
        // Each table starts with a row of column names and a row of column types; data rows
        // follow. `orderType` in the second table refers to `id` in the first.
        _w.LoadTables(
            ("InfoOrderType", ["id\tname", "int\tstr", "1\tPlayer", "2\tGuide"]),
            (
                "InfoOrder",
                [
                    "id\torderType\tname\tdesc\torder",
                    "int\tint\tstr\tstr\tstr",
                    "101\t1\tGold\tGives gold.\t$grant gold 1000",
                    "102\t1\tLevel\tSets the level.\t$set level 10",
                    "201\t2\tFinish guides\tEnds the guides.\t$guide finish",
                ]
            )
        );
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        _w.Frames(2);
    }

    public void Dispose()
    {
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Waits until the panel reports itself shown, which is what makes the null-forgiving reads on
    /// the last line hold.
    /// </summary>
    Node Panel()
    {
        ToolsManager.OpenCommandPanel();
        _w.RunUntil(() => _w.UI.GetPanel<PnlCmdLogic>(UIPanelID.Cmd) is { isShow: true });
        _w.Frames(2);
        return _w.UI.GetPanel<PnlCmdLogic>(UIPanelID.Cmd)!.mod!;
    }

    /// <summary>
    /// The result is a snapshot of the active children, so it has to be read again after a tap that
    /// changes the list.
    /// </summary>
    static List<Node> Shown(Node panel, string list) =>
        [.. panel.Find($"bgImg/{list}/scroll View/viewport/content")!.Children.Where(c => c.ActiveSelf)];

    static string Label(Node button) => button.Find("Txt")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Types_and_commands_come_from_the_tables_and_a_picked_command_runs_and_is_remembered()
    {
        var panel = Panel();
        var input = panel.Find("bgImg/inputFieldCmd")!.GetComponent<InputField>()!;
        Assert.Equal("", input.Text);
        Assert.False(panel.Find("bgImg/btnExecute")!.ActiveSelf);
        Assert.False(panel.Find("bgImg/negoCmdListView")!.ActiveSelf);

        var types = Shown(panel, "negoOrderTypeList");
        Assert.Equal(["Player", "Guide"], types.Select(Label));
        Assert.True(types[0].Find("ClickImg")!.ActiveSelf);
        Assert.Equal(["Gold", "Level"], Shown(panel, "negoOrderList").Select(Label));

        // Picking a type moves the highlight and swaps the command list, hence the fresh `Shown`
        // call below.
        _w.Tap(types[1]);
        Assert.False(types[0].Find("ClickImg")!.ActiveSelf);
        var commands = Shown(panel, "negoOrderList");
        Assert.Equal(["Finish guides"], commands.Select(Label));
        _w.Tap(commands[0]);
        Assert.Equal("$guide finish", input.Text);
        Assert.Equal("Ends the guides.", panel.Find("negoDesc/textDesc")!.GetComponent<Text>()!.Value);

        // The input keeps its dollar sign, but the sent command loses it: "$guide finish" goes out
        // as "guide finish".
        _w.Tap(panel.Find("bgImg/btnConfirm")!);
        Assert.Equal(["guide finish"], _sent);
        _w.Tap(types[0]);
        _w.Tap(Shown(panel, "negoOrderList")[0]);
        _w.Tap(panel.Find("bgImg/btnConfirm")!);
        Assert.Equal(["guide finish", "grant gold 1000"], _sent);
        var history = Path.Combine(_data, CmdHistory.kFileName);
        Assert.Equal("$guide finish$grant gold 1000", File.ReadAllText(history));

        _w.Tap(panel.Find("bgImg/btnExpond")!);
        var list = panel.Find("bgImg/negoCmdListView")!;
        Assert.True(list.ActiveSelf);
        var items = list.Find("Content")!.Children.Where(c => c.ActiveSelf).ToList();
        // The file holds the oldest command first, while the drop-down shows the newest first.
        Assert.Equal(
            ["$grant gold 1000", "$guide finish"],
            items.Select(i => i.Find("cmdText")!.GetComponent<Text>()!.Value)
        );
        _w.Tap(items[1]);
        Assert.False(list.ActiveSelf);
        Assert.Equal("$guide finish", input.Text);

        _w.Tap(panel.Find("bgImg/btnClose")!);
        _w.Frames(30);
        // The history pick above filled the input without being confirmed, so the last command is
        // still the one confirmed before it.
        Assert.Equal("$grant gold 1000", GmCommands.LastCommand());
    }
}
