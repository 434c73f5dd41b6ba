namespace Velmora.Engine.Rendering;

/// <summary>The halo drawn behind glowing text: its colour and strength (0..1 and above).</summary>
public readonly record struct TextGlow(Color Color, float Power)
{
    /// <summary>The glow a text material asks for: none unless its "GLOW_ON" keyword is on.</summary>
    public static TextGlow? FromMaterial(Material? material)
    {
        if (material is null || !material.IsAlive || !material.IsKeywordEnabled(ShaderCatalog.GlowKeyword))
        {
            return null;
        }
        return new TextGlow(material.GetColor(ShaderCatalog.GlowColorProperty), material.GetFloat(ShaderCatalog.GlowPowerProperty));
    }
}
