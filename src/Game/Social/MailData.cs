using Dustwell.Game.App;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Social;

/// <summary>One mail head as a row of the mail list.</summary>
public sealed class MailItemData(mail.mail_head head) : DynamicItemData
{
    public mail.mail_head _mailinfo { get; } = head;

    /// <summary>The row's time and title as the list shows them, made the first time a cell shows the row.</summary>
    public string? timeText { get; set; }

    public string? titleText { get; set; }
}

/// <summary>
/// The mailbox as the server reports it: every head by id in the order stored, the bodies fetched so far, the
/// replies of a collect-all until its last one, and the three counts the mail dots read. The counts are worked out
/// from the heads after every change, so that nothing is counted out twice and an attachment that ran out leaves
/// the uncollected count.
/// </summary>
public sealed class MailData : DataBase
{
    public const int kPrivate = 1;
    public const int kSystem = 2;

    public readonly Dictionary<int, MailItemData> _allMailHead = [];
    public readonly Dictionary<int, mail.res_collect_mail> _allCollectMail = [];
    public readonly Dictionary<int, mail.res_mail_body> _allMailBody = [];

    /// <summary>When each fetched body's attachment runs out, fixed as the body arrived, by mail id.</summary>
    readonly Dictionary<int, DateTime> _deadlines = [];

    public int unreadSyetem { get; private set; }

    public int unreadPrivate { get; private set; }

    public int unCollect { get; private set; }

    /// <summary>Stores the heads not yet known, in their order; a repeated id keeps the head stored first.</summary>
    public void SetAllMailData(IEnumerable<mail.mail_head> heads)
    {
        foreach (var head in heads)
            _allMailHead.TryAdd(head.id, new MailItemData(head));
        Recount();
    }

    public void SetSingleMailDate(mail.res_new_mail message)
    {
        _allMailHead.TryAdd(message.head.id, new MailItemData(message.head));
        Recount();
    }

    public void DeleteReadMailHead(IEnumerable<int> ids)
    {
        foreach (var id in ids)
            DeleteSingleMailHead(id);
    }

    public void DeleteSingleMailHead(int id)
    {
        _allMailHead.Remove(id);
        _allMailBody.Remove(id);
        _deadlines.Remove(id);
        Recount();
    }

    /// <summary>A reply of a collect-all; the last one (stop 1) shows what the whole batch brought.</summary>
    public void CollectMail(mail.res_collect_mail reply)
    {
        _allCollectMail[reply.id] = reply;
        if (reply.stop == 1)
            UpdateRewardView();
    }

    /// <summary>Items summed by id, then resources by name, of every reply of the batch, as one reward display.</summary>
    public void UpdateRewardView()
    {
        var rewards = BatchRewards(_allCollectMail.Values);
        _allCollectMail.Clear();
        ShowRewards(rewards);
    }

    /// <summary>What a collect-all brought: every item summed by id, then every resource summed by name, in first-seen order.</summary>
    public static List<(string Id, int Count)> BatchRewards(IEnumerable<mail.res_collect_mail> replies)
    {
        var items = new List<(string Id, int Count)>();
        var res = new List<(string Id, int Count)>();
        foreach (var reply in replies)
        {
            foreach (var item in reply.items)
                AddTo(items, item.itype, item.cnt);
            foreach (var r in reply.res)
                AddTo(res, r.res, r.cnt);
        }
        return [.. items, .. res];
    }

    /// <summary>A single collect's rewards: resources, then items, summed by name.</summary>
    public static List<(string Id, int Count)> SingleRewards(mail.res_collect_mail reply)
    {
        var list = new List<(string Id, int Count)>();
        foreach (var r in reply.res)
            AddTo(list, r.res, r.cnt);
        foreach (var item in reply.items)
            AddTo(list, item.itype, item.cnt);
        return list;
    }

    internal static void AddTo(List<(string Id, int Count)> list, string id, int count)
    {
        int at = list.FindIndex(e => e.Id == id);
        if (at < 0)
            list.Add((id, count));
        else
            list[at] = (id, list[at].Count + count);
    }

    public static void ShowRewards(List<(string Id, int Count)> list)
    {
        if (list.Count == 0)
            return;
        var rows = list.ConvertAll(e => new RewardItem { itemCfgId = e.Id, itemCnt = e.Count });
        UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(rows, null, null);
    }

    public void SetAttachMail(int id)
    {
        if (GetMailHead(id) is { } head)
            head.attach = 2;
        Recount();
    }

    public void SetReadMail(int id)
    {
        if (GetMailHead(id) is { } head)
            head.read = true;
        Recount();
    }

    public mail.mail_head? GetMailHead(int id) => _allMailHead.GetValueOrDefault(id)?._mailinfo;

    /// <summary>Stores a body; the first time, its attachment's deadline is fixed from its time left.</summary>
    public void SetMailBody(mail.res_mail_body body, DateTime arrived)
    {
        _allMailBody[body.id] = body;
        _deadlines.TryAdd(body.id, arrived.AddSeconds(body.lefttime));
    }

    public mail.res_mail_body? GetMailBody(int id) => _allMailBody.GetValueOrDefault(id);

    /// <summary>When the fetched body's attachment runs out; none before its body has come.</summary>
    public DateTime? GetDeadline(int id) => _deadlines.TryGetValue(id, out var at) ? at : null;

    /// <summary>Unread private mails, unread system mails and system mails with an attachment not yet collected.</summary>
    public static (int UnreadPrivate, int UnreadSystem, int UnCollect) Count(IEnumerable<mail.mail_head> heads)
    {
        int p = 0,
            s = 0,
            c = 0;
        foreach (var head in heads)
        {
            if (head.tp == kPrivate && !head.read)
                p++;
            else if (head.tp == kSystem)
            {
                if (!head.read)
                    s++;
                if (head.attach == 1)
                    c++;
            }
        }
        return (p, s, c);
    }

    void Recount() => (unreadPrivate, unreadSyetem, unCollect) = Count(_allMailHead.Values.Select(r => r._mailinfo));

    public bool HaveUncollected() => _allMailHead.Values.Any(r => r._mailinfo.attach == 1);
}
