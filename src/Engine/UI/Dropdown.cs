/*
 * Keeps one chosen index into a list of options and mirrors that option's text in the caption. A
 * click leads to Show, which clones the template, makes one toggle per option and puts a blocker
 * behind the list; a toggle then sets Value, which raises the change event, and calls Hide. The
 * blocker's button and disabling the component also end in Hide. The template must be set, with a
 * Toggle somewhere below it, before the list can open.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>
/// A choice among options: the caption shows the chosen one; a click opens a list built from <see cref="Template"/>
/// (an inactive child holding a Toggle item with <see cref="ItemText"/>), drawn above everything, with a screen-wide
/// blocker behind it that closes the list when clicked.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData(string text)
        {
            Text = text;
        }

        public string Text { get; set; }
    }

    public const int kListSortingOrder = 30000;

    RectTransform? _template;
    Text? _captionText;
    Text? _itemText;
    List<OptionData> _options = [];
    int _value;
    UIEvent<int> _onValueChanged = new();
    Node? _list;
    Node? _blocker;

    public UIEvent<int> OnValueChanged => _onValueChanged;

    /// <summary>
    /// Setting it deactivates the template at once only while this component is enabled; otherwise
    /// OnEnable does so later.
    /// </summary>
    public RectTransform? Template
    {
        get => _template;
        set
        {
            _template = value;
            if (IsActiveAndEnabled)
                _template?.Node.SetActive(false);
        }
    }

    public Text? CaptionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>The label inside the template's item that shows an option's text.</summary>
    public Text? ItemText
    {
        get => _itemText;
        set => _itemText = value;
    }

    /// <summary>
    /// This is the live list, so editing it directly leaves the caption as it was until
    /// RefreshShownValue is called.
    /// </summary>
    public List<OptionData> Options => _options;

    /// <summary>Option texts (as a template can set them).</summary>
    public List<string> OptionTexts
    {
        get => [.. _options.Select(o => o.Text)];
        set
        {
            _options = [.. value.Select(t => new OptionData(t))];
            RefreshShownValue();
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index to 0 and blanks the caption without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    void Set(int value, bool notify)
    {
        // The index is clamped, not rejected: with three options, 7 becomes 2 and -1 becomes 0. An
        // empty list gives 0.
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        // An unchanged index ends here, so choosing the current option again raises no event.
        if (v == _value)
            return;
        _value = v;
        RefreshShownValue();
        if (notify)
            _onValueChanged.Invoke(v);
    }

    public bool IsExpanded => _list.IsAlive();

    public void RefreshShownValue()
    {
        // The index can lie past the end after the options are replaced by a shorter list; the
        // caption is then empty.
        var option = _value < _options.Count ? _options[_value] : null;
        if (_captionText is not null && _captionText.IsAlive())
            _captionText.Value = option?.Text ?? "";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _template?.Node.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list sits under the template's parent and the blocker under the root canvas, so they
        // are removed explicitly here.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        Show();
    }

    public void Show()
    {
        if (IsExpanded || _template is null || !_template.IsAlive() || !IsActiveAndEnabled)
            return;
        var itemToggle = _template.Node.GetComponentInChildren<Toggle>(includeInactive: true);
        if (itemToggle is null)
        {
            Log.Error($"Dropdown '{Node.Path}': its template has no Toggle item.");
            return;
        }
        // Both paths are taken inside the template, because the same names then locate the
        // matching nodes in the clone. A null text path, when ItemText is unset or outside the
        // item, leaves the labels as cloned.
        string? textPath = _itemText is null ? null : RelativePath(itemToggle.Node, _itemText.Node);
        string itemPath = RelativePath(_template.Node, itemToggle.Node) ?? "";

        _blocker = MakeBlocker();
        _list = Node.Instantiate(_template.Node, _template.Node.Parent);
        _list.Name = "Dropdown List";
        var canvas = _list.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = kListSortingOrder;
        _list.SetActive(true);

        var item = _list.Find(itemPath) ?? throw new InvalidOperationException("The dropdown item vanished.");
        var itemRt = item.Rect();
        float itemHeight = itemRt.Rect.Height;
        var start = itemRt.AnchoredPosition;
        // The cloned item serves only as the pattern for the copies, so it is hidden and each copy
        // is activated.
        item.SetActive(false);
        for (int i = 0; i < _options.Count; i++)
        {
            var copy = Node.Instantiate(item, item.Parent);
            copy.Name = $"Item {i}: {_options[i].Text}";
            copy.SetActive(true);
            // Y points up, so later options go down: with an item height of 20, option 2 sits 40
            // below the first.
            copy.Rect().AnchoredPosition = start - new Vector2(0, i * itemHeight);
            if (textPath is not null && copy.Find(textPath)?.GetComponent<Text>() is { } label)
                label.Value = _options[i].Text;
            var toggle = copy.GetComponent<Toggle>()!;
            // Set silently and before the listener is added, so marking the current option does
            // not count as a choice.
            toggle.SetIsOnWithoutNotify(i == _value);
            // The lambda needs its own copy, since a for loop's variable is shared by all
            // iterations.
            int index = i;
            toggle.OnValueChanged.AddListener(on =>
            {
                // In a group, the toggle that goes off is ignored and only the one going on
                // chooses. Without a group, clicking the current option turns it off, which still
                // has to close the list.
                if (on || toggle.Group is null)
                {
                    Value = index;
                    Hide();
                }
            });
        }
        // The content grows to hold the items.
        var content = item.Parent?.GetComponent<RectTransform>();
        if (content is not null)
            content.SetSizeWithCurrentAnchors(Axis.Vertical, itemHeight * _options.Count);
    }

    public void Hide()
    {
        if (_list.IsAlive())
            Node.Destroy(_list);
        if (_blocker.IsAlive())
            Node.Destroy(_blocker);
        // Clearing the fields makes IsExpanded false at once and repeated calls harmless.
        _list = null;
        _blocker = null;
    }

    Node MakeBlocker()
    {
        var root = Node.GetComponentInParent<Canvas>()?.RootCanvas.Node ?? Node;
        var blocker = UINode.Create("Blocker", root);
        blocker.Rect().Stretch();
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One below the list, so the blocker covers the rest of the screen but not the items.
        canvas.SortingOrder = kListSortingOrder - 1;
        var img = blocker.AddComponent<Image>();
        img.Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>
    /// Walks up from the node, collecting names, then reverses them into a form like
    /// "Content/Item". Gives an empty string when both nodes are the same and null when the
    /// ancestor is never met.
    /// </summary>
    static string? RelativePath(Node ancestor, Node node)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(n.Name);
        }
        return null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // The clone gets its own event and option objects, so changes to it do not reach the
        // source. Dropping the list and blocker keeps its Hide from destroying those of the
        // source.
        _onValueChanged = new UIEvent<int>();
        _options = [.. _options.Select(o => new OptionData(o.Text))];
        _list = _blocker = null;
    }
}
