using Velmora.Engine.Rendering;

namespace Velmora.ColorSelector;

/// <summary>Colour equality of the selector: the squared differences of the four channels sum to almost nothing.</summary>
public static class ColorComparison
{
    /// <summary>Largest sum of squared channel differences of two colours that count as equal (below, not at).</summary>
    public const float Tolerance = 1e-10f;

    public static bool Same(Color a, Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        var da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < Tolerance;
    }
}
