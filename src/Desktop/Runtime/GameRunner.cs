using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Runtime;

/// <summary>
/// One running program: a window (or an off-screen surface), the world and its engine systems, the renderer and the
/// audio output. Playing paces frames by the wall clock; journeys and the gallery step a manual clock and draw only
/// when a picture is wanted.
/// </summary>
public sealed class GameRunner : IDisposable
{
    readonly bool _drawEveryFrame;
    readonly RenderScene _renderScene;
    readonly bool _pace;
    bool _drawnLast;

    public GameRunner(bool headless, IClock clock, bool drawEveryFrame, bool pace, int targetFrameRate = 60)
    {
        NativeHeap.Configure();
        _drawEveryFrame = _drawnLast = drawEveryFrame;
        _pace = pace;
        Clock = clock;
        Host = new SdlHost(
            new HostOptions
            {
                Title = "Dustwell",
                Width = 1280,
                Height = 720,
                Headless = headless,
                Resizable = true,
                TargetFrameRate = targetFrameRate,
            }
        );
        Renderer = new Renderer(Host);
        World = new World(clock);
        World.SceneLoaded += _ =>
        {
            Renderer.LetGoOfUnusedPrograms();
            Renderer.LetGoOfFreeTargets();
            NativeHeap.GiveBackFreePages();
        };
        _renderScene = RenderScene.Of(World);
        var (w, h) = Host.Size;
        UIScreen.SetSize(w, h);
        Events = new EventSystem(World, Input, Host);
        World.AddSystem(Events);
        World.AddSystem(new InputState(World, Input));
        Gestures = new GestureRecognizer(World, Input, Events);
        World.AddSystem(Gestures);
        Audio = AudioSystem.Create(
            new AudioSystemOptions { Output = headless ? AudioOutputMode.Null : AudioOutputMode.Device, Clock = clock }
        );
        AudioListener.hostAudio = Audio;
        if (drawEveryFrame)
            Renderer.Attach(World);
    }

    public IClock Clock { get; }

    public SdlHost Host { get; }

    public Renderer Renderer { get; }

    public World World { get; }

    public InputQueue Input { get; } = new();

    public EventSystem Events { get; }

    public GestureRecognizer Gestures { get; }

    public AudioSystem Audio { get; }

    /// <summary>
    /// In a window, real seconds between pictures drawn and shown; the frames between run the game alone, as off
    /// screen. 0 draws every frame. A scripted run in a window, which makes frames as fast as it can (many a real
    /// second while it steps game time faster than real time), sets it so that drawing does not hold the game back.
    /// </summary>
    public double DrawInterval { get; set; }

    readonly System.Diagnostics.Stopwatch _sinceDrawn = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Told each frame of the input the platform delivered, before the world reads it.</summary>
    public event Action<InputQueue>? Polled;

    /// <summary>Runs one frame: platform events, the world, audio, and (when playing) the picture. False on quit.</summary>
    public bool Frame()
    {
        bool alive = Host.PollEvents(Input);
        Polled?.Invoke(Input);
        foreach (var e in Input.Events)
            if (e.Kind == InputEventKind.Resized)
                UIScreen.SetSize((int)e.Position.X, (int)e.Position.Y);
        // Frames that are not drawn still place things by the cameras' view of the window.
        var (width, height) = Host.Size;
        _renderScene.SetScreenSize(width, height);
        bool draw = _drawEveryFrame && (DrawInterval <= 0 || _sinceDrawn.Elapsed.TotalSeconds >= DrawInterval);
        if (draw)
            _sinceDrawn.Restart();
        if (draw != _drawnLast && _drawEveryFrame)
        {
            if (draw)
                Renderer.Attach(World);
            else
                Renderer.Detach();
        }
        _drawnLast = draw;
        World.Frame();
        Audio.Update();
        Input.Clear();
        if (draw)
            Host.Present();
        if (_pace)
            Host.WaitForNextFrame();
        return alive;
    }

    /// <summary>Draws the current state and writes it as a PNG.</summary>
    /// <summary>The screen as it stands (drawn now when the last frame was not), bottom row first.</summary>
    public (int Width, int Height, byte[] Rgba) Pixels()
    {
        if (!_drawnLast)
            Renderer.Render(RenderScene.Of(World));
        var (w, h) = Host.Size;
        return (w, h, Renderer.ReadPixels());
    }

    public void Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!_drawnLast)
            Renderer.Render(RenderScene.Of(World));
        Renderer.Screenshot(path);
    }

    public void Dispose()
    {
        Audio.Dispose();
        Renderer.Dispose();
        Host.Dispose();
    }
}
