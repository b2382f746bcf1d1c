using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>Tweens of a node's transform; each has the node as its target.</summary>
public static class NodeTweens
{
    static readonly Func<Vector3, Vector3, float, Vector3> s_vector3 = (a, b, t) => a + (b - a) * t;
    static readonly Func<float, float, float, float> s_float = (a, b, t) => a + (b - a) * t;
    static readonly Func<Quaternion, Quaternion, float, Quaternion> s_slerp = Slerp;

    /// <summary>Moves the node's world position.</summary>
    public static Tweener<Vector3> TweenMove(this Node node, Vector3 to, float duration) =>
        Tweens.Start(new Tweener<Vector3>(() => node.Position, v => node.Position = v, to, duration, s_vector3), node);

    public static Tweener<Vector3> TweenLocalMove(this Node node, Vector3 to, float duration) =>
        Tweens.Start(
            new Tweener<Vector3>(() => node.LocalPosition, v => node.LocalPosition = v, to, duration, s_vector3),
            node
        );

    /// <summary>Moves the node's world position along one axis (0 x, 1 y, 2 z); the other two stay free.</summary>
    public static Tweener<float> TweenMoveAxis(this Node node, int axis, float to, float duration) =>
        Tweens.Start(
            new Tweener<float>(
                () => Get(node.Position, axis),
                v => node.Position = With(node.Position, axis, v),
                to,
                duration,
                s_float
            ),
            node
        );

    public static Tweener<float> TweenLocalMoveAxis(this Node node, int axis, float to, float duration) =>
        Tweens.Start(
            new Tweener<float>(
                () => Get(node.LocalPosition, axis),
                v => node.LocalPosition = With(node.LocalPosition, axis, v),
                to,
                duration,
                s_float
            ),
            node
        );

    public static Tweener<float> TweenMoveX(this Node node, float to, float duration) =>
        node.TweenMoveAxis(0, to, duration);

    public static Tweener<float> TweenMoveY(this Node node, float to, float duration) =>
        node.TweenMoveAxis(1, to, duration);

    public static Tweener<float> TweenLocalMoveY(this Node node, float to, float duration) =>
        node.TweenLocalMoveAxis(1, to, duration);

    /// <summary>Turns the node's local rotation to Euler angles (degrees), the shorter way round.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Node node, Vector3 euler, float duration) =>
        Tweens.Start(
            new Tweener<Quaternion>(
                () => node.LocalRotation,
                q => node.LocalRotation = q,
                Mathx.FromEuler(euler),
                duration,
                s_slerp
            ),
            node
        );

    /// <summary>
    /// Turns the node so that its +z faces a world point, seen from where the node stands when the tween starts.
    /// With <paramref name="yOnly"/> only the heading changes (pitch and roll stay).
    /// </summary>
    public static LookAtTweener TweenLookAt(this Node node, Vector3 point, float duration, bool yOnly = false) =>
        Tweens.Start(new LookAtTweener(node, point, duration, yOnly), node);

    internal static Quaternion LookRotation(Node node, Quaternion start, Vector3 point, bool yOnly)
    {
        var dir = point - node.Position;
        if (yOnly)
        {
            dir.Y = 0;
            if (dir.LengthSquared() < 1e-12f)
                return start;
            var euler = Mathx.ToEuler(start);
            euler.Y = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
            return Mathx.FromEuler(euler);
        }
        return dir.LengthSquared() < 1e-12f ? start : Mathx.LookRotation(dir, Vector3.UnitY);
    }

    public static Tweener<Vector3> TweenScale(this Node node, Vector3 to, float duration) =>
        Tweens.Start(
            new Tweener<Vector3>(() => node.LocalScale, v => node.LocalScale = v, to, duration, s_vector3),
            node
        );

    public static Tweener<Vector3> TweenScale(this Node node, float to, float duration) =>
        node.TweenScale(new Vector3(to), duration);

    /// <summary>Kills the node's tweens; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Node node, bool complete = false) => Tweens.Kill(node, complete);

    static float Get(Vector3 v, int axis) =>
        axis switch
        {
            0 => v.X,
            1 => v.Y,
            _ => v.Z,
        };

    static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
        return v;
    }

    /// <summary>Spherical interpolation the shorter way, extrapolating for overshooting eases.</summary>
    internal static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0)
            b = -b;
        if (t is >= 0f and <= 1f)
            return Quaternion.Slerp(a, b, t);
        // Beyond the ends: continue along the same arc.
        var delta = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        if (axis.LengthSquared() < 1e-12f || angle < 1e-6f)
            return a;
        return Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
    }
}
