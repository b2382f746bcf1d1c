namespace Dustwell.Pipeline.Templates;

/// <summary>The kinds of value a component property can hold, each checked and written in its own way.</summary>
public enum PropertyKind
{
    Bool,
    Int,
    Float,
    String,

    /// <summary>"#RRGGBB" or "#RRGGBBAA", or [r, g, b, a] in 0-255; written as [r, g, b, a].</summary>
    Color,

    Vector2,
    Vector4,

    /// <summary>An asset path that the build or the engine provides.</summary>
    Asset,

    /// <summary>A key of the texts.</summary>
    TextKey,

    /// <summary>The name of another template, written as its asset path.</summary>
    Template,
}

/// <summary>
/// What templates may use: which component types exist, which properties each has and of what kind, and which
/// asset paths the engine itself provides. The interface toolkit's component registry answers these questions;
/// until it does, a declared schema stands in.
/// </summary>
public interface IComponentSchema
{
    bool HasComponent(string type);

    bool TryGetProperty(string type, string property, out PropertyKind kind);

    /// <summary>Whether the engine provides an asset of this path beside those the build makes.</summary>
    bool AssetExists(string path);
}
