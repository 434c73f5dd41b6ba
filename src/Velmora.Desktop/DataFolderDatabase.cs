using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Desktop;

/// <summary>
/// The developer commands that write a data folder without a window: its database opened through the
/// app's own code on a headless loop, under the folder's lock, while the work runs.
/// </summary>
internal static class DataFolderDatabase
{
    /// <summary>Runs <paramref name="work"/> with the folder's full path and returns its exit code; 3 when another program holds the folder.</summary>
    public static int Run(string dataDir, Func<string, int> work)
    {
        var folder = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(folder);
        using var folderLock = DataFolderLock.TryAcquire(folder);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"The data folder {folder} is in use by another Velmora.");
            return 3;
        }
        // What the command prints is its output; the app's log stays off it.
        Log.SetConsoleEnabled(false);
        using var host = new HeadlessHost();
        host.Loop.Services.Set(new AppFolderPaths(folder));
        host.WithScene(0, "Data folder", _ => new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>());
        host.LoadFirstScene();
        host.StepUntil(() => DatabaseManager.isLoaded, 100_000);
        // The host's loop is this flow's, so the shared connection the work writes through is the one just opened.
        return work(folder);
    }
}
