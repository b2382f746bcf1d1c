using System.Numerics;
using System.Text;
using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Core;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Monkey;

/// <summary>
/// The random player: each action is a tap on something visible that takes taps (a button, or a building or figure
/// in the 3D scene that the camera's ray reaches), a tap or drag anywhere on the scene, a
/// scroll, a long press, text typed into a focused field, a key, or a pause. Every choice comes from one seeded
/// chance, so a seed replays the same fingers (as far as socket timing lets the screens match). A button tapped
/// before is picked less often than one never tried, so that the hand goes on into the panels behind the ones it knows.
/// </summary>
public sealed class MonkeyHand(GameRunner runner, Random chance)
{
    /// <summary>Texts a player (or a cat on the keyboard) might type: plain, empty-looking, long, other scripts, markup.</summary>
    static readonly string[] kTexts =
    [
        "a",
        "Dustwell",
        "  ",
        "0",
        "-1",
        "99999999999999999999",
        "名字",
        "🐎🌵",
        "<color=red>x</color>",
        "{0}{1}%s%n",
        "'; drop table roles; --",
        "../../etc/passwd",
        "\t\r\n",
        "\u0000\u0001\u200b",
        "é̃",
    ];

    static readonly Key[] kKeys =
    [
        Key.Enter,
        Key.Backspace,
        Key.Delete,
        Key.Tab,
        Key.Left,
        Key.Right,
        Key.Home,
        Key.End,
        Key.Space,
        Key.A,
        Key.V,
        Key.Escape,
    ];

    readonly List<Node> _targets = [];
    readonly List<string> _targetPaths = [];

    /// <summary>Where each target is tapped: the middle of its screen rectangle, or for a scene object its middle on screen.</summary>
    readonly List<Vector2?> _targetPoints = [];

    /// <summary>How often each target (by its path) has been picked.</summary>
    readonly Dictionary<string, int> _tried = new(StringComparer.Ordinal);

    /// <summary>What the last action did, for the report of a fault.</summary>
    public string Last { get; private set; } = "";

    /// <summary>Plays one action, running the frames it takes.</summary>
    public void Act(Action<int> frames)
    {
        int roll = chance.Next(100);
        var (w, h) = runner.Host.Size;
        if (roll < 55 && PickTarget() is { } node)
        {
            var at = _picked ?? Inside(node.Rect().ScreenRect, w, h);
            Last = $"tap {node.Path} at {Point(at)}";
            Tap(at, frames);
            if (node.GetComponent<InputField>() is not null && chance.Next(2) == 0)
                TypeText(frames);
            return;
        }
        if (roll < 70)
        {
            var at = new Vector2(chance.NextSingle() * w, chance.NextSingle() * h);
            Last = $"tap {Point(at)}";
            Tap(at, frames);
            return;
        }
        if (roll < 82)
        {
            var from = new Vector2(chance.NextSingle() * w, chance.NextSingle() * h);
            var to = new Vector2(chance.NextSingle() * w, chance.NextSingle() * h);
            int steps = 2 + chance.Next(12);
            Last = $"drag {Point(from)} to {Point(to)} in {steps} steps";
            Pointer(PointerPhase.Down, from);
            frames(1);
            for (int i = 1; i <= steps; i++)
            {
                Pointer(PointerPhase.Move, Vector2.Lerp(from, to, i / (float)steps));
                frames(1);
            }
            Pointer(PointerPhase.Up, to);
            frames(2);
            return;
        }
        if (roll < 86)
        {
            var at = new Vector2(chance.NextSingle() * w, chance.NextSingle() * h);
            float steps = chance.Next(-3, 4);
            Last = $"wheel {steps} at {Point(at)}";
            runner.Input.Add(
                new InputEvent
                {
                    Kind = InputEventKind.Wheel,
                    Position = at,
                    Wheel = steps,
                }
            );
            frames(2);
            return;
        }
        if (roll < 89)
        {
            var at = PickTarget() is { } held
                ? _picked ?? Inside(held.Rect().ScreenRect, w, h)
                : new Vector2(chance.NextSingle() * w, chance.NextSingle() * h);
            int length = 10 + chance.Next(50);
            Last = $"hold {Point(at)} for {length} frames";
            Pointer(PointerPhase.Down, at);
            frames(length);
            Pointer(PointerPhase.Up, at);
            frames(2);
            return;
        }
        if (roll < 93)
        {
            TypeText(frames);
            return;
        }
        if (roll < 96)
        {
            var key = kKeys[chance.Next(kKeys.Length)];
            Last = $"key {key}";
            runner.Input.Add(new InputEvent { Kind = InputEventKind.KeyDown, Key = key });
            frames(1);
            runner.Input.Add(new InputEvent { Kind = InputEventKind.KeyUp, Key = key });
            frames(1);
            return;
        }
        int pause = 5 + chance.Next(90);
        Last = $"wait {pause} frames";
        frames(pause);
    }

    void TypeText(Action<int> frames)
    {
        string text = chance.Next(4) == 0 ? RandomText() : kTexts[chance.Next(kTexts.Length)];
        Last = $"type {Quoted(text)}";
        runner.Input.Add(new InputEvent { Kind = InputEventKind.Text, Text = text });
        frames(1);
    }

    string RandomText()
    {
        int length = chance.Next(1, chance.Next(2) == 0 ? 12 : 300);
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            sb.Append(
                chance.Next(4) switch
                {
                    0 => (char)chance.Next(0x20, 0x7f),
                    1 => (char)chance.Next(0x4e00, 0x9fff),
                    2 => (char)chance.Next(0, 0x20),
                    _ => (char)chance.Next(0xa0, 0xd7ff),
                }
            );
        return sb.ToString();
    }

    /// <summary>The screen point of the last picked target when it is a scene object.</summary>
    Vector2? _picked;

    /// <summary>
    /// A visible interface node that answers a press, a click, a drag or a scroll, or a scene object the camera's ray
    /// reaches, picked at random.
    /// </summary>
    Node? PickTarget()
    {
        _targets.Clear();
        _targetPoints.Clear();
        _picked = null;
        var (w, h) = runner.Host.Size;
        var screen = new Engine.Graphics.RectF(0, 0, w, h);
        foreach (var root in runner.World.AllRoots())
            Collect(root, screen);
        CollectScene(w, h);
        if (_targets.Count == 0)
            return null;
        // Each target weighs 1 / (1 + times picked): a new button soon gets its turn, a known one still comes up.
        _targetPaths.Clear();
        double total = 0;
        foreach (var target in _targets)
        {
            var path = target.Path;
            _targetPaths.Add(path);
            total += 1.0 / (1 + _tried.GetValueOrDefault(path));
        }
        double roll = chance.NextDouble() * total;
        int picked = _targets.Count - 1;
        for (int i = 0; i < _targets.Count; i++)
        {
            roll -= 1.0 / (1 + _tried.GetValueOrDefault(_targetPaths[i]));
            if (roll < 0)
            {
                picked = i;
                break;
            }
        }
        _tried[_targetPaths[picked]] = _tried.GetValueOrDefault(_targetPaths[picked]) + 1;
        _picked = _targetPoints[picked];
        return _targets[picked];
    }

    /// <summary>
    /// The scene's objects that a tap reaches: each collider off the ground whose middle is on screen, not under an
    /// interface node, and the first thing the camera's ray through that point hits.
    /// </summary>
    void CollectScene(int w, int h)
    {
        if (Game.App.AppContext.instance?.mainCamera is not { } camera)
            return;
        foreach (var root in runner.World.AllRoots())
        foreach (var collider in root.GetComponentsInChildren<Collider>())
        {
            if (!collider.Enabled || collider.Node.Layer is Layers.Ground or Layers.IgnoreRaycast or Layers.UI)
                continue;
            var p = camera.WorldToScreenPoint(collider.Bounds.Center);
            if (p.Z <= 0 || p.X < 1 || p.Y < 1 || p.X > w - 1 || p.Y > h - 1)
                continue;
            var at = new Vector2(p.X, p.Y);
            if (runner.Events.RaycastAll(at).Count > 0)
                continue;
            if (!Physics.Raycast(camera.ScreenPointToRay(at), out var hit) || hit.Collider != collider)
                continue;
            _targets.Add(collider.Node);
            _targetPoints.Add(at);
        }
    }

    void Collect(Node n, Engine.Graphics.RectF screen)
    {
        if (!n.ActiveInHierarchy)
            return;
        if (n.GetComponent<RectTransform>() is { } rect && Answers(n) && rect.ScreenRect.Overlaps(screen))
        {
            _targets.Add(n);
            _targetPoints.Add(null);
        }
        foreach (var child in n.Children)
            Collect(child, screen);
    }

    static bool Answers(Node n)
    {
        foreach (var c in n.Components)
            if (
                c
                is IPointerClickHandler
                    or IPointerDownHandler
                    or IBeginDragHandler
                    or IScrollHandler
                    or IKeyInputHandler
            )
                return true;
        return false;
    }

    Vector2 Inside(Engine.Graphics.RectF rect, int w, int h)
    {
        var clip = rect.Intersect(new Engine.Graphics.RectF(0, 0, w, h));
        // Mostly near the middle, as a finger aims; sometimes at the very edge.
        float fx = chance.Next(4) == 0 ? chance.NextSingle() : 0.3f + 0.4f * chance.NextSingle();
        float fy = chance.Next(4) == 0 ? chance.NextSingle() : 0.3f + 0.4f * chance.NextSingle();
        return new Vector2(clip.X + fx * clip.Width, clip.Y + fy * clip.Height);
    }

    void Tap(Vector2 at, Action<int> frames)
    {
        Pointer(PointerPhase.Down, at);
        frames(1);
        Pointer(PointerPhase.Up, at);
        frames(1 + chance.Next(3));
    }

    void Pointer(PointerPhase phase, Vector2 at) => runner.Input.Add(InputEvent.PointerEvent(phase, at));

    static string Point(Vector2 p) => FormattableString.Invariant($"{p.X:0},{p.Y:0}");

    static string Quoted(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in text.Length > 40 ? text[..40] + "..." : text)
            sb.Append(c < 0x20 ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append('"').ToString();
    }
}
