using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Turns a text layout into quads of a draw list: the glow halos first (from the blurred atlas), then
/// the glyph faces, then the underlines, so that a text costs one draw call per atlas it uses.
/// </summary>
public static class TextQuads
{
    /// <summary>
    /// Adds the quads of a layout. <paramref name="offset"/> moves layout coordinates (from the
    /// rectangle's top-left, y up) into the object's own space, which <paramref name="localToWorld"/> places.
    /// </summary>
    public static void Emit(DrawList list, TextLayoutResult layout, Matrix4x4 localToWorld, Vector2 offset, Color color, TextGlow? glow = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(layout);
        if (glow is { } g && g.Power > 0f)
        {
            var haloColor = g.Color with { A = Math.Clamp(g.Color.A * g.Power * 2f, 0f, 1f) * color.A };
            for (var i = 0; i < layout.Glyphs.Count; i++)
            {
                var pg = layout.Glyphs[i];
                var scale = pg.Size.Y / Math.Max(1f, pg.Glyph.Height);
                var pad = pg.Face.Padding * scale;
                EmitGlyph(list, pg, pg.Face.GlowAtlas, localToWorld, offset, haloColor, pad, pg.Face.Padding, 0f);
                if (pg.FakeBold)
                {
                    EmitGlyph(list, pg, pg.Face.GlowAtlas, localToWorld, offset, haloColor, pad, pg.Face.Padding, BoldShift(pg));
                }
            }
        }
        // Index loops: the lists are interfaces, and their enumerators would be boxed for every text each frame.
        for (var i = 0; i < layout.Glyphs.Count; i++)
        {
            var pg = layout.Glyphs[i];
            EmitGlyph(list, pg, pg.Face.Atlas, localToWorld, offset, color, 0f, 0, 0f);
            if (pg.FakeBold)
            {
                var shift = BoldShift(pg);
                EmitGlyph(list, pg, pg.Face.Atlas, localToWorld, offset, color, 0f, 0, shift);
                EmitGlyph(list, pg, pg.Face.Atlas, localToWorld, offset, color, 0f, 0, shift * 0.5f);
            }
        }
        for (var i = 0; i < layout.Underlines.Count; i++)
        {
            var u = layout.Underlines[i];
            var min = u.BottomLeft + offset;
            var max = min + new Vector2(u.Length, u.Thickness);
            list.AddQuad(Texture.White, localToWorld, min, max, new Vector2(0f, 1f), new Vector2(1f, 0f), color);
        }
    }

    private static float BoldShift(PlacedGlyph pg)
    {
        var fontSize = pg.Size.Y / Math.Max(1f, pg.Glyph.Height) * pg.Face.BaseSize;
        return TextLayout.FakeBoldAdvance * fontSize;
    }

    private static void EmitGlyph(DrawList list, PlacedGlyph pg, Texture atlas, Matrix4x4 m, Vector2 offset, Color color, float pad, int padPixels, float shiftX)
    {
        var min = pg.BottomLeft + offset - new Vector2(pad - shiftX, pad);
        var max = pg.BottomLeft + pg.Size + offset + new Vector2(pad + shiftX, pad);
        var baseline = pg.Baseline + offset.Y;
        var slantBottom = pg.Slant * (min.Y - baseline);
        var slantTop = pg.Slant * (max.Y - baseline);
        var w = (float)atlas.Width;
        var h = (float)atlas.Height;
        var g = pg.Glyph;
        var uv0 = new Vector2((g.AtlasX - padPixels) / w, (g.AtlasY + g.Height + padPixels) / h);
        var uv1 = new Vector2((g.AtlasX + g.Width + padPixels) / w, (g.AtlasY - padPixels) / h);
        list.AddQuad(
            atlas,
            Vector3.Transform(new Vector3(min.X + slantBottom, min.Y, 0f), m),
            Vector3.Transform(new Vector3(max.X + slantBottom, min.Y, 0f), m),
            Vector3.Transform(new Vector3(max.X + slantTop, max.Y, 0f), m),
            Vector3.Transform(new Vector3(min.X + slantTop, max.Y, 0f), m),
            uv0,
            uv1,
            color);
    }
}
