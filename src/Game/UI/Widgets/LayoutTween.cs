using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// Pops the children of a layout in one after another (rewards, results): each grows past full size and settles,
/// with a sound as it peaks. The pause between children counts game time; the scale phases ignore the time scale.
/// </summary>
public sealed class LayoutTween : Component
{
    /// <summary>The sound each child makes as it reaches its largest size.</summary>
    public const string kPopSound = "ui_award_show";

    int _childCount;

    /// <summary>Pause between two children, in seconds of game time.</summary>
    public float showDuration { get; set; } = 0.3f;

    public float startScale { get; set; }

    public float nextScale { get; set; } = 1.2f;

    public float endScale { get; set; } = 1;

    public float startDuration { get; set; } = 0.2f;

    public float endDuration { get; set; } = 0.1f;

    public Ease startEaseType { get; set; } = Ease.Linear;

    public Ease endEaseType { get; set; } = Ease.Linear;

    public bool isPlayAudio { get; set; } = true;

    protected override void OnEnable() => PlayTween();

    /// <summary>Hides the first child of every child, then shows and pops the children one by one.</summary>
    public void PlayTween()
    {
        var node = Node;
        _childCount = node.ChildCount;
        for (int i = 0; i < _childCount; i++)
            FirstChild(node.GetChild(i))?.SetActive(false);
        StopAllRoutines();
        StartRoutine(ShowChildren());
    }

    static Node? FirstChild(Node n) => n.ChildCount > 0 ? n.GetChild(0) : null;

    IEnumerator<object?> ShowChildren()
    {
        yield return null;
        var node = Node;
        for (int i = 0; i < _childCount && i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            FirstChild(child)?.SetActive(true);
            TweenScale(child, null);
            yield return Wait.Seconds(showDuration);
        }
    }

    /// <summary>The first phase: from the start scale past full size; the sound plays as it ends.</summary>
    public void TweenScale(Node target, Action? callback)
    {
        target.KillTweens();
        target.LocalScale = new Vector3(startScale);
        target
            .TweenScale(nextScale, startDuration)
            .SetEase(startEaseType)
            .SetUnscaled()
            .OnComplete(() =>
            {
                ScaleEnd(target, callback);
                if (isPlayAudio && target.ActiveInHierarchy)
                    App.ClientServices.current.playSound?.Invoke(kPopSound);
            });
    }

    /// <summary>The second phase: back to the end scale; then <paramref name="callback"/>.</summary>
    public void ScaleEnd(Node target, Action? callback)
    {
        target.LocalScale = new Vector3(nextScale);
        target.TweenScale(endScale, endDuration).SetEase(endEaseType).SetUnscaled().OnComplete(callback);
    }
}
