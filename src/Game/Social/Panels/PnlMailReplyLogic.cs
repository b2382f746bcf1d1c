using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>The modes of the mail writing panel.</summary>
public enum MailType
{
    Reply = 0,
    Gang = 1,
    Friend = 2,
    Chat = 3,
}

/// <summary>
/// Writes every mail the player sends: a reply to a player's mail, a mail to one player, or a mail to the whole
/// guild. The content is checked for emptiness and length (in UTF-16 units, as typed) and sent as it stands.
/// </summary>
public sealed class PnlMailReplyLogic : UIBase<PnlMailReplyView>
{
    public const string kTemplate = "Assets/Res/UI/Mail/PnlMailReply";
    public const int kMaxLength = 200;

    int _mid = -1;
    int? _uid;
    MailType _mailType;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnOKMulti, OnClickBtnOKMulti);
        AddClick(view.btnClose, OnClickBtnClose);
    }

    public override void OnInit() => UpdatePnl();

    public void SetIdDisappear(int mid, MailType type, int? uid)
    {
        _mid = mid;
        _mailType = type;
        _uid = uid;
        if (hasView)
            UpdatePnl();
    }

    public void SetMailType(MailType type)
    {
        _mailType = type;
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        switch (_mailType)
        {
            case MailType.Reply:
                view.negoID.SetActive(false);
                break;
            case MailType.Gang:
                view.negoID.SetActive(true);
                view.inputIDField.Text = L("allMembers");
                view.inputIDField.ReadOnly = true;
                break;
            case MailType.Chat:
                view.negoID.SetActive(true);
                view.inputIDField.Text = _uid?.ToString(CultureInfo.InvariantCulture) ?? "";
                view.inputIDField.ReadOnly = true;
                break;
        }
        view.inputContentField.Text = "";
    }

    /// <summary>The text key of why a content may not go; none when it may.</summary>
    public static string? Refusal(string content) =>
        content.Trim().Length == 0 ? "mailContentNoNull"
        : content.Length > kMaxLength ? "mailContentTooLong"
        : null;

    void OnClickBtnOKMulti()
    {
        // The field's own text: the displaying element holds only what is visible of it.
        string content = view.inputContentField.Text;
        if (Refusal(content) is { } key)
        {
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    titleStr = L("prompt"),
                    contentStr = L(key),
                    middleBtnStr = L("confirm"),
                }
            );
            return;
        }
        switch (_mailType)
        {
            case MailType.Reply when _uid is { } to:
                GFunc.AskRPC(
                    new mail.req_reply_chat_mail
                    {
                        id = _mid,
                        uid = to,
                        content = content,
                    }
                );
                break;
            case MailType.Chat when _uid is { } to:
                GFunc.AskRPC(new mail.req_send_chat_mail { uid = to, content = content });
                break;
            case MailType.Gang:
                GFunc.AskRPC(new gang.req_send_mail { content = content });
                break;
        }
        Close();
    }

    void OnClickBtnClose()
    {
        Close();
        if (_mailType != MailType.Gang)
            return;
        if (AppContext.instance.dataMgr.GetData<GangData>().gangId != 0)
            UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);
        else
            UIManager.instance.TweenInMainPnl();
    }
}
