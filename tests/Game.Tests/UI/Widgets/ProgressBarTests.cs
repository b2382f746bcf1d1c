/*
 * Drives a progress bar through simulated frames and checks three things against each other: the
 * value it reports, how far its fill reaches and what its label says. A test creates a
 * WidgetWorld, builds a Rig in it, sets properties on Bar and advances time with w.Frame or
 * Rig.Settle before reading results. In number mode a new value reaches the fill and label over
 * several frames, so reading without settling sees a value on its way. The timeout tests read the
 * label straight after an assignment.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI.Widgets;

[Collection("Widgets")]
public sealed class ProgressBarTests
{
    sealed class Rig
    {
        public readonly ProgressBar Bar;
        public readonly RectTransform Fill;
        public readonly Text Label;

        public Rig(WidgetWorld w, float max, ProgressBar.TextMode mode = ProgressBar.TextMode.Number)
        {
            var node = w.Box("bar", 640, 360, 440, 24);
            var fill = UINode.Create("fill", node);
            fill.AddComponent<Image>();
            Fill = fill.Rect();
            var text = UINode.Create("text", node);
            Label = text.AddComponent<Text>();
            Bar = node.AddComponent<ProgressBar>();
            Bar.textRect = text.Rect();
            Bar.fillRect = Fill;
            Bar.textMode = mode;
            Bar.maxValue = max;
        }

        /// <summary>Runs frames until the fill has reached the value.</summary>
        public void Settle(WidgetWorld w)
        {
            // The cap of 100 frames, 5 simulated seconds, ends the loop even for a bar that keeps
            // running, so it cannot hang the test.
            for (int i = 0; i < 100 && Bar.isRunning; i++)
                w.Frame(0.05f);
        }
    }

    /// <summary>
    /// With clamping on, the input itself is rounded and held between 0 and the maximum, so 6.5 is
    /// stored and read as 6. With clamping off the fraction is kept and only the reading is
    /// rounded: 7.5 fills to 0.075 but reads as 8.
    /// </summary>
    [Theory]
    [InlineData(true, 7.5f, 8f, 8f)]
    [InlineData(true, 6.5f, 6f, 6f)]
    [InlineData(true, 2.5f, 2f, 2f)]
    [InlineData(true, -3f, 0f, 0f)]
    [InlineData(true, 150f, 100f, 100f)]
    [InlineData(false, 7.4f, 7.4f, 7f)]
    [InlineData(false, 7.5f, 7.5f, 8f)]
    [InlineData(false, 6.5f, 6.5f, 6f)]
    public void Values_round_half_to_even_and_clamp_when_asked(bool clamp, float input, float stored, float read)
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, 100);
        rig.Bar.isClampValue = clamp;
        rig.Bar.value = input;
        rig.Settle(w);
        Assert.Equal(read, rig.Bar.value);
        Assert.Equal(stored / 100, rig.Bar.normalizedValue, 5);
        Assert.Equal(stored / 100, rig.Fill.AnchorMax.X, 5);
    }

    [Fact]
    public void The_fill_and_text_run_to_a_new_value_in_four_tenths_of_a_second()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, 100);
        rig.Bar.value = 20;
        rig.Settle(w);
        Assert.Equal("20", rig.Label.Value);

        rig.Bar.value = 80;
        var texts = new List<int>();
        // Four frames of 0.1 s cover the whole run from 20 to 80. The first three labels must lie
        // strictly between the ends, and the fourth must be exactly 80 with the run over.
        for (int i = 0; i < 4; i++)
        {
            w.Frame(0.1f);
            texts.Add(int.Parse(rig.Label.Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(rig.Bar.shownValue / 100, rig.Fill.AnchorMax.X, 5);
        }
        // Comparing the list with its sorted copy proves that the label does not step backwards on
        // the way up.
        Assert.Equal(texts.Order(), texts);
        Assert.All(texts.SkipLast(1), t => Assert.InRange(t, 21, 79));
        Assert.Equal(80, texts[^1]);
        Assert.False(rig.Bar.isRunning);

        // The value it already has starts no run.
        rig.Bar.value = 80;
        Assert.False(rig.Bar.isRunning);

        // A new value during a run starts from the previous target.
        rig.Bar.value = 10;
        // A quarter of the run to 10 passes before 50 is set. The bar then jumps to the abandoned
        // target 10 and runs from there, not from the value it was showing.
        w.Frame(0.1f);
        rig.Bar.value = 50;
        Assert.Equal(10, rig.Bar.shownValue);
        w.Frame(0.2f);
        Assert.InRange(rig.Bar.shownValue, 11, 49);
        rig.Settle(w);
        Assert.Equal("50", rig.Label.Value);

        rig.Bar.valueStyle = ProgressBar.ValueStyle.MaxValue;
        rig.Bar.value = 30;
        rig.Settle(w);
        Assert.Equal("30/100", rig.Label.Value);
        rig.Bar.valueStyle = ProgressBar.ValueStyle.None;
        // The value has to differ from 30, because setting the value the bar already has starts no
        // run.
        rig.Bar.value = 31;
        rig.Settle(w);
        Assert.False(rig.Label.Node.ActiveSelf);
    }

    [Fact]
    public void Without_a_maximum_the_fill_is_empty()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, 0);
        // Clamping is off so that the maximum of 0 does not cut 40 down first. The ratio must then
        // come out as 0, where a plain float division 40 / 0 would give infinity.
        rig.Bar.isClampValue = false;
        rig.Bar.value = 40;
        rig.Settle(w);
        Assert.Equal(0, rig.Bar.normalizedValue);
        Assert.Equal(0, rig.Fill.AnchorMax.X);
    }

    [Fact]
    public void A_count_down_steps_once_a_second_and_hides_the_bar_at_its_end()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, 60, ProgressBar.TextMode.Timeout);
        rig.Bar.countDown = true;
        Assert.Equal("1m", rig.Label.Value);
        var seen = new List<float>();
        // These 237 frames of 0.25 s cover 59.25 s, so the value climbs from 0 to 59 while the
        // label shows what is left: 60 - 59 gives "1s".
        for (int i = 0; i < 59 * 4 + 1; i++)
        {
            w.Frame(0.25f);
            // Storing a value only when it changes turns the frames into a list of steps; matching
            // it with 0 to 59 rules out skipped seconds.
            if (seen.Count == 0 || seen[^1] != rig.Bar.value)
                seen.Add(rig.Bar.value);
        }
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (float)i), seen);
        Assert.Equal("1s", rig.Label.Value);
        Assert.True(rig.Bar.Node.ActiveSelf);
        for (int i = 0; i < 8; i++)
            w.Frame(0.25f);
        Assert.Equal(60, rig.Bar.value);
        Assert.False(rig.Bar.Node.ActiveSelf);
        Assert.False(rig.Bar.countDown);
    }

    [Fact]
    public void The_time_text_is_empty_under_one_second_and_vertical_bars_show_no_text()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, 10, ProgressBar.TextMode.Timeout);
        // With clamping on, 9.5 would round to 10 and leave nothing. Unclamped it leaves 0.5 s of
        // 10, the case under one second.
        rig.Bar.isClampValue = false;
        rig.Bar.value = 9.5f;
        Assert.Equal("", rig.Label.Value);
        rig.Bar.value = 7;
        Assert.NotEqual("", rig.Label.Value);

        rig.Bar.SetDirection(ProgressBar.Direction.Vertical, false);
        Assert.False(rig.Label.Node.ActiveSelf);
        // The ratio 7 / 10 now sits in the Y anchor, while X spans the full width.
        Assert.Equal(new Vector2(1, 0.7f), rig.Fill.AnchorMax);
    }
}
