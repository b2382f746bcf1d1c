/*
 * Checks who owns the app's long-lived objects and how long they last. AppContext hands out
 * managers, either as components on the GameApp node or as plain objects; MonoSingleton classes
 * find or make their own node; DataManager keeps one data object per class. Each test gets a new
 * AppWorld, which Dispose takes down, but static state such as Counted.made outlives it.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class RegistryTests : IDisposable
{
    readonly AppWorld _app = new();

    public void Dispose() => _app.Dispose();

    sealed class Counted
    {
        public static int made;

        public Counted() => made++;
    }

    [Fact]
    public void ComponentManagersLiveOnGameAppOncePlainOnesAreMadeOnce()
    {
        var context = _app.Context;
        var timers = context.AddManager<TimerManager>();
        Assert.Same(timers, context.AddManager<TimerManager>());
        Assert.Same(timers, context.timerMgr);
        Assert.Same(_app.GameApp, timers!.Node);

        // The counter is static, so it is set to zero here to count only the objects made by the
        // two calls below.
        Counted.made = 0;
        var plain = context.GetManager<Counted>();
        Assert.Same(plain, context.GetManager<Counted>());
        Assert.Equal(1, Counted.made);
        Assert.Same(context.configMgr, context.GetManager<ConfigDataManager>());
    }

    [Fact]
    public void RemoveManagerDestroysAComponentAndForgetsIt()
    {
        var context = _app.Context;
        var scenes = context.AddManager<SceneMgr>()!;
        // Reading the property while the manager still exists means the throw below also covers a
        // reference kept from an earlier read.
        _ = context.sceneMgr;
        context.RemoveManager(typeof(SceneMgr));
        // A frame runs before the check, so that a destruction put off until the frame's end has
        // taken place.
        _app.Frame();
        Assert.False(scenes.IsAlive());
        Assert.Throws<InvalidOperationException>(() => context.sceneMgr);
        Assert.NotSame(scenes, context.AddManager<SceneMgr>());
    }

    [Fact]
    public void ASingletonIsMadeOnceAndTheFirstSceneNeedsGameApp()
    {
        Assert.Same(TimeMgr.instance, TimeMgr.instance);
        // DestroyImmediate removes the node without waiting for a frame, so the next AddManager
        // finds no GameApp to put its component on and throws.
        Node.DestroyImmediate(_app.GameApp);
        Assert.Throws<InvalidOperationException>(() => _app.Context.AddManager<TimerManager>());
    }

    [Fact]
    public void MonoSingletonTakesAnExistingComponentAndAnswersNoneAfterQuit()
    {
        var holder = new Node(_app.World, "Holder");
        var existing = holder.AddComponent<CoTaskManager>();
        // Counted after Holder is made, so an extra root would mean that the instance getter built
        // its own node and did not take the existing component.
        int roots = _app.World.AllRoots().Count();
        Assert.Same(existing, CoTaskManager.instance);
        Assert.Equal(roots, _app.World.AllRoots().Count());

        var main = _app.GameApp.AddComponent<AppMain>();
        // Once quitting has been announced, the getter answers null and does not build a new
        // object during shutdown.
        main.OnApplicationQuit();
        Assert.Null(CoTaskManager.instance);
        Assert.True(CoTaskManager.IsDestroy());
    }

    [Fact]
    public void MonoSingletonMakesItsOwnPersistentObject()
    {
        var manager = CoTaskManager.instance!;
        Assert.Equal("Dustwell.Game.App.CoTaskManager (MonoSingleton)", manager.Node.Name);
        Assert.True(manager.Node.IsPersistent);
        // A scene change would take an ordinary node with it; the persistent one survives, so the
        // getter gives the same manager.
        _app.World.LoadScene("Next");
        Assert.Same(manager, CoTaskManager.instance);
    }

    [Fact]
    public void DataObjectsAreOnePerClassUntilCleared()
    {
        var data = new DataManager();
        var first = data.GetData<FeatureSwitchData>();
        Assert.Same(first, data.GetData<FeatureSwitchData>());
        data.ClearAllData();
        Assert.NotSame(first, data.GetData<FeatureSwitchData>());
        // Clearing a manager that holds no data must simply return; an exception would fail the
        // test.
        new DataManager().ClearAllData();
    }
}
