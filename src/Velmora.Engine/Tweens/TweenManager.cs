using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tweens;

/// <summary>
/// Makes tweens and advances them once per frame. Each engine loop has its own manager, advanced in the
/// loop's <see cref="FramePhase.AfterLateUpdate"/> phase on the same clock as the step routines; tests may
/// also make free-standing managers and drive <see cref="Update"/> directly. Main thread only.
/// </summary>
public sealed class TweenManager
{
    private static readonly ConditionalWeakTable<EngineLoop, TweenManager> LoopManagers = [];
    private static readonly TweenManager FreeStanding = new();

    private readonly List<Tween> active = [];
    private Action<Exception>? reportError;
    private Tween[] buffer = [];

    /// <summary>
    /// The manager of this thread's engine loop, made and hooked into its frame on first use; where no loop
    /// runs, one free-standing manager that only advances when its <see cref="Update"/> is called.
    /// </summary>
    public static TweenManager Default => EngineLoop.CurrentOrNull is { } loop ? For(loop) : FreeStanding;

    /// <summary>The manager of <paramref name="loop"/>, advanced after every late update of that loop.</summary>
    public static TweenManager For(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return LoopManagers.GetValue(loop, static l =>
        {
            var manager = new TweenManager { reportError = e => l.ReportError(null, "a tween", e) };
            l.AddPhase(FramePhase.AfterLateUpdate, () => manager.Update(l.FrameTime.DeltaTime, l.FrameTime.UnscaledDeltaTime));
            return manager;
        });
    }

    /// <summary>Number of tweens playing (not counting those inside sequences).</summary>
    public int ActiveCount => active.Count;

    /// <summary>
    /// Advances every playing tween: by <paramref name="deltaScaled"/> seconds, or by
    /// <paramref name="deltaUnscaled"/> for tweens on unscaled time. Tweens made during this update start with the next.
    /// </summary>
    public void Update(float deltaScaled, float deltaUnscaled)
    {
        var count = active.Count;
        if (buffer.Length < count)
        {
            buffer = new Tween[Math.Max(count, buffer.Length * 2)];
        }
        active.CopyTo(buffer);
        for (var i = 0; i < count; i++)
        {
            var tween = buffer[i];
            buffer[i] = null!;
            if (tween.Manager != this || !tween.IsActive)
            {
                continue;
            }
            try
            {
                tween.Advance(tween.UsesUnscaledTime ? deltaUnscaled : deltaScaled);
            }
            catch (Exception exception)
            {
                // One faulty callback must not stop every other animation of the app.
                tween.Kill();
                if (reportError is null)
                {
                    Log.Error("Exception in a tween: " + exception);
                }
                else
                {
                    reportError(exception);
                }
            }
            if (!tween.IsActive)
            {
                Detach(tween);
            }
        }
    }

    /// <summary>Kills every playing tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var matching = active.Where(t => ReferenceEquals(t.Target, target)).ToList();
        foreach (var tween in matching)
        {
            tween.Kill(complete);
        }
        return matching.Count;
    }

    /// <summary>Kills every playing tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var all = active.ToList();
        foreach (var tween in all)
        {
            tween.Kill(complete);
        }
        return all.Count;
    }

    /// <summary>Whether a tween with this target is playing.</summary>
    public bool IsTweening(object target) => active.Any(t => ReferenceEquals(t.Target, target) && t.IsActive);

    /// <summary>A tween of a number.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolation.Float);

    /// <summary>A tween of a whole number; the setter runs at every step with the rounded value.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolation.Int);

    /// <summary>A tween of a 2D vector.</summary>
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolation.Vector2);

    /// <summary>A tween of a 3D vector.</summary>
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolation.Vector3);

    /// <summary>A tween of a 4D vector, such as a colour as red, green, blue, alpha.</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolation.Vector4);

    /// <summary>A tween of a colour, channel by channel.</summary>
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolation.Color);

    /// <summary>A tween of any value, blended by <paramref name="interpolate"/> (start, end, eased fraction).</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
    {
        ArgumentNullException.ThrowIfNull(interpolate);
        var tween = new Tweener<T>(getter, setter, endValue, duration, interpolate);
        Register(tween);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> from now (negative waits count as 0).</summary>
    public Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var tween = new DelayTween(seconds);
        tween.AddOnComplete(action);
        Register(tween);
        return tween;
    }

    /// <summary>An empty sequence, ready for appends; it starts playing at the next update.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence();
        Register(sequence);
        return sequence;
    }

    internal void Detach(Tween tween)
    {
        if (tween.Manager == this)
        {
            active.Remove(tween);
            tween.Manager = null;
        }
    }

    private void Register(Tween tween)
    {
        tween.Manager = this;
        active.Add(tween);
    }
}
