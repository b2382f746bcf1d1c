using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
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
