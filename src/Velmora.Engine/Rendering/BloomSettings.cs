namespace Velmora.Engine.Rendering;

/// <summary>
/// The glow a camera adds after drawing: pixels brighter than <see cref="Threshold"/> are blurred
/// and added back, tinted, at <see cref="Intensity"/>. Off unless <see cref="Enabled"/>.
/// </summary>
public sealed class BloomSettings
{
    public bool Enabled { get; set; }

    /// <summary>Brightness (0..1 and above for HDR) from which a pixel glows.</summary>
    public float Threshold { get; set; } = 0.55f;

    /// <summary>How strongly the blurred glow is added back.</summary>
    public float Intensity { get; set; } = 1.6f;

    /// <summary>Spread of the glow in pixels of the target.</summary>
    public float Radius { get; set; } = 18f;

    /// <summary>Colour the glow is tinted with.</summary>
    public Color Tint { get; set; } = Color.White;

    public void CopyFrom(BloomSettings other)
    {
        Enabled = other.Enabled;
        Threshold = other.Threshold;
        Intensity = other.Intensity;
        Radius = other.Radius;
        Tint = other.Tint;
    }
}
