using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// A dark cover over its whole rectangle except a rectangular hole, with a soft round or square frame placed over
/// the hole: the tutorial points at a button through it.
/// </summary>
public sealed class ImageWithHole : Graphic
{
    public const int kImgLength = 256;
    public const int kImgBlackSide = 90;
    public const float kSizeOffset = 10.0f;

    Vector2 _center;
    Vector2 _holeSize;
    float _perImg;
    Node? _maskRound;
    Node? _maskRectangle;

    public Vector2 center => _center;

    public Vector2 holeSize => _holeSize;

    protected override void OnCreate()
    {
        _perImg = (kImgLength - kImgBlackSide) / (float)kImgLength;
        _maskRound = Node.Find("maskRound");
        _maskRectangle = Node.Find("maskRectangle");
    }

    /// <summary>A round hole of <paramref name="radius"/> around <paramref name="center"/> (in the image's space).</summary>
    public void SetMaskRound(Vector2 center, float radius)
    {
        _center = center;
        float side = radius / _perImg + kSizeOffset;
        _holeSize = new Vector2(side, side);
        SetVerticesDirty();
        Place(_maskRound, true);
        Place(_maskRectangle, false);
    }

    /// <summary>A square hole of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public void SetMaskRectangle(Vector2 center, Vector2 size)
    {
        _center = center;
        _holeSize = new Vector2(HoleSide(size.X), HoleSide(size.Y));
        SetVerticesDirty();
        Place(_maskRound, false);
        Place(_maskRectangle, true);
    }

    float HoleSide(float s) =>
        s + kSizeOffset >= kImgLength ? s + kImgBlackSide + kSizeOffset : s / _perImg + kSizeOffset;

    /// <summary>No hole: the whole image is dark.</summary>
    public void SetMaskNull()
    {
        _holeSize = Vector2.Zero;
        SetVerticesDirty();
        _maskRound?.SetActive(false);
        _maskRectangle?.SetActive(false);
    }

    /// <summary>Moves the hole (and both frames, shown or not).</summary>
    public void SetCenterPos(Vector2 center)
    {
        if (center == _center)
            return;
        _center = center;
        SetVerticesDirty();
        Move(_maskRound);
        Move(_maskRectangle);
    }

    void Place(Node? mask, bool show)
    {
        if (mask is null)
            return;
        mask.SetActive(show);
        if (!show)
            return;
        if (mask.GetComponent<RectTransform>() is { } rt)
            rt.SizeDelta = _holeSize;
        Move(mask);
    }

    void Move(Node? mask)
    {
        if (mask is null)
            return;
        var p = mask.LocalPosition;
        mask.LocalPosition = new Vector3(_center, p.Z);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The cover spans the element's own rectangle (centred on the origin for the usual centred pivot), and the
        // hole's centre is in the same space.
        var r = RectTransform.Rect;
        float cx = _center.X,
            cy = _center.Y,
            hw = _holeSize.X / 2,
            hh = _holeSize.Y / 2;
        var colour = Color.ToColor32();
        AddBlackQuad(vh, new Vector2(r.X, r.Y), new Vector2(cx - hw, cy + hh), colour);
        AddBlackQuad(vh, new Vector2(r.X, r.YMax), new Vector2(cx + hw, cy + hh), colour);
        AddBlackQuad(vh, new Vector2(r.XMax, r.YMax), new Vector2(cx + hw, cy - hh), colour);
        AddBlackQuad(vh, new Vector2(r.XMax, r.Y), new Vector2(cx - hw, cy - hh), colour);
    }

    /// <summary>The axis-aligned box between two corners, in the image's colour.</summary>
    static void AddBlackQuad(VertexHelper vh, Vector2 p1, Vector2 p2, Color32 colour)
    {
        var m = (p1 + p2) / 2;
        var e = Vector2.Abs(p2 - p1) / 2;
        int i = vh.CurrentVertCount;
        vh.AddVert(new Vector2(m.X - e.X, m.Y + e.Y), colour, Vector2.Zero);
        vh.AddVert(new Vector2(m.X + e.X, m.Y + e.Y), colour, Vector2.Zero);
        vh.AddVert(new Vector2(m.X + e.X, m.Y - e.Y), colour, Vector2.Zero);
        vh.AddVert(new Vector2(m.X - e.X, m.Y - e.Y), colour, Vector2.Zero);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }
}
