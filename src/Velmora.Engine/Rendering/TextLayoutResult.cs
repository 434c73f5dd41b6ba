using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// One glyph placed by the layout. Positions are in the text's units from the rectangle's top-left
/// corner, y up (so below the top is negative). <see cref="Slant"/> moves the top of the glyph right
/// (fake italics); <see cref="FakeBold"/> asks for a thickened drawing.
/// </summary>
public readonly record struct PlacedGlyph(FontFace Face, Glyph Glyph, Vector2 BottomLeft, Vector2 Size, float Baseline, float Slant, bool FakeBold, int CharacterIndex, Texture? Image = null);

/// <summary>One laid-out line: which characters it holds (indices into the visible characters, tags removed, and into the source text) and where it sits.</summary>
public readonly record struct TextLineInfo(int FirstCharacterIndex, int LastCharacterIndex, int FirstSourceIndex, int CharacterCount, float Width, float Baseline, float Left);

/// <summary>A visible character of the text (tags removed): its code, its index in the source text and its line.</summary>
public readonly record struct TextCharacterInfo(int Codepoint, int SourceIndex, int Line, float X, float Advance);

/// <summary>An underline stroke: its left end on its line, its length and thickness, in the text's units.</summary>
public readonly record struct TextStroke(Vector2 BottomLeft, float Length, float Thickness);

/// <summary>What a layout produced.</summary>
public sealed class TextLayoutResult
{
    public required IReadOnlyList<PlacedGlyph> Glyphs { get; init; }

    public required IReadOnlyList<TextLineInfo> Lines { get; init; }

    public required IReadOnlyList<TextCharacterInfo> Characters { get; init; }

    public required IReadOnlyList<TextStroke> Underlines { get; init; }

    /// <summary>The width the text wants without any line limit, margins included.</summary>
    public required float PreferredWidth { get; init; }

    /// <summary>The height the text wants at the rectangle's width, margins included.</summary>
    public required float PreferredHeight { get; init; }

    /// <summary>The rectangle the layout used (the given size, or the preferred one where none was given).</summary>
    public required float RectWidth { get; init; }

    public required float RectHeight { get; init; }

    public int LineCount => Lines.Count;

    public int CharacterCount => Characters.Count;

    /// <summary>The box around all drawn glyphs, in the text's units from the rectangle's top-left (y up).</summary>
    public required (Vector2 Min, Vector2 Max) InkBounds { get; init; }
}
