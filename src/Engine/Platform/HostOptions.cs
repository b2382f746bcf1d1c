namespace Dustwell.Engine.Platform;

/// <summary>How the game's host starts: a window of a given size, or the same frames drawn off screen.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Dustwell";

    /// <summary>Drawable width in pixels at start.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Drawable height in pixels at start.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Draws into an off-screen surface with no display; input comes only from what the caller queues.</summary>
    public bool Headless { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second that <see cref="IGraphicsHost.WaitForNextFrame"/> paces to (the game uses 25, 33 or 60).</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>
    /// Plays the GL calls on a thread of their own, one frame behind at most; off ("DUSTWELL_RENDER_THREAD=0") they
    /// run on the calling thread.
    /// </summary>
    public bool RenderThread { get; init; } = Environment.GetEnvironmentVariable("DUSTWELL_RENDER_THREAD") != "0";
}
