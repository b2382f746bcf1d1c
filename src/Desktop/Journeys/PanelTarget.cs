using Dustwell.Engine.Core;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// A node named by its panel and its path inside the panel, as a journey writes it: <c>in PnlItem: imageBg/btnSell</c>,
/// or the panel itself, <c>in PnlItem</c>. The panel is the instance of its template (a node named "PnlItem(Clone)")
/// anywhere under the interface root, whatever layer holds it. A panel shown more than once at a time, such as the
/// bubble over each building, is told apart by a node it lies under: <c>in UIGO_4/PnlBuildingBubble: negoIcon</c>.
/// </summary>
public sealed record PanelTarget(string Panel, string? Holder, string Path)
{
    const string kPrefix = "in ";
    const string kRoot = "UIRoot";
    const string kInstance = "(Clone)";

    /// <summary>
    /// Joins "in", "PANEL:" and "PATH" (or "in", "PANEL") at <paramref name="at"/> into one target; returns how many
    /// words it took, or throws when the words do not make a panel target.
    /// </summary>
    public static int Join(List<string> words, int at, string file, int line)
    {
        if (at + 1 >= words.Count)
            throw new JourneyException(file, line, "usage: in PANEL: PATH | in PANEL");
        var panel = words[at + 1];
        bool inside = panel.EndsWith(':');
        if (inside && at + 2 >= words.Count)
            throw new JourneyException(file, line, $"'in {panel}' names no path inside the panel");
        var joined = inside ? $"{kPrefix}{panel} {words[at + 2]}" : kPrefix + panel;
        if (Parse(joined) is null)
            throw new JourneyException(file, line, $"'{joined}' is no panel target: usage: in PANEL: PATH | in PANEL");
        int taken = inside ? 3 : 2;
        words.RemoveRange(at, taken);
        words.Insert(at, joined);
        return taken;
    }

    /// <summary>A target written "in PANEL: PATH" or "in PANEL" (as <see cref="Join"/> leaves it), else null.</summary>
    public static PanelTarget? Parse(string target)
    {
        if (!target.StartsWith(kPrefix, StringComparison.Ordinal))
            return null;
        var rest = target[kPrefix.Length..];
        string panel,
            path;
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        if (colon >= 0)
        {
            panel = rest[..colon];
            path = rest[(colon + 2)..];
            if (path.Length == 0 || path.StartsWith('/') || path.EndsWith('/'))
                return null;
        }
        else
        {
            panel = rest;
            path = "";
        }
        string? holder = null;
        int slash = panel.LastIndexOf('/');
        if (slash >= 0)
        {
            holder = panel[..slash];
            panel = panel[(slash + 1)..];
            if (holder.Length == 0 || holder.Contains('/'))
                return null;
        }
        if (
            panel.Length == 0
            || panel.Contains(' ')
            || panel.Contains(':')
            || panel.EndsWith(kInstance, StringComparison.Ordinal)
        )
            return null;
        return new PanelTarget(panel, holder, path);
    }

    /// <summary>
    /// A path inside the panel; a name written "name#N" is the N-th child of that name (from 1), for the recycled
    /// cells of a list, which all share their template's name.
    /// </summary>
    static Node? FindIn(Node panel, string path)
    {
        Node? current = panel;
        foreach (var part in path.Split('/'))
        {
            if (current is null || part.Length == 0)
                continue;
            int hash = part.LastIndexOf('#');
            if (
                hash <= 0
                || !int.TryParse(
                    part.AsSpan(hash + 1),
                    System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out int wanted
                )
                || wanted < 1
            )
            {
                current = current.Find(part);
                continue;
            }
            var name = part[..hash];
            current = current.Children.Where(c => !c.IsDestroyed && c.Name == name).Skip(wanted - 1).FirstOrDefault();
        }
        return current;
    }

    public override string ToString() =>
        $"{kPrefix}{(Holder is null ? "" : Holder + "/")}{Panel}{(Path.Length > 0 ? ": " + Path : "")}";

    /// <summary>
    /// Finds the node among the roots. The panel is its shown instance; a panel that is not shown (closed and kept,
    /// or hidden) is found as it stands, hidden, so that waiting for it to show or checking that it is hidden work;
    /// a panel never opened, or released, finds nothing. A panel shown twice at once cannot be told apart and gives
    /// an error naming where each stands; so do two hidden instances and none shown when a path inside is asked for
    /// (what is hidden in one may show in the other).
    /// </summary>
    public Node? Resolve(IEnumerable<Node> roots, out string? error)
    {
        error = null;
        var instances = new List<Node>();
        foreach (var root in roots)
            if (root.Name == kRoot && !root.IsDestroyed)
                Collect(root, holderSeen: Holder is null);
        var shown = instances.Where(n => n.ActiveInHierarchy).ToList();
        Node panel;
        if (shown.Count == 1)
            panel = shown[0];
        else if (shown.Count > 1)
        {
            error = Ambiguous(shown, "shown");
            return null;
        }
        else if (instances.Count == 0)
            return null;
        else if (instances.Count == 1 || Path.Length == 0)
            panel = instances[0];
        else
        {
            error = Ambiguous(instances, "open, none shown,");
            return null;
        }
        return Path.Length == 0 ? panel : FindIn(panel, Path);

        void Collect(Node node, bool holderSeen)
        {
            foreach (var child in node.Children)
            {
                if (child.IsDestroyed)
                    continue;
                if (holderSeen && child.Name.Length == Panel.Length + kInstance.Length && IsInstance(child.Name))
                {
                    instances.Add(child);
                    continue;
                }
                Collect(child, holderSeen || child.Name == Holder);
            }
        }
    }

    bool IsInstance(string name) =>
        name.StartsWith(Panel, StringComparison.Ordinal) && name.EndsWith(kInstance, StringComparison.Ordinal);

    string Ambiguous(List<Node> found, string state) =>
        $"'{this}': {Panel} is {state} {found.Count} times ({string.Join(", ", found.Select(n => n.Path))});"
        + $" name it by a node it lies under, as 'in HOLDER/{Panel}: PATH'";
}
