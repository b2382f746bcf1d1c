namespace Dustwell.Game.Login;

/// <summary>
/// The settings constants that the account panels read: platform numbers for the store, the platform panel's two
/// modes, the account types the store reports, and the icon of each linked platform.
/// </summary>
public static class OptionEnum
{
    public const int kBindGoogle = 1;
    public const int kBindFB = 2;
    public const int kBindGameCenter = 3;
    public const int kBindGameApple = 4;

    public const int kTypeBind = 1;
    public const int kTypeChange = 2;

    public const string kUserTypeAccount = "common";
    public const string kUserTypeFb = "facebook";
    public const string kUserTypeGoogle = "google";
    public const string kUserTypeIns = "ins";

    /// <summary>The icon of each lower-case account type; "ins" has none.</summary>
    public static readonly IReadOnlyDictionary<string, string> platformIcons = new Dictionary<string, string>(
        StringComparer.Ordinal
    )
    {
        ["facebook"] = "Assets/Res/Art/Login/icon_option_facebook01.png",
        ["google"] = "Assets/Res/Art/Login/icon_option_google01.png",
        ["common"] = "Assets/Res/Art/Login/icon_option_email01.png",
        ["gamecenter"] = "Assets/Res/Art/Login/icon_option_gc01.png",
        ["apple"] = "Assets/Res/Art/Login/icon_option_apple01.png",
    };
}
