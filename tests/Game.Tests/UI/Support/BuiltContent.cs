using System.Text;
using System.Text.Json;
using Dustwell.Content.Packages;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Templates;
using Dustwell.Engine.Text;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// The repository's content as the content build packs it, built once into a folder that later runs reuse: templates
/// are spawned from its packages with the interface's template factory and pictures decoded from them, so a test
/// shows the panels exactly as they ship.
/// </summary>
public sealed class BuiltContent : IObjectLoader, IAssetResolver, IDisposable
{
    static readonly Lock s_buildLock = new();
    static string? s_built;

    readonly PackageFolder _packages;
    readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public BuiltContent()
    {
        BuiltinFolder = Build();
        _packages = new PackageFolder(Path.Combine(BuiltinFolder, "assetbundles"));
    }

    /// <summary>The built-in set: "Lang/", "assetbundles/", "version".</summary>
    public string BuiltinFolder { get; }

    /// <summary>
    /// Runs the content build of the repository (incrementally, once a test run) and returns its built-in folder:
    /// "Lang/", "assetbundles/", "version".
    /// </summary>
    internal static string Build()
    {
        lock (s_buildLock)
        {
            if (s_built is not null)
                return s_built;
            var repo = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(repo, "Dustwell.sln")))
                repo =
                    Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("no repository above the tests");
            // One output a checkout, so that two checkouts never build into each other's folder.
            var checkout = Convert.ToHexString(
                System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(repo))
            )[..12];
            var output = Path.Combine(Path.GetTempPath(), $"dustwell-ui-content-{Environment.UserName}-{checkout}");
            var (console, errors) = (Console.Out, Console.Error);
            var log = new StringWriter();
            Console.SetOut(log);
            Console.SetError(log);
            int exit;
            try
            {
                exit = Pipeline.Program.Run(
                    ["build", "--content", Path.Combine(repo, "content"), "--out", output],
                    UITemplateFactory.registry
                );
            }
            finally
            {
                Console.SetOut(console);
                Console.SetError(errors);
            }
            if (exit != 0)
                throw new InvalidOperationException($"the content build failed:\n{log}");
            return s_built = Path.Combine(output, "builtin");
        }
    }

    byte[]? ReadAsset(string assetPath) => _packages.Read(assetPath);

    /// <summary>A picture of the art packages with its nine-slice borders, or none.</summary>
    public Sprite? GetSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var known))
            return known;
        return _sprites[path] = ReadAsset(path) is { } png ? UISprites.Decode(path, png) : null;
    }

    public Texture? GetTexture(string path) => GetSprite(path)?.Texture;

    public Font? GetFont(string path) => ReadAsset(path) is { } bytes ? UIFonts.Decode(path, bytes) : null;

    /// <summary>A material file as the content packs it; its shader is looked up when it is first drawn.</summary>
    public Material? GetMaterial(string path) =>
        ReadAsset(path) is { } bytes
            ? Dustwell.Game.Town.Buildings.BuildingMaterials.Parse(path, System.Text.Encoding.UTF8.GetString(bytes))
            : null;

    public TemplateNode? GetTemplate(string path) =>
        ReadAsset(path) is { } json ? JsonSerializer.Deserialize<TemplateNode>(json) : null;

    public Engine.Animation.Clip? GetClip(string path) =>
        ReadAsset(path) is { } bytes ? (Engine.Animation.Clip)Game.Res.AssetDecoders.Decode(path, bytes) : null;

    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
    {
        var node = GetTemplate(path + ".tpl") is { } template ? UITemplateFactory.Build(template, this) : null;
        if (!onLoaded(node) && node.IsAlive())
            Node.Destroy(node);
    }

    public void DespawnObject(Node instance) => Node.Destroy(instance);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class =>
        onLoaded(
            typeof(T) == typeof(Sprite) ? GetSprite(path) as T
            : typeof(T) == typeof(Dustwell.Game.Res.TextAsset) && ReadAsset(path) is { } bytes
                ? new Dustwell.Game.Res.TextAsset(path, bytes) as T
            : null
        );

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => onLoaded(ReadAsset(path));

    public void Dispose() => _packages.Dispose();
}

/// <summary>
/// Recycling lists' cells and widget pictures from the built content, so that lists show the cells that ship; no
/// shader is found unless a finder is given.
/// </summary>
public sealed class BuiltWidgets(BuiltContent loader, Func<string, Shader?>? shaders = null) : IWidgetLoader
{
    public void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool) =>
        loader.SpawnObjectAsync(path, n => n is not null && callback(n), usePool);

    public void LoadAssetAsync<T>(string path, Action<T?> callback)
        where T : class => loader.LoadAssetAsync(path, callback);

    public Shader? FindShader(string name) => shaders?.Invoke(name);
}
