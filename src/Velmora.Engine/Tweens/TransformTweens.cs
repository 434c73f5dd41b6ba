using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tweens;

/// <summary>How a rotation tween turns towards its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle turns the shorter way round (at most 180 degrees).</summary>
    Shortest,

    /// <summary>The angles go to the given values as numbers, so (0, 0, 360) from 0 is a full turn.</summary>
    FullTurn,
}

/// <summary>
/// Tweens of a transform's position, scale and rotation, made on the current engine loop's manager with the
/// transform as target (so <c>TweenManager.Default.Kill(transform)</c> stops them). A tween whose transform is
/// destroyed stops without completing.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration) =>
        OwnedTweens.For(transform, () => transform.Position, v => transform.Position = v, end, duration, TweenInterpolation.Vector3);

    /// <summary>Moves the world x to <paramref name="end"/>; y and z stay as they are at each step.</summary>
    public static Tweener<float> MoveXTo(this Transform transform, float end, float duration) =>
        OwnedTweens.For(transform, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, end, duration, TweenInterpolation.Float);

    /// <summary>Moves the world y to <paramref name="end"/>; x and z stay as they are at each step.</summary>
    public static Tweener<float> MoveYTo(this Transform transform, float end, float duration) =>
        OwnedTweens.For(transform, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, end, duration, TweenInterpolation.Float);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> MoveLocalTo(this Transform transform, Vector3 end, float duration) =>
        OwnedTweens.For(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, TweenInterpolation.Vector3);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        OwnedTweens.For(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration, TweenInterpolation.Vector3);

    /// <summary>Scales the local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>Scales the local x scale to <paramref name="end"/>; y and z stay as they are at each step.</summary>
    public static Tweener<float> ScaleXTo(this Transform transform, float end, float duration) =>
        OwnedTweens.For(transform, () => transform.LocalScale.X, v => transform.LocalScale = transform.LocalScale with { X = v }, end, duration, TweenInterpolation.Float);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="end"/> (degrees).</summary>
    public static Tweener<Vector3> RotateTo(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Shortest) =>
        OwnedTweens.For(transform, () => transform.EulerAnglesWorld, v => transform.EulerAnglesWorld = v, end, duration, Interpolation(mode));

    /// <summary>Turns the local rotation to the Euler angles <paramref name="end"/> (degrees).</summary>
    public static Tweener<Vector3> RotateLocalTo(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Shortest) =>
        OwnedTweens.For(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, end, duration, Interpolation(mode));

    private static Func<Vector3, Vector3, float, Vector3> Interpolation(RotateMode mode) =>
        mode == RotateMode.Shortest ? TweenInterpolation.EulerShortest : TweenInterpolation.Vector3;
}
