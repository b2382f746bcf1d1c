using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.Scene.Render;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.UI;

/// <summary>
/// The owner of every panel: features open, find and close panels by <see cref="UIPanelID"/>, and the manager
/// creates them, hangs them on their layer's canvas, applies their show mode and keeps closed ones for at least 30 s
/// so that opening them again is instant. It also owns the interface root with its camera, five layer canvases, the
/// modal mask of the pop-up layer and the screen-click node. Main thread only.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>True when the panel of that instance id is to be ignored when the top panel is sought.</summary>
    public delegate bool FilterPnl(string uid);

    /// <summary>Seconds a closed panel is kept at least.</summary>
    public const uint kClosedPanelSeconds = 30;

    /// <summary>Most panels released by one look-up of the closed-panel cache.</summary>
    public const uint kReleaseStep = 10;

    /// <summary>How much the interface camera rises while the modal mask is up.</summary>
    public const float kMaskCameraRaise = 100;

    static readonly HashSet<string> s_panelNames = new(Enum.GetNames<UIPanelID>(), StringComparer.Ordinal);

    readonly Cache<UIBase> _closedPanels = new(kClosedPanelSeconds, kReleaseStep);

    // A dictionary's order is that of insertion, a new entry taking the slot of the latest removal; the top-panel
    // query breaks ties by it.
    readonly Dictionary<string, UIBase> _curShowPanels = new(StringComparer.Ordinal);
    readonly List<string> _panelStack = [];
    readonly HashSet<string> _fullscreenShown = new(StringComparer.Ordinal);
    UIRootView? _view;
    float _orgUICameraDepth;
    float _uiCameraDepth;
    FilterPnl? _filterPnl;
    bool _showScreenClick = true;
    ModelToUI? _modelToUI;
    int _shows;

    /// <summary>The interface root's view; none before <see cref="Init"/>.</summary>
    public UIRootView? view => _view;

    /// <summary>How many full-screen panels are shown; the world is drawn only while it is 0.</summary>
    public int fullscreenPnlCount => _fullscreenShown.Count;

    /// <summary>The interface camera's depth as the manager last set it, relative to where it started.</summary>
    public float uiCameraDepth => _uiCameraDepth - _orgUICameraDepth;

    /// <summary>Instance ids of the shown table (panels opened and not closed since, loading ones included), in its order.</summary>
    public IEnumerable<string> shownIds => _curShowPanels.Keys;

    /// <summary>Number of closed panels kept in the cache.</summary>
    public int closedCount => _closedPanels.count;

    // ---- root and layers ------------------------------------------------------------------------------------------

    /// <summary>Builds the interface root, then opens the start background and the connecting overlay. Once, at start.</summary>
    public void Init()
    {
        if (_view.IsAlive())
            return;
        UISprites.Register();
        UIFonts.Register();
        UIFonts.UseBuiltinDefault();
        var root = UIRootBuilder.Build();
        root.MarkPersistent();
        _view = root.AddComponent<UIRootView>();
        _orgUICameraDepth = _uiCameraDepth = GetUICamera()?.Depth ?? 0;
        ShowPanel<PnlStartLogic>(UIPanelID.StartBG);
        ShowNetConnectingUI(true);
    }

    UIRootView Root => _view ?? throw new InvalidOperationException("The interface root is not built yet.");

    /// <summary>Hangs the panel's root under its layer's canvas, keeping its local placement, in its place there.</summary>
    public void SetLayer(UIBase panel)
    {
        if (panel.uiInfo is not { } info || Root.LayerCanvas(info.layer) is not { } canvas)
            return;
        panel.SetParent(canvas.Node, worldPositionStays: false);
        PlaceInLayer(panel);
    }

    /// <summary>
    /// A panel lies above the panels of its layer shown before it and under those shown after it, whichever template
    /// finished loading first: a reward that loads slowly stays under the pop-up that was shown after it. The main
    /// screen lies under every other panel of its layer, whenever it arrives; the loading screen covers whatever its
    /// layer gains while it is up, such as the main screen that opens once the town has loaded, in the second before
    /// the loading screen lifts. All of this holds for a panel newly loaded and for one shown again. A panel that the
    /// manager does not hold (a bubble that its owner hangs where it wants) comes to the front.
    /// </summary>
    void PlaceInLayer(UIBase panel)
    {
        if (!panel.rootObject.IsAlive() || panel.rootObject.Parent is not { } layer)
            return;
        var root = panel.rootObject;
        root.SetAsLastSibling();
        bool held = _curShowPanels.TryGetValue(panel.uiID, out var entry) && entry == panel;
        if (held && panel.uiID != nameof(UIPanelID.LoadingUI))
            foreach (var other in _curShowPanels.Values)
                if (
                    other != panel
                    && other.showOrder > panel.showOrder
                    && other.uiID != nameof(UIPanelID.Main)
                    && other.rootObject.IsAlive()
                    && other.rootObject.Parent == layer
                    && other.rootObject.SiblingIndex < root.SiblingIndex
                )
                    root.SiblingIndex = other.rootObject.SiblingIndex;
        if (panel.uiID == nameof(UIPanelID.Main))
            panel.rootObject.SetAsFirstSibling();
        if (
            panel.uiID != nameof(UIPanelID.LoadingUI)
            && GetPanel<UIBase>(UIPanelID.LoadingUI) is { isShow: true } loading
            && loading.rootObject.IsAlive()
            && loading.rootObject.Parent == layer
        )
            loading.rootObject.SetAsLastSibling();
    }

    public Camera? GetUICamera() => _view?.uiCamera?.GetComponent<Camera>();

    public Canvas? GetMainCanvas() => _view?.mainNode;

    public Node? GetSceneUIRoot() => _view?.sceneNode?.Node;

    public Node? GetNormalUIRoot() => _view?.normalNode?.Node;

    public Node? GetUIRoot() => _view.IsAlive() ? _view.Node : null;

    /// <summary>Shows or hides the scene layer (bubbles and markers over the world).</summary>
    public void ShowSceneUILayer(bool show) => _view?.sceneNode?.Node.SetActive(show);

    // ---- opening, finding, closing --------------------------------------------------------------------------------

    /// <summary>
    /// Opens the panel of an id, creating it as a T when there is none. <paramref name="onLoaded"/> runs once with the
    /// template instance when a new panel has loaded. Returns the panel as a T (at once, possibly still loading), or
    /// none when the panel of that id is of another class. A shown panel is returned as it is; one that was closing
    /// stays open.
    /// </summary>
    public T? ShowPanel<T>(UIPanelID panelID, Action<Node>? onLoaded = null)
        where T : UIBase, new()
    {
        if (panelID == UIPanelID.None)
            return null;
        string id = GenerateID(panelID);
        if (_curShowPanels.TryGetValue(id, out var shown))
        {
            shown.CancelClose();
            return shown as T;
        }
        if (_closedPanels.Take(id) is { } cached)
        {
            ShowPanel(cached);
            return cached as T;
        }
        var panel = new T { uiID = id, showOrder = ++_shows };
        Create(panel, id, onLoaded);
        return panel;
    }

    // Apart from the lookups above, so that the closure it makes is made only for a new panel: the guide asks for its
    // shown panel every frame.
    void Create(UIBase panel, string id, Action<Node>? onLoaded)
    {
        panel.SetParent(Root.tempNode, worldPositionStays: false);
        _curShowPanels[id] = panel;
        panel.Init(instance => OnPanelLoaded(panel, onLoaded, instance));
    }

    void OnPanelLoaded(UIBase panel, Action<Node>? onLoaded, Node instance)
    {
        SetLayer(panel);
        onLoaded?.Invoke(instance);
        if (panel.isReleased)
            return;
        // A panel closed while its template was loading stays closed: it is hidden and kept in the cache.
        if (_curShowPanels.TryGetValue(panel.uiID, out var shown) && shown == panel)
            Present(panel);
        else
            panel.DoShow(false);
    }

    /// <summary>
    /// Builds the panel of an id hidden, ahead of a showing that would otherwise build it in the frame the player
    /// waits on (the end of a deal): it waits among the closed panels, filled (<see cref="UIBase.OnPrepared"/>) and
    /// with its canvas keeping room for it, until <see cref="ShowPanel{T}"/> takes it. A panel already shown or kept
    /// is only marked as used again, so that the cache keeps it at least as long again.
    /// </summary>
    public void Prepare<T>(UIPanelID panelID)
        where T : UIBase, new()
    {
        if (panelID is UIPanelID.None or UIPanelID.Auto)
            return;
        string id = GenerateID(panelID);
        if (_curShowPanels.ContainsKey(id) || _closedPanels.GetData(id) is not null)
            return;
        var panel = new T { uiID = id };
        panel.DoShow(false);
        panel.SetParent(Root.tempNode, worldPositionStays: false);
        _closedPanels.AddData(id, panel);
        panel.Init(_ => OnPreparedLoaded(panel));
    }

    void OnPreparedLoaded(UIBase panel)
    {
        SetLayer(panel);
        if (panel.isReleased)
            return;
        bool shown = _curShowPanels.TryGetValue(panel.uiID, out var entry) && entry == panel;
        if (shown)
        {
            // Asked for while it loaded: shown as a new panel would be.
            Present(panel);
            return;
        }
        panel.DoShow(false);
        panel.OnPrepared();
        Canvas.KeepRoomFor(panel.rootObject);
    }

    /// <summary>Shows an existing panel again, applying its show mode; it now counts as the latest shown.</summary>
    public void ShowPanel(UIBase panel)
    {
        panel.showOrder = ++_shows;
        Present(panel);
    }

    void Present(UIBase panel)
    {
        var mode = panel.uiInfo?.showMode ?? UIShowMode.Normal;
        if (mode == UIShowMode.PopUp)
            _panelStack.Add(panel.uiID);
        if (_closedPanels.Take(panel.uiID) is { } filed && filed != panel)
            filed.Release();
        if (mode == UIShowMode.HideOthers)
            foreach (var other in _curShowPanels.Values.ToArray())
                if (other != panel)
                    other.DoShow(false);
        _curShowPanels[panel.uiID] = panel;
        // A panel shown again from the cache comes to the front of its layer, as a new one would.
        if (panel.isLoaded)
            PlaceInLayer(panel);
        panel.DoShow(true);
        if (mode == UIShowMode.Fullscreen)
            OnFullscreenShow(panel, true);
    }

    /// <summary>A panel of the id is shown or on its way: asked for and not closed since.</summary>
    public bool IsOpening(UIPanelID id) => _curShowPanels.ContainsKey(GenerateID(id));

    /// <summary>The shown panel of an id, else the closed one kept in the cache (which stays closed).</summary>
    public T? GetPanel<T>(UIPanelID id)
        where T : UIBase
    {
        if (id == UIPanelID.Auto)
            return null;
        string name = GenerateID(id);
        return (_curShowPanels.GetValueOrDefault(name) ?? _closedPanels.GetData(name)) as T;
    }

    public void ClosePanel(UIPanelID id) => ClosePanel(GenerateID(id));

    /// <summary>Closes by instance id; pop-ups close last-first, whichever of them is asked for.</summary>
    public void ClosePanel(string id)
    {
        if (!_curShowPanels.TryGetValue(id, out var panel))
            return;
        switch (panel.uiInfo?.showMode)
        {
            case UIShowMode.HideOthers:
                NormalClose(id, showOthers: true);
                break;
            case UIShowMode.PopUp when PopShownPopUp() is { } top:
                NormalClose(top, showOthers: false);
                break;
            default:
                NormalClose(id, showOthers: false);
                break;
        }
    }

    // The pop-up shown last, which is the one on top whatever order the templates loaded in. Ids of pop-ups that
    // are no longer shown are dropped, so that a close is never lost on a stale entry.
    string? PopShownPopUp()
    {
        _panelStack.RemoveAll(id => !_curShowPanels.ContainsKey(id));
        int top = -1;
        for (int i = 0; i < _panelStack.Count; i++)
            if (top < 0 || _curShowPanels[_panelStack[i]].showOrder >= _curShowPanels[_panelStack[top]].showOrder)
                top = i;
        if (top < 0)
            return null;
        var id = _panelStack[top];
        _panelStack.RemoveAt(top);
        return id;
    }

    void NormalClose(string id, bool showOthers)
    {
        if (!_curShowPanels.TryGetValue(id, out var panel))
            return;
        if (panel.isFullscreen)
            OnFullscreenShow(panel, false);
        panel.DoShow(false);
        _curShowPanels.Remove(id);
        _closedPanels.AddData(id, panel);
        if (showOthers)
            foreach (var other in _curShowPanels.Values.ToArray())
                other.DoShow(true);
    }

    /// <summary>The value's name, or a new GUID for <see cref="UIPanelID.Auto"/>.</summary>
    public static string GenerateID(UIPanelID id) =>
        id == UIPanelID.Auto ? Guid.NewGuid().ToString("D")
        : s_idNames.TryGetValue(id, out var name) ? name
        : id.ToString();

    // The names of the values, looked up without boxing: callers such as the guide ask for a panel every frame.
    static readonly Dictionary<UIPanelID, string> s_idNames = Enum.GetValues<UIPanelID>()
        .Distinct()
        .ToDictionary(v => v, v => v.ToString());

    /// <summary>Closes every shown panel and releases every panel, as a session is abandoned or begins again.</summary>
    public void ReleaseAllPanels()
    {
        // Each by its own id: a pop-up's close takes the one on top, which would leave one of two pop-ups shown.
        foreach (var id in _curShowPanels.Keys.ToArray())
            NormalClose(id, showOthers: false);
        _closedPanels.Clear();
        _panelStack.Clear();
        DeactiveMaskWnd();
    }

    // ---- full-screen panels and the modal mask ---------------------------------------------------------------------

    /// <summary>
    /// Counts a full-screen panel shown or hidden, each panel once, and draws the world only while none is shown.
    /// </summary>
    public void OnFullscreenShow(UIBase panel, bool show)
    {
        if (show)
        {
            if (!_fullscreenShown.Add(panel.uiID))
                return;
            SetWorldDrawn(false);
            return;
        }
        if (!_fullscreenShown.Remove(panel.uiID) || _fullscreenShown.Count > 0)
            return;
        SetWorldDrawn(true);
    }

    // While the world is off the interface camera clears the screen to its background; else it draws over the world.
    void SetWorldDrawn(bool drawn)
    {
        if (AppContext.instance.mainCamera is { } world)
            world.Enabled = drawn;
        if (GetUICamera() is { } ui)
            ui.ClearFlags = drawn ? CameraClearFlags.Depth : CameraClearFlags.SolidColor;
        if (drawn)
            QuadTreeRenderer.RefeshStaticObject();
        ShowSceneUILayer(drawn);
    }

    /// <summary>
    /// Raises the modal mask as a pop-up-layer panel is shown: directly under the topmost pop-up shown, which is that
    /// panel unless one shown after it already stands above it.
    /// </summary>
    public void ActiveMaskWnd(UIBase panel)
    {
        if (_view?.maskPanel is not { } mask || !panel.rootObject.IsAlive())
            return;
        mask.SetActive(true);
        var top =
            TopShownPopUp() is { } shown
            && shown.rootObject.Parent == mask.Parent
            && shown.rootObject.SiblingIndex > panel.rootObject.SiblingIndex
                ? shown
                : panel;
        mask.SetAsLastSibling();
        if (top.rootObject.Parent == mask.Parent)
            mask.SiblingIndex = top.rootObject.SiblingIndex;
        SetUICameraDepth(_orgUICameraDepth + kMaskCameraRaise);
    }

    /// <summary>
    /// After a pop-up-layer panel is hidden: the mask goes under the top one still shown, or down when none is.
    /// </summary>
    public void DeactiveMaskWnd()
    {
        if (_view?.maskPanel is not { } mask)
            return;
        if (TopShownPopUp() is { } top)
        {
            ActiveMaskWnd(top);
            return;
        }
        if (mask.ActiveSelf)
            mask.SetActive(false);
        SetUICameraDepth(_orgUICameraDepth);
    }

    UIBase? TopShownPopUp()
    {
        UIBase? top = null;
        foreach (var panel in _curShowPanels.Values)
            if (panel.isShow && panel.uiInfo?.layer == UILayer.PopUp && panel.rootObject.IsAlive())
                if (top is null || panel.rootObject.SiblingIndex > top.rootObject.SiblingIndex)
                    top = panel;
        return top;
    }

    void SetUICameraDepth(float depth)
    {
        _uiCameraDepth = depth;
        if (GetUICamera() is { } camera)
            camera.Depth = depth;
    }

    // ---- queries of the tutorial guide ----------------------------------------------------------------------------

    /// <summary>
    /// The instance id of the topmost panel by canvas sorting order ("" when none qualifies): loaded, not released,
    /// not filtered, named after a panel value; of a tie the panel shown last wins, as it lies on top.
    /// </summary>
    public string GetTopUid()
    {
        string best = "";
        int bestOrder = int.MinValue;
        int bestShow = int.MinValue;
        foreach (var (uid, panel) in _curShowPanels)
        {
            if (!panel.isValid || panel.mod is not { } instance)
                continue;
            if (_filterPnl?.Invoke(uid) == true || !s_panelNames.Contains(uid))
                continue;
            var canvas = instance.GetComponent<Canvas>() ?? panel.rootObject.Parent?.GetComponent<Canvas>();
            int order = canvas?.SortingOrder ?? 0;
            // On one canvas the panel shown last lies on top, wherever its entry stands in the table: a panel
            // opened after another closed takes that one's place there.
            if (order > bestOrder || order == bestOrder && panel.showOrder >= bestShow)
            {
                best = uid;
                bestOrder = order;
                bestShow = panel.showOrder;
            }
        }
        return best;
    }

    /// <summary>
    /// Whether no other qualifying panel draws above this shown one: its sorting order is the highest, shared or not.
    /// Unlike <see cref="GetTopUid"/> a tie on one layer's canvas counts for each panel in it.
    /// </summary>
    public bool IsTopOrder(string uid)
    {
        if (_curShowPanels.GetValueOrDefault(uid) is not { isValid: true, mod: { } mine } me)
            return false;
        int order = SortingOrderOf(me, mine);
        foreach (var (other, panel) in _curShowPanels)
        {
            if (other == uid || !panel.isValid || panel.mod is not { } instance)
                continue;
            if (_filterPnl?.Invoke(other) == true || !s_panelNames.Contains(other))
                continue;
            if (SortingOrderOf(panel, instance) > order)
                return false;
        }
        return true;
    }

    static int SortingOrderOf(UIBase panel, Node instance) =>
        (instance.GetComponent<Canvas>() ?? panel.rootObject.Parent?.GetComponent<Canvas>())?.SortingOrder ?? 0;

    /// <summary>The template instance of a shown panel; none while it loads or when the id is not shown.</summary>
    public Node? GetGoByUid(string uid) => _curShowPanels.GetValueOrDefault(uid)?.mod;

    public void SetFilterPnl(FilterPnl? filter) => _filterPnl = filter;

    // ---- conveniences ---------------------------------------------------------------------------------------------

    /// <summary>Shows or hides the connecting overlay, around every wait for a connection, a download or a purchase.</summary>
    public void ShowNetConnectingUI(bool show)
    {
        if (show)
            ShowPanel<PnlNetConnectingLogic>(UIPanelID.NetConnecting);
        else
            ClosePanel(UIPanelID.NetConnecting);
    }

    /// <summary>Opens the account-and-password login, which leads to the direct server panel.</summary>
    public void ShowLoginUI() => ShowPanel<PnlLoginLogic>(UIPanelID.Login);

    /// <summary>A live character in an interface image (see <see cref="ModelToUI"/>); answers its texture id.</summary>
    public uint NewModelTexture(RawImage rawImage, int modelId, Action<Character>? onLoaded) =>
        (_modelToUI ??= new ModelToUI()).NewModelTexture(rawImage, modelId, onLoaded);

    /// <summary>Gives a texture id back; nothing when no model was ever shown.</summary>
    public void DestroyModelTexture(uint textureId) => _modelToUI?.DestroyModelTexture(textureId);

    // The panels whose showing asked for the main screen away and that have not been hidden since, by id, whatever
    // scene was current: a window reopened as a battle hands back to the town asks before the town is there.
    readonly HashSet<string> _covers = new(StringComparer.Ordinal);
    UIBase? _showing;

    /// <summary>Marks the panel whose show or hide runs now; answers the one marked before, given back when it ends.</summary>
    internal UIBase? BeginShow(UIBase panel, bool show)
    {
        var outer = _showing;
        _covers.Remove(panel.uiID);
        _showing = show ? panel : null;
        return outer;
    }

    internal void EndShow(UIBase? outer) => _showing = outer;

    /// <summary>The shown panels that cover the main screen, the screen itself left out.</summary>
    public int shownCovers
    {
        get
        {
            int count = 0;
            foreach (var id in _covers)
                if (_curShowPanels.GetValueOrDefault(id) is { isShow: true } panel && panel is not Hud.PnlMainLogic)
                    count++;
            return count;
        }
    }

    /// <summary>Brings the main screen back when the town or the world map is the current scene.</summary>
    public void TweenInMainPnl()
    {
        if (AppContext.instance.dataMgr.GetData<Net.LoginData>().isReleaseCurEnv || !IsMainScreenScene())
            return;
        if (GetPanel<UIBase>(UIPanelID.Main) is { isShow: true, isLoaded: true })
            GFunc.FireEvent(EventDefines.MainTweenIn);
        else if (_view.IsAlive())
            ShowPanel<Hud.PnlMainLogic>(UIPanelID.Main);
    }

    /// <summary>Slides the main screen away when the town or the world map is the current scene.</summary>
    public void TweenOutMainPnl()
    {
        if (_showing is { } panel)
            _covers.Add(panel.uiID);
        if (IsMainScreenScene())
            GFunc.FireEvent(EventDefines.MainTweenOut);
    }

    // The town scene and its subclasses, or exactly the world-map scene; scene classes are known by name.
    static bool IsMainScreenScene()
    {
        var scene = AppContext.instance.sceneMgr.curScene;
        if (scene is null)
            return false;
        var type = scene.GetType();
        if (type.Name == "BigMapScene")
            return true;
        for (var t = type; t is not null; t = t.BaseType)
            if (t.Name == "MainScene")
                return true;
        return false;
    }

    public const string kClickEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_Click";

    ClickFXComp? _clickFx;

    /// <summary>Readies the screen-click effect node at the end of start-up and applies the stored setting.</summary>
    public void InitFXNode()
    {
        if (_view?.clickParent is not { } parent)
            return;
        _clickFx = parent.GetComponent<ClickFXComp>() ?? parent.AddComponent<ClickFXComp>();
        _clickFx.Enabled = false;
        AppContext.instance.resLoader.SpawnObjectAsync(
            kClickEffect,
            effect =>
            {
                if (effect is null || !parent.IsAlive() || _clickFx is not { } comp)
                    return false;
                effect.SetParent(parent, worldPositionStays: false);
                effect.SetActive(false);
                comp.Init();
                ShowScreenClick = AppSettings.instance.GetBool(AppSettings.SettingKey.ScreenClick, true);
                return true;
            }
        );
        _showScreenClick = AppSettings.instance.GetBool(AppSettings.SettingKey.ScreenClick, true);
    }

    /// <summary>Whether taps show the click effect; stored at once.</summary>
    public bool ShowScreenClick
    {
        get => _showScreenClick;
        set
        {
            _showScreenClick = value;
            if (_clickFx is { inited: true } fx)
                fx.Enabled = value;
            AppSettings.instance.Set(AppSettings.SettingKey.ScreenClick, value);
        }
    }
}
