using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// The view half of a panel, attached to its loaded template instance: each child element is reached by a fixed
/// path, found once and kept while it lives. The members are written at build time from the panel's view list
/// (content/&lt;feature&gt;/ui/&lt;Template&gt;.view): a member the template must have throws, naming the panel and
/// the path, when it is missing; an optional one yields none, and a miss is not remembered, so an element added later
/// is still found.
/// </summary>
public abstract class UIView : Component
{
    readonly Dictionary<string, object> _found = new(StringComparer.Ordinal);

    /// <summary>The element of type T (a component, or <see cref="Node"/> for the node itself) at a path below the
    /// view, kept once found; for paths made at run time (the n-th tab).</summary>
    protected T? Find<T>(string path)
        where T : class
    {
        if (_found.TryGetValue(path, out var hit) && hit is T cached && (hit is not EngineObject o || o.IsAlive()))
            return cached;
        var found = Lookup<T>(path);
        if (found is not null)
            _found[path] = found;
        return found;
    }

    /// <summary>The node at a path below the view.</summary>
    protected Node? FindNode(string path) => Find<Node>(path);

    /// <summary>A kept element while it lives.</summary>
    protected static T? Kept<T>(T? found)
        where T : EngineObject => found.IsAlive() ? found : null;

    /// <summary>The element at a path below the view, looked up now; none when the path or the component is missing.</summary>
    protected T? Lookup<T>(string path)
        where T : class
    {
        var node = NodeOrNull?.Find(path);
        if (!node.IsAlive())
            return null;
        return typeof(T) == typeof(Node) ? node as T : node.GetComponent<T>();
    }

    /// <summary>The element at a path below the view, which the template must have.</summary>
    protected T Need<T>(string path)
        where T : class =>
        Lookup<T>(path)
        ?? throw new InvalidOperationException(
            $"{GetType().Name} on {(NodeOrNull.IsAlive() ? NodeOrNull.Name : "no node")}: "
                + (NodeOrNull?.Find(path).IsAlive() == true ? $"{path} has no {typeof(T).Name}" : $"no node {path}")
        );
}

/// <summary>The view of the interface root: its camera, the five layer canvases, the parking node and the modal mask.</summary>
public sealed partial class UIRootView
{
    /// <summary>The canvas of a layer.</summary>
    public Canvas? LayerCanvas(UILayer layer) =>
        layer switch
        {
            UILayer.Scene => sceneNode,
            UILayer.Main => mainNode,
            UILayer.Normal => normalNode,
            UILayer.PopUp => popUpNode,
            UILayer.Tips => tipsNode,
            _ => null,
        };
}
