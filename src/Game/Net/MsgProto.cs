using System.Globalization;
using System.Text.RegularExpressions;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>
/// The handler of the server's system tips: a localized text by key (or the raw text) filled with its arguments and
/// shown as a floating prompt; a tip on channel 1 announces the shutdown and opens its dialog instead.
/// </summary>
public sealed partial class MsgProto : ProtoBase
{
    /// <summary>The channel of a tip that announces the server's shutdown.</summary>
    public const int kShutdownChannel = 1;

    public MsgProto() => RegisterRpcFunc<msg.sys_tips>(SysTips);

    private static void SysTips(msg.sys_tips message)
    {
        if (message.channel == kShutdownChannel)
        {
            AppContext.instance.dataMgr.GetData<LoginData>().ShowShutdownDialog();
            return;
        }
        ClientServices.current.sessionScreens.ShowPrompt(TipText(message, ClientServices.current.sessionScreens.Text));
        GFunc.FireEvent(EventDefines.ServerTips);
    }

    /// <summary>The text of a tip: the key's text, else the raw text, with the arguments in its placeholders.</summary>
    public static string TipText(msg.sys_tips message, Func<string, string> localize)
    {
        var format = localize(message.msgid);
        if (string.IsNullOrEmpty(format))
            format = message.rawmsg;
        var args = new string[message.opt.Count];
        for (var i = 0; i < args.Length; i++)
        {
            var arg = message.opt[i];
            if (arg.type == 1)
                args[i] = arg.v1.ToString(CultureInfo.InvariantCulture);
            else
                args[i] = localize(arg.v2) is { Length: > 0 } text ? text : arg.v2;
        }
        return Fill(format, args);
    }

    /// <summary>
    /// Fills "{0}", "{1}" ... with the arguments, "{{" and "}}" standing for braces. A text that does not read as a
    /// format, or names an argument that is missing, keeps the placeholders it cannot fill as they are written.
    /// </summary>
    public static string Fill(string format, string[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"tip text \"{format}\" has placeholders that {args.Length} arguments cannot fill");
            return Placeholder()
                .Replace(
                    format,
                    m =>
                        int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var i)
                        && i < args.Length
                            ? args[i]
                            : m.Value
                );
        }
    }

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();
}
