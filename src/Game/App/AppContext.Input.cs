/*
 * Passes finger, tap, long-press, drag and pinch gestures unchanged to the current scene. Each
 * handler asks SceneTakingTouches for a receiver and drops the gesture when it gets null. The
 * answer is worked out anew on each call, so one drag can reach the scene in one frame and be
 * dropped in the next.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.App;

/// <summary>Touch routing: a touch that the interface took never reaches the scene.</summary>
public sealed partial class AppContext
{
    /// <summary>
    /// Whether the interface has this touch: an element handled it in this frame, or something of the interface lies
    /// under the pointer.
    /// </summary>
    public bool IsUILayerInput()
    {
        // Tested before the raycast, which can miss an element that handled the touch and has
        // since been hidden.
        if (UIEventHandler.alreadyHandleEvent)
            return true;
        // The list is a field reused between calls, so earlier hits must not be counted.
        raycastResults.Clear();
        var events = EventSystem.Current;
        var pointer = World.Current.GetSystem<InputState>();
        if (events is null || pointer is null)
            return false;
        // Tests the pointer's present position, not the position the gesture reports.
        events.RaycastAll(pointer.PointerPosition, raycastResults);
        return raycastResults.Count > 0;
    }

    public void OnFingerDown(Vector2 pos, Node? selection)
    {
        if (SceneTakingTouches() is { } scene)
            scene.OnFingerDown(pos, selection);
    }

    public void OnFingerUp(Vector2 pos, Node? selection)
    {
        if (SceneTakingTouches() is { } scene)
            scene.OnFingerUp(pos, selection);
    }

    public void OnTap(Vector2 pos, Node? selection)
    {
        if (SceneTakingTouches() is { } scene)
            scene.OnTap(pos, selection);
    }

    public void OnLongPress(Vector2 pos, Node? selection)
    {
        if (SceneTakingTouches() is { } scene)
            scene.OnLongPress(pos, selection);
    }

    public void OnFirstFingerDrag(
        Vector2 pos,
        Node? selection,
        Vector2 deltaMove,
        UserInputProxy.ContinuousGestureEventPhase phase
    )
    {
        if (SceneTakingTouches() is { } scene)
            scene.OnFirstFingerDrag(pos, selection, deltaMove, phase);
    }

    public void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    )
    {
        if (SceneTakingTouches() is { } scene)
            scene.OnPinch(pos, selection, delta, gap, phase);
    }

    Scene.ISceneFGHandler? SceneTakingTouches()
    {
        if (IsUILayerInput())
            return null;
        // InitEnv adds the input proxy before SceneMgr, so the manager's presence is checked
        // before sceneMgr is read.
        var scene = _managers.ContainsKey(typeof(Scene.SceneMgr)) ? sceneMgr.curScene : null;
        return scene is not null && scene.IsTouchEnabled ? scene : null;
    }
}
