using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.App;

/// <summary>
/// The one component of the first scene, on "GameApp": it starts the start-up sequence and hands every frame, the
/// pause and the quit of the application to <see cref="AppContext"/>.
/// </summary>
public sealed class AppMain : Component
{
    /// <summary>Whether the application has begun to quit.</summary>
    public static bool hasQuit { get; internal set; }

    protected override void OnCreate()
    {
        Node.World.Application.PauseChanged += OnApplicationPause;
        Node.World.Application.Quitting += OnApplicationQuit;
        if (AppContext.launch.host is { } host)
            host.KeepScreenAwake = true;
        Shader.SetGlobalColor(AppShaderPropertyID._GlobalMultiCol, Color.White);
        Shader.SetGlobalFloat(AppShaderPropertyID._GlobalWind, 1f);
    }

    protected override void OnStart() => StartRoutine(AppContext.instance.StartUp());

    protected override void OnUpdate() => AppContext.instance.OnUpdate();

    protected override void OnFixedUpdate() => AppContext.instance.OnFixedUpdate();

    protected override void OnLateUpdate() => AppContext.instance.OnLateUpdate();

    protected override void OnDestroy()
    {
        Node.World.Application.PauseChanged -= OnApplicationPause;
        Node.World.Application.Quitting -= OnApplicationQuit;
    }

    /// <summary>Called by the host when the application is sent to the background or comes back.</summary>
    public void OnApplicationPause(bool paused) => AppContext.instance.OnAppPause(paused);

    /// <summary>Called by the host when the application quits.</summary>
    public void OnApplicationQuit()
    {
        hasQuit = true;
        AppContext.instance.OnAppQuit();
    }
}
