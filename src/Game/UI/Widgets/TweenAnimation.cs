using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The interface's stock motions on one element: scale pops, fades, and slides off to the nearer screen edge and
/// back to where the element first stood. Every motion runs on real time, so a paused game still animates its
/// panels; a new motion of the same kind on an element replaces the one still running there.
/// </summary>
public sealed class TweenAnimation : Singleton<TweenAnimation>
{
    public enum AnimType
    {
        enlarge = 0,
        minify = 1,
        panelEnlarge = 2,
        fadeIn = 3,
        fadeOut = 4,
    }

    public enum AnimMoveType
    {
        moveToLeftRightHide = 0,
        moveToUpDownHide = 1,
        upDownShow = 2,
        leftRightShow = 3,
    }

    const int kScaleChannel = 0;
    const int kFadeChannel = 1;
    const int kSlideChannel = 2;

    /// <summary>The show position of every element that has slid, in world units.</summary>
    readonly Dictionary<Node, Vector3> _posDic = new(5);

    /// <summary>The size of the screen in world units when each show position was taken.</summary>
    readonly Dictionary<Node, Vector2> _posScreen = new(5);

    /// <summary>The last screen point computed for a slide.</summary>
    Vector3 _tempVec3;

    // ---- presets -------------------------------------------------------------------------------------------------

    public void Play(AnimType animType, Node movedTrans, Action? callback = null)
    {
        switch (animType)
        {
            case AnimType.enlarge:
                Enlarge(movedTrans, callback);
                break;
            case AnimType.minify:
                Minify(movedTrans, callback);
                break;
            case AnimType.panelEnlarge:
                PanelEnlarge(movedTrans, callback);
                break;
            case AnimType.fadeIn:
                FadeIn(movedTrans, callback);
                break;
            case AnimType.fadeOut:
                FadeOut(movedTrans, callback);
                break;
        }
    }

    public void Enlarge(Node movedTrans, Action? callback = null) =>
        Scale(movedTrans, 0.85f, 1, 0.7f, Ease.OutElastic, callback);

    public void Minify(Node movedTrans, Action? callback = null) =>
        Scale(movedTrans, null, 0.85f, 0.3f, Ease.OutCubic, callback);

    public void PanelEnlarge(Node movedTrans, Action? callback = null) =>
        Scale(movedTrans, 0.5f, 1, 0.3f, Ease.OutBack, callback);

    public void FadeIn(Node movedTrans, Action? callback = null) => Fade(movedTrans, 0, 1, callback);

    public void FadeOut(Node movedTrans, Action? callback = null) => Fade(movedTrans, 1, 0, callback);

    static void Scale(Node node, float? from, float to, float seconds, Ease ease, Action? callback)
    {
        Tweens.KillById((node, kScaleChannel));
        if (from is { } start)
            node.LocalScale = new Vector3(start);
        node.TweenScale(to, seconds).SetEase(ease).SetUnscaled().SetId((node, kScaleChannel)).OnComplete(callback);
    }

    static void Fade(Node node, float from, float to, Action? callback)
    {
        Tweens.KillById((node, kFadeChannel));
        var group = node.GetOrAddComponent<CanvasGroup>();
        group.Alpha = from;
        Tweens
            .To(() => group.Alpha, a => group.Alpha = a, to, 0.2f, node)
            .SetEase(Ease.Linear)
            .SetUnscaled()
            .SetId((node, kFadeChannel))
            .OnComplete(callback);
    }

    // ---- slides --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Slides the element over <paramref name="duration"/> seconds; <paramref name="callback"/> runs at the end. A
    /// slide that may not run does nothing, and its callback never runs.
    /// </summary>
    public void PlayMove(AnimMoveType animType, Node movedTrans, float duration, Action? callback = null)
    {
        if (!CanTweenMove(movedTrans, animType))
            return;
        switch (animType)
        {
            case AnimMoveType.moveToLeftRightHide:
                LeftRightHide(movedTrans, duration, callback);
                break;
            case AnimMoveType.moveToUpDownHide:
                UpDownHide(movedTrans, duration, callback);
                break;
            case AnimMoveType.upDownShow:
                UpDownShow(movedTrans, duration, callback);
                break;
            case AnimMoveType.leftRightShow:
                LeftRightShow(movedTrans, duration, callback);
                break;
        }
    }

    /// <summary>
    /// Whether a slide may run on the element now: a notch adapter that is sliding the element along an axis refuses
    /// the interface's slides along that axis.
    /// </summary>
    public bool CanTweenMove(Node movedTrans, AnimMoveType animType)
    {
        if (!movedTrans.IsAlive())
            return false;
        var adapter = movedTrans.GetComponent<NotchedScreenComp>();
        if (adapter is null || adapter.tweeningType == TweeningType.None)
            return true;
        bool horizontal = animType is AnimMoveType.moveToLeftRightHide or AnimMoveType.leftRightShow;
        return horizontal
            ? adapter.tweeningType != TweeningType.Horizontal
            : adapter.tweeningType != TweeningType.Vertical;
    }

    /// <summary>The interface camera.</summary>
    public Camera? GetUICamera() => UIManager.instance.GetUICamera();

    public void LeftRightHide(Node movedTrans, float duration, Action? callback = null)
    {
        Vector3 show = default,
            hide = default;
        CalcuLeftRightPos(movedTrans, ref show, ref hide);
        movedTrans.Position = show;
        Slide(movedTrans, 0, hide.X, duration, Ease.InCubic, callback);
    }

    public void LeftRightShow(Node movedTrans, float duration, Action? callback = null)
    {
        Vector3 show = default,
            hide = default;
        CalcuLeftRightPos(movedTrans, ref show, ref hide);
        movedTrans.Position = hide;
        Slide(movedTrans, 0, show.X, duration, Ease.OutCubic, callback);
    }

    public void UpDownHide(Node movedTrans, float duration, Action? callback = null)
    {
        Vector3 show = default,
            hide = default;
        CalcuUpDownPos(movedTrans, ref show, ref hide);
        movedTrans.Position = show;
        Slide(movedTrans, 1, hide.Y, duration, Ease.InCubic, callback);
    }

    public void UpDownShow(Node movedTrans, float duration, Action? callback = null)
    {
        Vector3 show = default,
            hide = default;
        CalcuUpDownPos(movedTrans, ref show, ref hide);
        movedTrans.Position = new Vector3(hide.X, hide.Y, show.Z);
        Slide(movedTrans, 1, show.Y, duration, Ease.OutCubic, callback);
    }

    static void Slide(Node node, int axis, float to, float duration, Ease ease, Action? callback)
    {
        // One slide at a time per element: a slide-in started while a slide-out still runs takes over from it.
        Tweens.KillById((node, kSlideChannel));
        node.TweenMoveAxis(axis, to, duration)
            .SetEase(ease)
            .SetUnscaled()
            .SetId((node, kSlideChannel))
            .OnComplete(callback);
    }

    /// <summary>The show and hide positions of a horizontal slide: hidden just beyond the nearer side edge.</summary>
    public Vector3[] CalcuLeftRightPos(Node movedTrans, ref Vector3 showPos, ref Vector3 hidePos)
    {
        CleanMemory();
        var adapter = movedTrans.GetComponent<NotchedScreenComp>();
        float notch = NotchScreen.instance.leftValue;
        if (adapter is not null && (notch < -0.001f || notch > 0.001f))
        {
            // On a notched screen the adapter knows the element's place; nothing is remembered.
            adapter.CalcShowPos();
            showPos = movedTrans.Position;
        }
        else if (TryGetShowPosition(movedTrans, out var remembered))
            showPos = remembered;
        else
        {
            showPos = movedTrans.Position;
            float sx = WorldToScreen(movedTrans, showPos).X;
            // Only a place on the screen is remembered, so that an element first met while slid out (or parked
            // off-screen) does not keep that place; it still slides from and to where it stands now.
            if (sx >= 0 && sx <= UIScreen.Width)
                Remember(movedTrans, showPos);
        }
        var s = WorldToScreen(movedTrans, showPos);
        _tempVec3 = s;
        var rt = movedTrans.GetComponent<RectTransform>();
        float width = rt?.Size.X ?? 0,
            pivot = rt?.Pivot.X ?? 0.5f;
        float unit = movedTrans.LossyScale.X;
        int w = UIScreen.Width;
        if (s.X <= w / 2)
        {
            hidePos = ScreenToWorld(movedTrans, new Vector3(-s.X, s.Y, s.Z), showPos.Z);
            hidePos.X -= unit * width * (1 - pivot);
        }
        else
        {
            hidePos = ScreenToWorld(movedTrans, new Vector3(2 * w - s.X, s.Y, s.Z), showPos.Z);
            hidePos.X += unit * width * pivot;
        }
        return [showPos, hidePos];
    }

    /// <summary>The show and hide positions of a vertical slide: hidden just beyond the nearer top or bottom edge.</summary>
    public Vector3[] CalcuUpDownPos(Node movedTrans, ref Vector3 showPos, ref Vector3 hidePos)
    {
        CleanMemory();
        if (TryGetShowPosition(movedTrans, out var remembered))
            showPos = remembered;
        else
            Remember(movedTrans, showPos = movedTrans.Position);
        var s = WorldToScreen(movedTrans, showPos);
        _tempVec3 = s;
        var rt = movedTrans.GetComponent<RectTransform>();
        float height = rt?.Size.Y ?? 0,
            pivot = rt?.Pivot.Y ?? 0.5f;
        float unit = movedTrans.LossyScale.Y;
        int h = UIScreen.Height;
        if (s.Y <= h / 2)
        {
            hidePos = ScreenToWorld(movedTrans, new Vector3(s.X, -s.Y, 0), showPos.Z);
            hidePos.Y -= unit * height * (1 - pivot);
        }
        else
        {
            hidePos = ScreenToWorld(movedTrans, new Vector3(s.X, 2 * h - s.Y, 0), showPos.Z);
            hidePos.Y += unit * height * pivot;
        }
        return [showPos, hidePos];
    }

    void Remember(Node movedTrans, Vector3 showPos)
    {
        _posDic[movedTrans] = showPos;
        _posScreen[movedTrans] = ScreenInWorld(movedTrans);
    }

    /// <summary>
    /// The remembered show position. Once the window has changed size it keeps its distance to the nearer side and
    /// to the nearer of top and bottom, as the layout keeps a corner's element, instead of the place it had before.
    /// </summary>
    bool TryGetShowPosition(Node movedTrans, out Vector3 showPos)
    {
        if (!_posDic.TryGetValue(movedTrans, out showPos))
            return false;
        var now = ScreenInWorld(movedTrans);
        var then = _posScreen.GetValueOrDefault(movedTrans, now);
        if (now == then)
            return true;
        if (showPos.X > then.X / 2)
            showPos.X += now.X - then.X;
        if (showPos.Y > then.Y / 2)
            showPos.Y += now.Y - then.Y;
        Remember(movedTrans, showPos);
        return true;
    }

    static Vector2 ScreenInWorld(Node node)
    {
        float s = Canvas.ScaleFactorOf(node);
        return s > 0 ? new Vector2(UIScreen.Width / s, UIScreen.Height / s) : Vector2.Zero;
    }

    /// <summary>Forgets the first remembered element that no longer exists (one a call).</summary>
    void CleanMemory()
    {
        foreach (var node in _posDic.Keys)
            if (!node.IsAlive())
            {
                _posDic.Remove(node);
                _posScreen.Remove(node);
                return;
            }
    }

    /// <summary>Whether an element has a remembered show position.</summary>
    public bool HasShowPosition(Node movedTrans) => _posDic.ContainsKey(movedTrans);

    // Interface world units are canvas units; the canvas scale turns them into screen pixels.
    static Vector3 WorldToScreen(Node node, Vector3 world)
    {
        float s = Canvas.ScaleFactorOf(node);
        return new Vector3(world.X * s, world.Y * s, world.Z);
    }

    static Vector3 ScreenToWorld(Node node, Vector3 screen, float z)
    {
        float s = Canvas.ScaleFactorOf(node);
        return new Vector3(screen.X / s, screen.Y / s, z);
    }
}
