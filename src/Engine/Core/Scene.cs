namespace Dustwell.Engine.Core;

/// <summary>A set of root nodes that is loaded and unloaded as one. Persistent roots live in the world's own scene.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = [];

    public Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Node> Roots => RootList;

    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(Node n)
    {
        if (!RootList.Contains(n))
            RootList.Add(n);
    }

    internal void RemoveRoot(Node n) => RootList.Remove(n);

    /// <summary>A root by name, or a node by a "Root/child" path.</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in RootList)
            if (r.Name == rootName && !r.IsDestroyed)
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    /// <summary>The first active node of a name anywhere in the scene, depth first from each root in turn; none when none is active.</summary>
    public Node? FindActive(string name)
    {
        if (name.Length == 0)
            return null;
        foreach (var root in RootList)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy)
                continue;
            if (root.Name == name)
                return root;
            if (FindActiveBelow(root, name) is { } hit)
                return hit;
        }
        return null;
    }

    static Node? FindActiveBelow(Node node, string name)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveInHierarchy)
                continue;
            if (c.Name == name)
                return c;
            if (FindActiveBelow(c, name) is { } hit)
                return hit;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}
