/*
 * Tests InputField from the keyboard, the mouse, the IME and code. MakeField builds a field with
 * its label and placeholder and records its change and end-edit events; Focus taps it, which it
 * needs before it accepts typing. Keys and text are queued in order and handled by the next Frame,
 * so several can be sent before one check. The host in UIWorld stands in for the platform: it
 * holds the clipboard and records requests to start or stop text input.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

[Collection("World")]
public sealed class InputFieldTests
{
    sealed class Field
    {
        public required InputField Input;
        public required Text Label;
        public required Text Placeholder;
        /// <summary>
        /// Filled by the listeners from MakeField, one entry for each event, so both the number and
        /// the order of notifications can be checked.
        /// </summary>
        public readonly List<string> Changes = [];
        public readonly List<string> Ends = [];
    }

    /// <summary>A 300x40 field at (640, 360) with a label and a placeholder, like the theme's input part.</summary>
    static Field MakeField(UIWorld w, LineType lines = LineType.SingleLine)
    {
        var bg = w.ImageBox("inputName", 640, 360, 300, lines == LineType.SingleLine ? 40 : 200);
        bg.Node.AddComponent<RectMask>();
        var label = UINode.Create("Text", bg.Node).AddComponent<Text>();
        label.RectTransform.Stretch();
        // Insets the label by 8 at the sides and 4 at top and bottom, which leaves 284x32 of the
        // single-line field.
        label.RectTransform.OffsetMin = new(8, 4);
        label.RectTransform.OffsetMax = new(-8, -4);
        var ph = UINode.Create("Placeholder", bg.Node).AddComponent<Text>();
        ph.RectTransform.Stretch();
        ph.Value = "Enter a name";
        var input = bg.Node.AddComponent<InputField>();
        input.TextComponent = label;
        input.Placeholder = ph;
        input.LineType = lines;
        var f = new Field
        {
            Input = input,
            Label = label,
            Placeholder = ph,
        };
        // Attached after the setup, so the lists hold only what the test itself causes.
        input.OnValueChanged.AddListener(f.Changes.Add);
        input.OnEndEdit.AddListener(f.Ends.Add);
        return f;
    }

    /// <summary>
    /// Relies on MakeField placing the field's centre at this point.
    /// </summary>
    static void Focus(UIWorld w)
    {
        w.Tap(640, 360);
    }

    [Fact]
    public void Typing_unicode_goes_to_the_focused_field_with_change_events_and_hides_the_placeholder()
    {
        var w = new UIWorld();
        var f = MakeField(w);
        w.Type("x");
        w.Frame();
        Assert.Equal("", f.Input.Text); // not focused yet
        Focus(w);
        Assert.True(f.Input.IsFocused);
        Assert.Contains(w.Host.TextInput, t => t.Active);
        w.Type("Hé");
        w.Type("中文");
        w.Type("🐎");
        w.Frame();
        Assert.Equal("Hé中文🐎", f.Input.Text);
        Assert.Equal(6, f.Input.Text.Length); // UTF-16 units: the horse takes two
        // One event for each Type call, not for each character or frame.
        Assert.Equal(["Hé", "Hé中文", "Hé中文🐎"], f.Changes);
        Assert.Equal("Hé中文🐎", f.Label.Value);
        Assert.False(f.Placeholder.Enabled);
        w.Key(Key.Backspace);
        w.Frame();
        Assert.Equal("Hé中文", f.Input.Text); // one character, both of its units
    }

    [Fact]
    public void Shift_arrows_and_the_mouse_select_and_copy_cut_paste_go_through_the_host()
    {
        var w = new UIWorld();
        var f = MakeField(w);
        Focus(w);
        w.Type("hello world");
        w.Frame();
        w.Key(Key.Home);
        // Home put the caret at 0, so two steps with Shift held select "he".
        w.Key(Key.Right, KeyModifiers.Shift);
        w.Key(Key.Right, KeyModifiers.Shift);
        w.Key(Key.C, KeyModifiers.Control);
        w.Frame();
        Assert.Equal("he", f.Input.SelectedText);
        Assert.Equal("he", w.Host.Clipboard);
        // End drops the selection, so the paste appends instead of replacing "he".
        w.Key(Key.End);
        w.Key(Key.V, KeyModifiers.Control);
        w.Frame();
        Assert.Equal("hello worldhe", f.Input.Text);
        w.Key(Key.A, KeyModifiers.Control);
        w.Key(Key.X, KeyModifiers.Control);
        w.Frame();
        Assert.Equal("", f.Input.Text);
        Assert.Equal("hello worldhe", w.Host.Clipboard);

        // Dragging across the text selects; the selection is drawn under the label.
        w.Host.Clipboard = "abc def";
        w.Key(Key.V, KeyModifiers.Control);
        w.Frame();
        // Starts one unit inside the label's left edge; the 200 to the right reach past the end of
        // the short text, so all of it is selected.
        var left = f.Label.RectTransform.LocalToScreen(new Vector2(f.Label.RectTransform.Rect.X + 1, 0));
        w.Drag(left, left + new Vector2(200, 0), steps: 3);
        Assert.Equal("abc def", f.Input.SelectedText);
        // MakeField creates no such node; the field adds it beside the label.
        var caretNode = f.Label.Node.Parent!.Find("Caret")!;
        Assert.True(caretNode.SiblingIndex < f.Label.Node.SiblingIndex);
        Assert.True(caretNode.GetComponent<Graphic>()!.GetMesh().Count >= 4);
    }

    [Fact]
    public void Ime_composition_shows_in_place_and_commits_as_typed_text()
    {
        var w = new UIWorld();
        var f = MakeField(w);
        Focus(w);
        w.Type("ab");
        // Moves the caret between a and b, so the composition has to appear in the middle of the
        // text.
        w.Key(Key.Left);
        w.Frame();
        w.Compose("zhong", 5);
        w.Frame();
        Assert.Equal("ab", f.Input.Text);
        Assert.Equal("azhongb", f.Label.Value);
        Assert.Equal("zhong", f.Input.Composition);
        // Typing "ab" has already raised events, so the commit is measured against this count.
        int changes = f.Changes.Count;
        // An empty composition ends the preview, and the typed character then enters at caret 1
        // and moves it to 2.
        w.Compose("", 0);
        w.Type("中");
        w.Frame();
        Assert.Equal("a中b", f.Input.Text);
        Assert.Equal("a中b", f.Label.Value);
        Assert.Equal(changes + 1, f.Changes.Count);
        Assert.Equal(2, f.Input.CaretPosition);
    }

    /// <summary>
    /// A limit of 0 means no limit. The integer case keeps the leading minus but drops "a" and the
    /// dot; the decimal case keeps only the first dot. In the last case the horse needs two UTF-16
    /// units, and 2 + 2 exceeds 3, so it is dropped whole rather than split.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3.5", "-1235")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.3x", "1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c_1!", "abc1")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.Standard, 3, "ab🐎", "ab")]
    public void Content_rules_and_the_character_limit_filter_typing(
        ContentType type,
        int limit,
        string typed,
        string expected
    )
    {
        var w = new UIWorld();
        var f = MakeField(w);
        f.Input.ContentType = type;
        f.Input.CharacterLimit = limit;
        Focus(w);
        w.Type(typed);
        w.Frame();
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Passwords_show_masked_and_do_not_copy_and_read_only_fields_do_not_change()
    {
        var w = new UIWorld();
        var f = MakeField(w);
        f.Input.ContentType = ContentType.Password;
        Focus(w);
        w.Type("secret");
        w.Key(Key.A, KeyModifiers.Control);
        w.Key(Key.C, KeyModifiers.Control);
        w.Frame();
        Assert.Equal("******", f.Label.Value);
        Assert.Equal("", w.Host.Clipboard);

        // Leaving password mode first means that only ReadOnly can hold back the typing, the
        // backspace and the paste.
        f.Input.ContentType = ContentType.Standard;
        f.Input.ReadOnly = true;
        w.Type("more");
        w.Key(Key.Backspace);
        w.Host.Clipboard = "x";
        w.Key(Key.V, KeyModifiers.Control);
        w.Frame();
        Assert.Equal("secret", f.Input.Text);
    }

    [Fact]
    public void Editing_ends_on_enter_or_when_the_pointer_presses_elsewhere_and_multi_line_takes_new_lines()
    {
        var w = new UIWorld();
        var f = MakeField(w);
        Focus(w);
        w.Type("one");
        w.Key(Key.Enter);
        w.Frame();
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["one"], f.Ends);
        // Losing focus also tells the host to stop text input.
        Assert.Contains(w.Host.TextInput, t => !t.Active);

        Focus(w);
        w.Tap(10, 10);
        Assert.False(f.Input.IsFocused);
        // The end of an edit is reported even though the text did not change the second time.
        Assert.Equal(["one", "one"], f.Ends);

        var w2 = new UIWorld();
        var m = MakeField(w2, LineType.MultiLineNewline);
        w2.Tap(640, 360);
        w2.Type("a");
        w2.Key(Key.Enter);
        w2.Type("b");
        // From after "b" on the second line, Up lands after "a" on the first, which is why "c"
        // makes "ac".
        w2.Key(Key.Up);
        w2.Type("c");
        w2.Frame();
        Assert.Equal("ac\nb", m.Input.Text);
        Assert.Equal(2, m.Label.LineCount);
        Assert.True(m.Input.IsFocused);
    }

    [Fact]
    public void Text_set_from_code_is_filtered_and_reported_once()
    {
        var w = new UIWorld();
        var f = MakeField(w);
        f.Input.ContentType = ContentType.IntegerNumber;
        f.Input.Text = "12x3";
        // The first assignment was already filtered to "123", so this one changes nothing and
        // raises no event.
        f.Input.Text = "123";
        Assert.Equal("123", f.Input.Text);
        Assert.Equal(["123"], f.Changes);
        f.Input.SetTextWithoutNotify("7");
        Assert.Equal(["123"], f.Changes);
        // The label follows at once, without a Frame, although no change was reported.
        Assert.Equal("7", f.Label.Value);
    }
}
