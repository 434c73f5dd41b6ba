using Velmora.Engine.Runtime;

namespace Velmora.Tests.DB;

/// <summary>
/// An engine loop that only holds a test fixture's services (its connection, clock, seed folders) and is
/// never stepped. It leaves the thread's synchronisation context as it was, so that the test's awaits do
/// not wait for frames that never come.
/// </summary>
internal static class ServiceLoop
{
    public static HeadlessHost Create()
    {
        var context = SynchronizationContext.Current;
        var host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(context);
        return host;
    }
}
