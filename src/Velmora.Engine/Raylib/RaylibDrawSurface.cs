/*
 * Draws rectangles, gradients, circles, text and pictures in window pixels by passing each call to
 * Raylib, and caches the fonts and textures those calls name. Measuring and drawing text both get
 * their face from one lookup, so a string is measured with the same glyphs it is drawn with. A
 * file that cannot be used costs one warning: text falls back to another face, and a picture is
 * skipped. Loading a face or picture creates a GL texture on first use, so even measuring text
 * needs the open window and its thread.
 */
using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Velmora.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// <see cref="IDrawSurface"/> on the window. Faces are loaded once per file and pixel size with every
/// glyph the interface languages use (Latin-1 and a few typographic marks); pictures once per file.
/// Everything is released with the surface, before the window closes.
/// </summary>
public sealed class RaylibDrawSurface : IDrawSurface, IDisposable
{
    /// <summary>The face used when a call names none (present on every supported machine).</summary>
    public const string FallbackFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// Keyed by the requested file and the rounded pixel size, so 17.6 and 18.2 share one 18-pixel
    /// face.
    /// </summary>
    private readonly Dictionary<(string File, int Size), Font> faces = [];
    /// <summary>
    /// A null value marks a file that failed to load, which keeps it from being tried again on
    /// every draw.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> pictures = [];
    private readonly HashSet<string> reportedMissing = [];

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public void FillRect(RectangleF rect, DrawColor color, float cornerRadius = 0f)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius <= 0f)
        {
            RL.DrawRectangleRec(r, ToColor(color));
            return;
        }
        // The floor of 1 keeps an empty rectangle from dividing by zero below.
        var shortest = Math.Max(1f, Math.Min(rect.Width, rect.Height));
        // Raylib takes roundness as a share of half the shorter side, not as a radius. For 100 by
        // 40 with radius 10 this is 2 * 10 / 40 = 0.5; radius 30 would give 1.5 and is held at 1,
        // fully round ends.
        var roundness = Math.Clamp(2f * cornerRadius / shortest, 0f, 1f);
        RL.DrawRectangleRounded(r, roundness, 16, ToColor(color));
    }

    /// <summary>
    /// Raylib's gradient takes whole pixels: the corner is cut down and the size rounded up, so x
    /// 10.6 and width 20.2 become 10 and 21.
    /// </summary>
    public void FillVerticalGradient(RectangleF rect, DrawColor top, DrawColor bottom) =>
        RL.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), ToColor(top), ToColor(bottom));

    public void FillCircle(Vector2 center, float radius, DrawColor color) => RL.DrawCircleV(center, radius, ToColor(color));

    public Vector2 MeasureText(string text, float size, string? fontFile = null)
    {
        var face = Face(fontFile, size);
        // The zero spacing must match the one in DrawText, or measured widths would drift from
        // drawn ones.
        return RL.MeasureTextEx(face, text, size, 0f);
    }

    public void DrawText(string text, Vector2 topLeft, float size, DrawColor color, string? fontFile = null)
    {
        var face = Face(fontFile, size);
        // The corner is snapped to whole pixels to keep glyph texels from being smeared between
        // two pixels. The size stays unrounded, so Raylib scales the face a little: size 18.4 uses
        // the 18-pixel face at 18.4 / 18.
        RL.DrawTextEx(face, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0f, ToColor(color));
    }

    public void DrawPicture(string file, RectangleF dest, DrawColor tint)
    {
        if (!pictures.TryGetValue(file, out var picture))
        {
            picture = File.Exists(file) ? RL.LoadTexture(file) : null;
            // Raylib reports a failed load as texture id 0, which is treated here like a missing
            // file.
            if (picture is { } t && t.Id != 0)
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
            }
            else
            {
                picture = null;
                Report(file);
            }
            pictures[file] = picture;
        }
        if (picture is not { } tex)
        {
            return;
        }
        // The whole picture is stretched to the destination, whatever its own proportions.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, ToColor(tint));
    }

    public void Dispose()
    {
        // Raylib's built-in font may be among these under several keys; UnloadFont leaves that one
        // alone.
        foreach (var face in faces.Values)
        {
            RL.UnloadFont(face);
        }
        faces.Clear();
        foreach (var picture in pictures.Values)
        {
            if (picture is { } t)
            {
                RL.UnloadTexture(t);
            }
        }
        pictures.Clear();
    }

    /// <summary>
    /// Finds or loads the face for a size, rounded and held within 4 to 400 pixels. The order is
    /// the requested file, then the fallback file, then Raylib's built-in font.
    /// </summary>
    private Font Face(string? fontFile, float size)
    {
        var file = fontFile ?? FallbackFontFile;
        var px = Math.Clamp((int)MathF.Round(size), 4, 400);
        if (faces.TryGetValue((file, px), out var face))
        {
            return face;
        }
        if (!File.Exists(file))
        {
            Report(file);
            file = FallbackFontFile;
            // The fallback may already be loaded at this size. It is returned without being stored
            // under the missing name too, so a font loaded from a file sits under one key and
            // Dispose unloads it once.
            if (faces.TryGetValue((file, px), out face))
            {
                return face;
            }
        }
        face = File.Exists(file) ? RL.LoadFontEx(file, px, Codepoints, Codepoints.Length) : RL.GetFontDefault();
        RL.SetTextureFilter(face.Texture, TextureFilter.Bilinear);
        // Stored under the requested name even when the fallback was loaded, so the next call for
        // that name succeeds at the first lookup.
        faces[(fontFile ?? FallbackFontFile, px)] = face;
        return face;
    }

    private void Report(string file)
    {
        // Add returns false for a path already reported, so a draw repeated each frame does not
        // flood the log.
        if (reportedMissing.Add(file))
        {
            Device.Log.Warning($"[RaylibDrawSurface] File not found or unreadable: {file}");
        }
    }

    private static Color ToColor(DrawColor c) => new(c.R, c.G, c.B, c.A);

    // ASCII, Latin-1 and the marks the six interface languages add: Œ œ ’ “ ” … – €.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        // 0x7F to 0x9F are control characters and have no glyphs to load. The list comes to 95 +
        // 96 + 8 = 199 entries; Raylib draws a question mark for a character outside it.
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x152, 0x153, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x20AC]);
        return [.. list];
    }
}
