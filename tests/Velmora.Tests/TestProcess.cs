using System.Runtime.CompilerServices;

namespace Velmora.Tests;

internal static class TestProcess
{
    /// <summary>
    /// The suite runs one test per core at once, and many of them step a loop while a worker hashes a
    /// password, reads a file or draws a picture on the thread pool. When a few of those workers are
    /// slow (Kestrel, OpenCV, big pictures), the pool grows by one thread a second or so and the other
    /// tests' workers queue behind them for many seconds; starting with enough threads for every test
    /// to have its worker keeps the waits short on small machines.
    /// </summary>
#pragma warning disable CA2255 // Runs once for the test process, before any test starts.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void GiveTheThreadPoolRoom()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        var wanted = Math.Max(64, Environment.ProcessorCount * 8);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
