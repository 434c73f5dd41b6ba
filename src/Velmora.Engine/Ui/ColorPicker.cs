using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// A colour chooser: a square of saturation (left to right) and value (bottom to top) for the current
/// hue, and a hue strip beside it; pressing or dragging on either picks. <see cref="OnColorChanged"/> is
/// raised on each pick by the user; <see cref="SetColor"/> from code moves the markers and raises nothing.
/// Build one with <see cref="Create"/>.
/// </summary>
public sealed class ColorPicker : UiBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Pixels of the square's texture per side (it is stretched over the square).</summary>
    public const int AreaTextureSize = 64;

    private const int StripTextureHeight = 128;

    private HsvColor hsv = new(0f, 1f, 1f);
    private Texture? areaTexture;
    private float areaHue = -1f;
    private bool draggingHue;

    /// <summary>The saturation-value square.</summary>
    public RawImage? Area { get; set; }

    /// <summary>The hue strip (hue 0 at the bottom, 1 at the top).</summary>
    public RawImage? HueStrip { get; set; }

    /// <summary>The ring that marks the picked point of the square.</summary>
    public RectTransform? AreaMarker { get; set; }

    /// <summary>The bar that marks the picked hue.</summary>
    public RectTransform? HueMarker { get; set; }

    /// <summary>Raised with the colour on each pick by the user.</summary>
    public UiEvent<Color> OnColorChanged { get; } = new();

    /// <summary>The picked colour.</summary>
    public Color Color => hsv.ToColor();

    public HsvColor Hsv => hsv;

    /// <summary>Shows a colour (markers and square) without raising <see cref="OnColorChanged"/>.</summary>
    public void SetColor(Color color)
    {
        var next = HsvColor.FromColor(color);
        // A grey has no hue of its own: keep the one shown.
        if (next.S <= 0f || next.V <= 0f)
        {
            next = next with { H = hsv.H };
        }
        hsv = next;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        draggingHue = HueStrip is not null && RectTransformUtility.RectangleContainsScreenPoint(HueStrip.RectTransform, eventData.Position);
        Pick(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Pick(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Builds a picker under a parent: the square on the left, the strip on the right.</summary>
    public static ColorPicker Create(Transform parent, Vector2 size, string name = "ColorPicker")
    {
        var root = new SceneObject(name, parent);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var picker = root.AddComponent<ColorPicker>();
        var stripWidth = Math.Max(12f, size.X * 0.12f);
        var gap = Math.Max(4f, size.X * 0.04f);

        var area = UiFactory.Child(root.Transform, "Area");
        area.SetAnchorsAndPivot(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f));
        area.OffsetMin = Vector2.Zero;
        area.OffsetMax = new Vector2(-(stripWidth + gap), 0f);
        picker.Area = area.SceneObject.AddComponent<RawImage>();

        var strip = UiFactory.Child(root.Transform, "HueStrip");
        strip.SetAnchorsAndPivot(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f));
        strip.SizeDelta = new Vector2(stripWidth, 0f);
        picker.HueStrip = strip.SceneObject.AddComponent<RawImage>();
        picker.HueStrip.Texture = HueTexture();

        var ring = UiFactory.Child(area.Transform, "AreaMarker");
        ring.SizeDelta = new Vector2(14f);
        ring.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
            Disc(i, 14f);
        });
        var dot = UiFactory.Child(ring.Transform, "Centre");
        dot.SizeDelta = new Vector2(8f);
        dot.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.Black;
            i.RaycastTarget = false;
            Disc(i, 8f);
        });
        picker.AreaMarker = ring;

        var bar = UiFactory.Child(strip.Transform, "HueMarker");
        bar.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f));
        bar.SizeDelta = new Vector2(6f, 4f);
        bar.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        picker.HueMarker = bar;
        picker.Refresh();
        return picker;
    }

    // A rounded image whose corners meet: a disc of the given diameter.
    private static void Disc(Image image, float diameter)
    {
        UiFactory.Round(image);
        image.PixelsPerUnitMultiplier = UiFactory.CornerRadius / (diameter / 2f);
    }

    private void Pick(Vector2 screen)
    {
        var target = draggingHue ? HueStrip?.RectTransform : Area?.RectTransform;
        if (target is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(target, screen, null, out var local))
        {
            return;
        }
        var r = target.Rect;
        var fx = r.Width <= 0f ? 0f : Math.Clamp((local.X - r.XMin) / r.Width, 0f, 1f);
        var fy = r.Height <= 0f ? 0f : Math.Clamp((local.Y - r.YMin) / r.Height, 0f, 1f);
        var next = draggingHue ? hsv with { H = Math.Min(fy, 0.9999f) } : hsv with { S = fx, V = fy };
        if (next == hsv)
        {
            return;
        }
        hsv = next;
        Refresh();
        OnColorChanged.Invoke(Color);
    }

    private void Refresh()
    {
        if (Area is { IsAlive: true } area)
        {
            if (areaTexture is null || areaHue != hsv.H)
            {
                areaTexture ??= new Texture(AreaTextureSize, AreaTextureSize, "Colour area");
                FillArea(areaTexture, hsv.H);
                areaTexture.Apply();
                areaHue = hsv.H;
            }
            area.Texture = areaTexture;
        }
        if (AreaMarker is { IsAlive: true } ring)
        {
            ring.AnchorMin = ring.AnchorMax = new Vector2(hsv.S, hsv.V);
            ring.AnchoredPosition = Vector2.Zero;
        }
        if (HueMarker is { IsAlive: true } bar)
        {
            bar.AnchorMin = new Vector2(0f, hsv.H);
            bar.AnchorMax = new Vector2(1f, hsv.H);
            bar.AnchoredPosition = Vector2.Zero;
        }
    }

    private static void FillArea(Texture texture, float hue)
    {
        var n = texture.Width;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                texture.SetPixel(x, y, new HsvColor(hue, x / (float)(n - 1), y / (float)(n - 1)).ToColor());
            }
        }
    }

    private static Texture HueTexture()
    {
        var t = new Texture(1, StripTextureHeight, "Hue strip");
        for (var y = 0; y < StripTextureHeight; y++)
        {
            t.SetPixel(0, y, new HsvColor(y / (float)(StripTextureHeight - 1) * 0.9999f, 1f, 1f).ToColor());
        }
        t.Apply();
        return t;
    }

    protected override void OnDestroy() => areaTexture?.Destroy();
}
