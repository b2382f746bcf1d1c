using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Chat;

/// <summary>
/// The chat of one session: the three channels' latest lines, oldest first, the player's chat ban, and who the last
/// player card was asked for (its reply does not say).
/// </summary>
public sealed class ChatData : DataBase
{
    public const int numLimit = 100;

    readonly Queue<ChatItemData> _world = new();
    readonly Queue<ChatItemData> _gang = new();
    readonly Queue<ChatItemData> _lang = new();

    public string ChatAvatar { get; set; } = "";
    public int ChatUid { get; set; }
    public string ChatName { get; set; } = "";
    public int ChatLv { get; set; }

    /// <summary>The end of the player's chat ban in server seconds; -1 for good, 0 or a past time for none.</summary>
    public int ban { get; set; }

    public void AddWorldChate(ChatItemData row) => Add(_world, row);

    public void AddGangChat(ChatItemData row) => Add(_gang, row);

    public void AddLangChat(ChatItemData row) => Add(_lang, row);

    /// <summary>A channel keeps its latest 101 lines: past 100, the oldest goes before a new one comes.</summary>
    static void Add(Queue<ChatItemData> queue, ChatItemData row)
    {
        if (queue.Count > numLimit)
            queue.Dequeue();
        queue.Enqueue(row);
    }

    public List<DynamicItemData> GetWorldChatList() => [.. _world];

    public List<DynamicItemData> GetGangChatList() => [.. _gang];

    public List<DynamicItemData> GetLangChatList() => [.. _lang];

    public void CleanChatData()
    {
        _gang.Clear();
        _lang.Clear();
        _world.Clear();
    }

    /// <summary>Whether the player may not chat now.</summary>
    public bool IsBanned(int serverTime) => ban == -1 || serverTime < ban;
}

/// <summary>One received chat line as a row of the chat list; its height is measured once, the first time it is shown.</summary>
public sealed class ChatItemData(
    chatd.msg_type msgType,
    string msg,
    int time,
    int uid,
    string name,
    string avatar,
    int lv,
    int vip
) : DynamicItemData
{
    public const float fixedHeight = 77;
    public const float minItemSize = 120;
    public const float singleLineHeight = 25;

    public chatd.msg_type msgType { get; } = msgType;
    public string msg { get; } = msg;
    public int time { get; } = time;
    public int uid { get; } = uid;
    public string name { get; } = name;
    public string avatar { get; } = avatar;
    public int lv { get; } = lv;
    public int vip { get; } = vip;

    /// <summary>The line's level, time and VIP texts, made the first time a cell shows it.</summary>
    public sealed record Texts(string level, string time, string vip);

    public Texts? texts { get; set; }

    /// <summary>How many rows were measured in this process, so that a bench can tell a row is measured only once.</summary>
    public static int measured { get; private set; }

    public override void InitDynamicContent(Text text)
    {
        if (height > 0)
            return;
        height = msgType is chatd.msg_type.JUMP or chatd.msg_type.SHARE ? minItemSize : CalcuHeight(text, msg);
    }

    /// <summary>77 and 25 a line of the text laid out at the sample's width, never under 120.</summary>
    public static float CalcuHeight(Text sample, string content)
    {
        measured++;
        sample.Value = content;
        float width = sample.NodeOrNull?.GetComponent<RectTransform>()?.Rect.Width ?? 0;
        int lines = sample.GetLineCount(width);
        sample.Value = "";
        return MathF.Max(minItemSize, fixedHeight + singleLineHeight * lines);
    }
}
