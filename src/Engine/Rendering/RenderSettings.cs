using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// The light and air of a scene: one directional sun, a sky-to-ground ambient, and linear fog. Shaders read them as
/// "_SunDirection", "_SunColor", "_AmbientSky", "_AmbientGround", "_FogColor" and "_FogParams" (start, end, on).
/// </summary>
public sealed class RenderSettings
{
    Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.4f));

    /// <summary>Direction toward the sun (from the lit surface), normalised when set.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 0 ? Vector3.Normalize(value) : Vector3.UnitY;
    }

    public Color SunColor { get; set; } = new(0.5f, 0.46f, 0.38f);

    public Color AmbientSky { get; set; } = new(0.58f, 0.6f, 0.66f);

    public Color AmbientGround { get; set; } = new(0.5f, 0.44f, 0.38f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.85f, 0.8f, 0.7f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 200f;
}
