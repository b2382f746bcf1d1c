/*
 * Runs the mailbox panel: a list of heads for the chosen tab and the body of one mail beside it.
 * ShowTabView stores the tab and UpdateMailView closes the open mail, sorts the heads and refills
 * the list through a task. Open takes a body from MailData or asks the server, and UpdateInfoView
 * shows it and, for a system mail with a deadline, starts the countdown. Heads, bodies and unread
 * counts live in MailData; the panel keeps only the tab, the mail shown and its two tasks, which
 * must be stopped before others take their place.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// The mailbox: system and private mails in two tabs, newest unread first, and the body of the mail chosen with its
/// attachments, time left and the quoted mail it answers. The mail shown, its body and whom a reply goes to always
/// change together, when the body arrives.
/// </summary>
public sealed partial class PnlMailLogic : UIBase<PnlMailView>
{
    public const string kTemplate = "Assets/Res/UI/Mail/PnlMail";
    public const string kLinkColor = "#C(881389FF)";

    /// <summary>
    /// OnShow opens the entry at index 1, the system tab.
    /// </summary>
    readonly int[] _tabArr = [MailData.kPrivate, MailData.kSystem];
    /// <summary>
    /// One list object, refilled in place by UpdateMailView and handed to the dynamic list by
    /// UpdataDynamicList.
    /// </summary>
    readonly List<DynamicItemData> _mailHeadList = [];
    /// <summary>
    /// Pool of attachment cells, grown by ShowRewards and destroyed in Release.
    /// </summary>
    readonly List<Node> _itemTrans = [];
    int _lastSelectTab = MailData.kSystem;
    DynamicList? _listRender;
    bool _negoInfoIsShow;
    mail.mail_head? _theMailHead;
    /// <summary>
    /// The sender taken from the body shown, handed to the reply panel; null when the body names
    /// none.
    /// </summary>
    int? _sendId;
    /// <summary>
    /// The text shown, marks included. OnLinkClick recolours this copy and stores it again, so
    /// links opened earlier keep their visited colour.
    /// </summary>
    string _bodyText = "";
    /// <summary>
    /// The running countdown. It is stopped before another mail is shown, as two would write to the
    /// same label in turn.
    /// </summary>
    CoTask? _coTaskCountDown;
    CoTask? _coTaskRefresh;
    uint _systemRedId;
    uint _privateRedId;

    public int lastSelectTab => _lastSelectTab;

    public mail.mail_head? theMailHead => _theMailHead;

    MailData? _mailData;
    Node? _systemImageClick;
    Node? _privateImageClick;

    /// <summary>
    /// Fetched on first use and kept from then on.
    /// </summary>
    MailData data => _mailData ??= AppContext.instance.dataMgr.GetData<MailData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textCollectAll.Value = L("collectAll");
        view.textDelete.Value = L("delete");
        view.textDeleteAll.Value = L("delete");
        view.textCollect.Value = L("collect");
        view.textReply.Value = L("reply");
        view.textTimetxt.Value = L("remainTime");
        string rule = new('-', 30);
        view.textOriginal.Value = rule + L("originalMail") + rule;
        // The time left stays hidden until CountDown finds less than a day to show.
        view.textTimetxt.NodeOrNull?.SetActive(false);
        view.textTimeNum.NodeOrNull?.SetActive(false);
        view.negoItem.SetActive(false);
        // The marks of the chosen tab. A template without them gives null, which ShowTabView
        // skips.
        _systemImageClick = view.negoSystem.Node.Find("imageClick");
        _privateImageClick = view.negoPrivate.Node.Find("imageClick");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.negoSystem, () => ShowTabView(MailData.kSystem));
        AddClick(view.negoPrivate, () => ShowTabView(MailData.kPrivate));
        AddClick(view.btnCollect, OnClickCollect);
        AddClick(view.btnDelete, OnClickDelete);
        AddClick(view.btnReply, OnClickReply);
        AddClick(view.btnCollectAll, OnClickCollectAll);
        AddClick(view.btnDeleteAll, OnClickDeleteAll);
        AddClick(view.btnClose, OnClickClose);
        // Also raised by CountDown when a mail runs out, so the dots follow without a new list.
        AddEvtListener(EventDefines.RedMailChange, _ => SetPagRedPointShow());
    }

    public override void OnInit()
    {
        _listRender = view.List;
        _listRender.InitRendererList(null, true);
        var red = AppContext.instance.redPointMgr;
        _systemRedId = red.CreateRedPoint(view.systemRedPosition);
        _privateRedId = red.CreateRedPoint(view.privateRedPosition);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        // Moves the panel's parent in front of its siblings.
        mod?.Parent?.SetAsLastSibling();
        UIManager.instance.TweenOutMainPnl();
        ShowTabView(_tabArr[1]);
        SetPagRedPointShow();
    }

    public override void Release()
    {
        var red = AppContext.instance.redPointMgr;
        red.DestroyRedPoint(_systemRedId);
        red.DestroyRedPoint(_privateRedId);
        foreach (var cell in _itemTrans)
            Node.Destroy(cell);
        _itemTrans.Clear();
        base.Release();
    }

    public void ShowTabView(int tab)
    {
        // Stored first, because UpdateMailView filters the heads by it. It also makes
        // UpdateInfoView drop a body that arrives for the tab just left.
        _lastSelectTab = tab;
        _systemImageClick?.SetActive(tab == MailData.kSystem);
        _privateImageClick?.SetActive(tab == MailData.kPrivate);
        UpdateMailView();
    }

    /// <summary>Unread before read, then newest first; equal keys keep the order the heads were stored in.</summary>
    public static List<MailItemData> Sorted(IEnumerable<mail.mail_head> heads, int tab) =>
        [
            .. heads
                .Where(h => h.tp == tab)
                .OrderBy(h => h.read)
                .ThenByDescending(h => h.sendtime)
                .Select(h => new MailItemData(h)),
        ];

    public void UpdateMailView()
    {
        if (!hasView)
            return;
        // Any refresh closes the open mail, since the list under it may no longer hold that mail.
        HideInfo();
        _mailHeadList.Clear();
        // Unread mails sent at 10 and 30 and a read one sent at 50 come out as 30, 10, 50: being
        // unread outweighs the time.
        var rows = Sorted(data._allMailHead.Values.Select(r => r._mailinfo), _lastSelectTab);
        _mailHeadList.AddRange(rows);
        // attach is 1 while there is something to collect; heads with another value do not enable
        // the button.
        bool uncollected = rows.Any(r => r._mailinfo.attach == 1);
        // A refresh still waiting is dropped, so the list is refreshed once, for the latest call.
        _coTaskRefresh?.Stop();
        _coTaskRefresh = StartTask(UpdataDynamicList());
        view.btnCollectAll.Interactable = uncollected;
        view.textCollectAll.Value =
            (uncollected ? "<color=#FFFFFFFF>" : "<color=#969797FF>") + L("collectAll") + "</color>";
    }

    /// <summary>
    /// Gives the rows to the list only when its items are loaded. It waits at least one frame even
    /// if they already are, and ends without doing anything if there is no list.
    /// </summary>
    IEnumerator<object?> UpdataDynamicList()
    {
        do yield return null;
        while (_listRender is { } list && !list.IsAllItemLoaded());
        _listRender?.RefreshData(_mailHeadList, true);
    }

    /// <summary>
    /// Stops the countdown together with hiding the body, so no task goes on writing to a label out
    /// of sight.
    /// </summary>
    void HideInfo()
    {
        _coTaskCountDown?.Stop();
        view.negoInfo.SetActive(false);
        _negoInfoIsShow = false;
    }

    /// <summary>Opens a mail from the list: its body from the cache, else asked of the server.</summary>
    public void Open(mail.mail_head head)
    {
        // A cached body is shown within this call. Otherwise what is on screen stays until the
        // answer reaches UpdateInfoView.
        if (data.GetMailBody(head.id) is { } body)
            UpdateInfoView(body);
        else
            GFunc.AskRPC(new mail.req_mail_body { id = head.id });
    }

    public void SetMaiHhead(mail.mail_head head) => _theMailHead = head;

    /// <summary>
    /// Shows a body, from the cache or from the server. Visibility, texts and buttons are all set
    /// again on each call, as the view still holds the state of the mail shown before.
    /// </summary>
    public void UpdateInfoView(mail.res_mail_body body)
    {
        // A body can come late: the panel may have no view, the head may be gone from MailData, or
        // the player may be on the other tab. Nothing is changed then.
        if (!hasView || data.GetMailHead(body.id) is not { } head || head.tp != _lastSelectTab)
            return;
        _theMailHead = head;
        _sendId = body.send;
        view.negoInfo.SetActive(true);
        _negoInfoIsShow = true;
        _coTaskCountDown?.Stop();
        view.textTimetxt.NodeOrNull?.SetActive(false);
        view.textTimeNum.NodeOrNull?.SetActive(false);
        // Only system mails with a deadline count down; for the rest both time labels stay hidden,
        // as set above.
        if (_lastSelectTab == MailData.kSystem && data.GetDeadline(body.id) is { } deadline)
            _coTaskCountDown = StartTask(CountDown(deadline, body.id));
        data.SetReadMail(body.id);

        var (title, text) = Texts(head, body, L);
        bool isPrivate = head.tp == MailData.kPrivate;
        // Private mails go to a plain text control and system mails to the rich one, the only one
        // of the two with links.
        view.richTextDesc.NodeOrNull?.SetActive(!isPrivate);
        view.textDescPlain.NodeOrNull?.SetActive(isPrivate);
        _bodyText = text;
        if (isPrivate)
        {
            view.textDescPlain.Value = text;
            // Removes the handler that the last system mail left behind.
            view.richTextDesc.onLinkClick = null;
        }
        else
        {
            view.richTextDesc.text = text;
            view.richTextDesc.onLinkClick = OnLinkClick;
        }
        // head.reply chooses between the single collect button and the group of buttons for a
        // player's mail.
        view.btnCollect.NodeOrNull?.SetActive(!head.reply);
        view.negoPlayerMailBtn.SetActive(head.reply);
        // One button with two jobs; OnClickCollect makes the same choice from head.attach when it
        // is pressed.
        view.textCollect.Value = L(head.attach == 1 ? "collect" : "delete");
        if (!isPrivate)
        {
            view.negoPrivateMail.SetActive(false);
            // Anything but 0 shows the attachments, so they remain visible after collecting, while
            // only 1 still offers to collect.
            view.negoIcons.SetActive(head.attach != 0);
            if (head.attach != 0)
                ShowRewards(body);
            view.textName.Value = L("Mail_Signature_Name");
        }
        else
        {
            view.negoIcons.SetActive(false);
            // Without a quoted mail the old text may stay, because the block that holds it is
            // hidden below.
            if (head.original)
                view.textOriginalBody.Value = body.original;
            if (head.sub_tp == 1)
            {
                // This kind replaces the title worked out by Texts and signs with the sender's
                // gang job after the name.
                title = L("Mail_System_gang1001_Title");
                UIUtil.SetTyped(
                    view.textName,
                    body.sign + " " + AppContext.instance.dataMgr.GetData<Guild.GangData>().GetGangJobName(body.job)
                );
            }
            else
                UIUtil.SetTyped(view.textName, body.sign);
            view.negoPrivateMail.SetActive(head.original);
        }
        // Written after the branches, since one of them may have replaced the title.
        view.textTtile.Value = title;
        // Comes last, when all texts and visible parts have their final state and size.
        UIUtil.RebuildLayout(view.Content);
    }

    /// <summary>
    /// A mail's title and body text: a template's texts with its arguments, a table row's texts, or what the sender
    /// wrote. A template or row that is missing falls back to the head's title and the body's content.
    /// </summary>
    public static (string Title, string Text) Texts(
        mail.mail_head head,
        mail.res_mail_body body,
        Func<string, string> localize
    )
    {
        // The order decides: a template wins over a table row, and only a mail with neither uses
        // its own title and content.
        if (MailTexts.Template(head) is { } t)
            return (
                localize(t.TitleKey),
                MailTexts.Fill(localize(t.ContentKey), body.args.Select(a => (a.key, a.value)), localize)
            );
        if (MailTexts.Table(head) is { } e)
            return (localize(e.TitleKey), localize(e.ContentKey));
        // A private title is set into a localized pattern, while any other is used as it came.
        string title =
            head.tp == MailData.kPrivate ? UIUtil.FormatText(localize("mailTitleTips"), head.title) : head.title;
        // Private content stays as written because it goes to the plain control; the rest passes
        // through MailTexts.Literal for the rich one.
        return (title, head.tp == MailData.kPrivate ? body.content : MailTexts.Literal(body.content));
    }

    /// <summary>Resources (a name met twice keeps its later count), then items (a repeated id adds up); zero counts are left out.</summary>
    public static List<(string Id, int Count)> Attachments(mail.res_mail_body body)
    {
        var list = new List<(string Id, int Count)>();
        foreach (var r in body.res)
        {
            // Skipped before the look-up, so a later zero does not wipe out an earlier count: gold
            // 5 and then gold 0 stays 5.
            if (r.cnt == 0)
                continue;
            // gold 5 and then gold 7 gives gold 7, in the place of the first. Items below add up:
            // wood 2 and wood 3 give wood 5.
            int at = list.FindIndex(e => e.Id == r.res);
            if (at < 0)
                list.Add((r.res, r.cnt));
            else
                list[at] = (r.res, r.cnt);
        }
        foreach (var item in body.items)
            if (item.cnt != 0)
                MailData.AddTo(list, item.itype, item.cnt);
        return list;
    }

    void ShowRewards(mail.res_mail_body body)
    {
        var entries = Attachments(body);
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < entries.Count; i++)
        {
            // i rises by one each time, so a single new cell is enough to reach it.
            if (_itemTrans.Count <= i)
            {
                var clone = Node.Instantiate(view.negoItem, view.negoItem.Parent);
                clone.SetActive(true);
                _itemTrans.Add(clone);
            }
            var cell = _itemTrans[i];
            var (id, count) = entries[i];
            items.UpdateItemUI(LoadAssetAsync, cell, id, count, true, false, UIPanelID.None);
            if (cell.GetComponent<Button>() is { } button)
            {
                // Cells are reused between mails; without this a click would also open the tips of
                // the item shown before.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() =>
                    UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetCfgId(id, UIPanelID.None)
                );
            }
            cell.SetActive(true);
        }
        // Hides the cells that a mail with more attachments has left over.
        for (int i = entries.Count; i < _itemTrans.Count; i++)
            _itemTrans[i].SetActive(false);
    }

    /// <summary>"hh:mm:ss" of a time left under a day; none for a day or more.</summary>
    public static string? LeftText(TimeSpan left) =>
        left.Days > 0
            ? null
            : string.Format(
                CultureInfo.InvariantCulture,
                "{0:00}:{1:00}:{2:00}",
                Math.Max(0, left.Hours),
                Math.Max(0, left.Minutes),
                Math.Max(0, left.Seconds)
            );

    /// <summary>
    /// Runs once a frame while the mail is open and ends when the deadline has passed. id is the
    /// mail shown, because UpdateInfoView and HideInfo stop the task before that changes.
    /// </summary>
    IEnumerator<object?> CountDown(DateTime deadline, int id)
    {
        // The text is built again only when the whole seconds it shows change, or something else wrote on it.
        long shownSeconds = long.MinValue;
        // The string last seen in the label. Comparing references costs less than comparing text
        // and notices when something else has written there.
        string? shown = null;
        while (true)
        {
            var left = deadline - TimeMgr.instance.GetLocalDateTime();
            // Whole seconds, cut towards zero, so the many frames within one second build no new
            // text.
            long seconds = left.Ticks / TimeSpan.TicksPerSecond;
            if (seconds != shownSeconds || !ReferenceEquals(view.textTimeNum.Value, shown))
            {
                // Null for a day or more, which hides both labels: 1 day exactly shows nothing,
                // one second less shows 23:59:59, and a time already past shows 00:00:00.
                var text = LeftText(left);
                view.textTimetxt.NodeOrNull?.SetActive(text is not null);
                view.textTimeNum.NodeOrNull?.SetActive(text is not null);
                if (text is not null)
                    view.textTimeNum.Value = text;
                shownSeconds = seconds;
                // Read back from the label and not taken from text, which is null when nothing was
                // written.
                shown = view.textTimeNum.Value;
            }
            yield return null;
            // Tested after the frame, so the last text is on screen for a frame before the mail
            // counts as expired.
            if (left > TimeSpan.Zero)
                continue;
            if (_negoInfoIsShow)
            {
                // From here on the mail has nothing to collect: its button changes to delete, and
                // the event makes the dots count again.
                data.SetAttachMail(id);
                view.textCollect.Value = L("delete");
                GFunc.FireEvent(EventDefines.RedMailChange);
            }
            yield break;
        }
    }

    void OnClickCollect()
    {
        if (_theMailHead is not { } head)
            return;
        // Follows the label set in UpdateInfoView: 1 collects, and any other value deletes.
        if (head.attach == 1)
            GFunc.AskRPC(new mail.req_collect_mail { id = head.id });
        else
            GFunc.AskRPC(new mail.req_delete_mail { id = head.id });
    }

    void OnClickDelete()
    {
        if (_theMailHead is { } head)
            GFunc.AskRPC(new mail.req_delete_mail { id = head.id });
    }

    void OnClickReply()
    {
        if (_theMailHead is not { } head)
            return;
        // The head's id and the sender's come from the same body, as UpdateInfoView sets both
        // together.
        UIManager
            .instance.ShowPanel<PnlMailReplyLogic>(UIPanelID.ReplyMail)
            ?.SetIdDisappear(head.id, MailType.Reply, _sendId);
    }

    void OnClickCollectAll()
    {
        // Private mails have nothing to collect in bulk, so the press is ignored on that tab.
        if (_lastSelectTab != MailData.kPrivate)
            GFunc.AskRPC(new mail.req_collect_all_mail());
    }

    void OnClickDeleteAll()
    {
        // Private mails go without a question. On the system tab the player is asked first if any
        // attachment is still uncollected.
        if (_lastSelectTab == MailData.kPrivate)
        {
            GFunc.AskRPC(new mail.req_delete_read_mail { tp = MailData.kPrivate });
            return;
        }
        if (!data.HaveUncollected())
        {
            GFunc.AskRPC(new mail.req_delete_read_mail { tp = MailData.kSystem });
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = L("prompt"),
                contentStr = L("haveNoRewardMail"),
                leftBtnStr = L("no"),
                rightBtnStr = L("yes"),
                onRightBtn = static () => GFunc.AskRPC(new mail.req_delete_read_mail { tp = MailData.kSystem }),
            }
        );
    }

    void OnClickClose()
    {
        _coTaskCountDown?.Stop();
        // A refresh still waiting for the list to load would otherwise go on after the panel is
        // closed.
        _coTaskRefresh?.Stop();
        HideInfo();
        Close();
    }

    /// <summary>A link in a system mail opens in the browser when it is a web address, and takes the visited colour.</summary>
    void OnLinkClick(string url)
    {
        // An address without a scheme is not absolute, so it is refused and logged like any other
        // scheme.
        if (!IsWebAddress(url))
        {
            Log.Warning($"mail link \"{url}\" is no web address; not opened");
            return;
        }
        ClientServices.current.openUrl(url);
        // For a link u, #c(u)#C(00FF00FF) becomes #c(u)#C(881389FF); a mark with no colour after
        // it stays as it is. Escaping lets dots and question marks in the address match only
        // themselves. A match that takes over 100 ms throws.
        _bodyText = Recolour(_bodyText, url);
        view.richTextDesc.text = _bodyText;
    }

    /// <summary>Only http and https addresses open: anything else could start a program on a desktop.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Every mark of this link followed by a colour mark takes the visited colour.</summary>
    public static string Recolour(string text, string url) =>
        Regex.Replace(
            text,
            "#c\\(" + Regex.Escape(url) + "\\)" + ColourMark(),
            m => "#c(" + url + ")" + kLinkColor,
            RegexOptions.CultureInvariant,
            TimeSpan.FromMilliseconds(100)
        );

    /// <summary>
    /// Takes 16 or 8 hex digits in the brackets; Recolour replaces either form with the 8 digits of
    /// kLinkColor.
    /// </summary>
    static string ColourMark() => "#C\\(([0-9a-fA-F]{16}|[0-9a-fA-F]{8})\\)";

    public void SetPagRedPointShow()
    {
        // The event can come when there is no view, so the dots are left alone then.
        if (!hasView)
            return;
        var mails = data;
        var red = AppContext.instance.redPointMgr;
        // System mails keep the dot for an uncollected attachment even when all are read; private
        // mails count only as unread.
        red.SetRedPointShow(_systemRedId, mails.unreadSyetem >= 1 || mails.unCollect > 0);
        red.SetRedPointShow(_privateRedId, mails.unreadPrivate > 0);
    }
}
