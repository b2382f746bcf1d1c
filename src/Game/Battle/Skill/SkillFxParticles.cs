using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Sets up the particle system of a skill effect's node from a few numbers of its template: how many, how long, how
/// fast and how big, the colour they are born with and fade to, a burst or a steady stream.
/// </summary>
public sealed class SkillFxParticles : Component
{
    /// <summary>Particles of the one burst at the start; 0 makes a steady stream of <see cref="Rate"/> a second.</summary>
    public int Burst { get; set; } = 12;

    public float Rate { get; set; }

    /// <summary>Seconds the emitter runs; a looping one runs until its effect is released.</summary>
    public float Duration { get; set; } = 0.2f;

    public bool Looping { get; set; }

    public float Lifetime { get; set; } = 0.5f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 3f;

    public float Size { get; set; } = 0.4f;

    /// <summary>Size at the end of a particle's life, as a share of its starting size.</summary>
    public float SizeEnd { get; set; } = 0.2f;

    public Color Color { get; set; } = Color.White;

    public Color ColorEnd { get; set; } = new(1, 1, 1, 0);

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    public float Radius { get; set; } = 0.1f;

    public float Angle { get; set; } = 25f;

    public float Gravity { get; set; }

    /// <summary>Particles stay where they were born while the node moves on (trails of a projectile).</summary>
    public bool World { get; set; }

    public int MaxParticles { get; set; } = 64;

    /// <summary>Seconds before the first particle.</summary>
    public float Delay { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystem>() is not { } particles)
            return;
        particles.Settings = new ParticleSettings
        {
            Duration = Duration,
            StartDelay = Delay,
            Looping = Looping,
            StartLifetime = new MinMaxFloat(Lifetime * 0.7f, Lifetime),
            StartSpeed = new MinMaxFloat(SpeedMin, SpeedMax),
            StartSize = new MinMaxFloat(Size * 0.8f, Size),
            StartRotation = new MinMaxFloat(0, 360),
            StartColor = Color,
            GravityModifier = Gravity,
            SimulationSpace = World ? SimulationSpace.World : SimulationSpace.Local,
            RateOverTime = Burst > 0 ? 0 : Rate,
            Bursts = Burst > 0 ? [new ParticleBurst(0, Burst)] : [],
            Shape = Shape,
            Radius = Radius,
            Angle = Angle,
            SizeOverLifetime = Curve.FromPoints((0f, 1f), (1f, SizeEnd)),
            ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, ColorEnd)),
            MaxParticles = MaxParticles,
        };
    }
}
