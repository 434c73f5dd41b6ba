using Velmora.Engine.Rendering;

namespace Velmora.Common.Balloons;

/// <summary>
/// The balloon finishes by material index: 0 "mate" (matte latex, soft light), 1 "latex" (glossy, a
/// bright highlight), 2 "chrome" (metallic foil that mirrors the room, tinted by its colour).
/// </summary>
public static class BalloonLooks
{
    public const int Mate = 0;
    public const int Latex = 1;
    public const int Chrome = 2;

    private static readonly string[] Names = ["mate", "latex", "chrome"];

    /// <summary>The material names by index.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>A new material of the finish at an index, in a colour; an unknown index gives the latex finish.</summary>
    public static Material Create(int index, Color color)
    {
        var look = index is >= Mate and <= Chrome ? index : Latex;
        var m = new Material(ShaderCatalog.LitOutlined, Names[look]) { Color = color };
        var (gloss, metal, highlight) = look switch
        {
            Mate => (0.1f, 0f, 0.18f),
            Chrome => (0.95f, 1f, 1f),
            _ => (0.8f, 0f, 1f),
        };
        m.SetFloat(ShaderCatalog.GlossinessProperty, gloss);
        m.SetFloat(ShaderCatalog.MetallicProperty, metal);
        m.SetFloat(ShaderCatalog.SpecularProperty, highlight);
        return m;
    }
}
