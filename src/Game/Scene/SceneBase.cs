using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Scene;

/// <summary>The touch handlers of a scene.</summary>
public interface ISceneFGHandler
{
    bool IsTouchEnabled { get; }

    void OnFingerDown(Vector2 pos, Node? selection);

    void OnFingerUp(Vector2 pos, Node? selection);

    void OnTap(Vector2 pos, Node? selection);

    void OnLongPress(Vector2 pos, Node? selection);

    void OnFirstFingerDrag(
        Vector2 pos,
        Node? selection,
        Vector2 deltaMove,
        UserInputProxy.ContinuousGestureEventPhase phase
    );

    void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    );

    void OnSwipe(Vector2 pos, Node? selection, Vector2 move);

    void OnFingerHover(Vector2 pos, Node? selection, UserInputProxy.HoverEventPhase phase);

    void OnFingerMove(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase);

    void OnFingerStationary(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase);
}

/// <summary>The base of every scene: its life cycle, its frame steps and its touch handlers.</summary>
public abstract class SceneBase : ISceneFGHandler
{
    /// <summary>True once the scene's content has loaded; until then it gets no frames.</summary>
    public bool isLoaded { get; protected set; }

    public virtual bool IsTouchEnabled => false;

    public virtual void OnUpdate() { }

    public virtual void OnFixedUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnFingerDown(Vector2 pos, Node? selection) { }

    public virtual void OnFingerUp(Vector2 pos, Node? selection) { }

    public virtual void OnTap(Vector2 pos, Node? selection) { }

    public virtual void OnLongPress(Vector2 pos, Node? selection) { }

    public virtual void OnFirstFingerDrag(
        Vector2 pos,
        Node? selection,
        Vector2 deltaMove,
        UserInputProxy.ContinuousGestureEventPhase phase
    ) { }

    public virtual void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    ) { }

    public virtual void OnSwipe(Vector2 pos, Node? selection, Vector2 move) { }

    public virtual void OnFingerHover(Vector2 pos, Node? selection, UserInputProxy.HoverEventPhase phase) { }

    public virtual void OnFingerMove(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase) { }

    public virtual void OnFingerStationary(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase) { }

    /// <summary>The grid cell of a world position for an object of a footprint.</summary>
    public virtual (int X, int Y) WorldPos2GridPos(Vector3 worldPos, Vector2 size) => (0, 0); // Pending(scene): the map grid
}
