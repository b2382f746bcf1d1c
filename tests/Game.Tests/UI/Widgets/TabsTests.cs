/*
 * Exercises a tab bar that selects at most one tab, shows that tab's page and reports page
 * changes, and a control that swaps two elements with a toggle. Rig builds three tabs with their
 * pages and registers them through AddEntry before Init runs. Tests then switch by tapping or by
 * calling the control, and read the outcome from the toggles, Shown and Changes. Changes collects
 * from the moment the Rig is built, so expected lists include the page opened by Init.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI.Widgets;

[Collection("Widgets")]
public sealed class TabsTests
{
    /// <summary>A bar of three tabs across the screen's top (toggles inside a group, as templates often have them).</summary>
    sealed class Rig
    {
        public readonly UITabsControl Tabs;
        public readonly Node[] Tab = new Node[3];
        public readonly Node[] Page = new Node[3];
        public readonly List<string> Changes = [];
        public readonly ToggleGroup Group;

        /// <summary>
        /// Passing init: false leaves the control uninitialised, so that a test can install a check
        /// or switch tabs before the first page opens.
        /// </summary>
        public Rig(WidgetWorld w, bool init = true)
        {
            var bar = w.Box("tabs", 640, 650, 600, 60);
            Group = bar.AddComponent<ToggleGroup>();
            Tabs = UITabsControl.Get(bar);
            for (int i = 0; i < 3; i++)
            {
                Tab[i] = w.Box("tab" + i, 100 + 200 * i, 30, 180, 60, bar);
                Tab[i].AddComponent<Image>();
                var label = UINode.Create("toggle", Tab[i]);
                // The toggle is stretched over its tab, so a tap at the tab's centre lands on it.
                label.Rect().Stretch();
                var toggle = label.AddComponent<Toggle>();
                toggle.Group = Group;
                label.AddComponent<Image>().Color = new Dustwell.Engine.Graphics.Color(1, 1, 1, 0.2f);
                Page[i] = w.Box("page" + i, 640, 300, 600, 400);
                Tabs.AddEntry(Tab[i], Page[i], p => Changes.Add(p!.Name));
            }
            if (init)
                Tabs.Init();
        }

        /// <summary>
        /// The bar is 600 wide and centred at 640, so its left edge is at 340. Tab 2 is therefore
        /// tapped at 340 + 100 + 400 = 840.
        /// </summary>
        public Vector2 At(int i) => new(340 + 100 + 200 * i, 650);

        public Toggle Toggle(int i) => Tab[i].GetComponentInChildren<Toggle>()!;

        public int[] Shown() => [.. Enumerable.Range(0, 3).Where(i => Page[i].ActiveSelf)];
    }

    [Fact]
    public void Tabs_show_their_page_and_tell_the_panel_only_when_the_page_changes()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w);
        Assert.Equal(["page0"], rig.Changes);
        Assert.Equal([0], rig.Shown());
        // Taken out of the template's group: the control keeps them exclusive itself.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Null(rig.Toggle(i).Group));

        w.Tap(rig.At(2));
        Assert.Equal(["page0", "page2"], rig.Changes);
        Assert.Equal([2], rig.Shown());
        Assert.True(rig.Toggle(2).IsOn);
        Assert.False(rig.Toggle(0).IsOn);

        // The selected tab again: it stays selected, its page shown, and nobody is told.
        w.Tap(rig.At(2));
        w.Tap(rig.At(2));
        Assert.True(rig.Toggle(2).IsOn);
        Assert.Equal([2], rig.Shown());
        // Selecting the current tab from code must be as silent as tapping it.
        rig.Tabs.SwitchToTab(rig.Tab[2]);
        Assert.Equal(["page0", "page2"], rig.Changes);

        // Only the first two of these four calls report a page, page1 and then page0. Index 7 lies
        // outside the three tabs and a page node is no tab, so both are ignored.
        rig.Tabs.SwitchToTab(rig.Tab[1]);
        rig.Tabs.ActivePanel(0);
        rig.Tabs.ActivePanel(7);
        rig.Tabs.SwitchToTab(rig.Page[0]); // not a tab
        Assert.Equal(["page0", "page2", "page1", "page0"], rig.Changes);
        Assert.Equal([0], rig.Shown());
    }

    [Fact]
    public void A_check_that_refuses_a_tab_keeps_the_previous_one()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w);
        var asked = new List<string>();
        rig.Tabs.SetOnOpenPanelCheckFunc(tab =>
        {
            asked.Add(tab!.Name);
            // The check receives the tab's node, not its page. Refusing tab1 must turn the tapped
            // toggle off again and the previous one back on, without reporting a change.
            return tab.Name != "tab1";
        });
        w.Tap(rig.At(1));
        Assert.Contains("tab1", asked);
        Assert.False(rig.Toggle(1).IsOn);
        Assert.True(rig.Toggle(0).IsOn);
        Assert.Equal([0], rig.Shown());
        Assert.Equal(["page0"], rig.Changes);
    }

    [Fact]
    public void Refused_at_the_start_no_tab_is_selected_and_every_page_stays_hidden()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, init: false);
        // The check has to be in place before Init, because Init itself opens the first tab.
        rig.Tabs.SetOnOpenPanelCheckFunc(_ => false);
        rig.Tabs.Init();
        Assert.Empty(rig.Shown());
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(rig.Toggle(i).IsOn));
        Assert.Empty(rig.Changes);
    }

    [Fact]
    public void Switching_before_init_takes_the_toggles_over_first()
    {
        using var w = new WidgetWorld();
        var rig = new Rig(w, init: false);
        // Init has not been called here. The switch must do the set-up itself, yet without opening
        // page0 on the way, so page1 is the only change reported.
        rig.Tabs.SwitchToTab(rig.Tab[1]);
        Assert.Equal(["page1"], rig.Changes);
        Assert.Equal([1], rig.Shown());
        Assert.Null(rig.Toggle(0).Group);
    }

    [Fact]
    public void A_toggle_control_shows_one_element_while_on_and_the_other_while_off()
    {
        using var w = new WidgetWorld();
        var node = w.Box("switch", 200, 200, 80, 40);
        node.AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        var on = w.Box("on", 0, 0, 10, 10, node);
        var off = w.Box("off", 0, 0, 10, 10, node);
        var control = node.AddComponent<UITogControl>();
        control.onGo = on;
        control.offGo = off;
        // The two elements are assigned after the component was added, so the node is switched off
        // and on again to make the control apply the toggle's current state.
        node.SetActive(false);
        node.SetActive(true);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        w.Tap(new Vector2(200, 200));
        Assert.True(toggle.IsOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // A change made from code must swap the elements just as the tap did.
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }
}
