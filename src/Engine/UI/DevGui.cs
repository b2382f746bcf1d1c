using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Text;

namespace Dustwell.Engine.UI;

/// <summary>
/// Immediate-mode drawing for developer tools (the on-screen log): each frame the <see cref="OnGui"/> listeners
/// call boxes, labels, buttons and scroll views, which are drawn over everything. Rectangles are screen
/// pixels with the origin at the top-left and y down, as such tools lay themselves out. While it draws anything, the
/// pointer over it is kept from the interface and the world.
/// </summary>
public sealed class DevGui : IOverlaySource, IFrameSystem
{
    public const int kOrder = 910;

    readonly InputQueue _input;
    readonly DrawList _list = new();
    readonly List<TextLayout> _layouts = [];
    int _layoutsUsed;
    readonly Stack<(RectF Clip, Vector2 Offset)> _scrolls = new();
    Vector2 _offset;
    RectF? _clip;
    readonly List<RectF> _covered = [];
    readonly List<RectF> _coveredLastFrame = [];

    Vector2 _pointer;
    bool _pressedThisFrame;
    bool _releasedThisFrame;
    bool _held;
    Vector2 _pressPosition;
    float _wheel;

    /// <summary>Draws over <paramref name="world"/>; add it to the world's systems as well.</summary>
    public DevGui(World world, InputQueue input, int sortingOrder = 32000)
    {
        _input = input;
        SortingOrder = sortingOrder;
        RenderScene.Of(world).AddOverlay(this);
        EventSystem.Current?.Blockers.Add(Covers);
    }

    public int SortingOrder { get; set; }

    public int Order => kOrder;

    /// <summary>Called once a frame, after the late hooks, to draw the tools.</summary>
    public event Action<DevGui>? OnGui;

    public Font Font { get; set; } = Font.Default;

    /// <summary>Whether the last frame's drawing covers a screen point (origin bottom-left).</summary>
    public bool Covers(Vector2 screen)
    {
        var p = new Vector2(screen.X, UIScreen.Height - screen.Y);
        foreach (var r in _coveredLastFrame)
            if (r.Contains(p))
                return true;
        return false;
    }

    public void Run(FramePoint point)
    {
        if (point == FramePoint.BeforeUpdate)
            ReadInput();
        else if (point == FramePoint.AfterLateUpdate)
            Draw();
    }

    void ReadInput()
    {
        _pressedThisFrame = _releasedThisFrame = false;
        _wheel = 0;
        foreach (var e in _input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Pointer when e.Pointer == 0:
                    _pointer = new Vector2(e.Position.X, UIScreen.Height - e.Position.Y);
                    if (e.Phase == PointerPhase.Down)
                    {
                        _pressedThisFrame = _held = true;
                        _pressPosition = _pointer;
                    }
                    else if (e.Phase == PointerPhase.Up)
                    {
                        _releasedThisFrame = true;
                        _held = false;
                    }
                    break;
                case InputEventKind.Wheel:
                    _wheel += e.Wheel;
                    break;
            }
        }
    }

    void Draw()
    {
        _list.Clear();
        _layoutsUsed = 0;
        _covered.Clear();
        _offset = Vector2.Zero;
        _clip = null;
        _scrolls.Clear();
        OnGui?.Invoke(this);
        _coveredLastFrame.Clear();
        _coveredLastFrame.AddRange(_covered);
    }

    public void Fill(DrawList list, int width, int height)
    {
        list.AppendFrom(_list);
    }

    // ---- drawing ---------------------------------------------------------------------------------------------------

    RectF ToScreen(RectF r)
    {
        float x = r.X + _offset.X,
            y = r.Y + _offset.Y;
        return new RectF(x, UIScreen.Height - y - r.Height, r.Width, r.Height);
    }

    bool Hovered(RectF r)
    {
        var s = new RectF(r.X + _offset.X, r.Y + _offset.Y, r.Width, r.Height);
        if (_clip is { } c && !c.Contains(_pointer))
            return false;
        return s.Contains(_pointer);
    }

    void Cover(RectF r)
    {
        var s = new RectF(r.X + _offset.X, r.Y + _offset.Y, r.Width, r.Height);
        _covered.Add(_clip is { } c ? s.Intersect(c) : s);
    }

    void Quad(RectF topLeftRect, Color color)
    {
        _list.Clip = _clip is { } c ? new RectF(c.X, UIScreen.Height - c.YMax, c.Width, c.Height) : null;
        _list.AddRect(Texture.White, ToScreen(topLeftRect), new RectF(0, 0, 1, 1), color.ToColor32());
    }

    /// <summary>A filled rectangle (default: translucent dark), which also takes the pointer.</summary>
    public void Box(RectF rect, Color? color = null)
    {
        Quad(rect, color ?? new Color(0, 0, 0, 0.6f));
        Cover(rect);
    }

    /// <summary>
    /// One line of text, left-aligned and vertically centred in the rectangle; with <paramref name="wrap"/> the
    /// text breaks into lines at the rectangle's width instead of running past it.
    /// </summary>
    public void Label(
        RectF rect,
        string text,
        Color? color = null,
        int fontSize = 16,
        TextAnchor alignment = TextAnchor.MiddleLeft,
        bool wrap = false
    )
    {
        var s = ToScreen(rect);
        if (_clip is { } c && !new RectF(c.X, UIScreen.Height - c.YMax, c.Width, c.Height).Overlaps(s))
            return;
        if (_layoutsUsed == _layouts.Count)
            _layouts.Add(new TextLayout());
        var layout = _layouts[_layoutsUsed++];
        layout.Generate(
            text,
            new TextSettings
            {
                Font = Font,
                FontSize = fontSize,
                LineSpacing = 1,
                Alignment = alignment,
                HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
                Color = color ?? Color.White,
                Rect = s,
                Scale = 1,
            }
        );
        _list.Clip = _clip is { } cc ? new RectF(cc.X, UIScreen.Height - cc.YMax, cc.Width, cc.Height) : null;
        var v = layout.Vertices;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (int i = 0; i + 3 < v.Count; i += 4)
        {
            quad[0] = v[i];
            quad[1] = v[i + 1];
            quad[2] = v[i + 2];
            quad[3] = v[i + 3];
            _list.AddQuad(Font.Texture, null, quad);
        }
    }

    /// <summary>A button; true in the frame it is clicked (pressed and released inside it).</summary>
    public bool Button(RectF rect, string label, Color? fill = null, Color? text = null)
    {
        bool hover = Hovered(rect);
        bool down =
            _held
            && hover
            && new RectF(rect.X + _offset.X, rect.Y + _offset.Y, rect.Width, rect.Height).Contains(_pressPosition);
        var face = fill ?? new Color(0.2f, 0.2f, 0.2f, 0.9f);
        // Pressed and hovered faces are the same colour lightened, so a coloured button keeps its colour.
        float lift =
            down ? 0.15f
            : hover ? 0.08f
            : 0;
        Quad(
            rect,
            new Color(face.R + (1 - face.R) * lift, face.G + (1 - face.G) * lift, face.B + (1 - face.B) * lift, face.A)
        );
        Label(
            new RectF(rect.X + 6, rect.Y, rect.Width - 12, rect.Height),
            label,
            text ?? Color.White,
            Math.Clamp((int)(rect.Height * 0.5f), 12, 24),
            fill is null ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter
        );
        Cover(rect);
        var pressRect = new RectF(rect.X + _offset.X, rect.Y + _offset.Y, rect.Width, rect.Height);
        return _releasedThisFrame && hover && pressRect.Contains(_pressPosition);
    }

    /// <summary>
    /// Starts a clipped, scrolled area; what follows is placed in content coordinates until
    /// <see cref="EndScrollView"/>. The wheel over it scrolls it; returns the (clamped) scroll position.
    /// </summary>
    public Vector2 BeginScrollView(RectF view, Vector2 scroll, Vector2 contentSize)
    {
        const float kBar = 12;
        Box(view, new Color(0, 0, 0, 0.3f));
        if (Hovered(view))
            scroll.Y -= _wheel * 40;
        var max = new Vector2(MathF.Max(0, contentSize.X - view.Width), MathF.Max(0, contentSize.Y - view.Height));
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        // Both bars are always shown; the thumbs show the visible share.
        Quad(new RectF(view.XMax - kBar, view.Y, kBar, view.Height), new Color(1, 1, 1, 0.1f));
        float vh = contentSize.Y > 0 ? MathF.Min(1, view.Height / contentSize.Y) * view.Height : view.Height;
        float vy = max.Y > 0 ? scroll.Y / max.Y * (view.Height - vh) : 0;
        Quad(new RectF(view.XMax - kBar, view.Y + vy, kBar, vh), new Color(1, 1, 1, 0.35f));
        Quad(new RectF(view.X, view.YMax - kBar, view.Width, kBar), new Color(1, 1, 1, 0.1f));
        float hw = contentSize.X > 0 ? MathF.Min(1, view.Width / contentSize.X) * view.Width : view.Width;
        float hx = max.X > 0 ? scroll.X / max.X * (view.Width - hw) : 0;
        Quad(new RectF(view.X + hx, view.YMax - kBar, hw, kBar), new Color(1, 1, 1, 0.35f));
        _scrolls.Push((_clip ?? default, _offset));
        var clip = new RectF(view.X + _offset.X, view.Y + _offset.Y, view.Width - kBar, view.Height - kBar);
        _clip = _clip is { } c ? c.Intersect(clip) : clip;
        _offset += new Vector2(view.X, view.Y) - scroll;
        return scroll;
    }

    public void EndScrollView()
    {
        if (_scrolls.Count == 0)
            throw new InvalidOperationException("EndScrollView without BeginScrollView.");
        var (clip, offset) = _scrolls.Pop();
        _clip = _scrolls.Count == 0 ? null : clip;
        _offset = offset;
    }
}
