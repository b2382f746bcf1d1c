using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>One live particle; positions are in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees about the viewing axis.</summary>
    public float Rotation;
    public float StartSize;

    /// <summary>The size now: the start size times the size over its life.</summary>
    public float Size;
    public Color StartColor;

    /// <summary>The colour now: the start colour times the colour over its life.</summary>
    public Color Color;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>Part of its life that has passed, 0 at birth to 1 at death.</summary>
    public readonly float Age => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}

/// <summary>
/// An emitter and its particles, simulated on the CPU with a seeded random sequence, so that the same settings,
/// seed and steps always give the same particles. It plays on activation (unless told not to), emits by rate and
/// bursts over its cycle, and stops emitting after one cycle unless it loops; particles live out their lifetime after
/// a stop. The interface reads the live particles and draws them itself; the renderer draws them as camera-facing
/// quads (<see cref="BuildGeometry"/>).
/// </summary>
public sealed class ParticleSystem : Component, IWorldGeometry
{
    const float kGravity = 9.81f;
    static uint s_seedCounter;

    ParticleSettings _settings = new();
    Particle[] _particles = [];
    int _count;
    ParticleRandom _random = new(0);
    bool _playing;
    bool _emitting;
    bool _paused;
    double _time;
    float _delay;
    double _cycleTime;
    double _burstCursor = -1;
    double _emitAccumulator;

    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            EnsureCapacity();
        }
    }

    public Material? Material { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Off when the owner advances the system itself with <see cref="Simulate"/> (the interface does).</summary>
    public bool AutoSimulate { get; set; } = true;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Played and not stopped: emitting, or waiting for the particles of a finished cycle to die.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsStopped => !_playing;

    public bool IsEmitting => _emitting;

    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds since the system was played, its delay included.</summary>
    public float Time => (float)_time;

    /// <summary>Seconds from play until the last particle can have died; infinite when looping.</summary>
    public float TotalDuration => _settings.TotalDuration;

    /// <summary>Copies the live particles; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Starts a new cycle (or resumes a paused system).</summary>
    public void Play()
    {
        if (_paused && _playing)
        {
            _paused = false;
            return;
        }
        _paused = false;
        _random = new ParticleRandom(_settings.AutoRandomSeed ? ++s_seedCounter : _settings.Seed);
        _time = 0;
        _cycleTime = 0;
        _burstCursor = -1;
        _emitAccumulator = 0;
        _delay = MathF.Max(0f, _settings.StartDelay.Evaluate(ref _random));
        _playing = true;
        _emitting = true;
        EnsureCapacity();
    }

    /// <summary>Stops emitting; the particles alive live out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Clears and plays again from the start.</summary>
    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    /// <summary>Emits particles at once, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++)
            Spawn();
    }

    /// <summary>Advances the simulation by some seconds (times the simulation speed), also when paused.</summary>
    public void Simulate(float seconds)
    {
        EnsureCapacity();
        if ((!_emitting && _count == 0) || seconds <= 0f)
        {
            if (!_emitting && _count == 0)
                _playing = false;
            return;
        }
        float dt = seconds * _settings.SimulationSpeed;
        if (dt <= 0f)
            return;
        _time += dt;
        Age(dt);
        if (_emitting)
            RunEmission(dt);
        if (!_emitting && _count == 0)
            _playing = false;
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -kGravity * _settings.GravityModifier, 0) * dt;
        var node = NodeOrNull;
        if (_settings.SimulationSpace == SimulationSpace.Local && node is not null && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(node.Rotation));
        var size = _settings.SizeOverLifetime;
        var colour = _settings.ColorOverLifetime;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float age = p.Age;
            p.Size = p.StartSize * (size?.Evaluate(age) ?? 1f);
            p.Color = colour is null ? p.StartColor : p.StartColor * colour.Evaluate(age);
            i++;
        }
    }

    void RunEmission(float dt)
    {
        double left = dt;
        if (_delay > 0f)
        {
            float used = MathF.Min(_delay, (float)left);
            _delay -= used;
            left -= used;
        }
        double duration = Math.Max(_settings.Duration, 1e-4f);
        while (left > 1e-9 && _emitting)
        {
            double step = Math.Min(left, duration - _cycleTime);
            double to = _cycleTime + step;
            _emitAccumulator += _settings.RateOverTime * step;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            for (int k = 0; k < n; k++)
                Spawn();
            foreach (var burst in _settings.Bursts)
                for (int c = 0; c < Math.Max(1, burst.Cycles); c++)
                {
                    double at = burst.Time + c * burst.Interval;
                    if (_burstCursor < at && at <= to)
                        for (int k = 0; k < burst.Count; k++)
                            Spawn();
                }
            _burstCursor = to;
            _cycleTime = to;
            left -= step;
            if (_cycleTime >= duration - 1e-9)
            {
                if (_settings.Looping)
                {
                    _cycleTime = 0;
                    _burstCursor = -1;
                }
                else
                    _emitting = false;
            }
        }
    }

    void Spawn()
    {
        if (_count >= _particles.Length && !Grow())
            return;
        var s = _settings;
        ref var random = ref _random;
        Vector3 position,
            direction;
        switch (s.Shape)
        {
            case EmitterShape.Cone:
            {
                float r = s.Radius * MathF.Sqrt(random.NextFloat());
                float theta = random.NextFloat() * 2f * MathF.PI;
                var radial = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0);
                position = radial * r;
                float spread = s.Radius > 0f ? r / s.Radius : MathF.Sqrt(random.NextFloat());
                float angle = s.Angle * Mathx.Deg2Rad * spread;
                direction = Vector3.Normalize(radial * MathF.Sin(angle) + Vector3.UnitZ * MathF.Cos(angle));
                break;
            }
            case EmitterShape.Sphere:
            {
                float z = random.NextFloat() * 2f - 1f;
                float theta = random.NextFloat() * 2f * MathF.PI;
                float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                direction = new Vector3(ring * MathF.Cos(theta), ring * MathF.Sin(theta), z);
                position = direction * (s.Radius * MathF.Cbrt(random.NextFloat()));
                break;
            }
            case EmitterShape.Box:
                position = new Vector3(
                    (random.NextFloat() - 0.5f) * s.BoxSize.X,
                    (random.NextFloat() - 0.5f) * s.BoxSize.Y,
                    (random.NextFloat() - 0.5f) * s.BoxSize.Z
                );
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
        var velocity = direction * s.StartSpeed.Evaluate(ref random);
        var node = NodeOrNull;
        if (s.SimulationSpace == SimulationSpace.World && node is not null)
        {
            position = node.TransformPoint(position);
            velocity = node.TransformDirection(velocity);
        }
        float lifetime = MathF.Max(1e-4f, s.StartLifetime.Evaluate(ref random));
        float size = s.StartSize.Evaluate(ref random);
        float rotation = s.StartRotation.Evaluate(ref random);
        var colour = s.StartColor.Evaluate(ref random);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = rotation,
            StartSize = size,
            Size = size * (s.SizeOverLifetime?.Evaluate(0f) ?? 1f),
            StartColor = colour,
            Color = s.ColorOverLifetime is null ? colour : colour * s.ColorOverLifetime.Evaluate(0f),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
        };
    }

    // The particle store holds what the emitter can have alive at once (its rate over the longest life, and its
    // bursts), up to the settings' most, and grows in the rare case that more are born: an emitter of a few particles
    // at a time, built for one shot, does not pay for the room of its most.
    const int kFirstCapacity = 8;

    /// <summary>How many particles the store holds room for now: what the emitter can have alive at once, or more.</summary>
    public int Capacity => _particles.Length;

    void EnsureCapacity()
    {
        int max = Math.Max(0, _settings.MaxParticles);
        int wanted = Math.Min(max, Math.Max(kFirstCapacity, AliveAtOnce(_settings)));
        if (_particles.Length > max)
        {
            Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
        else if (_particles.Length < wanted)
            Array.Resize(ref _particles, wanted);
    }

    static int AliveAtOnce(ParticleSettings s)
    {
        double alive = Math.Max(0, s.RateOverTime) * Math.Max(s.StartLifetime.Min, s.StartLifetime.Max) + 1;
        foreach (var burst in s.Bursts)
            alive += Math.Max(0, burst.Count) * Math.Max(1, burst.Cycles);
        return alive >= int.MaxValue ? int.MaxValue : (int)Math.Ceiling(alive);
    }

    bool Grow()
    {
        int max = Math.Max(0, _settings.MaxParticles);
        if (_particles.Length >= max)
            return false;
        Array.Resize(ref _particles, Math.Min(max, Math.Max(kFirstCapacity, _particles.Length * 2)));
        return true;
    }

    bool _started;

    // Settings are usually assigned after the component was added, so the first play waits for the start.
    protected override void OnStart()
    {
        _started = true;
        if (_settings.PlayOnAwake && !_playing)
            Play();
    }

    protected override void OnEnable()
    {
        if (_started && _settings.PlayOnAwake)
            Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    // A copy gets its own settings and particles; it plays afresh when it starts.
    protected internal override void OnCloned(CloneMap map)
    {
        _settings = _settings.Clone();
        _particles = [];
        _count = 0;
        EnsureCapacity();
        _playing = _emitting = _paused = _started = false;
    }

    protected override void OnUpdate()
    {
        if (AutoSimulate && !_paused)
            Simulate(Dustwell.Engine.Core.Time.DeltaTime);
    }

    /// <summary>The texture rectangle (texture origin bottom-left) of a particle's current frame.</summary>
    public RectF UvRect(in Particle p) => ParticleSheet.UvRect(_settings.TextureSheet, p);

    /// <summary>
    /// Whether quads turn to the camera's position, each on its own line of sight, instead of all lying parallel to
    /// the camera's plane: rounder near the edges of a wide view, at the cost of a little work per particle.
    /// </summary>
    public static bool FaceCameraPosition { get; set; }

    /// <summary>Appends one quad per particle facing the view, in world space.</summary>
    public void BuildGeometry(MeshBuffer buffer, in GeometryView view)
    {
        var node = NodeOrNull;
        bool local = _settings.SimulationSpace == SimulationSpace.Local && node is not null;
        bool toPosition = FaceCameraPosition;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var centre = local ? node!.TransformPoint(p.Position) : p.Position;
            var (right, up) = toPosition ? FacingAxes(centre, view) : (view.Right, view.Up);
            float h = p.Size * 0.5f;
            float a = -p.Rotation * Mathx.Deg2Rad;
            float cos = MathF.Cos(a),
                sin = MathF.Sin(a);
            var r = (right * cos + up * sin) * h;
            var u = (up * cos - right * sin) * h;
            buffer.AddQuad(
                centre - r - u,
                centre - r + u,
                centre + r + u,
                centre + r - u,
                UvRect(p),
                p.Color.ToColor32()
            );
        }
    }

    /// <summary>
    /// The right and up axes of a quad at <paramref name="centre"/> that faces the camera's position, with up kept as
    /// close to the camera's up as the line of sight allows; the camera's own axes when the quad sits on the camera.
    /// </summary>
    public static (Vector3 Right, Vector3 Up) FacingAxes(Vector3 centre, in GeometryView view)
    {
        var toQuad = centre - view.Position;
        if (toQuad.LengthSquared() < 1e-10f)
            return (view.Right, view.Up);
        var forward = Vector3.Normalize(toQuad);
        // Left-handed, y up: right = up x forward.
        var right = Vector3.Cross(view.Up, forward);
        if (right.LengthSquared() < 1e-10f)
            return (view.Right, view.Up);
        right = Vector3.Normalize(right);
        return (right, Vector3.Cross(forward, right));
    }
}

/// <summary>Frame selection on a particle texture sheet.</summary>
public static class ParticleSheet
{
    /// <summary>
    /// The tile a particle shows now, as a texture rectangle with origin bottom-left; the whole texture without a
    /// sheet. Row r of the sheet (0 the top row) spans y from 1 - h(r + 1) to 1 - h r.
    /// </summary>
    public static RectF UvRect(TextureSheet? sheet, in Particle p)
    {
        if (sheet is null)
            return new RectF(0, 0, 1, 1);
        int tilesX = Math.Max(1, sheet.TilesX),
            tilesY = Math.Max(1, sheet.TilesY);
        int frames = tilesX * tilesY;
        float left = p.StartLifetime > 0f ? p.RemainingLifetime / p.StartLifetime : 0f;
        float t = 1f - left;
        float progress =
            sheet.FrameOverTime is { } curve ? curve.Evaluate(t)
            : sheet.FrameConstant > 0f ? sheet.FrameConstant - left
            : t;
        progress *= Math.Max(1, sheet.Cycles);
        progress -= MathF.Floor(progress);
        int frame = sheet.Mode switch
        {
            TextureSheetMode.WholeSheet => (int)MathF.Floor(progress * frames),
            _ => (int)MathF.Floor(progress * tilesX) + sheet.Row * tilesX,
        };
        frame = ((frame % frames) + frames) % frames;
        int column = frame % tilesX,
            row = frame / tilesX;
        float w = 1f / tilesX,
            h = 1f / tilesY;
        return new RectF(w * column, 1f - h * (row + 1), w, h);
    }
}
