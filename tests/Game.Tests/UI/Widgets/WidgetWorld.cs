using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI.Widgets;

[CollectionDefinition("Widgets", DisableParallelization = true)]
public sealed class WidgetCollection;

/// <summary>
/// A client world for widget tests: a 1280x720 root canvas with an event system fed by real pointer events, a clock
/// stepped by hand, and a loader whose templates are built here and arrive one frame after they are asked for.
/// </summary>
public sealed class WidgetWorld : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly World World;
    public readonly InputQueue Input = new();
    public readonly EventSystem Events;
    public readonly Node Root;
    public readonly Canvas Canvas;
    public readonly TestLoader Loader;

    public WidgetWorld(int width = 1280, int height = 720)
    {
        SingletonResets.ResetAll();
        UIScreen.SetSize(width, height);
        World = new World(Clock);
        Events = new EventSystem(World, Input, new NullHost());
        World.AddSystem(Events);
        Root = UINode.Create("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<CanvasScaler>();
        Loader = new TestLoader(World);
        // The tween runner joins the world on first use; a system joining while the systems run throws out of the
        // frame, so it is made here rather than by the first tween a pointer handler starts.
        _ = TweenRunner.Current;
        ClientServices.current.widgets = Loader;
    }

    public void Dispose()
    {
        // Everything the test made leaves as it would with its scene, so that process-wide state (the shared effect
        // materials) is given back.
        foreach (var root in World.AllRoots().ToArray())
            Node.DestroyImmediate(root);
        SingletonResets.ResetAll();
    }

    public void Frame(float seconds = 1f / 60f)
    {
        Clock.Advance(seconds);
        World.Frame();
        Input.Clear();
    }

    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    public void Down(Vector2 p) => Input.Add(InputEvent.PointerEvent(PointerPhase.Down, p));

    public void Move(Vector2 p) => Input.Add(InputEvent.PointerEvent(PointerPhase.Move, p));

    public void Up(Vector2 p) => Input.Add(InputEvent.PointerEvent(PointerPhase.Up, p));

    public void Tap(Vector2 p)
    {
        Down(p);
        Frame();
        Up(p);
        Frame();
    }

    /// <summary>Presses, moves in steps a frame apart and releases; a slow drag leaves no glide behind.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool settle = true)
    {
        Down(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (settle)
        {
            // Hold still before letting go, so that the release carries no speed.
            for (int i = 0; i < 20; i++)
            {
                Move(to);
                Frame();
            }
        }
        Up(to);
        Frame();
    }

    public void Wheel(Vector2 at, float steps)
    {
        Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = at,
                Wheel = steps,
            }
        );
        Frame();
    }

    /// <summary>A node with a rectangle placed by its centre, in canvas units from the bottom-left.</summary>
    public Node Box(string name, float cx, float cy, float w, float h, Node? parent = null)
    {
        var n = UINode.Create(name, parent ?? Root);
        var rt = n.Rect();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(cx, cy);
        return n;
    }

    /// <summary>The names of what the pointer hits at a screen point, front-most first.</summary>
    public string[] HitNames(Vector2 p) => [.. Events.RaycastAll(p).Select(r => r.Name)];
}

/// <summary>Templates made in code, spawned on the frame after they are asked for, as the resource loader does.</summary>
public sealed class TestLoader : IWidgetLoader
{
    readonly Dictionary<string, Func<Node>> _templates = new(StringComparer.Ordinal);
    readonly List<(string Path, Func<Node, bool> Callback)> _pending = [];
    public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    public int Spawned;
    public int GivenBack;

    public TestLoader(World world) => world.AddSystem(new Deliver(this));

    public void Add(string path, Func<Node> build) => _templates[path] = build;

    public void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool) =>
        _pending.Add((path, callback));

    public void LoadAssetAsync<T>(string path, Action<T?> callback)
        where T : class => callback(Assets.GetValueOrDefault(path) as T);

    public Shader? FindShader(string name) => WidgetShaders.Find(name);

    void DeliverPending()
    {
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (path, callback) in batch)
        {
            var node = _templates[path]();
            Spawned++;
            if (!callback(node))
            {
                GivenBack++;
                Node.DestroyImmediate(node);
            }
        }
    }

    sealed class Deliver(TestLoader loader) : IFrameSystem
    {
        public int Order => 1;

        public void Run(FramePoint point)
        {
            if (point == FramePoint.BeginFrame)
                loader.DeliverPending();
        }
    }
}

sealed class NullHost : IHost
{
    public (int Width, int Height) Size => (UIScreen.Width, UIScreen.Height);
    public bool IsHeadless => true;

    public bool PollEvents(InputQueue input) => true;

    public void Present() { }

    public string GetClipboardText() => "";

    public void SetClipboardText(string text) { }

    public void SetTextInput(bool active, RectF caret) { }

    public void OpenUrl(string url) { }

    public void RequestQuit() { }

    public void Dispose() { }
}

/// <summary>The widgets' shaders from the content folder, registered under their names as the shader package would.</summary>
public static class WidgetShaders
{
    static readonly Lock s_lock = new();
    static bool s_registered;

    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var folder = Path.Combine(dir.FullName, "content", "widgets");
                if (Directory.Exists(folder))
                    return folder;
            }
#pragma warning disable CA1065 // a test run outside a checkout has nothing to show, and says so
            throw new DirectoryNotFoundException("content/widgets is not above the test's folder");
#pragma warning restore CA1065
        }
    }

    public static Shader? Find(string name)
    {
        lock (s_lock)
        {
            if (!s_registered)
            {
                foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, "shaders"), "*.glsl"))
                {
                    string text = File.ReadAllText(file);
                    var line = text.Split('\n').First(l => l.StartsWith("#pragma name ", StringComparison.Ordinal));
                    Shader.Register(new Shader(line["#pragma name ".Length..].Trim(), text, text));
                }
                s_registered = true;
            }
            return Shader.Find(name);
        }
    }
}
