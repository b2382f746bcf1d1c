using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Content.Packages;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Templates;
using Dustwell.Engine.Text;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.UI;

/// <summary>
/// The templates that ship inside the application (the start background, the connecting overlay): they are needed
/// before any downloaded package can be opened, so they are read from the built-in package folder and instantiated
/// at once.
/// </summary>
public static class BuiltinTemplates
{
    /// <summary>The package of this feature's templates, as the content build names it.</summary>
    public const string kPackage = "assets/res/ui/ui" + PackageNames.kExtension;

    /// <summary>Where the built-in templates lie in that package.</summary>
    public const string kFolder = "Assets/Res/UI/Ui/";

    public const string kUIRoot = "UIRoot";
    public const string kStartBG = "PnlStartBG";
    public const string kNetConnecting = "PnlNetConnecting";

    /// <summary>The engine's name for an instance of a template.</summary>
    public static string InstanceName(string templateName) => templateName + "(Clone)";
}

/// <summary>Makes an instance of a built-in template by name, at once.</summary>
public interface IBuiltinTemplates
{
    /// <summary>A new instance, or none (logged) when the template is missing.</summary>
    Node? Spawn(string name);
}

/// <summary>
/// Built-in templates read from the package folder the application ships with, their pictures from the same folder:
/// no loader exists yet when they are needed.
/// </summary>
public sealed class PackagedBuiltinTemplates : IBuiltinTemplates, IAssetResolver, IDisposable
{
    const string kTemplateExtension = ".tpl";

    readonly Dictionary<string, TemplateNode> _loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);
    readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    PackageFolder? _packages;

    static string Folder => Path.Combine(AppContext.launch.builtinFolder, "assetbundles");

    Task<(Dictionary<string, TemplateNode> Templates, Dictionary<string, Sprite?> Sprites)>? _ahead;

    /// <summary>
    /// Starts reading built-in templates from the built-in set under <paramref name="builtinFolder"/> on pool
    /// threads, each picture they name decoded on one of its own and the component registry made beside them, while
    /// the window is still being set up: the start screen's first frame then only builds them.
    /// </summary>
    public void ReadAhead(string builtinFolder, params string[] names)
    {
        var folder = Path.Combine(builtinFolder, "assetbundles");
        var registry = Task.Run(() => UITemplateFactory.registry);
        _ahead ??= OutsideWork.Run(async () =>
        {
            var read = await Task.Run(() => ReadTemplates(folder, names)).ConfigureAwait(false);
            await registry.ConfigureAwait(false);
            return read;
        });
    }

    static async Task<(Dictionary<string, TemplateNode>, Dictionary<string, Sprite?>)> ReadTemplates(
        string folder,
        string[] names
    )
    {
        var templates = new Dictionary<string, TemplateNode>(StringComparer.Ordinal);
        var sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        var decodes = new List<(string Path, Task<Sprite> Decode)>();
        using var packages = new PackageFolder(folder);
        try
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                var path = BuiltinTemplates.kFolder + name + kTemplateExtension;
                if (packages.Read(path) is not { } json)
                    continue;
                var template = new Res.Template(path, json);
                templates[path] = template.Data;
                foreach (var text in template.Texts)
                    if (
                        text.EndsWith(UISprites.kExtension, StringComparison.OrdinalIgnoreCase)
                        && seen.Add(text)
                        && packages.Read(text) is { } png
                    )
                        decodes.Add((text, Task.Run(() => UISprites.Decode(text, png))));
            }
        }
        catch (Exception e)
            when (e
                    is IOException
                        or UnauthorizedAccessException
                        or InvalidDataException
                        or JsonException
                        // A text of the tree that is not UTF-8, met as its pictures are listed.
                        or InvalidOperationException
            )
        {
            // What could not be read ahead is read when it is first asked for, which reports the fault.
        }
        foreach (var (path, decode) in decodes)
            try
            {
                sprites[path] = await decode.ConfigureAwait(false);
            }
            catch (InvalidDataException)
            {
                // Left to the first request of the picture, which reports it.
            }
        return (templates, sprites);
    }

    /// <summary>Takes over what was read ahead, waiting for the read when it is still under way.</summary>
    void TakeAhead()
    {
        if (_ahead is not { } ahead)
            return;
        _ahead = null;
        var (templates, sprites) = ahead.Result;
        foreach (var (path, template) in templates)
            _loaded.TryAdd(path, template);
        foreach (var (path, sprite) in sprites)
            _sprites.TryAdd(path, sprite);
    }

    public Node? Spawn(string name)
    {
        if (GetTemplate(BuiltinTemplates.kFolder + name + kTemplateExtension) is not { } template)
        {
            Log.Error($"The built-in template {name} is not in {Folder}");
            return null;
        }
        try
        {
            return UITemplateFactory.Build(template, this);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // The first screens must come up whatever their pictures lack: without the pictures that cannot be read
            // they still show their texts. A tree that cannot be built even so is answered as a missing template.
            // Building stops at the first such picture, so each try may find another one.
            for (int found = 0; _unreadable.Count > found; )
                try
                {
                    found = _unreadable.Count;
                    return UITemplateFactory.Build(WithoutUnreadablePictures(template), this);
                }
                catch (Exception again) when (again is JsonException or InvalidDataException)
                {
                    e = again;
                }
            Log.Error($"The built-in template {name} cannot be built: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A copy of the tree without the graphics that draw a picture that cannot be read, so that what stands behind
    /// them (the window's clear colour) shows instead of a blank face.
    /// </summary>
    TemplateNode WithoutUnreadablePictures(TemplateNode template)
    {
        var copy = TemplateNode.FromJson(JsonSerializer.SerializeToUtf8Bytes(template));
        var pending = new Stack<TemplateNode>([copy]);
        while (pending.TryPop(out var node))
        {
            node.Components.RemoveAll(c =>
                c.Props.Any(p =>
                    p.Value is JsonValue v && v.TryGetValue(out string? text) && _unreadable.Contains(text)
                )
            );
            foreach (var child in node.Children)
                pending.Push(child);
        }
        return copy;
    }

    public TemplateNode? GetTemplate(string path)
    {
        TakeAhead();
        if (_loaded.TryGetValue(path, out var template) || Read(path) is not { } json)
            return template;
        try
        {
            template = TemplateNode.FromJson(json);
        }
        catch (JsonException e)
        {
            Log.Error($"The built-in template {path} is damaged: {e.Message}");
        }
        if (template is not null)
            _loaded[path] = template;
        return template;
    }

    public Texture? GetTexture(string path) => GetSprite(path)?.Texture;

    /// <summary>A font file of the built-in set, or none.</summary>
    public Font? GetFont(string path)
    {
        if (_fonts.TryGetValue(path, out var font))
            return font;
        if (Read(path) is { } bytes)
            try
            {
                font = UIFonts.Decode(path, bytes);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"The built-in font {path} is damaged: {e.Message}");
            }
        _fonts[path] = font;
        return font;
    }

    /// <summary>The built-in templates draw with the interface's own materials only.</summary>
    public Material? GetMaterial(string path) => null;

    /// <summary>A picture of the built-in set, or none (logged) when it is missing or damaged.</summary>
    public Sprite? GetSprite(string path)
    {
        TakeAhead();
        if (_sprites.TryGetValue(path, out var sprite))
            return sprite;
        if (Read(path) is { } png)
            try
            {
                sprite = UISprites.Decode(path, png);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"The built-in picture {path} is damaged: {e.Message}");
            }
        _sprites[path] = sprite;
        if (sprite is null)
            _unreadable.Add(path);
        return sprite;
    }

    /// <summary>The bytes of an asset of the built-in set, found through its asset list.</summary>
    public byte[]? Read(string assetPath)
    {
        try
        {
            return (_packages ??= new PackageFolder(Folder)).Read(assetPath);
        }
        catch (Exception e)
            when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            Log.Error($"The built-in packages in {Folder} cannot be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _packages?.Dispose();
        _packages = null;
    }
}
