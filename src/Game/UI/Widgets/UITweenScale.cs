/*
 * Chains two tweens of the node's scale: TweenScale starts the first, whose completion calls
 * ScaleEnd to start the second.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.UI.Widgets;

/// <summary>A two-stage scale pop (grow past full size, settle back) that list cells play when they appear.</summary>
public sealed class UITweenScale : Component
{
    /// <summary>
    /// Zero unless set, so the node grows from nothing.
    /// </summary>
    public float startScale { get; set; }

    public float nextScale { get; set; } = 1.2f;

    public float endScale { get; set; } = 1;

    public float startDuration { get; set; } = 0.2f;

    public float endDuration { get; set; } = 0.1f;

    public Ease startEaseType { get; set; } = Ease.Linear;

    public Ease endEaseType { get; set; } = Ease.Linear;

    public void TweenScale()
    {
        var node = Node;
        // A replay midway must not leave the earlier tween competing for the scale.
        node.KillTweens();
        node.LocalScale = new Vector3(startScale);
        node.TweenScale(nextScale, startDuration).SetEase(startEaseType).SetUnscaled().OnComplete(ScaleEnd);
    }

    public void ScaleEnd()
    {
        // As a completion callback this runs later, when the node may be gone.
        var node = NodeOrNull;
        if (node is null)
            return;
        // Fixes the second stage's starting scale, even when called directly.
        node.LocalScale = new Vector3(nextScale);
        node.TweenScale(endScale, endDuration).SetEase(endEaseType).SetUnscaled();
    }
}
