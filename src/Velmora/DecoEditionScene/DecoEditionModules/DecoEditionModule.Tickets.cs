using System.Collections;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>
/// The export module's operations for a ticket: saving the snapshot to the gallery and adding it to a share being put
/// together, a picture scaled over several frames, and the closing of the decoration's actions.
/// </summary>
public partial class DecoEditionModule
{
    /// <summary>Rows of <see cref="ScaleTextureRoutine"/> between two waits for the next frame.</summary>
    public const int ScaleRowsPerFrame = 10;

    /// <summary>The clock the ticket's file names take their local time from.</summary>
    public Func<DateTime> now = static () => DateTime.Now;

    /// <summary>
    /// Writes the snapshot to the saved snapshots' folder (which must exist) as "Creacion_" + local time + ".png" and
    /// saves that file to the gallery album under the same name; then waits one frame.
    /// </summary>
    public IEnumerator DownloadDecorationFromTicket()
    {
        var fileName = DownloadDecorationModule.SnapshotFileName(now());
        var path = Path.Combine(AppFolders.PersistentDataPath, DownloadDecorationModule.FOLDER_NAME, fileName);
        // As the snapshot's save: written, a frame waited.
        var png = WriteDecoration(path);
        yield return null;
        Gallery.Current.SaveImage(png, DownloadDecorationModule.GalleryAlbum, fileName);
        yield return null;
    }

    /// <summary>Writes the snapshot to the temporary folder as "Creacion_" + local time + ".png" and adds it to <paramref name="request"/>, without opening it.</summary>
    public IEnumerator ShareDecorationFromTicket(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var path = Path.Combine(AppFolders.TemporaryPath, DownloadDecorationModule.SnapshotFileName(now()));
        yield return SaveDecorationCorutine(path);
        request.AddFile(path);
    }

    /// <summary>
    /// Scales <paramref name="source"/> to <paramref name="targetWidth"/> × <paramref name="targetHeight"/> by bilinear
    /// samples at (column / width, row / height), rows from the bottom, waiting a frame after every tenth row, and hands
    /// the result to <paramref name="onComplete"/>.
    /// </summary>
    public static IEnumerator ScaleTextureRoutine(Picture source, int targetWidth, int targetHeight, Action<Picture>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new Picture(targetWidth, targetHeight);
        for (var i = 0; i < targetHeight; i++)
        {
            for (var j = 0; j < targetWidth; j++)
            {
                result.SetPixel(j, i, Bilinear(source, j / (float)targetWidth, i / (float)targetHeight));
            }
            if (i % ScaleRowsPerFrame == 0)
            {
                yield return null;
            }
        }
        onComplete?.Invoke(result);
    }

    /// <summary>Closes the decoration's actions: there are none to close.</summary>
    public void CloseDecorationActions()
    {
    }

    // The colour at (u, v) between the four nearest pixel centres, edges clamped.
    private static Rgba32 Bilinear(Picture source, float u, float v)
    {
        var x = (u * source.Width) - 0.5f;
        var y = (v * source.Height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        Rgba32 At(int px, int py) => source.GetPixel(Math.Clamp(px, 0, source.Width - 1), Math.Clamp(py, 0, source.Height - 1));
        var (a, b, c, d) = (At(x0, y0), At(x0 + 1, y0), At(x0, y0 + 1), At(x0 + 1, y0 + 1));
        byte Mix(byte p, byte q, byte r, byte s) =>
            (byte)MathF.Round(((p * (1f - fx) + q * fx) * (1f - fy)) + ((r * (1f - fx) + s * fx) * fy));
        return new Rgba32(Mix(a.R, b.R, c.R, d.R), Mix(a.G, b.G, c.G, d.G), Mix(a.B, b.B, c.B, d.B), Mix(a.A, b.A, c.A, d.A));
    }
}
