using Dustwell.Content;
using Dustwell.Content.Art;
using Dustwell.Pipeline.Build;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Art;

/// <summary>
/// One picture source: an SVG file and, optionally, a sidecar "NAME.yaml" beside it declaring the size in pixels
/// ("size: [96, 48]") and the 9-slice borders ("border: [16, 16, 16, 16]", left, top, right, bottom). Without a
/// declared size the SVG's own width and height are used. A picture of a feature's "atlas" folder is one of the
/// interface's shared sheets, under "Assets/Res/UI/FEATURE/Atlas/". A picture that the game loads from a folder of
/// its own names that asset path in its sidecar ("path: Assets/Res/UI/EventTabIcon/bp_task_hero.png"); it stays in its
/// feature's package, and a path that another asset already has is an error.
/// </summary>
sealed record ArtItem(
    string Feature,
    string Name,
    SourceFile Svg,
    SourceFile? Sidecar,
    (int Width, int Height)? Size,
    SpriteBorder? Border
)
{
    /// <summary>Whether the picture belongs to the feature's interface sheet rather than to its art.</summary>
    public bool Atlas { get; init; }

    /// <summary>The asset path the sidecar names, in place of the one the feature's folder gives.</summary>
    public string? DeclaredPath { get; init; }

    public string AssetPath =>
        DeclaredPath ?? (Atlas ? Naming.AtlasAsset(Feature, Name) : Naming.ArtAsset(Feature, Name));
    public string Package => Naming.ArtPackage(Feature);

    public static ArtItem? Read(string feature, SourceFile svg, SourceFile? sidecar, List<ContentError> errors)
    {
        if (sidecar == null)
            return new ArtItem(feature, svg.Stem, svg, null, null, null);
        var root = Yaml.Load(sidecar, sidecar.ReadText(), errors);
        if (root == null)
            return null;
        if (root is not YamlMappingNode map)
        {
            errors.Add(new ContentError(sidecar.Display, Yaml.Line(root), "expected size: and border: entries"));
            return null;
        }
        var before = errors.Count;
        (int, int)? size = null;
        SpriteBorder? border = null;
        string? path = null;
        var borderLine = 0;
        foreach (var (keyNode, value) in map.Children)
        {
            var line = Yaml.Line(keyNode);
            switch (Yaml.Key(keyNode))
            {
                case "size":
                    if (Yaml.TryInts(value, 2, out var s) && s[0] > 0 && s[1] > 0)
                        size = (s[0], s[1]);
                    else
                        errors.Add(
                            new ContentError(sidecar.Display, line, "size must be [width, height], both above 0")
                        );
                    break;
                case "border":
                    borderLine = line;
                    if (Yaml.TryInts(value, 4, out var b) && b.All(v => v >= 0))
                        border = new SpriteBorder(b[0], b[1], b[2], b[3]);
                    else
                        errors.Add(
                            new ContentError(
                                sidecar.Display,
                                line,
                                "border must be [left, top, right, bottom], none below 0"
                            )
                        );
                    break;
                case "path":
                    path = (value as YamlScalarNode)?.Value;
                    if (!IsPicturePath(path))
                    {
                        errors.Add(
                            new ContentError(
                                sidecar.Display,
                                line,
                                "path must be an asset path under Assets/Res/ ending in .png, without . or .. folders"
                            )
                        );
                        path = null;
                    }
                    break;
                default:
                    errors.Add(
                        new ContentError(
                            sidecar.Display,
                            line,
                            $"unknown entry \"{Yaml.Key(keyNode)}\" (size, border, path)"
                        )
                    );
                    break;
            }
        }
        if (size is { } declared && border is { } slices && !BorderFits(slices, declared))
            errors.Add(
                new ContentError(
                    sidecar.Display,
                    borderLine,
                    $"border {slices} does not fit the size {declared.Item1}x{declared.Item2}"
                )
            );
        return errors.Count > before
            ? null
            : new ArtItem(feature, svg.Stem, svg, sidecar, size, border) { DeclaredPath = path };
    }

    /// <summary>An asset path of a picture: "Assets/Res/" then folders and a file name ending in ".png".</summary>
    static bool IsPicturePath(string? path) =>
        path is { Length: > 0 }
        && path.StartsWith("Assets/Res/", StringComparison.Ordinal)
        && path.EndsWith(".png", StringComparison.Ordinal)
        && path.Length > "Assets/Res/".Length + ".png".Length
        && !path.Contains('\\', StringComparison.Ordinal)
        && path.Split('/').All(part => part.Length > 0 && part != "." && part != ".." && part.Trim() == part);

    public static bool BorderFits(SpriteBorder border, (int Width, int Height) size) =>
        border.Left + border.Right <= size.Width && border.Top + border.Bottom <= size.Height;
}
