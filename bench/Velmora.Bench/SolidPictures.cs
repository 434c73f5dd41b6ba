/*
 * Makes one single-colour sprite per remote id of the composer when constructed, then answers each
 * request from that dictionary, so benchmarks spend no time on downloads or files.
 */
using System.Globalization;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.Bench;

/// <summary>Solid pictures of the composer's catalogue elements, decoded once: the editor benchmarks' picture source.</summary>
internal sealed class SolidPictures : IStagePictureSource
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SolidPictures()
    {
        // A fixed seed repeats the same colours in each run.
        var random = new Random(11);
        foreach (var id in ProjectComposer.PictureRemoteIds)
        {
            var picture = new Picture(256, 320);
            picture.Fill(new Rgba32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
            var name = id.ToString(CultureInfo.InvariantCulture);
            sprites[name] = Tools.Texture2DToSprite(Tools.ToTexture(picture, name));
        }
    }

    /// <summary>
    /// True from the start, since the constructor has already made the sprites.
    /// </summary>
    public bool Ready => true;

    /// <summary>
    /// Ignores the folder, and an unknown name gives a completed task holding null.
    /// </summary>
    public Task<Sprite?> DownloadImage(string imageName, string referenceFolder) =>
        Task.FromResult(sprites.GetValueOrDefault(imageName));
}
