/*
 * Runs the resource loader and scene manager over packaged content to check that entering the Main
 * scene brings a VirtualEnvironment with its cloud shadow and shadow colour, and that releasing
 * the scene takes the environment and its keyword away. StartLoader comes first, because shaders,
 * loader and services must be in place before a scene is entered. Shader globals are static and
 * outlive a world, so Dispose resets them separately.
 */
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Environment;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Tests.Scene.Shadow;
using Dustwell.Game.Tests.Scene.Support;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene.Environment;

/// <summary>The town's environment comes from the packages with its level and goes with it.</summary>
[Collection("App")]
public sealed class SceneEnvironmentsTests : IDisposable
{
    readonly SceneWorld _w = new();

    public void Dispose()
    {
        ShadowTestWorld.ResetEnvironmentGlobals();
        _w.Dispose();
    }

    void StartLoader()
    {
        // Content is copied before Init so that the loader can find it, and RegisterLoaded waits
        // until the loader is initialized because it works from that loader.
        _w.CopyPackagedContent();
        ShaderAssets.Register();
        Dustwell.Game.UI.UISprites.Register();
        var loader = AppContext.instance.AddManager<ResLoader>()!;
        var init = loader.StartRoutine(loader.Init());
        _w.WaitFor(() => init.IsDone);
        Assert.True(loader.isInitialized, string.Join("\n", _w.Errors));
        ShaderAssets.RegisterLoaded(loader);
        // The town's own interface (the fishing spot's badge) comes from the packages too.
        ClientServices.current.objects = new ResLoaderObjects();
    }

    [Fact]
    public void TheTownsEnvironmentArrivesWithItsLevelSetsItsLookAndGoesWithIt()
    {
        StartLoader();
        Assert.NotNull(Shader.Find(ShadowRendering.kShaderName));
        AppContext.instance.AddManager<SceneEnvironments>();
        ClientServices.current.sceneLevels = new PackageLevels();
        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => _w.Scenes.curScene is { isLoaded: true });
        // An error also ends the wait, so a failed load reports its messages and the scene's roots
        // without using up the time limit.
        _w.WaitFor(() => VirtualEnvironment.instance is not null || SceneErrors().Any(), 10);
        Assert.True(
            VirtualEnvironment.instance is not null,
            string.Join(",", _w.World.ActiveScene.Roots.Select(r => r.Name)) + " | " + string.Join("\n", SceneErrors())
        );
        _w.Frames(2);
        var env = VirtualEnvironment.instance!;
        Assert.Equal("s1001", env.Node.Scene.Name);
        Assert.True(Shader.GlobalKeywords.Contains(VirtualEnvironment.kCloudShadow));
        Assert.NotNull(Shader.Globals.GetTexture("_CloudShadowTex"));
        var look = ShadowRendering.shadowMat!.Properties.GetColor(ShadowRendering.kShadowColor);
        Assert.True(look.R > look.B, "a warm shadow");

        _w.Scenes.ReleaseCurScene();
        // Frames are stepped only once the pump is no longer paused; the five that follow let the
        // release finish before the globals are checked.
        _w.WaitFor(() => !_w.PumpPaused);
        _w.Frames(5);
        Assert.Null(VirtualEnvironment.instance);
        Assert.False(Shader.GlobalKeywords.Contains(VirtualEnvironment.kCloudShadow));
        Assert.Empty(SceneErrors());
    }

    // The town's panels (the pond's badge) come with the downloaded packages, which this world does not copy: their
    // templates not loading is no fault of the scene's.
    IEnumerable<string> SceneErrors() =>
        _w.Errors.Where(e => !e.Contains("template \"Assets/Res/UI/", StringComparison.Ordinal));
}
