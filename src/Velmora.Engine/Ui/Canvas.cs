using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// The top of an interface: a root object whose rectangle covers the screen (or its target) in canvas
/// units, scaled by a <see cref="CanvasScaler"/> on the same object when there is one. Canvas units times
/// <see cref="ScaleFactor"/> are pixels; the canvas's world space is the screen's pixels (bottom-left
/// origin), so screen points and world points of the interface are the same. Canvases draw after the
/// cameras, lowest <see cref="SortingOrder"/> first, and receive pointers highest first.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-mode canvas draws with (its target, its pixel size).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>An overlay canvas draws into this target instead of the window when set (captures, tests).</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>What an overlay canvas with its own target clears it to before drawing.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>Higher draws later (in front) and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Width in pixels of what the canvas covers.</summary>
    public int PixelWidth => TargetTexture?.Width ?? (RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { IsAlive: true } c ? c.PixelWidth : SceneObject.Loop.ScreenWidth);

    /// <summary>Height in pixels of what the canvas covers.</summary>
    public int PixelHeight => TargetTexture?.Height ?? (RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { IsAlive: true } c ? c.PixelHeight : SceneObject.Loop.ScreenHeight);

    /// <summary>Where the canvas draws: its own target, its camera's target, or null for the window.</summary>
    public RenderTarget? DrawTarget => TargetTexture ?? (RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera?.TargetTexture : null);

    /// <summary>True for a canvas at the top of its hierarchy; a canvas inside another is drawn and hit as part of it.</summary>
    public bool IsRootCanvas => Transform.Parent is null || Of(Transform.Parent) is null;

    /// <summary>
    /// The part of the window, in pixels from its bottom-left corner, that an overlay canvas is laid out
    /// in (a letterbox leaves bars around it); null for the whole window. Drawing and pointers follow the
    /// canvas's transform, so both stay inside it.
    /// </summary>
    public UiRect? Viewport { get; set; }

    /// <summary>Fits the rectangle and the scale to the current screen (done every frame before layout).</summary>
    public void Refresh()
    {
        if (!IsRootCanvas)
        {
            return;
        }
        var area = TargetTexture is null && RenderMode == CanvasRenderMode.ScreenSpaceOverlay && Viewport is { } v
            ? v
            : new UiRect(0f, 0f, PixelWidth, PixelHeight);
        var w = Math.Max(1f, area.Width);
        var h = Math.Max(1f, area.Height);
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        ScaleFactor = scaler is null ? 1f : scaler.ScaleFor(w, h);
        var rt = RectTransform;
        rt.Pivot = new Vector2(0.5f);
        Transform.LocalPosition = new Vector3(area.X + (w / 2f), area.Y + (h / 2f), 0f);
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        rt.SetRootSize(new Vector2(w / ScaleFactor, h / ScaleFactor));
    }

    /// <summary>The canvas an interface object belongs to (the nearest one above it), or null.</summary>
    public static Canvas? Of(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                return c;
            }
        }
        return null;
    }

    protected override void Awake() => Refresh();

    protected override void OnEnable() => UiSystem.Of(SceneObject.Loop).Add(this);

    protected override void OnDisable() => UiSystem.Of(SceneObject.Loop).Remove(this);
}
