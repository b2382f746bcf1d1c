/*
 * Turns a linear progress into an eased one through Evaluate, which settles both ends itself and
 * then picks a formula by enum value. The quad to quint eases share In, Out and InOut and differ
 * only in the exponent, while the three bounce eases mirror or halve the single OutBounce curve.
 * No state is kept, so calls are independent of each other.
 */
namespace Dustwell.Engine.Animation;

/// <summary>The shapes a tween can take from its start to its end value.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>
/// Evaluates the named eases on a progress of 0..1. Every ease maps 0 to 0 and 1 to 1; back and elastic overshoot in
/// between, so a tween lerps without clamping.
/// </summary>
public static class Easing
{
    const float kBack = 1.70158f;
    /// <summary>
    /// The larger factor makes up for InOutBack halving its curve: both InBack and InOutBack dip to
    /// about -0.1 at their lowest.
    /// </summary>
    const float kBackInOut = kBack * 1.525f;
    /// <summary>
    /// Radians per unit of t * 10, so the sine repeats every 3 units, or 0.3 of the progress.
    /// </summary>
    const float kElastic = 2f * MathF.PI / 3f;
    const float kElasticInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are exact because of these two checks. InExpo alone would give 2^-10, about
        // 0.001, at t = 0.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // A value outside the enum falls through to the last arm and behaves as Linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => (kBack + 1f) * t * t * t - kBack * t * t,
            Ease.OutBack => 1f + (kBack + 1f) * Cube(t - 1f) + kBack * (t - 1f) * (t - 1f),
            Ease.InOutBack => t < 0.5f
                ? (2f * t) * (2f * t) * ((kBackInOut + 1f) * 2f * t - kBackInOut) / 2f
                : ((2f * t - 2f) * (2f * t - 2f) * ((kBackInOut + 1f) * (t * 2f - 2f) + kBackInOut) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * kElastic),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * kElastic) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * kElasticInOut)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * kElasticInOut) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    static float Cube(float x) => x * x * x;

    static float In(float t, int power) => Pow(t, power);

    static float Out(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The halves meet at 0.5. With power 3, t = 0.25 gives 4 * 0.015625 = 0.0625, and t = 0.75
    /// gives 1 - 0.125 / 2 = 0.9375, its mirror image.
    /// </summary>
    static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(-2f * t + 2f, power) / 2f;

    static float Pow(float x, int power)
    {
        float r = 1f;
        for (int i = 0; i < power; i++)
            r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas that each touch 1 where they meet the next. The assignment inside each
    /// product shifts t before the second factor reads it, so the shifted value is squared: t = 0.5
    /// becomes about -0.0455, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
