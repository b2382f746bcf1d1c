using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The base of every recycling-list cell: it shows one row at a time, keeps the slot it stands in, reports a tap on
/// its button as a selection, and loads what it needs so that nothing lands on it after it was destroyed. A cell can
/// also serve on its own, outside a list: give it a slot and a row.
/// </summary>
public class DynamicItem : Component
{
    protected DynamicList? _list;
    protected DynamicRect? _dRect;
    protected DynamicItemData? _data;
    protected RectTransform? _rectTransform;

    /// <summary>The button on the cell's own node, if any; a tap on it selects the cell's row.</summary>
    public Button? itemBtn;

    protected sealed override void OnCreate()
    {
        Init();
        itemBtn = GetComponent<Button>();
        itemBtn?.OnClick.AddListener(OnButtonClick);
        _rectTransform = GetComponent<RectTransform>();
    }

    void OnButtonClick() => OnSelected(true);

    protected override void OnEnable() => OnUnSelected();

    /// <summary>Runs once, when the cell component is created.</summary>
    public virtual void Init() { }

    /// <summary>Binds a row: the base keeps it and gives it the key of the cell's slot as its index.</summary>
    public virtual void Refresh(DynamicItemData? data)
    {
        if (data is null)
            return;
        _data = data;
        if (_dRect is not null)
            data.index = _dRect.index;
    }

    /// <summary>The cell became the selected one; <paramref name="isInterract"/> is true when the player chose it.</summary>
    public virtual void OnSelected(bool isInterract)
    {
        if (isInterract)
            _list?.OnItemSelected(_data);
    }

    public virtual void OnUnSelected() { }

    public DynamicItemData? GetData() => _data;

    public DynamicList? list => _list;

    /// <summary>The slot the cell stands in; a slot shows the cell, none hides it.</summary>
    public DynamicRect? DRect
    {
        get => _dRect;
        set
        {
            _dRect = value;
            NodeOrNull?.SetActive(value is not null);
        }
    }

    public void SetList(DynamicList? list) => _list = list;

    /// <summary>Plays the cell's scale pop, when it has one.</summary>
    public void PlayShowTween() => GetComponent<UITweenScale>()?.TweenScale();

    /// <summary>A copy of a template for the cell; it goes back to the loader when the cell is gone by then.</summary>
    public void SpawnObjectAsync(string path, Action<Node> callback) =>
        WidgetLoader.current.SpawnObjectAsync(
            path,
            node =>
            {
                if (!this.IsAlive())
                    return false;
                callback(node);
                return true;
            },
            false
        );

    /// <summary>An asset for the cell; the callback runs only while the cell exists.</summary>
    public void LoadAssetAsync<T>(string path, Action<T?> callback)
        where T : class
    {
        var arrival = _spareArrival as Arrival<T> ?? new Arrival<T>(this);
        if (ReferenceEquals(arrival, _spareArrival))
            _spareArrival = null;
        arrival.callback = callback;
        WidgetLoader.current.LoadAssetAsync(path, arrival.onArrived);
    }

    /// <summary>
    /// <see cref="LoadAssetAsync{T}"/> for pictures as a delegate, made once: the cell hands it to the helpers that
    /// fill its icons, stars and frames, and one made at each use would be garbage at every row a scrolled list binds.
    /// </summary>
    public Action<string, Action<Engine.Graphics.Sprite?>> SpriteLoader =>
        _spriteLoader ??= LoadAssetAsync<Engine.Graphics.Sprite>;

    Action<string, Action<Engine.Graphics.Sprite?>>? _spriteLoader;

    /// <summary>An arrival that has answered, kept for the cell's next load.</summary>
    object? _spareArrival;

    /// <summary>
    /// One load's answer, passed on while the cell exists. Once it has answered it serves the cell's next load of
    /// the same kind, so that a cell rebound with assets the loader holds, which answers at once, makes no garbage.
    /// </summary>
    sealed class Arrival<T>
        where T : class
    {
        readonly DynamicItem _cell;
        public Action<T?>? callback;
        public readonly Action<T?> onArrived;

        public Arrival(DynamicItem cell)
        {
            _cell = cell;
            onArrived = Arrived;
        }

        void Arrived(T? asset)
        {
            var pass = callback;
            callback = null;
            _cell._spareArrival = this;
            if (_cell.IsAlive())
                pass?.Invoke(asset);
        }
    }
}
