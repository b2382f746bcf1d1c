using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

/// <summary>
/// A world with an event system and one root canvas at the 1280x720 reference, driven by real input events on a
/// stepped clock. Input added between frames is delivered at the start of the next frame.
/// </summary>
public sealed class UIWorld
{
    public readonly ManualClock Clock = new();
    public readonly World World;
    public readonly InputQueue Input = new();
    public readonly EventSystem Events;
    public readonly FakeHost Host = new();
    public readonly Node Root;
    public readonly Canvas Canvas;

    public UIWorld(int width = 1280, int height = 720)
    {
        UIScreen.SetSize(width, height);
        World = new World(Clock);
        Events = new EventSystem(World, Input, Host);
        World.AddSystem(Events);
        Root = UINode.Create("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<CanvasScaler>();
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

    public void Down(float x, float y, int pointer = 0) =>
        Input.Add(InputEvent.PointerEvent(PointerPhase.Down, new Vector2(x, y), pointer));

    public void Move(float x, float y, int pointer = 0) =>
        Input.Add(InputEvent.PointerEvent(PointerPhase.Move, new Vector2(x, y), pointer));

    public void Up(float x, float y, int pointer = 0) =>
        Input.Add(InputEvent.PointerEvent(PointerPhase.Up, new Vector2(x, y), pointer));

    /// <summary>Press and release at one point, a frame apart.</summary>
    public void Tap(float x, float y, int pointer = 0)
    {
        Down(x, y, pointer);
        Frame();
        Up(x, y, pointer);
        Frame();
    }

    /// <summary>Press at one point, move in steps (a frame each) to another, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int pointer = 0, bool release = true)
    {
        Down(from.X, from.Y, pointer);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y, pointer);
            Frame();
        }
        if (release)
        {
            Up(to.X, to.Y, pointer);
            Frame();
        }
    }

    public void Key(Key key, KeyModifiers mods = KeyModifiers.None) =>
        Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.KeyDown,
                Key = key,
                Modifiers = mods,
            }
        );

    public void Type(string text) => Input.Add(new InputEvent { Kind = InputEventKind.Text, Text = text });

    public void Compose(string text, int cursor) =>
        Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Composition,
                Text = text,
                CompositionCursor = cursor,
            }
        );

    /// <summary>An interface node with a rectangle placed by its centre in canvas units (bottom-left origin).</summary>
    public Node Box(string name, float cx, float cy, float w, float h, Node? parent = null)
    {
        var n = UINode.Create(name, parent ?? Root);
        var rt = n.Rect();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(cx, cy);
        return n;
    }

    public Image ImageBox(string name, float cx, float cy, float w, float h, Node? parent = null)
    {
        var img = Box(name, cx, cy, w, h, parent).AddComponent<Image>();
        return img;
    }

    public string[] HitNames(float x, float y) => [.. Events.RaycastAll(new Vector2(x, y)).Select(r => r.Name)];
}

/// <summary>A host with a clipboard and a record of text-input requests; it draws nothing.</summary>
public sealed class FakeHost : IHost
{
    public string Clipboard = "";
    public readonly List<(bool Active, RectF Caret)> TextInput = [];

    public (int Width, int Height) Size => (UIScreen.Width, UIScreen.Height);

    public bool IsHeadless => true;

    public bool PollEvents(InputQueue input) => true;

    public void Present() { }

    public string GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text;

    public void SetTextInput(bool active, RectF caret) => TextInput.Add((active, caret));

    public void OpenUrl(string url) { }

    public void RequestQuit() { }

    public void Dispose() { }
}
