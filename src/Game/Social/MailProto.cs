/*
 * Applies the server's mail messages to the cached MailData and lets the interface follow.
 * Constructing the class registers one static handler per message type. A handler changes the data
 * first, then redraws the open mail panel where its list is affected, and finally fires
 * RedMailChange, so the panel and the listeners run against the updated data. The full-bag message
 * is the exception: it touches no data and only opens a dialog.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>The mail module's replies and pushes: heads, bodies, new mails, deletions, collects and a full bag.</summary>
public sealed class MailProto : ProtoBase
{
    public MailProto()
    {
        RegisterRpcFunc<mail.res_mail_head>(ResMailHead);
        RegisterRpcFunc<mail.res_mail_body>(ResMailBody);
        RegisterRpcFunc<mail.res_new_mail>(ResNewMail);
        RegisterRpcFunc<mail.res_delete_mail>(ResDeleteMail);
        RegisterRpcFunc<mail.res_delete_read_mail>(ResDeleteReadMail);
        RegisterRpcFunc<mail.res_collect_mail>(ResCollectMail);
        RegisterRpcFunc<mail.res_full_space>(ResFullSpace);
    }

    static MailData data => AppContext.instance.dataMgr.GetData<MailData>();

    static void Changed() => GFunc.FireEvent(EventDefines.RedMailChange);

    /// <summary>Rebuilds the mail list when the mail panel shows.</summary>
    public static void UpdateView()
    {
        // A panel that is missing or hidden is skipped, so handlers may call this at any time.
        if (UIManager.instance.GetPanel<PnlMailLogic>(UIPanelID.Mail) is { isShow: true } panel)
            panel.UpdateMailView();
    }

    public static void ResMailHead(mail.res_mail_head message)
    {
        data.SetAllMailData(message.heads);
        UpdateView();
        Changed();
    }

    /// <summary>A body the player opened: the mail counts as read from here on, whichever tab shows it.</summary>
    public static void ResMailBody(mail.res_mail_body body)
    {
        var mails = data;
        // A body whose mail has no head in the data is dropped, so nothing is stored, marked read
        // or drawn for it.
        if (mails.GetMailHead(body.id) is null)
            return;
        mails.SetMailBody(body, TimeMgr.instance.GetLocalDateTime());
        mails.SetReadMail(body.id);
        UIManager.instance.GetPanel<PnlMailLogic>(UIPanelID.Mail)?.UpdateInfoView(body);
        Changed();
    }

    public static void ResNewMail(mail.res_new_mail message)
    {
        // A head already held under this id makes the message a duplicate: it is neither stored
        // again nor announced.
        if (data.GetMailHead(message.head.id) is not null)
            return;
        data.SetSingleMailDate(message);
        Changed();
    }

    public static void ResDeleteMail(mail.res_delete_mail message)
    {
        data.DeleteSingleMailHead(message.id);
        UpdateView();
        Changed();
    }

    public static void ResDeleteReadMail(mail.res_delete_read_mail message)
    {
        data.DeleteReadMailHead(message.id);
        UpdateView();
        Changed();
    }

    public static void ResCollectMail(mail.res_collect_mail reply)
    {
        var mails = data;
        // Whatever stop says, a mail still held has its attachment marked taken and itself marked
        // read before the rewards are handled.
        if (mails.GetMailHead(reply.id) is not null)
        {
            mails.SetAttachMail(reply.id);
            mails.SetReadMail(reply.id);
        }
        // A stop of 2 shows this reply's own rewards and ends here. Other replies go to
        // CollectMail, and of those only a stop of 1 redraws, so replies with stop 0, 0, 1 cause
        // one redraw, at the last.
        if (reply.stop == 2)
        {
            MailData.ShowRewards(MailData.SingleRewards(reply));
            UpdateView();
            Changed();
            return;
        }
        mails.CollectMail(reply);
        if (reply.stop != 1)
            return;
        UpdateView();
        Changed();
    }

    public static void ResFullSpace(mail.res_full_space message)
    {
        var text = Localization.instance;
        // Type 2 needs an answer, and either button sends it as a req_choice; other types only
        // inform and send nothing.
        if (message.full_type == 2)
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    titleStr = text.GetValue("prompt"),
                    contentStr = text.GetValue("Resourcelimit"),
                    leftBtnStr = text.GetValue("no"),
                    rightBtnStr = text.GetValue("yes"),
                    onLeftBtn = static () => ClientServices.current.AskRPC(new mail.req_choice { @is = false }),
                    onRightBtn = static () => ClientServices.current.AskRPC(new mail.req_choice { @is = true }),
                }
            );
        else
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    titleStr = text.GetValue("prompt"),
                    contentStr = text.GetValue("backpackIsFull"),
                    middleBtnStr = text.GetValue("confirm"),
                }
            );
    }
}
