using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene;

/// <summary>Where the stage takes catalogue pictures from: ready once the file store has started; downloads never fail.</summary>
public interface IStagePictureSource
{
    /// <summary>Whether downloads can be asked for.</summary>
    bool Ready { get; }

    /// <summary>The picture named <paramref name="imageName"/> of a store folder, through the on-device cache; none when it cannot be had.</summary>
    Task<Sprite?> DownloadImage(string imageName, string referenceFolder);
}
