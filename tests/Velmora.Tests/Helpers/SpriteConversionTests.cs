/*
 * Checks the conversions between textures and sprites, the single temporary thumbnail, and the
 * resize and watermark helpers. What matters throughout is ownership: which calls return the same
 * texture, which make a copy, and when a held copy is destroyed. Numbered supplies pixels that
 * reveal their own position, so a copy can be compared with the area it came from.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class SpriteConversionTests
{
    /// <summary>A 4 × 4 texture whose pixel (x, y from the bottom) has red x × 10 and green y × 10.</summary>
    private static Texture Numbered()
    {
        var texture = new Texture(4, 4, "numbered");
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, new Color(x * 10 / 255f, y * 10 / 255f, 0f));
            }
        }
        return texture;
    }

    /// <summary>
    /// The width 2.7 is cut to 2, not rounded to 3. Pixel (0, 0) of the copy is (1, 2) of the
    /// source, since the rectangle starts there.
    /// </summary>
    [Fact]
    public void AWholeSpriteGivesBackItsOwnTextureAndAPartOneACopy()
    {
        var texture = Numbered();
        var whole = Tools.Texture2DToSprite(texture);
        var part = Sprite.Create(texture, new TextureRect(1, 2, 2.7f, 2f));

        Assert.Same(texture, Tools.SpriteToTexture2D(whole));
        var copy = Tools.SpriteToTexture2D(part);
        Assert.NotSame(texture, copy);
        Assert.Equal((2, 2), (copy.Width, copy.Height));
        Assert.Equal(texture.GetPixel(1, 2), copy.GetPixel(0, 0));
        Assert.Equal(texture.GetPixel(2, 3), copy.GetPixel(1, 1));
    }

    /// <summary>
    /// The copy keeps the tile's size, pivot and pixels per unit. Saving under another id destroys
    /// the earlier copy, so a texture taken from Load is valid until the next save. Saving null
    /// empties the slot for the old id as well as the new one.
    /// </summary>
    [Fact]
    public void TheTemporaryThumbnailIsACopyKeptUnderOneId()
    {
        var thumbnail = new TemporaryThumbnail();
        var texture = Numbered();
        var tile = Sprite.Create(texture, new TextureRect(0, 0, 2, 4), new Vector2(0.25f, 0.5f), 50f);

        thumbnail.Save("a1.png", tile);
        var shown = thumbnail.Load("a1.png");

        Assert.NotNull(shown);
        Assert.NotSame(texture, shown.Texture);
        Assert.Equal((2, 4), (shown.Texture.Width, shown.Texture.Height));
        Assert.Equal((new Vector2(0.25f, 0.5f), 50f), (shown.Pivot, shown.PixelsPerUnit));
        Assert.Null(thumbnail.Load("1234"));

        var previous = shown.Texture;
        thumbnail.Save("1234", Tools.Texture2DToSprite(Numbered()));
        Assert.False(previous.IsAlive);
        Assert.Null(thumbnail.Load("a1.png"));
        Assert.NotNull(thumbnail.Load("1234"));

        thumbnail.Save("5", null);
        Assert.Null(thumbnail.Load("5"));
        Assert.Null(thumbnail.Load("1234"));
    }

    /// <summary>
    /// The slot still holds its id after the texture is destroyed from outside, so Load has to look
    /// at the texture's state too.
    /// </summary>
    [Fact]
    public void ADestroyedThumbnailPictureIsNotShown()
    {
        var thumbnail = new TemporaryThumbnail();
        thumbnail.Save("a1.png", Tools.Texture2DToSprite(Numbered()));

        thumbnail.Texture!.Destroy();

        Assert.Null(thumbnail.Load("a1.png"));
    }

    /// <summary>
    /// A failed copy must not leave the old thumbnail behind: the earlier texture is destroyed and
    /// the slot ends up empty.
    /// </summary>
    [Fact]
    public void SavingATileWhosePictureIsDestroyedLeavesNoThumbnail()
    {
        var thumbnail = new TemporaryThumbnail();
        thumbnail.Save("a1.png", Tools.Texture2DToSprite(Numbered()));
        var previous = thumbnail.Texture!;
        var gone = Tools.Texture2DToSprite(Numbered());
        gone.Texture.Destroy();

        thumbnail.Save("1234", gone);

        Assert.False(previous.IsAlive);
        Assert.Null(thumbnail.Sprite);
        Assert.Null(thumbnail.Load("1234"));
    }

    [Fact]
    public void TextureResizeAndWatermarkWorkOnCopies()
    {
        var photo = new Texture(300, 200, Enumerable.Repeat((byte)255, 300 * 200 * 4).ToArray(), "photo");
        var mark = new Texture(10, 10, Enumerable.Repeat((byte)128, 10 * 10 * 4).ToArray(), "mark");

        var resized = Tools.ResizeTexture(photo, 128, 0);
        var marked = Tools.AddWatermark(photo, mark, 30, 30, 1.5f);

        Assert.Equal((128, 85), (resized!.Width, resized.Height));
        // Pixel (260, 30) is counted from the bottom, but the array starts with the top row, so
        // the row is 200 - 1 - 30 = 169. The photo keeps its 255 there and the marked copy does
        // not.
        Assert.Equal(255, photo.Pixels![((200 - 1 - 30) * 300 + 260) * 4]);
        Assert.NotEqual(255, marked.Pixels![((200 - 1 - 30) * 300 + 260) * 4]);
        Assert.Equal(1f, marked.GetPixel(260, 30).A);
    }
}
