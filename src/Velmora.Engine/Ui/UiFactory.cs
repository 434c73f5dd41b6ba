using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Templates of the standard widgets: each builds a fresh object tree (background, label, marks, fill,
/// viewport) wired to its widget, in a plain neutral look with rounded corners. Scenes restyle what they
/// build; the layout is theirs too (sizes here are starting values).
/// </summary>
public static class UiFactory
{
    /// <summary>Pixels of the rounded corner in the shared rounded sprite.</summary>
    public const int CornerRadius = 12;

    private static readonly Lock Gate = new();
    private static Sprite? rounded;

    /// <summary>The accent of marks, fills and handles.</summary>
    public static Color Accent { get; } = new(0.27f, 0.45f, 0.93f);

    /// <summary>The colour of widget backgrounds.</summary>
    public static Color Surface { get; } = new(0.93f, 0.94f, 0.96f);

    /// <summary>The colour of text.</summary>
    public static Color Ink { get; } = new(0.13f, 0.14f, 0.17f);

    /// <summary>A white rounded rectangle for sliced images (border <see cref="CornerRadius"/> on every side).</summary>
    public static Sprite RoundedSprite
    {
        get
        {
            lock (Gate)
            {
                return rounded ??= MakeRounded();
            }
        }
    }

    /// <summary>The slice border of <see cref="RoundedSprite"/>.</summary>
    public static Vector4 RoundedBorder => new(CornerRadius);

    /// <summary>A root canvas over the screen, scaled to a reference resolution when one is given.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", Vector2? referenceResolution = null, float matchWidthOrHeight = 0f)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        if (referenceResolution is { } reference)
        {
            root.AddComponent<CanvasScaler>(s =>
            {
                s.ReferenceResolution = reference;
                s.MatchWidthOrHeight = matchWidthOrHeight;
            });
        }
        return root.AddComponent<Canvas>();
    }

    /// <summary>An empty rectangle under a parent.</summary>
    public static RectTransform Child(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>A plain (or rounded) coloured rectangle.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size, bool roundedCorners = false)
    {
        var rt = Child(parent, name);
        rt.SizeDelta = size;
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            if (roundedCorners)
            {
                Round(i);
            }
        });
    }

    /// <summary>A text label.</summary>
    public static TextLabel CreateLabel(Transform parent, string name, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Left)
    {
        var rt = Child(parent, name);
        rt.SizeDelta = new Vector2(200f, fontSize * 1.4f);
        return rt.SceneObject.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
        });
    }

    /// <summary>A button: a rounded background (tinted by its states) and a centred label.</summary>
    public static Button CreateButton(Transform parent, string label, Vector2 size, string name = "Button")
    {
        var bg = CreateImage(parent, name, Accent, size, roundedCorners: true);
        var text = CreateLabel(bg.Transform, "Label", label, size.Y * 0.42f, Color.White, TextAlignment.Center);
        text.RectTransform.Stretch();
        text.WordWrap = false;
        return bg.SceneObject.AddComponent<Button>(b => b.TargetGraphic = bg);
    }

    /// <summary>A toggle: a rounded box with a check mark and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string label, Vector2 size, string name = "Toggle")
    {
        var root = Child(parent, name);
        root.SizeDelta = size;
        var box = CreateImage(root.Transform, "Background", Surface, new Vector2(size.Y), roundedCorners: true);
        box.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        box.RectTransform.AnchoredPosition = Vector2.Zero;
        var mark = CreateImage(box.Transform, "Checkmark", Accent, new Vector2(size.Y * 0.6f), roundedCorners: true);
        mark.PixelsPerUnitMultiplier = 2f;
        var text = CreateLabel(root.Transform, "Label", label, size.Y * 0.55f, Ink, TextAlignment.Left);
        text.RectTransform.SetAnchorsAndPivot(Vector2.Zero, Vector2.One, new Vector2(0.5f));
        text.RectTransform.OffsetMin = new Vector2(size.Y + 10f, 0f);
        text.RectTransform.OffsetMax = Vector2.Zero;
        text.WordWrap = false;
        // A transparent hit area over the whole row, so the label is clickable too.
        root.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        return root.SceneObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Graphic = mark;
            t.SetIsOnWithoutNotify(false);
            mark.Enabled = false;
        });
    }

    /// <summary>A horizontal slider: a rounded track, an accent fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, Vector2 size, string name = "Slider")
    {
        var root = Child(parent, name);
        root.SizeDelta = size;
        var track = CreateImage(root.Transform, "Background", Surface, Vector2.Zero, roundedCorners: true);
        track.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f), new Vector2(0.5f));
        track.RectTransform.SizeDelta = Vector2.Zero;
        track.PixelsPerUnitMultiplier = 2f;
        var fillArea = Child(root.Transform, "Fill Area");
        fillArea.SetAnchorsAndPivot(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f), new Vector2(0.5f));
        fillArea.SizeDelta = Vector2.Zero;
        var fill = CreateImage(fillArea.Transform, "Fill", Accent, Vector2.Zero, roundedCorners: true);
        fill.PixelsPerUnitMultiplier = 2f;
        fill.RectTransform.SetAnchorsAndPivot(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f));
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Child(root.Transform, "Handle Slide Area");
        handleArea.SetAnchorsAndPivot(Vector2.Zero, Vector2.One, new Vector2(0.5f));
        handleArea.SizeDelta = Vector2.Zero;
        var handle = CreateImage(handleArea.Transform, "Handle", Color.White, new Vector2(size.Y), roundedCorners: true);
        handle.PixelsPerUnitMultiplier = 24f / size.Y;
        handle.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f));
        handle.RectTransform.SizeDelta = new Vector2(size.Y, 0f);
        var ring = CreateImage(handle.Transform, "Ring", Accent, Vector2.Zero, roundedCorners: true);
        ring.PixelsPerUnitMultiplier = 24f / size.Y;
        ring.RectTransform.Stretch();
        ring.RectTransform.OffsetMin = new Vector2(size.Y * 0.22f);
        ring.RectTransform.OffsetMax = new Vector2(-size.Y * 0.22f);
        root.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        return root.SceneObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.RectTransform;
            s.HandleRect = handle.RectTransform;
            s.TargetGraphic = handle;
        });
    }

    /// <summary>A one-line input field: a rounded background, a clipped text area with a grey placeholder and the text.</summary>
    public static InputField CreateInputField(Transform parent, string placeholder, Vector2 size, string name = "InputField")
    {
        var bg = CreateImage(parent, name, Color.White, size, roundedCorners: true);
        var area = Child(bg.Transform, "Text Area");
        area.Stretch();
        area.OffsetMin = new Vector2(14f, 6f);
        area.OffsetMax = new Vector2(-14f, -6f);
        area.SceneObject.AddComponent<RectMask>();
        var fontSize = size.Y * 0.45f;
        var hint = CreateLabel(area.Transform, "Placeholder", placeholder, fontSize, new Color(0.55f, 0.57f, 0.62f), TextAlignment.Left);
        hint.RectTransform.Stretch();
        hint.WordWrap = false;
        hint.Style = FontStyles.Italic;
        var text = CreateLabel(area.Transform, "Text", "", fontSize, Ink, TextAlignment.Left);
        text.RectTransform.Stretch();
        text.WordWrap = false;
        return bg.SceneObject.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = bg;
            f.TextComponent = text;
            f.Placeholder = hint;
        });
    }

    /// <summary>
    /// A scroll view: a background, a viewport that clips (and catches drags over empty space) and a
    /// content rectangle anchored to the viewport's top-left corner.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, Vector2 size, bool horizontal, bool vertical, string name = "Scroll View")
    {
        var bg = CreateImage(parent, name, Surface, size, roundedCorners: true);
        var viewport = Child(bg.Transform, "Viewport");
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = Child(viewport.Transform, "Content");
        content.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        content.SizeDelta = size;
        content.AnchoredPosition = Vector2.Zero;
        return bg.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            s.Horizontal = horizontal;
            s.Vertical = vertical;
        });
    }

    /// <summary>Gives an image the rounded sliced look.</summary>
    public static void Round(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = RoundedSprite;
        image.Type = ImageType.Sliced;
        image.Border = RoundedBorder;
    }

    private static Sprite MakeRounded()
    {
        const int size = (CornerRadius * 2) + 2;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle, sampled at the pixel's centre for a soft edge.
                var cx = Math.Clamp(x + 0.5f, CornerRadius, size - CornerRadius);
                var cy = Math.Clamp(y + 0.5f, CornerRadius, size - CornerRadius);
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                var a = Math.Clamp(CornerRadius - d + 0.5f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return Sprite.Create(new Texture(size, size, pixels, "Rounded"), name: "Rounded");
    }
}
