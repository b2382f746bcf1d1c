using Dustwell.Game.App;

namespace Dustwell.Game.UI;

/// <summary>Every text the player reads, by key, in the current language.</summary>
public sealed class Localization : Singleton<Localization>
{
    public string curLang { get; private set; } = AppConst.kLanguage;

    public void LoadBaseLang(string lang) => curLang = lang; // Pending(ui): the built-in base language file

    public void LoadMainLang(string lang) => curLang = lang; // Pending(ui): the downloaded main language file

    /// <summary>The text of a key; a missing key gives the empty text.</summary>
    public string GetValue(string key, byte pl = 0) => ""; // Pending(ui): entries and plural marks
}
