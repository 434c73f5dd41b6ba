namespace Velmora.Engine.Rendering;

/// <summary>
/// What a text is and how it is laid out. Sizes are in the caller's units: the font size is the height
/// of a line from ascender to descender, and the rectangle and margins use the same units.
/// </summary>
public sealed record TextSettings
{
    public string Text { get; init; } = "";

    /// <summary>Pictures for characters no face has (emoji), or none to draw the family's "?".</summary>
    public ITextImages? Images { get; init; }

    public required FontAsset Font { get; init; }

    public float FontSize { get; init; } = 36f;

    public FontStyles Style { get; init; } = FontStyles.Normal;

    public TextAlignment Alignment { get; init; } = TextAlignment.Left;

    /// <summary>The rectangle's width; 0 or less means as wide as the text.</summary>
    public float Width { get; init; }

    /// <summary>The rectangle's height; 0 or less means as tall as the text.</summary>
    public float Height { get; init; }

    public TextMargins Margins { get; init; }

    /// <summary>Break lines at spaces (or inside a word too long for a line) to fit the width.</summary>
    public bool WordWrap { get; init; } = true;

    /// <summary>Read "&lt;b&gt;", "&lt;i&gt;" and "&lt;u&gt;" tags as style changes instead of text.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Extra distance between lines, as a fraction of the font size.</summary>
    public float LineSpacing { get; init; }

    /// <summary>Extra distance between characters, as a fraction of the font size.</summary>
    public float CharacterSpacing { get; init; }
}
