using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// Draws the graphic on the same object four more times behind itself, shifted diagonally by
/// <see cref="EffectDistance"/> and filled with <see cref="EffectColor"/>, which reads as an outline.
/// </summary>
public sealed class Outline : UiBehaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shift of the copies in canvas units (x right, y up; each copy flips the signs).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
}
