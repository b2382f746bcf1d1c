/*
 * Pins down the life of nodes and components: which hooks run when, what destroying does at once
 * and what waits, and how cloning, path lookup, scene loading and system order behave. Each test
 * makes a new TestWorld first, since a Node is created without naming its world. Recorder writes
 * its hook calls to one static list, while the small helper components act or look at a chosen
 * point of the frame. Tests then compare the list before and after stepping frames, which tells
 * immediate effects from those that need a frame.
 */
using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

[Collection("World")]
public sealed class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, clones included, and kept between tests, so a test that reads
        /// it has to clear it first.
        /// </summary>
        public static readonly List<string> Calls = [];

        protected override void OnCreate() => Calls.Add($"{Name}.create");

        protected override void OnEnable() => Calls.Add($"{Name}.enable");

        protected override void OnStart() => Calls.Add($"{Name}.start");

        protected override void OnUpdate() => Calls.Add($"{Name}.update");

        protected override void OnLateUpdate() => Calls.Add($"{Name}.late");

        protected override void OnDisable() => Calls.Add($"{Name}.disable");

        protected override void OnDestroy() => Calls.Add($"{Name}.destroy");
    }

    [Fact]
    public void Hooks_run_in_order_and_create_runs_inside_add()
    {
        var w = new TestWorld();
        Recorder.Calls.Clear();
        var node = new Node("a");
        // Name is set by the initializer, before the add, because OnCreate already writes it to
        // the list.
        node.AddComponent(new Recorder { Name = "r" });
        // No frame has run yet: create and enable happen within AddComponent, while start, update
        // and late wait for the frame.
        Assert.Equal(["r.create", "r.enable"], Recorder.Calls);
        w.Frame();
        Assert.Equal(["r.create", "r.enable", "r.start", "r.update", "r.late"], Recorder.Calls);
        Recorder.Calls.Clear();
        node.SetActive(false);
        w.Frame();
        Assert.Equal(["r.disable"], Recorder.Calls);
        Recorder.Calls.Clear();
        Node.Destroy(node);
        w.Frame();
        // The node was inactive when destroyed and had its disable call earlier, so destroy comes
        // alone, without a second disable.
        Assert.Equal(["r.destroy"], Recorder.Calls);
    }

    [Fact]
    public void Inactive_node_defers_create_until_activation()
    {
        var w = new TestWorld();
        Recorder.Calls.Clear();
        var parent = new Node("p");
        parent.SetActive(false);
        var child = new Node("c", parent);
        // The child itself is active, but its parent is not, and that is enough to hold back
        // create. Activating the parent then runs create and enable before SetActive returns.
        child.AddComponent(new Recorder { Name = "r" });
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(["r.create", "r.enable"], Recorder.Calls);
        w.Frame();
    }

    [Fact]
    public void Destroyed_objects_read_as_none_and_leave_their_parent_at_once()
    {
        var w = new TestWorld();
        var parent = new Node("p");
        var child = new Node("c", parent);
        var comp = child.AddComponent(new Recorder { Name = "x" });
        Node.Destroy(child);
        // The link to the parent is cut inside Destroy, before any frame runs.
        Assert.Equal(0, parent.ChildCount);
        w.Frame();
        // The variable still holds the object; the comparison with null is true because the
        // engine's own operator treats a destroyed object as none. The same holds for components
        // and for the conversion to bool below.
        Assert.True(child == null);
        Assert.True(comp == null);
        Assert.False(child.IsAlive());
        Node? stale = child;
        Assert.False(stale);
    }

    [Fact]
    public void Find_walks_paths_with_blanks_and_finds_inactive_nodes()
    {
        _ = new TestWorld();
        var root = new Node("UIRoot");
        var a = new Node("ui_PnlMain(Clone)", root);
        // The blank at the end is part of the name and has to appear in the path.
        var b = new Node("text Original ", a);
        b.SetActive(false);
        Assert.Same(b, root.Find("ui_PnlMain(Clone)/text Original "));
        Assert.Null(root.Find("ui_PnlMain(Clone)/missing"));
        // A search from the world starts its path with the name of a root node, whereas a search
        // from a node leaves that node's own name out.
        Assert.Same(b, World.Current.Find("UIRoot/ui_PnlMain(Clone)/text Original "));
    }

    /// <summary>
    /// One reference of each kind: Target is set to a node inside the cloned tree, Outside to one
    /// that is not cloned.
    /// </summary>
    sealed class Holder : Component
    {
        public Node? Target;
        public Node? Outside;
    }

    [Fact]
    public void Clone_names_the_copy_and_remaps_inner_references()
    {
        _ = new TestWorld();
        var outside = new Node("outside");
        var original = new Node("Panel");
        var inner = new Node("inner", original);
        var holder = original.AddComponent<Holder>();
        holder.Target = inner;
        holder.Outside = outside;
        var copy = Node.Instantiate(original);
        Assert.Equal("Panel(Clone)", copy.Name);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copied);
        // A reference into the original tree is moved to its counterpart in the copy; one that
        // points out of the tree stays as it was. Without the first, the copy would go on working
        // on the original's children.
        Assert.Same(copy.Find("inner"), copied.Target);
        Assert.Same(outside, copied.Outside);
    }

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch looks down
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw 90 faces +x
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        _ = new TestWorld();
        var n = new Node("n") { LocalEulerAngles = new Vector3(x, y, z) };
        Assert.True(Mathx.Approximately(new Vector3(fx, fy, fz), n.Forward), $"forward {n.Forward}");
    }

    [Fact]
    public void Euler_angles_read_back_in_0_to_360()
    {
        _ = new TestWorld();
        // Only the -10 lies outside the range; it comes back as 350, the same turn.
        var n = new Node("n") { LocalEulerAngles = new Vector3(48, 135.5f, -10) };
        var e = n.LocalEulerAngles;
        Assert.Equal(48, e.X, 3);
        Assert.Equal(135.5f, e.Y, 3);
        Assert.Equal(350, e.Z, 3);
    }

    [Fact]
    public void Scene_load_replaces_non_persistent_nodes()
    {
        var w = new TestWorld();
        var keep = new Node("GameApp");
        keep.MarkPersistent();
        var drop = new Node("TownRoot");
        Scene? loaded = null;
        w.World.SceneLoaded += s => loaded = s;
        // The callback builds the new scene. Old nodes not marked persistent are gone, and
        // SceneLoaded has been raised, by the time this returns, with no frame in between.
        w.World.LoadScene("Town", _ => new Node("Ground"));
        Assert.True(drop == null);
        Assert.True(keep.IsAlive());
        Assert.Equal("Town", loaded?.Name);
        Assert.NotNull(w.World.Find("Ground"));
    }

    /// <summary>Destroys its target in its frame hook; the late hook and the end of the frame look at what is left.</summary>
    sealed class Destroyer : Component
    {
        public Node? Target;
        public Component? TargetComponent;
        public bool DestroyComponentOnly;

        protected override void OnUpdate()
        {
            if (DestroyComponentOnly)
                Node.Destroy(TargetComponent);
            else
                Node.Destroy(Target);
            // Disables itself so that the target is destroyed only in the first frame.
            Enabled = false;
        }
    }

    sealed class LateLooker : Component
    {
        public Node? Target;
        public Component? TargetComponent;
        public readonly List<string> Seen = [];

        protected override void OnLateUpdate()
        {
            // Looks only once: the first late hook fills the list, and later ones leave it alone.
            if (Seen.Count > 0)
                return;
            Seen.Add($"node {(Target == null ? "none" : "alive")}");
            Seen.Add($"component {(TargetComponent == null ? "none" : "alive")}");
            // Goes through the conversion to bool, which has to agree with the comparison to null
            // above it.
            Seen.Add($"bool {(TargetComponent ? "alive" : "none")}");
            // The ?. operator tests the real reference and not the engine's idea of none, so
            // GetComponent is called even on a destroyed node and has to come back empty.
            Seen.Add($"lookup {(Target?.GetComponent<Recorder>() == null ? "none" : "alive")}");
            // Started from a late hook, the routine still reaches the end of this same frame; the
            // test runs one frame and expects its entry.
            StartRoutine(AtEndOfFrame());
        }

        IEnumerator<object?> AtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Seen.Add($"end of frame {(TargetComponent.IsAlive() ? "alive" : "none")}");
        }
    }

    /// <summary>
    /// Destroying the node takes its component along; destroying just the component leaves the node
    /// alive, but a lookup on it finds nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "node none", "component none")]
    [InlineData(true, "node alive", "component none")]
    public void What_was_destroyed_in_a_frame_hook_reads_as_none_in_the_late_hooks_of_that_frame(
        bool componentOnly,
        string node,
        string component
    )
    {
        var w = new TestWorld();
        var target = new Node("_fishEffect");
        var comp = target.AddComponent(new Recorder { Name = "fx" });
        var destroyer = new Node("a").AddComponent<Destroyer>();
        destroyer.Target = target;
        destroyer.TargetComponent = comp;
        destroyer.DestroyComponentOnly = componentOnly;
        var looker = new Node("b").AddComponent<LateLooker>();
        looker.Target = target;
        looker.TargetComponent = comp;
        w.Frame();
        Assert.Equal([node, component, "bool none", "lookup none", "end of frame none"], looker.Seen);
    }

    [Fact]
    public void Distinct_destroyed_objects_both_read_as_none_but_lists_still_tell_them_apart()
    {
        _ = new TestWorld();
        var a = new Node("a");
        var b = new Node("b");
        // Takes effect without a frame, as the comparison right below shows.
        Node.DestroyImmediate(a);
        Node.DestroyImmediate(b);
        Assert.True(a == b); // both are none
        var list = new List<Node> { a, b };
        // List.Remove and IndexOf compare through Equals, which still goes by identity. If it
        // followed the == operator, Remove(b) would take out a, the first of two objects that both
        // read as none.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
        Assert.Equal(-1, new List<Node> { a }.IndexOf(b));
    }

    /// <summary>Adds a recorder at one point of the frame, once.</summary>
    sealed class Spawner : Component
    {
        public string When = "";
        public List<string> Log = null!;
        /// <summary>
        /// Set before the node is made. It keeps hooks that come round in each frame from spawning
        /// again.
        /// </summary>
        bool _done;

        void Spawn(string when)
        {
            if (_done || When != when)
                return;
            _done = true;
            var node = new Node("spawned");
            node.AddComponent(new Recorder { Name = "r" });
            // Created and enabled inside the add, before anything else happens.
            Log.Add(string.Join(",", Recorder.Calls));
        }

        /// <summary>
        /// Spawns first and then starts the routine, so both of its later points, "routine" and
        /// "end of frame", are reached from here.
        /// </summary>
        protected override void OnStart()
        {
            Spawn("start");
            StartRoutine(Steps());
        }

        protected override void OnFixedUpdate() => Spawn("fixed");

        protected override void OnUpdate() => Spawn("update");

        protected override void OnLateUpdate() => Spawn("late");

        IEnumerator<object?> Steps()
        {
            yield return null;
            Spawn("routine");
            yield return Wait.EndOfFrame;
            Spawn("end of frame");
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("fixed")]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("routine")]
    [InlineData("end of frame")]
    public void Create_and_enable_run_inside_the_add_and_start_comes_before_the_first_frame_hook(string when)
    {
        var w = new TestWorld();
        Recorder.Calls.Clear();
        var log = new List<string>();
        new Node("spawner").AddComponent(new Spawner { When = when, Log = log });
        // Four frames of 0.02 s give each tested point its turn, the fixed step included, and
        // leave time for the spawned component's own first hooks.
        w.Frames(4, 0.02f);
        Assert.Equal(["r.create,r.enable"], log);
        var calls = Recorder.Calls;
        Assert.Equal(["r.create", "r.enable", "r.start"], calls.Take(3));
        Assert.Equal(1, calls.Count(c => c == "r.start"));
        // IndexOf gives -1 for a missing entry, so this also fails if update never ran.
        Assert.True(calls.IndexOf("r.update") > calls.IndexOf("r.start"));
    }

    [Fact]
    public void Activation_and_cloning_create_and_enable_at_once_and_enabling_again_does_not_create_again()
    {
        var w = new TestWorld();
        Recorder.Calls.Clear();
        var template = new Node("cell");
        // Deactivated before the component is added, so the template never runs create and each
        // recorded call comes from the copy.
        template.SetActive(false);
        template.AddComponent(new Recorder { Name = "t" });
        var copy = Node.Instantiate(template);
        Assert.Empty(Recorder.Calls); // the copy is inactive like its original
        copy.SetActive(true);
        Assert.Equal(["t.create", "t.enable"], Recorder.Calls);
        copy.SetActive(false);
        copy.SetActive(true);
        // The second activation adds only an enable; create belongs to the first one alone.
        Assert.Equal(["t.create", "t.enable", "t.disable", "t.enable"], Recorder.Calls);
        w.Frame();
        // Start waits for the frame and runs once, although the component was enabled twice before
        // it.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "t.start"));
    }

    [Fact]
    public void Clone_and_destroy_children_then_count_and_index_them_in_the_same_frame()
    {
        var w = new TestWorld();
        var content = new Node("Content");
        var template = new Node("item", content);
        template.SetActive(false);
        for (int i = 0; i < 3; i++)
            Node.Instantiate(template, content).SetActive(true);
        // The inactive template counts as a child too: one template and three copies.
        Assert.Equal(4, content.ChildCount);

        // Clear all but the template, the usual way (from the back), then refill with two rows.
        for (int i = content.ChildCount - 1; i >= 1; i--)
            Node.Destroy(content.GetChild(i));
        Assert.Equal(1, content.ChildCount);
        var a = Node.Instantiate(template, content);
        var b = Node.Instantiate(template, content);
        Assert.Equal(3, content.ChildCount);
        // The template sits at 0, a at 1 and b at 2, since destroyed rows no longer take up an
        // index and new ones go to the end.
        Assert.Same(b, content.GetChild(2));
        Assert.Equal(2, b.SiblingIndex);
        Assert.Equal("item(Clone)", content.GetChild(1).Name);

        // Destroying one in the middle closes the gap at once; order can be changed in the same frame.
        Node.Destroy(a);
        Assert.Same(b, content.GetChild(1));
        Assert.Equal([template, b], content.Children);
        template.SetAsLastSibling();
        Assert.Equal([b, template], content.Children);
        w.Frame();
        // The frame that finishes the destroys must not disturb the order set before it.
        Assert.Equal([b, template], content.Children);
    }

    [Fact]
    public void Find_by_path_follows_exact_names_sees_inactive_nodes_and_never_remembers_a_miss()
    {
        var w = new TestWorld();
        var root = new Node("UIRoot");
        var normal = new Node("NormalNode", root);
        var panel = new Node("ui_PnlMain(Clone)", normal);
        var hidden = new Node("imageLock", panel);
        hidden.SetActive(false);
        new Node("textOriginal ", hidden);
        new Node("Contnet", panel); // names may carry typos: they are matched as they are
        new Node("btn  Close", panel);

        string[] found =
        [
            "NormalNode/ui_PnlMain(Clone)/imageLock",
            "NormalNode/ui_PnlMain(Clone)/imageLock/textOriginal ",
            "NormalNode/ui_PnlMain(Clone)/Contnet",
            "NormalNode/ui_PnlMain(Clone)/btn  Close",
            "NormalNode//ui_PnlMain(Clone)/",
        ];
        // The last path has a doubled and a trailing slash: empty parts are skipped.
        foreach (var path in found)
            Assert.True(root.Find(path) is not null, path);
        string[] missing =
        [
            "NormalNode/ui_PnlMain(Clone)/imageLock/textOriginal",
            "NormalNode/ui_PnlMain(Clone)/Content",
            "NormalNode/ui_PnlMain/imageLock",
            "normalnode/ui_PnlMain(Clone)",
            "NormalNode/ui_PnlMain(Clone)/btn Close",
        ];
        // Each path is off in one way: a lost trailing blank, a corrected typo, no (Clone), other
        // letter case, one blank in place of two.
        foreach (var path in missing)
            Assert.True(root.Find(path) is null, path);
        Assert.Same(hidden, w.World.Find("UIRoot/NormalNode/ui_PnlMain(Clone)/imageLock"));

        // A page spawned later and renamed is found by its new name, though it was looked for before.
        Assert.Null(panel.Find("ScoreActivity"));
        // The copy starts out as "ActivityPage(Clone)", so the lookup still misses until the
        // rename.
        var page = Node.Instantiate(new Node("ActivityPage"), panel);
        Assert.Null(panel.Find("ScoreActivity"));
        page.Name = "ScoreActivity";
        Assert.Same(page, panel.Find("ScoreActivity"));
        // The lookup right after this has no frame before it, so a page that was found a moment
        // ago must drop out of the results at once.
        Node.Destroy(page);
        Assert.Null(panel.Find("ScoreActivity"));
    }

    [Fact]
    public void Delayed_destroys_follow_game_time_and_the_order_they_were_asked_in()
    {
        var w = new TestWorld();
        Recorder.Calls.Clear();
        var first = new Node("first");
        first.AddComponent(new Recorder { Name = "1" });
        var second = new Node("second");
        second.AddComponent(new Recorder { Name = "2" });
        // Both fall due at the same moment, so only the order of these two calls can decide which
        // goes first.
        Node.Destroy(first, 0.5f);
        Node.Destroy(second, 0.5f);
        // Sixty frames of 0.1 s move the clock by 6 s, but at scale 0 no game time passes and the
        // half second does not run down.
        Time.TimeScale = 0;
        w.Frames(60, 0.1f);
        Assert.True(first.IsAlive() && second.IsAlive());
        Time.TimeScale = 1;
        // Four frames make 0.4 s of game time, short of 0.5; the fifth frame reaches it.
        w.Frames(4, 0.1f);
        Assert.True(first.IsAlive());
        w.Frame(0.1f);
        Assert.False(first.IsAlive() || second.IsAlive());
        Assert.Equal(
            ["1.destroy", "2.destroy"],
            Recorder.Calls.Where(c => c.EndsWith(".destroy", StringComparison.Ordinal))
        );
    }

    /// <summary>
    /// Logs its name once a frame. Run is called at several points of the frame, and all but
    /// BeginFrame are ignored. The optional action runs after the name is logged.
    /// </summary>
    sealed class OrderedSystem(int order, string name, List<string> log, Action? onRun = null) : IFrameSystem
    {
        public int Order => order;

        public void Run(FramePoint point)
        {
            if (point != FramePoint.BeginFrame)
                return;
            log.Add(name);
            onRun?.Invoke();
        }
    }

    [Fact]
    public void Systems_run_by_order_and_equal_orders_keep_the_order_they_were_added_in()
    {
        var w = new TestWorld();
        var log = new List<string>();
        bool added = false;
        // One a (order 1), one c (order 3) and seventeen b's that tie at 2. Sorting in .NET is not
        // stable, but it uses insertion sort, which keeps ties in place, on 16 entries or fewer,
        // so a short list would not reveal a lost order.
        string[] names =
        [
            "b1",
            "a",
            "b2",
            "c",
            "b3",
            "b4",
            "b5",
            "b6",
            "b7",
            "b8",
            "b9",
            "b10",
            "b11",
            "b12",
            "b13",
            "b14",
            "b15",
            "b16",
            "b17",
        ];
        foreach (var name in names)
            w.World.AddSystem(
                new OrderedSystem(
                    name == "a" ? 1
                        : name == "c" ? 3
                        : 2,
                    name,
                    log,
                    name != "c" || added
                        ? null
                        : () =>
                        {
                            // A system may appear while systems run (the tween runner does on first use).
                            added = true;
                            // Added while c runs at order 3, when the turn of the 2s has passed,
                            // so it is absent from this frame's log. In the next frame it comes
                            // after b17, the last of its equals, and before c.
                            w.World.AddSystem(new OrderedSystem(2, "late", log));
                        }
                )
            );
        w.Frame();
        string[] expected = ["a", .. names.Where(n => n.StartsWith('b')), "c"];
        Assert.Equal(expected, log);
        log.Clear();
        w.Frame();
        Assert.Equal(["a", .. names.Where(n => n.StartsWith('b')), "late", "c"], log);
    }

    sealed class Tag : Component;

    [Fact]
    public void Components_in_children_fill_a_given_list_afresh_depth_first_and_skip_inactive_nodes_unless_asked()
    {
        _ = new TestWorld();
        var root = new Node("root");
        var first = root.AddComponent<Tag>();
        var child = new Node("child", root);
        var second = child.AddComponent<Tag>();
        var hidden = new Node("hidden", root);
        var third = hidden.AddComponent<Tag>();
        hidden.SetActive(false);
        // Starts with an entry that the first search must not return, so a list that was added to
        // instead of cleared would show it.
        var found = new List<Tag> { third };
        root.GetComponentsInChildren(found);
        // The hidden node is left out, and the root's own component comes first: the search
        // includes the node it starts from.
        Assert.Equal([first, second], found);
        Assert.Equal(root.GetComponentsInChildren<Tag>(), found);
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal([first, second, third], found);
    }
}
