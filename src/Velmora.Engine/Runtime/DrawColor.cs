namespace Velmora.Engine.Runtime;

/// <summary>An 8-bit RGBA colour for <see cref="IDrawSurface"/>.</summary>
public readonly record struct DrawColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static DrawColor FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"Not a colour: {hex}");
        }
        var v = Convert.FromHexString(h);
        return new DrawColor(v[0], v[1], v[2], v.Length == 4 ? v[3] : (byte)255);
    }

    /// <summary>The same colour with another opacity (0 to 1).</summary>
    public DrawColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };
}
