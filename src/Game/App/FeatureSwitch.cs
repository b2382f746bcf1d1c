using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Guild;
using Dustwell.Game.UI;

namespace Dustwell.Game.App;

/// <summary>
/// Applies the unlock rules to a list of interface buttons: an unlocked button shows and works; a locked one hides,
/// or shows greyed with a lock icon and perhaps a prompt. The rules are applied again when the player data they
/// depend on changes, until every button is open.
/// </summary>
public sealed class FeatureSwitch : Component
{
    public const string kLockTemplate = "Assets/Res/UI/Common/negoLock";
    public const string kGangFeature = "MainbtnGang";

    /// <summary>The data changes that re-apply the rules.</summary>
    public enum SwitchListenerType
    {
        ROUND = 0,
        MISSION = 1,
        PREGUIDE = 2,
        BUILDLV = 3,
        VIPLV = 4,
    }

    /// <summary>One button: its feature id and its object.</summary>
    public sealed class BtnFeatureStruct
    {
        public string id { get; set; } = "";
        public Node? trans { get; set; }
    }

    public sealed class BtnFeatureListenerType
    {
        public SwitchListenerType type { get; set; }
    }

    readonly List<BtnFeatureStruct> _switchStructs = [];
    readonly List<BtnFeatureListenerType> _listenerTypes = [];
    readonly Dictionary<string, bool> _switchOpen = new(StringComparer.Ordinal);
    readonly Dictionary<EventDefines, uint> _listenerID = [];
    readonly Dictionary<string, Node> _lockTrans = new(StringComparer.Ordinal);
    Color _normal;
    Color _darken;
    bool _isInit;
    bool _inCreateLock;
    bool _released;

    /// <summary>The buttons, set on the template.</summary>
    public List<BtnFeatureStruct> switchStructs => _switchStructs;

    /// <summary>The data changes listened to, set on the template.</summary>
    public List<BtnFeatureListenerType> listenerTypes => _listenerTypes;

    /// <summary>The template's form of the buttons: their feature ids, paired in order with <see cref="buttons"/>.</summary>
    public List<string> featureIds
    {
        get => [.. _switchStructs.Select(b => b.id)];
        set
        {
            _templateIds = value ?? [];
            PairTemplateButtons();
        }
    }

    /// <summary>The template's form of the buttons: their objects, paired in order with <see cref="featureIds"/>.</summary>
    public List<Node> buttons
    {
        get => [.. _switchStructs.Select(b => b.trans).OfType<Node>()];
        set
        {
            _templateButtons = value ?? [];
            PairTemplateButtons();
        }
    }

    /// <summary>The template's form of the data changes listened to.</summary>
    public List<SwitchListenerType> listeners
    {
        get => [.. _listenerTypes.Select(l => l.type)];
        set
        {
            _listenerTypes.Clear();
            foreach (var type in value ?? [])
                _listenerTypes.Add(new BtnFeatureListenerType { type = type });
        }
    }

    List<string> _templateIds = [];
    List<Node> _templateButtons = [];

    void PairTemplateButtons()
    {
        _switchStructs.Clear();
        for (int i = 0; i < _templateIds.Count; i++)
            _switchStructs.Add(
                new BtnFeatureStruct
                {
                    id = _templateIds[i],
                    trans = i < _templateButtons.Count ? _templateButtons[i] : null,
                }
            );
    }

    /// <summary>The last result of each button.</summary>
    public IReadOnlyDictionary<string, bool> switchOpen => _switchOpen;

    /// <summary>The lock icon made for each locked button so far.</summary>
    public IReadOnlyDictionary<string, Node> lockTrans => _lockTrans;

    public bool isListening => _listenerID.Count > 0 && !_released;

    static EventDefines[] EventsOf(SwitchListenerType type) =>
        type switch
        {
            SwitchListenerType.ROUND => [EventDefines.PassResult],
            SwitchListenerType.MISSION => [EventDefines.NotifyNewMission, EventDefines.NotifyChangedMission],
            SwitchListenerType.PREGUIDE => [EventDefines.GetMaxGuideId],
            SwitchListenerType.BUILDLV => [EventDefines.BuildingUplevelFinish],
            SwitchListenerType.VIPLV => [EventDefines.UpdateVipLv],
            _ => [],
        };

    protected override void OnStart() => Init();

    protected override void OnDestroy() => Release();

    void Init()
    {
        if (_isInit)
            return;
        _isInit = true;
        _darken = Color.FromBytes(0x70, 0x70, 0x70);
        _normal = Color.FromBytes(0xFF, 0xFF, 0xFF);
        foreach (var listener in _listenerTypes)
        foreach (var evt in EventsOf(listener.type))
            if (!_listenerID.ContainsKey(evt))
                _listenerID[evt] = GFunc.AddEvtListener(evt, _ => TraversalBtn());
        TraversalBtn();
    }

    /// <summary>Applies the rules to every button, then stops listening once all are open.</summary>
    public void TraversalBtn()
    {
        if (!_isInit)
        {
            Init();
            return;
        }
        foreach (var button in _switchStructs)
            BtnShowType(button);
        AllBtnIsshow();
    }

    void BtnShowType(BtnFeatureStruct button)
    {
        var data = AppContext.instance.dataMgr.GetData<FeatureSwitchData>();
        bool open = data.HaveUnlock(button.id);
        _switchOpen[button.id] = open;
        if (button.id == kGangFeature)
            AppContext.instance.dataMgr.GetData<GangData>().isGangUnlock = open;
        if (!button.trans.IsAlive())
            return;
        var node = button.trans;
        if (open)
        {
            node.SetActive(true);
            SetHandlerEnabled(node, true);
            Tint(node, _normal);
            if (_lockTrans.TryGetValue(button.id, out var icon) && icon.IsAlive())
                icon.SetActive(false);
            ClearClickActions(node);
            return;
        }
        var row = AppContext.instance.configMgr.LoadConfig(FeatureSwitchData.kFeaturesTable)?.Item(button.id);
        var showType = row?.GetValueOrDefault("showType") as int? ?? 0;
        if (showType == 1)
        {
            SetHandlerEnabled(node, false);
            Tint(node, _darken);
            if (_lockTrans.TryGetValue(button.id, out var icon) && icon.IsAlive())
                icon.SetActive(true);
            else
                CreatePattern(button.id, node);
            if (row?.GetValueOrDefault("havePrompt") as int? == 1)
                SetPromptAction(node, row.GetValueOrDefault("contenKey") as string ?? "");
        }
        else if (showType == 0)
            node.SetActive(false);
    }

    static void SetHandlerEnabled(Node node, bool enabled)
    {
        if (node.GetComponent<UIEventHandler>() is { } handler)
            handler.Enabled = enabled;
    }

    /// <summary>The button's image and the images of its direct children take the colour.</summary>
    static void Tint(Node node, Color color)
    {
        if (node.GetComponent<Image>() is { } image)
            image.Color = color;
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i).GetComponent<Image>() is { } child)
                child.Color = color;
    }

    static void ClearClickActions(Node node) => node.GetComponent<Button>()?.OnClick.RemoveAllListeners();

    /// <summary>A tap on the locked button shows its prompt instead of what it would do.</summary>
    static void SetPromptAction(Node node, string textKey)
    {
        if (node.GetComponent<Button>() is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => ShowLockPrompt(textKey));
    }

    /// <summary>Shows the prompt of a locked button.</summary>
    public static void ShowLockPrompt(string textKey) => UIUtil.NewPromptMsg(Localization.instance.GetValue(textKey));

    /// <summary>Loads one lock icon at a time; buttons skipped meanwhile get theirs on a later pass.</summary>
    void CreatePattern(string id, Node button)
    {
        if (_inCreateLock)
            return;
        _inCreateLock = true;
        Scene.ObjectBase.loader.SpawnObjectAsync(
            kLockTemplate,
            icon =>
            {
                // Cleared whatever arrives, so that a lost button or a failed load does not keep every other icon back.
                _inCreateLock = false;
                if (icon is null || !button.IsAlive() || _lockTrans.ContainsKey(id))
                    return false;
                icon.SetParent(button, worldPositionStays: false);
                icon.LocalScale = Vector3.One;
                icon.LocalPosition = Vector3.Zero;
                icon.SetActive(!_switchOpen.GetValueOrDefault(id));
                _lockTrans[id] = icon;
                return true;
            },
            false
        );
    }

    void AllBtnIsshow()
    {
        if (_switchStructs.Count == 0)
            return;
        foreach (var button in _switchStructs)
            if (!_switchOpen.GetValueOrDefault(button.id))
                return;
        Release();
    }

    /// <summary>Stops listening; the events stay noted, so they are not subscribed again.</summary>
    public void Release()
    {
        if (_released)
            return;
        _released = true;
        foreach (var (evt, id) in _listenerID)
            GFunc.RemoveListener(evt, id);
    }
}
