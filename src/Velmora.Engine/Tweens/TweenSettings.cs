namespace Velmora.Engine.Tweens;

/// <summary>Settings and callbacks of a tween, written as a chain: <c>tween.WithEase(Ease.OutBack).OnComplete(done)</c>.</summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve.</summary>
    public static T WithEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Eases along a keyframed curve over 0..1 instead of a named ease.</summary>
    public static T WithEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.Curve = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle; negative waits count as 0.</summary>
    public static T WithDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (tween.HasStarted)
        {
            throw new InvalidOperationException("The delay of a tween that plays cannot change.");
        }
        tween.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : throw new ArgumentOutOfRangeException(nameof(seconds));
        tween.Parent?.Refresh();
        return tween;
    }

    /// <summary>
    /// Repeats the tween: <paramref name="loops"/> cycles in all (0 and 1 play once), or
    /// <see cref="Tween.Infinite"/> to repeat forever.
    /// </summary>
    public static T WithLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (loops < Tween.Infinite)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a count of 0 or more, or -1 for ever.");
        }
        if (tween.HasStarted)
        {
            throw new InvalidOperationException("The loops of a tween that plays cannot change.");
        }
        tween.Loops = loops;
        tween.LoopType = loopType;
        tween.Parent?.Refresh();
        return tween;
    }

    /// <summary>Advances the tween on the unscaled (real) clock, so it plays while the game time is slowed or stopped.</summary>
    public static T WithUnscaledTime<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.UsesUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>Names the object the tween animates, so it can be killed with the others of that object.</summary>
    public static T WithTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the tween first plays, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnStart(action);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every step that changed the tween's value.</summary>
    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the tween reaches its end; never when it is killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnComplete(action);
        return tween;
    }
}
