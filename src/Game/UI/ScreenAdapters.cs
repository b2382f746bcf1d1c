using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;

namespace Dustwell.Game.UI;

/// <summary>What the device says about a screen notch.</summary>
public enum PhoneType
{
    None = 0,
    NoNotched = 1,
    Iphone = 2,

    /// <summary>An Android version that cannot report its notch.</summary>
    AndroidO = 3,

    /// <summary>An Android version that can.</summary>
    AndroidP = 4,
}

/// <summary>How the screen is turned; a desktop window is always landscape, its left edge on the left.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    LandscapeLeft = 2,
    LandscapeRight = 3,
}

/// <summary>Which slide of an element runs now.</summary>
public enum TweeningType
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// The insets of a screen notch in reference-resolution units, as a handheld host reports them. A desktop window has
/// no notch: every inset is 0 and nothing moves.
/// </summary>
public sealed class NotchScreen : Singleton<NotchScreen>
{
    public const float kReferenceWidth = 1280;
    public const float kReferenceHeight = 720;

    bool _isNotch;
    float _topValue;
    float _bottomValue;
    float _leftValue;
    float _rightValue;
    PhoneType _phoneType = PhoneType.None;

    /// <summary>The current turn of the screen; the desktop host never changes it.</summary>
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public bool isNotch => _isNotch;

    public float topValue => _topValue;

    public float bottomValue => _bottomValue;

    public float leftValue => _leftValue;

    public float rightValue => _rightValue;

    public PhoneType phoneType => _phoneType;

    public bool isAndroidO => _phoneType == PhoneType.AndroidO;

    /// <summary>Called once at the end of start-up; on a desktop there is nothing to ask the host.</summary>
    public void Init()
    {
        _phoneType = PhoneType.NoNotched;
        UpdateParam(false, 0, 0, 0, 0);
    }

    /// <summary>The host's answer whether it can report a notch.</summary>
    public void UpdateAndroidType(bool isAndroidP)
    {
        if (isAndroidP)
        {
            _phoneType = PhoneType.AndroidP;
            return;
        }
        _phoneType = PhoneType.AndroidO;
        UpdateParam(false, 0, 0, 0, 0);
    }

    /// <summary>Pixel insets of the notch, stored in reference units.</summary>
    public void UpdateParam(bool isNotch, float top, float bottom, float left, float right)
    {
        _isNotch = isNotch;
        float width = UIScreen.Width,
            height = UIScreen.Height;
        float factor = Math.Min(kReferenceWidth / width, kReferenceHeight / height);
        _topValue = top * factor;
        _bottomValue = bottom * factor;
        _leftValue = left * factor;
        _rightValue = right * factor;
    }
}

/// <summary>
/// Keeps an interface element at a screen edge clear of a notch in landscape, sliding it when the screen turns. On a
/// desktop the window never turns and has no notch, so the element stays where its template puts it.
/// </summary>
public sealed class NotchedScreenComp : Component
{
    public enum UISide
    {
        Left = 1,
        Right = 2,
    }

    public enum InputDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    InputDirection _direction;
    TweeningType _tweeningType;
    Tween? _moveTweener;
    RectTransform? _cachedTransform;

    /// <summary>The element's anchored x without a notch.</summary>
    public float originPosX { get; set; }

    /// <summary>The screen edge the element sits on.</summary>
    public UISide side { get; set; } = UISide.Left;

    /// <summary>The shift used when the phone cannot report its notch.</summary>
    public float defaultPadding { get; set; }

    public float tweenDuration { get; set; } = 0.5f;

    /// <summary>Horizontal while its own slide runs; the interface tweens start no slide on the element then.</summary>
    public TweeningType tweeningType => _tweeningType;

    protected override void OnCreate()
    {
        _cachedTransform = GetComponent<RectTransform>();
        _direction = NotchScreen.orientation switch
        {
            ScreenOrientation.LandscapeLeft => InputDirection.Left,
            ScreenOrientation.LandscapeRight => InputDirection.Right,
            _ => InputDirection.None,
        };
    }

    protected override void OnEnable() => OnScreenRotate(false);

    protected override void OnUpdate()
    {
        var o = NotchScreen.orientation;
        if (o == ScreenOrientation.LandscapeLeft && _direction != InputDirection.Left)
        {
            _direction = InputDirection.Left;
            OnScreenRotate(false);
        }
        else if (o == ScreenOrientation.LandscapeRight && _direction != InputDirection.Right)
        {
            _direction = InputDirection.Right;
            OnScreenRotate(false);
        }
    }

    protected override void OnDisable()
    {
        _moveTweener?.Kill();
        _moveTweener = null;
        _tweeningType = TweeningType.None;
    }

    /// <summary>Puts the element at once where the notch rule wants it.</summary>
    public void CalcShowPos() => OnScreenRotate(true);

    void OnScreenRotate(bool calculate)
    {
        _tweeningType = TweeningType.None;
        var notch = NotchScreen.instance;
        if (_cachedTransform is not { } rect)
            return;
        if (!calculate && !notch.isAndroidO && (int)notch.leftValue == 0)
            return;
        float target;
        if (notch.isAndroidO)
            target = originPosX + defaultPadding;
        else if (Math.Abs(notch.leftValue) <= 0.001f)
            return;
        else
            target = side == UISide.Left ? originPosX + notch.leftValue : originPosX - notch.leftValue;

        if (NotchScreen.orientation == ScreenOrientation.Portrait)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { X = target };
            return;
        }
        if (_direction == InputDirection.None)
            return;
        bool onNotchSide =
            (_direction == InputDirection.Left && side == UISide.Left)
            || (_direction == InputDirection.Right && side == UISide.Right);
        float goal = onNotchSide ? target : originPosX;
        _moveTweener?.Kill();
        _moveTweener = null;
        if (calculate)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { X = goal };
            return;
        }
        _moveTweener = Tweens
            .To(
                () => rect.AnchoredPosition.X,
                x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x },
                goal,
                tweenDuration,
                rect
            )
            .SetUnscaled()
            .OnComplete(() =>
            {
                _moveTweener = null;
                _tweeningType = TweeningType.None;
            });
        _tweeningType = TweeningType.Horizontal;
    }
}

/// <summary>
/// Letterboxes a camera on windows narrower than 4 to 3 or wider than 2.165 to 1, so the picture keeps a shape the
/// interface was laid out for; windows in between are left as they are.
/// </summary>
public sealed class ResolutionAdapter : Component
{
    public const float kMinAspect = 1.333f;
    public const float kMaxAspect = 2.167f;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        float width = UIScreen.Width,
            height = UIScreen.Height;
        float aspect = width / height;
        if (aspect < kMinAspect)
        {
            float h = (int)(width * 3 * 0.25f + 0.5f) / height;
            camera.Rect = new RectF(0, (1 - h) / 2, 1, h);
        }
        else if (aspect > kMaxAspect)
        {
            float w = (int)(height * 2.165f + 0.5f) / width;
            camera.Rect = new RectF((1 - w) / 2, 0, w, 1);
        }
    }
}

/// <summary>
/// Marks an element put at a follower's place without hanging under it, such as a number that rises from a combatant
/// and stays where it rose: it belongs with that follower, and lies over that follower's own pieces by design.
/// </summary>
public sealed class RisesFrom : Component
{
    public Node? follower { get; set; }
}

/// <summary>
/// Pins an interface element over a point of the world (names, bubbles, markers over buildings and characters), and
/// optionally scales it with the camera's height: 1 at height 38, down to 0.6 as the camera rises, up to 1.2 as it
/// comes down.
/// </summary>
public sealed class UIFollow : Component
{
    public const float kMaxScale = 1.2f;
    public const float kMinScale = 0.6f;
    public const float kStandardY = 38.0f;

    Camera? _mainCamera;
    Node? _mainCamTran;
    Camera? _uiCamera;
    Node? _followTran;
    RectTransform? _parentRect;
    float _offsetX;
    float _offsetY;
    bool _followScale;
    float? _keepWhole;
    bool _keepClear;
    bool _keepApart;
    Vector2 _apartNatural = new(float.NaN);
    Vector2 _apartShift;
    int _apartFrame = int.MinValue;

    /// <summary>
    /// The frame in which an element over the scene last changed what it shows or where it stands aside to: every
    /// element looks again at what lies above it then and in the frame after (when the new pieces are laid out),
    /// instead of a few frames later, so that a bubble that appears on a neighbour's is never left there meanwhile.
    /// </summary>
    static int s_rearranged = int.MinValue;

    /// <summary>
    /// A nudge aside is at most the width of the element's widest piece, or of the widest piece it lies on; a
    /// neighbour further over is left be.
    /// </summary>
    const float kApartMost = 1f;

    /// <summary>Pieces that share no more than this many screen pixels each way only touch.</summary>
    const float kApartTouch = 2;
    Vector3 _placed;
    int _placedVersion = -1;
    Vector2 _natural = new(float.NaN);
    float _clearShift;
    int _clearFrame = int.MinValue;

    /// <summary>Frames between two looks at what covers a still element: a panel may open over it meanwhile.</summary>
    const int kClearEvery = 10;

    /// <summary>A cover at least this share of the screen across and up is a full-screen panel, not a bar.</summary>
    const float kScreenCover = 0.9f;

    // Sized for a busy town and a battle of ten at the start (its strips, numbers and icons over the scene), so that
    // an element that shows more pieces later, or one below many others, grows none of them.
    static readonly List<RaycastResult> s_hits = new(64);
    static readonly List<RectF> s_mine = new(256);
    static readonly List<RectF> s_theirs = new(2048);

    public Camera? mainCamera
    {
        set
        {
            _mainCamera = value;
            _mainCamTran = value?.NodeOrNull;
        }
    }

    /// <summary>The interface camera; the interface is drawn over the screen, so only its presence matters.</summary>
    public Camera? uiCamera
    {
        set => _uiCamera = value;
    }

    public Node? followTran
    {
        set => _followTran = value;
    }

    /// <summary>The node whose rectangle the element moves in.</summary>
    public Node? mainCanvas
    {
        set => _parentRect = value?.GetComponent<RectTransform>();
    }

    public float offsetX
    {
        set => _offsetX = value;
    }

    public float offsetY
    {
        set => _offsetY = value;
    }

    public bool followScale
    {
        set
        {
            _followScale = value;
            if (!value && NodeOrNull is { } node)
                node.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Half the element's width in interface units, for an element that must not be cut by the screen's sides: one
    /// that would stand partly past the left or right edge is held just inside it. One wholly off screen stays where
    /// it is, out of sight, so that elements of places far off do not gather at the edges. The top and bottom are left
    /// alone: the main screen's bars lie there, and an element pushed under them could not be tapped.
    /// </summary>
    public float? keepWhole
    {
        set => _keepWhole = value;
    }

    /// <summary>
    /// Keeps what a player taps on the element (its pieces that take taps) out from under the screen's own interface:
    /// where a bar or a button of the main screen would cover one, the element stands just below it (above it, for a cover in
    /// the lower half of the screen), so that a bubble under the mission bar can still be seen and tapped. A panel
    /// that covers the whole screen is not moved away from: the town is out of sight under it.
    /// </summary>
    public bool keepClear
    {
        set => _keepClear = value;
    }

    /// <summary>
    /// Keeps the element's pieces out from under those of the elements over the scene drawn above it (the bubbles of
    /// neighbouring buildings): where one would lie on another's, the element stands aside, just clear of it, or
    /// above or below it where neighbours on both sides leave no room across. The one drawn on top keeps its place,
    /// so that two neighbours never push each other back and forth.
    /// </summary>
    public bool keepApart
    {
        set => _keepApart = value;
    }

    /// <summary>Tells every element that an element over the scene now shows other pieces (a bubble came or changed).</summary>
    public static void Rearranged()
    {
        s_rearranged = Time.FrameCount;
        s_moves++;
    }

    protected override void OnStart() => Follow();

    protected override void OnEnable() => Follow();

    protected override void OnUpdate() => Follow();

    void Follow()
    {
        if (!_followTran.IsAlive() || !_uiCamera.IsAlive() || !_parentRect.IsAlive() || !_mainCamera.IsAlive())
            return;
        var screen = _mainCamera.WorldToScreenPoint(_followTran.Position);
        // The element's parent is laid out first (asking for its rectangle does it), so that the place set below is
        // the one it is drawn at; interface space is screen pixels over the canvas scale.
        _ = Node.Parent?.RectOrNull()?.Rect;
        float scale = Canvas.ScaleFactorOf(_parentRect.Node);
        float x = screen.X / scale + _offsetX,
            y = screen.Y / scale + _offsetY;
        float s = 1;
        if (_followScale && _mainCamTran.IsAlive())
        {
            s = Math.Clamp(1 + (_mainCamTran.Position.Y - kStandardY) * -0.2f, kMinScale, kMaxScale);
            if (Node.LocalScale != new Vector3(s))
                Node.LocalScale = new Vector3(s);
        }
        if (_keepWhole is { } half)
            x = KeepOnScreen(x, half * s, UIScreen.Width / scale);
        if (_keepClear)
            y += ClearShift(new Vector2(x, y), scale);
        if (_keepApart && ApartShift(new Vector2(x, y), scale) is var apart)
            (x, y) = (x + apart.X, y + apart.Y);
        // A place already set is not set again: setting it marks the element and everything under it as moved, to be
        // placed anew, which for the bubbles over a still town took as long as the rest of the town's logic.
        var place = new Vector3(x, y, 0);
        if (place == _placed && Node.TransformVersion == _placedVersion)
            return;
        Node.Position = place;
        _placed = place;
        _placedVersion = Node.TransformVersion;
        s_gathered.Moved(Node);
    }

    /// <summary>
    /// How far up (down when negative), in interface units, the element stands from its pinned place so that none of
    /// its pieces lies under the screen's interface. Looked at again when the pinned place moves, and every
    /// few frames while it stands still.
    /// </summary>
    float ClearShift(Vector2 natural, float scale)
    {
        int frame = Time.FrameCount;
        if (natural == _natural && frame - _clearFrame < kClearEvery)
            return _clearShift;
        _natural = natural;
        _clearFrame = frame;
        var events = EventSystem.Current;
        var sceneRoot = UIManager.instance.GetSceneUIRoot();
        if (events is null || sceneRoot is null)
            return _clearShift = 0;
        // The pieces stand where the last frame put them; the place wanted now is that much away, in screen pixels.
        var moved = (new Vector3(natural, 0) - Node.Position) * scale;
        float shift = 0;
        for (int round = 0; round < 3; round++)
        {
            float more = CoverShift(Node, new Vector2(moved.X, moved.Y + shift), events, sceneRoot);
            if (more == 0)
                break;
            shift += more;
        }
        return _clearShift = shift / scale;
    }

    /// <summary>
    /// How far right and up (left and down when negative), in interface units, the element stands from its pinned
    /// place so that its pieces keep clear of those of the elements over the scene drawn above it.
    /// </summary>
    Vector2 ApartShift(Vector2 natural, float scale)
    {
        int frame = Time.FrameCount;
        if (natural == _apartNatural && frame - _apartFrame < kClearEvery && _apartFrame > s_rearranged + 1)
            return _apartShift;
        _apartNatural = natural;
        _apartFrame = frame;
        var was = _apartShift;
        _apartShift = Look(natural, scale);
        // Standing aside anew moves this element's pieces under those below it, which look again in turn; the
        // lowest ones come last, so this settles in as many frames as elements stand on one another.
        if (_apartShift != was)
            Rearranged();
        return _apartShift;
    }

    Vector2 Look(Vector2 natural, float scale)
    {
        var sceneRoot = UIManager.instance.GetSceneUIRoot();
        Node? own = Node;
        while (own is not null && own.Parent != sceneRoot)
            own = own.Parent;
        if (sceneRoot is null || own is null)
            return Vector2.Zero;
        // The pieces stand where the last frame put them; the place wanted now is that far away, in screen pixels.
        var moved = (new Vector3(natural, 0) - Node.Position) * scale;
        var mine = s_mine;
        mine.Clear();
        Pieces(Node, mine);
        if (mine.Count == 0)
            return Vector2.Zero;
        var theirs = s_theirs;
        theirs.Clear();
        for (int i = own.SiblingIndex + 1; i < sceneRoot.ChildCount; i++)
            s_gathered.AddPieces(sceneRoot, i, theirs);
        for (int i = 0; i < mine.Count; i++)
            mine[i] = Breathing(mine[i] with { X = mine[i].X + moved.X, Y = mine[i].Y + moved.Y });
        for (int i = 0; i < theirs.Count; i++)
            theirs[i] = Breathing(theirs[i]);
        return LeastApart(mine, theirs) / scale;
    }

    /// <summary>
    /// The least move, in screen pixels (right and up when positive), that takes every piece of an element off every
    /// piece of those drawn above it. A move across comes first, of at most its widest piece or the widest it lies
    /// on: up and down the pieces already stand where they must, out from under the bars. Where no move across clears
    /// them all (neighbours on both sides), the element stands above or below what it lies on, by at most its own
    /// height or that of what it lies on, and across as well where that is still needed. Where no such move clears
    /// them all, each piece in turn steps across off what it lies on, as far as that stays within the bound; and where
    /// even that leaves it on another's pieces, it steps on up, down or across past all it lies on, the nearest way.
    /// </summary>
    internal static Vector2 LeastApart(List<RectF> mine, List<RectF> theirs)
    {
        float most = 0;
        foreach (var piece in mine)
            most = MathF.Max(most, piece.Width * kApartMost);
        // In the row last found, the place of what stood in the way of the last move tried, and whose row it is in.
        int blocking = -1,
            blockingPiece = 0;
        // Only what shares some height with one of the pieces can stand in the way across.
        var near = s_near;
        near.Clear();
        foreach (var other in theirs)
        foreach (var piece in mine)
            if (MathF.Min(piece.YMax, other.YMax) - MathF.Max(piece.Y, other.Y) > kApartTouch)
            {
                near.Add(other);
                break;
            }
        if (ClearAt(near, 0, 0))
            return Vector2.Zero;
        // A small piece under a wide one may step past it: the bound is the wider of the two.
        float tall = 0;
        foreach (var other in near)
        foreach (var piece in mine)
            if (Overlap(piece, other))
            {
                most = MathF.Max(most, other.Width * kApartMost);
                tall = MathF.Max(tall, other.Height);
            }
        if (Across(near, 0, Moves(near)) is { } across)
            return new Vector2(across, 0);
        // Wedged across: up or down, the least first, and across too where needed. What may stand in the way now is
        // what lies within the bounds of the element.
        float y0 = float.MaxValue,
            y1 = float.MinValue,
            x0 = float.MaxValue,
            x1 = float.MinValue;
        foreach (var piece in mine)
            (x0, x1, y0, y1) = (
                MathF.Min(x0, piece.X),
                MathF.Max(x1, piece.XMax),
                MathF.Min(y0, piece.Y),
                MathF.Max(y1, piece.YMax)
            );
        tall = MathF.Max(tall, y1 - y0);
        var around = s_around;
        around.Clear();
        foreach (var other in theirs)
            if (other.XMax > x0 - most && other.X < x1 + most && other.YMax > y0 - tall && other.Y < y1 + tall)
                around.Add(other);
        var ups = s_ups;
        ups.Clear();
        foreach (var piece in mine)
        foreach (var other in around)
        foreach (var move in (ReadOnlySpan<float>)[other.YMax - piece.Y + 1, other.Y - piece.YMax - 1])
            if (MathF.Abs(move) <= tall)
                ups.Add(move);
        // Nearest first; of two as near, up.
        ups.Sort(s_nearestFirst);
        Vector2? best = null;
        float? tried = null;
        int moves = ups.Count > 0 ? Moves(around) : 0;
        foreach (var up in ups)
        {
            if (best is { } b && MathF.Abs(up) >= b.Length())
                break;
            // A height met again gives the same move, which cannot beat itself.
            if (up == tried)
                continue;
            tried = up;
            if (
                Across(around, up, moves, best?.Length() ?? float.PositiveInfinity) is { } x
                && (best is null || new Vector2(x, up).Length() < best.Value.Length())
            )
                best = new Vector2(x, up);
        }
        if (best is { } found)
            return found;
        float shift = 0;
        foreach (var piece in mine)
        {
            var r = piece with { X = piece.X + shift };
            foreach (var other in near)
            {
                if (!Overlap(r, other))
                    continue;
                float aside = r.Center.X < other.Center.X ? other.X - r.XMax - 1 : other.XMax - r.X + 1;
                if (MathF.Abs(shift + aside) > piece.Width * kApartMost)
                    continue;
                shift += aside;
                r = r with { X = r.X + aside };
            }
        }
        if (ClearAt(theirs, shift, 0))
            return new Vector2(shift, 0);
        // Hemmed in on every side within the bounds: the element steps on past whatever it still lies on, up, down,
        // right or left, until it lies on nothing, and takes the nearest of the four. Never leaving it on another's
        // pieces matters more than staying near its place.
        Vector2 nearest = Stepped(0, 1);
        foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(0, -1), (1, 0), (-1, 0)])
            if (Stepped(dx, dy) is var other && other.Length() < nearest.Length())
                nearest = other;
        return nearest;

        // From where it stands, the element steps that way just past each piece it lies on, until it lies on none:
        // every step leaves one of its pieces past one of theirs for good, so it ends within as many steps as there
        // are such pairs.
        Vector2 Stepped(int dx, int dy)
        {
            var at = Vector2.Zero;
            for (int step = 0; step <= mine.Count * theirs.Count; step++)
            {
                float further = 0;
                foreach (var piece in mine)
                {
                    var r = piece with { X = piece.X + at.X, Y = piece.Y + at.Y };
                    foreach (var other in theirs)
                        if (Overlap(r, other))
                            further = MathF.Max(
                                further,
                                (dx, dy) switch
                                {
                                    (0, 1) => other.YMax - r.Y + 1,
                                    (0, -1) => r.YMax - other.Y + 1,
                                    (1, 0) => other.XMax - r.X + 1,
                                    _ => r.XMax - other.X + 1,
                                }
                            );
                }
                if (further == 0)
                    break;
                at += new Vector2(dx, dy) * further;
            }
            return at;
        }

        // The least move across, at that height, that clears every piece of what is given; none within the bound, nor
        // one that is no nearer than `nearer` all told. The moves are those Moves found for the same pieces.
        float? Across(List<RectF> others, float up, int count, float nearer = float.PositiveInfinity)
        {
            FindRows(others, up);
            if (ClearAcross(0, up))
                return 0;
            // The least first. Of two as small the one met first is kept, so each size is tried once each way, however
            // many pieces' edges give it, and the first size that clears is the answer. A move is no nearer all told
            // than a smaller one, so the first size too far ends the look.
            bool bounded = !float.IsPositiveInfinity(nearer);
            for (int start = 0; start < count; )
            {
                float size = s_moveSizes[start];
                if (bounded && !(new Vector2(size, up).Length() < nearer))
                    return null;
                bool? right = null,
                    left = null;
                int first = int.MaxValue,
                    end = start;
                for (; end < count && s_moveSizes[end] == size; end++)
                {
                    int order = s_moveOrder[end];
                    float move = s_acrossMoves[order];
                    if (order < first && (move >= 0 ? right ??= ClearAcross(move, up) : left ??= ClearAcross(move, up)))
                        first = order;
                }
                if (first != int.MaxValue)
                    return s_acrossMoves[first];
                start = end;
            }
            return null;
        }

        // The moves across within the bounds that take a piece just past one of what is given, each way, in the order
        // met, and sorted by their size for Across; how many there are. They are the same at every height.
        int Moves(List<RectF> others)
        {
            int count = 0;
            foreach (var piece in mine)
            foreach (var other in others)
            foreach (var move in (ReadOnlySpan<float>)[other.X - piece.XMax - 1, other.XMax - piece.X + 1])
                if (MathF.Abs(move) <= most)
                {
                    if (count == s_moveSizes.Length)
                    {
                        Array.Resize(ref s_moveSizes, count * 2);
                        Array.Resize(ref s_moveOrder, count * 2);
                        Array.Resize(ref s_acrossMoves, count * 2);
                    }
                    s_acrossMoves[count] = move;
                    s_moveSizes[count] = MathF.Abs(move);
                    s_moveOrder[count] = count;
                    count++;
                }
            Array.Sort(s_moveSizes, s_moveOrder, 0, count);
            return count;
        }

        // What shares each piece's height, raised by `up`, among what is given: a move across leaves that as it is, so
        // only those have to be looked at across for every move tried.
        void FindRows(List<RectF> others, float up)
        {
            var row = s_row;
            var ends = s_rowEnds;
            row.Clear();
            ends.Clear();
            blocking = -1;
            foreach (var piece in mine)
            {
                var r = piece with { Y = piece.Y + up };
                foreach (var other in others)
                    if (MathF.Min(r.YMax, other.YMax) - MathF.Max(r.Y, other.Y) > kApartTouch)
                        row.Add(other);
                ends.Add(row.Count);
            }
        }

        // ClearAt over the rows just found. The piece and the one in its row that stood in the way of the last move
        // tried mostly stand in the way of the next, a little further: they are looked at first.
        bool ClearAcross(float across, float up)
        {
            var row = s_row;
            var ends = s_rowEnds;
            if (blocking >= 0)
            {
                var piece = mine[blockingPiece];
                var r = piece with { X = piece.X + across, Y = piece.Y + up };
                var other = row[blocking];
                if (MathF.Min(r.XMax, other.XMax) - MathF.Max(r.X, other.X) > kApartTouch)
                    return false;
            }
            int start = 0;
            for (int i = 0; i < mine.Count; i++)
            {
                var piece = mine[i];
                var r = piece with { X = piece.X + across, Y = piece.Y + up };
                for (int end = ends[i]; start < end; start++)
                {
                    var other = row[start];
                    if (MathF.Min(r.XMax, other.XMax) - MathF.Max(r.X, other.X) > kApartTouch)
                    {
                        (blockingPiece, blocking) = (i, start);
                        return false;
                    }
                }
            }
            return true;
        }

        bool ClearAt(List<RectF> others, float across, float up)
        {
            foreach (var piece in mine)
            {
                var r = piece with { X = piece.X + across, Y = piece.Y + up };
                foreach (var other in others)
                    if (Overlap(r, other))
                        return false;
            }
            return true;
        }
    }

    /// <summary>
    /// How far a piece may swell past its size at rest, as a share of it: a bubble's parts pulse up to 8% larger
    /// about their middle, so each side may reach out 4% of the piece's size.
    /// </summary>
    internal const float kApartPulse = 0.04f;

    /// <summary>
    /// The room a piece takes at its largest while it pulses, so that pieces stood apart stay apart on every frame
    /// and not only on the one they were measured in.
    /// </summary>
    internal static RectF Breathing(RectF r)
    {
        float dx = r.Width * kApartPulse,
            dy = r.Height * kApartPulse;
        return new RectF(r.X - dx, r.Y - dy, r.Width + 2 * dx, r.Height + 2 * dy);
    }

    static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > kApartTouch
        && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > kApartTouch;

    static readonly List<RectF> s_near = new(256);

    /// <summary>Counts every change of what an element over the scene shows.</summary>
    static int s_moves;

    static readonly GatheredPieces s_gathered = new();

    /// <summary>
    /// The pieces of each element over the scene, gathered once and kept while that element stays where it is, for
    /// at most as many frames as an element at rest waits between two looks: each element looks at all those drawn
    /// above it, so that a still town of many bubbles would otherwise gather the same pieces again for every one of
    /// them. An element that moves, or a change of what one shows, gathers them anew.
    /// </summary>
    sealed class GatheredPieces
    {
        // Room for a battle's strips, numbers and icons over the scene, and a busy town's bubbles, so that neither
        // grows the lists in play: the pieces may run to four times those in view before they start afresh.
        const int kElements = 256;
        readonly List<RectF> _all = new(2048);
        Node?[] _nodes = new Node?[kElements];
        int[] _start = new int[kElements];
        int[] _count = new int[kElements];
        int[] _frame = new int[kElements];
        Node? _root;
        int _moves = -1;
        int _live;

        public void AddPieces(Node root, int index, List<RectF> into)
        {
            int frame = Time.FrameCount;
            // Pieces gathered anew go on after the others: once most of the list is stale, it starts afresh.
            if (!ReferenceEquals(root, _root) || s_moves != _moves || _all.Count > 4 * _live + 64)
            {
                _all.Clear();
                Array.Clear(_nodes);
                _live = 0;
                (_root, _moves) = (root, s_moves);
            }
            if (_nodes.Length <= index)
            {
                int size = Math.Max(index + 1, _nodes.Length * 2);
                Array.Resize(ref _nodes, size);
                Array.Resize(ref _start, size);
                Array.Resize(ref _count, size);
                Array.Resize(ref _frame, size);
            }
            var node = root.GetChild(index);
            if (!ReferenceEquals(_nodes[index], node) || frame - _frame[index] >= kClearEvery || frame < _frame[index])
            {
                if (_nodes[index] is not null)
                    _live -= _count[index];
                _nodes[index] = node;
                _frame[index] = frame;
                _start[index] = _all.Count;
                // What only rises from a follower and goes (a number, a flying reward) is not stood aside from.
                if (node.GetComponent<RisesFrom>() is null)
                    Pieces(node, _all);
                _count[index] = _all.Count - _start[index];
                _live += _count[index];
            }
            for (int i = _start[index], end = i + _count[index]; i < end; i++)
                into.Add(_all[i]);
        }

        /// <summary>Forgets the pieces of the element over the scene that holds <paramref name="node"/>.</summary>
        public void Moved(Node node)
        {
            for (Node? n = node; n is not null; n = n.Parent)
                if (ReferenceEquals(n.Parent, _root))
                {
                    for (int i = 0; i < _nodes.Length; i++)
                        if (ReferenceEquals(_nodes[i], n))
                        {
                            _nodes[i] = null;
                            _live -= _count[i];
                        }
                    return;
                }
        }
    }

    static readonly List<RectF> s_around = new(256);

    // Two heights for each of an element's pieces against each piece around it: a strip's few pieces among a battle
    // of ten strips and their numbers run past 256.
    static readonly List<float> s_ups = new(1024);
    static readonly List<RectF> s_row = new(256);
    static float[] s_acrossMoves = new float[256];
    static float[] s_moveSizes = new float[256];
    static int[] s_moveOrder = new int[256];
    static readonly List<int> s_rowEnds = new(256);

    // Made, and each sort run once, with the lists: the first element in a process to sort its moves across, or its
    // heights up and down, made the comparer and a sorter as it stood aside.
    static readonly Comparison<float> s_nearestFirst = SortedOnce(
        static (a, b) => MathF.Abs(a) != MathF.Abs(b) ? MathF.Abs(a).CompareTo(MathF.Abs(b)) : b.CompareTo(a)
    );

    static Comparison<float> SortedOnce(Comparison<float> nearestFirst)
    {
        s_ups.AddRange((ReadOnlySpan<float>)[1, -1]);
        s_ups.Sort(nearestFirst);
        s_ups.Clear();
        (s_moveSizes[0], s_moveSizes[1]) = (1, 0);
        Array.Sort(s_moveSizes, s_moveOrder, 0, 2);
        return nearestFirst;
    }

    /// <summary>The screen rectangles of the pieces under the node that are drawn or take taps.</summary>
    static void Pieces(Node node, List<RectF> into)
    {
        if (!node.ActiveSelf)
            return;
        if (
            node.GraphicOrNull() is { IsActiveAndEnabled: true } graphic
            && (graphic.RaycastTarget || graphic.Color.A > 0.01f)
            && node.RectOrNull() is { } rt
            && rt.ScreenRect is { Width: >= 1, Height: >= 1 } rect
        )
            into.Add(rect);
        for (int i = 0; i < node.ChildCount; i++)
            Pieces(node.GetChild(i), into);
    }

    /// <summary>
    /// The screen pixels up (down when negative) that clear the first covered piece under the node, drawn or tapped
    /// (a bubble's red dot as well as its back); 0 for none.
    /// </summary>
    float CoverShift(Node node, Vector2 offset, EventSystem events, Node sceneRoot)
    {
        if (!node.ActiveSelf)
            return 0;
        if (
            node.GraphicOrNull() is { IsActiveAndEnabled: true } graphic
            && (graphic.RaycastTarget || graphic.Color.A > 0.01f)
            && node.RectOrNull() is { } rt
        )
        {
            var rect = rt.ScreenRect;
            var centre = rect.Center + offset;
            events.RaycastAll(centre, s_hits);
            if (
                s_hits.Count > 0
                && !Under(s_hits[0].Node, sceneRoot)
                && OfMainScreen(s_hits[0].Node)
                && s_hits[0].Node.RectOrNull() is { } coverRect
            )
            {
                var cover = coverRect.ScreenRect;
                bool bar = cover.Width < UIScreen.Width * kScreenCover || cover.Height < UIScreen.Height * kScreenCover;
                if (bar)
                    return cover.Center.Y > UIScreen.Height / 2f
                        ? cover.Y - (rect.YMax + offset.Y) - 1
                        : cover.YMax - (rect.Y + offset.Y) + 1;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
            if (CoverShift(node.GetChild(i), offset, events, sceneRoot) is var more and not 0)
                return more;
        return 0;
    }

    /// <summary>
    /// Whether a node belongs to the screen's own interface that stands beside the town (the main screen and its
    /// currency bar). A window or dialog opened over the town is not stood clear of: it hides the town on purpose,
    /// and bubbles that gathered at its edges would rearrange the town behind every dialog.
    /// </summary>
    static bool OfMainScreen(Node node)
    {
        var ui = UIManager.instance;
        return ui.GetPanel<UIBase>(UIPanelID.Main) is { isShow: true } main && Under(node, main.rootObject)
            || ui.GetPanel<UIBase>(UIPanelID.Currency) is { isShow: true } bar && Under(node, bar.rootObject);
    }

    static bool Under(Node node, Node root)
    {
        for (Node? n = node; n is not null; n = n.Parent)
            if (n == root)
                return true;
        return false;
    }

    /// <summary>
    /// Where an element of that half width, pinned at x on a screen of that width, stands so that it is not cut by a
    /// side: held just inside when it would be partly past one, left where it is when it would be wholly off screen.
    /// </summary>
    public static float KeepOnScreen(float x, float halfWidth, float width) =>
        x + halfWidth <= 0 || x - halfWidth >= width
            ? x
            : Math.Clamp(x, halfWidth, Math.Max(halfWidth, width - halfWidth));
}
