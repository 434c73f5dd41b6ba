using System.Globalization;
using Velmora.Cloud.Storage;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Helpers;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The source of the catalogue's pictures in the backend's file store: "elements/" + remote id, "elements/thumbs/" +
/// remote id (128 on the longer side) and "colorables/" + colourable id, drawn from the catalogue description the first
/// time each is downloaded. A name that is no catalogue element gives none, so the download stays "not found".
/// </summary>
public sealed class CataloguePictureDrawer : IStoredObjectSource
{
    public const string ElementsFolder = "elements";
    public const string ThumbnailsFolder = "elements/thumbs";
    public const string ColourablesFolder = "colorables";

    /// <summary>The longer side of a thumbnail, in pixels.</summary>
    public const int ThumbnailSide = 128;

    /// <summary>The download cap every drawn picture stays under.</summary>
    public const int MaxBytes = 2_097_152;

    private readonly CataloguePainter painter;
    private readonly BalloonPictureRenderer? balloons;
    private int glFailed;
    private readonly Func<CatalogueDescription?> describe;
    private readonly Func<CatalogueDescription>? describeRemote;
    private readonly Lock gate = new();
    private CatalogueDescription? description;
    private CatalogueDescription? remoteOnly;
    private int drawn;

    /// <param name="describe">Gives the catalogue description once the database is open (none before); asked until it gives one.</param>
    /// <param name="describeRemote">Gives the backend's remote records alone, which serve until the database is open.</param>
    /// <param name="balloons">Renders balloons, garlands and columns through the garland builder; without one they are painted.</param>
    public CataloguePictureDrawer(CataloguePainter painter, Func<CatalogueDescription?> describe, Func<CatalogueDescription>? describeRemote = null,
        BalloonPictureRenderer? balloons = null)
    {
        this.painter = painter;
        this.balloons = balloons;
        this.describe = describe;
        this.describeRemote = describeRemote;
    }

    /// <summary>How many pictures this drawer has drawn.</summary>
    public int Drawn => Volatile.Read(ref drawn);

    /// <summary>The folders this drawer serves, for the backend's settings.</summary>
    public IReadOnlyDictionary<string, IStoredObjectSource> Sources() => new Dictionary<string, IStoredObjectSource>(StringComparer.Ordinal)
    {
        [ElementsFolder] = this,
        [ThumbnailsFolder] = this,
        [ColourablesFolder] = this,
    };

    /// <summary>The description in use, read on first need.</summary>
    public CatalogueDescription? Description
    {
        get
        {
            lock (gate)
            {
                // The remote records need no database, so their pictures are served before it opens.
                description ??= describe();
                return description ?? (remoteOnly ??= describeRemote?.Invoke());
            }
        }
    }

    public async Task<byte[]?> ProduceAsync(string folder, string fileName)
    {
        if (!fileName.EndsWith(".png", StringComparison.Ordinal) || Description is not { } catalogue)
        {
            return null;
        }
        var name = fileName[..^".png".Length];
        var bytes = folder switch
        {
            ElementsFolder => ByRemoteId(catalogue, name) is not { } entry ? null
                : Rendered(entry) ? (await DrawAsync(entry).ConfigureAwait(false)).EncodePng() : painter.DrawPng(entry),
            ThumbnailsFolder => ByRemoteId(catalogue, name) is { } entry ? Thumbnail(await DrawAsync(entry).ConfigureAwait(false)) : null,
            ColourablesFolder => catalogue.ByColourableId(name) is { } entry ? painter.DrawPng(entry, silhouette: true) : null,
            _ => null,
        };
        if (bytes is not null)
        {
            Interlocked.Increment(ref drawn);
        }
        return bytes is { Length: <= MaxBytes } ? bytes : null;
    }

    /// <summary>The element's picture: balloons, garlands and columns from the garland builder where GL serves, the rest painted.</summary>
    public async Task<Picture> DrawAsync(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Rendered(entry))
        {
            try
            {
                return await balloons!.RenderAsync(entry).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
            {
                RenderingFailed(e);
            }
        }
        return painter.Draw(entry);
    }

    // From the first failure on, balloons are painted; it is logged once.
    private void RenderingFailed(Exception e)
    {
        if (Interlocked.Exchange(ref glFailed, 1) == 0)
        {
            Log.Warning("[CataloguePictures] Balloon pictures could not be rendered, so they are painted instead: " + e.Message);
        }
    }

    /// <summary>The thumbnail of an element: its picture scaled to 128 on the longer side.</summary>
    public async Task<byte[]> ThumbnailAsync(CatalogueEntry entry) => Thumbnail(await DrawAsync(entry).ConfigureAwait(false));

    private static byte[] Thumbnail(Picture picture)
    {
        var (width, height) = PictureSizes.Thumbnail(picture.Width, picture.Height, ThumbnailSide);
        return picture.Resize(width, height).EncodePng();
    }

    private bool Rendered(CatalogueEntry entry) =>
        balloons is not null && Volatile.Read(ref glFailed) == 0 && BalloonPictureRenderer.Draws(entry, silhouette: false);

    private static CatalogueEntry? ByRemoteId(CatalogueDescription catalogue, string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 && id.ToString(CultureInfo.InvariantCulture) == name
            ? catalogue.ByRemoteId(id) : null;
}
