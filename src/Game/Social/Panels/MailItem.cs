using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// One mail in the list: read or unread, its kind (sealed, opened, parcel to claim, parcel claimed), its title and
/// send time. Selecting it opens the mail once per selection.
/// </summary>
public sealed class MailItem : DynamicItem
{
    public const int _nameLenght = 8;

    MailItemData? _mailItemDate;
    bool _opened;
    Text? _time;
    Text? _title;
    Node[]? _marks;

    Node Child(string path) => Node.Find(path) ?? throw new InvalidOperationException($"MailCell has no {path}");

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        var row = data as MailItemData;
        if (!ReferenceEquals(row, _mailItemDate))
            _opened = false;
        _mailItemDate = row;
        if (row is null)
            return;
        var head = row._mailinfo;
        _time ??= Child("textMailTime").GetComponent<Text>()!;
        _title ??= Child("textMailTitle").GetComponent<Text>()!;
        row.timeText ??= TimeText(head.sendtime, Localization.instance.GetValue("mailTimeFormat"));
        row.titleText ??= ListTitle(head, static k => Localization.instance.GetValue(k));
        _time.Value = row.timeText;
        _title.Value = row.titleText;
        Marks(head);
    }

    void Marks(mail.mail_head head)
    {
        var m = _marks ??= [
            Child("imageStatusBg/imgUnread"),
            Child("imageStatusBg/imgHaveRead"),
            Child("imageMailType/imgReceived"),
            Child("imageMailType/imgUnaccalimed"),
            Child("imageMailType/imghaveOpen"),
            Child("imageMailType/imgUnopened"),
        ];
        m[0].SetActive(!head.read);
        m[1].SetActive(head.read);
        m[2].SetActive(head.attach == 2);
        m[3].SetActive(head.attach == 1);
        m[4].SetActive(head.attach == 0 && head.read);
        m[5].SetActive(head.attach == 0 && !head.read);
    }

    /// <summary>The send time in UTC in the language's date pattern.</summary>
    public static string TimeText(int sendtime, string pattern) =>
        DateTime
            .UnixEpoch.AddSeconds(sendtime)
            .ToString(pattern.Length > 0 ? pattern : "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The title a mail shows in the list: the template's, the table's, the guild's, or a player's cut to 8 characters.</summary>
    public static string ListTitle(mail.mail_head head, Func<string, string> localize)
    {
        string title;
        if (MailTexts.Template(head) is { } t)
            title = localize(t.TitleKey);
        else if (MailTexts.Table(head) is { } e)
            title = localize(e.TitleKey);
        else if (head.sub_tp == 1)
            title = localize("Mail_System_gang1001_Title");
        else if (head.sub_tp == 2)
            title = UIUtil.FormatText(
                localize("mailTitleTips"),
                head.title.Length > _nameLenght ? head.title[.._nameLenght] + "..." : head.title
            );
        else
            title = head.title;
        if (head.tp == MailData.kPrivate && head.sub_tp == 1)
            title = localize("Mail_System_gang1001_Title");
        return title;
    }

    public override void OnSelected(bool isInterract)
    {
        base.OnSelected(isInterract);
        if (_mailItemDate is not { } row)
            return;
        Child("imageStatusBg/imgSelected").SetActive(true);
        if (_opened)
            return;
        _opened = true;
        var head = row._mailinfo;
        if (head.tp == MailData.kPrivate)
        {
            Child("imageMailType/imghaveOpen").SetActive(true);
            Child("imageMailType/imgUnopened").SetActive(false);
        }
        Child("imageStatusBg/imgUnread").SetActive(false);
        Child("imageStatusBg/imgHaveRead").SetActive(true);
        UIManager.instance.GetPanel<PnlMailLogic>(UIPanelID.Mail)?.Open(head);
    }

    public override void OnUnSelected()
    {
        _opened = false;
        NodeOrNull?.Find("imageStatusBg/imgSelected")?.SetActive(false);
    }
}

/// <summary>The text keys of a system mail's title and body, from its template or its table row; none when the row is missing.</summary>
public static class MailTexts
{
    public const string kInfoSystemMail = "Assets/Config/Mail/InfoSystemMail.asset";
    public const string kAllMail = "Assets/Config/Mail/AllMail.asset";

    public readonly record struct Keys(string TitleKey, string ContentKey);

    public static Keys? Template(mail.mail_head head) => head.is_template ? Row(kInfoSystemMail, head.template) : null;

    /// <summary>A table mail whose id is not a number, or names no row, has no keys.</summary>
    public static Keys? Table(mail.mail_head head) =>
        head.is_excel && int.TryParse(head.excel, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
            ? Row(kAllMail, id)
            : null;

    static Keys? Row(string table, object key)
    {
        var config = AppContext.instance.configMgr.LoadConfig(table);
        if (config?.Item(key, "titleKey") is not string title || config.Item(key, "contentKey") is not string content)
            return null;
        return new Keys(title, content);
    }

    /// <summary>
    /// The template's text with each argument put in for every "{key}", in order; a value that is a text key
    /// becomes its text. Values are the server's and a player's words, so no markup in them takes effect.
    /// </summary>
    public static string Fill(string text, IEnumerable<(string Key, string Value)> args, Func<string, string> localize)
    {
        foreach (var (key, value) in args)
        {
            var shown = localize(value) is { Length: > 0 } t ? t : Literal(value);
            text = text.Replace("{" + key + "}", shown, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>A text shown in a rich-text body as written: its marks lose their sign.</summary>
    public static string Literal(string text) => text.Replace("#", "＃", StringComparison.Ordinal);
}
