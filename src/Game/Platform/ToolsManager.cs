using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Platform;

/// <summary>
/// The developer tools on top of the game: the on-screen log and the command panel. A build carries them exactly when
/// its start scene holds this component; the desktop adds it only with <c>--dev</c>.
/// </summary>
public sealed class ToolsManager : Component
{
    DebugOutput? _debugOutput;
    InputState? _input;

    public DebugOutput? debugOutput => _debugOutput;

    protected override void OnCreate() => _debugOutput = Node.AddComponent<DebugOutput>();

    protected override void OnEnable() => _input = Node.World.GetSystem<InputState>();

    protected override void OnUpdate()
    {
        if (_input is null || _debugOutput is null)
            return;
        if (_input.IsKeyDown(Key.F1))
            OpenCommandPanel();
        if (_input.IsKeyDown(Key.Escape))
            _debugOutput.Toggle();
        else if (_input.PointerCount > 3)
            _debugOutput.Show();
    }

    /// <summary>Opens the command panel.</summary>
    public static void OpenCommandPanel() => UIManager.instance.ShowPanel<PnlCmdLogic>(UIPanelID.Cmd);
}
