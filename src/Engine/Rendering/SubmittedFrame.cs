using System.Numerics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// What one frame handed to GL, kept for measuring what its drawing costs: every draw as its triangles in clip space
/// with the target, viewport, scissor, depth test, culling and colour writes it was drawn with, every clear and every
/// copy between targets, in order. A renderer fills it during the frames while <see cref="Renderer.Capture"/> is set.
/// </summary>
public sealed class SubmittedFrame
{
    /// <summary>The corners of every triangle drawn, three a triangle, in clip space.</summary>
    public List<Vector4> Corners { get; } = [];

    public List<SubmittedStep> Steps { get; } = [];

    public int Triangles => Corners.Count / 3;

    public int Draws
    {
        get
        {
            int n = 0;
            foreach (var s in Steps)
                if (s.Kind == SubmittedKind.Draw)
                    n++;
            return n;
        }
    }

    /// <summary>Draws whose triangles cover the whole target: the picture's full-screen passes.</summary>
    public int FullScreenPasses
    {
        get
        {
            int n = 0;
            foreach (var s in Steps)
                if (s.Kind == SubmittedKind.Draw && s.FullScreen)
                    n++;
            return n;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Steps.Clear();
    }
}

public enum SubmittedKind
{
    Draw,
    Clear,
    Copy,
}

/// <summary>One draw, clear or copy of a <see cref="SubmittedFrame"/>; a draw's triangles are Count corners from First.</summary>
public sealed record SubmittedStep
{
    public SubmittedKind Kind { get; init; }

    /// <summary>The framebuffer drawn into (a copy's destination), as GL names it.</summary>
    public uint Target { get; init; }

    public (int X, int Y, int W, int H) Viewport { get; init; }

    public (int X, int Y, int W, int H)? Scissor { get; init; }

    public int First { get; init; }
    public int Count { get; init; }
    public bool FullScreen { get; init; }
    public bool DepthTest { get; init; }
    public DepthTest DepthFunc { get; init; }
    public bool DepthWrite { get; init; }
    public CullMode Cull { get; init; }
    public bool FrontClockwise { get; init; }
    public bool ColorWrite { get; init; }
    public bool ClearColor { get; init; }
    public bool ClearDepth { get; init; }

    /// <summary>A copy's source framebuffer and the rectangles it copies from and to.</summary>
    public uint Source { get; init; }

    public (int X0, int Y0, int X1, int Y1) From { get; init; }
    public (int X0, int Y0, int X1, int Y1) To { get; init; }

    /// <summary>Whether a copy took the depth and stencil with the colour.</summary>
    public bool CopyDepth { get; init; }
}
