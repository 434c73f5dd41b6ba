using System.Numerics;
using Velmora.Common.Fonts;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// The look of the survey panels in one place: colours, faces, sizes in canvas units of the
/// 1080 x 1920 reference screen, and the rounded picture every card, pill and field is cut from.
/// </summary>
public static class SurveyLook
{
    /// <summary>The screen the survey canvas is laid out for; the width decides the scale.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Draws above every screen the surveys are shown over.</summary>
    public const int CanvasSortingOrder = 50;

    public static readonly Color Title = Hex(0x6B, 0x2F, 0x7A);
    public static readonly Color Accent = Hex(0xE0, 0x60, 0x9A);
    public static readonly Color Body = Hex(0x7E, 0x5F, 0x8A);
    public static readonly Color Muted = Hex(0x9E, 0x86, 0xA8);
    public static readonly Color Card = Color.White;
    public static readonly Color OptionFill = Hex(0xF8, 0xEE, 0xF6);
    public static readonly Color OptionEdge = Hex(0xEC, 0xD9, 0xEE);
    public static readonly Color FieldFill = Hex(0xFA, 0xF5, 0xFC);
    public static readonly Color PictureFill = Hex(0xF3, 0xEA, 0xFB);
    public static readonly Color SendCover = new(1f, 1f, 1f, 0.55f);
    public static readonly Color ThankYouDisc = Hex(0xFC, 0xE4, 0xEF);

    public const float CardWidth = 1000f;
    public const float CardBottomMargin = 40f;
    public const float Padding = 48f;
    public const float CardRadius = 44f;

    public const float TitleSize = 50f;
    public const float TitleHeight = 132f;
    public const float SubtitleSize = 32f;
    public const float SubtitleHeight = 46f;

    public const float OptionHeight = 110f;
    public const float OptionSpacing = 20f;
    public const float OptionRadius = 30f;
    public const float OptionTextSize = 34f;

    public const float FieldHeight = 116f;
    public const float FieldTextSize = 34f;
    public const float CounterSize = 28f;
    public const float CounterHeight = 36f;

    public const float ButtonHeight = 104f;
    public const float SendWidth = 360f;
    public const float SkipWidth = 300f;
    public const float ButtonTextSize = 36f;

    public const float BlockGap = 36f;

    /// <summary>Radius in pixels of the corner ramp inside <see cref="RoundedSprite"/>.</summary>
    public const int SpriteRadius = 64;

    private static readonly Lazy<FontLibrary> Fonts = new(() => AppFonts.Load());
    private static readonly Lazy<Sprite> Rounded = new(MakeRounded);

    /// <summary>The face of every survey text: Raleway, with DejaVu Sans for letters it lacks.</summary>
    public static FontAsset Face => Fonts.Value.Get(0);

    /// <summary>The face of the thank-you title: Pacifico.</summary>
    public static FontAsset DisplayFace => Fonts.Value.Get(1);

    /// <summary>A white rounded rectangle with a wide, soft corner, for sliced images.</summary>
    public static Sprite RoundedSprite => Rounded.Value;

    /// <summary>Gives an image the rounded sliced look with corners of a radius in canvas units.</summary>
    public static void Round(Image image, float radius)
    {
        image.Sprite = RoundedSprite;
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(SpriteRadius);
        image.PixelsPerUnitMultiplier = SpriteRadius / radius;
    }

    private static Sprite MakeRounded()
    {
        const int r = SpriteRadius;
        const int size = (r * 2) + 2;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle at the pixel's centre gives a one-pixel soft edge.
                var cx = Math.Clamp(x + 0.5f, r, size - r);
                var cy = Math.Clamp(y + 0.5f, r, size - r);
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = ColorBytes.ToByte(Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
        }
        return Sprite.Create(new Texture(size, size, pixels, "Survey rounded"), name: "Survey rounded");
    }

    private static Color Hex(byte r, byte g, byte b) => ColorBytes.FromBytes(r, g, b);
}
