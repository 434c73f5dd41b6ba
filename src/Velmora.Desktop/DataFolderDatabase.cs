using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Desktop;

/// <summary>
/// The developer commands that write a data folder without a window: the app composed on a headless loop
/// over the folder, its database opened directly by the composition's service, under the folder's lock,
/// while the work runs.
/// </summary>
internal static class DataFolderDatabase
{
    /// <summary>Runs <paramref name="work"/> with the folder's full path and returns its exit code; 3 when another program holds the folder, 1 when its database does not open.</summary>
    public static int Run(string dataDir, Func<string, int> work) => Run(dataDir, (folder, _, _) => work(folder));

    /// <summary>The same, the work also given the headless loop's host and the app composed on it.</summary>
    public static int Run(string dataDir, Func<string, HeadlessHost, AppComposition, int> work)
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
        using var app = AppComposition.Compose(host.Loop, CompositionRoot.App(folder));
        if (!app.Database.Open())
        {
            Console.Error.WriteLine($"The database of {folder} could not be opened.");
            return 1;
        }
        // The host's loop is this flow's, so the shared connection the work writes through is the one just opened.
        return work(folder, host, app);
    }
}
