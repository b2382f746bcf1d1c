using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering.Post;

/// <summary>
/// The settings of one effect in a profile. Besides its parameters every effect carries two switches: <see cref="active"/>
/// (switched on in the profile) and <see cref="qualityMask"/> (switched off for the current quality level); the stack
/// applies it only while it is active and not masked. A layer blends the settings of all volumes that reach it into a
/// scratch copy, starting from the effect's neutral values.
/// </summary>
public abstract class PostProcessEffectSettings
{
    public bool active { get; set; } = true;

    public bool qualityMask { get; set; }

    /// <summary>Active and not masked: the stack applies it.</summary>
    public bool isApplied => active && !qualityMask;

    /// <summary>Sets every parameter to the value that leaves the picture as it is.</summary>
    public abstract void ResetToNeutral();

    /// <summary>Moves every parameter a fraction <paramref name="t"/> of the way towards another's of the same type.</summary>
    public abstract void BlendTowards(PostProcessEffectSettings other, float t);

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    protected static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    /// <summary>A texture changes at the half-way point of a blend.</summary>
    protected static Texture? Pick(Texture? a, Texture? b, float t) => t >= 0.5f || a is null ? b : a;
}

/// <summary>Glow around what is brighter than a threshold, spread over a chain of smaller images.</summary>
public sealed class Bloom : PostProcessEffectSettings
{
    public float intensity { get; set; } = 1f;

    /// <summary>Brightness (0..1 of the picture) above which pixels glow.</summary>
    public float threshold { get; set; } = 0.8f;

    /// <summary>How softly the threshold starts (0 hard, 1 soft).</summary>
    public float softKnee { get; set; } = 0.5f;

    /// <summary>How far the glow spreads: the number of halvings, 1 to 6.</summary>
    public float diffusion { get; set; } = 5f;

    public Color color { get; set; } = Color.White;

    public override void ResetToNeutral()
    {
        intensity = 0;
        threshold = 0.8f;
        softKnee = 0.5f;
        diffusion = 5f;
        color = Color.White;
    }

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        var o = (Bloom)other;
        intensity = Lerp(intensity, o.intensity, t);
        threshold = Lerp(threshold, o.threshold, t);
        softKnee = Lerp(softKnee, o.softKnee, t);
        diffusion = Lerp(diffusion, o.diffusion, t);
        color = Lerp(color, o.color, t);
    }
}

/// <summary>Darkened corners that draw the eye to the middle of the picture.</summary>
public sealed class Vignette : PostProcessEffectSettings
{
    public Color color { get; set; } = Color.Black;

    public Vector2 center { get; set; } = new(0.5f, 0.5f);

    public float intensity { get; set; } = 0.3f;

    public float smoothness { get; set; } = 0.3f;

    /// <summary>1 round, 0 following the picture's shape.</summary>
    public float roundness { get; set; } = 1f;

    public override void ResetToNeutral()
    {
        color = Color.Black;
        center = new Vector2(0.5f, 0.5f);
        intensity = 0;
        smoothness = 0.3f;
        roundness = 1;
    }

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        var o = (Vignette)other;
        color = Lerp(color, o.color, t);
        center = Lerp(center, o.center, t);
        intensity = Lerp(intensity, o.intensity, t);
        smoothness = Lerp(smoothness, o.smoothness, t);
        roundness = Lerp(roundness, o.roundness, t);
    }
}

/// <summary>
/// Colour looked up in tables: first <see cref="preLut"/>, then <see cref="lut"/>, each a strip of N slices of N x N
/// (width N x N, height N) mapping red across a slice, green up it and blue from slice to slice.
/// </summary>
public sealed class ColorGrading : PostProcessEffectSettings
{
    public Texture? lut { get; set; }

    public Texture? preLut { get; set; }

    /// <summary>How much of the looked-up colour replaces the original, 0..1.</summary>
    public float contribution { get; set; } = 1f;

    public override void ResetToNeutral()
    {
        lut = null;
        preLut = null;
        contribution = 0;
    }

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        var o = (ColorGrading)other;
        lut = Pick(lut, o.lut, t);
        preLut = Pick(preLut, o.preLut, t);
        contribution = Lerp(contribution, o.contribution, t);
    }
}

/// <summary>
/// A full-screen colour filter: a vertical gradient from <see cref="buttomColor"/> to <see cref="topColor"/> laid over
/// the picture by <see cref="intensity"/>. It has no pass of its own: it switches the keyword "SCREEN_GRADIENT" of the
/// final combining pass and sets "_ScreenGradient_TopColor", "_ScreenGradient_ButtomColor" and
/// "_ScreenGradient_Parameter" (left, right, offset, intensity) there. The band runs from height <see cref="left"/> to
/// height <see cref="right"/> of the screen, moved up by <see cref="offset"/>.
/// </summary>
public sealed class ScreenGradient : PostProcessEffectSettings
{
    /// <summary>One row of a filter table: the six parameters of the effect.</summary>
    public sealed class Cfg
    {
        public Color topColor;
        public Color buttomColor;
        public float left;
        public float right;
        public float offset;
        public float intensity;
    }

    public Color topColor { get; set; } = Color.White;

    public Color buttomColor { get; set; } = Color.White;

    public float left { get; set; }

    public float right { get; set; } = 1f;

    public float offset { get; set; }

    public float intensity { get; set; }

    public override void ResetToNeutral()
    {
        topColor = Color.White;
        buttomColor = Color.White;
        left = 0;
        right = 1;
        offset = 0;
        intensity = 0;
    }

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        var o = (ScreenGradient)other;
        topColor = Lerp(topColor, o.topColor, t);
        buttomColor = Lerp(buttomColor, o.buttomColor, t);
        left = Lerp(left, o.left, t);
        right = Lerp(right, o.right, t);
        offset = Lerp(offset, o.offset, t);
        intensity = Lerp(intensity, o.intensity, t);
    }
}

/// <summary>
/// Outlines drawn where the picture's brightness changes sharply: <see cref="reslution"/> is the distance in pixels
/// between the compared samples, <see cref="threshold"/> the change that starts an edge, and <see cref="offset"/> the
/// width over which an edge reaches its full colour.
/// </summary>
public sealed class ScreenOutline : PostProcessEffectSettings
{
    public Color outLineColor { get; set; } = new(0.18f, 0.11f, 0.07f, 1f);

    public float reslution { get; set; } = 1f;

    public float threshold { get; set; } = 0.1f;

    public float offset { get; set; } = 0.1f;

    public override void ResetToNeutral()
    {
        outLineColor = new Color(outLineColor.R, outLineColor.G, outLineColor.B, 0);
        reslution = 1;
        threshold = 0.1f;
        offset = 0.1f;
    }

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        var o = (ScreenOutline)other;
        outLineColor = Lerp(outLineColor, o.outLineColor, t);
        reslution = Lerp(reslution, o.reslution, t);
        threshold = Lerp(threshold, o.threshold, t);
        offset = Lerp(offset, o.offset, t);
    }
}

/// <summary>Lays the global outline texture "_OutlineTex" over the picture in one full-screen pass.</summary>
public sealed class OutlineBlend : PostProcessEffectSettings
{
    public override void ResetToNeutral() { }

    public override void BlendTowards(PostProcessEffectSettings other, float t) { }
}

/// <summary>Copies the picture into <see cref="target"/> when one is set, and passes it on unchanged.</summary>
public sealed class FrameCapture : PostProcessEffectSettings
{
    public RenderTexture? target { get; set; }

    public override void ResetToNeutral() => target = null;

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        if (t > 0 && ((FrameCapture)other).target is { } rt)
            target = rt;
    }
}

/// <summary>
/// A two-pass Gaussian blur of the picture: <see cref="sampleCount"/> taps each way (at most 32),
/// <see cref="blurSize"/> pixels apart, weighted by a bell of <see cref="stdDeviation"/> taps.
/// </summary>
public sealed class GaussianBlur : PostProcessEffectSettings
{
    public float blurSize { get; set; } = 1f;

    public int sampleCount { get; set; } = 9;

    public float stdDeviation { get; set; } = 3f;

    public override void ResetToNeutral()
    {
        blurSize = 0;
        sampleCount = 9;
        stdDeviation = 3f;
    }

    public override void BlendTowards(PostProcessEffectSettings other, float t)
    {
        var o = (GaussianBlur)other;
        blurSize = Lerp(blurSize, o.blurSize, t);
        sampleCount = t >= 0.5f ? o.sampleCount : sampleCount;
        stdDeviation = Lerp(stdDeviation, o.stdDeviation, t);
    }
}
