/*
 * Holds the client's friend state, which FriendProto fills from server messages. Changes to the
 * two id sets and the two red-dot flags fire events, so listeners need not poll. The
 * practice-fight lists and the plain counters change silently. Limits are not stored here but read
 * from the config table on each call.
 */
using System.Globalization;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// What the rest of the client asks about friends: who is a friend, who is blocked, whether a request or a
/// friendship point waits, and the friend chosen for a practice fight with that friend's defence team.
/// </summary>
public sealed class FriendData : DataBase
{
    public const string kInfoFriendOther = "Assets/Config/Friend/InfoFriendOther.asset";

    /// <summary>The friendship point item.</summary>
    public const string kPointItem = "V1006";

    /// <summary>
    /// Used as a set: each id is stored as its own value, so adding it twice leaves one entry.
    /// </summary>
    public Dictionary<int, int> _friendId { get; } = [];

    public Dictionary<int, int> _blackId { get; } = [];

    /// <summary>
    /// Parallel with cfgId and grade: index i in all three describes the same hero, so they must be
    /// cleared and filled together, as ResAtkTeam does.
    /// </summary>
    public List<int> star { get; } = [];

    public List<int> cfgId { get; } = [];

    public List<int> grade { get; } = [];

    bool _hasApply;

    public bool hasApply
    {
        get => _hasApply;
        // Fires even when the value is unchanged; the field is written first so that listeners
        // read the new state.
        set
        {
            _hasApply = value;
            GFunc.FireEvent(EventDefines.RedFriendApply);
            GFunc.FireEvent(EventDefines.RedFriendButton);
        }
    }

    bool _hasPoint;

    public bool hasPoint
    {
        get => _hasPoint;
        set
        {
            _hasPoint = value;
            GFunc.FireEvent(EventDefines.RedFriendPoint);
            GFunc.FireEvent(EventDefines.RedFriendButton);
        }
    }

    public int pkFriendId { get; set; }

    public int friendPow { get; set; }

    int _receiveNum;

    /// <summary>
    /// Taken from the server's recv_cnt with each detailed friend list; ResPointRed compares it
    /// with GetMaxRecvPoint to decide hasPoint.
    /// </summary>
    public int receiveNum
    {
        get => _receiveNum;
        set => _receiveNum = value;
    }

    public void AddFriend(int id)
    {
        _friendId[id] = id;
        GFunc.FireEvent(EventDefines.FriendAddFriend, new FriendEventArgs(id));
        GFunc.FireEvent(EventDefines.RedFriendButton);
    }

    public void DeleteFriend(int id)
    {
        _friendId.Remove(id);
        GFunc.FireEvent(EventDefines.FriendDeleteFriend, new FriendEventArgs(id));
    }

    /// <summary>
    /// Touches only the black list; an id that is also in _friendId stays there until DeleteFriend.
    /// </summary>
    public void AddBlack(int id)
    {
        _blackId[id] = id;
        GFunc.FireEvent(EventDefines.FriendAddBlack, new FriendEventArgs(id));
    }

    public void DeleteBlack(int id)
    {
        _blackId.Remove(id);
        GFunc.FireEvent(EventDefines.FriendDeleteBlack, new FriendEventArgs(id));
    }

    public bool HaveFriendById(int id) => _friendId.ContainsKey(id);

    public bool HaveBlackById(int id) => _blackId.ContainsKey(id);

    public int GetMaxFriendNum() => Other("maxFriend");

    public static int GetMaxRecvPoint() => Other("maxRecvPoint");

    public static int GetMaxBlack() => Other("maxBlack");

    /// <summary>
    /// Reads the table's row 1. A missing table or value gives 0, and with a limit of 0 a
    /// receiveNum of 0 makes ResPointRed set hasPoint to false, since 0 &lt; 0 fails.
    /// </summary>
    static int Other(string column) =>
        AppContext.instance.configMgr.LoadConfig(kInfoFriendOther)?.Item(1, column) is { } v
            ? Convert.ToInt32(v, CultureInfo.InvariantCulture)
            : 0;
}

/// <summary>The player a friend or black-list change was about.</summary>
public sealed class FriendEventArgs(int uid) : LogicEventArgs
{
    public int uid { get; } = uid;
}
