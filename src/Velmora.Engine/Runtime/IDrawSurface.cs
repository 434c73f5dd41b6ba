using System.Drawing;
using System.Numerics;

namespace Velmora.Engine.Runtime;

/// <summary>
/// The smallest immediate drawing a host offers before the full drawing layer takes over: filled
/// shapes, a line of text and a picture from a file, in window pixels with the origin at the top-left
/// corner and y down. Calls are valid only inside the <see cref="FramePhase.Render"/> phase.
/// </summary>
public interface IDrawSurface
{
    /// <summary>Width of the surface in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the surface in pixels.</summary>
    int Height { get; }

    /// <summary>Fills a rectangle, with rounded corners when <paramref name="cornerRadius"/> is above 0.</summary>
    void FillRect(RectangleF rect, DrawColor color, float cornerRadius = 0f);

    /// <summary>Fills a rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillVerticalGradient(RectangleF rect, DrawColor top, DrawColor bottom);

    /// <summary>Fills a circle.</summary>
    void FillCircle(Vector2 center, float radius, DrawColor color);

    /// <summary>The size a line of text takes at a pixel size, in a TTF face (null: the default face).</summary>
    Vector2 MeasureText(string text, float size, string? fontFile = null);

    /// <summary>Draws a line of text with its top-left corner at a point.</summary>
    void DrawText(string text, Vector2 topLeft, float size, DrawColor color, string? fontFile = null);

    /// <summary>Draws a picture file (PNG or JPEG) stretched into a rectangle, tinted (white: as is).</summary>
    void DrawPicture(string file, RectangleF dest, DrawColor tint);
}
