using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// Emoji in texts (a project's title, a user's name) drawn from the shipped illustration set, each
/// rasterised once at the glyphs' own size and kept for every label of the run.
/// </summary>
public sealed class EmojiTextImages(EmojiSet set) : ITextImages
{
    /// <summary>Pixels of a picture's side: the glyph atlases' size, so emoji stay as sharp as the letters.</summary>
    public const int PixelSize = FontAsset.BaseSize;

    private readonly Dictionary<int, Texture?> drawn = [];

    public Texture? Image(int codepoint)
    {
        if (drawn.TryGetValue(codepoint, out var known))
        {
            return known;
        }
        Texture? texture = null;
        if (set.NameOf(codepoint) is { } name && set.Document(name) is { } svg)
        {
            using var canvas = new VectorCanvas(PixelSize, PixelSize);
            if (canvas.DrawSvg(svg, 0f, 0f, PixelSize, PixelSize))
            {
                texture = Texture.FromPicture(canvas.ToPicture(), "emoji " + name);
                texture.Filter = TextureFilter.Trilinear;
            }
        }
        drawn[codepoint] = texture;
        return texture;
    }
}
