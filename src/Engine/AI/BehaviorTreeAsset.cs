using System.Globalization;

namespace Dustwell.Engine.AI;

/// <summary>The kinds of value a tree's shared variable holds.</summary>
public enum BTVariableType
{
    Int,
    Float,
    Bool,
    Text,
    Point,
    Points,
}

/// <summary>A shared variable a tree declares: its name, kind and starting value.</summary>
public sealed record BTVariableDef(string Name, BTVariableType Type, object? Default);

/// <summary>One node of a tree asset: the task's registered name, its arguments as written, and its children.</summary>
public sealed class BTNodeDef
{
    public required string Task { get; init; }

    public required int Line { get; init; }

    public Dictionary<string, string> Args { get; } = new(StringComparer.Ordinal);

    public List<BTNodeDef> Children { get; } = [];
}

/// <summary>A tree asset's text did not parse; the message carries the asset name and line.</summary>
public sealed class BehaviorTreeFormatException(string message) : FormatException(message);

/// <summary>
/// A behaviour tree kept as data: the shared variables it declares and one root task with its children, read from
/// text so that trees live with the other content and several runners can share one asset.
/// </summary>
/// <remarks>
/// Text form, one item a line, "#" starting a comment, children indented two spaces under their parent:
/// <code>
/// var passByPos points
/// var moveSpeed float 1.5
/// Sequence
///   PlayAnim state=@anim1
///   Wait seconds=0.5
/// </code>
/// Variable kinds: int, float, bool, text, point (x,y,z), points (x,y,z;x,y,z). Arguments are <c>key=value</c>;
/// a value "@name" names a shared variable, anything else is a literal read by the task.
/// </remarks>
public sealed class ExternalBehaviorTree
{
    readonly List<BTVariableDef> _variables = [];

    ExternalBehaviorTree(string name, BTNodeDef root, List<BTVariableDef> variables)
    {
        Name = name;
        Root = root;
        _variables = variables;
    }

    public string Name { get; }

    public BTNodeDef Root { get; }

    public IReadOnlyList<BTVariableDef> Variables => _variables;

    public static ExternalBehaviorTree Parse(string name, string text)
    {
        var variables = new List<BTVariableDef>();
        var stack = new List<(int Indent, BTNodeDef Node)>();
        BTNodeDef? root = null;
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var raw = lines[i];
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                raw = raw[..hash];
            if (raw.Trim().Length == 0)
                continue;
            int indent = raw.Length - raw.TrimStart(' ').Length;
            if (raw.Contains('\t', StringComparison.Ordinal))
                throw Fail(name, lineNo, "tabs are not allowed; indent by two spaces");
            var parts = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts[0] == "var")
            {
                if (indent != 0 || root is not null)
                    throw Fail(name, lineNo, "variables come first, unindented");
                variables.Add(ParseVariable(name, lineNo, parts, variables));
                continue;
            }
            if (indent % 2 != 0)
                throw Fail(name, lineNo, "indent by two spaces");
            var node = new BTNodeDef { Task = parts[0], Line = lineNo };
            foreach (var arg in parts.AsSpan(1))
            {
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0)
                    throw Fail(name, lineNo, $"argument \"{arg}\" is not key=value");
                if (!node.Args.TryAdd(arg[..eq], arg[(eq + 1)..]))
                    throw Fail(name, lineNo, $"argument \"{arg[..eq]}\" given twice");
            }
            int depth = indent / 2;
            if (root is null)
            {
                if (depth != 0)
                    throw Fail(name, lineNo, "the root task is unindented");
                root = node;
                stack.Add((0, node));
                continue;
            }
            if (depth == 0)
                throw Fail(name, lineNo, "a tree has one root task");
            while (stack.Count > depth)
                stack.RemoveAt(stack.Count - 1);
            if (stack.Count != depth)
                throw Fail(name, lineNo, "indented deeper than one level under its parent");
            stack[^1].Node.Children.Add(node);
            stack.Add((depth, node));
        }
        if (root is null)
            throw Fail(name, lines.Length, "no root task");
        foreach (var (def, line) in Walk(root))
        foreach (var value in def.Args.Values)
            if (value.StartsWith('@') && !variables.Exists(v => v.Name == value[1..]))
                throw Fail(name, line, $"variable \"{value[1..]}\" is not declared");
        return new ExternalBehaviorTree(name, root, variables);
    }

    static IEnumerable<(BTNodeDef, int)> Walk(BTNodeDef node)
    {
        yield return (node, node.Line);
        foreach (var child in node.Children)
        foreach (var item in Walk(child))
            yield return item;
    }

    static BTVariableDef ParseVariable(string name, int line, string[] parts, List<BTVariableDef> known)
    {
        if (parts.Length < 3)
            throw Fail(name, line, "a variable is: var NAME KIND [VALUE]");
        if (known.Exists(v => v.Name == parts[1]))
            throw Fail(name, line, $"variable \"{parts[1]}\" declared twice");
        var type = parts[2] switch
        {
            "int" => BTVariableType.Int,
            "float" => BTVariableType.Float,
            "bool" => BTVariableType.Bool,
            "text" => BTVariableType.Text,
            "point" => BTVariableType.Point,
            "points" => BTVariableType.Points,
            _ => throw Fail(name, line, $"unknown variable kind \"{parts[2]}\""),
        };
        var literal = parts.Length > 3 ? string.Join(' ', parts[3..]) : null;
        object? value;
        try
        {
            value = literal is null ? BTValues.DefaultOf(type) : BTValues.Parse(type, literal);
        }
        catch (FormatException)
        {
            throw Fail(name, line, $"\"{literal}\" is not a {parts[2]}");
        }
        return new BTVariableDef(parts[1], type, value);
    }

    static BehaviorTreeFormatException Fail(string name, int line, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{name}:{line}: {what}"));
}
