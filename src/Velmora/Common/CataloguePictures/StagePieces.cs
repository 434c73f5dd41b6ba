using Velmora.Common.ScreenKit;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The editor stage's built-in pieces that no file holds, registered in <see cref="BuiltInResources"/>: the placeholder
/// shown while an element's picture loads, the two spinners (pictures and templates), the four corner handles drawn
/// from <see cref="Icons"/> on a round badge, and the watermark laid on exported renders.
/// </summary>
public static class StagePieces
{
    /// <summary>The side of a handle's and a spinner's picture, in pixels.</summary>
    public const int PieceSide = 128;

    /// <summary>The watermark's size in pixels before the export scales it.</summary>
    public const int WatermarkWidth = 260;

    public const int WatermarkHeight = 72;

    /// <summary>The words of the watermark.</summary>
    public const string WatermarkText = "Velmora";

    /// <summary>The icon each handle shows, by its picture's name.</summary>
    public static readonly IReadOnlyList<(string Name, string Icon)> Handles =
    [
        (BuiltInResources.ScaleAndRotateHandleName, "rotate-clockwise"),
        (BuiltInResources.DeleteHandleName, "trash"),
        (BuiltInResources.DuplicateHandleName, "copy"),
        (BuiltInResources.FlipHandleName, "flip-horizontal"),
    ];

    private const string ReimagineIcon = "sparkles";

    /// <summary>Every picture name of the stage folder, for the registry's checks.</summary>
    public static IEnumerable<string> StagePictureNames =>
        [BuiltInResources.LoadingImageName, BuiltInResources.LoadingSpinnerName, BuiltInResources.ReimagineLoadingSpinnerName, .. Handles.Select(h => h.Name)];

    /// <summary>Registers the pictures and the spinner templates on the loop's resource registry.</summary>
    public static void Register(EngineLoop loop, Icons icons, string boldFontFile)
    {
        ArgumentNullException.ThrowIfNull(icons);
        var theme = Theme.Default.Colors;
        var accent = ToRgba(theme.Primary);
        var ink = ToRgba(theme.Ink);
        BuiltInResources.RegisterPictures(loop, BuiltInResources.StageSpritesFolder, name => name switch
        {
            BuiltInResources.LoadingSpinnerName => Spinner(accent, null, icons),
            BuiltInResources.ReimagineLoadingSpinnerName => Spinner(ink, ReimagineIcon, icons),
            _ when Handles.FirstOrDefault(h => h.Name == name).Icon is { } icon => Handle(icons, icon, ink),
            // The placeholder is the registry's own stand-in; this folder draws only what it names.
            _ => null,
        });
        BuiltInResources.RegisterPictures(loop, BuiltInResources.WatermarkFolder, name =>
            name == BuiltInResources.WatermarkName ? Watermark(boldFontFile) : null);
        BuiltInResources.RegisterTemplate(BuiltInResources.StageTemplatesFolder + BuiltInResources.LoadingSpinnerName,
            () => SpinnerObject(BuiltInResources.LoadingSpinnerName));
        BuiltInResources.RegisterTemplate(BuiltInResources.StageTemplatesFolder + BuiltInResources.ReimagineLoadingSpinnerName,
            () => SpinnerObject(BuiltInResources.ReimagineLoadingSpinnerName));
    }

    /// <summary>
    /// A spinner: an object whose child shows the spinner's picture and turns while it is shown, so that whoever places
    /// the spinner moves and rotates the object freely.
    /// </summary>
    public static SceneObject SpinnerObject(string pictureName)
    {
        var root = new SceneObject(pictureName);
        var circle = new SceneObject("Circle", root);
        circle.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = BuiltInResources.LoadSprite(BuiltInResources.StageSpritesFolder, pictureName);
            r.SortingLayerName = SortingLayers.Default;
        });
        root.AddComponent<LoadingIcon>(l => l.squareTransform = circle.Transform);
        root.SetActive(false);
        return root;
    }

    /// <summary>A faint ring with a three-quarter arc in <paramref name="colour"/>, with an icon in the middle when named.</summary>
    public static Picture Spinner(Rgba32 colour, string? icon, Icons icons)
    {
        using var canvas = new VectorCanvas(PieceSide, PieceSide);
        const float centre = PieceSide / 2f;
        const float radius = PieceSide * 0.38f;
        var stroke = PieceSide * 0.1f;
        using (var ring = VectorPath.Ellipse(centre, centre, radius, radius))
        {
            canvas.Stroke(ring, stroke, VectorPaint.Solid(colour with { A = 40 }));
        }
        using (var arc = new VectorPath().ArcTo(centre - radius, centre - radius, radius * 2f, radius * 2f, -90f, 270f))
        {
            canvas.Stroke(arc, stroke, VectorPaint.Solid(colour));
        }
        if (icon is not null)
        {
            canvas.DrawPicture(Tinted(icons, icon, PieceSide / 2, colour), centre - (PieceSide / 4f), centre - (PieceSide / 4f), PieceSide / 2f, PieceSide / 2f);
        }
        return canvas.ToPicture();
    }

    /// <summary>A white badge with a soft shadow and the icon in <paramref name="colour"/>.</summary>
    public static Picture Handle(Icons icons, string icon, Rgba32 colour)
    {
        ArgumentNullException.ThrowIfNull(icons);
        using var canvas = new VectorCanvas(PieceSide, PieceSide);
        const float centre = PieceSide / 2f;
        const float radius = PieceSide * 0.42f;
        using (var shadow = VectorPath.Ellipse(centre, centre + (PieceSide * 0.03f), radius, radius))
        {
            canvas.Fill(shadow, VectorPaint.Solid(new Rgba32(0, 0, 0, 90)).Blurred(PieceSide * 0.03f));
        }
        using (var badge = VectorPath.Ellipse(centre, centre, radius, radius))
        {
            canvas.Fill(badge, VectorPaint.Solid(Rgba32.White));
            canvas.Stroke(badge, PieceSide * 0.025f, VectorPaint.Solid(colour with { A = 70 }));
        }
        var side = (int)(PieceSide * 0.5f);
        canvas.DrawPicture(Tinted(icons, icon, side, colour), centre - (side / 2f), centre - (side / 2f), side, side);
        return canvas.ToPicture();
    }

    /// <summary>The app's name in white on a translucent dark pill, readable over any render.</summary>
    public static Picture Watermark(string boldFontFile)
    {
        using var canvas = new VectorCanvas(WatermarkWidth, WatermarkHeight);
        var inset = WatermarkHeight * 0.08f;
        using (var pill = VectorPath.Rectangle(inset, inset, WatermarkWidth - (2 * inset), WatermarkHeight - (2 * inset), (WatermarkHeight / 2f) - inset))
        {
            canvas.Fill(pill, VectorPaint.Solid(new Rgba32(20, 12, 28, 120)));
        }
        // A small balloon before the name.
        var balloonHeight = WatermarkHeight * 0.62f;
        CataloguePainter.Balloon(canvas, WatermarkHeight * 0.3f, (WatermarkHeight - balloonHeight) / 2f, balloonHeight * 0.8f, balloonHeight, new Rgba32(255, 255, 255, 235), 1, withString: false);
        using var glyphs = VectorPath.Glyphs(boldFontFile, WatermarkText, 100);
        var left = WatermarkHeight * 0.3f + (balloonHeight * 0.8f) + (WatermarkHeight * 0.12f);
        using var fitted = glyphs.FittedInto(left, WatermarkHeight * 0.27f, WatermarkWidth - left - (WatermarkHeight * 0.35f), WatermarkHeight * 0.46f);
        canvas.Fill(fitted, VectorPaint.Solid(new Rgba32(255, 255, 255, 240)));
        return canvas.ToPicture();
    }

    // The icon set draws white coverage masks; the tint keeps each pixel's coverage.
    private static Picture Tinted(Icons icons, string icon, int side, Rgba32 colour)
    {
        // A copy: the icon set keeps its masks for every later use.
        var mask = Tools.ToPicture(icons.GetTexture(icon, side)).Clone();
        var pixels = mask.Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = colour.R;
            pixels[i + 1] = colour.G;
            pixels[i + 2] = colour.B;
            pixels[i + 3] = (byte)(pixels[i + 3] * colour.A / 255);
        }
        return mask;
    }

    private static Rgba32 ToRgba(Color colour) =>
        new((byte)Math.Round(colour.R * 255f), (byte)Math.Round(colour.G * 255f), (byte)Math.Round(colour.B * 255f), (byte)Math.Round(colour.A * 255f));
}
