using System.Globalization;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>The hands a hand effect is put in; a bit set.</summary>
[Flags]
public enum HandType
{
    LeftHand = 1,
    RightHand = 2,
    TwoHand = 3,
}

/// <summary>One entry of the state effect table: which hands, and the template of the effect.</summary>
public sealed record AnimatorEventArgs(HandType handType, string resPath);

/// <summary>
/// The two hand effects of a relay and their arrival rule: an effect is taken only while the relay is armed, and an
/// effect arriving for a hand that holds one already replaces it, the old one going back. Effects come from the
/// loader's pool and go back to it, so that a figure that lights its cigar at every walk makes no new copy each time.
/// </summary>
sealed class HandEffects
{
    Node? _leftEffect;
    Node? _rightEffect;
    bool _released = true;

    /// <summary>The figure whose link points hold the effects, looked up when an effect arrives.</summary>
    Node? _owner;

    // Made once, so that a spawn makes no callback of its own.
    readonly Func<Node?, bool> _leftArrived;
    readonly Func<Node?, bool> _rightArrived;

    public HandEffects()
    {
        _leftArrived = effect => Arrived(effect, left: true);
        _rightArrived = effect => Arrived(effect, left: false);
    }

    public Node? left => _leftEffect.IsAlive() ? _leftEffect : null;

    public Node? right => _rightEffect.IsAlive() ? _rightEffect : null;

    public void Arm() => _released = false;

    /// <summary>Spawns the template for each hand of the flags, under link points 2 and 3 of the owner's table.</summary>
    public void Spawn(int flags, string path, Node? owner)
    {
        _owner = owner;
        if ((flags & (int)HandType.LeftHand) != 0)
            ObjectBase.loader.SpawnObjectAsync(path, _leftArrived, usePool: true);
        if ((flags & (int)HandType.RightHand) != 0)
            ObjectBase.loader.SpawnObjectAsync(path, _rightArrived, usePool: true);
    }

    bool Arrived(Node? effect, bool left)
    {
        if (_released || !effect.IsAlive())
            return false;
        var hold = left ? _leftEffect : _rightEffect;
        if (hold.IsAlive())
            ObjectBase.loader.DespawnObject(hold);
        if (left)
            _leftEffect = effect;
        else
            _rightEffect = effect;
        var point = left ? HeroLinkPoint.linkLHand : HeroLinkPoint.linkRHand;
        if (_owner.IsAlive() && _owner.GetComponent<LinkPointUtil>()?.Get(point) is { } hand)
            effect.SetParent(hand, worldPositionStays: false);
        return true;
    }

    /// <summary>
    /// Hands both effects back and disarms. A copy given back may be handed to another figure, so the hands forget it.
    /// </summary>
    public void Out()
    {
        if (_leftEffect.IsAlive())
            ObjectBase.loader.DespawnObject(_leftEffect);
        if (_rightEffect.IsAlive())
            ObjectBase.loader.DespawnObject(_rightEffect);
        _leftEffect = _rightEffect = null;
        _released = true;
    }
}

/// <summary>
/// Takes hand effects from animation events of the playing clip: the event "OnEventIn" carries "flags:path" (bit 0
/// the left hand, bit 1 the right), "OnEventOut" takes them away. Characters add one to their instance.
/// </summary>
public sealed class KXAnimationEvent : Component, IClipEventReceiver
{
    HandEffects _hands = new();

    public Node? leftEffect => _hands.left;

    public Node? rightEffect => _hands.right;

    public void OnClipEvent(in ClipEvent clipEvent)
    {
        switch (clipEvent.Function)
        {
            case nameof(OnEventIn):
                OnEventIn(clipEvent.Argument);
                break;
            case nameof(OnEventOut):
                OnEventOut();
                break;
        }
    }

    /// <summary>"flags:path": the text before the first colon is the flags, the text after it up to a further colon the path.</summary>
    public void OnEventIn(string args)
    {
        _hands.Arm();
        var parts = args.Split(':');
        if (
            parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var flags)
        )
            return;
        _hands.Spawn(flags, parts[1], Node);
    }

    public void OnEventOut() => _hands.Out();

    protected override void OnDestroy() => OnEventOut();

    protected override void OnCloned(CloneMap map) => _hands = new HandEffects();
}

/// <summary>
/// Puts the hand effect of a state, looked up in the state effect table by the controller's name and the state's
/// hash, into the hands when an animator enters the state, and takes it away when it leaves.
/// </summary>
public sealed class KXAnimatorEvent : StateBehaviour
{
    /// <summary>The name by which controllers attach it to their states.</summary>
    public const string kName = "KXAnimatorEvent";

    readonly HandEffects _hands = new();

    public Node? leftEffect => _hands.left;

    public Node? rightEffect => _hands.right;

    public static void Register() => Animator.RegisterBehaviour(kName, () => new KXAnimatorEvent());

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        base.OnStateEnter(animator, state, layer);
        _hands.Arm();
        if (AnimatorEventMgr.instance.GetAnimArgs(animator.ControllerName, state.ShortNameHash) is not { } args)
            return;
        _hands.Spawn((int)args.handType, args.resPath, animator.NodeOrNull);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        base.OnStateExit(animator, state, layer);
        _hands.Out();
    }
}

/// <summary>The state effect table, read on first use: link key (controller name and state hash) to the effect.</summary>
public sealed class AnimatorEventMgr : Singleton<AnimatorEventMgr>
{
    public const string kTable = "Assets/Config/Animation/AnimatorEvent.asset";

    readonly Dictionary<string, AnimatorEventArgs> _animatorEventDic = new(StringComparer.Ordinal);

    /// <summary>The same entries by controller and state hash, for a state entered, which then builds no key text.</summary>
    readonly Dictionary<(string Controller, int State), AnimatorEventArgs> _byState = [];

    public AnimatorEventMgr()
    {
        if (AppContext.instance.configMgr.LoadConfig(kTable) is not { } table)
            return;
        foreach (var (key, row) in table.data)
        {
            // "controller.state": the part before the first full stop, and the part after it up to the next one.
            var text = key as string ?? Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
            var parts = text.Split('.');
            if (parts.Length < 2)
                continue;
            var hand = row.GetValueOrDefault("bindPos") is int bind ? (HandType)bind : 0;
            var path = row.GetValueOrDefault("path") as string ?? "";
            var args = new AnimatorEventArgs(hand, path);
            int state = Animator.StringToHash(parts[1]);
            _animatorEventDic[LinkKey(parts[0], state)] = args;
            _byState[(parts[0], state)] = args;
        }
    }

    /// <summary>The controller's name followed directly by the decimal state hash (a negative one keeps its sign).</summary>
    public static string LinkKey(string controllerName, int stateHash) =>
        controllerName + stateHash.ToString(CultureInfo.InvariantCulture);

    public AnimatorEventArgs? GetAnimArgs(string linkKey) => _animatorEventDic.GetValueOrDefault(linkKey);

    public AnimatorEventArgs? GetAnimArgs(string controllerName, int stateHash) =>
        _byState.GetValueOrDefault((controllerName, stateHash));

    /// <summary>The entries of a state by its name, whatever the controller, for making their effects ahead.</summary>
    public IEnumerable<AnimatorEventArgs> ForState(string stateName)
    {
        int state = Animator.StringToHash(stateName);
        foreach (var ((_, hash), args) in _byState)
            if (hash == state && args.resPath.Length > 0)
                yield return args;
    }
}
