using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>
/// The planar-shadow casters of one node: its opaque renderers and those of its active descendants, registered with
/// the shadow renderer while the node is enabled.
/// </summary>
public class ShadowObject : Component
{
    /// <summary>Renderers drawn below the alpha-test range cast; anything later in the queue does not.</summary>
    public const int kMaxCasterQueue = 2449;

    static readonly List<MeshRenderer> initList = new(8);

    public MeshRenderer[] shadowRenders { get; private set; } = [];

    /// <summary>Binds the node's casters: a node with a shadow component re-collects them, any other gets one.</summary>
    public static void BindShadow(Node? node)
    {
        if (!node.IsAlive())
            return;
        if (node.GetComponent<ShadowObject>() is { } existing)
            existing.ResetRenders();
        else
            node.AddComponent<ShadowObject>();
    }

    /// <summary>Withdraws the node's casters; the component stays.</summary>
    public static void UnBindShadow(Node? node)
    {
        if (node.IsAlive() && node.GetComponent<ShadowObject>() is { } existing)
            existing.RemoveRender();
    }

    protected sealed override void OnCreate()
    {
        InItRenders();
        OnCreated();
    }

    protected sealed override void OnEnable()
    {
        AddRender();
        OnEnabled();
    }

    protected sealed override void OnDisable()
    {
        RemoveRender();
        OnDisabled();
    }

    /// <summary>Runs at creation after the renderers are collected.</summary>
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    public void InItRenders()
    {
        Collect(Node);
        shadowRenders = [.. initList];
        initList.Clear();
    }

    /// <summary>The node's casters and those of its descendants that are switched on below it.</summary>
    static void Collect(Node node)
    {
        foreach (var component in node.Components)
            if (component is MeshRenderer renderer && !renderer.IsDestroyed && Casts(renderer))
                initList.Add(renderer);
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i) is { ActiveSelf: true } child)
                Collect(child);
    }

    static bool Casts(MeshRenderer renderer)
    {
        if (renderer.Node.GetComponent<ParticleSystem>() is not null)
            return false;
        foreach (var material in renderer.SharedMaterials)
            if (material is not null && material.IsAlive() && material.RenderQueue <= kMaxCasterQueue)
                return true;
        return false;
    }

    public void AddRender()
    {
        if (KXShadowRendering.self is not { } rendering)
            return;
        foreach (var renderer in shadowRenders)
            rendering.AddShadowObject(renderer);
    }

    public void RemoveRender()
    {
        if (KXShadowRendering.self is not { } rendering)
            return;
        foreach (var renderer in shadowRenders)
            rendering.RemoveShadowObject(renderer);
    }

    public void ResetRenders()
    {
        RemoveRender();
        InItRenders();
        AddRender();
    }
}

/// <summary>
/// A caster of the scene dressing, placed in scene data: it casts a planar shadow, and its blob shadow stands in for it
/// whenever planar shadows cannot run.
/// </summary>
public sealed class SceneShadowObject : ShadowObject
{
    /// <summary>The blob shadow node of this object, when the scene gives it one.</summary>
    public Node? lowShadowObject { get; set; }

    protected override void OnCreated() => BindShadow(Node);

    protected override void OnEnabled()
    {
        if (!lowShadowObject.IsAlive() || KXShadowRendering.self is not { } rendering)
            return;
        rendering.AddLowShadow(lowShadowObject);
        lowShadowObject.SetActive(!rendering.canExecute);
    }

    protected override void OnDisabled()
    {
        if (lowShadowObject.IsAlive())
            KXShadowRendering.self?.RemoveLowShadow(lowShadowObject);
    }
}
