using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The client's bar: a fill stretched inside its container (or a filled image), a text with the value, the value
/// over the maximum or the time left, a short run of the fill to each new value, and a count-down that steps by
/// itself once a second. Values round half to even.
/// </summary>
public sealed class ProgressBar : Component, IRectChangeListener
{
    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum TextMode
    {
        Number = 0,
        Timeout = 1,
    }

    public enum ValueStyle
    {
        Value = 0,
        MaxValue = 1,
        None = 2,
    }

    /// <summary>Seconds a run of the fill takes, whatever its length.</summary>
    const float kRunSeconds = 0.4f;

    RectTransform? _fillRect;
    RectTransform? _textRect;
    Direction _direction = Direction.Horizontal;
    TextMode _textMode = TextMode.Number;
    float _maxValue;
    float _value;
    bool _isClampValue = true;
    ValueStyle _valueStyle = ValueStyle.Value;
    Image? _fillImage;
    Text? _fillText;
    Node? _fillTransform;
    RectTransform? _fillContainerRect;
    bool _countDown;
    float _lastTickTime;
    bool _autoAnim;
    float _animRate;
    float _lastValue;
    bool _add = true;

    /// <summary>The whole number nearest to <paramref name="x"/>, halves to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    public static float Rounded(float x) => MathF.Round(x, MidpointRounding.ToEven);

    // ---- settings --------------------------------------------------------------------------------------------------

    public float value
    {
        get => Rounded(_value);
        set => Set(value, true);
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            if (_maxValue == value)
                return;
            _maxValue = value;
            UpdateVisuals();
        }
    }

    /// <summary>Limit set values to 0..maximum and make them whole.</summary>
    public bool isClampValue
    {
        get => _isClampValue;
        set => _isClampValue = value;
    }

    /// <summary>The shown value over the maximum, in 0..1; 0 without a maximum.</summary>
    public float normalizedValue
    {
        get
        {
            if (MathF.Abs(_maxValue) < 1e-6f)
                return 0;
            float shown = _textMode == TextMode.Number ? _lastValue : value;
            return Math.Clamp(shown / _maxValue, 0, 1);
        }
        set => Set(Math.Clamp(value, 0, 1) * _maxValue, true);
    }

    public Direction direction
    {
        get => _direction;
        set
        {
            if (_direction == value)
                return;
            _direction = value;
            UpdateVisuals();
        }
    }

    public TextMode textMode
    {
        get => _textMode;
        set => SetTextMode(value);
    }

    /// <summary>What the text shows in <see cref="TextMode.Number"/> mode; shown at the next redraw.</summary>
    public ValueStyle valueStyle
    {
        get => _valueStyle;
        set => _valueStyle = value;
    }

    /// <summary>The fill; its parent is the container it stretches in.</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            if (ReferenceEquals(_fillRect, value))
                return;
            _fillRect = value;
            UpdateCachedReferences();
            UpdateVisuals();
        }
    }

    /// <summary>The element whose text shows the value; taken at the next look-up of the references.</summary>
    public RectTransform? textRect
    {
        get => _textRect;
        set => _textRect = value;
    }

    /// <summary>Runs the count-down of <see cref="TextMode.Timeout"/> mode from now.</summary>
    public bool countDown
    {
        get => _countDown;
        set
        {
            _countDown = value;
            _lastTickTime = (float)Time.GameTime;
        }
    }

    /// <summary>Whether the fill is still running to the value.</summary>
    public bool isRunning => _autoAnim;

    /// <summary>What the fill and the text show now in <see cref="TextMode.Number"/> mode.</summary>
    public float shownValue => _lastValue;

    public void SetTextMode(TextMode mode)
    {
        if (_textMode == mode)
            return;
        _textMode = mode;
        UpdateText();
    }

    /// <summary>Sets the direction; with <paramref name="includeRectLayouts"/> the bar's rectangles turn with it.</summary>
    public void SetDirection(Direction value, bool includeRectLayouts)
    {
        var old = _direction;
        direction = value;
        if (old == value || !includeRectLayouts)
            return;
        foreach (var node in Node.DescendantsAndSelf())
            if (node.GetComponent<RectTransform>() is { } rt)
                FlipAxes(rt);
    }

    static Vector2 Swap(Vector2 v) => new(v.Y, v.X);

    static void FlipAxes(RectTransform rt)
    {
        rt.SetAnchors(Swap(rt.AnchorMin), Swap(rt.AnchorMax));
        rt.Pivot = Swap(rt.Pivot);
        rt.SizeDelta = Swap(rt.SizeDelta);
        rt.AnchoredPosition = Swap(rt.AnchoredPosition);
    }

    // ---- values ----------------------------------------------------------------------------------------------------

    /// <summary>Sets the value; in <see cref="TextMode.Number"/> mode the fill runs to it in 0.4 s of game time.</summary>
    public void Set(float input, bool sendCallback = true)
    {
        if (_isClampValue)
            input = Rounded(Math.Clamp(input, 0, MathF.Max(_maxValue, 0)));
        if (input == _value)
            return;
        if (_textMode == TextMode.Timeout)
        {
            _autoAnim = false;
            _value = input;
            UpdateVisuals();
            return;
        }
        // A new value during a run starts from the previous target: the display jumps there first.
        _lastValue = _value;
        _add = input > _value;
        _animRate = MathF.Abs(input - _value) / kRunSeconds;
        _autoAnim = true;
        _value = input;
    }

    protected override void OnEnable()
    {
        UpdateCachedReferences();
        // A stored value that is not whole yet is rounded off now (and, in Number mode, the fill runs to it).
        Set(_value, false);
        UpdateVisuals();
    }

    protected override void OnUpdate()
    {
        if (_countDown && _textMode == TextMode.Timeout && (float)Time.GameTime - _lastTickTime >= 1)
        {
            float now = (float)Time.GameTime;
            float elapsed = now - _lastTickTime;
            _lastTickTime = now;
            _value += elapsed;
            if (_isClampValue)
                _value = Math.Clamp(_value, 0, MathF.Max(_maxValue, 0));
            UpdateVisuals();
            if (_value >= _maxValue)
            {
                _countDown = false;
                Node.SetActive(false);
                return;
            }
        }
        if (_textMode == TextMode.Number && _autoAnim)
        {
            float step = _animRate * Time.DeltaTime;
            _lastValue += _add ? step : -step;
            if (_add ? _lastValue >= _value : _lastValue <= _value)
            {
                _lastValue = _value;
                _autoAnim = false;
            }
            UpdateVisuals();
        }
    }

    public void OnRectChanged()
    {
        if (IsActiveAndEnabled)
            UpdateVisuals();
    }

    // ---- drawing ---------------------------------------------------------------------------------------------------

    void UpdateCachedReferences()
    {
        var own = NodeOrNull?.GetComponent<RectTransform>();
        if (_fillRect is not null && _fillRect.IsAlive() && !ReferenceEquals(_fillRect, own))
        {
            _fillTransform = _fillRect.Node;
            _fillImage = _fillTransform.GetComponent<Image>();
            _fillContainerRect = _fillTransform.Parent?.GetComponent<RectTransform>();
        }
        else
        {
            _fillRect = null;
            _fillContainerRect = null;
            _fillImage = null;
        }
        _fillText =
            _textRect is not null && _textRect.IsAlive() && !ReferenceEquals(_textRect, own)
                ? _textRect.Node.GetComponent<Text>()
                : null;
    }

    void UpdateVisuals()
    {
        if (_fillContainerRect is null || _fillRect is null)
            return;
        var anchorMax = Vector2.One;
        if (_fillImage is not null && _fillImage.Type == ImageType.Filled)
            _fillImage.FillAmount = normalizedValue;
        else if (_direction == Direction.Horizontal)
            anchorMax.X = normalizedValue;
        else
            anchorMax.Y = normalizedValue;
        UpdateText();
        _fillRect.SetAnchors(Vector2.Zero, anchorMax);
    }

    void UpdateText()
    {
        if (_fillText is null)
            return;
        var node = _fillText.Node;
        if (_direction == Direction.Vertical)
        {
            node.SetActive(false);
            return;
        }
        node.SetActive(true);
        if (_textMode == TextMode.Timeout)
        {
            float remaining = Rounded(_maxValue - value);
            _fillText.Value = remaining < 1 ? "" : FuncUtil.SecondsToDHMS((int)remaining);
            return;
        }
        if (_valueStyle == ValueStyle.None)
        {
            node.SetActive(false);
            return;
        }
        string shown = ShortNumber((long)Rounded(_lastValue));
        _fillText.Value =
            _valueStyle == ValueStyle.MaxValue
                ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, ShortNumber((long)_maxValue))
                : shown;
    }

    static string ShortNumber(long n) => UIUtil.ConvertNum(n);
}
