/*
 * Reads JSON text into plain objects and writes such objects back as text whose member order and
 * number spelling don't drift. Read turns objects into JObject, arrays into lists and numbers into
 * JRaw, which holds the source's own digits. The three public writers differ just in the
 * separators and indent they hand to one recursive Write, which takes a tree from Read or one
 * built in code from JObject, lists, strings, booleans and numbers.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dustwell.Pipeline.Generate;

/// <summary>A JSON object whose members keep their written order.</summary>
sealed class JObject : List<KeyValuePair<string, object?>>
{
    public object? this[string key]
    {
        // A missing key gives null, because Find falls back to an empty pair; use Has to tell that
        // from a member whose value is null.
        get => Find(p => p.Key == key).Value;
        set
        {
            // Setting an existing key replaces the pair where it stands, so a member keeps the
            // place it was first given; a new key goes to the end.
            var at = FindIndex(p => p.Key == key);
            if (at >= 0)
                this[at] = new(key, value);
            else
                Add(new(key, value));
        }
    }

    /// <summary>
    /// Appends without looking for the key, so a repeated name is kept twice: the indexer then sees
    /// the first and Write puts out both.
    /// </summary>
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));

    /// <summary>
    /// Drops every pair with the key, repeated ones included, and tells whether there was one.
    /// </summary>
    public bool Remove(string key) => RemoveAll(p => p.Key == key) > 0;

    public bool Has(string key) => Exists(p => p.Key == key);
}

/// <summary>A number read from a JSON source, written back exactly as it was written.</summary>
sealed record JRaw(string Text);

/// <summary>
/// The JSON of the generated sources: members in order, numbers as <see cref="Num"/> writes them, text escaped to
/// ASCII; either compact or indented one space a level.
/// </summary>
static class PyJson
{
    /// <summary>
    /// Malformed text throws JsonException, which the caller has to handle.
    /// </summary>
    public static object? Read(string json) => Convert(JsonDocument.Parse(json).RootElement);

    static object? Convert(JsonElement e) =>
        e.ValueKind switch
        {
            JsonValueKind.Object => e.EnumerateObject()
                .Aggregate(
                    new JObject(),
                    (o, p) =>
                    {
                        o.Add(p.Name, Convert(p.Value));
                        return o;
                    }
                ),
            JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => new JRaw(e.GetRawText()),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };

    /// <summary>Compact: "," and ":" with no spaces.</summary>
    public static string Compact(object? value)
    {
        var b = new StringBuilder();
        Write(b, value, null, 0, ",", ":");
        return b.ToString();
    }

    /// <summary>On one line, ", " and ": " between items.</summary>
    public static string Spaced(object? value)
    {
        var b = new StringBuilder();
        Write(b, value, null, 0, ", ", ": ");
        return b.ToString();
    }

    /// <summary>Indented one space a level.</summary>
    public static string Indented(object? value)
    {
        var b = new StringBuilder();
        Write(b, value, 1, 0, ",", ": ");
        return b.ToString();
    }

    /// <summary>
    /// The level counts the nesting of the value being written. Indented turns {"a":[1]} into "{",
    /// " \"a\": [", "  1", " ]" and "}" on five lines: items break at level + 1, the closing
    /// bracket at level.
    /// </summary>
    static void Write(StringBuilder b, object? value, int? indent, int level, string item, string key)
    {
        void Break(int depth)
        {
            // With no indent this does nothing, which keeps Compact and Spaced on one line.
            if (indent is { } step)
                b.Append('\n').Append(' ', step * depth);
        }
        switch (value)
        {
            case null:
                b.Append("null");
                break;
            // Booleans are handled here since Num.Str would write "True" and "False", which JSON
            // does not accept.
            case bool flag:
                b.Append(flag ? "true" : "false");
                break;
            case string text:
                Quote(b, text);
                break;
            case JRaw raw:
                b.Append(raw.Text);
                break;
            case int or long or double or N:
                b.Append(Num.Str(value));
                break;
            // This case and the string case must stay above the IEnumerable one, as both types are
            // enumerable and would otherwise be written as arrays.
            case JObject obj:
                if (obj.Count == 0)
                {
                    b.Append("{}");
                    break;
                }
                b.Append('{');
                for (var i = 0; i < obj.Count; i++)
                {
                    if (i > 0)
                        b.Append(item);
                    Break(level + 1);
                    Quote(b, obj[i].Key);
                    b.Append(key);
                    Write(b, obj[i].Value, indent, level + 1, item, key);
                }
                Break(level);
                b.Append('}');
                break;
            case System.Collections.IEnumerable list:
                var items = list.Cast<object?>().ToList();
                if (items.Count == 0)
                {
                    b.Append("[]");
                    break;
                }
                b.Append('[');
                for (var i = 0; i < items.Count; i++)
                {
                    if (i > 0)
                        b.Append(item);
                    Break(level + 1);
                    Write(b, items[i], indent, level + 1, item, key);
                }
                Break(level);
                b.Append(']');
                break;
            default:
                // Other types, such as float or decimal, stop the run instead of being written in
                // an unplanned format.
                throw new InvalidOperationException($"no JSON for {value.GetType().Name}");
        }
    }

    static void Quote(StringBuilder b, string text)
    {
        b.Append('"');
        foreach (var c in text)
            switch (c)
            {
                case '"':
                    b.Append("\\\"");
                    break;
                case '\\':
                    b.Append("\\\\");
                    break;
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                default:
                    if (c < 0x20 || c > 0x7f)
                        b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        b.Append(c);
                    break;
            }
        b.Append('"');
    }
}
