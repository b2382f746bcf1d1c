using System.Runtime.CompilerServices;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>
/// Packs the interface's small pictures into a few large textures as they are first drawn, so that icons, frames and
/// buttons of different pictures can share one draw. Only the canvas's drawing uses it, and only for graphics with the
/// default material whose texture coordinates stay inside their picture: everyone else (materials, particles, 3D)
/// keeps sampling the picture itself. Each picture sits in its own cell with its edge pixels repeated around it, so
/// that filtering at its border reads what clamping would. A page keeps no pixels of its own: each cell goes to the
/// renderer as it is filled, and a renderer that needs a whole page is given one made from the pictures in it.
/// </summary>
public static class SpriteAtlas
{
    public const int kPageSize = 1024;
    public const int kMaxPictureSize = 256;
    const int kPadding = 2;
    const int kMaxPages = 4;

    sealed class Entry
    {
        public int Page = -1;
        public int X,
            Y,
            Width,
            Height,
            Version;
    }

    sealed class Page(Texture texture)
    {
        public readonly Texture Texture = texture;
        public int ShelfX,
            ShelfY,
            ShelfHeight;
    }

    static readonly ConditionalWeakTable<Texture, Entry> s_entries = new();
    static readonly List<Page> s_pages = [];

    // The cell of each named picture and the texture that last filled it. A picture read again once its first copy
    // is gone (a scene's package opened anew) takes its cell back, so that the atlas does not fill visit by visit.
    static readonly Dictionary<string, (Entry Entry, WeakReference<Texture> Owner)> s_byName = new(
        StringComparer.Ordinal
    );

    /// <summary>
    /// Where a picture lies in the atlas: the page and the scale and offset that take the picture's own texture
    /// coordinates (0 to 1) to the page's. False for a picture that is not packed (too large, render target, point
    /// filtered or repeating, or no room).
    /// </summary>
    public static bool TryGet(Texture texture, out Texture page, out System.Numerics.Vector4 scaleOffset)
    {
        page = texture;
        scaleOffset = default;
        if (!s_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            s_entries.Add(texture, entry);
            if (Packable(texture) && !Reclaim(texture, entry))
                Place(texture, entry);
        }
        if (entry.Page < 0)
            return false;
        if (entry.Version != texture.Version)
        {
            // The picture changed in place: copy it again, or leave the atlas for good when its size changed.
            if (texture.Width != entry.Width || texture.Height != entry.Height || texture.Pixels is null)
            {
                entry.Page = -1;
                return false;
            }
            Copy(texture, s_pages[entry.Page].Texture, entry.X, entry.Y);
            entry.Version = texture.Version;
        }
        page = s_pages[entry.Page].Texture;
        scaleOffset = new System.Numerics.Vector4(
            (float)entry.Width / kPageSize,
            (float)entry.Height / kPageSize,
            (float)entry.X / kPageSize,
            (float)entry.Y / kPageSize
        );
        return true;
    }

    static bool Packable(Texture t) =>
        t is not RenderTexture
        && t.Pixels is not null
        && t.Width <= kMaxPictureSize
        && t.Height <= kMaxPictureSize
        && t.Filter == FilterMode.Bilinear
        && t.Wrap == WrapMode.Clamp;

    /// <summary>Puts the picture in the cell of a collected picture of its name and size, if there is one.</summary>
    static bool Reclaim(Texture texture, Entry entry)
    {
        if (
            texture.Name.Length == 0
            || !s_byName.TryGetValue(texture.Name, out var last)
            || last.Owner.TryGetTarget(out _)
            || last.Entry.Page < 0
            || last.Entry.Width != texture.Width
            || last.Entry.Height != texture.Height
        )
            return false;
        entry.Page = last.Entry.Page;
        entry.X = last.Entry.X;
        entry.Y = last.Entry.Y;
        entry.Width = texture.Width;
        entry.Height = texture.Height;
        entry.Version = texture.Version;
        last.Entry.Page = -1;
        s_byName[texture.Name] = (entry, new WeakReference<Texture>(texture));
        Copy(texture, s_pages[entry.Page].Texture, entry.X, entry.Y);
        return true;
    }

    static void Place(Texture texture, Entry entry)
    {
        int w = texture.Width + 2 * kPadding,
            h = texture.Height + 2 * kPadding;
        for (int p = 0; p <= s_pages.Count && p < kMaxPages; p++)
        {
            if (p == s_pages.Count)
            {
                var pageTexture = new Texture(kPageSize, kPageSize, null, $"UI Atlas {p}");
                int index = p;
                pageTexture.LetGoAfterUpload(() => Made(index));
                pageTexture.MarkBlank();
                s_pages.Add(new Page(pageTexture));
            }
            var page = s_pages[p];
            if (page.ShelfX + w > kPageSize)
            {
                page.ShelfY += page.ShelfHeight;
                page.ShelfX = 0;
                page.ShelfHeight = 0;
            }
            if (page.ShelfY + h > kPageSize)
                continue;
            entry.Page = p;
            entry.X = page.ShelfX + kPadding;
            entry.Y = page.ShelfY + kPadding;
            entry.Width = texture.Width;
            entry.Height = texture.Height;
            entry.Version = texture.Version;
            page.ShelfX += w;
            page.ShelfHeight = Math.Max(page.ShelfHeight, h);
            if (texture.Name.Length > 0)
                s_byName[texture.Name] = (entry, new WeakReference<Texture>(texture));
            Copy(texture, page.Texture, entry.X, entry.Y);
            return;
        }
    }

    /// <summary>Writes the picture into its cell and repeats its edge pixels over the cell's border.</summary>
    static void Copy(Texture from, Texture page, int x0, int y0)
    {
        int w = from.Width + 2 * kPadding,
            h = from.Height + 2 * kPadding;
        if (s_cell.Length < w * h * 4)
            s_cell = new byte[(kMaxPictureSize + 2 * kPadding) * (kMaxPictureSize + 2 * kPadding) * 4];
        Fill(from, s_cell, w, 0, 0);
        page.WritePart(x0 - kPadding, y0 - kPadding, w, h, s_cell.AsSpan(0, w * h * 4));
    }

    // The cell being written, the size of the largest.
    static byte[] s_cell = [];

    /// <summary>A whole page, from the pictures that lie in it now; the cells of pictures gone are left clear.</summary>
    static byte[] Made(int page)
    {
        var pixels = new byte[kPageSize * kPageSize * 4];
        foreach (var (texture, entry) in s_entries)
            if (
                entry.Page == page
                && texture.Width == entry.Width
                && texture.Height == entry.Height
                && texture.Pixels is not null
            )
                Fill(texture, pixels, kPageSize, entry.X - kPadding, entry.Y - kPadding);
        return pixels;
    }

    // The picture with its edge pixels repeated over a border of kPadding, laid at (x0, y0) into rows of stride pixels.
    static void Fill(Texture from, byte[] dst, int stride, int x0, int y0)
    {
        var src = from.Pixels!;
        int w = from.Width,
            h = from.Height;
        for (int y = -kPadding; y < h + kPadding; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -kPadding; x < w + kPadding; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                int s = (sy * w + sx) * 4,
                    d = ((y0 + kPadding + y) * stride + x0 + kPadding + x) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        }
    }
}
