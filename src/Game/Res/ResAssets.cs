using System.Text;
using System.Text.Json;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Res;

/// <summary>
/// An asset that the loader makes from a package's bytes. A scene package that closes together with its objects
/// unloads the assets read from it; an unloaded asset counts as no longer held.
/// </summary>
public abstract class ResAsset(string path)
{
    /// <summary>The project path as the package holds it ("Assets/Config/Core/Hero.asset").</summary>
    public string Path { get; } = path;

    public bool IsUnloaded { get; private set; }

    internal void Unload() => IsUnloaded = true;

    public override string ToString() => $"{GetType().Name}({Path})";
}

/// <summary>Bytes of a table, a language file, a sound bank or any other asset without a type of its own.</summary>
public sealed class TextAsset(string path, byte[] bytes) : ResAsset(path)
{
    string? _text;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// A stored node hierarchy (".tpl"): the data that instances are built from. The loader hands it out; spawning
/// makes the instances (nodes in the world).
/// </summary>
public sealed class Template(string path, byte[] bytes) : ResAsset(path)
{
    TemplateNode? _data;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The template's tree in the engine's form, read from its JSON on first use.</summary>
    public TemplateNode Data => _data ??= TemplateNode.FromJson(Bytes);

    public string Name => Data.Name;

    IReadOnlyList<string>? _texts;

    /// <summary>
    /// Every text value of its nodes' components, once each: the asset paths it names (pictures, fonts, nested
    /// templates) are among them.
    /// </summary>
    public IReadOnlyList<string> Texts => _texts ??= [.. TextsOf(Data).Distinct(StringComparer.Ordinal)];

    static IEnumerable<string> TextsOf(TemplateNode node)
    {
        foreach (var component in node.Components)
        foreach (var text in TextsOf(component.Props))
            yield return text;
        foreach (var child in node.Children)
        foreach (var text in TextsOf(child))
            yield return text;
    }

    static IEnumerable<string> TextsOf(System.Text.Json.Nodes.JsonNode? json)
    {
        switch (json)
        {
            case System.Text.Json.Nodes.JsonValue value when value.TryGetValue<string>(out var text):
                yield return text;
                break;
            case System.Text.Json.Nodes.JsonObject obj:
                foreach (var (_, member) in obj)
                foreach (var text in TextsOf(member))
                    yield return text;
                break;
            case System.Text.Json.Nodes.JsonArray array:
                foreach (var item in array)
                foreach (var text in TextsOf(item))
                    yield return text;
                break;
        }
    }
}

/// <summary>
/// Turns the bytes of package assets into objects, by the file extension of their path. Templates and plain text
/// are known from the start; the engine side registers further kinds (pictures, shaders). A decoder may run on a
/// pool thread, so it must not touch the world.
/// </summary>
public static class AssetDecoders
{
    public delegate object Decoder(string path, byte[] bytes);

    public const string kTemplateExtension = ".tpl";
    public const string kClipExtension = ".anim";

    static readonly Lock _lock = new();
    static readonly Dictionary<string, (Type Type, Decoder Decode)> _byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [kTemplateExtension] = (typeof(Template), (path, bytes) => new Template(path, bytes)),
        [kClipExtension] = (
            typeof(Engine.Animation.Clip),
            (path, bytes) =>
                Engine.Animation.Clip.FromJson(
                    System.Text.Encoding.UTF8.GetString(bytes),
                    System.IO.Path.GetFileNameWithoutExtension(path)
                )
        ),
    };

    /// <summary>Registers (or replaces) the kind of asset behind an extension such as ".png".</summary>
    public static void Register(string extension, Type type, Decoder decode)
    {
        lock (_lock)
            _byExtension[extension] = (type, decode);
    }

    /// <summary>The type that an asset of this path is decoded into.</summary>
    public static Type TypeOf(string path)
    {
        lock (_lock)
            return _byExtension.TryGetValue(System.IO.Path.GetExtension(path), out var kind)
                ? kind.Type
                : typeof(TextAsset);
    }

    public static object Decode(string path, byte[] bytes)
    {
        Decoder? decode;
        lock (_lock)
            decode = _byExtension.TryGetValue(System.IO.Path.GetExtension(path), out var kind) ? kind.Decode : null;
        return decode is null ? new TextAsset(path, bytes) : decode(path, bytes);
    }
}
