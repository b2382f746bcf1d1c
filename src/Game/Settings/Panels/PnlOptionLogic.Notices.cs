using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Login;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

// The notice tab: one switch per kind of push notice; the server keeps their states.
public sealed partial class PnlOptionLogic
{
    public const string kPushTable = "Assets/Config/User/UserPush.asset";

    /// <summary>One switch per push row; each change of a switch is sent at once.</summary>
    void InitNotice()
    {
        var template = view.negoTogNotice;
        template.SetActive(false);
        var table = AppContext.instance.configMgr.LoadConfig(kPushTable);
        if (table is null)
        {
            Log.Warning($"settings: {kPushTable} is missing; the notice tab stays empty");
            return;
        }
        foreach (var (key, row) in table.data)
        {
            var pushType = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
            var copy = CopyEntry(template);
            if (copy.Find("txtName")?.GetComponent<Text>() is { } label)
                label.Value = Localization.instance.GetValue(row.GetValueOrDefault("titleKey") as string);
            copy.GetComponent<Toggle>()?.OnValueChanged.AddListener(on => SettingProto.ReqSetPush(pushType, on));
            _pushGoDic[pushType] = copy;
        }
    }

    /// <summary>
    /// Sets each listed switch; a type without a switch is skipped. A switch that changes tells the server, as a
    /// tap would.
    /// </summary>
    public void UpdateNotice(IReadOnlyList<setting.push_info> pushList)
    {
        foreach (var info in pushList)
            if (_pushGoDic.TryGetValue(info.push_type, out var node) && node.GetComponent<Toggle>() is { } toggle)
                toggle.IsOn = info.status;
    }

    /// <summary>The switch of a push type, for those who look at it.</summary>
    public Toggle? PushSwitch(string pushType) => _pushGoDic.GetValueOrDefault(pushType)?.GetComponent<Toggle>();
}
