using System.Diagnostics;
using System.Runtime.InteropServices;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Silk.NET.OpenGL;
using EngineCull = Dustwell.Engine.Rendering.CullMode;
using EngineDepth = Dustwell.Engine.Rendering.DepthTest;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// The least a scene's frame can cost on this GL: a minimal program of its own that draws what one real frame
/// submitted (the same triangles, each draw as one draw, the same clears, copies and full-screen passes into targets
/// of the same sizes, with the same depth tests, culling and scissors) with one flat colour: positions already in
/// clip space, no textures, lighting, fog or blending. Timed like the frame, from the first call to the end of the
/// drawing, on the same context and render thread, so that the frame's time over this one is what the engine spends
/// above the limit.
/// </summary>
public sealed unsafe class BareLimit : IDisposable
{
    const int kWarmFrames = 5;

    const string kVertex = """
        #version 330 core
        layout(location = 0) in vec4 a_Position;
        void main() { gl_Position = a_Position; }
        """;

    const string kFragment = """
        #version 330 core
        out vec4 o_Color;
        void main() { o_Color = vec4(0.5, 0.5, 0.5, 1.0); }
        """;

    readonly GlQueue _gl;
    readonly SubmittedFrame _frame;
    readonly uint _program,
        _vao,
        _vbo;
    readonly Dictionary<uint, (uint Fbo, uint Color, uint Depth)> _targets = [];

    BareLimit(GlQueue gl, SubmittedFrame frame)
    {
        _gl = gl;
        _frame = frame;
        _program = gl.Invoke(Compile);
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        var corners = CollectionsMarshal.AsSpan(frame.Corners);
        fixed (System.Numerics.Vector4* p = corners)
            gl.BufferData(
                BufferTargetARB.ArrayBuffer,
                (nuint)(corners.Length * sizeof(System.Numerics.Vector4)),
                p,
                BufferUsageARB.StaticDraw
            );
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 4, VertexAttribPointerType.Float, false, 16, (void*)0);
        gl.BindVertexArray(0);
        foreach (var (target, (w, h)) in Extents(frame))
        {
            uint fbo = gl.GenFramebuffer(),
                color = gl.GenRenderbuffer(),
                depth = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, color);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)w, (uint)h);
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)w, (uint)h);
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
            gl.FramebufferRenderbuffer(
                FramebufferTarget.Framebuffer,
                FramebufferAttachment.ColorAttachment0,
                RenderbufferTarget.Renderbuffer,
                color
            );
            gl.FramebufferRenderbuffer(
                FramebufferTarget.Framebuffer,
                FramebufferAttachment.DepthStencilAttachment,
                RenderbufferTarget.Renderbuffer,
                depth
            );
            _targets[target] = (fbo, color, depth);
        }
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>What a scene's frame submits: the next frame of <paramref name="step"/>, noted as it is drawn.</summary>
    public static SubmittedFrame Capture(Renderer renderer, Action step)
    {
        var frame = new SubmittedFrame();
        renderer.Capture = frame;
        try
        {
            step();
        }
        finally
        {
            renderer.Capture = null;
        }
        return frame;
    }

    /// <summary>
    /// The scene's frames and the frame's bare drawing in turn (one of each, <paramref name="pairs"/> times, after a
    /// few of each to warm), so that both meet the same load of a shared machine: the medians of each, the ratio of
    /// each pair's frame to its limit at the median and the quartiles, and the same in processor time.
    /// </summary>
    public static LimitFigures Interleave(GlQueue gl, SubmittedFrame frame, Action sceneFrame, int pairs)
    {
        string loadBefore = TownBench.LoadAverage();
        using var limit = new BareLimit(gl, frame);
        for (int i = 0; i < kWarmFrames; i++)
        {
            sceneFrame();
            limit.DrawFrame();
        }
        double[] scene = new double[pairs],
            bare = new double[pairs],
            ratios = new double[pairs],
            sceneCpu = new double[pairs],
            bareCpu = new double[pairs],
            cpuRatios = new double[pairs];
        for (int i = 0; i < pairs; i++)
        {
            (scene[i], sceneCpu[i]) = Timed(sceneFrame);
            (bare[i], bareCpu[i]) = Timed(limit.DrawFrame);
            ratios[i] = scene[i] / bare[i];
            cpuRatios[i] = sceneCpu[i] / bareCpu[i];
        }
        foreach (var values in (double[][])[scene, bare, ratios, sceneCpu, bareCpu, cpuRatios])
            Array.Sort(values);
        return new LimitFigures(
            Quantile(scene, 0.5),
            Quantile(bare, 0.5),
            Quantile(ratios, 0.5),
            Quantile(ratios, 0.25),
            Quantile(ratios, 0.75),
            Quantile(sceneCpu, 0.5),
            Quantile(bareCpu, 0.5),
            Quantile(cpuRatios, 0.5),
            pairs,
            $"{loadBefore} to {TownBench.LoadAverage()}"
        );
    }

    // Wall and processor milliseconds of one frame.
    static (double Wall, double Cpu) Timed(Action frame)
    {
        double cpu = FrameFigures.ProcessCpuMilliseconds();
        long start = Stopwatch.GetTimestamp();
        frame();
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, FrameFigures.ProcessCpuMilliseconds() - cpu);
    }

    static double Quantile(double[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Round(share * (sorted.Length - 1)), 0, sorted.Length - 1)];

    void DrawFrame()
    {
        var gl = _gl;
        gl.UseProgram(_program);
        gl.BindVertexArray(_vao);
        gl.Disable(EnableCap.Blend);
        gl.Disable(EnableCap.StencilTest);
        gl.Disable(EnableCap.PolygonOffsetFill);
        uint bound = uint.MaxValue;
        foreach (var s in _frame.Steps)
        {
            if (s.Kind == SubmittedKind.Copy)
            {
                gl.Disable(EnableCap.ScissorTest);
                gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _targets[s.Source].Fbo);
                gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, _targets[s.Target].Fbo);
                gl.BlitFramebuffer(
                    s.From.X0,
                    s.From.Y0,
                    s.From.X1,
                    s.From.Y1,
                    s.To.X0,
                    s.To.Y0,
                    s.To.X1,
                    s.To.Y1,
                    s.CopyDepth
                        ? ClearBufferMask.ColorBufferBit
                            | ClearBufferMask.DepthBufferBit
                            | ClearBufferMask.StencilBufferBit
                        : ClearBufferMask.ColorBufferBit,
                    BlitFramebufferFilter.Nearest
                );
                bound = uint.MaxValue;
                continue;
            }
            if (s.Target != bound)
            {
                gl.BindFramebuffer(FramebufferTarget.Framebuffer, _targets[s.Target].Fbo);
                bound = s.Target;
            }
            gl.Viewport(s.Viewport.X, s.Viewport.Y, (uint)s.Viewport.W, (uint)s.Viewport.H);
            if (s.Scissor is { } r)
            {
                gl.Enable(EnableCap.ScissorTest);
                gl.Scissor(r.X, r.Y, (uint)r.W, (uint)r.H);
            }
            else
                gl.Disable(EnableCap.ScissorTest);
            if (s.Kind == SubmittedKind.Clear)
            {
                ClearBufferMask mask = 0;
                if (s.ClearColor)
                {
                    gl.ColorMask(true, true, true, true);
                    gl.ClearColor(0, 0, 0, 1);
                    mask |= ClearBufferMask.ColorBufferBit;
                }
                if (s.ClearDepth)
                {
                    gl.DepthMask(true);
                    mask |= ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit;
                }
                gl.Clear(mask);
                continue;
            }
            if (s.DepthTest)
            {
                gl.Enable(EnableCap.DepthTest);
                gl.DepthFunc(
                    s.DepthFunc switch
                    {
                        EngineDepth.Less => DepthFunction.Less,
                        EngineDepth.Equal => DepthFunction.Equal,
                        EngineDepth.Always => DepthFunction.Always,
                        _ => DepthFunction.Lequal,
                    }
                );
            }
            else
                gl.Disable(EnableCap.DepthTest);
            gl.DepthMask(s.DepthWrite);
            if (s.Cull == EngineCull.Off)
                gl.Disable(EnableCap.CullFace);
            else
            {
                gl.Enable(EnableCap.CullFace);
                gl.CullFace(s.Cull == EngineCull.Front ? TriangleFace.Front : TriangleFace.Back);
                gl.FrontFace(s.FrontClockwise ? FrontFaceDirection.CW : FrontFaceDirection.Ccw);
            }
            gl.ColorMask(s.ColorWrite, s.ColorWrite, s.ColorWrite, s.ColorWrite);
            gl.DrawArrays(PrimitiveType.Triangles, s.First, (uint)s.Count);
        }
        gl.ColorMask(true, true, true, true);
        gl.DepthMask(true);
        gl.Disable(EnableCap.ScissorTest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.BindVertexArray(0);
        gl.EndFrame();
        gl.Finish();
    }

    // Each target's size: as far as any viewport, scissor or copy of the frame reaches into it.
    static Dictionary<uint, (int W, int H)> Extents(SubmittedFrame frame)
    {
        var sizes = new Dictionary<uint, (int W, int H)>();
        void Reach(uint target, int x, int y)
        {
            var (w, h) = sizes.GetValueOrDefault(target, (1, 1));
            sizes[target] = (Math.Max(w, x), Math.Max(h, y));
        }
        foreach (var s in frame.Steps)
        {
            if (s.Kind == SubmittedKind.Copy)
            {
                Reach(s.Source, Math.Max(s.From.X0, s.From.X1), Math.Max(s.From.Y0, s.From.Y1));
                Reach(s.Target, Math.Max(s.To.X0, s.To.X1), Math.Max(s.To.Y0, s.To.Y1));
                continue;
            }
            Reach(s.Target, s.Viewport.X + s.Viewport.W, s.Viewport.Y + s.Viewport.H);
        }
        return sizes;
    }

    static uint Compile(GL gl)
    {
        uint Stage(ShaderType type, string source)
        {
            uint shader = gl.CreateShader(type);
            gl.ShaderSource(shader, source);
            gl.CompileShader(shader);
            gl.GetShader(shader, ShaderParameterName.CompileStatus, out int ok);
            if (ok == 0)
                throw new InvalidOperationException($"The bare limit's {type} failed: {gl.GetShaderInfoLog(shader)}");
            return shader;
        }
        uint vs = Stage(ShaderType.VertexShader, kVertex),
            fs = Stage(ShaderType.FragmentShader, kFragment);
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
            throw new InvalidOperationException($"The bare limit's program failed: {gl.GetProgramInfoLog(program)}");
        return program;
    }

    public void Dispose()
    {
        foreach (var (fbo, color, depth) in _targets.Values)
        {
            _gl.DeleteFramebuffer(fbo);
            _gl.DeleteRenderbuffer(color);
            _gl.DeleteRenderbuffer(depth);
        }
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteProgram(_program);
        _gl.Finish();
    }
}

/// <summary>
/// A scene's frame beside its bare limit, measured in turn: the median frame and limit (milliseconds), and the
/// median and quartiles of the frame-to-limit ratio of each pair; the median processor time (all the process's
/// threads) of each and its ratio; and the machine's load average at the start and the end.
/// </summary>
public readonly record struct LimitFigures(
    double Frame,
    double Limit,
    double Ratio,
    double RatioLow,
    double RatioHigh,
    double FrameCpu,
    double LimitCpu,
    double CpuRatio,
    int Pairs,
    string Load
);
