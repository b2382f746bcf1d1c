using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>The keys of the player's brief values, as the server's messages name them.</summary>
public static class UserEnum
{
    public const string kUid = "uid";
    public const string kLv = "lv";
    public const string kGold = "gold";
    public const string kFood = "food";
    public const string kDiamond = "diamond";
    public const string kExp = "exp";
    public const string kGangGold = "ganggold";

    /// <summary>Names the name field; not a key of the values.</summary>
    public const string kName = "name";
    public const string kVip = "vip";
    public const string kVipExp = "vipexp";
}

/// <summary>The argument of <see cref="EventDefines.CurrencyChanged"/>: the key that changed, or none for the whole brief.</summary>
public sealed class CurrencyChangedEventArgs(string? type) : LogicEventArgs
{
    public string? type { get; set; } = type;
}

/// <summary>
/// The player's own brief values for the session: numbers by their message field names (any resource the server
/// updates included), resource limits, name, signature, avatar and a few flags. Every change of a value fires
/// <see cref="EventDefines.CurrencyChanged"/> with the changed key.
/// </summary>
public sealed class UserData : DataBase
{
    private readonly Dictionary<string, int> _userData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _userLimitData = new(StringComparer.Ordinal);
    private bool _isBuyFund;

    public string userName { get; set; } = "";
    public string userSign { get; set; } = "";

    /// <summary>The avatar id, a row key of the avatar table.</summary>
    public string userAvatar { get; set; } = "";

    /// <summary>The player has already used the rename.</summary>
    public bool isChangeName { get; set; }

    /// <summary>The level fund has been bought.</summary>
    public bool haveFund { get; set; }

    /// <summary>The fund has been bought and rewards are left to claim; a change fires the fund's red-dot event.</summary>
    public bool isBuyFund
    {
        get => _isBuyFund;
        set
        {
            _isBuyFund = value;
            GFunc.FireEvent(EventDefines.RedFundPointChange);
        }
    }

    public int uid => GetUserData(UserEnum.kUid);
    public int lv => GetUserData(UserEnum.kLv);
    public int gold => GetUserData(UserEnum.kGold);
    public int food => GetUserData(UserEnum.kFood);
    public int diamond => GetUserData(UserEnum.kDiamond);
    public int exp => GetUserData(UserEnum.kExp);
    public int gangGold => GetUserData(UserEnum.kGangGold);
    public int vip => GetUserData(UserEnum.kVip);
    public int vipExp => GetUserData(UserEnum.kVipExp);

    /// <summary>Takes the brief of a login and fires one change without a key. Wood and the other extra values of the record are not kept.</summary>
    public void SaveUserData(user.brief_info info)
    {
        _userData[UserEnum.kUid] = info.uid;
        _userData[UserEnum.kGold] = info.gold;
        _userData[UserEnum.kFood] = info.food;
        _userData[UserEnum.kDiamond] = info.diamond;
        _userData[UserEnum.kLv] = info.lv;
        _userData[UserEnum.kExp] = info.exp;
        _userData[UserEnum.kGangGold] = info.ganggold;
        _userData[UserEnum.kVip] = info.viplv;
        _userData[UserEnum.kVipExp] = info.vipexp;
        userName = info.name;
        userSign = info.signature;
        userAvatar = info.avatar;
        isChangeName = info.is_change_name;
        GFunc.FireEvent(EventDefines.CurrencyChanged, new CurrencyChangedEventArgs(null));
    }

    public void SetUserData(string key, int count)
    {
        _userData[key] = count;
        GFunc.FireEvent(EventDefines.CurrencyChanged, new CurrencyChangedEventArgs(key));
    }

    /// <summary>The value of the key; 0 for a key never sent.</summary>
    public int GetUserData(string key) => _userData.GetValueOrDefault(key);

    public void SetUserDataLimit(user.update_res_limit limit)
    {
        _userLimitData[limit.type] = limit.cnt;
        GFunc.FireEvent(EventDefines.CurrencyChanged, new CurrencyChangedEventArgs(limit.type));
    }

    /// <summary>The limit of the resource; 0 when none was sent.</summary>
    public int GetUserLimitData(string type) => _userLimitData.GetValueOrDefault(type);

    /// <summary>Whether the value has reached its limit; a resource without a limit reads as full.</summary>
    public bool IsReachLimit(string type) => GetUserData(type) >= GetUserLimitData(type);

    public void ReqFollowOfficial(string platform) =>
        GFunc.AskRPC(new user.follow_official { platform = platform }, SocketType.Normal);

    public void ReqFinishBindAccount() => GFunc.AskRPC(new user.finish_bind_account(), SocketType.Normal);
}
