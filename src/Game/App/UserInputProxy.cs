using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.App;

/// <summary>
/// The one road of touches to the world: the engine's gesture recogniser reports finger and gesture events here,
/// events outside the window are dropped, and the rest go to <see cref="AppContext"/>, which keeps back what the
/// interface took. Only one finger's drag is forwarded at a time. On a desktop the mouse is the finger and the wheel
/// is the pinch, both mapped by the recogniser.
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

    int _ignoreMask = 1 << Layers.IgnoreRaycast;
    GestureRecognizer? _gestures;

    /// <summary>The finger whose drag is being forwarded; -1 when none.</summary>
    public int dragFingerIndex { get; private set; } = -1;

    /// <summary>The layers whose objects the ray caster picks under a finger.</summary>
    public int raycastMask => ~_ignoreMask;

    public static ContinuousGestureEventPhase ToContinuousPhase(GesturePhase phase) =>
        phase switch
        {
            GesturePhase.None => ContinuousGestureEventPhase.None,
            GesturePhase.Started => ContinuousGestureEventPhase.Started,
            GesturePhase.Updated => ContinuousGestureEventPhase.Updated,
            _ => ContinuousGestureEventPhase.Ended,
        };

    protected override void OnCreate()
    {
        _gestures = Node.World.GetSystem<GestureRecognizer>();
        if (_gestures is null)
        {
            Log.Warning("No gesture recogniser: touches do not reach the scenes.");
            return;
        }
        _gestures.Picker = Pick;
        _gestures.FingerDown += FingerDown;
        _gestures.FingerUp += FingerUp;
        _gestures.LongPress += LongPress;
        _gestures.Tap += Tap;
        _gestures.Drag += Drag;
        _gestures.Pinch += Pinch;
    }

    protected override void OnDestroy()
    {
        if (_gestures is null)
            return;
        if (_gestures.Picker == Pick)
            _gestures.Picker = null;
        _gestures.FingerDown -= FingerDown;
        _gestures.FingerUp -= FingerUp;
        _gestures.LongPress -= LongPress;
        _gestures.Tap -= Tap;
        _gestures.Drag -= Drag;
        _gestures.Pinch -= Pinch;
    }

    /// <summary>The object under a screen point, by a ray from the main camera; none when nothing is hit.</summary>
    Node? Pick(Vector2 screen)
    {
        var camera = AppContext.instance.mainCamera;
        if (camera is null)
            return null;
        return Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, raycastMask)
            ? hit.Node
            : null;
    }

    /// <summary>Whether a position lies inside the window's drawable area.</summary>
    public static bool IsInViewRect(Vector2 pos)
    {
        var (width, height) = AppContext.launch.windowSize;
        return pos.X >= 0 && pos.X <= width && pos.Y >= 0 && pos.Y <= height;
    }

    /// <summary>Adds a named layer to those the ray caster skips; an unknown name, or layer 0, does nothing.</summary>
    public void IgnoreLayer(string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer > 0)
            _ignoreMask |= 1 << layer;
    }

    void FingerDown(FingerEvent e)
    {
        if (IsInViewRect(e.Position))
            AppContext.instance.OnFingerDown(e.Position, e.Selection);
    }

    void FingerUp(FingerEvent e)
    {
        if (IsInViewRect(e.Position))
            AppContext.instance.OnFingerUp(e.Position, e.Selection);
    }

    void LongPress(FingerEvent e)
    {
        if (IsInViewRect(e.Position))
            AppContext.instance.OnLongPress(e.Position, e.Selection);
    }

    void Tap(FingerEvent e)
    {
        if (IsInViewRect(e.Position))
            AppContext.instance.OnTap(e.Position, e.Selection);
    }

    /// <summary>The finger that started the forwarded drag owns it until that drag ends; a drag that starts meanwhile is not forwarded.</summary>
    void Drag(DragGesture e)
    {
        if (!IsInViewRect(e.Position))
            return;
        var phase = ToContinuousPhase(e.Phase);
        if (phase == ContinuousGestureEventPhase.Started && dragFingerIndex < 0)
            dragFingerIndex = e.Finger;
        else if (phase == ContinuousGestureEventPhase.Started || e.Finger != dragFingerIndex)
            return;
        AppContext.instance.OnFirstFingerDrag(e.Position, e.Selection, e.Delta, phase);
        if (phase is ContinuousGestureEventPhase.Ended or ContinuousGestureEventPhase.None)
            dragFingerIndex = -1;
    }

    void Pinch(PinchGesture e)
    {
        if (IsInViewRect(e.Position))
            AppContext.instance.OnPinch(e.Position, e.Selection, e.Delta, e.Gap, ToContinuousPhase(e.Phase));
    }
}
