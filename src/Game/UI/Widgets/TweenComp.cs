using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using static Dustwell.Game.UI.Widgets.TweenAnimation;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// A panel template's own motions: what plays each time the panel is shown, what plays when it is closed (whose end
/// closes it, once, however many motions run), and the squeeze of a button while it is held.
/// </summary>
public sealed class TweenComp : Component, IPanelTween, IPointerDownHandler, IPointerUpHandler
{
    bool _inited;
    TweeningType _tweeningType = TweeningType.None;
    int _closeVersion;
    bool _isBtnScale;

    /// <summary>Squeeze while pressed.</summary>
    public bool isBtnScale
    {
        get => _isBtnScale;
        set => _isBtnScale = value;
    }

    /// <summary>Pop the panel in from half size when shown.</summary>
    public bool isPnlEnlarged { get; set; }

    /// <summary>Fade in when shown, out when closed.</summary>
    public bool isFadeInOut { get; set; }

    /// <summary>Slide in from and out to the nearer side.</summary>
    public bool isMoveHorizontal { get; set; }

    /// <summary>Slide in from and out to the nearer top or bottom edge.</summary>
    public bool isMoveVertical { get; set; }

    public float moveDuration { get; set; } = 0.4f;

    /// <summary>The slide that runs now.</summary>
    public TweeningType tweeningType => _tweeningType;

    protected override void OnStart()
    {
        _inited = true;
        PlayTween();
    }

    protected override void OnEnable()
    {
        if (_inited)
            PlayTween();
    }

    /// <summary>Plays the opening motions; a close still under way is called off.</summary>
    public void PlayTween()
    {
        _closeVersion++;
        var anim = TweenAnimation.instance;
        _tweeningType = TweeningType.None;
        if (isPnlEnlarged)
            anim.Play(AnimType.panelEnlarge, Node);
        if (isFadeInOut)
            anim.Play(AnimType.fadeIn, Node);
        if (isMoveHorizontal && anim.CanTweenMove(Node, AnimMoveType.leftRightShow))
        {
            _tweeningType = TweeningType.Horizontal;
            anim.PlayMove(AnimMoveType.leftRightShow, Node, moveDuration, () => _tweeningType = TweeningType.None);
        }
        if (isMoveVertical && anim.CanTweenMove(Node, AnimMoveType.upDownShow))
        {
            _tweeningType = TweeningType.Vertical;
            anim.PlayMove(AnimMoveType.upDownShow, Node, moveDuration, () => _tweeningType = TweeningType.None);
        }
    }

    /// <summary>
    /// Plays the closing motions and runs <paramref name="action"/> (which closes the panel) exactly once: when the
    /// last of them ends, or at once when none runs. Showing the panel again before that calls the close off.
    /// Returns true: the action has run or will run.
    /// </summary>
    public bool TweenFinish(Action action)
    {
        int version = ++_closeVersion;
        var anim = TweenAnimation.instance;
        int running = 0;
        void OneEnded()
        {
            if (version != _closeVersion || --running > 0)
                return;
            _closeVersion++;
            action();
        }
        _tweeningType = TweeningType.None;
        bool fade = isFadeInOut;
        bool horizontal = isMoveHorizontal && anim.CanTweenMove(Node, AnimMoveType.moveToLeftRightHide);
        bool vertical = isMoveVertical && anim.CanTweenMove(Node, AnimMoveType.moveToUpDownHide);
        running = (fade ? 1 : 0) + (horizontal ? 1 : 0) + (vertical ? 1 : 0);
        if (running == 0)
        {
            action();
            return true;
        }
        if (fade)
            anim.Play(AnimType.fadeOut, Node, OneEnded);
        if (horizontal)
        {
            _tweeningType = TweeningType.Horizontal;
            anim.PlayMove(
                AnimMoveType.moveToLeftRightHide,
                Node,
                moveDuration,
                () =>
                {
                    _tweeningType = TweeningType.None;
                    OneEnded();
                }
            );
        }
        if (vertical)
            anim.PlayMove(
                AnimMoveType.moveToUpDownHide,
                Node,
                moveDuration,
                () =>
                {
                    _tweeningType = TweeningType.None;
                    OneEnded();
                }
            );
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_isBtnScale)
            return;
        var rt = Node.GetComponent<RectTransform>();
        var size = (rt?.Size ?? Vector2.Zero) * 0.85f;
        var centre = new Vector2(Node.Position.X, Node.Position.Y) * Canvas.ScaleFactorOf(Node);
        var d = eventData.PressPosition - centre;
        if (MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2)
            TweenAnimation.instance.Play(AnimType.minify, Node);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isBtnScale)
            TweenAnimation.instance.Play(AnimType.enlarge, Node);
    }
}
