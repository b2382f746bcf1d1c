using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// Turns a row of toggles into tabs: each shows its own page, exactly one is selected, a check may refuse a tab, and
/// the panel is told when the current page changes (and only then). The control keeps the tabs exclusive itself, so
/// toggles grouped in the template leave their group.
/// </summary>
public sealed class UITabsControl : Component
{
    /// <summary>One tab: its button, its page, what to call when it becomes current and what may refuse it.</summary>
    public sealed class UITabControlEntry
    {
        public Node? tab;
        public Node? panel;
        public Action<Node?>? onPanelChange;
        public Func<Node?, bool>? onOpenPanelCheckFunc;

        public void Clear()
        {
            tab = null;
            panel = null;
            onPanelChange = null;
            onOpenPanelCheckFunc = null;
        }
    }

    readonly List<UITabControlEntry> _entries = [];
    UITabControlEntry? _curEntry;
    bool _isTabInit;

    /// <summary>Initialise by itself when the component starts.</summary>
    public bool isNeedInit { get; set; }

    public IReadOnlyList<UITabControlEntry> entries => _entries;

    /// <summary>The tab control of an element, added when it has none.</summary>
    public static UITabsControl Get(Node go) => go.GetOrAddComponent<UITabsControl>();

    public void AddEntry(Node tab, Node panel) => AddEntry(tab, panel, null);

    public void AddEntry(Node tab, Node panel, Action<Node?>? onPanelChange) =>
        _entries.Add(
            new UITabControlEntry
            {
                tab = tab,
                panel = panel,
                onPanelChange = onPanelChange,
            }
        );

    /// <summary>Takes over the toggles and selects the first tab.</summary>
    public void Init()
    {
        InitTabs();
        if (_entries.Count > 0)
            ActivePanel(_entries[0]);
    }

    /// <summary>Selects the first tab on that element; an element that is no tab changes nothing.</summary>
    public void SwitchToTab(Node tab)
    {
        foreach (var entry in _entries)
            if (ReferenceEquals(entry.tab, tab))
            {
                InitTabs();
                ActivePanel(entry);
                return;
            }
    }

    public void ActivePanel(int index)
    {
        if (index < 0 || index >= _entries.Count)
            return;
        InitTabs();
        ActivePanel(_entries[index]);
    }

    /// <summary>Selects a tab by switching its toggle on.</summary>
    public void ActivePanel(UITabControlEntry activeEntry)
    {
        var toggle = GetEntryScript<Toggle>(activeEntry);
        if (toggle is not null)
            toggle.IsOn = true;
    }

    /// <summary>Gives every tab the same check.</summary>
    public void SetOnOpenPanelCheckFunc(Func<Node?, bool>? func)
    {
        foreach (var entry in _entries)
            entry.onOpenPanelCheckFunc = func;
    }

    public void UpdateEntryOnPanelChangeFunc(Node tab, Action<Node?>? onPanelChange)
    {
        foreach (var entry in _entries)
            if (ReferenceEquals(entry.tab, tab))
            {
                entry.onPanelChange = onPanelChange;
                return;
            }
    }

    /// <summary>The component of type T on the entry's tab, else the first one among its children.</summary>
    public static T? GetEntryScript<T>(UITabControlEntry entry)
        where T : class
    {
        var tab = entry.tab;
        if (tab is null || !tab.IsAlive())
            return null;
        return tab.GetComponent<T>() ?? tab.GetComponentInChildren<T>(includeInactive: true);
    }

    /// <summary>Shows or hides an element, touching it only when that changes something.</summary>
    public static void ShowSwitchGo(Node? go, bool isActive)
    {
        if (go is not null && go.IsAlive() && go.ActiveSelf != isActive)
            go.SetActive(isActive);
    }

    void InitTabs()
    {
        if (_isTabInit)
            return;
        _isTabInit = true;
        foreach (var entry in _entries)
        {
            if (entry.tab is null)
                continue;
            var toggle = GetEntryScript<Toggle>(entry);
            if (toggle is not null)
            {
                toggle.Group = null;
                toggle.IsOn = false; // before listening, so that the control hears nothing of it
                toggle.OnValueChanged.AddListener(isOn => OnToggleValueChange(entry, isOn));
            }
            ShowSwitchGo(entry.panel, false);
        }
    }

    void OnToggleValueChange(UITabControlEntry entry, bool isOn)
    {
        var toggle = GetEntryScript<Toggle>(entry);
        if (entry.onOpenPanelCheckFunc is { } check && !check(entry.tab))
        {
            if (toggle is not null)
                toggle.IsOn = false;
            return;
        }
        if (isOn)
        {
            foreach (var other in _entries)
                if (!ReferenceEquals(other, entry) && GetEntryScript<Toggle>(other) is { IsOn: true } t)
                    t.IsOn = false;
            if (!ReferenceEquals(entry, _curEntry))
            {
                _curEntry = entry;
                entry.onPanelChange?.Invoke(entry.panel);
            }
            ShowSwitchGo(entry.panel, true);
            return;
        }
        foreach (var e in _entries)
            if (GetEntryScript<Toggle>(e) is { IsOn: true })
            {
                ShowSwitchGo(entry.panel, false);
                return;
            }
        // The last tab that was on may not go off: a tap on the selected tab keeps it selected.
        if (toggle is not null)
            toggle.IsOn = true;
    }

    protected override void OnStart()
    {
        if (isNeedInit)
            Init();
    }

    protected override void OnDestroy()
    {
        foreach (var entry in _entries)
            entry.Clear();
        _entries.Clear();
    }
}
