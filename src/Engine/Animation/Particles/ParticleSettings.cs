using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's node.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the node moves.</summary>
    World,
}

public enum EmitterShape
{
    /// <summary>From a point, straight along +z.</summary>
    Point,

    /// <summary>From a disc of the radius in the xy plane, spreading from +z by up to the angle.</summary>
    Cone,

    /// <summary>From inside a sphere of the radius, outward.</summary>
    Sphere,

    /// <summary>From inside a box of the size, along +z.</summary>
    Box,
}

public enum TextureSheetMode
{
    /// <summary>Frames run over every tile, row by row.</summary>
    WholeSheet,

    /// <summary>Frames run along one row of tiles.</summary>
    SingleRow,
}

/// <summary>A number of particles emitted at once at a time of each emission cycle, repeated some times.</summary>
public sealed record ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>
/// Tiles of a particle texture that a particle's picture steps through over its life. Tiles are counted from the
/// top-left tile, row 0 being the top row.
/// </summary>
public sealed class TextureSheet
{
    public int TilesX { get; set; } = 1;

    public int TilesY { get; set; } = 1;

    public TextureSheetMode Mode { get; set; }

    /// <summary>The row of <see cref="TextureSheetMode.SingleRow"/>.</summary>
    public int Row { get; set; }

    /// <summary>Progress through the frames (0..1) over the particle's life (0..1); null runs linearly.</summary>
    public Curve? FrameOverTime { get; set; }

    /// <summary>Without a frame curve and above 0: progress = this minus the part of life still left.</summary>
    public float FrameConstant { get; set; }

    /// <summary>How many times the frames run over one life.</summary>
    public int Cycles { get; set; } = 1;

    public TextureSheet Clone() => (TextureSheet)MemberwiseClone();
}

/// <summary>
/// Everything an emitter does: its cycle, the start values of each particle (constants or random ranges), emission
/// by rate and bursts, the emitter shape, gravity, size and colour over a particle's life, the simulation space and
/// speed, the particle limit, a texture sheet and the random seed. Effects describe emitters as JSON of this form.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public MinMaxFloat StartDelay { get; set; }

    public MinMaxFloat StartLifetime { get; set; } = 5f;

    public MinMaxFloat StartSpeed { get; set; } = 5f;

    public MinMaxFloat StartSize { get; set; } = 1f;

    /// <summary>Degrees about the viewing axis.</summary>
    public MinMaxFloat StartRotation { get; set; }

    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Multiple of 9.81 units per second squared, pulling toward world -y.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>Rate of the whole simulation (effects follow the battle speed with it).</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public int MaxParticles { get; set; } = 1000;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Cone spread in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public float Radius { get; set; } = 1f;

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Multiplies the start size over the particle's life (0..1).</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (0..1).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public TextureSheet? TextureSheet { get; set; }

    public uint Seed { get; set; }

    /// <summary>Draws a fresh seed at each play (from a process-wide counter, so runs repeat) instead of <see cref="Seed"/>.</summary>
    public bool AutoRandomSeed { get; set; } = true;

    /// <summary>Seconds from play until the last particle can have died; infinite for a looping emitter.</summary>
    public float TotalDuration => Looping ? float.PositiveInfinity : StartDelay.Max + Duration + StartLifetime.Max;

    /// <summary>A copy that can change without touching this one (curves and gradients are shared; they never change).</summary>
    public ParticleSettings Clone()
    {
        var copy = (ParticleSettings)MemberwiseClone();
        copy.Bursts = [.. Bursts];
        copy.TextureSheet = TextureSheet?.Clone();
        return copy;
    }

    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase), new ColorJsonConverter() },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads settings from JSON with camel-case names ("startLifetime": [1, 2], "shape": "sphere", …).</summary>
    public static ParticleSettings FromJson(string json) =>
        JsonSerializer.Deserialize<ParticleSettings>(json, s_json)
        ?? throw new JsonException("Particle settings are a JSON object.");

    public string ToJson() => JsonSerializer.Serialize(this, s_json);
}
