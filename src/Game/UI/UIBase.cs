using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.UI;

/// <summary>
/// The logic half of every panel: one life cycle (create, load the template, bind view and events, show, hide, close,
/// release) that the panel manager drives. What many panels repeat is kept here once: event listeners, clicks,
/// button listeners, timers and tasks taken through these helpers are let go when the panel is released, and a
/// closing tween closes the panel exactly once unless the panel is shown again first.
/// </summary>
public abstract class UIBase : ObjectBase
{
    bool _show = true;
    Action<Node>? _onLoaded;
    int _closeVersion;
    bool _closing;

    readonly List<(EventDefines Evt, uint Id)> _listeners = [];
    readonly List<Node> _clickNodes = [];
    readonly List<(UIEvent Event, Action Action)> _buttonListeners = [];
    readonly List<uint> _timers = [];
    readonly List<CoTask> _tasks = [];

    protected UIBase()
        : base(0, isUI: true)
    {
        _typeName = "ui";
        SetLayer(UINode.UILayer);
    }

    /// <summary>Writes the text of the node's label; a node that is gone or carries no label is passed over.</summary>
    protected static void SetText(Node? node, string value)
    {
        if (node.IsAlive() && node.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>The text of a key in the player's language.</summary>
    protected static string L(string? key) => Localization.instance.GetValue(key);

    /// <summary>The instance id in the panel manager: the panel value's name, or a GUID for a new instance each time.</summary>
    public string uiID { get; set; } = "";

    /// <summary>
    /// When the panel manager last showed the panel, counted in shows; a panel shown later lies above one shown earlier
    /// on the same layer.
    /// </summary>
    internal int showOrder { get; set; }

    /// <summary>The layer and show mode; every panel sets it in <see cref="Init"/> before it starts loading.</summary>
    public UIInfo? uiInfo { get; set; }

    /// <summary>Meant to be visible and loaded.</summary>
    public bool isShow => _show && isLoaded;

    public bool isFullscreen => uiInfo?.showMode == UIShowMode.Fullscreen;

    /// <summary>A closing tween is running and will close the panel when it ends.</summary>
    public bool isClosing => _closing;

    // ---- the life cycle each panel fills in -----------------------------------------------------------------------

    /// <summary>Sets <see cref="uiInfo"/> and starts loading the template; <paramref name="onLoaded"/> runs after the first load.</summary>
    public abstract UIBase Init(Action<Node>? onLoaded);

    /// <summary>Attaches the panel's view to the loaded template instance.</summary>
    public abstract void InitView();

    /// <summary>Subscribes events and binds input; the base does nothing. Overrides call the base.</summary>
    public virtual void BindUIEvent() { }

    /// <summary>Undoes <see cref="BindUIEvent"/>; the base lets go of everything taken through the helpers below.</summary>
    public virtual void ReleaseEvent() => ReleaseTracked();

    /// <summary>Runs once after the view is bound: apply what callers stored before the load, fill the view.</summary>
    public virtual void OnInit() { }

    /// <summary>Runs on every show and hide; refresh on show, stop timers and tasks on hide.</summary>
    public virtual void OnShow(bool show) { }

    /// <summary>
    /// Runs once for a panel built hidden ahead of its showing (<see cref="UIManager.Prepare{T}"/>), once it hangs
    /// on its layer: its fixed labels are filled and every graphic's mesh made, so that the showing lays out no text
    /// and makes no mesh. A panel whose showing fills its view overrides it to fill the view as that would, then
    /// calls the base.
    /// </summary>
    public virtual void OnPrepared()
    {
        foreach (var label in rootObject.GetComponentsInChildren<LocalizationText>(includeInactive: true))
            label.Apply();
        foreach (var graphic in rootObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Prepare();
    }

    // ---- loading --------------------------------------------------------------------------------------------------

    /// <summary>
    /// What most panels' <see cref="Init"/> does: takes the layer and show mode, starts loading the template and
    /// returns the panel.
    /// </summary>
    protected UIBase InitTemplate(
        string path,
        Action<Node>? onLoaded,
        UILayer layer = UILayer.Normal,
        UIShowMode showMode = UIShowMode.Normal
    )
    {
        KeepInfo(layer, showMode);
        LoadTemplate(path, onLoaded);
        return this;
    }

    /// <summary>
    /// <see cref="InitTemplate(string, Action{Node}?, UILayer, UIShowMode)"/> for a panel that spawns more templates
    /// as it opens (a list's cell): those are read beside the panel's own and the panel is built once all have come,
    /// so that it opens with them in one frame.
    /// </summary>
    protected UIBase InitTemplate(
        string path,
        IReadOnlyList<string> alongWith,
        Action<Node>? onLoaded,
        UILayer layer = UILayer.Normal,
        UIShowMode showMode = UIShowMode.Normal
    )
    {
        KeepInfo(layer, showMode);
        if (string.IsNullOrEmpty(path) || isLoading || isLoaded)
            return this;
        templatePath = path;
        _onLoaded = onLoaded;
        LoadAlongWith(alongWith);
        return this;
    }

    // An element taken up again for the same kind of use keeps the layer and mode it had.
    void KeepInfo(UILayer layer, UIShowMode showMode)
    {
        if (uiInfo is not { } info || info.layer != layer || info.showMode != showMode)
            uiInfo = new UIInfo(layer, showMode);
    }

    /// <summary>Starts the asynchronous spawn of the template; an empty path never loads.</summary>
    public void LoadTemplate(string path, Action<Node>? onLoaded)
    {
        if (string.IsNullOrEmpty(path) || isLoading || isLoaded)
            return;
        templatePath = path;
        _onLoaded = onLoaded;
        Load();
    }

    /// <summary>Loads a template of the application's own resources at once, without the downloaded packages.</summary>
    public void LoadBuiltinTemplate(string name, Action<Node>? onLoaded)
    {
        if (string.IsNullOrEmpty(name) || isLoading || isLoaded)
            return;
        templatePath = name;
        _onLoaded = onLoaded;
        LoadNow(() => ClientServices.current.builtinTemplates.Spawn(name));
    }

    protected override void OnLoaded(Node instance)
    {
        base.OnLoaded(instance);
        DoInit(instance);
        var onLoaded = _onLoaded;
        _onLoaded = null;
        onLoaded?.Invoke(instance);
    }

    /// <summary>View, events and the one-time fill, in that order.</summary>
    public void DoInit(Node instance)
    {
        InitView();
        BindUIEvent();
        OnInit();
    }

    // ---- showing and closing ----------------------------------------------------------------------------------------

    /// <summary>Shows the loaded panel again through the manager; before the load, nothing.</summary>
    public void Show()
    {
        if (isLoaded)
            UIManager.instance.ShowPanel(this);
    }

    /// <summary>
    /// Closes the panel: through its template's closing tween when it has one, else at once. The tween's end closes
    /// it once, however many of its motions end; showing the panel again before that cancels the close.
    /// </summary>
    public void Close()
    {
        if (_closing)
            return;
        if (mod?.GetComponent<IPanelTween>() is { } tween && tween is Component { IsActiveAndEnabled: true })
        {
            int version = ++_closeVersion;
            _closing = true;
            bool willCall = tween.TweenFinish(() =>
            {
                if (version != _closeVersion || !_closing)
                    return;
                _closing = false;
                UIManager.instance.ClosePanel(uiID);
            });
            if (willCall)
                return;
            _closing = false;
        }
        UIManager.instance.ClosePanel(uiID);
    }

    /// <summary>
    /// Closes the panel for another, the one it was opened from or leads to: that one is opened first, so that it
    /// stands there as this one goes.
    /// </summary>
    protected void CloseTo<T>(UIPanelID next)
        where T : UIBase, new()
    {
        UIManager.instance.ShowPanel<T>(next);
        Close();
    }

    /// <summary>Stops a pending closing tween's close and plays the panel's opening motion again.</summary>
    internal void CancelClose()
    {
        if (!_closing)
            return;
        _closing = false;
        _closeVersion++;
        if (mod?.GetComponent<IPanelTween>() is { } tween)
            tween.PlayTween();
    }

    /// <summary>Records the wish to be visible and, once loaded, applies it to the root, the modal mask and the panel.</summary>
    public virtual void DoShow(bool show)
    {
        _show = show;
        if (show)
            CancelClose();
        else if (_closing)
        {
            // Closed another way while its closing tween runs: the tween's end has nothing left to do.
            _closing = false;
            _closeVersion++;
        }
        if (!isLoaded)
            return;
        Show(show);
        if (uiInfo?.layer == UILayer.PopUp)
        {
            if (show)
                UIManager.instance.ActiveMaskWnd(this);
            else
                UIManager.instance.DeactiveMaskWnd();
        }
        var outer = UIManager.instance.BeginShow(this, show);
        OnShow(show);
        UIManager.instance.EndShow(outer);
    }

    /// <summary>Undoes the bindings of a loaded panel, then gives the instance back and destroys the root.</summary>
    public override void Release()
    {
        if (isReleased)
            return;
        if (isValid)
            ReleaseEvent();
        ReleaseTracked();
        _closing = false;
        _onLoaded = null;
        base.Release();
    }

    // ---- what is let go with the panel -----------------------------------------------------------------------------

    /// <summary>Subscribes an event for the life of the panel.</summary>
    protected uint AddEvtListener(EventDefines evt, EventHandleFunc func)
    {
        uint id = GFunc.AddEvtListener(evt, func);
        _listeners.Add((evt, id));
        return id;
    }

    /// <summary>
    /// Removes a listener taken through this panel and clears the caller's id; nothing when the id holds none. A panel
    /// that keeps a listener's id lets it go with this in its own <see cref="ReleaseEvent"/>.
    /// </summary>
    protected void RemoveEvtListener(EventDefines evt, ref uint id)
    {
        if (id == 0)
            return;
        _listeners.Remove((evt, id));
        GFunc.RemoveListener(evt, ref id);
    }

    /// <summary>Subscribes an event for the life of the panel, answered only while the panel shows.</summary>
    protected uint AddShownListener(EventDefines evt, Action onShown) =>
        AddEvtListener(
            evt,
            _ =>
            {
                if (isShow)
                    onShown();
            }
        );

    /// <summary>Sets the tap action of an element (through its <see cref="UIEventHandler"/>) for the life of the panel.</summary>
    protected UIEventHandler SetOnClick(Node? element, Action action)
    {
        if (!element.IsAlive())
            throw new ArgumentNullException(nameof(element), $"{GetType().Name}: a click target is missing");
        var handler = UIEventHandler.Get(element);
        handler.SetOnClick(action);
        if (!_clickNodes.Contains(element))
            _clickNodes.Add(element);
        return handler;
    }

    protected UIEventHandler SetOnClick(Component? element, Action action) => SetOnClick(element?.NodeOrNull, action);

    /// <summary>Adds a listener to a button's click list for the life of the panel.</summary>
    protected void AddClick(Button? button, Action action)
    {
        if (!button.IsAlive())
            throw new ArgumentNullException(nameof(button), $"{GetType().Name}: a button is missing");
        button.OnClick.AddListener(action);
        _buttonListeners.Add((button.OnClick, action));
    }

    /// <summary>A one-shot timer of game seconds, removed with the panel.</summary>
    protected uint SetTimeOut(float seconds, Action action)
    {
        uint id = AppContext.instance.timerMgr.SetTimeOut(seconds, action);
        _timers.Add(id);
        return id;
    }

    /// <summary>A repeating timer of game seconds, removed with the panel.</summary>
    protected uint AddTimer(float rate, Action action)
    {
        uint id = AppContext.instance.timerMgr.AddTimer(rate, action);
        _timers.Add(id);
        return id;
    }

    /// <summary>Removes a timer taken through this panel and clears the caller's id.</summary>
    protected void RemoveTimer(ref uint id)
    {
        if (id == TimerManager.kInvalidTimerID)
            return;
        _timers.Remove(id);
        AppContext.instance.timerMgr.RemoveTimer(id);
        id = TimerManager.kInvalidTimerID;
    }

    /// <summary>A resumable task that is stopped with the panel.</summary>
    protected CoTask StartTask(IEnumerator<object?> routine, Func<bool>? condition = null)
    {
        _tasks.RemoveAll(t => !t.isRunning);
        var task = new CoTask(routine, condition, GetType().Name);
        if (task.isRunning)
            _tasks.Add(task);
        return task;
    }

    void ReleaseTracked()
    {
        foreach (var (evt, id) in _listeners)
            GFunc.RemoveListener(evt, id);
        _listeners.Clear();
        foreach (var node in _clickNodes)
            UIEventHandler.Clear(node);
        _clickNodes.Clear();
        foreach (var (evt, action) in _buttonListeners)
            evt.RemoveListener(action);
        _buttonListeners.Clear();
        if (_timers.Count > 0)
        {
            var timers = AppContext.instance.timerMgr;
            foreach (var id in _timers)
                timers.RemoveTimer(id);
            _timers.Clear();
        }
        foreach (var task in _tasks)
            if (task.isRunning)
                task.Stop();
        _tasks.Clear();
    }
}

/// <summary>A panel with its view: the view is attached to the template instance and kept in <see cref="view"/>.</summary>
public abstract class UIBase<TView> : UIBase
    where TView : UIView, new()
{
    TView? _view;

    /// <summary>The panel's view; only valid once the template has loaded.</summary>
    protected TView view =>
        _view ?? throw new InvalidOperationException($"{GetType().Name}: the view is not bound yet");

    protected bool hasView => _view is not null && isValid;

    public override void InitView() => _view = mod!.GetOrAddComponent<TView>();
}

/// <summary>
/// The motions a panel's template carries: an opening motion played when it is shown and a closing one whose end
/// closes the panel. The interface tween component implements it.
/// </summary>
public interface IPanelTween
{
    /// <summary>Plays the opening motion (also to undo a closing one that was cancelled).</summary>
    void PlayTween();

    /// <summary>Plays the closing motion and calls <paramref name="onClosed"/> at its end; false when no motion runs and
    /// nothing will be called.</summary>
    bool TweenFinish(Action onClosed);
}
