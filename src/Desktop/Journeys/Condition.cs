using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// What an expectation checks of its target, and what a condition wait waits for: the two read the same words and
/// test them here, so that a wait and the expectation it stands for cannot come to mean different things.
/// </summary>
public readonly record struct Condition(string Target, ExpectKind Kind, string Text)
{
    /// <summary>The words of a condition, as a step's usage gives them.</summary>
    public const string kUsage = "TARGET visible|hidden|absent|text \"T\"|contains \"T\"";

    /// <summary>
    /// The condition at the start of the words: a target, then visible, hidden or absent, or text or contains with
    /// the text; null when they hold none. <paramref name="used"/> is how many words it took.
    /// </summary>
    public static Condition? Read(IReadOnlyList<string> words, out int used)
    {
        used = 0;
        if (words.Count < 2)
            return null;
        ExpectKind? kind = words[1] switch
        {
            "visible" => ExpectKind.Visible,
            "hidden" => ExpectKind.Hidden,
            "absent" => ExpectKind.Absent,
            "text" when words.Count > 2 => ExpectKind.Text,
            "contains" when words.Count > 2 => ExpectKind.TextContains,
            _ => null,
        };
        if (kind is not { } k)
            return null;
        bool text = k is ExpectKind.Text or ExpectKind.TextContains;
        used = text ? 3 : 2;
        return new Condition(words[0], k, text ? words[2] : "");
    }

    /// <summary>
    /// Null when the condition holds of the node found for the target (null when none is found), else what is the
    /// matter, as an expectation reports it.
    /// </summary>
    public string? Unmet(Node? node)
    {
        switch (Kind)
        {
            case ExpectKind.Visible:
                return node is { ActiveInHierarchy: true } ? null : $"'{Target}' is not visible";
            case ExpectKind.Hidden:
                return node is { ActiveInHierarchy: true } ? $"'{Target}' is visible" : null;
            case ExpectKind.Absent:
                return node is null ? null : $"'{Target}' exists";
        }
        if (node is null)
            return $"no node '{Target}'";
        if (!node.ActiveInHierarchy)
            return $"'{Target}' is hidden";
        if (ShownText(node) is not { } shown)
            return $"'{Target}' shows no text";
        return Kind == ExpectKind.Text
            ? shown == Text
                ? null
                : $"'{Target}' shows \"{shown}\", not \"{Text}\""
            : shown.Contains(Text, StringComparison.Ordinal)
                ? null
                : $"'{Target}' shows \"{shown}\", which does not contain \"{Text}\"";
    }

    /// <summary>The text a node shows: its plain or rich text, or null when it has neither.</summary>
    static string? ShownText(Node node) =>
        node.GetComponent<Text>()?.Value ?? node.GetComponent<Game.UI.Widgets.RichText>()?.text;
}
