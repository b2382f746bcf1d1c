using Dustwell.Game.App;

namespace Dustwell.Game.Social;

/// <summary>Counts of the player's mails that the mail dot reads; all 0 until the mail heads arrive.</summary>
public sealed class MailData : DataBase
{
    public int unreadSyetem { get; set; }

    public int unreadPrivate { get; set; }

    public int unCollect { get; set; }
}

/// <summary>The player's friends: pending requests, collectable points and the friends themselves.</summary>
public sealed class FriendData : DataBase
{
    public const string kInfoFriendOther = "Assets/Config/Friend/InfoFriendOther.asset";

    public bool hasApply
    {
        get;
        set
        {
            field = value;
            GFunc.FireEvent(EventDefines.RedFriendButton);
        }
    }

    public bool hasPoint
    {
        get;
        set
        {
            field = value;
            GFunc.FireEvent(EventDefines.RedFriendButton);
        }
    }

    /// <summary>The player's friends by player id.</summary>
    public Dictionary<int, int> friendId { get; } = [];

    // Pending(friend): the practice fight's opponent and team; until then a friend brings nobody.
    public int pkFriendId => 0;

    public int friendPow => 0;

    public List<int> cfgId => [];

    public List<int> star => [];

    public List<int> grade => [];

    public int GetMaxFriendNum() =>
        Convert.ToInt32(
            App.AppContext.instance.configMgr.LoadConfig(kInfoFriendOther)?.Item(1, "maxFriend"),
            System.Globalization.CultureInfo.InvariantCulture
        );
}
