using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene.Shadow;

namespace Dustwell.Game.Scene;

/// <summary>Names of the link-point nodes that model templates place directly under their root.</summary>
public static class ModelLinkPoint
{
    public const string kHead = "linkHead";
    public const string kBase = "linkBase";
    public const string kDoor = "linkDoor";
    public const string kDoorDown = "linkDoor00";
    public const string kDoorLeft = "linkDoor01";
    public const string kDoorUp = "linkDoor02";
    public const string kDoorRight = "linkDoor03";
    public const string kLight = "linkLight";
    public const string kFoot = "linkFoot";
}

/// <summary>Animator names shared by the model templates.</summary>
public static class ModelAnimation
{
    /// <summary>The integer parameter that selects a state.</summary>
    public const string kAnimatorState = "state";
    public const string kAniDefault = "idle";

    /// <summary>The trigger that sends the animator back to its start.</summary>
    public const string kAniReset = "reset";
}

/// <summary>The entries of a <see cref="LinkPointUtil"/> table.</summary>
public enum HeroLinkPoint
{
    linkRoot = 0,
    linkHead = 1,
    linkLHand = 2,
    linkRHand = 3,
    linkBody = 4,
    linkHorse = 5,
    linkModel = 6,
}

/// <summary>
/// The fixed table of link points of a character or mount template, filled in the template and indexed by
/// <see cref="HeroLinkPoint"/>: riders sit under entry 0 of their mount, hand effects hang under entries 2 and 3.
/// </summary>
public sealed class LinkPointUtil : Component
{
    List<Node?> _linkPoints = [];

    /// <summary>The nodes of the table in entry order; the template gives all seven.</summary>
    public List<Node?> LinkPoints
    {
        get => _linkPoints;
        set => _linkPoints = value;
    }

    /// <summary>The node of an entry, or none outside the table or for a node that is gone.</summary>
    public Node? Get(int index) =>
        index >= 0 && index < _linkPoints.Count && _linkPoints[index] is { } n && n.IsAlive() ? n : null;

    public Node? Get(HeroLinkPoint point) => Get((int)point);

    protected override void OnCloned(CloneMap map)
    {
        var copy = new List<Node?>(_linkPoints.Count);
        foreach (var node in _linkPoints)
            copy.Add(node is null ? null : map.Map(node));
        _linkPoints = copy;
    }
}

/// <summary>The source of a model's shadow quads; a building's shadow extends it, the base has none.</summary>
public class ModelShadow : Component
{
    public virtual QuadData?[]? GetShadowData() => null;
}

/// <summary>The states that <see cref="ModelAniEvent"/> selects through the animator's "state" parameter.</summary>
public enum AniName
{
    stand = 1,
    idle = 2,
    walk = 3,
    run = 4,
}

/// <summary>An animator helper on some templates: it selects states by number and answers clip lengths.</summary>
public sealed class ModelAniEvent : Component
{
    Animator? _animator;

    protected override void OnCreate()
    {
        var animator = Node.GetComponent<Animator>();
        _animator = animator?.Controller is null ? null : animator;
    }

    /// <summary>The receiver of animation events; nothing happens.</summary>
    public void OnAniEvent(string arg) { }

    public void PlayAni(AniName ani) => _animator?.SetInteger(ModelAnimation.kAnimatorState, (int)ani);

    public float GetAniTime(string aniName) => Model.ClipLength(_animator, aniName);

    public float GetAniTime(AniName ani) => GetAniTime(ani.ToString());
}
