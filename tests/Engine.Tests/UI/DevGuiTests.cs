/*
 * Runs a DevGui as a world system over an ordinary panel and checks its clicks, its drawing and
 * that it hides the panel from the pointer. The OnGui handler declares the tools anew on each
 * call, with y counted down from the top, while taps and hit tests count y up from the bottom.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

[Collection("World")]
public sealed class DevGuiTests
{
    [Fact]
    public void Buttons_click_labels_draw_and_the_pointer_over_the_tools_is_kept_from_the_panels_below()
    {
        var w = new UIWorld();
        var below = w.ImageBox("below", 100, 620, 200, 200); // screen y 620 is top-left y 100
        int clicks = 0;
        var gui = new DevGui(w.World, w.Input);
        w.World.AddSystem(gui);
        gui.OnGui += g =>
        {
            g.Box(new RectF(0, 0, 300, 200));
            if (g.Button(new RectF(10, 10, 120, 40), "Close|Esc"))
                clicks++;
            var scroll = g.BeginScrollView(new RectF(10, 100, 280, 90), Vector2.Zero, new Vector2(560, 400));
            g.Label(new RectF(0, 0, 500, 18), "a log line", Color.Red);
            g.EndScrollView();
            Assert.Equal(Vector2.Zero, scroll);
        };
        w.Frame();
        var list = new DrawList();
        gui.Fill(list, 1280, 720);
        Assert.True(list.Commands.Count >= 2);
        // The scroll view has to bring a clip rectangle with it.
        Assert.Contains(list.Commands, c => c.Clip is not null);

        // Top-left y 30 is inside the button, which covers 10 to 50.
        w.Tap(50, 720 - 30);
        Assert.Equal(1, clicks);
        Assert.Empty(w.HitNames(100, 620));
        Assert.True(w.Events.IsPointerOverUI());
        _ = below;
    }
}
