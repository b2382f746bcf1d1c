/*
 * Replays one effect node at the point where the pointer goes down. Init has to run first: it
 * takes the first child as the effect and this node as the space for positions. OnUpdate reduces
 * the held state to a single press and hands its position to PlayFX, which returns early until
 * Init has run.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Scene.Components;

/// <summary>The screen-tap effect: wherever the pointer goes down, the effect under the interface root plays again there.</summary>
public sealed class ClickFXComp : Component
{
    Node? _selfFx;
    Node? _fxContainer;
    Camera? _uiCamera;
    Vector2 _fxLocalPos;
    bool _inited;
    bool _wasHeld;
    InputState? _input;

    public bool inited => _inited;

    public Camera? uiCamera => _uiCamera;

    public void Init()
    {
        if (Node.ChildCount > 0)
        {
            _selfFx = Node.GetChild(0);
            _selfFx.LocalScale = Vector3.One;
        }
        _fxContainer = Node;
        _uiCamera = UIManager.instance.GetUICamera();
        _inited = true;
    }

    protected override void OnEnable() => _input = Node.World.GetSystem<InputState>();

    protected override void OnUpdate()
    {
        if (_input is null)
            return;
        bool held = _input.IsPointerHeld(0);
        // True only in the first frame of a press: held for three frames gives true, false, false.
        bool down = held && !_wasHeld;
        _wasHeld = held;
        if (down)
            PlayFX(_input.PointerPosition);
    }

    public void PlayFX(Vector2 tapPos)
    {
        if (!_inited || !_selfFx.IsAlive() || _fxContainer?.GetComponent<RectTransform>() is not { } container)
            return;
        if (!container.ScreenToLocal(tapPos, out var local))
            return;
        _fxLocalPos = local;
        if (_selfFx.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = local;
        // The node stays active after a tap, so switching it on alone would not restart it.
        _selfFx.SetActive(false);
        _selfFx.SetActive(true);
    }
}
