/*
 * Measures the world's frame loop in allocated bytes and in time. Small components supply the
 * load: one for each of the update, late update and fixed hooks, and one that runs endless
 * routines. The garbage tests warm the world up, read the thread's allocation counter, run the
 * same work again and require a difference of zero. The timing tests keep the best of several
 * runs, print it and hold it under a limit. All of them drive the world through TestWorld on the
 * test's own thread.
 */
using System.Diagnostics;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Xunit.Abstractions;

namespace Dustwell.Engine.Tests.Core;

/// <summary>The frame loop itself: no garbage in an idle world, and what thousands of frame hooks cost.</summary>
[Collection("World")]
public sealed class WorldFrameCostTests(ITestOutputHelper output)
{
    sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnUpdate() => Ticks++;
    }

    sealed class Follower : Component
    {
        public Node? Target;

        protected override void OnLateUpdate()
        {
            // Target stays null where the test wants only the hook's cost, as in the unloading
            // test, and the hook then does nothing.
            if (Target != null)
                Node.LocalPosition = Target.Position;
        }
    }

    sealed class Stepper : Component
    {
        protected override void OnFixedUpdate() => Node.LocalPosition += Vector3.UnitX * Time.DeltaTime;
    }

    /// <summary>
    /// Keeps two endless routines alive, one resumed each frame by a null yield and one held on a
    /// wait that never ends, so an idle frame has both kinds of routine to serve.
    /// </summary>
    sealed class Waiter : Component
    {
        /// <summary>
        /// One shared instance, so yielding it again and again allocates nothing that would spoil
        /// the count.
        /// </summary>
        static readonly IWait s_never = new Never();

        protected override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Forever());
        }

        static IEnumerator<object?> EveryFrame()
        {
            while (true)
                yield return null;
        }

        static IEnumerator<object?> Forever()
        {
            while (true)
                yield return s_never;
        }

        sealed class Never : IWait
        {
            public bool KeepWaiting => true;
        }
    }

    /// <summary>A world as the client runs it, with its input systems and one interface canvas.</summary>
    static (TestWorld World, InputQueue Input) IdleWorld(int perKind)
    {
        UIScreen.SetSize(1280, 720);
        var w = new TestWorld();
        var input = new InputQueue();
        // The recognizer takes the event system as an argument, so that is made first; all three
        // systems read the one queue the test fills.
        var events = new EventSystem(w.World, input);
        w.World.AddSystem(events);
        w.World.AddSystem(new InputState(w.World, input));
        w.World.AddSystem(new GestureRecognizer(w.World, input, events));
        var canvas = UINode.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var target = new Node("target");
        // With perKind 100 this gives 100 each of tickers, followers, steppers and images, 25
        // buttons (every fourth image) and, from the loop below, 25 waiters. The images lie 12
        // apart, from x -600 to 588.
        for (int i = 0; i < perKind; i++)
        {
            new Node($"ticker {i}").AddComponent<Ticker>();
            new Node($"follower {i}").AddComponent<Follower>().Target = target;
            new Node($"stepper {i}").AddComponent<Stepper>();
            var image = UINode.Create($"image {i}", canvas);
            image.AddComponent<Image>();
            image.Rect().AnchoredPosition = new Vector2(i * 12 - 600, 0);
            if (i % 4 == 0)
                image.AddComponent<Button>();
        }
        for (int i = 0; i < perKind / 4; i++)
            new Node($"waiter {i}").AddComponent<Waiter>();
        return (w, input);
    }

    [Fact]
    public void An_idle_world_of_a_few_hundred_components_makes_no_garbage_per_frame()
    {
        var (w, input) = IdleWorld(100);
        input.Add(InputEvent.PointerEvent(PointerPhase.Move, new Vector2(100, 100)));
        // The first 30 frames see the pointer event and the next 30 an empty queue, so one-time
        // work such as start hooks and growing lists is over before counting starts.
        w.Frames(30);
        input.Clear();
        w.Frames(30);
        // Counts only what the calling thread allocates. The report line is built after the second
        // reading, since its string and the node count would allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{allocated} bytes in 120 idle frames of {w.World.AllRoots().Count()} nodes");
        Assert.Equal(0, allocated);
    }

    /// <summary>Going live adds a second component and a child to its node, inside the activation walk.</summary>
    sealed class Grower : Component
    {
        protected override void OnEnable()
        {
            // The hook runs again at each switching on. Without this check each one would add
            // another ticker and child, and the zero count below could not hold.
            if (Node.GetComponent<Ticker>() is null)
            {
                Node.AddComponent(new Ticker());
                _ = new Node("grown", Node);
            }
        }
    }

    [Fact]
    public void Switching_a_tree_on_and_off_makes_no_garbage_and_survives_what_going_live_adds()
    {
        var w = new TestWorld();
        var root = new Node("root");
        for (int i = 0; i < 6; i++)
        {
            var cell = new Node("cell", root);
            cell.AddComponent(new Ticker());
            for (int j = 0; j < 3; j++)
                new Node("slot", cell).AddComponent(new Ticker());
        }
        var grower = new Node("grower", root);
        // The root goes off before the grower is added, so its OnEnable waits for SetActive(true)
        // and then changes the tree while the activation walk is under way.
        root.SetActive(false);
        grower.AddComponent(new Grower());
        root.SetActive(true);
        Assert.NotNull(grower.GetComponent<Ticker>());
        Assert.True(grower.Find("grown")!.ActiveInHierarchy);
        w.Frames(3);
        // A frame between switches lets the world compact its hook lists, as it does in play.
        void Switch(int times)
        {
            for (int i = 0; i < times; i++)
            {
                // Even turns switch off and odd ones on, so an even count of times ends with the
                // tree on, as the last assertion expects.
                root.SetActive(i % 2 == 1);
                w.Frame();
            }
        }
        // The warm-up takes the same path as the counted run, so buffers reach their size here.
        Switch(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Switch(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void A_pointer_moving_over_the_interface_and_the_world_makes_no_garbage_either()
    {
        var (w, input) = IdleWorld(100);
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // In 120 frames x runs from 0 to 833 in steps of 7, at half the screen's height.
                input.Add(InputEvent.PointerEvent(PointerPhase.Move, new Vector2(i * 7 % 1280, 360)));
                w.Frame();
                // Cleared after each frame, so a frame sees one move and the queue does not grow.
                input.Clear();
            }
        }
        Sweep(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{allocated} bytes in 120 frames with a moving pointer");
        Assert.Equal(0, allocated);
    }

    static IEnumerator<object?> EveryFrame()
    {
        while (true)
            yield return null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Measure_a_frame_of_five_thousand_updating_components(bool withRoutines)
    {
        var w = new TestWorld();
        var tickers = new Ticker[5000];
        for (int i = 0; i < tickers.Length; i++)
        {
            tickers[i] = new Node($"n{i}").AddComponent<Ticker>();
            if (withRoutines)
                tickers[i].StartRoutine(EveryFrame());
        }
        // These warm-up frames are not timed, but they do count in the tick total checked below:
        // 50 + 500 = 550.
        w.Frames(50);
        // The best of five batches: a busy machine slows some batches, never all of them.
        const int kFrames = 500,
            kBatches = 5;
        double perFrame = double.MaxValue;
        for (int b = 0; b < kBatches; b++)
        {
            var watch = Stopwatch.StartNew();
            // Each batch is 500 / 5 = 100 frames, and its time is divided by the same 100 to give
            // milliseconds per frame.
            w.Frames(kFrames / kBatches);
            perFrame = Math.Min(perFrame, watch.Elapsed.TotalMilliseconds / (kFrames / kBatches));
        }
        output.WriteLine(
            $"World.Frame with 5,000 updating components{(withRoutines ? ", each with a routine" : "")}: {perFrame * 1000:F0} us"
        );
        // Proves that each component really was updated in each frame, so a low time cannot come
        // from skipped hooks.
        Assert.All(tickers, t => Assert.Equal(50 + kFrames, t.Ticks));
        Assert.True(perFrame < 5, $"{perFrame:F2} ms a frame");
    }

    [Fact]
    public void Measure_unloading_and_switching_off_five_thousand_components()
    {
        var w = new TestWorld();
        Node[] Fill()
        {
            var nodes = new Node[5000];
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i] = new Node($"n{i}");
                nodes[i].AddComponent<Ticker>();
                nodes[i].AddComponent<Follower>();
            }
            // Lets the new components start and settle, so that cost stays out of the timed part
            // that follows.
            w.Frames(3);
            return nodes;
        }
        // The best of three runs: a busy machine slows some runs, never all of them.
        double unload = double.MaxValue,
            off = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            Fill();
            var watch = Stopwatch.StartNew();
            // Loading another scene unloads the 5,000 nodes just made; only this call is timed.
            w.World.LoadScene($"Next{run}");
            unload = Math.Min(unload, watch.Elapsed.TotalMilliseconds);
            var nodes = Fill();
            watch.Restart();
            foreach (var n in nodes)
                n.SetActive(false);
            // Inside the timed span, so cleaning of the hook lists that is left to the next frame
            // is counted too.
            w.Frame();
            off = Math.Min(off, watch.Elapsed.TotalMilliseconds);
            // Clears out the switched-off nodes, so the next run starts without them.
            w.World.LoadScene($"Empty{run}");
        }
        output.WriteLine($"scene unload of 5,000 nodes: {unload:F1} ms; switching them all off: {off:F1} ms");
        Assert.True(unload < 500 && off < 500, $"unload {unload:F1} ms, switching off {off:F1} ms");
    }
}
