using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene.Components;

/// <summary>Keeps its node over another node, at a fixed offset in x and y.</summary>
public sealed class FollowPos : Component
{
    Node? _followTran;
    float _offsetX;
    float _offsetY;

    public Node? followTran
    {
        set => _followTran = value;
    }

    public float offsetX
    {
        set => _offsetX = value;
    }

    public float offsetY
    {
        set => _offsetY = value;
    }

    protected override void OnUpdate()
    {
        if (_followTran.IsAlive())
            Node.Position = _followTran.Position + new Vector3(_offsetX, _offsetY, 0);
    }
}

/// <summary>
/// An ambient mover of decorations: along a direction and back to its start, either sliding back and forth
/// (ping-pong) or drifting one way and jumping back once it has gone its distance.
/// </summary>
public sealed class LoopMove : Component
{
    Vector3 _initialPosition;

    public Vector3 _direction { get; set; } = Vector3.UnitX;

    public float _distance { get; set; } = 1;

    public float _speed { get; set; } = 1;

    public bool pingPong { get; set; }

    public Vector3 targetPoint { get; private set; }

    protected override void OnStart()
    {
        _initialPosition = Node.LocalPosition;
        targetPoint = _initialPosition + _direction * _distance;
    }

    protected override void OnUpdate()
    {
        if (pingPong)
        {
            // A triangle wave of period 2 in game time x speed.
            float t = (float)(Time.GameTime * _speed) % 2f;
            float k = t <= 1 ? t : 2 - t;
            Node.LocalPosition = Vector3.Lerp(_initialPosition, targetPoint, k);
            return;
        }
        if (Vector3.DistanceSquared(_initialPosition, Node.LocalPosition) >= _distance * _distance)
            Node.LocalPosition = _initialPosition;
        else
            Node.LocalPosition += _direction * _speed * Time.DeltaTime;
    }
}

/// <summary>
/// An ambient mover of decorations: waits a while, goes out in a direction and comes back in half a sine period,
/// then starts over with a new direction, distance, speed and wait drawn from its ranges.
/// </summary>
public sealed class RandomMove : Component
{
    static readonly Vector3[] s_directions = [-Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    Vector3 _dir;
    float _distance;
    float _speedScale;
    float _waitTime;
    float _moveTime;
    Vector3 _orgPos;

    /// <summary>Draws the random choices; a test may give its own.</summary>
    public Random random { get; set; } = Dustwell.Game.App.AppContext.launch.Chance("wanderers");

    public Vector3 _moveDir { get; set; }

    public Vector2 _distanceRange { get; set; } = new(5, 15);

    public Vector2 _speedScaleRange { get; set; } = new(0, 3);

    public Vector2 _waitTimeRange { get; set; } = new(3, 5);

    public Vector3 direction => _dir;

    public float distance => _distance;

    public float waitTime => _waitTime;

    protected override void OnStart()
    {
        _orgPos = Node.LocalPosition;
        NewMove();
    }

    void NewMove()
    {
        _dir = _moveDir != Vector3.Zero ? _moveDir : s_directions[random.Next(s_directions.Length)];
        _distance = Draw(_distanceRange);
        _speedScale = Draw(_speedScaleRange);
        _waitTime = Draw(_waitTimeRange);
        _moveTime = 0;
        Node.LocalPosition = _orgPos;
    }

    float Draw(Vector2 range) => range.X + (float)random.NextDouble() * (range.Y - range.X);

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_waitTime > 0)
        {
            _waitTime -= dt;
            return;
        }
        _moveTime += dt;
        if (_speedScale <= 0 || _moveTime > MathF.PI / _speedScale)
        {
            NewMove();
            return;
        }
        Node.LocalPosition = _orgPos + _dir * _distance * MathF.Abs(MathF.Sin(_moveTime * _speedScale));
    }
}
