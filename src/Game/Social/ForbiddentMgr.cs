using System.Text.RegularExpressions;
using Dustwell.Engine.Core;
using Dustwell.Game.Res;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// The chat word filter: the downloaded list of patterns, one a line, each matched case-insensitively anywhere in a
/// text. A blank line or one that is no valid pattern is left out, so that a stray line feed cannot forbid every
/// text, and a match that runs too long counts as none.
/// </summary>
public sealed class ForbiddentMgr
{
    public const string kWordList = "Assets/Res/Lang/chat_forbidden.txt";

    static readonly TimeSpan kMatchTimeout = TimeSpan.FromMilliseconds(50);

    readonly List<Regex> _forbidden = [];

    public IReadOnlyList<Regex> forbidden => _forbidden;

    public void Init() =>
        AppContext.instance.resLoader.LoadAssetAsync<TextAsset>(
            kWordList,
            asset =>
            {
                if (asset is null)
                    Log.Warning($"chat word list {kWordList} did not load; chat lines go unfiltered");
                else
                    SetList(asset.Text);
            }
        );

    /// <summary>Replaces the patterns with those of a word list's text.</summary>
    public void SetList(string text)
    {
        _forbidden.Clear();
        foreach (var line in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            try
            {
                _forbidden.Add(new Regex(line, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, kMatchTimeout));
            }
            catch (ArgumentException error)
            {
                Log.Warning($"chat word list: pattern \"{line}\" left out: {error.Message}");
            }
        }
    }

    public bool HaveForbidden(string content)
    {
        foreach (var pattern in _forbidden)
        {
            try
            {
                if (pattern.IsMatch(content))
                    return true;
            }
            catch (RegexMatchTimeoutException)
            {
                Log.Warning($"chat word list: pattern \"{pattern}\" took too long and was passed over");
            }
        }
        return false;
    }
}
