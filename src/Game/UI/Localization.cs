using System.Xml;
using System.Xml.Linq;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.UI;

/// <summary>One entry of a language file: its text and its plural choices (none when the entry has none).</summary>
public sealed class ElementValue(string value, string? plural)
{
    public string value { get; set; } = value;

    public string? plural { get; set; } = plural;
}

/// <summary>
/// Every text the player reads, by key, in the current language. A base file built into the application gives the
/// first screens their texts; the main file from the downloaded packages adds to and replaces them. Files are read
/// as a stream, entry by entry, so a damaged file keeps the entries before the damage; document type declarations
/// are refused.
/// </summary>
public sealed class Localization : Singleton<Localization>
{
    /// <summary>Most plural marks a text resolves: one bit of the caller's flag each.</summary>
    public const int kMaxPluralMarks = 8;

    const string kMarkStart = "[pl:";
    const string kRoot = "language";
    const string kKey = "key";
    const string kPlural = "plural";

    string _lang = AppConst.kLanguage;
    readonly Dictionary<string, ElementValue> _data = new(StringComparer.Ordinal);
    readonly Dictionary<(string Key, byte Plural), string> _resolved = [];

    /// <summary>The language code ("zh-cn", "en"); the resource loader picks localized packages by it.</summary>
    public string lang => _lang;

    public int count => _data.Count;

    /// <summary>The built-in base file of a language: "Lang/" and the code, beside the application.</summary>
    public static string BaseFilePath(string lang) =>
        Path.Combine(AppContext.launch.builtinFolder, "Lang", lang + ".xml");

    /// <summary>The main file of a language in the downloaded packages.</summary>
    public static string MainFileAsset(string lang) => "Assets/Res/Lang/" + lang + ".xml";

    // ---- loading --------------------------------------------------------------------------------------------------

    /// <summary>Makes the language current and merges its built-in base file at once.</summary>
    public void LoadBaseLang(string lang)
    {
        _lang = lang;
        var path = BaseFilePath(lang);
        if (!File.Exists(path))
        {
            Log.Warning($"No built-in language file {path}");
            return;
        }
        try
        {
            using var stream = File.OpenRead(path);
            Merge(stream, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The built-in language file {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>Makes the language current and asks for its main file, which is merged when it arrives.</summary>
    public void LoadMainLang(string lang)
    {
        _lang = lang;
        var asset = MainFileAsset(lang);
        ObjectBase.loader.LoadBytesAsync(
            asset,
            bytes =>
            {
                if (bytes is null)
                {
                    Log.Warning($"No language file {asset}");
                    return;
                }
                using var stream = new MemoryStream(bytes, writable: false);
                Merge(stream, asset);
            }
        );
    }

    /// <summary>Empties the table and loads both files of the language.</summary>
    public void SetLang(string lang)
    {
        _lang = lang;
        _data.Clear();
        _resolved.Clear();
        LoadBaseLang(lang);
        LoadMainLang(lang);
    }

    /// <summary>
    /// Merges a language file entry by entry: each child of the root element is one entry, keyed by its "key"
    /// attribute, replacing any earlier entry of that key. The merge stops at the first damage (text that is not XML,
    /// an entry without a key), keeping what came before. Returns the number of entries merged.
    /// </summary>
    public int Merge(Stream stream, string source)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            CloseInput = false,
        };
        int merged = 0;
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != kRoot)
            {
                Log.Error($"{source}: the root element is not <{kRoot}>");
                return 0;
            }
            if (reader.IsEmptyElement)
                return 0;
            reader.Read();
            while (!reader.EOF)
            {
                if (reader.NodeType == XmlNodeType.EndElement)
                    break;
                if (reader.NodeType != XmlNodeType.Element)
                {
                    reader.Read();
                    continue;
                }
                int line = (reader as IXmlLineInfo)?.LineNumber ?? 0;
                var entry = (XElement)XNode.ReadFrom(reader);
                var key = entry.Attribute(kKey)?.Value;
                if (key is null)
                {
                    Log.Error($"{source}:{line}: an entry without a key; the rest of the file is skipped");
                    break;
                }
                _data[key] = new ElementValue(entry.Value, entry.Attribute(kPlural)?.Value);
                _resolved.Clear();
                merged++;
            }
        }
        catch (XmlException e)
        {
            Log.Error($"{source}:{e.LineNumber}: {e.Message}; the rest of the file is skipped");
        }
        return merged;
    }

    // ---- texts ----------------------------------------------------------------------------------------------------

    public bool HasKey(string key) => _data.ContainsKey(key);

    /// <summary>
    /// The text of a key with its plural marks resolved: bit i of <paramref name="pl"/> picks the second piece of
    /// group i for mark i. A missing key (or an empty one) gives the empty text. A mark whose group is missing or
    /// malformed is left as it stands.
    /// </summary>
    public string GetValue(string? key, byte pl = 0)
    {
        if (string.IsNullOrEmpty(key) || !_data.TryGetValue(key, out var entry))
            return "";
        if (string.IsNullOrEmpty(entry.plural))
            return entry.value;
        // A text with plural marks is resolved once for each form asked for: scrolling lists ask for the same few
        // ("3 hours ago") again and again.
        if (!_resolved.TryGetValue((key, pl), out var text))
            _resolved[(key, pl)] = text = ResolvePlurals(entry.value, entry.plural, pl);
        return text;
    }

    /// <summary>A text with the plural marks "[pl:...]" replaced by the pieces of their groups.</summary>
    public static string ResolvePlurals(string content, string? plural, byte pl)
    {
        if (string.IsNullOrEmpty(plural) || !content.Contains(kMarkStart, StringComparison.Ordinal))
            return content;
        var groups = plural.Split(';');
        var marks = FindMarks(content);
        int n = Math.Min(groups.Length, marks.Count);
        for (int i = 0; i < n; i++)
        {
            var pieces = groups[i].Split(',');
            bool second = pl != 0 && i < kMaxPluralMarks && (pl & (1 << i)) != 0;
            int index = second ? 1 : 0;
            if (index >= pieces.Length)
                continue;
            content = content.Replace(marks[i], pieces[index], StringComparison.Ordinal);
        }
        return content;
    }

    // Each mark runs from "[pl:" to the first "]" after it; an unclosed one ends the search.
    static List<string> FindMarks(string content)
    {
        var marks = new List<string>(2);
        int from = 0;
        while (from < content.Length)
        {
            int a = content.IndexOf(kMarkStart, from, StringComparison.Ordinal);
            if (a < 0)
                break;
            int b = content.IndexOf(']', a + kMarkStart.Length);
            if (b < 0)
                break;
            marks.Add(content[a..(b + 1)]);
            from = b + 1;
        }
        return marks;
    }
}

/// <summary>Gives a static interface text its localized value when it starts.</summary>
public sealed class LocalizationText : Component
{
    [Engine.Templates.TextKey]
    public string key { get; set; } = "";

    bool _applied;

    // Applied when the label first goes live, not a frame later at its start: a panel shows its labels filled in the
    // very frame it opens.
    protected override void OnEnable() => Apply();

    // A key set after the component went live is applied at its start.
    protected override void OnStart() => Apply();

    /// <summary>Fills the label now, before it first goes live (a label laid out ahead of its showing).</summary>
    public void Apply()
    {
        if (_applied || key.Length == 0 || GetComponent<Text>() is not { } text)
            return;
        _applied = true;
        text.Value = Localization.instance.GetValue(key);
    }
}
