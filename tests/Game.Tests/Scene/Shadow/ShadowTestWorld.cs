using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Tests.Scene.Support;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>
/// A scene world with the shadow renderer on the application root, a camera on "MainCamera", the post-processing
/// manager for the quality settings, and the shaders of the shadow content registered from the repository.
/// </summary>
sealed class ShadowTestWorld : IDisposable
{
    public readonly SceneWorld W;
    public readonly KXShadowRendering Shadows;
    public readonly Camera Camera;

    public readonly MaterialLoader Materials;

    public ShadowTestWorld()
    {
        W = new SceneWorld();
        Materials = new MaterialLoader(W.Loader);
        ClientServices.current.objects = Materials;
        Camera = W.App.MainCamera.AddComponent<Camera>();
        W.App.MainCamera.Tag = Tag.kMainCamera;
        W.App.MainCamera.Position = new Vector3(0, 12, -16);
        W.App.MainCamera.LookAt(Vector3.Zero);
        AppContext.instance.AddManager<PostProcessingMgr>();
        Shadows = AppContext.instance.AddManager<KXShadowRendering>()!;
        RegisterContentShaders();
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the test binaries");
    }

    /// <summary>The shaders of content/shadow/shaders, as the shader package would hand them out.</summary>
    public static void RegisterContentShaders()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "content", "shadow", "shaders")))
        {
            var text = File.ReadAllText(file);
            if (Dustwell.Game.Res.ShaderAssets.NameOf(text) is { } name)
                Shader.Register(new Shader(name, text, text));
        }
    }

    /// <summary>Applies a quality level through the settings, as the settings panel does.</summary>
    public static void Quality(int level) => AppSettings.instance.SetQuality(level);

    /// <summary>A box mesh renderer with a material of that render queue.</summary>
    public static MeshRenderer Box(string name, int queue = 2000, Node? parent = null)
    {
        var node = new Node(name, parent);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(Vector3.One, new Color32(200, 150, 100), baseAtOrigin: true);
        renderer.SharedMaterial = new Material(ShaderLibrary.Get(ShaderLibrary.Lit)) { RenderQueue = queue };
        return renderer;
    }

    public void Frames(int count) => W.Frames(count);

    /// <summary>The environment's globals outlive a world: put them back so that later pictures see the plain sun.</summary>
    public static void ResetEnvironmentGlobals()
    {
        foreach (var name in new[] { "_KXLightDir", "_KXLightColor", "_EnvColor" })
            Shader.SetGlobalVector(name, Vector4.Zero);
        foreach (var k in new[] { "UseVerticalFog", "KXColorGradation", "KXCloudShadow", "UseBakeShadow", "RAIN" })
            Shader.DisableKeyword(k);
        ShadowRendering.SetUpShadowProperty(ShadowRendering.kDefaultColor, ShadowRendering.kDefaultDir);
    }

    public void Dispose()
    {
        ResetEnvironmentGlobals();
        W.Dispose();
    }
}

/// <summary>
/// The scene world's template loader, with materials answered from a table: at once, or held until
/// <see cref="Deliver"/> when <see cref="Hold"/> is set.
/// </summary>
sealed class MaterialLoader(IObjectLoader inner) : IObjectLoader
{
    readonly List<Action> _held = [];

    public Dictionary<string, Material> Materials { get; } = new(StringComparer.Ordinal);

    public bool Hold { get; set; }

    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
        inner.SpawnObjectAsync(path, onLoaded, usePool);

    public void DespawnObject(Node instance) => inner.DespawnObject(instance);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class
    {
        if (typeof(T) != typeof(Material))
        {
            inner.LoadAssetAsync(path, onLoaded);
            return;
        }
        void Answer() => onLoaded(Materials.GetValueOrDefault(path) as T);
        if (Hold)
            _held.Add(Answer);
        else
            Answer();
    }

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => inner.LoadBytesAsync(path, onLoaded);

    public void Deliver()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var answer in held)
            answer();
    }
}
