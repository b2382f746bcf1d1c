/*
 * Draws a single frame of a template without a window and returns its pixels. Pictures runs first
 * and gives the PNG bytes by path, which Render hands to a Resolver. Render then sets up a
 * headless host, a renderer and a world, has TemplateBuilder build the nodes under a canvas, steps
 * the world once and reads the frame back. While building, the Resolver answers lookups of
 * sprites, clips and nested templates from the project and those pictures.
 */
using Dustwell.Content;
using Dustwell.Content.Art;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Templates;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Pipeline.Art;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Templates;
using SkiaSharp;

namespace Dustwell.Pipeline.Preview;

/// <summary>
/// Draws a compiled template as the game would: built by the engine's template builder under a canvas at the
/// 1280x720 reference, with the pictures the build draws, over a muted backdrop.
/// </summary>
static class TemplatePreview
{
    public const int kWidth = 1280;
    public const int kHeight = 720;

    static readonly Color kBackdrop = Color.FromBytes(0x7A, 0x6A, 0x58);

    /// <summary>Finds the sprites and templates a template names among what the content makes.</summary>
    internal sealed class Resolver(ContentProject project, IReadOnlyDictionary<string, byte[]> pictures)
        : IAssetResolver
    {
        /// <summary>
        /// Sprites already decoded, so that repeated lookups of one path share a sprite and its
        /// texture. It lasts as long as the resolver, which Render makes anew on each call.
        /// </summary>
        readonly Dictionary<string, Sprite> _sprites = new(StringComparer.OrdinalIgnoreCase);

        public Sprite? GetSprite(string path)
        {
            if (_sprites.TryGetValue(path, out var sprite))
                return sprite;
            if (!pictures.TryGetValue(path, out var png))
                return null;
            using var bitmap = SKBitmap.Decode(png);
            // The decoded bitmap may have another pixel layout. Copying it to four-byte RGBA makes
            // the row length of width * 4 below hold.
            using var rgba = new SKBitmap(
                new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul)
            );
            bitmap.CopyTo(rgba, SKColorType.Rgba8888);
            var top = rgba.GetPixelSpan();
            var pixels = new byte[top.Length];
            int row = bitmap.Width * 4;
            // Turns the rows over, as the decoded picture starts at the top and the texture is
            // given its bottom row first: with a height of 3, row 0 takes source row 2.
            for (int y = 0; y < bitmap.Height; y++)
                top.Slice((bitmap.Height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            var border = SpriteBorder.TryRead(png, out var b) ? new BorderF(b.Left, b.Bottom, b.Right, b.Top) : default;
            sprite = new Sprite(new Texture(bitmap.Width, bitmap.Height, pixels, path), null, border, path);
            _sprites[path] = sprite;
            return sprite;
        }

        public Texture? GetTexture(string path) => GetSprite(path)?.Texture;

        public Font? GetFont(string path) => null;

        public Material? GetMaterial(string path) => null;

        /// <summary>
        /// Clips are looked up among the plain files and parsed from disk on each call; a path that
        /// matches none gives null.
        /// </summary>
        public Engine.Animation.Clip? GetClip(string path) =>
            project.Plain.FirstOrDefault(p => string.Equals(p.AssetPath, path, StringComparison.OrdinalIgnoreCase))
                is { } clip
                ? Engine.Animation.Clip.FromJson(
                    File.ReadAllText(clip.File.FullPath),
                    Path.GetFileNameWithoutExtension(path)
                )
                : null;

        public TemplateNode? GetTemplate(string path) =>
            project
                .Templates.FirstOrDefault(t =>
                    string.Equals(t.Source.AssetPath, path, StringComparison.OrdinalIgnoreCase)
                )
                ?.Root;
    }

    /// <summary>The pictures of the content, drawn or taken from the picture cache.</summary>
    public static Dictionary<string, byte[]> Pictures(
        ContentProject project,
        string cacheFolder,
        List<ContentError> errors
    ) => ArtRenderer.RenderAll(project.Art, cacheFolder, errors, out _);

    /// <summary>Builds the template under a reference canvas and draws one frame; RGBA, top row first.</summary>
    public static byte[] Render(
        ContentProject project,
        CompiledTemplate template,
        IReadOnlyDictionary<string, byte[]> pictures
    )
    {
        using var host = new SdlHost(
            new HostOptions
            {
                Headless = true,
                Width = kWidth,
                Height = kHeight,
            }
        );
        // Declared after the host so that it is disposed before it, as using declarations unwind
        // in reverse order.
        using var renderer = new Renderer(host);
        var clock = new ManualClock();
        var world = new World(clock);
        UIScreen.SetSize(kWidth, kHeight);
        var canvas = UINode.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var camera = new Node(world, "Backdrop").AddComponent<Camera>();
        camera.BackgroundColor = kBackdrop;
        TemplateBuilder.Instantiate(template.Root, canvas, new Resolver(project, pictures), project.Registry);
        // The clock is moved by hand, a sixtieth of a second, before the frame runs, and the scene
        // is taken from the world only after that frame.
        clock.Advance(1 / 60.0);
        world.Frame();
        renderer.Render(RenderScene.Of(world));
        var pixels = renderer.ReadPixels();
        // With a factor of 1 each block is a single pixel, so colours stay as they are and only
        // the row order changes: read-back row 0 becomes row 719 of the result.
        return Picture.Downsample(pixels, kWidth, kHeight, 1);
    }
}
