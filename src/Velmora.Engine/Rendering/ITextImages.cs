namespace Velmora.Engine.Rendering;

/// <summary>
/// Pictures for characters no face draws (emoji above the basic plane): text lays one out as a square
/// the size of the font, in its own colours. A program registers one on its loop; labels ask it.
/// </summary>
public interface ITextImages
{
    /// <summary>The picture of a code point, or null when there is none.</summary>
    Texture? Image(int codepoint);
}
