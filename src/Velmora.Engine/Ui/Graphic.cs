using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Ui;

/// <summary>
/// Something an interface draws in its rectangle: a colour, an optional material whose named values
/// pass through to the drawing, and whether pointers hit it. A tint (set by widget state changes and
/// <see cref="CrossFadeColor"/>) multiplies the colour when drawing.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Tween? fade;

    /// <summary>The colour (with alpha) the graphic is drawn in.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true, pointers over the rectangle hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material whose named values (for example "_Angle" and "_Progress") travel with the quads; null for the plain look.</summary>
    public Material? Material { get; set; }

    /// <summary>The multiplied tint of widget states and colour fades (white: none).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>The canvas this graphic is on, or null.</summary>
    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>
    /// Fades the tint to a colour over the given seconds (at once for 0); without <paramref name="useAlpha"/>
    /// the tint's alpha stays. Real time when <paramref name="ignoreTimeScale"/>.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        fade?.Kill();
        fade = null;
        var end = useAlpha ? target : target with { A = Tint.A };
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            Tint = end;
            return;
        }
        var tween = TweenManager.Default.To(() => Tint, c => Tint = c, end, duration).WithEase(Ease.Linear).WithTarget(this);
        if (ignoreTimeScale)
        {
            tween.WithUnscaledTime();
        }
        fade = tween;
    }

    /// <summary>Fades the tint's alpha (see <see cref="CrossFadeColor"/>).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(Tint with { A = alpha }, duration, ignoreTimeScale, useAlpha: true);

    /// <summary>Where the graphic's quads may reach, in its rectangle's space (the rectangle itself unless a subclass draws past it).</summary>
    protected internal virtual UiRect LocalDrawBounds => RectTransform.Rect;

    /// <summary>Writes the quads of this graphic in its rectangle's space.</summary>
    protected internal abstract void Populate(UiQuadWriter writer);

    /// <summary>True when a screen point hits this graphic: over its rectangle, inside every mask above, not behind a group that lets pointers through.</summary>
    public virtual bool IsHitBy(Vector2 screenPoint)
    {
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint))
        {
            return false;
        }
        if (RectMask.ClipOf(Transform) is { } clip && !clip.Contains(screenPoint))
        {
            return false;
        }
        return CanvasGroup.AllowsRaycasts(Transform);
    }

    protected override void OnDisable()
    {
        if (fade is not null)
        {
            fade.Kill();
            fade = null;
        }
    }
}
