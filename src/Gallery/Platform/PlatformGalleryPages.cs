using Dustwell.Engine.Core;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Platform;

/// <summary>The command panel with its first type selected and a command picked, as a developer sees it after F1.</summary>
public sealed class CmdGalleryPage : GalleryPage
{
    public override string Name => "PnlCmd";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlCmdLogic>(UIPanelID.Cmd);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.PickOrder(101);
        yield return null;
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Cmd);
}

/// <summary>The on-screen log over the game with a few lines of each colour.</summary>
public sealed class ConsoleGalleryPage : GalleryPage
{
    Node? _own;

    public override string Name => "DebugOutput";

    public override IEnumerator<object?> Show()
    {
        ToolsManager? tools = null;
        foreach (var root in World.Current.AllRoots())
            tools ??= root.GetComponentInChildren<ToolsManager>();
        if (tools is null)
        {
            _own = new Node("Tools (gallery)");
            tools = _own.AddComponent<ToolsManager>();
        }
        var console = tools.debugOutput!;
        // A developer's few minutes: the connection, a command typed on the console and the server's verdict, the
        // chat connection dropped and taken up again, and a sound the banks do not have.
        console.HandleLog("game socket: connecting to 127.0.0.1:40211", "", DebugOutput.LogType.Log);
        console.HandleLog("game socket: session verified", "", DebugOutput.LogType.Log);
        console.HandleLog("服务端指令grant gold 500发送成功", "", DebugOutput.LogType.Log);
        console.HandleLog("指令执行成功:uid 1: granted 500 gold (resource)", "", DebugOutput.LogType.Log);
        console.HandleLog(
            "chat socket: connection lost: the server closed the connection",
            "",
            DebugOutput.LogType.Warning
        );
        console.HandleLog("chat socket: connecting to 127.0.0.1:40212", "", DebugOutput.LogType.Log);
        console.HandleLog(
            "audio: \"event:/ui/ui_missing\" cannot be played: EventNotFound",
            "",
            DebugOutput.LogType.Error
        );
        console.Show();
        yield return null;
        yield return null;
    }

    public override void Hide()
    {
        foreach (var root in World.Current.AllRoots())
            root.GetComponentInChildren<ToolsManager>()?.debugOutput?.Hide();
        Node.Destroy(_own);
        _own = null;
    }
}

/// <summary>
/// The developer's widget gallery over the town, the rewards greyed, sparks flying; the other panels, and the session
/// dialog of a gallery without a server, are put away for the picture.
/// </summary>
public sealed class WidgetsGalleryPage : GalleryPage
{
    static readonly string[] s_layers = ["SceneNode", "MainNode", "NormalNode", "PopUpNode", "TipsNode"];
    readonly List<Node> _hidden = [];
    bool _enteredTown;

    public override string Name => "PnlWidgets";

    // After the main screen's pages, with the town behind for the frosted card to blur.
    public override int Order => 200;

    static Game.Scene.SceneMgr Scenes => Game.App.AppContext.instance.sceneMgr;

    public override IEnumerator<object?> Show()
    {
        if (Scenes.curScene is not { isLoaded: true, sceneType: Game.Scene.SceneType.Main })
        {
            _enteredTown = true;
            Scenes.EnterScene(Game.Scene.SceneType.Main);
            yield return Wait.Until(() => Scenes.curScene is { isLoaded: true, sceneType: Game.Scene.SceneType.Main });
        }
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        var panel = UIManager.instance.ShowPanel<PnlWidgetsLogic>(UIPanelID.Widgets);
        yield return Wait.Until(() => panel is { isShow: true });
        PutAway(panel!.mod?.Parent);
        panel.ToggleGrey();
        yield return Wait.Seconds(1.5f);
    }

    void PutAway(Node? keep)
    {
        if (UIManager.instance.GetUIRoot() is not { } root)
            return;
        foreach (var name in s_layers)
            if (root.Find(name) is { } layer)
                foreach (var child in layer.Children)
                    if (child.ActiveSelf && !ReferenceEquals(child, keep))
                    {
                        child.SetActive(false);
                        _hidden.Add(child);
                    }
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Widgets);
        foreach (var node in _hidden)
            if (node.IsAlive())
                node.SetActive(true);
        _hidden.Clear();
        if (_enteredTown)
            Scenes.ReleaseCurScene();
        _enteredTown = false;
    }
}
