using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;

/// <summary>
/// Two-finger zoom and pan of the edited picture inside its container: the midpoint's travel pans, the fingers'
/// spread zooms about the midpoint within 1 to 3, and the picture never leaves a gap it could cover.
/// </summary>
public class ImageZoomPanComponent : Component
{
    /// <summary>Spread changes of this fraction or less do not zoom.</summary>
    public const float DeadZone = 0.01f;

    public RectTransform? imageRT;

    public RectTransform? containerRT;

    public float minZoom = 1f, maxZoom = 3f, currentZoom = 1f;

    public Vector3 initialScale = Vector3.One;

    public Vector2 initialPosition;

    public float initialZoom = 1f;

    public Vector2 prevMidpointScreen, prevMidpointLocal;

    public bool wasTouching, isZooming;

    public Canvas? targetCanvas;

    public Camera? uiCamera;

    /// <summary>Where the touches come from; the loop's input when none is set.</summary>
    public Func<IReadOnlyList<Touch>>? touchSource;

    protected override void Awake()
    {
        containerRT ??= SceneObject.GetComponent<RectTransform>();
        if (imageRT is not null)
        {
            initialScale = imageRT.Transform.LocalScale;
            initialPosition = imageRT.AnchoredPosition;
        }
        initialZoom = currentZoom;
    }

    private IReadOnlyList<Touch> Touches => touchSource?.Invoke() ?? EngineLoop.Current.Input.Touches;

    private Camera? ConversionCamera => uiCamera ?? targetCanvas?.WorldCamera;

    protected override void Update()
    {
        Step(Touches);
        Clamp();
    }

    /// <summary>One frame of the gesture with these touches.</summary>
    public void Step(IReadOnlyList<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (touches.Count != 2 || imageRT is null || containerRT is null)
        {
            isZooming = false;
            wasTouching = false;
            return;
        }
        var (a, b) = (touches[0], touches[1]);
        var m = (a.Position + b.Position) / 2f;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(containerRT, m, ConversionCamera, out var local);
        if (!wasTouching)
        {
            prevMidpointScreen = m;
            prevMidpointLocal = local;
            wasTouching = true;
            isZooming = true;
            return;
        }
        imageRT.AnchoredPosition += local - prevMidpointLocal;
        prevMidpointScreen = m;
        prevMidpointLocal = local;
        var now = Vector2.Distance(a.Position, b.Position);
        var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        var f = before > 0f ? now / before : float.NaN;
        if (f > 0f && !float.IsNaN(f) && MathF.Abs(f - 1f) > DeadZone)
        {
            ZoomAbout(f, m);
        }
    }

    /// <summary>Zooms by a factor about a screen point, within the zoom limits.</summary>
    public void ZoomAbout(float factor, Vector2 screenPoint)
    {
        if (imageRT is null)
        {
            return;
        }
        var zoom = Math.Clamp(currentZoom * factor, minZoom, maxZoom);
        var r = zoom / currentZoom;
        currentZoom = zoom;
        imageRT.Transform.LocalScale *= r;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(imageRT, screenPoint, ConversionCamera, out var p))
        {
            p = Vector2.Zero;
        }
        var size = imageRT.Rect.Size;
        if (size.X > 0f && size.Y > 0f)
        {
            var shift = -(1f - r) * (imageRT.Pivot - ((p / size) + new Vector2(0.5f))) * size;
            imageRT.AnchoredPosition += shift;
        }
    }

    /// <summary>Holds the picture so that it covers what it can of its container.</summary>
    public void Clamp()
    {
        if (imageRT is null || containerRT is null)
        {
            return;
        }
        var scale = imageRT.Transform.LocalScale;
        var sx = MathF.Max(0f, ((imageRT.Rect.Width * scale.X) - containerRT.Rect.Width) / 2f);
        var sy = MathF.Max(0f, ((imageRT.Rect.Height * scale.Y) - containerRT.Rect.Height) / 2f);
        var at = imageRT.AnchoredPosition;
        imageRT.AnchoredPosition = new Vector2(Math.Clamp(at.X, -sx, sx), Math.Clamp(at.Y, -sy, sy));
    }

    /// <summary>Back to the scale, place and zoom it was created with.</summary>
    public void ResetZoom()
    {
        if (imageRT is not null)
        {
            imageRT.Transform.LocalScale = initialScale;
            imageRT.AnchoredPosition = initialPosition;
        }
        currentZoom = initialZoom;
    }
}
