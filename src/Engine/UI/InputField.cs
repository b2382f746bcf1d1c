/*
 * Implements an editable text field and the graphic that draws its caret. Pointer and key handlers
 * change the text, the caret and the anchor; each edit then runs UpdateLabel, which fills the
 * label and calls CaretMoved to restart the blink, scroll the caret into view and request a
 * redraw. InputCaret holds no state beyond its field and asks FillCaretMesh for its mesh. Caret
 * and anchor index the stored text, while the label may also contain an unfinished composition, so
 * indexes are converted on the way to and from the layout. Change events are raised last, once
 * text, caret and label agree.
 */
using System.Numerics;
using System.Text;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Text;

namespace Dustwell.Engine.UI;

public enum ContentType
{
    Standard,
    /// <summary>
    /// ASCII digits, with a minus allowed only as the first character.
    /// </summary>
    IntegerNumber,
    /// <summary>
    /// Like IntegerNumber, with one point allowed anywhere; a comma is refused.
    /// </summary>
    DecimalNumber,
    Alphanumeric,
    /// <summary>
    /// Accepts the same characters as Standard, but is shown masked and cannot be copied or cut
    /// with the keyboard.
    /// </summary>
    Password,
}

public enum LineType
{
    SingleLine,

    /// <summary>Wraps, but Enter submits.</summary>
    MultiLineSubmit,

    /// <summary>Wraps, and Enter starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>
/// A text field: typing (any Unicode, including IME composition shown in place), a caret and a selection by mouse
/// and shift with the arrows, copy, cut and paste through the host's clipboard, a placeholder while empty, password
/// masking, read-only mode, a character limit and number-only content. Lengths count UTF-16 units. The label is the
/// <see cref="TextComponent"/>; the caret and selection are drawn by a "Caret" node made beside it. A single-line
/// field scrolls its label sideways to keep the caret in view: give the field a <see cref="RectMask"/> to clip it.
/// </summary>
public sealed class InputField
    : Selectable,
        IPointerClickHandler,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler,
        IKeyInputHandler
{
    const char kAsterisk = '*';
    const float kCaretWidth = 2f;
    static readonly Color s_caretColor = new(0.2f, 0.2f, 0.2f);
    static readonly Color s_selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    global::Dustwell.Engine.UI.Text? _textComponent;
    Graphic? _placeholder;
    string _text = "";
    int _characterLimit;
    ContentType _contentType;
    LineType _lineType;
    bool _readOnly;
    float _caretBlinkRate = 0.85f;

    /// <summary>
    /// The moving end of the selection, where typing goes; _anchor is the fixed end. Both are
    /// UTF-16 indexes from 0 to the text's length, either may be the larger, and equal values mean
    /// no selection.
    /// </summary>
    int _caret;
    int _anchor;
    string _composition = "";
    int _compositionCursor;
    bool _focused;
    bool _dragSelecting;
    /// <summary>
    /// How far the label's content is shifted: X to the left, Y upwards. KeepCaretInView lets
    /// neither go below zero on the axis it scrolls.
    /// </summary>
    Vector2 _scroll;
    bool _blinkOn = true;
    InputCaret? _caretGraphic;

    /// <summary>
    /// Not readonly, because OnCloned gives a copy its own events.
    /// </summary>
    UIEvent<string> _onValueChanged = new();
    UIEvent<string> _onEndEdit = new();

    public UIEvent<string> OnValueChanged => _onValueChanged;

    /// <summary>Raised when editing ends: focus lost, Enter in a single-line field, Escape.</summary>
    public UIEvent<string> OnEndEdit => _onEndEdit;

    public global::Dustwell.Engine.UI.Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            // An inactive field leaves this to OnEnable, which makes the caret node as well.
            if (IsActiveAndEnabled)
                EnsureCaretNode();
            UpdateLabel();
        }
    }

    /// <summary>Shown while the field is empty (a hint text).</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Runs the present text through the filter again, so that it obeys the new limit at
            // once. The content and line type setters do the same, and the change event is raised
            // only if something was removed.
            SetText(_text, true);
        }
    }

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            SetText(_text, true);
        }
    }

    public LineType LineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            SetText(_text, true);
        }
    }

    public bool IsMultiLine => _lineType != LineType.SingleLine;

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = value;
    }

    public bool IsFocused => _focused;

    /// <summary>Where typing goes (0..length); moving it clears the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Clamped to the text, so int.MaxValue is a simple way to put the caret at the end.
            _caret = _anchor = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    public string SelectedText => _text.Substring(SelStart, SelEnd - SelStart);

    /// <summary>The IME's composition in progress (shown at the caret, not yet part of the text).</summary>
    public string Composition => _composition;

    int SelStart => Math.Min(_caret, _anchor);

    int SelEnd => Math.Max(_caret, _anchor);

    bool HasSelection => _caret != _anchor;

    // ---- text ------------------------------------------------------------------------------------------------------

    void SetText(string? value, bool notify)
    {
        value ??= "";
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
            if (Accepts(c, sb.Length, sb.ToString()))
                sb.Append(c);
        string v = Limit(sb.ToString());
        if (v == _text)
        {
            UpdateLabel();
            return;
        }
        _text = v;
        // Both ends are clamped before the label is updated, since that step looks up the caret in
        // the layout and a shorter text may have left them past its end.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (notify)
            _onValueChanged.Invoke(_text);
    }

    string Limit(string s)
    {
        if (_characterLimit <= 0 || s.Length <= _characterLimit)
            return s;
        int n = _characterLimit;
        // With a limit of 3, two letters and an emoji (two units) would be cut between the emoji's
        // halves, so only the two letters are kept.
        if (char.IsHighSurrogate(s[n - 1]))
            n--; // never keep half a character
        return s[..n];
    }

    /// <summary>Whether character <paramref name="c"/> may stand at <paramref name="pos"/> of <paramref name="text"/>.</summary>
    bool Accepts(char c, int pos, string text)
    {
        // Line breaks depend on the line type alone, before the content type is looked at. A
        // carriage return is always refused, so "\r\n" is stored as "\n".
        if (c == '\n')
            return IsMultiLine;
        if (c == '\r' || (char.IsControl(c) && c != '\t'))
            return false;
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                // The other characters are passed in to rule out a second minus. Only single
                // characters are judged, so a lone "-" passes and the text need not parse as a
                // number.
                return char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-'));
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c)
                    || (c == '-' && pos == 0 && !text.Contains('-'))
                    || (c == '.' && !text.Contains('.'));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    /// <summary>Types <paramref name="input"/> at the caret, replacing the selection, as filtering and the limit allow.</summary>
    public void Insert(string input)
    {
        if (_readOnly || input.Length == 0)
            return;
        if (!IsMultiLine)
            input = input.Replace("\r\n", "").Replace("\n", "").Replace("\r", "");
        string before = _text[..SelStart];
        string after = _text[SelEnd..];
        var sb = new StringBuilder(before);
        foreach (char c in input)
        {
            // The text after the selection counts towards the limit too. The selected part does
            // not, as it is being replaced: with a limit of 5 and two of five characters selected,
            // two new ones fit.
            if (_characterLimit > 0 && sb.Length + after.Length >= _characterLimit)
                break;
            // Each character is judged against the text as it would stand then, so pasting "1.2.3"
            // into a decimal field gives "1.23".
            if (Accepts(c, sb.Length, sb.ToString() + after))
                sb.Append(c);
        }
        if (sb.Length > before.Length && char.IsHighSurrogate(sb[^1]))
            sb.Length--; // a character cut in half by the limit is dropped whole
        // Taken before the tail is appended, so the caret ends up just behind the inserted text.
        int caret = sb.Length;
        string v = sb.Append(after).ToString();
        // Replacing a selection with the same characters moves the caret but raises no event.
        bool changed = v != _text;
        _text = v;
        _caret = _anchor = caret;
        UpdateLabel();
        if (changed)
            _onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// The one way text is removed by keys and by a starting composition. An empty or reversed
    /// range does nothing, so callers need no check at the ends of the text.
    /// </summary>
    void DeleteRange(int start, int end)
    {
        if (_readOnly || end <= start)
            return;
        _text = _text.Remove(start, end - start);
        _caret = _anchor = start;
        UpdateLabel();
        _onValueChanged.Invoke(_text);
    }

    // ---- focus -------------------------------------------------------------------------------------------------------

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        var es = EventSystem.Current;
        // Selecting the node keeps focus and selection together: OnSelect calls Activate. Without
        // an event system, or if the node is already selected, Activate is called directly.
        if (es is not null && es.CurrentSelected != Node)
            es.SetSelected(Node);
        else
            Activate();
    }

    /// <summary>
    /// Mirrors ActivateInputField: a selected field gives up the selection and OnDeselect ends the
    /// editing; otherwise Deactivate is called directly.
    /// </summary>
    public void DeactivateInputField()
    {
        if (!_focused)
            return;
        var es = EventSystem.Current;
        if (es is not null && es.CurrentSelected == Node)
            es.SetSelected(null);
        else
            Deactivate();
    }

    void Activate()
    {
        if (_focused)
            return;
        _focused = true;
        _composition = "";
        EnsureCaretNode();
        // Turns on the host's text input and tells it where the caret is, so the IME can place its
        // window.
        EventSystem.Current?.Host?.SetTextInput(true, CaretScreenRect());
        CaretMoved();
    }

    void Deactivate()
    {
        // Makes a second call harmless, so OnEndEdit is raised once for each time the field had
        // focus.
        if (!_focused)
            return;
        _focused = false;
        // An unfinished composition is thrown away and not added to the text that OnEndEdit
        // reports.
        _composition = "";
        _dragSelecting = false;
        EventSystem.Current?.Host?.SetTextInput(false, default);
        UpdateLabel();
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        Activate();
    }

    public override void OnDeselect()
    {
        Deactivate();
        base.OnDeselect();
    }

    // ---- pointer -------------------------------------------------------------------------------------------------------

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
            return;
        bool wasFocused = _focused;
        ActivateInputField();
        if (!_focused)
            return;
        int index = IndexAt(e.Position);
        var keys = World.Exists ? World.Current.GetSystem<Input.InputState>() : null;
        bool shift = e.Modifiers.HasFlag(KeyModifiers.Shift) || (keys?.IsModifierHeld(KeyModifiers.Shift) ?? false);
        // A double click selects a word only if the field had focus before this press; otherwise
        // the press just places the caret.
        if (e.ClickCount == 2 && wasFocused)
        {
            SelectWordAt(index);
            return;
        }
        _caret = index;
        // With shift held the anchor stays where it was, so the press extends the selection to the
        // clicked place.
        if (!shift)
            _anchor = index;
        CaretMoved();
    }

    public void OnPointerClick(PointerEventData e) { }

    /// <summary>
    /// Only a focused field selects by dragging. The anchor was set by the press, so OnDrag needs
    /// to move the caret alone.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => _dragSelecting = _focused;

    public void OnDrag(PointerEventData e)
    {
        if (!_dragSelecting)
            return;
        _caret = IndexAt(e.Position);
        CaretMoved();
    }

    public void OnEndDrag(PointerEventData e) => _dragSelecting = false;

    int IndexAt(Vector2 screen)
    {
        var tc = _textComponent;
        // With no live label, or a point that cannot be mapped to it, the caret stays where it is.
        if (tc is null || !tc.IsAlive() || !tc.RectTransform.ScreenToLocal(screen, out var local))
            return _caret;
        // The layout knows nothing of scrolling, so the label's offset is taken away first.
        int display = tc.Layout.GetIndexAt(local - tc.ContentOffset);
        return DisplayToText(display);
    }

    /// <summary>
    /// A word is a run without white space, so punctuation belongs to it. In "foo bar" index 5
    /// selects 4 to 7; an index between two spaces selects nothing.
    /// </summary>
    void SelectWordAt(int index)
    {
        int s = index,
            e = index;
        while (s > 0 && !char.IsWhiteSpace(_text[s - 1]))
            s--;
        while (e < _text.Length && !char.IsWhiteSpace(_text[e]))
            e++;
        _anchor = s;
        _caret = e;
        CaretMoved();
    }

    // ---- keys ---------------------------------------------------------------------------------------------------------

    public void OnKeyInput(in InputEvent e)
    {
        if (!_focused)
            return;
        switch (e.Kind)
        {
            case InputEventKind.Text:
                _composition = "";
                if (e.Text is { Length: > 0 } t)
                    Insert(t);
                else
                    UpdateLabel();
                break;
            case InputEventKind.Composition:
                if (_readOnly)
                    return;
                // A composition replaces the selection. This comes before the new composition is
                // stored, because it moves the caret at which the composition is shown.
                if (HasSelection && !string.IsNullOrEmpty(e.Text))
                    DeleteRange(SelStart, SelEnd);
                _composition = e.Text ?? "";
                _compositionCursor = Math.Clamp(e.CompositionCursor, 0, _composition.Length);
                UpdateLabel();
                EventSystem.Current?.Host?.SetTextInput(true, CaretScreenRect());
                break;
            case InputEventKind.KeyDown:
                // While a composition is open its keys belong to the IME; handling them here would
                // let Enter or Backspace act on the stored text as well.
                if (_composition.Length == 0)
                    Key(e.Key, e.Modifiers);
                break;
        }
    }

    /// <summary>
    /// Handles commands and movement only; typed characters arrive as text events. Platform.Key is
    /// written out because plain Key would name this method here.
    /// </summary>
    void Key(Key key, KeyModifiers mods)
    {
        bool shift = mods.HasFlag(KeyModifiers.Shift);
        bool ctrl = mods.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Platform.Key.A when ctrl:
                _anchor = 0;
                _caret = _text.Length;
                CaretMoved();
                break;
            case Platform.Key.C when ctrl:
                // A masked password must not leave the field through the clipboard, so copy and
                // cut do nothing for it.
                if (HasSelection && _contentType != ContentType.Password)
                    EventSystem.Current?.SetClipboard(SelectedText);
                break;
            case Platform.Key.X when ctrl:
                if (HasSelection && _contentType != ContentType.Password && !_readOnly)
                {
                    EventSystem.Current?.SetClipboard(SelectedText);
                    DeleteRange(SelStart, SelEnd);
                }
                break;
            case Platform.Key.V when ctrl:
                if (!_readOnly)
                    Insert(EventSystem.Current?.GetClipboard() ?? "");
                break;
            case Platform.Key.Left:
                MoveTo(ctrl ? WordLeft(_caret) : StepLeft(_caret), shift, collapseTo: SelStart);
                break;
            case Platform.Key.Right:
                MoveTo(ctrl ? WordRight(_caret) : StepRight(_caret), shift, collapseTo: SelEnd);
                break;
            case Platform.Key.Home:
                MoveTo(ctrl || !IsMultiLine ? 0 : LineStart(_caret), shift, null);
                break;
            case Platform.Key.End:
                MoveTo(ctrl || !IsMultiLine ? _text.Length : LineEnd(_caret), shift, null);
                break;
            case Platform.Key.Up when IsMultiLine:
                MoveTo(VerticalNeighbour(-1), shift, null);
                break;
            case Platform.Key.Down when IsMultiLine:
                MoveTo(VerticalNeighbour(1), shift, null);
                break;
            case Platform.Key.Backspace:
                if (HasSelection)
                    DeleteRange(SelStart, SelEnd);
                else if (_caret > 0)
                    DeleteRange(ctrl ? WordLeft(_caret) : StepLeft(_caret), _caret);
                break;
            case Platform.Key.Delete:
                if (HasSelection)
                    DeleteRange(SelStart, SelEnd);
                else if (_caret < _text.Length)
                    DeleteRange(_caret, ctrl ? WordRight(_caret) : StepRight(_caret));
                break;
            case Platform.Key.Enter:
                // MultiLineSubmit ends the editing here just as a single-line field does, though
                // it wraps its text.
                if (_lineType == LineType.MultiLineNewline)
                    Insert("\n");
                else
                    DeactivateInputField();
                break;
            case Platform.Key.Escape:
                // Escape keeps what was typed: nothing is restored, and OnEndEdit receives the
                // edited text.
                DeactivateInputField();
                break;
        }
    }

    void MoveTo(int index, bool extend, int? collapseTo)
    {
        // With 1 to 3 selected, Left without shift goes to 1 and Right to 3, whatever step was
        // worked out. Home, End and the vertical moves pass null and go to their target.
        if (!extend && HasSelection && collapseTo is int c)
            index = c; // an arrow first collapses a selection to its side
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
            _anchor = _caret;
        CaretMoved();
    }

    /// <summary>
    /// Steps over a surrogate pair as one, so the caret does not stop inside a character; an emoji
    /// before the caret moves it back by 2. StepRight does the same forwards.
    /// </summary>
    int StepLeft(int i) =>
        i <= 0 ? 0
        : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2
        : i - 1;

    int StepRight(int i) =>
        i >= _text.Length ? _text.Length
        : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2
        : i + 1;

    /// <summary>
    /// Skips white space first and then the word, so in "foo bar" it goes from 7 to 4 and from 4 to
    /// 0.
    /// </summary>
    int WordLeft(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1]))
            i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1]))
            i--;
        return i;
    }

    /// <summary>
    /// Skips the rest of the word and then the white space, so it stops at the start of the next
    /// word: 0 goes to 4 in "foo bar".
    /// </summary>
    int WordRight(int i)
    {
        while (i < _text.Length && !char.IsWhiteSpace(_text[i]))
            i++;
        while (i < _text.Length && char.IsWhiteSpace(_text[i]))
            i++;
        return i;
    }

    /// <summary>
    /// Finds the line as laid out, so a wrapped row counts as a line of its own. Without a label
    /// the whole text is treated as one line.
    /// </summary>
    int LineStart(int i)
    {
        var tc = _textComponent;
        if (tc is null)
            return 0;
        var layout = tc.Layout;
        var (_, line) = layout.GetCaret(TextToDisplay(i));
        return line < layout.Lines.Count ? DisplayToText(layout.Lines[line].Start) : 0;
    }

    int LineEnd(int i)
    {
        var tc = _textComponent;
        if (tc is null)
            return _text.Length;
        var layout = tc.Layout;
        var (_, line) = layout.GetCaret(TextToDisplay(i));
        if (line >= layout.Lines.Count)
            return _text.Length;
        int end = DisplayToText(layout.Lines[line].End);
        // A line that ends in a wrap keeps the caret before the next line's first character.
        return end;
    }

    int VerticalNeighbour(int direction)
    {
        var tc = _textComponent;
        if (tc is null)
            return _caret;
        var layout = tc.Layout;
        var (x, line) = layout.GetCaret(TextToDisplay(_caret));
        int target = line + direction;
        // Moving up from the first line goes to the start of the text, and down from the last line
        // to its end.
        if (target < 0)
            return 0;
        if (target >= layout.Lines.Count)
            return _text.Length;
        var l = layout.Lines[target];
        // Keeps the caret's x and aims at the middle of the target line. Y grows upwards, so half
        // the height is subtracted from the line's top.
        return DisplayToText(layout.GetIndexAt(new Vector2(x, l.Top - l.Height * 0.5f)));
    }

    // ---- showing -------------------------------------------------------------------------------------------------------

    /// <summary>What the label shows: the text (masked for passwords) with the composition at the caret.</summary>
    string DisplayText()
    {
        // One asterisk for each UTF-16 unit, so text and label indexes still match.
        string shown = _contentType == ContentType.Password ? new string(kAsterisk, _text.Length) : _text;
        if (_composition.Length == 0)
            return shown;
        int at = Math.Clamp(_caret, 0, shown.Length);
        return shown[..at] + _composition + shown[at..];
    }

    /// <summary>
    /// Indexes from the caret on move along by the composition's length. With "abcd", caret 2 and
    /// composition "xy" the label shows "abxycd": index 1 stays 1 and index 3 becomes 5.
    /// </summary>
    int TextToDisplay(int i) => _composition.Length == 0 || i < _caret ? i : i + _composition.Length;

    int DisplayToText(int d)
    {
        if (_composition.Length == 0 || d <= _caret)
            return Math.Clamp(d, 0, _text.Length);
        // A place inside the composition has no counterpart in the text and maps to the caret. In
        // "abxycd" with the caret at 2, label index 3 gives 2 and index 5 gives 3.
        if (d < _caret + _composition.Length)
            return _caret;
        return Math.Clamp(d - _composition.Length, 0, _text.Length);
    }

    void UpdateLabel()
    {
        var tc = _textComponent;
        if (tc is not null && tc.IsAlive())
        {
            // Markup typed by the user is shown as typed; interpreting it would also break the
            // match between label and text indexes.
            tc.RichText = false;
            if (!IsMultiLine)
                tc.HorizontalOverflow = HorizontalWrapMode.Overflow;
            tc.Value = DisplayText();
        }
        // The hint also gives way to a composition, although the text itself is still empty then.
        if (_placeholder is not null && _placeholder.IsAlive())
            _placeholder.Enabled = _text.Length == 0 && _composition.Length == 0;
        CaretMoved();
    }

    /// <summary>
    /// Restarting the blink keeps the caret visible while it moves or text is typed. Must follow
    /// any change of caret, anchor or label.
    /// </summary>
    void CaretMoved()
    {
        _blinkStart = Time.UnscaledTime;
        _blinkOn = true;
        KeepCaretInView();
        _caretGraphic?.SetVerticesDirty();
    }

    double _blinkStart;

    void KeepCaretInView()
    {
        var tc = _textComponent;
        if (tc is null || !tc.IsAlive() || tc.NodeOrNull is null)
            return;
        var layout = tc.Layout;
        var r = tc.RectTransform.Rect;
        int caretDisplay = TextToDisplay(_caret) + (_composition.Length > 0 ? _compositionCursor : 0);
        var (x, line) = layout.GetCaret(caretDisplay);
        if (!IsMultiLine)
        {
            // Leaves room for the caret's own width at the right edge. With a right edge of 50 and
            // a caret at x 60, the limit is 48 and the scroll becomes 12.
            float visibleRight = r.XMax - kCaretWidth;
            float cx = x - _scroll.X;
            if (cx > visibleRight)
                _scroll.X = x - visibleRight;
            else if (cx < r.X)
                _scroll.X = x - r.X;
            // A line that fits goes back to no scroll, so deleting text does not leave the start
            // hidden.
            if (layout.Width <= r.Width)
                _scroll.X = 0;
            _scroll.X = MathF.Max(0, _scroll.X);
        }
        else if (line < layout.Lines.Count)
        {
            var l = layout.Lines[line];
            float top = l.Top + _scroll.Y;
            float bottom = top - l.Height;
            // Y grows upwards, so a line below the bottom edge needs the content moved up. A
            // bottom of -65 against an edge of -50 adds 15.
            if (bottom < r.Y)
                _scroll.Y += r.Y - bottom;
            else if (top > r.YMax)
                _scroll.Y -= top - r.YMax;
            _scroll.Y = MathF.Max(0, _scroll.Y);
        }
        tc.ContentOffset = new Vector2(-_scroll.X, _scroll.Y);
    }

    /// <summary>The caret in screen pixels (for the IME's candidate window).</summary>
    RectF CaretScreenRect()
    {
        var tc = _textComponent;
        if (tc is null || !tc.IsAlive() || tc.NodeOrNull is null)
            return default;
        var (x, line) = tc.Layout.GetCaret(TextToDisplay(_caret));
        var lines = tc.Layout.Lines;
        // An empty layout may have no line to measure, so the label's top edge and font size stand
        // in.
        float top = line < lines.Count ? lines[line].Top : tc.RectTransform.Rect.YMax;
        float h = line < lines.Count ? lines[line].Height : tc.FontSize;
        var off = tc.ContentOffset;
        var a = tc.RectTransform.LocalToScreen(new Vector2(x, top - h) + off);
        var b = tc.RectTransform.LocalToScreen(new Vector2(x + kCaretWidth, top) + off);
        // Sorted by minimum and maximum, so the rectangle stays valid whichever way the screen
        // axes run.
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnsureCaretNode();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Editing ends before the base class shuts down, so listeners still get OnEndEdit.
        DeactivateInputField();
        base.OnDisable();
    }

    void EnsureCaretNode()
    {
        var tc = _textComponent;
        // Does nothing while a live caret exists, so it can be called from several places.
        if (tc is null || !tc.IsAlive() || (_caretGraphic is not null && _caretGraphic.IsAlive()))
            return;
        var parent = tc.Node.Parent ?? Node;
        var node = UINode.Create("Caret", parent);
        node.SiblingIndex = tc.Node.SiblingIndex; // drawn under the label
        _caretGraphic = node.AddComponent<InputCaret>();
        _caretGraphic.Field = this;
        _caretGraphic.RaycastTarget = false;
        SyncCaretRect();
    }

    /// <summary>
    /// Copies the label's placement to the caret node. FillCaretMesh gives positions in the label's
    /// own space, which fit only if both rectangles agree, so this runs again every frame.
    /// </summary>
    void SyncCaretRect()
    {
        if (_caretGraphic is null || !_caretGraphic.IsAlive() || _textComponent is null || !_textComponent.IsAlive())
            return;
        var src = _textComponent.RectTransform;
        var dst = _caretGraphic.RectTransform;
        dst.SetAnchors(src.AnchorMin, src.AnchorMax);
        dst.Pivot = src.Pivot;
        dst.SizeDelta = src.SizeDelta;
        dst.AnchoredPosition = src.AnchoredPosition;
    }

    protected override void OnLateUpdate()
    {
        SyncCaretRect();
        if (!_focused)
            return;
        // Each cycle is visible for its first half. At 0.85 blinks per second a cycle lasts about
        // 1.18 seconds, with the caret shown for about 0.59 of them.
        bool on = _caretBlinkRate <= 0 || ((Time.UnscaledTime - _blinkStart) * _caretBlinkRate * 2 % 2) < 1;
        // Rebuilds the mesh only when the caret appears or vanishes, not every frame.
        if (on != _blinkOn)
        {
            _blinkOn = on;
            _caretGraphic?.SetVerticesDirty();
        }
    }

    /// <summary>Fills the caret, selection and composition underline, in the label's space.</summary>
    internal void FillCaretMesh(VertexHelper vh)
    {
        // Cleared before the early return, so a field without focus shows neither caret nor
        // selection.
        vh.Clear();
        var tc = _textComponent;
        if (!_focused || tc is null || !tc.IsAlive())
            return;
        var layout = tc.Layout;
        var off = tc.ContentOffset;
        var lines = layout.Lines;
        float defaultHeight = tc.ResolvedFont.LineHeight(tc.FontSize);
        (float Top, float Height) LineBox(int line) =>
            line < lines.Count ? (lines[line].Top, lines[line].Height) : (tc.RectTransform.Rect.YMax, defaultHeight);
        if (HasSelection)
        {
            var sel = s_selectionColor.ToColor32();
            int a = TextToDisplay(SelStart),
                b = TextToDisplay(SelEnd);
            var (ax, aLine) = layout.GetCaret(a);
            var (bx, bLine) = layout.GetCaret(b);
            // One rectangle for each line: the first starts at the selection's start, the last
            // stops at its end, and those between span their whole width. An empty line has no
            // width and is skipped.
            for (int line = aLine; line <= bLine; line++)
            {
                var (top, h) = LineBox(line);
                float x0 = line == aLine ? ax : lines[line].X;
                float x1 = line == bLine ? bx : lines[line].X + lines[line].Width;
                if (x1 > x0)
                    vh.AddRect(
                        RectF.FromMinMax(x0 + off.X, top - h + off.Y, x1 + off.X, top + off.Y),
                        new RectF(0, 0, 1, 1),
                        sel
                    );
            }
        }
        if (_composition.Length > 0)
        {
            // The composition is underlined where it stands.
            int start = TextToDisplay(_caret);
            var (sx, sLine) = layout.GetCaret(start);
            var (ex, eLine) = layout.GetCaret(start + _composition.Length);
            var (top, h) = LineBox(sLine);
            if (eLine == sLine && ex > sx)
                vh.AddRect(
                    RectF.FromMinMax(sx + off.X, top - h + off.Y, ex + off.X, top - h + 1.5f + off.Y),
                    new RectF(0, 0, 1, 1),
                    s_caretColor.ToColor32()
                );
        }
        // A selection takes the place of the caret, so the two are not drawn together.
        if (!HasSelection && _blinkOn)
        {
            int at = TextToDisplay(_caret) + _compositionCursor * (_composition.Length > 0 ? 1 : 0);
            var (x, line) = layout.GetCaret(at);
            var (top, h) = LineBox(line);
            vh.AddRect(
                new RectF(x + off.X, top - h + off.Y, kCaretWidth, h),
                new RectF(0, 0, 1, 1),
                s_caretColor.ToColor32()
            );
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // New events keep the copy from calling the listeners of the field it was copied from.
        // Focus and composition are dropped for a like reason: they belong to the field being
        // edited.
        _onValueChanged = new UIEvent<string>();
        _onEndEdit = new UIEvent<string>();
        _focused = false;
        _composition = "";
        if (_caretGraphic is not null)
            _caretGraphic = map.Map(_caretGraphic);
        if (_caretGraphic is not null)
            _caretGraphic.Field = this;
    }
}

/// <summary>The caret and selection of an input field, drawn under its label.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? Field;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // The field may be gone while its caret node remains, since the node can sit beside it
        // under another parent; the mesh is then emptied.
        if (Field is null || !Field.IsAlive())
        {
            vh.Clear();
            return;
        }
        Field.FillCaretMesh(vh);
    }
}
