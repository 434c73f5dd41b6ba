using System.Numerics;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// Scales a panel drawn at a fixed design size to the canvas scaler's reference resolution, by width,
/// by height, to fit inside, to cover, or by a blend of the two factors.
/// </summary>
public sealed class FigmaImportScaler : UiBehaviour
{
    /// <summary>The canvas reference used when there is no canvas scaler.</summary>
    public static readonly Vector2 FallbackReference = new(800f, 600f);

    private RectTransform? _rt;
    private Vector2 _lastCanvasRef;
    private Vector2 _lastFigmaRef;
    private float _lastMatch;
    private FitMode _lastMode;

    /// <summary>How the scale factor is chosen.</summary>
    public enum FitMode
    {
        FitWidth = 0,
        FitHeight = 1,
        Contain = 2,
        Cover = 3,
        MatchSlider = 4,
    }

    /// <summary>The panel's design size.</summary>
    public Vector2 figmaReference { get; set; } = new(420f, 840f);

    public FitMode fitMode { get; set; } = FitMode.MatchSlider;

    /// <summary>Blend for <see cref="FitMode.MatchSlider"/>: 0 the width factor, 1 the height factor.</summary>
    public float match { get; set; } = 1f;

    public CanvasScaler? targetCanvasScaler { get; set; }

    public bool centerOnParent { get; set; } = true;

    /// <summary>The scale factor for a canvas reference, a design size, a mode and a blend.</summary>
    public static float ScaleFor(Vector2 canvasReference, Vector2 design, FitMode mode, float match)
    {
        var fx = canvasReference.X / MathF.Max(design.X, 1f);
        var fy = canvasReference.Y / MathF.Max(design.Y, 1f);
        return mode switch
        {
            FitMode.FitWidth => fx,
            FitMode.FitHeight => fy,
            FitMode.Contain => MathF.Min(fx, fy),
            FitMode.Cover => MathF.Max(fx, fy),
            FitMode.MatchSlider => fx + (Math.Clamp(match, 0f, 1f) * (fy - fx)),
            _ => 1f,
        };
    }

    /// <summary>Scales and sizes the panel now.</summary>
    public void Apply()
    {
        _rt ??= RectTransform;
        var reference = CanvasReference();
        _lastCanvasRef = reference;
        _lastFigmaRef = figmaReference;
        _lastMatch = match;
        _lastMode = fitMode;
        var s = ScaleFor(reference, figmaReference, fitMode, match);
        _rt.Transform.LocalScale = new Vector3(s, s, 1f);
        _rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, figmaReference.X);
        _rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, figmaReference.Y);
        if (centerOnParent)
        {
            var centre = new Vector2(0.5f, 0.5f);
            _rt.SetAnchorsAndPivot(centre, centre, centre);
            _rt.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnEnable()
    {
        _rt = RectTransform;
        Apply();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled)
        {
            Apply();
        }
    }

    protected override void Update()
    {
        var reference = CanvasReference();
        if (Vector2.DistanceSquared(reference, _lastCanvasRef) >= 1e-10f
            || Vector2.DistanceSquared(figmaReference, _lastFigmaRef) >= 1e-10f
            || match != _lastMatch
            || fitMode != _lastMode)
        {
            Apply();
        }
    }

    private Vector2 CanvasReference()
    {
        targetCanvasScaler ??= GetComponentInParent<CanvasScaler>(includeInactive: true);
        return targetCanvasScaler?.ReferenceResolution ?? FallbackReference;
    }
}
