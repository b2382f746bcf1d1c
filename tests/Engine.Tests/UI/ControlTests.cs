/*
 * Drives toggles, a slider and a dropdown through a UIWorld, both by setting properties and by
 * simulated taps and drags. Each test builds its controls from nodes, records the change events in
 * a list or variable, and compares them with the state left behind. Tabs builds the toggle groups
 * and their log, and ScreenOf turns a control into the point to tap. Screen positions count y
 * upwards, and the expected numbers follow from the boxes' centres and sizes.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class ControlTests
{
    /// <summary>
    /// Makes n toggles in one group, 100 apart, all writing to a single log, so the order of events
    /// between toggles can be checked as well as their number.
    /// </summary>
    static (ToggleGroup Group, Toggle[] Toggles, List<string> Log) Tabs(UIWorld w, int n, bool allowOff)
    {
        var bar = w.Box("tabs", 640, 100, 600, 60);
        var group = bar.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowOff;
        var log = new List<string>();
        var toggles = new Toggle[n];
        for (int i = 0; i < n; i++)
        {
            var img = w.ImageBox($"tog{i}", 50 + i * 100, 30, 80, 40, bar);
            var check = w.ImageBox("check", 40, 20, 20, 20, img.Node);
            var t = img.Node.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // A for loop's variable is shared by the closures made in it; without this copy each
            // entry would carry the final value n.
            int k = i;
            t.OnValueChanged.AddListener(on => log.Add($"{k}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        return (group, toggles, log);
    }

    [Fact]
    public void A_group_that_allows_all_off_switches_all_off_then_one_on_with_one_event_per_real_change()
    {
        var w = new UIWorld();
        var (group, t, log) = Tabs(w, 3, allowOff: true);
        t[1].IsOn = true;
        Assert.Equal(["1:on"], log);
        group.SetAllTogglesOff();
        Assert.Equal(["1:on", "1:off"], log);
        // Nothing is on by now, so this call must add no event, and neither must the second of the
        // two equal assignments below.
        group.SetAllTogglesOff();
        t[2].IsOn = true;
        t[2].IsOn = true;
        Assert.Equal(["1:on", "1:off", "2:on"], log);
        t[0].IsOn = true;
        // The toggle losing its place reports before the one that takes it: 2:off comes ahead of
        // 0:on.
        Assert.Equal(["1:on", "1:off", "2:on", "2:off", "0:on"], log);
        Assert.Equal(1, t[0].Graphic!.FadeAlpha);
        Assert.Equal(0, t[2].Graphic!.FadeAlpha);
        t[0].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_group_that_must_keep_one_on_refuses_to_let_the_last_go_without_firing()
    {
        var w = new UIWorld();
        var (_, t, log) = Tabs(w, 2, allowOff: false);
        t[0].IsOn = true;
        // Drops the event from the set-up, so the checks below see only what the refused change
        // and the taps cause.
        log.Clear();
        t[0].IsOn = false;
        Assert.True(t[0].IsOn);
        Assert.Empty(log);
        // A click on the tab that is on changes nothing either; a click on the other one moves the choice.
        w.Tap(ScreenOf(t[0]).X, ScreenOf(t[0]).Y);
        Assert.Empty(log);
        w.Tap(ScreenOf(t[1]).X, ScreenOf(t[1]).Y);
        Assert.Equal(["0:off", "1:on"], log);
    }

    static Vector2 ScreenOf(Component c) => c.Node.Rect().ScreenRect.Center;

    /// <summary>
    /// Records the toggle's state at the moment of the click. Seen stays null if no click arrives,
    /// so a missed call can be told from a toggle that had not changed yet.
    /// </summary>
    sealed class SeesToggle : Component, IPointerClickHandler
    {
        public bool? Seen;

        public void OnPointerClick(PointerEventData e) => Seen = GetComponent<Toggle>()!.IsOn;
    }

    [Fact]
    public void The_toggle_changes_before_a_tap_handler_added_after_it_runs()
    {
        var w = new UIWorld();
        var img = w.ImageBox("tog", 200, 200, 100, 40);
        var toggle = img.Node.AddComponent<Toggle>();
        // Added after the toggle on the same node, which is the order under test: were the probe
        // called first, it would see the toggle still off.
        var probe = img.Node.AddComponent<SeesToggle>();
        w.Tap(200, 200);
        Assert.True(probe.Seen);
    }

    [Fact]
    public void Slider_maps_its_range_moves_its_fill_and_handle_and_follows_the_pointer()
    {
        var w = new UIWorld();
        var bg = w.ImageBox("progressSlider", 640, 360, 400, 20);
        var fillArea = UINode.Create("fillArea", bg.Node);
        fillArea.Rect().Stretch();
        var fill = UINode.Create("fill", fillArea);
        fill.AddComponent<Image>();
        fill.Rect().SizeDelta = Vector2.Zero;
        var handleArea = UINode.Create("handleArea", bg.Node);
        handleArea.Rect().Stretch();
        var handle = UINode.Create("handle", handleArea);
        handle.AddComponent<Image>();
        handle.Rect().SizeDelta = new(20, 20);
        UINode.Create("textValue", handle).AddComponent<Text>(); // handles may carry children
        var slider = bg.Node.AddComponent<Slider>();
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        slider.Value = 15;
        Assert.Equal(0.5f, slider.NormalizedValue, 4);
        // The track is 400 wide around x 640, so it runs from 440 to 840. The value 15 is halfway
        // from 10 to 20, which gives a fill 200 wide and a handle centred at 640.
        Assert.Equal(new RectF(440, 350, 200, 20), fill.Rect().ScreenRect);
        Assert.Equal(640, handle.Rect().ScreenRect.Center.X, 3);
        // Beyond MaxValue, so it is clamped to 20, and the listener hears 20 and not 99.
        slider.Value = 99;
        Assert.Equal(20, slider.Value);
        slider.WholeNumbers = true;
        // Rounds to 12 under WholeNumbers and raises no event, so the log below still ends at 20.
        slider.SetValueWithoutNotify(12.4f);
        Assert.Equal(12, slider.Value);
        Assert.Equal([15f, 20f], values);

        // Pressing on the track jumps there, and dragging follows without a threshold.
        w.Down(540, 360);
        w.Frame();
        // The press at 540 is 100 of 400 along the track, which maps to 12.5 and comes out as 12
        // in whole numbers.
        Assert.Equal(12, slider.Value);
        w.Move(640, 360);
        w.Frame();
        Assert.Equal(15, slider.Value);
        w.Up(640, 360);
        w.Frame();
    }

    [Fact]
    public void Dropdown_opens_a_list_above_everything_and_picking_an_item_sets_the_value()
    {
        var w = new UIWorld();
        var dd = w.ImageBox("dropLang", 640, 600, 200, 40);
        var caption = UINode.Create("label", dd.Node).AddComponent<Text>();
        var template = UINode.Create("Template", dd.Node);
        template.AddComponent<Image>();
        var trt = template.Rect();
        // Anchored to the dropdown's bottom edge with the pivot at its own top, the list hangs
        // downwards. The box is 40 high around y 600, so the list starts at y 580.
        trt.AnchorMin = new(0, 0);
        trt.AnchorMax = new(1, 0);
        trt.Pivot = new(0.5f, 1);
        trt.SizeDelta = new(0, 200);
        var content = UINode.Create("Content", template);
        content.Rect().AnchorMin = new(0, 1);
        content.Rect().AnchorMax = new(1, 1);
        content.Rect().Pivot = new(0.5f, 1);
        content.Rect().SizeDelta = new(0, 40);
        var item = UINode.Create("Item", content);
        var irt = item.Rect();
        irt.AnchorMin = new(0, 1);
        irt.AnchorMax = new(1, 1);
        irt.SizeDelta = new(0, 40);
        // The item is 40 high and hangs from the content's top edge, so a centre 20 below that
        // edge puts its top flush with it.
        irt.AnchoredPosition = new(0, -20);
        item.AddComponent<Image>();
        item.AddComponent<Toggle>();
        var itemLabel = UINode.Create("ItemLabel", item).AddComponent<Text>();
        itemLabel.RectTransform.Stretch();
        // Otherwise the label could be hit before the item, which must be the first name in the
        // hit list below.
        itemLabel.RaycastTarget = false;
        var dropdown = dd.Node.AddComponent<Dropdown>();
        dropdown.Template = trt;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(["English", "中文", "Deutsch"]);
        Assert.Equal("English", caption.Value);
        Assert.False(template.ActiveSelf);
        int? chosen = null;
        dropdown.OnValueChanged.AddListener(v => chosen = v);

        w.Tap(640, 600);
        Assert.True(dropdown.IsExpanded);
        // The second item lies 40 below the first, under the caption.
        var hits = w.HitNames(640, 580 - 40 - 20);
        // The first row covers y 580 to 540 and the second 540 to 500, so its middle is 520. Rows
        // are numbered from zero, so the second is Item 1.
        Assert.StartsWith("Item 1", hits[0]);
        w.Tap(640, 580 - 40 - 20);
        Assert.Equal(1, chosen);
        Assert.Equal("中文", caption.Value);
        Assert.False(dropdown.IsExpanded);

        // A click beside the open list closes it without a change.
        w.Tap(640, 600);
        w.Tap(100, 100);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
    }
}
