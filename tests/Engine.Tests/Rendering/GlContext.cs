using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// A headless host and renderer for one test class, on a thread of their own: a GL context belongs to the thread that
/// made it current, and test methods may run on any thread, so all GL work is handed to this one.
/// </summary>
public sealed class GlContext : IDisposable
{
    public const int kWidth = 160;
    public const int kHeight = 120;

    readonly BlockingCollection<Action> _work = [];
    readonly Thread _thread;
    SdlHost? _host;
    Renderer? _renderer;

    public GlContext()
        : this(renderThread: true) { }

    /// <summary>A context whose GL calls play on a render thread, or (false) on the calling thread.</summary>
    internal GlContext(bool renderThread)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL" };
        _thread.Start();
        Run(() =>
        {
            _host = new SdlHost(
                new HostOptions
                {
                    Headless = true,
                    Width = kWidth,
                    Height = kHeight,
                    RenderThread = renderThread,
                }
            );
            _renderer = new Renderer(_host);
        });
    }

    public SdlHost Host => _host!;

    public Renderer Renderer => _renderer!;

    void Loop()
    {
        foreach (var work in _work.GetConsumingEnumerable())
            work();
    }

    public void Run(Action action) =>
        Run<object?>(() =>
        {
            action();
            return null;
        });

    public T Run<T>(Func<T> func)
    {
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = func();
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        error?.Throw();
        return result;
    }

    /// <summary>Draws one frame of the scene and reads the screen back.</summary>
    public Pixels Frame(RenderScene scene) =>
        Run(() =>
        {
            Renderer.Render(scene);
            return new Pixels(Host.Size.Width, Host.Size.Height, Renderer.ReadPixels());
        });

    public void Dispose()
    {
        Run(() =>
        {
            _renderer?.Dispose();
            _host?.Dispose();
        });
        _work.CompleteAdding();
        _thread.Join();
    }
}

/// <summary>Read-back pixels, RGBA with the bottom row first, addressed with the origin at the bottom-left.</summary>
public sealed class Pixels(int width, int height, byte[] rgba)
{
    public int Width => width;

    public int Height => height;

    public byte[] Rgba => rgba;

    public Color32 this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour in each of r, g and b.</summary>
    public bool Near(int x, int y, Color32 expected, int tolerance = 3)
    {
        var c = this[x, y];
        return Math.Abs(c.R - expected.R) <= tolerance
            && Math.Abs(c.G - expected.G) <= tolerance
            && Math.Abs(c.B - expected.B) <= tolerance;
    }

    public string Describe(int x, int y) => $"({x},{y}) = {this[x, y]}";
}
