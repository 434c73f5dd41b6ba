using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// The loop the database benchmarks run on: the row types and the migrations read the connection, the clock and the
/// shipped text resources (the content packs' seeds) of the running loop; this one only holds them.
/// </summary>
internal static class DatabaseBenchLoop
{
    public static EngineLoop Create()
    {
        var loop = new EngineLoop();
        loop.Services.Set(TextResources.InstallFolder(AppFolders.InstallPath));
        return loop;
    }
}
