using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Net.Support;

/// <summary>The session dialog as it stands: its texts and its two buttons.</summary>
sealed record Dialog(
    string Title,
    string Content,
    Action? Middle,
    string MiddleLabel,
    Action? Right,
    string RightLabel
);

/// <summary>Screens that note what the session shows, and let a test press the session dialog's buttons.</summary>
sealed class RecordingScreens : ISessionScreens
{
    /// <summary>Texts of the language file; a key without a text reads as empty, as it does in the game.</summary>
    public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal)
    {
        ["relinkTitle"] = "relinkTitle",
        ["relinkContent"] = "relinkContent",
        ["relink"] = "relink",
        ["relogin"] = "relogin",
        ["reloginTitle"] = "reloginTitle",
        ["reloginContent"] = "reloginContent",
        ["shutdownTitle"] = "shutdownTitle",
        ["shutdownContent"] = "shutdownContent",
        ["repeatLoginTitle"] = "repeatLoginTitle",
        ["repeatLoginContent"] = "repeatLoginContent",
    };

    public readonly List<string> Shown = [];
    public readonly List<string> Prompts = [];
    public List<string>? Trace;

    public Dialog? Dialog { get; private set; }
    public bool Connecting { get; private set; }

    public bool Has(string entry) => Shown.Contains(entry);

    public string Text(string key) => Texts.GetValueOrDefault(key, "");

    public void ShowNetConnecting(bool show)
    {
        Connecting = show;
        Note(show ? "overlay on" : "overlay off");
    }

    public void ShowSessionDialog(
        string title,
        string content,
        Action? middle,
        string middleLabel = "",
        Action? right = null,
        string rightLabel = ""
    )
    {
        Dialog = new Dialog(title, content, middle, middleLabel, right, rightLabel);
        Note("dialog " + title);
    }

    /// <summary>Presses the dialog's middle button: the dialog closes, then its action runs.</summary>
    public void PressMiddle()
    {
        var dialog = Dialog ?? throw new InvalidOperationException("no dialog is shown");
        Dialog = null;
        dialog.Middle?.Invoke();
    }

    public void PressRight()
    {
        var dialog = Dialog ?? throw new InvalidOperationException("no dialog is shown");
        Assert.NotNull(dialog.Right);
        Dialog = null;
        dialog.Right!.Invoke();
    }

    public void ShowPrompt(string text)
    {
        if (text.Length == 0)
            return;
        Prompts.Add(text);
        Note("prompt " + text);
    }

    public void ShowEnterGame() => Note("enter game");

    public void CloseStartBackground() => Note("start background closed");

    public void ShowLoading() => Note("loading");

    public void ShowMain() => Note("main");

    public void ReleaseAllPanels() => Note("panels released");

    public void RefreshPlayerLevel(int lv) => Note($"level {lv}");

    public void ShowVipLevelUp(int oldLv, int lv) => Note($"vip {oldLv}->{lv}");

    void Note(string entry)
    {
        Shown.Add(entry);
        Trace?.Add(entry);
    }
}

/// <summary>Neighbours whose town loads in the frame after it is entered, and that note what the session asks of them.</summary>
sealed class RecordingNeighbours : ISessionNeighbours
{
    public readonly List<string> Calls = [];
    public bool GuideTakesOver { get; set; }
    bool _entering;
    bool _loaded;

    public void StopAllGuides() => Calls.Add("stop guides");

    public bool HasLoadGuideScene() => GuideTakesOver;

    public void ReleaseCurScene()
    {
        _loaded = false;
        Calls.Add("release scene");
    }

    public void CallOffSceneSwitch() => Calls.Add("call off switch");

    public void EnterTown()
    {
        _entering = true;
        Calls.Add("enter town");
    }

    /// <summary>False on the first question after the town was entered, true afterwards: loading takes a frame.</summary>
    public bool IsTownLoaded
    {
        get
        {
            if (_entering)
            {
                _entering = false;
                _loaded = true;
                return false;
            }
            return _loaded;
        }
    }

    public void InitAudio() => Calls.Add("audio");

    public void VipUpdateLv(int oldLv, int lv) => Calls.Add($"vip boxes {oldLv}->{lv}");

    public void ResBroadcast(IReadOnlyList<user.announce_info> announces) => Calls.Add($"broadcasts {announces.Count}");

    public void AddOrUpdateBroadcast(user.announce_info announce) => Calls.Add("broadcast " + announce.id);

    public void DeleteBroadcast(string id) => Calls.Add("broadcast gone " + id);
}
