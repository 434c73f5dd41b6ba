namespace Velmora.Engine.Rendering;

/// <summary>A rectangle of texels, from <see cref="X0"/>, <see cref="Y0"/> (rows from the top) up to but not including <see cref="X1"/>, <see cref="Y1"/>.</summary>
public readonly record struct TexelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
}

/// <summary>
/// The opaque core of a picture: a large rectangle of texels that are all fully opaque, grown from the centre.
/// Whatever a drawn picture's core covers hides what was drawn before it, so the drawing layer can leave that
/// undrawn. It is found once per picture and version and kept with the picture; a picture without CPU pixels has
/// none.
/// </summary>
public sealed class TextureOpacity
{
    /// <summary>The texture's opaque core, or an empty box (render targets, pictures with a see-through centre).</summary>
    public TexelBox CoreOf(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Pixels is not { } pixels)
        {
            return default;
        }
        // Kept on the picture itself: a table lookup per drawn quad cost more than the rest of judging it.
        if (texture.OpacityCore is Entry entry && entry.Version == texture.Version)
        {
            return entry.Core;
        }
        var core = Find(pixels, texture.Width, texture.Height);
        texture.OpacityCore = new Entry(texture.Version, core);
        return core;
    }

    /// <summary>
    /// Grows a rectangle of opaque texels from the centre one side at a time while the new row or column is all
    /// opaque. A side that stops once stays stopped (its next line would hold the texel that stopped it), so the
    /// search reads each texel about once.
    /// </summary>
    public static TexelBox Find(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var cx = width / 2;
        var cy = height / 2;
        if (width <= 0 || height <= 0 || rgba[(((cy * width) + cx) * 4) + 3] != 255)
        {
            return default;
        }
        int x0 = cx, x1 = cx + 1, y0 = cy, y1 = cy + 1;
        bool left = true, right = true, up = true, down = true;
        while (left || right || up || down)
        {
            left = left && x0 > 0 && Column(rgba, width, x0 - 1, y0, y1);
            if (left)
            {
                x0--;
            }
            right = right && x1 < width && Column(rgba, width, x1, y0, y1);
            if (right)
            {
                x1++;
            }
            up = up && y0 > 0 && Row(rgba, width, y0 - 1, x0, x1);
            if (up)
            {
                y0--;
            }
            down = down && y1 < height && Row(rgba, width, y1, x0, x1);
            if (down)
            {
                y1++;
            }
        }
        return new TexelBox(x0, y0, x1, y1);
    }

    private static bool Column(byte[] rgba, int width, int x, int y0, int y1)
    {
        for (var y = y0; y < y1; y++)
        {
            if (rgba[(((y * width) + x) * 4) + 3] != 255)
            {
                return false;
            }
        }
        return true;
    }

    private static bool Row(byte[] rgba, int width, int y, int x0, int x1)
    {
        var start = ((y * width) + x0) * 4;
        for (var i = start + 3; i < start + ((x1 - x0) * 4); i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    private sealed record Entry(int Version, TexelBox Core);
}
