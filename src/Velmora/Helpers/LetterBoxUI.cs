using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// Bars around the interface on screens whose shape (height over width) is outside a range, so the
/// interface keeps its target proportions: bars above and below on screens narrower than the target,
/// at the sides on wider ones.
/// </summary>
public sealed class LetterBoxUI : UiBehaviour
{
    /// <summary>Target width-to-height ratio x : y.</summary>
    public float x { get; set; } = 9f;

    public float y { get; set; } = 16f;

    /// <summary>Smallest screen height / width that needs no bars.</summary>
    public float minAspect { get; set; } = 1.7f;

    /// <summary>Largest screen height / width that needs no bars.</summary>
    public float maxAspect { get; set; } = 2.3f;

    public bool onAwake { get; set; } = true;

    public bool onUpdate { get; set; } = true;

    public Image? topBar { get; set; }

    public Image? bottomBar { get; set; }

    public Image? leftBar { get; set; }

    public Image? rightBar { get; set; }

    /// <summary>The canvas whose rectangle gives the interface size; the nearest one above when created.</summary>
    public Canvas? canvas { get; set; }

    /// <summary>
    /// Also lays the canvas out in the screen area inside the bars (whole pixels, centred), so what is on
    /// it keeps the target shape; its bars then sit outside the canvas's edges and stay drawn over the rest.
    /// </summary>
    public bool fitCanvas { get; set; }

    /// <summary>
    /// A camera that draws into the same area as the fitted canvas (the editor's stage under its interface), so
    /// the stage keeps the phone's shape and a touch maps to the stage point under it.
    /// </summary>
    public Camera? stageCamera { get; set; }

    /// <summary>
    /// The bar thicknesses (top, bottom, left, right) for a screen and an interface size, or null when
    /// the screen's shape is inside the range and every bar is 0.
    /// </summary>
    public static LetterboxBars? Bars(float screenWidth, float screenHeight, float canvasWidth, float canvasHeight, float x = 9f, float y = 16f, float minAspect = 1.7f, float maxAspect = 2.3f)
    {
        var c = screenHeight / screenWidth;
        var r = x / y;
        if (c >= minAspect && c <= maxAspect)
        {
            return null;
        }
        if (screenWidth / screenHeight < r)
        {
            var bar = (canvasHeight - (canvasWidth / r)) * 0.5f;
            return new LetterboxBars(bar, bar, 0f, 0f);
        }
        var side = (canvasWidth - (r * canvasHeight)) * 0.5f;
        return new LetterboxBars(0f, 0f, side, side);
    }

    /// <summary>
    /// The width and height in pixels of the screen area inside the bars (the whole screen when the
    /// screen needs none), with the default target and range; panels slide in and out from its edges.
    /// </summary>
    public static Vector2 EffectiveViewport(float screenWidth, float screenHeight)
    {
        if (Bars(screenWidth, screenHeight, screenWidth, screenHeight) is not { } bars)
        {
            return new Vector2(screenWidth, screenHeight);
        }
        return new Vector2(screenWidth - bars.Left - bars.Right, screenHeight - bars.Top - bars.Bottom);
    }

    /// <summary>
    /// The screen area in pixels inside the bars, on whole pixels and centred (null when the screen needs
    /// no bars), with a target and range.
    /// </summary>
    public static UiRect? Frame(int screenWidth, int screenHeight, float x = 9f, float y = 16f, float minAspect = 1.7f, float maxAspect = 2.3f)
    {
        if (Bars(screenWidth, screenHeight, screenWidth, screenHeight, x, y, minAspect, maxAspect) is not { } bars)
        {
            return null;
        }
        var width = Math.Max(1, (int)MathF.Round(screenWidth - bars.Left - bars.Right));
        var height = Math.Max(1, (int)MathF.Round(screenHeight - bars.Top - bars.Bottom));
        return new UiRect((screenWidth - width) / 2, (screenHeight - height) / 2, width, height);
    }

    /// <summary>The effective viewport of the screen of the engine on this thread.</summary>
    public static Vector2 EffectiveViewport() => EffectiveViewport(Screen.Width, Screen.Height);

    /// <summary>Shows and sizes the bars for the current screen.</summary>
    public void ApplyLetterbox()
    {
        if (fitCanvas && canvas is not null)
        {
            FitCanvas(canvas);
            CatchPointers();
            return;
        }
        var size = canvas?.RectTransform.Rect.Size ?? new Vector2(Screen.Width, Screen.Height);
        var bars = Bars(Screen.Width, Screen.Height, size.X, size.Y, x, y, minAspect, maxAspect);
        if (bars is null)
        {
            SetBars(0f, 0f, 0f, 0f);
            return;
        }
        ShowBars();
        SetBars(bars.Value.Top, bars.Value.Bottom, bars.Value.Left, bars.Value.Right);
    }

    // The canvas takes the area inside the bars; each bar covers what lies between that area and the
    // screen's edge, in canvas units (the bar sizes of the rule above, up to the rounding to whole pixels).
    private void FitCanvas(Canvas target)
    {
        var (w, h) = (Screen.Width, Screen.Height);
        var frame = Frame(w, h, x, y, minAspect, maxAspect);
        if (target.Viewport != frame)
        {
            target.Viewport = frame;
            target.Refresh();
        }
        if (stageCamera is { IsAlive: true } camera)
        {
            camera.PixelRect = frame is { } area ? new TextureRect(area.X, area.Y, area.Width, area.Height) : null;
        }
        if (frame is not { } f)
        {
            SetBars(0f, 0f, 0f, 0f);
            return;
        }
        ShowBars();
        var scale = Math.Max(1e-6f, target.ScaleFactor);
        SetBars((h - f.YMax) / scale, f.Y / scale, f.X / scale, (w - f.XMax) / scale);
    }

    // A bar takes the pointer only while it has a thickness: one of none would still catch a finger on the screen's very edge.
    private void CatchPointers()
    {
        foreach (var bar in new[] { topBar, bottomBar, leftBar, rightBar })
        {
            if (bar is not null)
            {
                var size = bar.RectTransform.SizeDelta;
                bar.RaycastTarget = size.X > 0f || size.Y > 0f;
            }
        }
    }

    private void ShowBars()
    {
        foreach (var bar in new[] { topBar, bottomBar, leftBar, rightBar })
        {
            bar?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Gives each bar present its thickness through its size delta.</summary>
    public void SetBars(float top, float bottom, float left, float right)
    {
        if (topBar is not null)
        {
            topBar.RectTransform.SizeDelta = new Vector2(0f, top);
        }
        if (bottomBar is not null)
        {
            bottomBar.RectTransform.SizeDelta = new Vector2(0f, bottom);
        }
        if (leftBar is not null)
        {
            leftBar.RectTransform.SizeDelta = new Vector2(left, 0f);
        }
        if (rightBar is not null)
        {
            rightBar.RectTransform.SizeDelta = new Vector2(right, 0f);
        }
    }

    protected override void Awake()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (onAwake)
        {
            ApplyLetterbox();
        }
    }

    protected override void Update()
    {
        if (onUpdate)
        {
            ApplyLetterbox();
        }
        // Bars laid over a fitted canvas stay above whatever the screen added to it after them; only while they
        // show, since a move re-lays the canvas out and bars of no thickness cover nothing.
        if (fitCanvas && canvas?.Viewport is not null && Transform.Parent is { } parent && Transform.SiblingIndex != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }
    }
}

/// <summary>Thicknesses of the four letterbox bars, in interface units.</summary>
public readonly record struct LetterboxBars(float Top, float Bottom, float Left, float Right);
