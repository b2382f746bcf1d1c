using Dustwell.Engine.UI;

namespace Dustwell.Engine.Animation;

/// <summary>Tweens of interface controls, each with the control as its target so that killing the control's tweens stops it.</summary>
public static class UITweens
{
    /// <summary>A progress bar that fills to its new value rather than jumping there.</summary>
    public static Tweener<float> TweenValue(this Slider slider, float to, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, to, duration, slider);
}
