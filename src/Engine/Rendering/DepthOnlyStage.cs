using System.Text.RegularExpressions;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// A depth-only pass writes no colour, yet the software rasteriser still runs the whole fragment stage of the program
/// it is drawn with, textures, light and fog included, for every pixel. Such a pass can take an empty fragment stage
/// instead, with the very same vertex stage and so the very same depths, unless the variant's fragment stage drops
/// fragments (an alpha cut-out) or writes depth itself. This reads a stage's text as its preprocessor would, with the
/// variant's names defined, to tell; a condition it cannot read keeps both branches, so it answers "may" when unsure.
/// </summary>
internal static partial class DepthOnlyStage
{
    public const string kEmpty = "void main() { }\n";

    enum Maybe
    {
        No,
        Yes,
        Unknown,
    }

    /// <summary>Whether the stage, compiled with <paramref name="defined"/> (name to value), may discard or write depth.</summary>
    public static bool MayChangeDepth(string stage, IReadOnlyDictionary<string, string> defined)
    {
        var names = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (name, value) in defined)
            names[name] = value;
        // Each open conditional: whether the text around it is live, whether a branch before was taken, and whether
        // the current branch is.
        var open = new Stack<(Maybe Outer, Maybe Taken, Maybe Branch)>();
        var live = Maybe.Yes;
        foreach (var raw in Comments().Replace(stage, " ").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#'))
            {
                var words = line[1..].TrimStart();
                int space = words.IndexOfAny([' ', '\t', '(']);
                var directive = space < 0 ? words : words[..space];
                var rest = space < 0 ? "" : words[space..].Trim();
                switch (directive)
                {
                    case "ifdef":
                    case "ifndef":
                    case "if":
                        var test =
                            directive == "if" ? Evaluate(rest, names)
                            : directive == "ifdef" ? IsDefined(rest, names)
                            : Not(IsDefined(rest, names));
                        open.Push((live, test, test));
                        live = And(live, test);
                        continue;
                    case "elif" when open.Count > 0:
                    {
                        var (outer, taken, _) = open.Pop();
                        var branch = And(Not(taken), Evaluate(rest, names));
                        open.Push((outer, Or(taken, branch), branch));
                        live = And(outer, branch);
                        continue;
                    }
                    case "else" when open.Count > 0:
                    {
                        var (outer, taken, _) = open.Pop();
                        var branch = Not(taken);
                        open.Push((outer, Maybe.Yes, branch));
                        live = And(outer, branch);
                        continue;
                    }
                    case "endif" when open.Count > 0:
                        live = open.Pop().Outer;
                        continue;
                    case "define" when live != Maybe.No:
                        var parts = rest.Split([' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length > 0 && !parts[0].Contains('('))
                            // A name defined only perhaps is of unknown value and definedness.
                            names[parts[0]] = live == Maybe.Yes ? (parts.Length > 1 ? parts[1].Trim() : "") : null;
                        continue;
                    case "undef" when live != Maybe.No:
                        if (live == Maybe.Yes)
                            names.Remove(rest);
                        else
                            names[rest] = null;
                        continue;
                }
                continue;
            }
            if (live != Maybe.No && DepthWords().IsMatch(line))
                return true;
        }
        return false;
    }

    static Maybe IsDefined(string name, Dictionary<string, string?> names) =>
        !names.TryGetValue(name.Trim(), out var value) ? Maybe.No
        : value is null ? Maybe.Unknown
        : Maybe.Yes;

    static Maybe Not(Maybe a) =>
        a switch
        {
            Maybe.Yes => Maybe.No,
            Maybe.No => Maybe.Yes,
            _ => Maybe.Unknown,
        };

    static Maybe And(Maybe a, Maybe b) =>
        a == Maybe.No || b == Maybe.No ? Maybe.No
        : a == Maybe.Yes && b == Maybe.Yes ? Maybe.Yes
        : Maybe.Unknown;

    static Maybe Or(Maybe a, Maybe b) =>
        a == Maybe.Yes || b == Maybe.Yes ? Maybe.Yes
        : a == Maybe.No && b == Maybe.No ? Maybe.No
        : Maybe.Unknown;

    // A condition of defined(...), names compared with whole numbers, !, && and || and parentheses; anything else is
    // unknown.
    static Maybe Evaluate(string expression, Dictionary<string, string?> names)
    {
        var tokens = Tokens().Matches(expression).Select(m => m.Value).ToList();
        int at = 0;
        var result = OrExpression();
        return at == tokens.Count ? result : Maybe.Unknown;

        string? Peek() => at < tokens.Count ? tokens[at] : null;

        Maybe OrExpression()
        {
            var left = AndExpression();
            while (Peek() == "||")
            {
                at++;
                left = Or(left, AndExpression());
            }
            return left;
        }

        Maybe AndExpression()
        {
            var left = Unary();
            while (Peek() == "&&")
            {
                at++;
                left = And(left, Unary());
            }
            return left;
        }

        Maybe Unary()
        {
            var token = Peek();
            if (token is null)
                return Maybe.Unknown;
            at++;
            switch (token)
            {
                case "!":
                    return Not(Unary());
                case "(":
                    var inner = OrExpression();
                    if (Peek() != ")")
                        return Maybe.Unknown;
                    at++;
                    return inner;
                case "defined":
                    bool parenthesised = Peek() == "(";
                    if (parenthesised)
                        at++;
                    var name = Peek();
                    if (name is null)
                        return Maybe.Unknown;
                    at++;
                    if (parenthesised)
                    {
                        if (Peek() != ")")
                            return Maybe.Unknown;
                        at++;
                    }
                    return IsDefined(name, names);
            }
            var left = Number(token);
            if (Peek() is "==" or "!=" or "<" or ">" or "<=" or ">=")
            {
                var op = tokens[at++];
                var right = at < tokens.Count ? Number(tokens[at++]) : null;
                if (left is null || right is null)
                    return Maybe.Unknown;
                bool holds = op switch
                {
                    "==" => left == right,
                    "!=" => left != right,
                    "<" => left < right,
                    ">" => left > right,
                    "<=" => left <= right,
                    _ => left >= right,
                };
                return holds ? Maybe.Yes : Maybe.No;
            }
            return left is null ? Maybe.Unknown
                : left != 0 ? Maybe.Yes
                : Maybe.No;
        }

        // A whole number, or a name's whole-number value (an undefined name counts 0, as the preprocessor has it).
        long? Number(string token)
        {
            if (long.TryParse(token, System.Globalization.CultureInfo.InvariantCulture, out long n))
                return n;
            if (!char.IsLetter(token[0]) && token[0] != '_')
                return null;
            if (!names.TryGetValue(token, out var value))
                return 0;
            return value is not null && long.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out n)
                ? n
                : null;
        }
    }

    [GeneratedRegex(@"/\*.*?\*/|//[^\n]*", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"\b(discard|gl_FragDepth)\b")]
    private static partial Regex DepthWords();

    [GeneratedRegex(@"\|\||&&|==|!=|<=|>=|[()!<>]|[A-Za-z_][A-Za-z0-9_]*|\d+")]
    private static partial Regex Tokens();
}
