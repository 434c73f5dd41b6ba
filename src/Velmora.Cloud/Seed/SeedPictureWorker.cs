using Velmora.Engine.Device;

namespace Velmora.Cloud.Seed;

/// <summary>
/// Draws the seed's pending pictures one by one on a low-priority thread after the backend opens, so a fresh
/// install's first frame does not wait for them; a read of one not drawn yet draws it on the spot. Disposing
/// stops it between pictures and waits for the one in hand, before the backend's store closes.
/// </summary>
internal sealed class SeedPictureWorker : IDisposable
{
    private readonly BackendAdmin admin;
    private readonly IReadOnlyList<string> paths;
    private readonly Action whenAllDrawn;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    private SeedPictureWorker(BackendAdmin admin, IReadOnlyList<string> paths, Action whenAllDrawn)
    {
        this.admin = admin;
        this.paths = paths;
        this.whenAllDrawn = whenAllDrawn;
        thread = new Thread(Run) { IsBackground = true, Name = "Seed pictures", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>True once every picture is in place and the seed is marked as drawn.</summary>
    public bool Finished { get; private set; }

    /// <summary>Starts drawing the pictures; <paramref name="whenAllDrawn"/> runs on the worker once every one is in place.</summary>
    public static SeedPictureWorker Start(BackendAdmin admin, IReadOnlyList<string> paths, Action whenAllDrawn)
    {
        var worker = new SeedPictureWorker(admin, paths, whenAllDrawn);
        worker.thread.Start();
        return worker;
    }

    /// <summary>Waits until the worker has ended (finished or stopped); false when the time ran out.</summary>
    public bool Wait(TimeSpan timeout) => thread.Join(timeout);

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        stop.Dispose();
    }

    private void Run()
    {
        try
        {
            foreach (var path in paths)
            {
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                admin.MakePendingObject(path);
            }
            // A picture that could not be written stays missing; the next start draws it again.
            if (paths.All(admin.HasObjectFile))
            {
                whenAllDrawn();
                Finished = true;
                Log.Info($"[EmbeddedBackend] Seed pictures drawn: {paths.Count}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("[EmbeddedBackend] The seed pictures stopped: " + e.Message);
        }
    }
}
