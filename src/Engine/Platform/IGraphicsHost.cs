using Silk.NET.OpenGL;

namespace Dustwell.Engine.Platform;

/// <summary>
/// A host that owns a GL 3.3 core context: the renderer draws into <see cref="Framebuffer"/> (the window's back buffer,
/// or an off-screen target under a headless host) and the game loop paces frames through it.
/// </summary>
public interface IGraphicsHost : IHost
{
    /// <summary>The GL calls of the host's context, played on the thread that owns it.</summary>
    GlQueue Gl { get; }

    /// <summary>The framebuffer that stands for the screen, sized <see cref="IHost.Size"/>.</summary>
    uint Framebuffer { get; }

    /// <summary>Makes the host's GL context current on the calling thread.</summary>
    void MakeCurrent();

    /// <summary>Frames per second aimed at; 0 draws as fast as possible.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Waits until the next frame is due (a windowed host sleeps; a headless host returns at once).</summary>
    void WaitForNextFrame();
}
