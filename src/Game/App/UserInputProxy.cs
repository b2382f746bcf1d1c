using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

/// <summary>
/// The one road of touches to the world: the gesture recogniser reports finger and gesture events here, events
/// outside the window are dropped, and the rest go to <see cref="AppContext"/>, which keeps back what the interface
/// took. Only one finger's drag is forwarded at a time.
/// </summary>
public sealed class UserInputProxy : Component
{
    /// <summary>The phase of a continuous gesture as the scenes receive it.</summary>
    public enum ContinuousGestureEventPhase
    {
        None = 0,
        Started = 1,
        Updated = 2,
        Ended = 3,
    }

    public enum HoverEventPhase
    {
        None = 0,
        Enter = 1,
        Exit = 2,
    }

    public enum MotionEventPhase
    {
        None = 0,
        Started = 1,
        Updated = 2,
        Ended = 3,
    }

    /// <summary>The phases the gesture recogniser reports.</summary>
    public enum RecognizerPhase
    {
        None,
        Started,
        Updated,
        Ended,
        Failed,
    }

    readonly HashSet<string> _ignoredLayers = new(StringComparer.Ordinal);

    /// <summary>The finger whose drag is being forwarded; -1 when none.</summary>
    public int dragFingerIndex { get; private set; } = -1;

    // Pending(engine): the gesture recogniser (finger down and up, drag, long press, tap, pinch with the wheel as its
    // desktop form, twist, and a ray caster that skips "Ignore Raycast") is added here and reports to the handlers
    // below once the engine provides one.

    /// <summary>Layers whose objects the recogniser's ray caster does not pick.</summary>
    public IReadOnlySet<string> ignoredLayers => _ignoredLayers;

    public static ContinuousGestureEventPhase ToContinuousPhase(RecognizerPhase phase) =>
        phase switch
        {
            RecognizerPhase.None => ContinuousGestureEventPhase.None,
            RecognizerPhase.Started => ContinuousGestureEventPhase.Started,
            RecognizerPhase.Updated => ContinuousGestureEventPhase.Updated,
            _ => ContinuousGestureEventPhase.Ended,
        };

    public static HoverEventPhase ToHoverPhase(RecognizerPhase phase) =>
        phase switch
        {
            RecognizerPhase.None => HoverEventPhase.None,
            RecognizerPhase.Started or RecognizerPhase.Updated => HoverEventPhase.Enter,
            _ => HoverEventPhase.Exit,
        };

    public static MotionEventPhase ToMotionPhase(RecognizerPhase phase) =>
        phase switch
        {
            RecognizerPhase.None => MotionEventPhase.None,
            RecognizerPhase.Started => MotionEventPhase.Started,
            RecognizerPhase.Updated => MotionEventPhase.Updated,
            _ => MotionEventPhase.Ended,
        };

    /// <summary>Whether a position lies inside the window's drawable area.</summary>
    public static bool IsInViewRect(Vector2 pos)
    {
        var (width, height) = AppContext.launch.windowSize;
        return pos.X >= 0 && pos.X <= width && pos.Y >= 0 && pos.Y <= height;
    }

    /// <summary>Adds a named layer to those the ray caster skips; an empty name does nothing.</summary>
    public void IgnoreLayer(string layerName)
    {
        if (layerName.Length > 0)
            _ignoredLayers.Add(layerName);
    }

    public void OnFingerDown(Vector2 pos, Node? selection)
    {
        if (IsInViewRect(pos))
            AppContext.instance.OnFingerDown(pos, selection);
    }

    public void OnFingerUp(Vector2 pos, Node? selection)
    {
        if (IsInViewRect(pos))
            AppContext.instance.OnFingerUp(pos, selection);
    }

    public void OnLongPress(Vector2 pos, Node? selection)
    {
        if (IsInViewRect(pos))
            AppContext.instance.OnLongPress(pos, selection);
    }

    public void OnTap(Vector2 pos, Node? selection)
    {
        if (IsInViewRect(pos))
            AppContext.instance.OnTap(pos, selection);
    }

    /// <summary>
    /// A drag step of the gesture whose first finger is <paramref name="fingerIndex"/>. The finger that started the
    /// forwarded drag owns it until that drag ends; a drag that starts meanwhile is not forwarded.
    /// </summary>
    public void OnDrag(Vector2 pos, Node? selection, Vector2 deltaMove, RecognizerPhase phase, int fingerIndex)
    {
        if (!IsInViewRect(pos))
            return;
        var converted = ToContinuousPhase(phase);
        if (converted == ContinuousGestureEventPhase.Started && dragFingerIndex < 0)
            dragFingerIndex = fingerIndex;
        else if (converted == ContinuousGestureEventPhase.Started || fingerIndex != dragFingerIndex)
            return;
        AppContext.instance.OnFirstFingerDrag(pos, selection, deltaMove, converted);
        if (converted is ContinuousGestureEventPhase.Ended or ContinuousGestureEventPhase.None)
            dragFingerIndex = -1;
    }

    public void OnPinch(Vector2 pos, Node? selection, float delta, float gap, RecognizerPhase phase)
    {
        if (IsInViewRect(pos))
            AppContext.instance.OnPinch(pos, selection, delta, gap, ToContinuousPhase(phase));
    }

    public void OnTwist(Vector2 pos, Node? selection, float deltaRotation, float totalRotation)
    {
        if (IsInViewRect(pos))
            AppContext.instance.OnTwist(pos, selection, deltaRotation, totalRotation);
    }
}
