using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Dustwell.Content.Texts;

/// <summary>One entry of a language file: the text of a key and its plural choices, if any.</summary>
public sealed record LanguageEntry(string Key, string Value, string? Plural = null);

/// <summary>
/// The language file the game reads its texts from: XML with the root element "language" and one child element per
/// text, carrying the attribute "key", the text as content and, optionally, the attribute "plural".
/// </summary>
public static class LanguageFile
{
    public const string kRoot = "language";
    public const string kEntry = "text";
    public const string kKey = "key";
    public const string kPlural = "plural";

    public static byte[] Write(IEnumerable<LanguageEntry> entries)
    {
        var settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(false),
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Entitize,
        };
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, settings))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement(kRoot);
            foreach (var entry in entries)
            {
                writer.WriteStartElement(kEntry);
                writer.WriteAttributeString(kKey, entry.Key);
                if (entry.Plural != null)
                    writer.WriteAttributeString(kPlural, entry.Plural);
                writer.WriteString(entry.Value);
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Reads every entry in document order; whitespace inside texts is kept. Raises <see cref="XmlException"/> on text
    /// that is not well-formed and <see cref="InvalidDataException"/> on a wrong root or an entry without a key.
    /// </summary>
    public static List<LanguageEntry> Read(ReadOnlySpan<byte> xml)
    {
        using var stream = new MemoryStream(xml.ToArray());
        var document = XDocument.Load(stream, LoadOptions.PreserveWhitespace);
        var root = document.Root;
        if (root == null || root.Name.LocalName != kRoot)
            throw new InvalidDataException($"the root element is not \"{kRoot}\"");
        var entries = new List<LanguageEntry>();
        foreach (var element in root.Elements())
        {
            var key =
                element.Attribute(kKey)?.Value
                ?? throw new InvalidDataException($"an entry after {entries.Count} entries has no \"{kKey}\"");
            entries.Add(new LanguageEntry(key, element.Value, element.Attribute(kPlural)?.Value));
        }
        return entries;
    }
}
