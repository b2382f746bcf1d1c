using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

[Collection("World")]
public sealed class LifecycleTests
{
    sealed class Recorder : Component
    {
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
        node.AddComponent(new Recorder { Name = "r" });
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
        Assert.Equal(0, parent.ChildCount);
        w.Frame();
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
        var b = new Node("text Original ", a);
        b.SetActive(false);
        Assert.Same(b, root.Find("ui_PnlMain(Clone)/text Original "));
        Assert.Null(root.Find("ui_PnlMain(Clone)/missing"));
        Assert.Same(b, World.Current.Find("UIRoot/ui_PnlMain(Clone)/text Original "));
    }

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
        w.World.LoadScene("Town", _ => new Node("Ground"));
        Assert.True(drop == null);
        Assert.True(keep.IsAlive());
        Assert.Equal("Town", loaded?.Name);
        Assert.NotNull(w.World.Find("Ground"));
    }
}
