/*
 * Tests two developer tools below the level of taps: the text commands with their history, and the
 * debug console. `CommandPanelTests` passes texts to `GmCommands.Confirm` and then compares what
 * was sent, logged, stored in the preferences and written to the `CmdHistory` file.
 * `DebugOutputTests` builds a `ToolsManager` in an `AppWorld`, feeds its console through the log,
 * direct calls or queued keys, and reads back its lines and flags. Both classes hook into static
 * state and must undo that in `Dispose`; the `App` collection keeps them from running at the same
 * time.
 */
using System.Text;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Platform;

[Collection("App")]
public sealed class CommandPanelTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _sent = [];
    readonly List<LogEntry> _log = [];
    /// <summary>
    /// Points into the test's own folder. The file itself does not exist until a command is
    /// confirmed.
    /// </summary>
    readonly CmdHistory _history;

    public CommandPanelTests()
    {
        ClientServices.current.serverCommand = _sent.Add;
        Log.Written += _log.Add;
        _history = new CmdHistory(Path.Combine(_app.Folder, CmdHistory.kFileName));
    }

    public void Dispose()
    {
        // Removal works because a delegate made from the same list and method equals the one that
        // was added. Without it the static event would go on filling this list during later tests.
        Log.Written -= _log.Add;
        _app.Dispose();
    }

    /// <summary>
    /// This name hides `System.IO.File` inside the class, so other file calls here must spell out
    /// the namespace.
    /// </summary>
    string File() => System.IO.File.ReadAllText(_history.path, Encoding.UTF8);

    [Fact]
    public void Every_dollar_command_of_a_text_is_sent_in_order_and_the_text_is_kept()
    {
        Assert.True(GmCommands.Confirm("$grant gold 1000$set level 3", _history));
        Assert.Equal(["grant gold 1000", "set level 3"], _sent);
        Assert.Equal("$grant gold 1000$set level 3", GmCommands.LastCommand());
        // A second `Prefs` on the same path reads from disk, which proves the text was saved and
        // not just held in memory.
        Assert.Equal("$grant gold 1000$set level 3", new Prefs(_app.Prefs.FilePath).GetString(GmCommands.kLastCmdKey));
        Assert.Equal("$grant gold 1000$set level 3", File());
        Assert.Equal(["$set level 3", "$grant gold 1000"], _history.Items());
        Assert.Contains(_log, e => e.Text == "服务端指令grant gold 1000发送成功");
    }

    /// <summary>
    /// Text before the first dollar is no command, and blank pieces are dropped. "$$kick$ $clock
    /// +1d" splits into an empty piece, "kick", a space and "clock +1d", which leaves two commands.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("$", new string[0])]
    [InlineData("drop", new string[0])]
    [InlineData("note $drop", new[] { "drop" })]
    [InlineData("$$kick$ $clock +1d", new[] { "kick", "clock +1d" })]
    public void Commands_are_the_pieces_after_each_dollar(string text, string[] commands) =>
        Assert.Equal(commands, GmCommands.Commands(text));

    /// <summary>
    /// A refused text has no side effects beyond the warning: nothing is sent and no history file
    /// is created.
    /// </summary>
    [Fact]
    public void A_text_shorter_than_two_characters_is_refused()
    {
        Assert.False(GmCommands.Confirm("$", _history));
        Assert.Empty(_sent);
        Assert.False(System.IO.File.Exists(_history.path));
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Text == "指令长度不对，请重新输入");
    }

    [Fact]
    public void Confirming_a_command_again_moves_it_to_the_end_and_only_whole_runs_are_cut()
    {
        GmCommands.Confirm("$a", _history);
        GmCommands.Confirm("$ab$c", _history);
        GmCommands.Confirm("$b", _history);
        GmCommands.Confirm("$a", _history);
        // The first "$a" is cut and added again at the end, while "$ab" stays although it starts
        // with the same characters. "$a$ab$c$b" thus becomes "$ab$c$b$a".
        Assert.Equal("$ab$c$b$a", File());
        Assert.Equal(["$a", "$b", "$c", "$ab"], _history.Items());

        // A text of several commands is cut as one run: "$ab$c" leaves the front of the file and
        // returns at its end.
        GmCommands.Confirm("$ab$c", _history);
        Assert.Equal("$b$a$ab$c", File());
    }

    [Fact]
    public void A_text_without_a_dollar_sends_nothing_and_leaves_the_history_whole()
    {
        GmCommands.Confirm("$guide finish", _history);
        GmCommands.Confirm("hello", _history);
        GmCommands.Confirm("note $drop", _history);
        Assert.Equal(["guide finish", "drop"], _sent);
        // The last command keeps the whole text as typed, whereas the history takes just the part
        // from the dollar on.
        Assert.Equal("note $drop", GmCommands.LastCommand());
        Assert.Equal("$guide finish$drop", File());
    }

    [Fact]
    public void The_history_file_lies_in_the_data_folder_in_utf8_without_a_mark()
    {
        var data = Path.Combine(_app.Folder, "share", "Dustwell");
        AppContext.launch = new AppLaunch { dataFolder = data, prefs = _app.Prefs };
        var history = CmdHistory.Default();
        Assert.Equal(Path.Combine(data, "kx_cmd_history.txt"), history.path);

        GmCommands.Confirm("$grant 金币 1", history);
        // Compares raw bytes because `ReadAllText` would silently skip a byte order mark.
        var bytes = System.IO.File.ReadAllBytes(history.path);
        Assert.Equal(Encoding.UTF8.GetBytes("$grant 金币 1"), bytes);
        Assert.Equal(["$grant 金币 1"], new CmdHistory(history.path).Items());
    }

    /// <summary>
    /// Nothing has been confirmed, so the file is absent; `Items` must answer with an empty list
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void A_missing_history_lists_nothing()
    {
        Assert.Empty(_history.Items());
    }

    /// <summary>
    /// The message is appended after the colon as it is, so an empty one leaves the bare prefix.
    /// </summary>
    [Theory]
    [InlineData(true, "done", "指令执行成功:done")]
    [InlineData(false, "", "指令执行失败:")]
    public void A_verdict_reads_as_its_prompt(bool ok, string msg, string text) =>
        Assert.Equal(text, WizcmdProto.ResultText(new wizcmds.cmd_result { ok = ok, msg = msg }));
}

[Collection("App")]
public sealed class DebugOutputTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly Dustwell.Engine.Platform.InputQueue _input = new();
    readonly Dustwell.Engine.UI.DevGui _gui;
    readonly ToolsManager _tools;
    readonly DebugOutput _console;

    /// <summary>
    /// `InputState` and the gui read the same queue that `Press` fills. `debugOutput` is read right
    /// after the component is added, so the tools must create it at that moment.
    /// </summary>
    public DebugOutputTests()
    {
        _app.World.AddSystem(new Dustwell.Engine.Input.InputState(_app.World, _input));
        _gui = new Dustwell.Engine.UI.DevGui(_app.World, _input);
        _app.World.AddSystem(_gui);
        _tools = new Node(_app.World, "Tools").AddComponent<ToolsManager>();
        _console = _tools.debugOutput!;
    }

    public void Dispose()
    {
        // The node goes at once, while the world it lives in still exists.
        Node.DestroyImmediate(_tools.Node);
        _app.Dispose();
    }

    /// <summary>
    /// Plays a full key stroke over two frames. Clearing the queue after each frame leaves the
    /// release alone in the second one, and the release lets a test press the same key again.
    /// </summary>
    void Press(Dustwell.Engine.Platform.Key key)
    {
        _input.Add(
            new Dustwell.Engine.Platform.InputEvent
            {
                Kind = Dustwell.Engine.Platform.InputEventKind.KeyDown,
                Key = key,
            }
        );
        _app.Frame();
        _input.Clear();
        _input.Add(
            new Dustwell.Engine.Platform.InputEvent { Kind = Dustwell.Engine.Platform.InputEventKind.KeyUp, Key = key }
        );
        _app.Frame();
        _input.Clear();
    }

    [Fact]
    public void A_message_of_three_lines_gives_three_lines_of_its_kind_and_an_error_shows_the_console()
    {
        // A warning is split at its line breaks and leaves the console hidden; the error further
        // down opens it.
        Log.Warning("one\ntwo\nthree");
        Assert.False(_console.isShowLog);
        Assert.Equal(
            ["one", "two", "three"],
            _console.lines.Where(l => l.type == DebugOutput.LogType.Warning).Select(l => l.condition)
        );
        Log.Error("broken");
        Assert.True(_console.isShowLog);
        Assert.Equal(new DebugOutput.Log("broken", DebugOutput.LogType.Error), _console.lines[^1]);
    }

    [Fact]
    public void The_501st_line_pushes_out_the_first()
    {
        for (int i = 0; i < 501; i++)
            _console.HandleLog("line " + i, "", DebugOutput.LogType.Log);
        var lines = _console.lines;
        Assert.Equal(500, lines.Count);
        Assert.Equal("line 1", lines[0].condition);
        Assert.Equal("line 500", lines[^1].condition);
    }

    [Fact]
    public void Escape_toggles_the_console_p_pauses_and_q_clears()
    {
        Press(Dustwell.Engine.Platform.Key.Escape);
        Assert.True(_console.isShowLog);

        _console.HandleLog("kept", "", DebugOutput.LogType.Log);
        Press(Dustwell.Engine.Platform.Key.P);
        Assert.True(_console.isStopLog);
        // While paused, even an error is dropped and not kept for later, but the lines from before
        // the pause stay.
        _console.HandleLog("ignored while paused", "", DebugOutput.LogType.Error);
        Assert.Contains(_console.lines, l => l.condition == "kept");
        Assert.DoesNotContain(_console.lines, l => l.condition == "ignored while paused");

        Press(Dustwell.Engine.Platform.Key.P);
        Assert.False(_console.isStopLog);
        Press(Dustwell.Engine.Platform.Key.Plus);
        Assert.Equal(19, _console.charH);
        Press(Dustwell.Engine.Platform.Key.Q);
        Assert.Empty(_console.lines);

        Press(Dustwell.Engine.Platform.Key.Escape);
        Assert.False(_console.isShowLog);
    }

    [Fact]
    public void A_shown_console_draws_its_buttons_and_lines_over_the_game()
    {
        // A line is written while the console is hidden, so the empty draw list below comes from
        // the hidden state and not from an empty log.
        _console.HandleLog("a line", "", DebugOutput.LogType.Log);
        _app.Frame();
        var hidden = new Dustwell.Engine.Graphics.DrawList();
        _gui.Fill(hidden, 1280, 720);
        Assert.Empty(hidden.Commands);

        _console.Show();
        // The gui needs a frame after `Show` before `Fill` has something to hand over.
        _app.Frame();
        var shown = new Dustwell.Engine.Graphics.DrawList();
        _gui.Fill(shown, 1280, 720);
        Assert.True(shown.Commands.Count > 7);
    }

    [Fact]
    public void A_button_key_is_registered_once()
    {
        int clicks = 0;
        // The second registration is refused with a log line and the first action stays in place:
        // the click closes the console and `clicks` remains 0.
        _console.RegisterButton("kBtnClose", "again", "", _ => clicks++);
        Assert.Contains(_console.lines, l => l.condition == "存在相同名称按钮:kBtnClose");
        _console.Show();
        _console.OnClickButton("kBtnClose");
        Assert.False(_console.isShowLog);
        Assert.Equal(0, clicks);
        // An unknown key must be ignored; the test would fail here on an exception.
        _console.OnClickButton("no such button");
    }
}
