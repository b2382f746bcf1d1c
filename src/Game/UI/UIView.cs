using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// The view half of a panel, attached to its loaded template instance: each child element is reached by a fixed
/// path, found once and kept while it lives. A path that matches nothing yields none, and a miss is not remembered,
/// so an element added later is still found.
/// </summary>
public abstract class UIView : Component
{
    readonly Dictionary<string, object> _found = new(StringComparer.Ordinal);

    /// <summary>The element of type T (a component, or <see cref="Node"/> for the node itself) at a path below the view.</summary>
    protected T? Find<T>(string path)
        where T : class
    {
        if (_found.TryGetValue(path, out var hit) && hit is T cached && (hit is not EngineObject o || o.IsAlive()))
            return cached;
        var node = NodeOrNull?.Find(path);
        if (!node.IsAlive())
            return null;
        T? found = typeof(T) == typeof(Node) ? node as T : node.GetComponent<T>();
        if (found is not null)
            _found[path] = found;
        return found;
    }

    /// <summary>The node at a path below the view.</summary>
    protected Node? FindNode(string path) => Find<Node>(path);
}

/// <summary>The view of the interface root: its camera, the five layer canvases, the parking node and the modal mask.</summary>
public sealed class UIRootView : UIView
{
    public Node? uiCamera => FindNode("UICamera");

    public Canvas? sceneNode => Find<Canvas>("SceneNode");

    public Canvas? mainNode => Find<Canvas>("MainNode");

    public Canvas? normalNode => Find<Canvas>("NormalNode");

    public Canvas? popUpNode => Find<Canvas>("PopUpNode");

    public Canvas? tipsNode => Find<Canvas>("TipsNode");

    public Node? tempNode => FindNode("Temp");

    public Node? maskPanel => FindNode("PopUpNode/UIMaskPanel");

    public Node? clickParent => FindNode("ScreenFXNode/ClickParent");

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
