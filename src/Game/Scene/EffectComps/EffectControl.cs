using System.Numerics;
using Dustwell.Engine.Core;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>One effect configuration of the battle playback: where on a character the effect goes and how it follows.</summary>
public sealed class EffectData
{
    public float _delayTime;
    public HeroLinkPoint _linkPoint = HeroLinkPoint.linkBody;
    public Vector3 _offsetPos;
    public Vector3 _offsetEulerAngle;
    public Vector3 _scale = Vector3.One;
    public bool _isFollow = true;
    public bool _isSelf = true;
    public bool _isSelfTarget = true;
    public List<float> _continueDelay = [];
}

/// <summary>
/// Places an effect at a link point of a character from an <see cref="EffectData"/>, at its first frame: in world
/// space (mirrored for a character facing the other way) or as a child of the link point; a world-space effect may
/// keep following the point's position at every fixed step.
/// </summary>
public sealed class EffectControl : Component
{
    public HeroLinkPoint _linkPoint = HeroLinkPoint.linkBody;
    public Vector3 _offsetPos;
    public Vector3 _offsetEulerAngle;
    public Vector3 _scale = Vector3.One;
    public bool _isFollow = true;
    public bool _isSelf;
    public bool _isSelfTarget = true;
    public List<float> _continueDelay = [];

    Node? _cachedTransform;
    Node? _startTrans;
    Node? _boneTrans;
    bool _isForwardDirection;
    float _modesScale = 1f;

    public Node? boneTrans => _boneTrans;

    protected override void OnCreate() => _cachedTransform = Node;

    public void SetData(EffectData data)
    {
        _linkPoint = data._linkPoint;
        _offsetPos = data._offsetPos;
        _offsetEulerAngle = data._offsetEulerAngle;
        _scale = data._scale;
        _isFollow = data._isFollow;
        _isSelf = data._isSelf;
        _isSelfTarget = data._isSelfTarget;
        _continueDelay = data._continueDelay;
    }

    public void Init(bool isForward, Node startTrans)
    {
        _isForwardDirection = isForward;
        _startTrans = startTrans;
        _boneTrans = null;
        _modesScale = startTrans.LossyScale.X;
    }

    protected override void OnStart()
    {
        var self = _cachedTransform!;
        if (_startTrans.IsAlive() && _startTrans.GetComponent<LinkPointUtil>() is { } links)
            _boneTrans = links.Get(_linkPoint);
        _boneTrans ??= _startTrans.IsAlive() ? _startTrans : null;
        if (_boneTrans is null)
            return;
        if (!_isSelf && _isSelfTarget)
        {
            if (_isForwardDirection || IsMountedBattle())
                self.LocalEulerAngles += _offsetEulerAngle;
            else
            {
                _offsetPos = new Vector3(-_offsetPos.X, _offsetPos.Y, -_offsetPos.Z);
                self.LocalEulerAngles = self.LocalEulerAngles + _offsetEulerAngle + new Vector3(0, 180, 0);
            }
            self.Position = _offsetPos * _modesScale + _boneTrans.Position;
            self.LocalScale = _scale * _modesScale;
            return;
        }
        self.SetParent(_boneTrans, worldPositionStays: false);
        self.LocalPosition = _offsetPos * _modesScale;
        self.LocalEulerAngles = _offsetEulerAngle;
        self.LocalScale = _scale * _modesScale;
        _isFollow = false;
    }

    static bool IsMountedBattle() =>
        AppContext.instance.TryGetManager<SceneMgr>()?.curScene is Battle.FightScene { isHorseScene: true };

    protected override void OnFixedUpdate()
    {
        if (_isFollow && _boneTrans.IsAlive())
            _cachedTransform!.Position = _offsetPos * _modesScale + _boneTrans.Position;
    }
}
