using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>
/// Founding a team: a name of 3 to 15 UTF-16 units as typed, and the least defence power asked of applicants. The
/// fields keep what was typed while the closed panel stays cached.
/// </summary>
public sealed class PnlCreateTeamLogic : UIBase<PnlCreateTeamView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlCreateTeam";
    public const int kNameMimLength = 3;
    public const int kNameMaxLength = 15;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("createTeam");
        view.textTeamName.Value = text.GetValue("teamName");
        view.textPlaceholder1.Value = text.GetValue("clickEnter");
        view.textPlaceholder2.Value = text.GetValue("clickEnter");
        view.textNeedPower.Value = text.GetValue("needPower");
        view.textCreate.Value = text.GetValue("create");
        AddClick(view.btnClose, Close);
        AddClick(view.btnCreate, OnClickBtnCreate);
    }

    /// <summary>
    /// What the fields ask for: a prompt key for a refused name, none with the need power for a good one; a power
    /// text that is no 32-bit integer gives neither (nothing is sent, nothing said).
    /// </summary>
    public static (string? Prompt, int? NeedPower) Check(string name, string power)
    {
        if (name.Length == 0)
            return ("teamNameNoNull", null);
        if (name.Length < kNameMimLength)
            return ("teamNameTooShort", null);
        if (name.Length > kNameMaxLength)
            return ("teamNameTooLong", null);
        if (power.Length == 0)
            return (null, 0);
        return int.TryParse(power, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var need)
            ? (null, need)
            : (null, null);
    }

    public void OnClickBtnCreate()
    {
        string name = view.inputTeamName.Text;
        var (prompt, need) = Check(name, view.inputNeedPower.Text);
        if (prompt is not null)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue(prompt));
            return;
        }
        if (need is not { } needPower)
            return;
        GFunc.AskRPC(new arena.req_team_create { name = name, need_power = needPower });
        Close();
    }
}
