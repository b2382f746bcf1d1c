/*
 * Turns the text of a YAML source into one root node and gives typed readers for the nodes inside
 * it. Load reports bad text into the caller's error list and returns null, while the Try methods
 * add no error and return false, leaving the message to the caller, who can take the place from
 * Line. Numbers and booleans must be plain scalars, so a quoted "5" stays text. Parsing uses the
 * invariant culture, so the machine's locale has no effect.
 */
using System.Globalization;
using Dustwell.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Build;

/// <summary>Reads YAML sources into node trees that remember their lines, and reads typed values out of them.</summary>
static class Yaml
{
    /// <summary>The document's root node, or null (with an error) when the text is not valid YAML.</summary>
    public static YamlNode? Load(SourceFile file, string text, List<ContentError> errors)
    {
        using var reader = new StringReader(text);
        // Made outside the try so that the second catch can still ask it where reading stopped.
        var scanner = new Scanner(reader);
        try
        {
            var stream = new YamlStream();
            stream.Load(new Parser(scanner));
            // Empty text holds no document and counts as an empty mapping, so callers need no case
            // for an empty file.
            if (stream.Documents.Count == 0)
                return new YamlMappingNode();
            if (stream.Documents.Count > 1)
            {
                errors.Add(new ContentError(file.Display, Line(stream.Documents[1].RootNode), "one document a file"));
                return null;
            }
            var root = stream.Documents[0].RootNode;
            // A document with an empty scalar as its root, such as a lone "---", is treated like
            // an empty file.
            return root is YamlScalarNode { Value: null or "" } ? new YamlMappingNode() : root;
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(file.Display, (int)e.Start.Line, e.Message));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up on some malformed text without a mark of its own; where it stopped is the place.
            errors.Add(new ContentError(file.Display, (int)scanner.CurrentPosition.Line, "not valid YAML here"));
            return null;
        }
    }

    public static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// Only unquoted forms count: ~ is null, but "~" in quotes is text, and so is a plain NULL,
    /// since case matters.
    /// </summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode scalar
        && scalar.Style == YamlDotNet.Core.ScalarStyle.Plain
        && scalar.Value is null or "" or "~" or "null";

    public static bool IsPlain(YamlScalarNode scalar) => scalar.Style == YamlDotNet.Core.ScalarStyle.Plain;

    /// <summary>
    /// Takes digits with an optional leading sign; "1_000", "0x10", "1.0" and numbers beyond 32
    /// bits give false.
    /// </summary>
    public static bool TryInt(YamlNode node, out int value)
    {
        value = 0;
        return node is YamlScalarNode { Value: { } text } scalar
            && IsPlain(scalar)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The finite check turns away "NaN" and overflow such as 1e999, which the parse itself can
    /// accept; value may then be non-finite, so use it only on true.
    /// </summary>
    public static bool TryFloat(YamlNode node, out double value)
    {
        value = 0;
        return node is YamlScalarNode { Value: { } text } scalar
            && IsPlain(scalar)
            && double.TryParse(
                text,
                NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture,
                out value
            )
            && double.IsFinite(value);
    }

    public static bool TryBool(YamlNode node, out bool value)
    {
        value = false;
        if (node is not YamlScalarNode scalar || !IsPlain(scalar))
            return false;
        switch (scalar.Value)
        {
            case "true":
                value = true;
                return true;
            case "false":
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A plain 12 is accepted as the text "12", and a quoted empty string is accepted too. For a
    /// plain ~ the result is false although value holds "~".
    /// </summary>
    public static bool TryString(YamlNode node, out string value)
    {
        value = node is YamlScalarNode { Value: { } text } ? text : "";
        return node is YamlScalarNode { Value: not null } && !IsNull(node);
    }

    /// <summary>A sequence of exactly <paramref name="count"/> numbers.</summary>
    public static bool TryNumbers(YamlNode node, int count, out double[] values)
    {
        // The array has count entries even on failure: zeros when the shape is wrong, partly
        // filled when a later entry is no number.
        values = new double[count];
        if (node is not YamlSequenceNode sequence || sequence.Children.Count != count)
            return false;
        for (var i = 0; i < count; i++)
            if (!TryFloat(sequence.Children[i], out values[i]))
                return false;
        return true;
    }

    /// <summary>A sequence of exactly <paramref name="count"/> integers.</summary>
    public static bool TryInts(YamlNode node, int count, out int[] values)
    {
        values = new int[count];
        if (node is not YamlSequenceNode sequence || sequence.Children.Count != count)
            return false;
        for (var i = 0; i < count; i++)
            if (!TryInt(sequence.Children[i], out values[i]))
                return false;
        return true;
    }

    public static string Key(YamlNode key) => key is YamlScalarNode { Value: { } text } ? text : "";
}
