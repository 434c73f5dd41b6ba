using System.Collections;
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;

namespace Velmora.Helpers;

/// <summary>
/// The scale animation of the press feedback, in real time so it plays at the same speed whatever the
/// time scale: from the current scale (so an interrupted animation carries on from where it is) to the
/// initial scale times a factor, along a curve that may overshoot, ending exactly on the target.
/// </summary>
internal static class TapScaling
{
    public static IEnumerator Scale(Transform target, Vector3 initialScale, float toScale, float duration, AnimationCurve curve)
    {
        var from = target.LocalScale;
        var to = initialScale * toScale;
        if (duration <= 0f)
        {
            target.LocalScale = to;
            yield break;
        }
        var t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            var k = curve.Evaluate(Math.Clamp(t / duration, 0f, 1f));
            if (target.IsAlive)
            {
                target.LocalScale = from + ((to - from) * k);
            }
            yield return null;
        }
        if (target.IsAlive)
        {
            target.LocalScale = to;
        }
    }
}
