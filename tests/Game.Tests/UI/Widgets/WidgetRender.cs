using System.Numerics;
using Dustwell.Content.Art;
using Dustwell.Content.Packages;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using SkiaSharp;
using static Dustwell.Game.Tests.Support.GlTest;

namespace Dustwell.Game.Tests.UI.Widgets;

/// <summary>
/// The real renderer on an off-screen surface of 1280x720, drawing a widget world: for pixel checks of the widgets'
/// shaders and for the gallery pictures.
/// </summary>
public sealed class WidgetRender : IDisposable
{
    public readonly SdlHost Host;
    public readonly Renderer Renderer;

    public WidgetRender(WidgetWorld w)
    {
        Host = HeadlessHost(1280, 720);
        Renderer = new Renderer(Host);
        Renderer.Attach(w.World);
    }

    /// <summary>The screen's pixel at (x, y) from the bottom-left, as last drawn.</summary>
    public Color32 Pixel(byte[] pixels, int x, int y, int width = 1280)
    {
        int i = (y * width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Dispose()
    {
        Renderer.Detach();
        Renderer.Dispose();
        Host.Dispose();
    }

    /// <summary>A texture from RGBA rows listed top first (pictures read top-down; textures run bottom-up).</summary>
    public static Texture FromTopDown(int width, int height, Func<int, int, Color32> pixel, string name)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var c = pixel(x, y);
            int i = ((height - 1 - y) * width + x) * 4;
            px[i] = c.R;
            px[i + 1] = c.G;
            px[i + 2] = c.B;
            px[i + 3] = c.A;
        }
        return new Texture(width, height, px, name) { Filter = FilterMode.Bilinear };
    }
}

/// <summary>The theme's pictures and the widgets' own, as the content build packs them, for the gallery.</summary>
public sealed class ThemeArt : IDisposable
{
    readonly PackageReader _theme;
    readonly PackageReader _widgets;
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    ThemeArt(PackageReader theme, PackageReader widgets)
    {
        _theme = theme;
        _widgets = widgets;
    }

    /// <summary>The packed art of this working copy, or null when the content has not been built.</summary>
    public static ThemeArt? Open()
    {
        var root = Directory.GetParent(WidgetShaders.ContentFolder)!.Parent!.FullName;
        var folder = Path.Combine(root, "build", "content", "builtin", "assetbundles", "assets", "res", "art");
        string theme = Path.Combine(folder, "theme.assetbundle"),
            widgets = Path.Combine(folder, "widgets.assetbundle");
        if (!File.Exists(theme) || !File.Exists(widgets))
            return null;
        return new ThemeArt(
            PackageReader.Open(theme, "assets/res/art/theme.assetbundle"),
            PackageReader.Open(widgets, "assets/res/art/widgets.assetbundle")
        );
    }

    /// <summary>A theme sprite by its name, nine-slice border included.</summary>
    public Sprite this[string name]
    {
        get
        {
            if (_sprites.TryGetValue(name, out var sprite))
                return sprite;
            var png = _theme.TryRead($"Assets/Res/Art/Theme/{name}.png", out var themed)
                ? themed
                : _widgets.Read($"Assets/Res/Art/Widgets/{name}.png");
            using var codec = SKCodec.Create(new SKMemoryStream(png));
            var info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul);
            using var bitmap = SKBitmap.Decode(codec, info);
            int w = bitmap.Width,
                h = bitmap.Height;
            var src = bitmap.GetPixelSpan();
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                src.Slice(y * bitmap.RowBytes, w * 4).CopyTo(px.AsSpan((h - 1 - y) * w * 4, w * 4));
            var texture = new Texture(w, h, px, name) { Filter = FilterMode.Bilinear };
            var border = SpriteBorder.TryRead(png, out var b) ? new BorderF(b.Left, b.Bottom, b.Right, b.Top) : default;
            sprite = new Sprite(texture, null, border, name);
            _sprites[name] = sprite;
            return sprite;
        }
    }

    public void Dispose()
    {
        _theme.Dispose();
        _widgets.Dispose();
    }
}
