using Dustwell.Engine.Core;

namespace Dustwell.Game.UI.Widgets;

/// <summary>What the widgets ask of the resource loader: copies of templates and assets, both asynchronous.</summary>
public interface IWidgetLoader
{
    /// <summary>Makes a copy of the template at <paramref name="path"/>; a false answer of the callback gives it back.</summary>
    void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool);

    /// <summary>Loads an asset; the callback may run before this returns, later, or (for a missing path) never.</summary>
    void LoadAssetAsync<T>(string path, Action<T?> callback)
        where T : class;

    /// <summary>A shader by name: the shader package's first, else the engine's own; none when neither has it.</summary>
    Engine.Graphics.Shader? FindShader(string name);
}

/// <summary>The loader the widgets use: the client's services' (<see cref="App.ClientServices.widgets"/>).</summary>
public static class WidgetLoader
{
    /// <summary>The client's resource loader.</summary>
    public static readonly IWidgetLoader resLoader = new ResLoaderWidgets();

    public static IWidgetLoader current => App.ClientServices.current.widgets;

    sealed class ResLoaderWidgets : IWidgetLoader
    {
        public void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool) =>
            Dustwell.Game.App.AppContext.instance.resLoader.SpawnObjectAsync(
                path,
                n => n is not null && callback(n),
                usePool
            );

        public void LoadAssetAsync<T>(string path, Action<T?> callback)
            where T : class => Dustwell.Game.App.AppContext.instance.resLoader.LoadAssetAsync(path, callback);

        public Engine.Graphics.Shader? FindShader(string name) => Dustwell.Game.App.GFunc.FindShader(name);
    }
}
