using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Ui;

/// <summary>
/// Tweens of interface properties, made on the current engine's manager with the component as target
/// (so <c>TweenManager.Default.Kill(rect)</c> stops them). A tween whose component is destroyed stops.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position.</summary>
    public static Tweener<Vector2> AnchorMoveTo(this RectTransform rect, Vector2 end, float duration) =>
        OwnedTweens.For(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, TweenInterpolation.Vector2);

    /// <summary>Moves the anchored x; y stays as it is at each step.</summary>
    public static Tweener<float> AnchorMoveXTo(this RectTransform rect, float end, float duration) =>
        OwnedTweens.For(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration, TweenInterpolation.Float);

    /// <summary>Moves the anchored y; x stays as it is at each step.</summary>
    public static Tweener<float> AnchorMoveYTo(this RectTransform rect, float end, float duration) =>
        OwnedTweens.For(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration, TweenInterpolation.Float);

    /// <summary>Changes the size delta.</summary>
    public static Tweener<Vector2> SizeDeltaTo(this RectTransform rect, Vector2 end, float duration) =>
        OwnedTweens.For(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, end, duration, TweenInterpolation.Vector2);

    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float end, float duration) =>
        OwnedTweens.For(group, () => group.Alpha, v => group.Alpha = v, end, duration, TweenInterpolation.Float);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration) =>
        OwnedTweens.For(graphic, () => graphic.Color, v => graphic.Color = v, end, duration, TweenInterpolation.Color);

    /// <summary>Fades a graphic's colour alpha; the colour channels stay as they are at each step.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float end, float duration) =>
        OwnedTweens.For(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, end, duration, TweenInterpolation.Float);

    /// <summary>Moves a mask's insets (left, bottom, right, top).</summary>
    public static Tweener<Vector4> PaddingTo(this RectMask mask, Vector4 end, float duration) =>
        OwnedTweens.For(mask, () => mask.Padding, v => mask.Padding = v, end, duration, TweenInterpolation.Vector4);

    /// <summary>Tweens a named float of a material (for example "_Progress").</summary>
    public static Tweener<float> FloatTo(this Material material, string property, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return TweenManager.Default.To(() => material.GetFloat(property), v => material.SetFloat(property, v), end, duration).WithTarget(material);
    }
}
