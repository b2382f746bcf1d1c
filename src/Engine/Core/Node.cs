using System.Buffers;
using System.Numerics;

namespace Dustwell.Engine.Core;

/// <summary>
/// A named object in the scene tree with a transform and components. Space is left-handed with y up and +z forward;
/// Euler angles are degrees applied z, then x, then y, so positive x pitches down and yaw 90 faces +x.
/// </summary>
public sealed class Node : EngineObject
{
    Node? _parent;
    readonly List<Node> _children = [];
    readonly List<Component> _components = [];
    bool _activeSelf = true;
    bool _activeInHierarchy;
    bool _persistent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _worldDirty = true;
    int _transformVersion;

    public Node(string name = "Node", Node? parent = null)
        : this(World.Current, name, parent) { }

    public Node(World world, string name, Node? parent = null)
    {
        World = world;
        Name = name;
        if (parent is not null)
        {
            World = parent.World;
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
            Scene = parent.Scene;
        }
        else
        {
            _activeInHierarchy = true;
            Scene = world.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    public World World { get; }

    /// <summary>The scene this node belongs to; persistent roots belong to the world's persistent scene.</summary>
    public Scene Scene { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Node? Parent => _parent;

    /// <summary>
    /// The children in sibling order. This is the live list: a destroyed child leaves it at once, so a loop that
    /// destroys children walks it from the back (a foreach over it while destroying stops with an error).
    /// </summary>
    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>The live list of children, for the engine's walks over the tree (no interface call for each child).</summary>
    internal List<Node> ChildList => _children;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Raised whenever a component joins, leaves or is destroyed, so that what was found among them can be kept.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void ComponentsChanged() => ComponentsVersion++;

    /// <summary>The interface's own components of this node, found once for each <see cref="ComponentsVersion"/>.</summary>
    internal UI.UIParts? UIParts;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Changes in <see cref="Transform"/>-relevant state bump this, so caches can test it cheaply.</summary>
    public int TransformVersion => _transformVersion;

    /// <summary>"Root/child/grandchild" from the root of the tree.</summary>
    public string Path => _parent is null ? Name : $"{_parent.Path}/{Name}";

    public Node Root => _parent is null ? this : _parent.Root;

    /// <summary>Keeps the node (a root) across scene loads.</summary>
    public void MarkPersistent()
    {
        var root = Root;
        if (root._persistent)
            return;
        root._persistent = true;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(World.PersistentScene);
        World.PersistentScene.AddRoot(root);
    }

    public bool IsPersistent => Root._persistent;

    void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children)
            c.SetSceneRecursive(scene);
    }

    // ---- activation --------------------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        bool parentActive = _parent?._activeInHierarchy ?? true;
        UpdateActiveInHierarchy(parentActive && active);
    }

    void UpdateActiveInHierarchy(bool value)
    {
        if (_activeInHierarchy == value)
            return;
        _activeInHierarchy = value;
        // Components first, then children, so that a parent is live before its children hear of it.
        using (var components = new Snapshot<Component>(_components))
            foreach (var c in components.Items)
                World.RefreshLive(c);
        using var children = new Snapshot<Node>(_children);
        foreach (var child in children.Items)
            child.UpdateActiveInHierarchy(value && child._activeSelf);
    }

    // ---- hierarchy ---------------------------------------------------------------------------------------------

    /// <summary>Moves the node under another parent (or to the scene root), keeping its world pose when asked.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent || IsDestroyed)
            return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException("A node cannot become its own descendant.");
        Matrix4x4 world = LocalToWorld;
        if (_parent is null)
            Scene.RemoveRoot(this);
        else
            _parent._children.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            var scene = _persistent ? World.PersistentScene : World.ActiveScene;
            SetSceneRecursive(scene);
            scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        if (worldPositionStays)
            SetWorldMatrix(world);
        else
            MarkWorldDirty();
        UpdateActiveInHierarchy((_parent?._activeInHierarchy ?? true) && _activeSelf);
    }

    public int SiblingIndex
    {
        get => _parent is null ? Scene.RootList.IndexOf(this) : _parent._children.IndexOf(this);
        set
        {
            var list = _parent is null ? Scene.RootList : _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Finds a descendant by a "a/b/c" path of names (names may hold blanks); inactive nodes are found too. The first
    /// child with a matching name wins at each step.
    /// </summary>
    public Node? Find(string path)
    {
        Node? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            if (part.Length > 0)
                current = current.FindChild(part);
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return current;
    }

    Node? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (!c.IsDestroyed && name.SequenceEqual(c.Name))
                return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree, inactive nodes included.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
                return c;
            var hit = c.FindDeep(name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public IEnumerable<Node> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        foreach (var d in c.DescendantsAndSelf())
            yield return d;
    }

    // ---- components --------------------------------------------------------------------------------------------

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; its create and enable hooks run inside this call when the node is active.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        if (component.NodeOrNull is not null)
            throw new InvalidOperationException("The component is already attached.");
        if (component.Name.Length == 0)
            component.Name = Name;
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        World.RefreshLive(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedSelf)
                return t;
        return null;
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.DestroyedSelf)
                list.Add(t);
        return list;
    }

    /// <summary>Components in this node and its descendants, depth-first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    /// <summary>Fills the list (cleared first) with the components in this node and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        Collect(results, includeInactive);
    }

    void Collect<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
            if (c is T t && !c.DestroyedSelf)
                list.Add(t);
        foreach (var child in _children)
            child.Collect(list, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    // ---- transform ---------------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
                return;
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Mathx.NormalizeRotation(value);
            if (_localRotation == rotation)
                return;
            _localRotation = rotation;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent is null)
                LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set =>
            LocalRotation = _parent is null
                ? value
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.FromEuler(value);
    }

    /// <summary>Scale of the world transform along its own axes (ignores skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in row-vector form (a point p maps to p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local =
                    Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the node so that +z points at the target, with up as close to <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) =>
        Rotation = Mathx.LookRotation(target - Position, up ?? Vector3.UnitY);

    void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (_parent is not null)
        {
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            local = world * inv;
        }
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            _localScale = s;
            _localRotation = r;
            _localPosition = t;
        }
        MarkWorldDirty();
    }

    void MarkWorldDirty()
    {
        _transformVersion++;
        if (_worldDirty)
        {
            // Children may still hold clean caches if they were read after the last change; walk them anyway.
        }
        _worldDirty = true;
        foreach (var c in _children)
            c.MarkWorldDirty();
    }

    // ---- life --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Destroys the node at the end of the frame. It leaves its parent at once (so counting children in the same
    /// frame sees it gone) and stops receiving callbacks.
    /// </summary>
    public static void Destroy(Node? node, float delaySeconds = 0)
    {
        if (node is null || node.IsDestroyed)
            return;
        if (delaySeconds > 0)
        {
            node.World.DestroyLater(node, delaySeconds);
            return;
        }
        node.DetachForDestroy();
        node.World.QueueDestroy(node);
    }

    public static void DestroyImmediate(Node? node)
    {
        if (node is null || node.IsDestroyed)
            return;
        node.DetachForDestroy();
        node.FinishDestroy();
    }

    void DetachForDestroy()
    {
        if (_activeSelf)
            SetActive(false);
        if (_parent is null)
            Scene.RemoveRoot(this);
        else
            _parent._children.Remove(this);
        _parent = null;
        MarkDestroyedTree();
    }

    void MarkDestroyedTree()
    {
        MarkDestroyed();
        foreach (var c in _children)
            c.MarkDestroyedTree();
    }

    internal void FinishDestroy()
    {
        // The hooks that destroying runs may change these lists, so each is walked in a copy, rented so that
        // destroying makes no garbage of its own.
        var children = Rented(_children, out int childCount);
        for (int i = 0; i < childCount; i++)
            children[i].FinishDestroy();
        ArrayPool<Node>.Shared.Return(children, clearArray: true);
        var components = Rented(_components, out int componentCount);
        for (int i = 0; i < componentCount; i++)
            World.DestroyComponentNow(components[i]);
        ArrayPool<Component>.Shared.Return(components, clearArray: true);
        _children.Clear();
    }

    static T[] Rented<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        component.NodeOrNull?.World.DestroyComponentNow(component);
    }

    /// <summary>
    /// Deep-copies a node tree with its components. The copy is named with the engine's clone suffix, and references
    /// that pointed inside the original tree point at the matching parts of the copy.
    /// </summary>
    public static Node Instantiate(Node original, Node? parent = null, bool worldPositionStays = false)
    {
        var map = new CloneMap();
        var copy = original.CloneTree(parent, map, isRoot: true);
        map.RemapAll();
        if (parent is not null && worldPositionStays)
            copy.SetWorldMatrix(original.LocalToWorld);
        // Hooks run once the whole copy exists, in tree order, as they would for a freshly built tree.
        copy.GoLive();
        return copy;
    }

    Node CloneTree(Node? parent, CloneMap map, bool isRoot)
    {
        var copy = new Node(parent?.World ?? World, isRoot ? Name + "(Clone)" : Name, parent)
        {
            Layer = Layer,
            Tag = Tag,
            _activeSelf = _activeSelf,
            _localPosition = _localPosition,
            _localRotation = _localRotation,
            _localScale = _localScale,
        };
        copy._activeInHierarchy = (parent?._activeInHierarchy ?? true) && _activeSelf;
        copy._suspendLive = true;
        map.Add(this, copy);
        foreach (var c in _components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = c.CloneShallow();
            cc.ResetCloneState();
            map.Add(c, cc);
            cc.Attach(copy);
            copy._components.Add(cc);
            copy.ComponentsVersion++;
        }
        foreach (var child in _children)
            if (!child.IsDestroyed)
                child.CloneTree(copy, map, isRoot: false);
        return copy;
    }

    bool _suspendLive;

    void GoLive()
    {
        _suspendLive = false;
        foreach (var c in _components.ToArray())
            World.RefreshLive(c);
        foreach (var child in _children.ToArray())
            child.GoLive();
    }

    internal bool LiveSuspended => _suspendLive;
}
