using System;
using System.Collections.Generic;

namespace Dustwell.ViewGenerator;

/// <summary>
/// The lines of a view list: the paths a panel's view finds in its template, one a line, and optionally the class
/// that the build writes from them.
/// <code>
/// # a note
/// view Dustwell.Game.Shop.PnlShopView        the class written from this list (none: the list is only checked)
/// imageBg                                    a member Node imageBg
/// imageBg/textTitle Text                     a member Text textTitle; the node must carry a Text
/// imageBg/textHint Text?                     optional: the template may lack it, and the member may be null
/// imageBg/btnBuy Button node                 the node must carry a Button, the member is the node itself
/// imageBg/btnBuy/textLabel Text as textBuy   the member is named textBuy
/// imageBg/cell0/imgIcon Image check          only checked: no member
/// "imageBg/scroll View/content" as content   a path with blanks in its names is quoted
/// </code>
/// The build (view class) and the content pipeline (paths against the compiled template) read the lists with this
/// one parser, so the two never disagree about a line.
/// </summary>
internal static class ViewListSyntax
{
    public const string kNode = "Node";

    /// <summary>One path of the list.</summary>
    public sealed class Entry
    {
        public Entry(int line, string path, string? component, bool optional, bool asNode, string? name)
        {
            Line = line;
            Path = path;
            Component = component;
            Optional = optional;
            AsNode = asNode;
            Name = name;
        }

        public int Line { get; }

        public string Path { get; }

        /// <summary>The component the node must carry; null or "Node" for none.</summary>
        public string? Component { get; }

        /// <summary>The template may lack the node.</summary>
        public bool Optional { get; }

        /// <summary>The member is the node, though the list names a component to check.</summary>
        public bool AsNode { get; }

        /// <summary>The member's name; null for a line that is only checked.</summary>
        public string? Name { get; }

        /// <summary>The same line with no member, as in a list that names no class.</summary>
        public Entry Checked() => new(Line, Path, Component, Optional, false, null);

        /// <summary>The member's type: the component, or "Node".</summary>
        public string MemberType => AsNode || Component == null ? kNode : Component;

        /// <summary>The component to look for in the template, or null when the node alone is asked for.</summary>
        public string? CheckedComponent => Component == null || Component == kNode ? null : Component;
    }

    /// <summary>A line that could not be read.</summary>
    public sealed class Problem
    {
        public Problem(int line, string message)
        {
            Line = line;
            Message = message;
        }

        public int Line { get; }

        public string Message { get; }
    }

    public sealed class Parsed
    {
        public Parsed(
            string? ns,
            string? className,
            int classLine,
            IReadOnlyList<Entry> entries,
            IReadOnlyList<Problem> problems
        )
        {
            Namespace = ns;
            ClassName = className;
            ClassLine = classLine;
            Entries = entries;
            Problems = problems;
        }

        /// <summary>The namespace of the class the list describes, or null when the list is only checked.</summary>
        public string? Namespace { get; }

        public string? ClassName { get; }

        public int ClassLine { get; }

        public IReadOnlyList<Entry> Entries { get; }

        public IReadOnlyList<Problem> Problems { get; }
    }

    static readonly char[] kSpaces = { ' ', '\t' };

    public static Parsed Parse(string text)
    {
        var entries = new List<Entry>();
        var problems = new List<Problem>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        string? ns = null;
        string? className = null;
        var classLine = 0;
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var words = Words(line);
            if (words == null)
            {
                problems.Add(new Problem(number, "a quoted path has no closing quote"));
                continue;
            }
            if (words[0] == "view" && words.Length == 2)
            {
                if (className != null || entries.Count > 0)
                    problems.Add(new Problem(number, "the view line comes first, once"));
                else if (words.Length != 2 || !IsQualifiedName(words[1]) || words[1].IndexOf('.') < 0)
                    problems.Add(new Problem(number, "expected 'view Namespace.ClassName'"));
                else
                {
                    var dot = words[1].LastIndexOf('.');
                    ns = words[1].Substring(0, dot);
                    className = words[1].Substring(dot + 1);
                    classLine = number;
                }
                continue;
            }
            if (ReadEntry(number, words, problems) is { } entry)
            {
                if (className == null)
                    entry = entry.Checked();
                else if (entry.Name != null)
                {
                    if (names.TryGetValue(entry.Name, out var first))
                    {
                        problems.Add(
                            new Problem(number, $"a second member {entry.Name} (line {first}); name one with 'as'")
                        );
                        continue;
                    }
                    names[entry.Name] = number;
                }
                entries.Add(entry);
            }
        }
        return new Parsed(ns, className, classLine, entries, problems);
    }

    /// <summary>The words of a line; a path with blanks in its names is quoted ("a/scroll View/b").</summary>
    static string[]? Words(string line)
    {
        if (line[0] != '"')
            return line.Split(kSpaces, StringSplitOptions.RemoveEmptyEntries);
        var close = line.IndexOf('"', 1);
        if (close < 0)
            return null;
        var rest = line.Substring(close + 1).Split(kSpaces, StringSplitOptions.RemoveEmptyEntries);
        var words = new string[rest.Length + 1];
        words[0] = line.Substring(1, close - 1);
        rest.CopyTo(words, 1);
        return words;
    }

    static Entry? ReadEntry(int number, string[] words, List<Problem> problems)
    {
        var path = words[0];
        if (
            path.StartsWith("/", StringComparison.Ordinal)
            || path.EndsWith("/", StringComparison.Ordinal)
            || path.Contains("//")
        )
        {
            problems.Add(new Problem(number, $"'{path}' is not a path of child names"));
            return null;
        }
        string? component = null;
        var optional = false;
        var asNode = false;
        var check = false;
        string? name = null;
        var i = 1;
        if (i < words.Length && !IsKeyword(words[i]))
        {
            var type = words[i++];
            if (type.EndsWith("?", StringComparison.Ordinal))
            {
                optional = true;
                type = type.Substring(0, type.Length - 1);
            }
            if (!IsQualifiedName(type))
            {
                problems.Add(new Problem(number, $"'{words[i - 1]}' is not a type name"));
                return null;
            }
            component = type;
        }
        for (; i < words.Length; i++)
            switch (words[i])
            {
                case "node" when component != null && component != kNode && !asNode:
                    asNode = true;
                    break;
                case "as" when i + 1 < words.Length && name == null && IsIdentifier(words[i + 1]):
                    name = words[++i];
                    break;
                case "check" when !check:
                    check = true;
                    break;
                default:
                    problems.Add(
                        new Problem(
                            number,
                            "expected a path, then a type ('Text', 'Text?'), 'node', 'as name' or 'check'"
                        )
                    );
                    return null;
            }
        if (check)
        {
            if (name != null || asNode)
            {
                problems.Add(new Problem(number, "a line that is only checked has no member to name"));
                return null;
            }
            return new Entry(number, path, component, optional, false, null);
        }
        if (name == null)
        {
            var last = path.Substring(path.LastIndexOf('/') + 1);
            if (!IsIdentifier(last))
            {
                problems.Add(new Problem(number, $"'{last}' is not a member name; give one with 'as'"));
                return null;
            }
            name = last;
        }
        return new Entry(number, path, component, optional, asNode, name);
    }

    static bool IsKeyword(string word) => word == "node" || word == "as" || word == "check";

    public static bool IsIdentifier(string word)
    {
        if (word.Length == 0 || !(char.IsLetter(word[0]) || word[0] == '_'))
            return false;
        foreach (var c in word)
            if (!(char.IsLetterOrDigit(c) || c == '_'))
                return false;
        return true;
    }

    static bool IsQualifiedName(string word)
    {
        foreach (var part in word.Split('.'))
            if (!IsIdentifier(part))
                return false;
        return true;
    }
}
