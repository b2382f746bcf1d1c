using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>The login screens' texts by key; a text whose placeholders do not fit its arguments is shown unfilled.</summary>
static class LoginTexts
{
    /// <summary>The store's name in the texts that send the player to it.</summary>
    public const string kStoreName = "google play";

    public static string Get(string key) => Localization.instance.GetValue(key);

    public static string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"text \"{key}\" does not take {args.Length} arguments: {text}");
            return text;
        }
    }

    public static void Prompt(string key) => UIUtil.NewPromptMsg(Get(key));
}
