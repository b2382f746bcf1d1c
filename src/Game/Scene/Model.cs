using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.UI;

namespace Dustwell.Game.Scene;

/// <summary>
/// A world object with a 3D template: it counts the loads that must finish before it shows (the template, and what
/// a subclass adds), finds its link points, binds the template's animator and replays the last requested state,
/// keeps an interface anchor that follows its head, and joins or leaves the planar shadow.
/// </summary>
public class Model : ObjectBase
{
    protected uint _resid;
    protected int _loadTaskCount;
    Action? _loadedNotify;
    protected Animator? _animator;
    protected string _curAni = "";
    protected Node? _headTransform;
    protected Node? _rootTransform;
    protected Node? _baseTransform;
    Node? _uiNode;

    /// <summary>The model takes part in the planar shadow.</summary>
    public bool isUsePlanarShadow;

    /// <summary>The planar shadow is switched off for now.</summary>
    public bool isHidePlanarShadow;

    public Model(uint id)
        : this(id, 0) { }

    /// <summary>Nothing of the model shows until all its loads have finished: the root starts hidden.</summary>
    public Model(uint id, uint resid)
        : base(id, isUI: false)
    {
        _resid = resid;
        rootObject.SetActive(false);
    }

    public uint resid => _resid;

    public Animator? animator => _animator.IsAlive() ? _animator : null;

    /// <summary>The last animation state asked for by <see cref="PlayAni"/>.</summary>
    public string curAni => _curAni;

    // ---- loading --------------------------------------------------------------------------------------------------

    /// <summary>Counts the template as the one load to wait for; subclasses add theirs.</summary>
    public virtual void PrepareLoad() => _loadTaskCount = 1;

    /// <summary>
    /// Starts the load and keeps <paramref name="notify"/> for when every load task has finished; while a load is
    /// under way or done this does nothing and the notification is dropped.
    /// </summary>
    public virtual void Load(Action? notify)
    {
        if (_asState is AssetState.Loading or AssetState.LoadSucceeded)
            return;
        PrepareLoad();
        _loadedNotify = notify;
        base.Load();
    }

    public override void Load() => Load(null);

    protected override void OnLoaded(Node instance)
    {
        base.OnLoaded(instance);
        InitAfterLoaded();
        OnLoadTaskFinish();
    }

    /// <summary>Adds a callback to the notification of a load under way.</summary>
    protected void AddLoadedNotify(Action notify) => _loadedNotify += notify;

    /// <summary>One load task finished; the last one shows the model and runs the notification once.</summary>
    protected void OnLoadTaskFinish()
    {
        if (--_loadTaskCount > 0)
            return;
        rootObject.SetActive(true);
        var notify = _loadedNotify;
        _loadedNotify = null;
        notify?.Invoke();
    }

    public virtual void InitAfterLoaded()
    {
        InitLinkPoint();
        InitAnimator();
        CheckUIFollow();
        RestoreLinkedObjects();
    }

    public virtual void InitLinkPoint()
    {
        if (mod is not { } instance)
            return;
        _rootTransform = instance;
        _headTransform = GetLinkPoint(instance, ModelLinkPoint.kHead);
        _baseTransform = GetLinkPoint(instance, ModelLinkPoint.kBase);
    }

    /// <summary>The root itself when it has the name, else its first direct child of the name; deeper nodes are not searched.</summary>
    public static Node? GetLinkPoint(Node root, string name)
    {
        if (root.Name == name)
            return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i) is { } child && child.Name == name && child.IsAlive())
                return child;
        return null;
    }

    /// <summary>The head or base point by name; any other name answers the instance's root.</summary>
    public virtual Node? GetLinkPoint(string name) =>
        name switch
        {
            ModelLinkPoint.kHead => _headTransform.IsAlive() ? _headTransform : null,
            ModelLinkPoint.kBase => _baseTransform.IsAlive() ? _baseTransform : null,
            _ => _rootTransform.IsAlive() ? _rootTransform : null,
        };

    /// <summary>Binds the instance root's animator; a stored state plays at once when the model shows already.</summary>
    public virtual void InitAnimator()
    {
        if (mod is not { } instance)
            return;
        _animator = instance.GetComponent<Animator>();
        if (_curAni.Length > 0 && _animator is not null && rootObject.ActiveSelf)
            _animator.Play(Animator.StringToHash(_curAni));
    }

    /// <summary>Re-attaches what hangs on the model after a (re)load; nothing in a plain model.</summary>
    public virtual void RestoreLinkedObjects() { }

    // ---- animation ------------------------------------------------------------------------------------------------

    /// <summary>Plays a state and remembers it; asking for the state already asked for does nothing.</summary>
    public virtual void PlayAni(string aniName)
    {
        if (aniName == _curAni)
            return;
        _curAni = aniName;
        if (animator is { } a)
            a.Play(Animator.StringToHash(aniName));
    }

    public void ResetAni() => animator?.SetTrigger(ModelAnimation.kAniReset);

    /// <summary>Seconds of the first clip of the animator's controller of that name; 0 without one.</summary>
    public float GetAniTime(string aniName) => ClipLength(animator, aniName);

    internal static float ClipLength(Animator? animator, string aniName)
    {
        if (animator is null)
            return 0;
        foreach (var clip in animator.Clips)
            if (clip.Name == aniName)
                return clip.Length;
        return 0;
    }

    /// <summary>The node of the first drawn mesh among the instance's active nodes, or none.</summary>
    public virtual Node? GetMeshTransform() => mod?.GetComponentInChildren<MeshRenderer>()?.Node;

    /// <summary>The quads the model's shadow layer draws; a plain model has none.</summary>
    public virtual QuadData[]? GetShadowData() => null;

    public virtual bool HasShadowData() => false;

    /// <summary>A hook for subclasses that change materials; nothing here.</summary>
    public virtual void OnMtlChange() { }

    // ---- the interface anchor -------------------------------------------------------------------------------------

    /// <summary>
    /// The node that panels floating over the model hang under, made on first request under the scene interface
    /// root; it is active only once the model has loaded, and with <paramref name="headTransform"/> it follows the head.
    /// </summary>
    public Node GetUIObject(bool headTransform)
    {
        if (_uiNode.IsAlive())
            return _uiNode;
        var node = new Node("UIGO_" + _id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        node.SetActive(_asState == AssetState.LoadSucceeded);
        if (SceneUIRoot() is { } uiRoot)
            node.SetParent(uiRoot, worldPositionStays: false);
        _uiNode = node;
        if (headTransform)
            CheckUIFollow();
        return node;
    }

    static Node? SceneUIRoot() => UIManager.instance.GetSceneUIRoot();

    const float kHeadBubbleHalfWidth = 96;

    /// <summary>
    /// Half the width that the bubbles over the head keep whole inside the screen's sides (see
    /// <see cref="UIFollow.keepWhole"/>); none lets them go past a side with the head.
    /// </summary>
    protected virtual float? headBubbleHalfWidth => kHeadBubbleHalfWidth;

    /// <summary>Shows the anchor and makes it follow the head on screen, when both exist.</summary>
    public void CheckUIFollow()
    {
        if (!_uiNode.IsAlive() || !_headTransform.IsAlive())
            return;
        _uiNode.SetActive(true);
        // Bubbles over heads stand up to 96 units either side of the head, and are tapped: never under a bar, nor on a
        // neighbour's bubble.
        var follow = UIUtil.FollowObject(_uiNode, _headTransform, followScale: true);
        follow.keepWhole = headBubbleHalfWidth;
        follow.keepClear = true;
        follow.keepApart = true;
    }

    public void ReleaseUIObject()
    {
        if (_uiNode.IsAlive())
            Node.Destroy(_uiNode);
        _uiNode = null;
    }

    // ---- reload, release ------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads a fresh instance into the same root: the anchor and the state name survive, and the new instance replays
    /// the state since the root stays shown. An instance of an earlier load still on its way is refused on arrival.
    /// </summary>
    public virtual void ReLoad()
    {
        Reset();
        if (_uiNode.IsAlive())
            _uiNode.SetActive(false);
        Load(null);
    }

    public override void Release()
    {
        if (_released)
            return;
        ReleaseUIObject();
        _loadTaskCount = 0;
        _loadedNotify = null;
        base.Release();
    }

    // ---- planar shadow --------------------------------------------------------------------------------------------

    /// <summary>Marks the model for the planar shadow; marking binds the root unless the shadow is hidden, unmarking only clears the mark.</summary>
    public void MarkUsePlanarShadow(bool isUse)
    {
        isUsePlanarShadow = isUse;
        if (isUse && !isHidePlanarShadow)
            BindShadow();
    }

    public void ActivePlanarShadow(bool isActive)
    {
        isHidePlanarShadow = !isActive;
        if (isActive)
            MarkUsePlanarShadow(isUsePlanarShadow);
        else
            UnBindShadow();
    }

    void BindShadow() => ShadowObject.BindShadow(rootObject);

    void UnBindShadow() => ShadowObject.UnBindShadow(rootObject);
}
