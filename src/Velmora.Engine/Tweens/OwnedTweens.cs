using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tweens;

/// <summary>Tweens of a property of an engine object, which stop once that object is destroyed.</summary>
public static class OwnedTweens
{
    /// <summary>
    /// A tween on the current engine's manager with <paramref name="owner"/> as target, so killing by target
    /// stops it. Once the owner is destroyed nothing more is written, and a free-standing tween stops without
    /// completing (one inside a sequence is left to its sequence).
    /// </summary>
    public static Tweener<T> For<T>(EngineObject owner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Tweener<T>? tween = null;
        tween = TweenManager.Default.To(
            getter,
            value =>
            {
                if (owner.IsAlive)
                {
                    setter(value);
                }
                else if (tween!.Parent is null)
                {
                    tween.Kill();
                }
            },
            end,
            duration,
            interpolate);
        return tween.WithTarget(owner);
    }
}
