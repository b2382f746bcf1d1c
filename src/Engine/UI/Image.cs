/*
 * Builds the meshes for sprites and raw textures in the UI. A setter marks the graphic dirty when
 * its value really changes, and OnPopulateMesh then rebuilds the mesh from the stored fields,
 * taking one path by image type: a single quad, up to nine quads around borders, a grid of tiles,
 * or quads cut down to the fill amount. Sprite regions and borders are in texture pixels and are
 * divided by the texture size to get texture coordinates. Positions and texture coordinates are
 * cut by the same fractions, so a fill crops the picture instead of squeezing it. RawImage needs
 * none of this and draws one quad.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size (the centre only, for a sprite with borders).</summary>
    Tiled,

    /// <summary>Part of the sprite shown, as set by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>
    /// Swings about one corner of the rectangle, so a single cut quad is enough.
    /// </summary>
    Radial90,
    /// <summary>
    /// Splits the rectangle into two halves, each of which takes half of the fill amount.
    /// </summary>
    Radial180,
    /// <summary>
    /// Swings about the centre: the rectangle is split into quarters that fill one after another.
    /// </summary>
    Radial360,
}

/// <summary>
/// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90: the corner 0 bottom-left,
/// 1 top-left, 2 top-right, 3 bottom-right. Radial 180 and 360: the edge 0 bottom, 1 left (180) or right (360),
/// 2 top, 3 right (180) or left (360).
/// </summary>
public static class FillOrigin
{
    /// <summary>
    /// Left and Bottom share 0, Right and Top share 1. For the two straight methods Filled tests
    /// only for 1, so any other value acts as 0.
    /// </summary>
    public const int Left = 0,
        Right = 1,
        Bottom = 0,
        Top = 1;
}

/// <summary>A sprite (or a plain colour) drawn simple, nine-sliced, tiled or partly filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? _sprite;
    ImageType _type;
    bool _preserveAspect;
    bool _fillCenter = true;
    FillMethod _fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    /// <summary>
    /// For Radial90 this is used directly as an index into the four corners, so it must be 0 to 3
    /// there.
    /// </summary>
    int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            // A new sprite can change the texture and the preferred size as well as the vertices,
            // so more than the mesh is marked dirty.
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>Draws the sprite as large as fits without distorting it (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>A sliced or tiled image without its centre (a frame).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>0 shows nothing, 1 the whole sprite.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamped before the comparison, so setting 1.5 on an image that is already full counts as
        // no change and causes no rebuild.
        set => Set(ref _fillAmount, Math.Clamp(value, 0, 1));
    }

    /// <summary>See <see cref="UI.FillOrigin"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>
    /// Stores a value and asks for a new mesh only if it differs by the type's default equality, so
    /// a caller may assign the same value every frame without forcing rebuilds.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>
    /// With no sprite the white texture leaves the vertex colour as it is, which gives a plain
    /// coloured shape.
    /// </summary>
    public override Texture MainTexture => _sprite?.Texture ?? Texture.White;

    /// <summary>
    /// Turns the sprite's pixel region into texture coordinates. A region at x 64, 32 wide, in a
    /// texture 256 wide gives x 0.25 and width 0.125.
    /// </summary>
    RectF SpriteUv()
    {
        if (_sprite is null)
            return new RectF(0, 0, 1, 1);
        var t = _sprite.Texture;
        var r = _sprite.Region;
        return new RectF(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    RectF DrawingRect()
    {
        var r = RectTransform.Rect;
        // A sprite without a usable size has no ratio to keep, and dividing by its height would
        // fail to give one, so the full rectangle is used.
        if (!_preserveAspect || _sprite is null || _sprite.Width <= 0 || _sprite.Height <= 0)
            return r;
        float spriteRatio = _sprite.Width / _sprite.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // The sprite is wider in proportion than the rectangle, so width is the limit. A 200 by
        // 100 sprite in a 100 by 100 rectangle gets height 50, and the 50 units left over are
        // shared out by the pivot: 25 below it for a pivot of 0.5.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var color = Color.ToColor32();
        if (_sprite is null)
        {
            // Without a sprite only the filled type still matters; the others have no borders or
            // tile size to work from and become one plain rectangle.
            if (_type == ImageType.Filled)
                Filled(vh, DrawingRect(), new RectF(0, 0, 1, 1), color);
            else
                vh.AddRect(RectTransform.Rect, new RectF(0, 0, 1, 1), color);
            return;
        }
        switch (_type)
        {
            // A sliced image whose sprite has no border fails this guard and goes to the default
            // case, where it is drawn as a simple one and PreserveAspect applies to it.
            case ImageType.Sliced when _sprite.HasBorder:
                Sliced(vh, RectTransform.Rect, color);
                break;
            case ImageType.Tiled:
                Tiled(vh, RectTransform.Rect, color);
                break;
            case ImageType.Filled:
                Filled(vh, DrawingRect(), SpriteUv(), color);
                break;
            default:
                vh.AddRect(DrawingRect(), SpriteUv(), color);
                break;
        }
    }

    /// <summary>Borders (left, bottom, right, top) in canvas units, shrunk to fit a rectangle smaller than they are.</summary>
    BorderF AdjustedBorders(RectF rect)
    {
        var b = _sprite!.Border;
        float l = b.Left,
            bo = b.Bottom,
            r = b.Right,
            t = b.Top;
        float sx = l + r,
            sy = bo + t;
        // When both borders together are wider than the rectangle they shrink by one common
        // factor, so they meet without crossing. Borders of 30 and 10 in a width of 20 get the
        // factor 0.5 and become 15 and 5. Each axis is scaled on its own.
        if (sx > rect.Width && sx > 0)
        {
            float f = rect.Width / sx;
            l *= f;
            r *= f;
        }
        if (sy > rect.Height && sy > 0)
        {
            float f = rect.Height / sy;
            bo *= f;
            t *= f;
        }
        return new BorderF(l, bo, r, t);
    }

    /// <summary>
    /// Draws a three by three grid from four cut positions on each axis. Also used by Tiled for the
    /// frame alone, with _fillCenter switched off for the call.
    /// </summary>
    void Sliced(VertexHelper vh, RectF rect, Color32 color)
    {
        var s = _sprite!;
        var uv = SpriteUv();
        var bd = s.Border;
        var ab = AdjustedBorders(rect);
        Span<float> xs = [rect.X, rect.X + ab.Left, rect.XMax - ab.Right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + ab.Bottom, rect.YMax - ab.Top, rect.YMax];
        float tw = s.Texture.Width,
            th = s.Texture.Height;
        // Texture cuts use the sprite's full borders even when the drawn borders were shrunk, so a
        // small rectangle shows the whole corner squeezed, not a cropped one.
        Span<float> us = [uv.X, uv.X + bd.Left / tw, uv.XMax - bd.Right / tw, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + bd.Bottom / th, uv.YMax - bd.Top / th, uv.YMax];
        // Stretched middle parts stay half a texel clear of the borders, so that filtering does not smear a
        // border's edge over them.
        float hu = 0.5f / tw,
            hv = 0.5f / th;
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!_fillCenter && x == 1 && y == 1)
                continue;
            // Skips cells with no area, such as the middle column when the borders have been
            // shrunk to fill the whole width.
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                continue;
            float u0 = us[x],
                u1 = us[x + 1],
                v0 = vs[y],
                v1 = vs[y + 1];
            // The inset takes half a texel from both sides, so it is applied only to a middle
            // wider than one texel; on a narrower one the two edges would cross.
            if (x == 1 && u1 - u0 > 2 * hu)
            {
                u0 += hu;
                u1 -= hu;
            }
            if (y == 1 && v1 - v0 > 2 * hv)
            {
                v0 += hv;
                v1 -= hv;
            }
            vh.AddRect(RectF.FromMinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), RectF.FromMinMax(u0, v0, u1, v1), color);
        }
    }

    void Tiled(VertexHelper vh, RectF rect, Color32 color)
    {
        var s = _sprite!;
        var uv = SpriteUv();
        var bd = s.Border;
        float tw = s.Texture.Width,
            th = s.Texture.Height;
        // Without borders these stay zero, and the tiled area below is the whole rectangle.
        var ab = s.HasBorder ? AdjustedBorders(rect) : default;
        if (s.HasBorder)
        {
            // Borders as in a sliced image, around a tiled centre.
            bool keepCenter = _fillCenter;
            // Writes the field and not the property, because the setter would mark the vertices
            // dirty while they are being built. The value is put back straight after the call.
            _fillCenter = false;
            Sliced(vh, rect, color);
            _fillCenter = keepCenter;
            // FillCenter is looked at only for a sprite with borders; a borderless tiled sprite is
            // drawn whatever its setting.
            if (!keepCenter)
                return;
        }
        var inner = RectF.FromMinMax(rect.X + ab.Left, rect.Y + ab.Bottom, rect.XMax - ab.Right, rect.YMax - ab.Top);
        var innerUv = RectF.FromMinMax(
            uv.X + bd.Left / tw,
            uv.Y + bd.Bottom / th,
            uv.XMax - bd.Right / tw,
            uv.YMax - bd.Top / th
        );
        // One tile is the sprite's centre without its borders, with one sprite pixel to one unit
        // of the rectangle.
        float tileW = s.Width - bd.Left - bd.Right;
        float tileH = s.Height - bd.Bottom - bd.Top;
        if (tileW <= 0 || tileH <= 0 || inner.Width <= 0 || inner.Height <= 0)
            return;
        // Bound the tile count so that a tiny sprite over a big rectangle cannot flood the mesh.
        const int kMaxTiles = 4096;
        if (inner.Width / tileW * (inner.Height / tileH) > kMaxTiles)
        {
            // Both sides grow by the square root of the excess, so the count falls by the whole
            // excess and the tile keeps its proportions. With 16384 tiles k is 2, and tiles twice
            // as wide and high bring that down to 4096. Cropped tiles at the edges may add a few
            // more.
            float k = MathF.Sqrt(inner.Width / tileW * (inner.Height / tileH) / kMaxTiles);
            tileW *= k;
            tileH *= k;
        }
        // Rows run upwards from the bottom-left corner. The small tolerance keeps rounding in the
        // repeated addition from producing a last tile of almost no size.
        for (float y = inner.Y; y < inner.YMax - 1e-3f; y += tileH)
        {
            float y1 = MathF.Min(y + tileH, inner.YMax);
            float vFrac = (y1 - y) / tileH;
            for (float x = inner.X; x < inner.XMax - 1e-3f; x += tileW)
            {
                float x1 = MathF.Min(x + tileW, inner.XMax);
                // The last tile is cropped, not squeezed: an inner width of 100 with tiles of 40
                // gives 40, 40 and 20, and the last one shows 0.5 of the tile's texture width.
                float uFrac = (x1 - x) / tileW;
                vh.AddRect(
                    RectF.FromMinMax(x, y, x1, y1),
                    new RectF(innerUv.X, innerUv.Y, innerUv.Width * uFrac, innerUv.Height * vFrac),
                    color
                );
            }
        }
    }

    // ---- filled --------------------------------------------------------------------------------------------------

    void Filled(VertexHelper vh, RectF rect, RectF uv, Color32 color)
    {
        // An amount this small would leave only a sliver, so nothing is added and the cleared mesh
        // stays empty.
        if (_fillAmount < 0.001f)
            return;
        float x0 = rect.X,
            y0 = rect.Y,
            x1 = rect.XMax,
            y1 = rect.YMax;
        float u0 = uv.X,
            v0 = uv.Y,
            u1 = uv.XMax,
            v1 = uv.YMax;
        // A straight fill moves one edge of the rectangle and the matching texture edge by the
        // same share. With amount 0.25, origin 0 and x from 0 to 80, the right edge moves to 20
        // and a quarter of the texture is shown. Origin 1 moves the opposite edge instead.
        if (_fillMethod == FillMethod.Horizontal)
        {
            float fill = (u1 - u0) * _fillAmount;
            if (_fillOrigin == 1)
            {
                x0 = x1 - (x1 - x0) * _fillAmount;
                u0 = u1 - fill;
            }
            else
            {
                x1 = x0 + (x1 - x0) * _fillAmount;
                u1 = u0 + fill;
            }
        }
        else if (_fillMethod == FillMethod.Vertical)
        {
            float fill = (v1 - v0) * _fillAmount;
            if (_fillOrigin == 1)
            {
                y0 = y1 - (y1 - y0) * _fillAmount;
                v0 = v1 - fill;
            }
            else
            {
                y1 = y0 + (y1 - y0) * _fillAmount;
                v1 = v0 + fill;
            }
        }
        Span<Vector2> xy = stackalloc Vector2[4];
        Span<Vector2> tc = stackalloc Vector2[4];
        // The corner order bottom-left, top-left, top-right, bottom-right is shared by SubQuad,
        // RadialCut and AddQuad; the corner numbers in the radial code are indexes into it.
        xy[0] = new(x0, y0);
        xy[1] = new(x0, y1);
        xy[2] = new(x1, y1);
        xy[3] = new(x1, y0);
        tc[0] = new(u0, v0);
        tc[1] = new(u0, v1);
        tc[2] = new(u1, v1);
        tc[3] = new(u1, v0);
        // Straight fills have already been applied to the bounds above, and a full radial fill
        // needs no cut, so both skip to the single quad at the end.
        if (_fillAmount < 1f && _fillMethod != FillMethod.Horizontal && _fillMethod != FillMethod.Vertical)
        {
            if (_fillMethod == FillMethod.Radial90)
            {
                if (RadialCut(xy, tc, _fillAmount, _fillOrigin))
                    AddQuad(vh, xy, tc, color);
                return;
            }
            if (_fillMethod == FillMethod.Radial180)
            {
                for (int side = 0; side < 2; side++)
                {
                    float fx0,
                        fx1,
                        fy0,
                        fy1;
                    if (_fillOrigin == 0 || _fillOrigin == 2)
                    {
                        fy0 = 0;
                        fy1 = 1;
                        (fx0, fx1) = side == 0 ? (0f, 0.5f) : (0.5f, 1f);
                    }
                    else
                    {
                        fx0 = 0;
                        fx1 = 1;
                        (fy0, fy1) = side == 0 ? (0.5f, 1f) : (0f, 0.5f);
                    }
                    SubQuad(xy, tc, x0, y0, x1, y1, u0, v0, u1, v1, fx0, fx1, fy0, fy1);
                    // Spreads the amount over the halves in turn: 0.75 gives 1.5 for side 0,
                    // clamped to a full half, and 0.5 for side 1.
                    float val = _fillAmount * 2f - side;
                    if (RadialCut(xy, tc, Math.Clamp(val, 0, 1), (side + _fillOrigin + 3) % 4))
                        AddQuad(vh, xy, tc, color);
                }
                return;
            }
            for (int corner = 0; corner < 4; corner++)
            {
                var (fx0, fx1) = corner < 2 ? (0f, 0.5f) : (0.5f, 1f);
                var (fy0, fy1) = corner == 0 || corner == 3 ? (0f, 0.5f) : (0.5f, 1f);
                SubQuad(xy, tc, x0, y0, x1, y1, u0, v0, u1, v1, fx0, fx1, fy0, fy1);
                // The remainder is the quarter's turn in the sweep. With origin 0 and amount 0.375
                // the product is 1.5, so the bottom-left quarter is full, the top-left one is half
                // cut, and the other two come out negative and are clamped to nothing.
                float val = _fillAmount * 4f - (corner + _fillOrigin) % 4;
                // The corner opposite the quarter's own outer corner lies at the centre of the
                // rectangle, and that is the pivot: for the bottom-left quarter (0) it is its
                // top-right corner (2).
                if (RadialCut(xy, tc, Math.Clamp(val, 0, 1), (corner + 2) % 4))
                    AddQuad(vh, xy, tc, color);
            }
            return;
        }
        AddQuad(vh, xy, tc, color);
    }

    /// <summary>
    /// Rewrites all four corners from the uncut bounds and the given fractions. It must run before
    /// every RadialCut in a loop, because the cut moves the corners in place.
    /// </summary>
    static void SubQuad(
        Span<Vector2> xy,
        Span<Vector2> tc,
        float x0,
        float y0,
        float x1,
        float y1,
        float u0,
        float v0,
        float u1,
        float v1,
        float fx0,
        float fx1,
        float fy0,
        float fy1
    )
    {
        float ax = Mathx.LerpUnclamped(x0, x1, fx0),
            bx = Mathx.LerpUnclamped(x0, x1, fx1);
        float ay = Mathx.LerpUnclamped(y0, y1, fy0),
            by = Mathx.LerpUnclamped(y0, y1, fy1);
        xy[0] = new(ax, ay);
        xy[1] = new(ax, by);
        xy[2] = new(bx, by);
        xy[3] = new(bx, ay);
        float au = Mathx.LerpUnclamped(u0, u1, fx0),
            bu = Mathx.LerpUnclamped(u0, u1, fx1);
        float av = Mathx.LerpUnclamped(v0, v1, fy0),
            bv = Mathx.LerpUnclamped(v0, v1, fy1);
        tc[0] = new(au, av);
        tc[1] = new(au, bv);
        tc[2] = new(bu, bv);
        tc[3] = new(bu, av);
    }

    static void AddQuad(VertexHelper vh, ReadOnlySpan<Vector2> xy, ReadOnlySpan<Vector2> tc, Color32 color) =>
        vh.AddQuad(
            new(xy[0], tc[0], color),
            new(xy[1], tc[1], color),
            new(xy[2], tc[2], color),
            new(xy[3], tc[3], color)
        );

    /// <summary>Cuts a quad (corners bottom-left, top-left, top-right, bottom-right) to a clockwise pie slice about one corner.</summary>
    static bool RadialCut(Span<Vector2> xy, Span<Vector2> uv, float fill, int corner)
    {
        // False tells the caller to add no quad, and the corners are left untouched.
        if (fill < 0.001f)
            return false;
        // Even corners measure their angle from the edge where the sweep ends, so the angle is
        // turned round below to keep the sweep clockwise from every corner.
        bool invert = (corner & 1) == 0;
        if (!invert && fill > 0.999f)
            return true;
        float angle = Math.Clamp(fill, 0, 1);
        if (invert)
            angle = 1f - angle;
        angle *= 90f * Mathx.Deg2Rad;
        float cos = MathF.Cos(angle),
            sin = MathF.Sin(angle);
        // The same cut is applied to positions and texture coordinates. It works in fractions of
        // the quad, not true degrees, so a fill of 0.5 lands on the diagonal whatever the quad's
        // shape.
        RadialCut(xy, cos, sin, invert, corner);
        RadialCut(uv, cos, sin, invert, corner);
        return true;
    }

    /// <summary>
    /// Moves corners of the quad so that its edge follows the cut line from the pivot i0; i1, i2
    /// and i3 follow it clockwise. Corner 0 with fill 0.25 arrives with an angle of 67.5 degrees:
    /// cos becomes about 0.414 and sin 1, i2 and i3 meet at 0.414 along the top, and a triangle
    /// against the left edge remains.
    /// </summary>
    static void RadialCut(Span<Vector2> xy, float cos, float sin, bool invert, int corner)
    {
        int i0 = corner,
            i1 = (corner + 1) % 4,
            i2 = (corner + 2) % 4,
            i3 = (corner + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sin > cos)
            {
                // Dividing by the larger part stretches the direction until it meets the quad's
                // outer edge; the other part is then the fraction along that edge. The divisor is
                // the larger of the two, so it is not zero here.
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    xy[i1].X = Mathx.LerpUnclamped(xy[i0].X, xy[i2].X, cos);
                    xy[i2].X = xy[i1].X;
                }
            }
            else if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    // The cut meets the side edge before the far corner, so the far corner slides
                    // along to that point, and the next one joins it to leave a triangle.
                    xy[i2].Y = Mathx.LerpUnclamped(xy[i0].Y, xy[i2].Y, sin);
                    xy[i3].Y = xy[i2].Y;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }
            if (!invert)
                xy[i3].X = Mathx.LerpUnclamped(xy[i0].X, xy[i2].X, cos);
            else
                xy[i1].Y = Mathx.LerpUnclamped(xy[i0].Y, xy[i2].Y, sin);
        }
        else
        {
            if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    xy[i1].Y = Mathx.LerpUnclamped(xy[i0].Y, xy[i2].Y, sin);
                    xy[i2].Y = xy[i1].Y;
                }
            }
            else if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    xy[i2].X = Mathx.LerpUnclamped(xy[i0].X, xy[i2].X, cos);
                    xy[i3].X = xy[i2].X;
                }
            }
            else
            {
                // At exactly half the line runs through the opposite corner, and the last corner
                // is moved onto it below.
                cos = 1f;
                sin = 1f;
            }
            if (invert)
                xy[i3].Y = Mathx.LerpUnclamped(xy[i0].Y, xy[i2].Y, sin);
            else
                xy[i1].X = Mathx.LerpUnclamped(xy[i0].X, xy[i2].X, cos);
        }
    }

    // ---- layout --------------------------------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Both layout passes are empty because the sizes below are worked out from the sprite each
    /// time they are read.
    /// </summary>
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    /// <summary>
    /// A sliced or tiled sprite can cover any size, so it asks only for room for its borders: 12
    /// and 12 give 24, however wide the sprite is. Other types ask for the sprite's own size.
    /// </summary>
    public float PreferredWidth =>
        _sprite is null ? 0
        : _type is ImageType.Sliced or ImageType.Tiled ? _sprite.Border.Left + _sprite.Border.Right
        : _sprite.Width;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight =>
        _sprite is null ? 0
        : _type is ImageType.Sliced or ImageType.Tiled ? _sprite.Border.Bottom + _sprite.Border.Top
        : _sprite.Height;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;
}

/// <summary>
/// A whole texture (or a part given by <see cref="UvRect"/>) drawn over the rectangle: render targets, photos. With no
/// texture of its own it draws its material's main texture, so that a picture can be given to the material.
/// </summary>
public sealed class RawImage : Graphic
{
    Texture? _texture;
    /// <summary>
    /// The default covers the whole texture once.
    /// </summary>
    RectF _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
                return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin bottom-left).</summary>
    public RectF UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// The order matters: the image's own texture wins over the material's, and white is the last
    /// resort, so the result is not null.
    /// </summary>
    public override Texture MainTexture => _texture ?? Material?.MainTexture ?? Texture.White;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(RectTransform.Rect, _uvRect, Color.ToColor32());
    }
}
