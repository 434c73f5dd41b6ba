using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Helpers;

/// <summary>
/// Plain drawn stand-ins for built-in pictures the app ships no file for yet: the default background of a new
/// project (a soft wall over a floor) and the placeholder of an element whose picture is still to come.
/// </summary>
public static class BuiltInStandInPictures
{
    /// <summary>The folder and name of the default background.</summary>
    public const string ElementsFolder = "Sprites/elements";

    public const string DefaultBackgroundName = "2034";

    /// <summary>The folder and name of the stage's placeholder picture.</summary>
    public const string StageFolder = "Sprites/stage";

    public const string PlaceholderName = "ElementPlaceholder";

    // 540 by 960 pixels at 50 a unit: 10.8 by 19.2 units, the 9:16 of a phone screen.
    private const int BackgroundWidth = 540;
    private const int BackgroundHeight = 960;
    private const float BackgroundPixelsPerUnit = 50f;
    private const int PlaceholderSide = 160;

    /// <summary>The drawn stand-in for a built-in picture, or none when there is no stand-in for it.</summary>
    public static Sprite? Draw(string folder, string name) => (folder, name) switch
    {
        (ElementsFolder, DefaultBackgroundName) => Sprite(DefaultBackground(), name, BackgroundPixelsPerUnit),
        (StageFolder, PlaceholderName) => Sprite(Placeholder(), name, Tools.SpritePixelsPerUnit),
        _ => null,
    };

    private static Sprite Sprite(Picture picture, string name, float pixelsPerUnit) =>
        Engine.Rendering.Sprite.Create(Tools.ToTexture(picture, name), pixelsPerUnit: pixelsPerUnit, name: name);

    /// <summary>A blush wall fading to cream, a skirting line and a warm floor below it.</summary>
    private static Picture DefaultBackground()
    {
        var picture = new Picture(BackgroundWidth, BackgroundHeight);
        var floorTop = (int)(BackgroundHeight * 0.78f);
        for (var y = 0; y < BackgroundHeight; y++)
        {
            Rgba32 colour;
            if (y < floorTop)
            {
                var t = y / (float)floorTop;
                colour = Mix(new Rgba32(252, 228, 236, 255), new Rgba32(255, 246, 238, 255), t);
            }
            else if (y < floorTop + 6)
            {
                colour = new Rgba32(236, 206, 196, 255);
            }
            else
            {
                var t = (y - floorTop) / (float)(BackgroundHeight - floorTop);
                colour = Mix(new Rgba32(232, 214, 200, 255), new Rgba32(214, 192, 176, 255), t);
            }
            for (var x = 0; x < BackgroundWidth; x++)
            {
                // Pixels count from the bottom-left corner; y here counts from the top.
                picture.SetPixel(x, BackgroundHeight - 1 - y, colour);
            }
        }
        return picture;
    }

    /// <summary>A pale rounded tile with a balloon-shaped disc: something is coming here.</summary>
    private static Picture Placeholder()
    {
        var picture = new Picture(PlaceholderSide, PlaceholderSide);
        var centre = PlaceholderSide / 2f;
        for (var y = 0; y < PlaceholderSide; y++)
        {
            for (var x = 0; x < PlaceholderSide; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - (centre * 0.85f);
                var inDisc = (dx * dx) + (dy * dy * 0.8f) < centre * centre * 0.42f;
                var corner = Math.Max(Math.Abs(x + 0.5f - centre) - (centre - 24f), 0f);
                var cornerY = Math.Max(Math.Abs(y + 0.5f - centre) - (centre - 24f), 0f);
                var inTile = (corner * corner) + (cornerY * cornerY) < 24f * 24f;
                picture.SetPixel(x, y, !inTile ? new Rgba32(0, 0, 0, 0) : inDisc ? new Rgba32(214, 214, 222, 255) : new Rgba32(238, 238, 243, 235));
            }
        }
        return picture;
    }

    private static Rgba32 Mix(Rgba32 a, Rgba32 b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);
}
