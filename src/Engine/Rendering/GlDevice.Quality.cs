using Dustwell.Engine.Graphics;
using Silk.NET.OpenGL;
using Texture = Dustwell.Engine.Graphics.Texture;

namespace Dustwell.Engine.Rendering;

// What the chosen quality changes in the device's objects: multisampled targets and pictures drawn from a smaller copy.
internal sealed partial class GlDevice
{
    int _maxSamples = -1;

    /// <summary>The most samples a pixel the device takes in a target.</summary>
    public int MaxSamples =>
        _maxSamples >= 0 ? _maxSamples : _maxSamples = Gl.Invoke(gl => gl.GetInteger(GLEnum.MaxSamples));

    /// <summary>The samples a target is made with: its own, as far as the device goes, or 0 for a plain one.</summary>
    public int TargetSamples(RenderTexture rt) => rt.Samples > 1 ? Math.Min(rt.Samples, MaxSamples) : 0;

    /// <summary>Whether the target's colour is multisampled: it is resolved, never sampled.</summary>
    public bool IsMultisampled(RenderTexture rt) => MadeTarget(rt).Samples > 1;

    void MakeMultisampledColor(GlTexture t, RenderTexture rt, int samples)
    {
        if (t.ColorBuffer == 0)
            t.ColorBuffer = Gl.GenRenderbuffer();
        uint buffer = t.ColorBuffer;
        var format = rt.Hdr ? InternalFormat.Rgba16f : InternalFormat.Rgba8;
        Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, buffer);
        Gl.Invoke(gl =>
            gl.RenderbufferStorageMultisample(
                RenderbufferTarget.Renderbuffer,
                (uint)samples,
                format,
                (uint)rt.Width,
                (uint)rt.Height
            )
        );
        _state.Framebuffer(t.Framebuffer);
        Gl.FramebufferRenderbuffer(
            FramebufferTarget.Framebuffer,
            FramebufferAttachment.ColorAttachment0,
            RenderbufferTarget.Renderbuffer,
            buffer
        );
    }

    // The depth and stencil of a multisampled target, with as many samples as its colour (the renderbuffer is bound).
    void DepthStorageMultisampled(RenderTexture rt, int samples) =>
        Gl.Invoke(gl =>
            gl.RenderbufferStorageMultisample(
                RenderbufferTarget.Renderbuffer,
                (uint)samples,
                InternalFormat.Depth24Stencil8,
                (uint)rt.Width,
                (uint)rt.Height
            )
        );

    // A picture with smaller copies is drawn from the level the texture resolution asks (its smallest at most): the
    // copies are made again from the picture when it changed since, and only while a level below the whole is drawn.
    void ApplyReduction(GlTexture t, Texture texture)
    {
        int wanted = 0;
        if (texture.Mipmapped && QualitySettings.TextureMipsDropped > 0)
        {
            int levels = 0;
            for (int side = Math.Max(t.Width, t.Height); side > 1; side >>= 1)
                levels++;
            wanted = Math.Min(QualitySettings.TextureMipsDropped, levels);
        }
        if (wanted == t.BaseLevel && (wanted == 0 || !t.ChainStale))
            return;
        BindForUpload(t.Handle);
        if (wanted > 0 && t.ChainStale)
        {
            // The copies are made from the base level: the whole picture's, while they are made.
            if (t.BaseLevel != 0)
                Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureBaseLevel, 0);
            Gl.GenerateMipmap(TextureTarget.Texture2D);
            t.ChainStale = false;
        }
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureBaseLevel, wanted);
        t.BaseLevel = wanted;
    }
}
