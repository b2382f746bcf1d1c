using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Battle;

/// <summary>
/// A number that rises from a combatant and goes: damage, healing or a critical change, or the "miss" stamp. Each
/// kind has its own template under the battle's interface folder. A battle shows dozens of them, so their instances
/// come from the template pool and go back to it, their content turned back as it came.
/// </summary>
public abstract class BloodNumber : UIBase
{
    public const string kFolder = "Assets/Res/UI/Fighter/";
    const string kContent = "controller/textBlood";

    /// <summary>The templates of the four kinds, for filling their pools ahead.</summary>
    public static readonly string[] kTemplates =
    [
        kFolder + "BloodText",
        kFolder + "BloodTextAdd",
        kFolder + "BloodTextCrit",
        kFolder + "BloodTextMiss",
    ];

    Node? _turned;
    Quaternion _turnedFrom;

    /// <summary>Steps, in screen pixels, in which a number is moved off another combatant's health strip.</summary>
    const float kClearStep = 8;

    /// <summary>How far aside and up a number may move off the strips: about a strip, so that it still reads as its own.</summary>
    const float kClearAside = 96;
    const float kClearUp = 64;

    protected BloodNumber() => _useTemplatePool = true;

    protected abstract string templateName { get; }

    // Made once for the object: it rises again as the next number of its kind.
    string? _path;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(_path ??= kFolder + templateName, onLoaded);

    /// <summary>The shown text: a plus before a gain of 1 or more, otherwise the value with its own sign.</summary>
    public static string Format(long addHp) =>
        addHp >= 1 ? "+" + addHp.ToString(CultureInfo.InvariantCulture) : addHp.ToString(CultureInfo.InvariantCulture);

    public virtual void InitBlood(long addHp)
    {
        if (mod?.Find(kContent)?.GetComponent<Text>() is { } text)
            text.Value = Format(addHp);
    }

    /// <summary>The node that carries the content, turned back inside an element that was turned for the right team.</summary>
    protected virtual string contentPath => kContent;

    /// <summary>
    /// How high (interface units) the rise clip carries the content over the point it was put at, from its first key
    /// to its last, and how much it grows once it has popped in.
    /// </summary>
    protected virtual (float From, float To, float Scale) rise => (50, 112, 1.25f);

    /// <summary>
    /// In close melee a number put over its combatant would rise through a neighbour's health strip, or a neighbour's
    /// number still rising, and hide it: the number moves to the nearest place, aside and then up as well, from which
    /// all of its rise stays clear of the strips given (every combatant's but its own) and of the other combatants'
    /// numbers in the air. It moves at most about a strip, so that it still reads as the number of the combatant it
    /// rises from; where no such place is clear it stays.
    /// </summary>
    public void KeepClearOf(List<RectF> strips, Node owner)
    {
        if (mod is not { } root || root.Find(contentPath) is not { } content)
            return;
        if (root.GetComponent<RectTransform>() is not { } rootRect)
            return;
        float scale = Canvas.ScaleFactorOf(root);
        var (from, to, grow) = rise;
        var (w, h) = ContentSize(content);
        w *= grow * scale;
        h *= grow * scale;
        var centre = rootRect.ScreenRect.Center;
        // All that the number covers as it rises.
        var sweep = RectF.FromMinMax(
            centre.X - w / 2,
            centre.Y + from * scale - h / 2,
            centre.X + w / 2,
            centre.Y + to * scale + h / 2
        );
        RemoveRising(null);
        foreach (var other in s_rising)
            if (other.Owner != owner)
                strips.Add(other.Sweep);
        var (aside, up) = ClearPlace(sweep, strips);
        root.Position += new Vector3(aside, up, 0) / scale;
        s_rising.Add((this, owner, sweep with { X = sweep.X + aside, Y = sweep.Y + up }));
    }

    /// <summary>The nearest move (screen pixels aside, up) that takes the sweep off every rectangle; none where none does.</summary>
    static (float Aside, float Up) ClearPlace(RectF sweep, List<RectF> taken)
    {
        for (float up = 0; up <= kClearUp; up += kClearStep)
        for (float aside = 0; aside <= kClearAside; aside += kClearStep)
            foreach (var side in (ReadOnlySpan<float>)[1, -1])
                if (!Hits(sweep with { X = sweep.X + side * aside, Y = sweep.Y + up }, taken))
                    return (side * aside, up);
        return (0, 0);
    }

    /// <summary>
    /// While it rises the number keeps off what moves into its way: a neighbour that steps up, a rage bar that fills
    /// and glows, another combatant's number, or the strip it rises into when no place was clear for all of its rise.
    /// Each frame that its letters touch something of another combatant they move by the least that clears them (a
    /// move down holds the number under what it would rise into), while they stay within <see cref="kClearAside"/>
    /// aside and <see cref="kClearUp"/> up or down of where they were put. Where no such place is clear the number
    /// fades out until one is: it must not hide a neighbour's health.
    /// </summary>
    public void KeepClearWhileRising(List<RectF> taken, Node owner)
    {
        Stack(owner);
        if (mod is not { } root || Content() is not { } content || !content.ActiveInHierarchy)
            return;
        if (LettersRect(content) is not { } letters)
            return;
        // A move off the neighbours does not land on this combatant's own numbers either.
        foreach (var (number, o, _) in s_rising)
            if (o == owner && number != this && number.DrawnLetters() is { } own)
                taken.Add(own);
        float scale = Canvas.ScaleFactorOf(root);
        var shown = Grown(letters, kClearGap * scale);
        if (!Hits(shown, taken))
        {
            Fade(root, false);
            return;
        }
        foreach (var step in s_steps)
        {
            var move = step * scale;
            var total = _pushed + move;
            if (MathF.Abs(total.X) > kClearAside * scale || MathF.Abs(total.Y) > kClearUp * scale)
                continue;
            if (Hits(shown with { X = shown.X + move.X, Y = shown.Y + move.Y }, taken))
                continue;
            _pushed = total;
            root.Position += new Vector3(move.X, move.Y, 0) / scale;
            Fade(root, false);
            return;
        }
        Fade(root, true);
    }

    /// <summary>
    /// The numbers of one combatant stack as they rise, the newest at the bottom: a new number pops in fast and would
    /// run into an older one still in the air, so each older number that a newer one's letters reach is lifted just
    /// above them, from the newest up, and the stack climbs together.
    /// </summary>
    static void Stack(Node owner)
    {
        for (int i = s_rising.Count - 1; i >= 0; i--)
        {
            var (number, o, _) = s_rising[i];
            if (o != owner || number.mod is not { } root || number.DrawnLetters() is not { } letters)
                continue;
            var shown = Grown(letters, kClearGap * Canvas.ScaleFactorOf(root));
            float lift = 0;
            for (bool moved = true; moved; )
            {
                moved = false;
                for (int j = i + 1; j < s_rising.Count; j++)
                {
                    if (s_rising[j].Owner != owner || s_rising[j].Number.DrawnLetters() is not { } newer)
                        continue;
                    float need = newer.YMax - shown.Y;
                    if (need <= lift + 0.01f || !(shown with { Y = shown.Y + lift }).Overlaps(newer))
                        continue;
                    (lift, moved) = (need, true);
                }
            }
            if (lift > 0)
                root.Position += new Vector3(0, lift / Canvas.ScaleFactorOf(root), 0);
        }
    }

    /// <summary>Where the letters (or the stamp) of a number in the air are drawn now; null while it shows none.</summary>
    RectF? DrawnLetters() => isValid && Content() is { ActiveInHierarchy: true } content ? LettersRect(content) : null;

    Node? _content;
    Node? _contentOf;

    /// <summary>The content node of the instance shown now, found once for that instance.</summary>
    Node? Content()
    {
        if (!ReferenceEquals(_contentOf, mod) || _content is { } kept && !kept.IsAlive())
            (_contentOf, _content) = (mod, mod?.Find(contentPath));
        return _content;
    }

    /// <summary>Space kept between a number and what it keeps clear of, in interface units.</summary>
    const float kClearGap = 3;

    /// <summary>The moves a rising number tries, in interface units, nearest first (and up before down, right before left).</summary>
    static readonly Vector2[] s_steps = Steps();

    static Vector2[] Steps()
    {
        var steps = new List<Vector2>();
        for (float y = -kClearUp; y <= kClearUp; y += kClearStep / 2)
        for (float x = -kClearAside; x <= kClearAside; x += kClearStep / 2)
            if (x != 0 || y != 0)
                steps.Add(new Vector2(x, y));
        return [.. steps.OrderBy(v => v.LengthSquared()).ThenByDescending(v => v.Y).ThenByDescending(v => v.X)];
    }

    Vector2 _pushed;

    /// <summary>Hides the number while no place near its combatant is clear, and shows it again once one is.</summary>
    void Fade(Node root, bool hidden)
    {
        if (!hidden && _fade is null)
            return;
        _fade ??= root.GetOrAddComponent<CanvasGroup>();
        _fade.Alpha = hidden ? 0 : 1;
    }

    CanvasGroup? _fade;

    /// <summary>Where the number's letters (or the stamp's picture) are drawn on screen now.</summary>
    static RectF? LettersRect(Node content)
    {
        if (content.GetComponent<Text>() is { } text)
            return text.DrawnScreenRect();
        return content.GetComponent<RectTransform>()?.ScreenRect;
    }

    static RectF Grown(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// What the interface over the field shows of every combatant but <paramref name="owner"/>: the pieces of their
    /// strips, their numbers and whatever else rises from them, as drawn on screen now.
    /// </summary>
    public static List<RectF> TakenAround(Node sceneRoot, Node owner)
    {
        s_drawn.Forget();
        return Taken(sceneRoot, owner);
    }

    /// <summary>
    /// The same, for a number that keeps clear as it rises: every number in the air asks each frame, after the
    /// strips have been placed, and between two of them only the numbers that step aside or fade move. So what each
    /// element over the field draws is gathered once a frame and again only for one that moved or faded since.
    /// </summary>
    internal static List<RectF> TakenWhileRising(Node sceneRoot, Node owner)
    {
        s_drawn.Begin(sceneRoot);
        return Taken(sceneRoot, owner);
    }

    static List<RectF> Taken(Node sceneRoot, Node owner)
    {
        s_taken.Clear();
        for (int i = 0; i < sceneRoot.ChildCount; i++)
        {
            var child = sceneRoot.GetChild(i)!;
            if (child == owner || child.GetComponent<RisesFrom>()?.follower == owner)
                continue;
            s_drawn.Add(i, child, s_taken);
        }
        return s_taken;
    }

    static readonly List<RectF> s_taken = [];
    static readonly DrawnElements s_drawn = new();

    /// <summary>
    /// The drawn rectangles of each element over the field, kept for the frame they were gathered in while the
    /// element keeps its place and its fade; the screen's size and the interface's scale start them afresh. Elements
    /// are told by their numbers, so that none of a battle left is held here.
    /// </summary>
    sealed class DrawnElements
    {
        /// <summary>An element's number, where its rectangles lie among all gathered, and its place and fade then.</summary>
        struct Gathered
        {
            public int Id;
            public int Start;
            public int Count;
            public int Version;
            public float Alpha;
        }

        readonly List<RectF> _all = new(1024);
        Gathered[] _gathered = new Gathered[64];
        int _root;
        int _frame = -1;
        float _scale;
        int _width;
        int _height;

        public void Forget() => _root = 0;

        public void Begin(Node root)
        {
            float scale = Canvas.ScaleFactorOf(root);
            int frame = Time.FrameCount;
            if (
                root.InstanceId == _root
                && frame == _frame
                && scale == _scale
                && UIScreen.Width == _width
                && UIScreen.Height == _height
            )
                return;
            (_root, _frame, _scale, _width, _height) = (root.InstanceId, frame, scale, UIScreen.Width, UIScreen.Height);
            _all.Clear();
            Array.Clear(_gathered);
        }

        public void Add(int index, Node node, List<RectF> into)
        {
            if (_root == 0)
            {
                AddDrawn(node, into);
                return;
            }
            if (_gathered.Length <= index)
                Array.Resize(ref _gathered, Math.Max(index + 1, _gathered.Length * 2));
            ref var kept = ref _gathered[index];
            float alpha = node.CanvasGroupOrNull()?.Alpha ?? float.NaN;
            if (kept.Id != node.InstanceId || kept.Version != node.TransformVersion || !alpha.Equals(kept.Alpha))
            {
                int start = _all.Count;
                AddDrawn(node, _all);
                kept = new Gathered
                {
                    Id = node.InstanceId,
                    Start = start,
                    Count = _all.Count - start,
                    Version = node.TransformVersion,
                    Alpha = alpha,
                };
            }
            for (int i = kept.Start, end = i + kept.Count; i < end; i++)
                into.Add(_all[i]);
        }
    }

    static void AddDrawn(Node node, List<RectF> into)
    {
        if (!node.ActiveSelf || node.CanvasGroupOrNull() is { Alpha: <= 0.01f })
            return;
        if (node.GraphicOrNull() is { IsActiveAndEnabled: true } graphic && graphic.Color.A > 0.01f)
        {
            var drawn = graphic is Text text ? text.DrawnScreenRect() : node.RectOrNull()?.ScreenRect;
            if (drawn is { Width: >= 1, Height: >= 1 } r)
                into.Add(r);
        }
        for (int i = 0; i < node.ChildCount; i++)
            AddDrawn(node.GetChild(i)!, into);
    }

    /// <summary>The numbers in the air, by the combatant each rises from, and what each covers as it rises.</summary>
    static readonly List<(BloodNumber Number, Node Owner, RectF Sweep)> s_rising = [];

    /// <summary>Takes a number out of those in the air, or with none every number no longer shown.</summary>
    static void RemoveRising(BloodNumber? number)
    {
        int kept = 0;
        for (int i = 0; i < s_rising.Count; i++)
        {
            var r = s_rising[i];
            if (number is null ? r.Number.isValid : r.Number != number)
                s_rising[kept++] = r;
        }
        s_rising.RemoveRange(kept, s_rising.Count - kept);
    }

    static bool Hits(RectF sweep, List<RectF> strips)
    {
        foreach (var strip in strips)
            if (sweep.Overlaps(strip))
                return true;
        return false;
    }

    /// <summary>The drawn size of the content: the number's letters, or the stamp's picture.</summary>
    static (float Width, float Height) ContentSize(Node content)
    {
        if (content.GetComponent<Text>() is { } text)
            return (text.PreferredWidth, text.FontSize);
        return content.GetComponent<RectTransform>()?.Rect is { } r ? (r.Width, r.Height) : (0, 0);
    }

    public void InvertChildren()
    {
        if (mod?.Find(contentPath) is not { } content)
            return;
        if (_turned is null)
            (_turned, _turnedFrom) = (content, content.LocalRotation);
        content.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * content.LocalRotation;
    }

    public override void Release()
    {
        RemoveRising(this);
        _pushed = Vector2.Zero;
        if (_fade.IsAlive())
            _fade!.Alpha = 1;
        // The number may rise again on another instance: nothing of this one's is kept, nor is it reached from it.
        _fade = null;
        if (mod?.GetComponent<RisingNumberClear>() is { } clear)
            (clear.owner, clear.number) = (null, null);
        // The instance goes back to the pool as the template made it: the next number may be for the other team. Its
        // view stays: it only keeps the template's own nodes, which the next number it carries finds again.
        if (_turned.IsAlive())
            _turned!.LocalRotation = _turnedFrom;
        _turned = null;
        base.Release();
    }
}

/// <summary>Damage.</summary>
public sealed class BloodTextLogic : BloodNumber
{
    protected override string templateName => "BloodText";

    public override void InitView() => _ = mod!.GetOrAddComponent<BloodTextView>();
}

/// <summary>Healing.</summary>
public sealed class BloodTextAddLogic : BloodNumber
{
    protected override string templateName => "BloodTextAdd";

    public override void InitView() => _ = mod!.GetOrAddComponent<BloodTextAddView>();
}

/// <summary>A critical change, damage or healing.</summary>
public sealed class BloodTextCritLogic : BloodNumber
{
    protected override string templateName => "BloodTextCrit";

    // It slams in, and rises less than the others.
    protected override (float From, float To, float Scale) rise => (10, 92, 1.35f);

    public override void InitView() => _ = mod!.GetOrAddComponent<BloodTextCritView>();
}

/// <summary>A miss: the stamp, no number.</summary>
public sealed class BloodTextMissLogic : BloodNumber
{
    protected override string templateName => "BloodTextMiss";

    protected override string contentPath => "controller/imgMiss";

    public override void InitView() => _ = mod!.GetOrAddComponent<BloodTextMissView>();

    // A miss shows its stamp and no number.
    public override void InitBlood(long addHp) { }
}
