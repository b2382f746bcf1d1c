using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene.Components;

namespace Dustwell.Game.Hud;

/// <summary>
/// The burst of a reward flight, set up from a few numbers of its template: the icons spring apart a little, then
/// ride with the flying object and shrink away as it lands. The flight's easing curve travels with it.
/// </summary>
public sealed class FlyParticles : Component
{
    /// <summary>Pixels a second the icons spring apart at.</summary>
    public float Speed { get; set; } = 90f;

    /// <summary>Seconds an icon lives; a little longer than the flight.</summary>
    public float Lifetime { get; set; } = 1.3f;

    /// <summary>An icon's size in pixels before the flight's scale.</summary>
    public float Size { get; set; } = 56f;

    /// <summary>Pixels around the start the icons appear in.</summary>
    public float Radius { get; set; } = 18f;

    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystem>() is { } particles)
            particles.Settings = new ParticleSettings
            {
                Duration = Lifetime,
                Looping = false,
                PlayOnAwake = false,
                RateOverTime = 0,
                StartLifetime = Lifetime,
                StartSpeed = new MinMaxFloat(Speed * 0.4f, Speed),
                StartSize = new MinMaxFloat(Size * 0.8f, Size),
                StartRotation = new MinMaxFloat(-12f, 12f),
                Shape = EmitterShape.Sphere,
                Radius = Radius,
                SimulationSpace = SimulationSpace.Local,
                SizeOverLifetime = Curve.FromPoints((0f, 0.6f), (0.15f, 1.1f), (0.3f, 1f), (0.85f, 1f), (1f, 0.4f)),
                MaxParticles = 64,
            };
        // Slow away, quick and steady across, easing into the bar.
        if (GetComponent<CurveSample>() is { } sample)
            sample._curve = Curve.FromPoints((0f, 0f), (0.2f, 0.08f), (0.7f, 0.75f), (1f, 1f));
    }
}
