using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.App;

/// <summary>Angles between vectors, list intersection, and shared scratch values of the main thread.</summary>
public static class MathUtil
{
    const float kPi = 3.1415927f;

    public static Vector2 CalcuVector2;
    public static Vector3 CalcuVector3;
    public static RectF CalcuRect;

    /// <summary>
    /// The angle between two vectors in degrees, 0 to 180. The cosine is clamped to -1..1, so rounding near parallel
    /// vectors gives 0 or 180; a zero vector still gives not-a-number.
    /// </summary>
    public static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) / kPi * 180f;

    public static float Angle(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) / kPi * 180f;

    /// <summary>Whether some element of the first list is also in the second.</summary>
    public static bool IsListIntersection<T>(List<T> list1, List<T> list2)
    {
        var distinct = list1.Distinct().ToList();
        return distinct.Except(list2).Count() < distinct.Count;
    }
}
