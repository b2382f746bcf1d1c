using Dustwell.Engine.Core;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Platform;

/// <summary>The game-master messages: a command goes to the server as <c>wizcmds::run_cmd</c>, and its verdict comes back as a prompt.</summary>
public sealed class WizcmdProto : ProtoBase
{
    public WizcmdProto()
    {
        RegisterRpcFunc<wizcmds.run_cmd>(_ => { });
        RegisterRpcFunc<wizcmds.cmd_result>(CmdResult);
    }

    /// <summary>The text of a verdict: "指令执行成功:" or "指令执行失败:" followed by the server's message.</summary>
    public static string ResultText(wizcmds.cmd_result result) =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "指令执行{0}:{1}",
            result.ok ? "成功" : "失败",
            result.msg
        );

    public static void CmdResult(wizcmds.cmd_result result)
    {
        var text = ResultText(result);
        UIUtil.NewPromptMsg(text);
        Log.Info(text);
    }

    /// <summary>Sends a game-master command on the game socket, as it stands.</summary>
    public static void RunCmd(string cmd) => App.GFunc.AskRPC(new wizcmds.run_cmd { cmd = cmd }, SocketType.Normal);
}
