/*
 * Checks how behaviour trees are read from indented text, hold variables, run their tasks and
 * restart. Run registers the Probe task, parses a text and puts the tree on a node of a test
 * world; the test then advances it by Tick or by whole frames. Probe writes its hooks to a static
 * log, so the order of awake, start, end and reset can be compared as a list. Several tests also
 * measure the bytes allocated on the current thread, since ticking, setting variables and
 * restarting must cost no garbage once warm.
 */
using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Engine.Core;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.AI;

/// <summary>
/// Probe.Log is static and shared, so these tests must not overlap; xUnit runs the tests of one
/// collection one after another.
/// </summary>
[Collection("World")]
public sealed class BehaviorTreeTests
{
    /// <summary>Records its hooks and finishes after a number of updates.</summary>
    sealed class Probe : BehaviorTask
    {
        /// <summary>
        /// Static because the registry's factory creates the probes and a test has no reference to
        /// them. Run empties it for each tree.
        /// </summary>
        public static readonly List<string> Log = [];
        int _updates;

        public override void OnAwake() => Log.Add(Def.Args["name"] + ":awake");

        public override void OnStart()
        {
            // Counting restarts with each start, so a task that is run again takes its full number
            // of updates.
            _updates = 0;
            Log.Add(Def.Args["name"] + ":start");
        }

        public override BTStatus OnUpdate() =>
            ++_updates >= Arg("ticks", 1)
                ? (Arg("fail", false) ? BTStatus.Failure : BTStatus.Success)
                : BTStatus.Running;

        public override void OnEnd() => Log.Add(Def.Args["name"] + ":end");

        public override void OnReset() => Log.Add(Def.Args["name"] + ":reset");
    }

    static BehaviorTree Run(TestWorld w, string text, bool restart = false)
    {
        // The task must be registered before the tree is assigned, and the log cleared before it
        // too, because building the tree already writes the awake entries.
        BehaviorTaskRegistry.Register("Probe", () => new Probe());
        Probe.Log.Clear();
        var node = new Node(w.World, "villager");
        var tree = node.AddComponent<BehaviorTree>();
        tree.RestartWhenComplete = restart;
        tree.ExternalBehavior = ExternalBehaviorTree.Parse("test", text);
        return tree;
    }

    [Theory]
    [InlineData("Sequence\n  Wait seconds=1\nSequence", 3, "a tree has one root task")]
    [InlineData("var a int\nSequence\n    Wait", 3, "indented deeper than one level under its parent")]
    [InlineData("Sequence\n  WaitUntil var=@nope", 2, "variable \"nope\" is not declared")]
    [InlineData("var a float x\nIdle", 1, "\"x\" is not a float")]
    [InlineData("Idle\nvar a int", 2, "variables come first, unindented")]
    [InlineData("Sequence\n  Wait seconds", 2, "argument \"seconds\" is not key=value")]
    public void ATreeThatDoesNotReadFailsAtItsLine(string text, int line, string message)
    {
        var e = Assert.Throws<BehaviorTreeFormatException>(() => ExternalBehaviorTree.Parse("t.asset", text));
        Assert.Equal($"t.asset:{line}: {message}", e.Message);
    }

    [Fact]
    public void VariablesAreSetOnlyWhenDeclaredAndOfTheirKind()
    {
        var w = new TestWorld();
        var tree = Run(w, "var speed float 1.5\nvar route points 1,0,2;3.5,0,-4\nvar name text walk\nvar n int\nIdle");
        Assert.Equal(1.5f, tree.GetVariable("speed", 0f));
        Assert.Equal([new Vector3(1, 0, 2), new Vector3(3.5f, 0, -4)], tree.GetVariable<List<Vector3>>("route", []));
        Assert.False(tree.HasVariable("missing"));
        Assert.False(tree.SetVariableValue("missing", 3));
        Assert.True(tree.SetVariableValue("speed", 2), "an int fills a float");
        Assert.Equal(2f, tree.GetVariable("speed", 0f));
        // A refused value returns false and leaves the old one. The fallback of -1 below tells the
        // two apart: 0 is the variable's own default, -1 would mean it could not be read as an
        // int.
        Assert.False(tree.SetVariableValue("n", "seven"), "a text does not fill an int");
        Assert.Equal(0, tree.GetVariable("n", -1));
        // An array is accepted for a points variable, and it replaces the two points from the
        // text.
        Assert.True(tree.SetVariableValue("route", new[] { Vector3.One }));
        Assert.Equal([Vector3.One], tree.GetVariable<List<Vector3>>("route", []));
    }

    [Fact]
    public void AFlagIsSetWithoutAllocatingAndStillOnlyWhereAFlagIsDeclared()
    {
        var w = new TestWorld();
        var tree = Run(w, "var paused bool\nvar n int\nIdle");
        // The tree's own default is one of the two shared flags, so they exist before the first flag is set in play.
        Assert.Same(BTValues.False, tree.GetVariableValue("paused"));
        // Between the two readings there is nothing but setting and reading flags, so a single
        // boxed bool would show up. The value read is kept in a local and asserted afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(tree.SetVariableValue("paused", true));
        bool set = tree.GetVariable("paused", false);
        Assert.True(tree.SetVariableValue("paused", false));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(set);
        Assert.False(tree.GetVariable("paused", true));
        Assert.False(tree.SetVariableValue("n", true), "a flag does not fill an int");
        Assert.Equal(0, tree.GetVariable("n", -1));
    }

    /// <summary>
    /// The probes are given a million ticks so that they are still running after the 53 made here,
    /// and the measurement covers steady running rather than an ending.
    /// </summary>
    [Theory]
    [InlineData("var n int 1000000\nProbe name=p ticks=@n fail=@no")]
    [InlineData(
        "var n int 1000000\nParallel until=any\n  Probe name=p ticks=@n\n  Probe name=q ticks=1000000 fail=false"
    )]
    [InlineData("var n int 1000000\nParallel until=any\n  Probe name=p ticks=@n\n  WaitUntil var=@no value=true")]
    public void A_running_tree_that_reads_its_arguments_allocates_nothing_once_warm(string body)
    {
        var w = new TestWorld();
        var tree = Run(w, "var no bool\n" + body);
        // The first ticks start the tasks and may allocate; the count begins after them.
        for (int i = 0; i < 3; i++)
            tree.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            tree.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(tree.SetVariableValue("n", 1));
        tree.Tick();
        Assert.Equal(BTStatus.Success, tree.LastResult);
    }

    [Fact]
    public void ARestartedTreeEndsWhatRunsAndStartsOverWithTheAssetsValues()
    {
        var w = new TestWorld();
        var tree = Run(
            w,
            "var n int 2\nvar speed float 1.5\nvar route points 1,0,0\nSequence\n  Probe name=p ticks=1\n  Probe name=q ticks=@n"
        );
        var ended = 0;
        tree.OnBehaviorEnd += _ => ended++;
        // With n at 3 the task q is still running after the two ticks below, so Restart has
        // something to end.
        tree.SetVariableValue("n", 3);
        tree.SetVariableValue("speed", 4f);
        // GetVariable returns the tree's own list, so this Add changes the variable itself, which
        // Restart must undo as well.
        tree.GetVariable<List<Vector3>>("route", []).Add(Vector3.One);
        tree.Tick();
        tree.Tick();
        Probe.Log.Clear();
        tree.Restart();
        // q is the one task still running, so it alone is ended, and that comes before the resets,
        // which go in tree order.
        Assert.Equal(["q:end", "p:reset", "q:reset"], Probe.Log);
        Assert.Null(tree.LastResult);
        Assert.Equal(2, tree.GetVariable("n", 0));
        Assert.Equal(1.5f, tree.GetVariable("speed", 0f));
        Assert.Equal([Vector3.UnitX], tree.GetVariable<List<Vector3>>("route", []));
        for (int i = 0; i < 3; i++)
            tree.Tick();
        Assert.Equal(BTStatus.Success, tree.LastResult);
        // The single end is the one from the ticks after Restart; breaking off the first run is
        // not reported.
        Assert.Equal(1, ended);
    }

    // The first values come typed, or boxed in a table as a figure's first walk gives them while its tree loads.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NumbersAreWrittenInPlaceSoThatARestartAndNewSettingsAllocateNothing(bool firstFromTable)
    {
        var w = new TestWorld();
        var tree = Run(w, "var n int 2\nvar speed float 1.5\nvar route points 1,0,0\nvar name text\nIdle");
        var route = new List<Vector3> { Vector3.One };
        if (firstFromTable)
        {
            // The dictionary holds the numbers as objects, so the first write goes through the
            // boxed path instead of the typed one.
            var first = new Dictionary<string, object> { ["n"] = 1, ["speed"] = 1f };
            foreach (var (name, value) in first)
                Assert.True(tree.SetVariableValue(name, value));
        }
        else
        {
            tree.SetVariableValue("n", 1);
            tree.SetVariableValue("speed", 1f);
        }
        // A first restart outside the measurement warms up the path that is then measured.
        tree.Restart();
        long before = GC.GetAllocatedBytesForCurrentThread();
        tree.Restart();
        Assert.True(tree.SetVariableValue("n", 5));
        Assert.True(tree.SetVariableValue("speed", 2.5f));
        // An int written to a float variable is converted in place, so 7 reads back as 7f and
        // allocates nothing.
        Assert.True(tree.SetVariableValue("speed", 7));
        Assert.True(tree.SetVariableValue("route", route));
        Assert.True(tree.SetVariableValue("name", "walk"));
        int n = tree.GetVariable("n", 0);
        float speed = tree.GetVariable("speed", 0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, n);
        Assert.Equal(7f, speed);
        Assert.False(tree.SetVariableValue("name", 3), "a number does not fill a text");
        Assert.False(tree.SetVariableValue("missing", 3));
        tree.Restart();
        Assert.Equal(2, tree.GetVariable("n", 0));
        Assert.Equal([Vector3.UnitX], tree.GetVariable<List<Vector3>>("route", []));
        // The caller's list still holds its one point after Restart put the asset's route back, so
        // the tree had copied the points and not kept the list.
        Assert.Equal([Vector3.One], route);
    }

    [Fact]
    public void TwoRunnersOfOneAssetKeepTheirOwnVariables()
    {
        var w = new TestWorld();
        var asset = ExternalBehaviorTree.Parse("t", "var route points 0,0,0\nIdle");
        var a = new Node(w.World, "a").AddComponent<BehaviorTree>();
        var b = new Node(w.World, "b").AddComponent<BehaviorTree>();
        a.ExternalBehavior = asset;
        b.ExternalBehavior = asset;
        // Adds a point to a's list in place; b still has one point, so the list is not shared
        // through the asset.
        a.GetVariable<List<Vector3>>("route", []).Add(Vector3.One);
        Assert.Single(b.GetVariable<List<Vector3>>("route", []));
    }

    [Fact]
    public void ASequenceRunsItsTasksInTurnAndTheTreeEndsOnceWithoutRestart()
    {
        var w = new TestWorld();
        var tree = Run(w, "Sequence\n  Probe name=a ticks=2\n  Probe name=b ticks=1");
        int ends = 0;
        tree.OnBehaviorEnd += _ => ends++;
        Assert.Equal(["a:awake", "b:awake"], Probe.Log);
        // Five frames are more than the two tasks need. The surplus shows that a finished tree
        // stays finished and reports its end once.
        w.Frames(5);
        Assert.Equal(["a:awake", "b:awake", "a:start", "a:end", "b:start", "b:end"], Probe.Log);
        Assert.Equal(1, ends);
        Assert.Equal(BTStatus.Success, tree.LastResult);
    }

    [Fact]
    public void RestartWhenCompleteRunsAgainAndReportsEveryEnd()
    {
        var w = new TestWorld();
        var tree = Run(w, "Probe name=a ticks=2", restart: true);
        int ends = 0;
        tree.OnBehaviorEnd += _ => ends++;
        // Each run takes two updates, so six frames hold three complete runs, with no frame lost
        // between them.
        w.Frames(6);
        Assert.Equal(3, ends);
        Assert.Equal(3, Probe.Log.Count(l => l == "a:start"));
    }

    [Fact]
    public void AParallelUntilAnyEndsWithTheFirstChildAndAbandonsTheRest()
    {
        var w = new TestWorld();
        var tree = Run(w, "Parallel until=any\n  Probe name=walk ticks=3\n  Repeat\n    Probe name=chat ticks=1");
        w.Frames(3);
        Assert.Equal(BTStatus.Success, tree.LastResult);
        Assert.Contains("walk:end", Probe.Log);
        // Repeat starts chat again and again until walk finishes on its third update. Equal counts
        // show that a chat broken off by the parallel still gets its OnEnd.
        Assert.Equal(Probe.Log.Count(l => l == "chat:start"), Probe.Log.Count(l => l == "chat:end"));
    }

    [Fact]
    public void WaitUntilHoldsUntilTheProgramSetsTheVariable()
    {
        var w = new TestWorld();
        var tree = Run(w, "var done bool\nSequence\n  WaitUntil var=@done\n  Probe name=after ticks=1");
        w.Frames(10);
        // A null result means the tree has not finished: WaitUntil is still running after ten
        // frames.
        Assert.Null(tree.LastResult);
        tree.SetVariableValue("done", true);
        w.Frames(2);
        Assert.Equal(BTStatus.Success, tree.LastResult);
    }

    [Fact]
    public void ADestroyedTreeEndsItsRunningTasksAndReportsNothing()
    {
        var w = new TestWorld();
        var tree = Run(w, "Sequence\n  Probe name=a ticks=100");
        int ends = 0;
        tree.OnBehaviorEnd += _ => ends++;
        w.Frames(2);
        // The probe would need 100 updates, so it is in the middle of its run: it gets OnEnd, but
        // OnBehaviorEnd stays silent because the tree did not complete.
        tree.OnDestroyTree();
        w.Frames(2);
        Assert.Equal("a:end", Probe.Log[^1]);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void AnUnknownTaskIsRefusedWhenTheTreeIsBuilt()
    {
        var w = new TestWorld();
        var node = new Node(w.World, "n");
        var tree = node.AddComponent<BehaviorTree>();
        // A name without a registered factory gives KeyNotFoundException, not the format exception
        // that badly written text gives.
        Assert.Throws<KeyNotFoundException>(() =>
            tree.ExternalBehavior = ExternalBehaviorTree.Parse("t", "NoSuchTask")
        );
    }
}
