using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>Hides an effect's node for a while after it first shows.</summary>
public sealed class EffectDelay : Component
{
    public float delayTime { get; set; } = 1f;

    protected override void OnStart()
    {
        Node.SetActive(false);
        // A tween runs while the node is inactive, which the node's own routines would not.
        Tweens.Sequence(this).AppendInterval(delayTime).AppendCallback(DelayFunc);
    }

    public void DelayFunc()
    {
        if (this.IsAlive())
            Node.SetActive(true);
    }
}
