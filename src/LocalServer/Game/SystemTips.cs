using System.Globalization;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Game;

/// <summary>The system tips through which the game host tells a player of refusals, failures and its own shutdown.</summary>
public static class SystemTips
{
    /// <summary>The tip channel that announces the server going down.</summary>
    public const int kShutdownChannel = 1;

    public const string kServerError = "serverError";

    public static msg.sys_tips Of(Refusal refusal) => Tip(refusal.Key, refusal.RawText, 0, refusal.Args);

    public static msg.sys_tips Tip(string key, string rawText, int channel, IReadOnlyList<object> args)
    {
        var tip = new msg.sys_tips
        {
            msgid = key,
            channel = channel,
            rawmsg = rawText,
        };
        foreach (var arg in args)
            tip.opt.Add(
                arg is int number
                    ? new msg.sys_tips.args { type = 1, v1 = number }
                    : new msg.sys_tips.args { type = 2, v2 = Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "" }
            );
        return tip;
    }

    /// <summary>The tip sent when a request failed inside the server.</summary>
    public static msg.sys_tips ServerError() => Tip(kServerError, "The server could not handle the request.", 0, []);

    public static msg.sys_tips Shutdown() =>
        Tip("serverShutdown", "The server is shutting down.", kShutdownChannel, []);
}
