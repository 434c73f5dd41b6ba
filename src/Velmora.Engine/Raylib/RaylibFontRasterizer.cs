/*
 * Turns a font file's bytes into one RGBA glyph atlas and the metrics of the glyphs the face
 * supplies. Rasterize lets Raylib draw the glyph bitmaps and pack them into an image, then copies
 * metrics and pixels into managed arrays, with ToRgba converting the atlas. Raylib's results are
 * native memory, released in the nested finally blocks even when a later step throws.
 */
using Raylib_cs;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Rasterises TrueType faces with Raylib's CPU font functions (stb_truetype and a rectangle packer).
/// They touch no GL state, so text can be measured and laid out without a window.
/// </summary>
public sealed class RaylibFontRasterizer : IFontRasterizer
{
    public unsafe FontFaceData Rasterize(byte[] fontFile, int pixelSize, IReadOnlyList<int> codepoints, int padding)
    {
        ArgumentNullException.ThrowIfNull(fontFile);
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        // Both arrays are pinned because native code reads them through raw pointers; the glyph
        // data it returns is its own allocation and outlives the pin.
        fixed (byte* file = fontFile)
        fixed (int* list = cps)
        {
            infos = Raylib_cs.Raylib.LoadFontData(file, fontFile.Length, pixelSize, list, cps.Length, FontType.Default);
        }
        if (infos == null)
        {
            throw new InvalidDataException("The font file could not be read.");
        }
        // Filled in by the atlas call through its address; it stays null if that call allocates
        // nothing, which the cleanup checks.
        Rectangle* recs = null;
        try
        {
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(infos, &recs, cps.Length, pixelSize, padding, 0);
            try
            {
                var glyphs = new Glyph[cps.Length];
                var kept = 0;
                for (var i = 0; i < cps.Length; i++)
                {
                    // Glyph data and atlas rectangles run parallel to the requested codepoints, so
                    // one index serves both.
                    var info = infos[i];
                    var rec = recs[i];
                    // stb_truetype maps a missing character to glyph 0; keep only characters the face has.
                    if (info.Image.Data == null && info.Value != ' ' && info.AdvanceX == 0)
                    {
                        continue;
                    }
                    // Kept falls behind i once a character is skipped: with five requested and the
                    // third dropped, the fourth lands in slot 2 and the slice below returns four
                    // glyphs.
                    glyphs[kept++] = new Glyph(info.Value, info.AdvanceX, info.OffsetX, info.OffsetY, rec.Width, rec.Height, (int)rec.X, (int)rec.Y);
                }
                return new FontFaceData(pixelSize, padding, glyphs[..kept], atlas.Width, atlas.Height, ToRgba(atlas));
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(atlas);
            }
        }
        finally
        {
            // The count must be the number loaded, not the number kept, so that the bitmaps of
            // skipped entries are freed too.
            Raylib_cs.Raylib.UnloadFontData(infos, cps.Length);
            if (recs != null)
            {
                Raylib_cs.Raylib.MemFree(recs);
            }
        }
    }

    /// <summary>
    /// Makes every pixel white with the glyph's coverage as alpha, so a draw colour can tint it:
    /// coverage 128 becomes 255, 255, 255, 128.
    /// </summary>
    private static unsafe byte[] ToRgba(Image image)
    {
        var count = image.Width * image.Height;
        var result = new byte[count * 4];
        var src = (byte*)image.Data;
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            for (var i = 0; i < count; i++)
            {
                result[i * 4] = 255;
                result[(i * 4) + 1] = 255;
                result[(i * 4) + 2] = 255;
                // Two bytes a pixel, grey then alpha: pixel 3 takes its coverage from byte 7 and
                // fills result bytes 12 to 15.
                result[(i * 4) + 3] = src[(i * 2) + 1];
            }
        }
        else if (image.Format == PixelFormat.UncompressedGrayscale)
        {
            for (var i = 0; i < count; i++)
            {
                result[i * 4] = 255;
                result[(i * 4) + 1] = 255;
                result[(i * 4) + 2] = 255;
                result[(i * 4) + 3] = src[i];
            }
        }
        else
        {
            // The caller's finally blocks still release the atlas and glyph data when this is
            // thrown.
            throw new InvalidDataException($"Unexpected font atlas format {image.Format}.");
        }
        return result;
    }
}
