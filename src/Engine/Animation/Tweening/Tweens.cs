using System.Numerics;
using Dustwell.Engine.Core;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>
/// Making tweens and controlling them as groups: by target (the node or component they animate) or by id. A tween
/// starts with the runner's next pass; its settings (ease, delay, loops, callbacks) may be chained right after.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of new value tweens that set none themselves.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    static readonly Func<float, float, float, float> s_float = (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> s_color = (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Tweener<float> To(
        Func<float> getter,
        Action<float> setter,
        float endValue,
        float duration,
        object? target = null
    ) => Start(new Tweener<float>(getter, setter, endValue, duration, s_float), target);

    public static Tweener<Color> To(
        Func<Color> getter,
        Action<Color> setter,
        Color endValue,
        float duration,
        object? target = null
    ) => Start(new Tweener<Color>(getter, setter, endValue, duration, s_color), target);

    /// <summary>Only the alpha of a colour; the colour's other components stay as they are while it runs.</summary>
    public static Tweener<float> ToAlpha(
        Func<Color> getter,
        Action<Color> setter,
        float endAlpha,
        float duration,
        object? target = null
    ) => To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration, target);

    public static Sequence Sequence(object? target = null) => Start(new Sequence(), target);

    internal static T Start<T>(T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        TweenRunner.Current.Add(tween);
        return tween;
    }

    /// <summary>Kills the tweens of a target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForEach(target, byId: false, t => t.Kill(complete));

    public static int KillById(object id, bool complete = false) => ForEach(id, byId: true, t => t.Kill(complete));

    /// <summary>Whether a live tween animates the target.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in TweenRunner.Current.Tweens)
            if (!t.IsKilled && t.Parent is null && Matches(t.Target, target))
                return true;
        return false;
    }

    static int ForEach(object key, bool byId, Action<Tween> action)
    {
        var list = TweenRunner.Current.Tweens;
        int n = 0;
        // Callbacks may add tweens while this runs; those are not touched.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsKilled || t.Parent is not null || !Matches(byId ? t.Id : t.Target, key))
                continue;
            action(t);
            n++;
        }
        return n;
    }

    static bool Matches(object? value, object key) =>
        ReferenceEquals(value, key) || (value is not null and not EngineObject && value.Equals(key));
}

/// <summary>Chained settings of a tween; each returns the tween so that calls line up.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases by a curve over 0..1 (the curve's value at the progress is the tween's progress).</summary>
    public static T SetEase<T>(this T tween, Curve curve)
        where T : Tween
    {
        tween.EaseCurve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs the tween <paramref name="loops"/> times; -1 runs endlessly.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    public static T SetId<T>(this T tween, object id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Runs on unscaled real time (interface slides, hints) instead of game time.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (it is killed right after).</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Runs once when the tween is killed, after completion too, but not when its target died.</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }
}
