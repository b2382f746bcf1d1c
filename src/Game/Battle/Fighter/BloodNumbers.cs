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

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kFolder + templateName, onLoaded);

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
        s_rising.RemoveAll(r => !r.Number.isValid);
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
    /// and glows. Each frame its content is pushed aside, by the least that clears, while it has moved less than
    /// <see cref="kClearAside"/> in all.
    /// </summary>
    public void KeepClearWhileRising(List<RectF> taken)
    {
        if (mod is not { } root || root.Find(contentPath) is not { } content || !content.ActiveInHierarchy)
            return;
        if (content.GetComponent<RectTransform>() is not { } rt)
            return;
        float scale = Canvas.ScaleFactorOf(root);
        var (w, h) = ContentSize(content);
        var centre = rt.ScreenRect.Center;
        w *= content.LossyScale.X * scale;
        h *= content.LossyScale.Y * scale;
        var shown = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h);
        float push = 0;
        foreach (var other in taken)
            if (shown.Overlaps(other))
            {
                // Out on the side the number already leans to, the shorter way.
                float right = other.XMax - shown.X,
                    left = shown.XMax - other.X;
                push = right < left ? right : -left;
                break;
            }
        if (push == 0 || MathF.Abs(_pushed + push) > kClearAside * scale)
            return;
        _pushed += push;
        root.Position += new Vector3(push, 0, 0) / scale;
    }

    float _pushed;

    /// <summary>The numbers in the air, by the combatant each rises from, and what each covers as it rises.</summary>
    static readonly List<(BloodNumber Number, Node Owner, RectF Sweep)> s_rising = [];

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
        s_rising.RemoveAll(r => r.Number == this);
        _pushed = 0;
        if (mod?.GetComponent<UIView>() is { } v)
            Node.Destroy(v);
        // The instance goes back to the pool as the template made it: the next number may be for the other team.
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
