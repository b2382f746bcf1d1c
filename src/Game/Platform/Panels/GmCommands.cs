using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Platform;

/// <summary>
/// Runs a developer's command text: a sequence of commands each preceded by "$" (what stands before the first "$"
/// is no command). Tutorial-guide commands, the account login, the upgrade notice and the widget gallery run in the
/// client; every other command goes to the game server as it is.
/// </summary>
public static class GmCommands
{
    public const string kLastCmdKey = "KX_LastCmd";
    const string kGuideAdd = "client guide add:";
    const string kGuideClose = "client guide close";

    /// <summary>Opens the account-and-password login, whose direct server panel logs in without the store's road.</summary>
    const string kLogin = "client login";

    /// <summary>Opens the notice that a newer version of the game is needed.</summary>
    const string kUpgrade = "client upgrade";

    /// <summary>Opens the developer's gallery of interface components.</summary>
    const string kWidgets = "client widgets";

    /// <summary>
    /// Confirms a text: one shorter than 2 characters is refused with a warning; otherwise every command runs in
    /// order, the text is stored as the last command and added to the history. Returns whether it ran.
    /// </summary>
    public static bool Confirm(string text, CmdHistory history)
    {
        if (text.Length < 2)
        {
            Log.Warning("指令长度不对，请重新输入");
            return false;
        }
        foreach (var command in Commands(text))
            Run(command);
        var store = AppSettings.instance.store;
        store.SetString(kLastCmdKey, text);
        store.Save();
        history.Add(text);
        return true;
    }

    /// <summary>The commands of a text: the pieces after each "$", blank ones left out.</summary>
    public static List<string> Commands(string text)
    {
        var pieces = text.Split('$');
        var commands = new List<string>(pieces.Length);
        for (int i = 1; i < pieces.Length; i++)
            if (!string.IsNullOrWhiteSpace(pieces[i]))
                commands.Add(pieces[i]);
        return commands;
    }

    public static void Run(string command)
    {
        if (command.StartsWith(kGuideAdd, StringComparison.Ordinal))
        {
            var parts = command.Split(':');
            var guideId = parts.Length > 1 ? parts[1].Replace(" ", "", StringComparison.Ordinal) : "";
            AddGuide(guideId);
            Log.Info(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "客户端指令{0}执行成功", command)
            );
        }
        else if (command.StartsWith(kGuideClose, StringComparison.Ordinal))
            CloseGuide();
        else if (command.Trim() == kLogin)
            UI.UIManager.instance.ShowLoginUI();
        else if (command.Trim() == kUpgrade)
            UI.UIManager.instance.ShowPanel<Settings.PnlUpgradeLogic>(UI.UIPanelID.Upgrade);
        else if (command.Trim() == kWidgets)
            UI.UIManager.instance.ShowPanel<PnlWidgetsLogic>(UI.UIPanelID.Widgets);
        else
        {
            ClientServices.current.serverCommand(command);
            Log.Info(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "服务端指令{0}发送成功", command)
            );
        }
    }

    /// <summary>The stored last command; empty when none.</summary>
    public static string LastCommand() => AppSettings.instance.store.GetString(kLastCmdKey, "");

    static void AddGuide(string guideId) =>
        Game.App.AppContext.instance.dataMgr.GetData<Mission.GuideData>().AddGuide(guideId, 0, null);

    static void CloseGuide() => Game.App.AppContext.instance.dataMgr.GetData<Mission.GuideData>().CloseGuide();
}
