/*
 * Checks the life cycle of world objects against a loader whose newly built instances arrive
 * frames after the request. A test starts a load or a spawn, lets frames pass with _w.Frames, and
 * then looks at the object, at the loader's build and despawn records, or at the registry. Thing
 * and SceneOfThings count their callbacks, so a test can tell whether one ran once or not at all.
 * Further tests cover full ids, scene ownership and the conversion between world and grid
 * positions. ObjectMgr.instance is shared state, and the exact counts expect it to start empty.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>World objects: loading and releasing in every order, transforms on the root, layers, the registry by full id.</summary>
[Collection("App")]
public sealed class ObjectTests : IDisposable
{
    const string kBox = "Assets/Res/Models/Test/box";

    sealed class Thing : ObjectBase
    {
        /// <summary>
        /// Counts the instances that got as far as OnLoaded; a refused instance leaves it
        /// unchanged.
        /// </summary>
        public int loads;

        public Thing(uint id, bool pooled = false)
            : base(id, isUI: false)
        {
            _templatePath = kBox;
            _useTemplatePool = pooled;
            // Needed for the registry and scene tests, because an object without a full id is left
            // out of the registry.
            _fullID = ObjectType.GetFullID<Thing>(id);
        }

        protected override void OnLoaded(Node instance)
        {
            loads++;
            base.OnLoaded(instance);
        }
    }

    sealed class SceneOfThings(SceneWorld w) : TracingScene(w, SceneType.Main, "s1001")
    {
        public readonly List<string> deleted = [];
        public int cleared;

        public override void OnDeleteObject(string fullID) => deleted.Add(fullID);

        public override void OnClearObjects() => cleared++;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the loader's build and despawn
    /// counts start afresh every time.
    /// </summary>
    readonly SceneWorld _w = new();

    public ObjectTests()
    {
        _w.Loader.Register(
            kBox,
            () =>
            {
                var box = new Node("box");
                new Node("lid", box);
                // The layer test needs an inactive branch: hidden is switched off itself, while
                // inner is off only through its parent.
                var hidden = new Node("hidden", box);
                new Node("inner", hidden);
                hidden.SetActive(false);
                return box;
            }
        );
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ALoadHangsOneInstanceUnderTheRootAndALoadWhileLoadingDoesNothing()
    {
        var thing = new Thing(7);
        Assert.Equal("Root_7", thing.rootObject.Name);
        Assert.Equal(-1, thing.GetInstanceID());
        thing.Load();
        thing.Load();
        Assert.True(thing.isLoading);
        _w.Frames(3);
        // This call comes after the instance arrived, so the single build shows that Load is
        // ignored when loaded as well as while loading.
        thing.Load();
        Assert.Equal(1, _w.Loader.BuiltOf(kBox));
        Assert.True(thing.isValid);
        Assert.Same(thing.rootObject, thing.mod!.Parent);
        Assert.Equal("obj_box(Clone)", thing.rootObject.Name);
        Assert.Equal(thing.mod.InstanceId, thing.GetInstanceID());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AnInstanceArrivingAfterTheReleaseIsRefusedAndGivenBack(int delay)
    {
        _w.Loader.Delay = delay;
        var thing = new Thing(1);
        thing.Load();
        thing.Release();
        thing.Release();
        // One frame more than the delay lets the instance arrive after the release. The doubled
        // Release above must not lead to a second despawn.
        _w.Frames(delay + 1);
        Assert.Single(_w.Loader.Despawned);
        Assert.False(_w.Loader.Despawned[0].IsAlive());
        Assert.Equal(0, thing.loads);
        Assert.Null(thing.mod);
        Assert.False(thing.isValid);
        Assert.True(thing.isLoading, "the load state stays as it was");
        Assert.False(thing.rootObject.IsAlive());
    }

    [Fact]
    public void AReleasedObjectNeverTouchesTheInstanceThatWentBackToThePool()
    {
        var first = new Thing(1, pooled: true);
        first.Load();
        _w.Frames(2);
        var instance = first.mod!;
        first.Release();
        Assert.True(_w.Loader.IsParked(instance));

        // The same instance goes to the next object that asks for the template.
        var second = new Thing(2, pooled: true);
        second.Load();
        // No frame has passed since Load, so a parked instance is handed over within the call
        // itself.
        Assert.Same(instance, second.mod);
        var where = new Vector3(3, 0, 4);
        second.SetPosition(where);

        // From here on the first object is used although it is released. Its calls must leave the
        // shared instance alone, and its getters answer neutral values: position zero, scale one,
        // identity rotation and id -1.
        first.Release();
        first.Show(false);
        first.SetLayer(Layers.UI);
        first.SetPosition(Vector3.One * 9);
        first.SetScale(Vector3.One * 2);
        first.ReleaseMod();
        Assert.Same(second.rootObject, instance.Parent);
        Assert.True(instance.ActiveInHierarchy);
        Assert.NotEqual(Layers.UI, instance.Layer);
        Assert.Equal(where, second.GetPosition(worldPosition: false));
        Assert.Equal(Vector3.Zero, first.GetPosition());
        Assert.Equal(Vector3.One, first.GetScale());
        Assert.Equal(Quaternion.Identity, first.GetRotation());
        Assert.Equal(-1, first.GetInstanceID());
    }

    [Fact]
    public void CallbacksOfSpawnsAndAssetsAreDroppedOnceTheObjectIsReleased()
    {
        var thing = new Thing(1);
        Node? extra = null;
        bool failed = false;
        // Both requests are answered before the release, one through its callback and one through
        // onFailed, which shows that the two paths work while the object is alive.
        thing.SpawnObjectAsync(kBox, n => extra = n);
        thing.SpawnObjectAsync("Assets/Res/Models/Test/nothing", _ => { }, onFailed: () => failed = true);
        _w.Frames(2);
        Assert.NotNull(extra);
        Assert.True(failed);

        Node? late = null;
        thing.SpawnObjectAsync(kBox, n => late = n);
        bool assetAnswered = false;
        thing.Release();
        thing.LoadAssetAsync<string>("Assets/Res/x", _ => assetAnswered = true);
        _w.Frames(2);
        Assert.Null(late);
        Assert.False(assetAnswered);
        // The late box was still built, which makes two, but only one of the two went back to the
        // loader.
        Assert.Equal(2, _w.Loader.BuiltOf(kBox));
        Assert.Single(_w.Loader.Despawned);
    }

    [Fact]
    public void ATemplateThatCannotBeMadeFailsTheLoadAndALaterLoadTriesAgain()
    {
        var thing = new Thing(1) { templatePath = "Assets/Res/Models/Test/nothing" };
        thing.Load();
        _w.Frames(2);
        Assert.Equal(ObjectBase.AssetState.LoadFailed, thing.assetState);
        // A failed load does not block the next Load the way a running or finished one does.
        thing.templatePath = kBox;
        thing.Load();
        _w.Frames(2);
        Assert.True(thing.isValid);
    }

    [Fact]
    public void AResetDuringALoadRefusesTheStaleInstance()
    {
        var thing = new Thing(1);
        thing.Load();
        // Reset allows a second load while the first is still under way, so two instances arrive.
        // Only one reaches OnLoaded and stays under the root; the other is despawned.
        thing.Reset();
        thing.Load();
        _w.Frames(3);
        Assert.Equal(1, thing.loads);
        Assert.Single(thing.rootObject.Children);
        Assert.Single(_w.Loader.Despawned);
    }

    [Fact]
    public void TheLayerReachesTheActiveNodesOnly()
    {
        var thing = new Thing(1);
        // Set before the load, so the object has to remember the layer and apply it when the
        // instance arrives.
        thing.layer = Layers.Building;
        thing.Load();
        _w.Frames(2);
        var box = thing.mod!;
        Assert.Equal(Layers.Building, box.Layer);
        Assert.Equal(Layers.Building, box.Find("lid")!.Layer);
        Assert.Equal(Layers.Default, box.Find("hidden")!.Layer);
        Assert.Equal(Layers.Default, box.Find("hidden/inner")!.Layer);
        Assert.Equal(Layers.Building, thing.rootObject.Layer);

        thing.Release();
        thing.SetLayer(Layers.UI);
        // After the release SetLayer changes nothing, not even the stored value.
        Assert.Equal(Layers.Building, thing.layer);
    }

    [Fact]
    public void FullIdsFollowTheTypeArgument()
    {
        // A letter that depends on the type argument is followed by the id, padded with zeros to
        // at least six digits. So 5 becomes b000005, while 1000000 and 20000001 are longer than
        // six digits and are written in full.
        Assert.Equal("b000005", ObjectType.GetFullID<Building>(5));
        Assert.Equal("b1000000", ObjectType.GetFullID<Building>(1_000_000));
        Assert.Equal("b20000001", ObjectType.GetFullID<Building>(20_000_001));
        Assert.Equal("c100001", ObjectType.GetFullID<Rider>(100001));
        Assert.Equal("c000042", ObjectType.GetFullID<Character>(42));
        Assert.Equal("o000007", ObjectType.GetFullID<Model>(7));
        Assert.Equal("e000003", ObjectType.GetFullID<Effect>(3));
        Assert.Equal("n000012", ObjectType.GetFullID<Stage>(12));
    }

    [Fact]
    public void AFullIdWrittenInPlaceAllocatesNothingAfterACollection()
    {
        Span<char> text = stackalloc char[ObjectType.kMaxLength];
        // A first call outside the measurement, so that one-time work such as compiling the method
        // is not counted.
        ObjectType.WriteFullID<Stage>(12, text);
        // A collection may let go of what the runtime keeps of a type, its name among it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var written = ObjectType.WriteFullID<Stage>(12, text);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Turned into a string only after the measurement, since ToString allocates.
        Assert.Equal("n000012", written.ToString());
    }

    /// <summary>Stand-ins by class name for the town's building and the world map's stage.</summary>
    sealed class Building(uint id) : Model(id);

    sealed class Stage(uint id) : Model(id);

    sealed class Rider(uint resid) : Character(resid);

    [Fact]
    public void TheRegistryAnswersLiveObjectsOfTheAskedTypeOnly()
    {
        var registry = ObjectMgr.instance;
        var thing = new Thing(5);
        registry.MarkObject(thing);
        Assert.Same(thing, registry.TryGetObject<Thing>("o000005"));
        // The numeric lookup forms the full id from the type argument, so 5 asked for as a Thing
        // means o000005.
        Assert.Same(thing, registry.TryGetObject<Thing>(5u));
        // The id is registered here, but the object behind it is not an Effect, so the answer is
        // null and not a failed cast.
        Assert.Null(registry.TryGetObject<Effect>("o000005"));
        Assert.Null(registry.TryGetObject<Thing>("o000006"));

        // The later of two objects with one full id wins.
        var twin = new Thing(5);
        registry.MarkObject(twin);
        Assert.Same(twin, registry.TryGetObject<Thing>(5u));

        // A released object answers none although its entry stays.
        twin.Release();
        Assert.Null(registry.TryGetObject<Thing>(5u));
        Assert.Equal(1, registry.count);

        // An object without a full id is not registered.
        registry.MarkObject(new Model(9));
        Assert.Equal(1, registry.count);

        registry.Clear();
        Assert.Equal(0, registry.count);
    }

    [Fact]
    public void TheRegistryDoesNotKeepAnObjectAlive()
    {
        var registry = ObjectMgr.instance;
        var weak = RegisterAndDrop(registry);
        // Collects up to three times and stops early once the target is gone, as a single pass
        // need not be enough.
        for (int i = 0; i < 3 && Alive(weak); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(Alive(weak));
        Assert.Null(registry.TryGetObject<Thing>(77u));
    }

    // Reading the target in a method of its own, so that no hidden local of the test keeps it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool Alive(WeakReference<Thing> weak) => weak.TryGetTarget(out _);

    /// <summary>
    /// The strong reference lives only in this method's frame. Inlined into the test, it could stay
    /// reachable there and keep the object alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<Thing> RegisterAndDrop(ObjectMgr registry)
    {
        var thing = new Thing(77);
        registry.MarkObject(thing);
        return new WeakReference<Thing>(thing);
    }

    [Fact]
    public void TheSceneOwnsItsObjectsByFullIdAndReleasesThem()
    {
        var scene = new SceneOfThings(_w);
        var a = new Thing(1);
        var b = new Thing(2);
        var again = new Thing(1);
        scene.AddObject(a);
        scene.AddObject(b);
        // Has the same full id as the first object. The scene keeps the first holder and ignores
        // the later one, the reverse of MarkObject, where the later one wins.
        scene.AddObject(again);
        Assert.Equal(2, scene.GetAllObject().Count);
        Assert.Same(a, scene.GetObjectByID("o000001"));
        Assert.Same(a, ObjectMgr.instance.TryGetObject<Thing>(1u));

        // Both are loaded first because an object has no instance id of its own until then, only
        // -1.
        a.Load();
        b.Load();
        _w.Frames(2);
        Assert.Same(b, scene.GetObjectByInstanceID(b.GetInstanceID()));
        Assert.Null(scene.GetObjectByInstanceID(-5));

        // An unknown id is passed over without a call to OnDeleteObject, so only the second
        // deletion is recorded.
        scene.DeleteObject("o000009");
        scene.DeleteObject("o000001");
        Assert.Equal(["o000001"], scene.deleted);
        Assert.True(a.isReleased);
        Assert.Null(ObjectMgr.instance.TryGetObject<Thing>(1u));

        scene.Release();
        Assert.True(b.isReleased);
        Assert.False(again.isReleased, "the ignored second object is not the scene's");
        Assert.Equal(1, scene.cleared);
        Assert.Equal(0, ObjectMgr.instance.count);
        Assert.False(scene.IsTouchEnabled);

        // Clearing a scene that holds nothing still calls OnClearObjects.
        var empty = new SceneOfThings(_w);
        empty.ClearObjects();
        Assert.Equal(1, empty.cleared);
    }

    [Fact]
    public void TheScenesSpawnsAreDroppedAfterItsRelease()
    {
        var scene = new SceneOfThings(_w);
        Node? arrived = null;
        scene.SpawnObjectAsync(kBox, n => arrived = n, useCache: true);
        // Released before any frame passes, so the box arrives when the scene no longer wants it
        // and goes back to the loader.
        scene.Release();
        _w.Frames(2);
        Assert.Null(arrived);
        Assert.Single(_w.Loader.Despawned);
    }

    /// <summary>
    /// Sets the grid's origin and size directly, the two values the conversions below are checked
    /// against.
    /// </summary>
    sealed class GridScene : SceneBase
    {
        public GridScene(Vector3 origin, Vector2 size)
            : base(0, SceneType.Main, "s1001")
        {
            _mapGridStartPos = origin;
            _mapSize = size;
        }
    }

    /// <summary>
    /// Cell numbers grow as the coordinates fall below the origin at 50, columns along x and rows
    /// along z, with half the footprint taken off. For size 2, x 45.2 gives 50 - 45.2 - 1 = 3.8 and
    /// lands on column 4, and z 47.9 gives 1.1 and lands on row 2. Positions beyond the origin end
    /// at 0. At -20 the sum is 69, limited to 62, the last cell where a footprint of 2 fits into
    /// 64.
    /// </summary>
    [Theory]
    [InlineData(45.2f, 47.9f, 2, 2, 2, 4)]
    [InlineData(49.5f, 49.5f, 2, 2, 0, 0)]
    [InlineData(55f, 55f, 2, 2, 0, 0)]
    [InlineData(-20f, -20f, 2, 2, 62, 62)]
    [InlineData(40f, 30f, 4, 2, 20, 8)]
    public void AWorldPositionFallsOnAnEvenCellInsideTheMap(float x, float z, float sx, float sz, int row, int col)
    {
        var scene = new GridScene(new Vector3(50, 0, 50), new Vector2(64, 64));
        Assert.Equal((row, col), scene.WorldPos2GridPos(new Vector3(x, 0, z), new Vector2(sx, sz)));
    }

    [Fact]
    public void ACellGivesBackTheCentreOfItsFootprint()
    {
        var scene = new GridScene(new Vector3(50, 0, 50), new Vector2(64, 64));
        // The vector holds row 4 and column 6. So x is 50 - 6 - 1 = 43 and z is 50 - 4 - 1 = 45,
        // and the next check turns that point back into the same cell.
        Assert.Equal(new Vector3(43, 0, 45), scene.GridPos2WorldPos(new Vector2(4, 6), new Vector2(2, 2)));
        Assert.Equal((4, 6), scene.WorldPos2GridPos(new Vector3(43, 0, 45), new Vector2(2, 2)));
    }
}
