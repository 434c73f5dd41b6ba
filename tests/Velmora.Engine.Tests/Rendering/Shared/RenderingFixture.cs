using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Rendering.Shared;

/// <summary>
/// The one hidden window of a test run, on its own thread: every rendering test runs its GL work
/// through <see cref="Run{T}"/>, which also gives it a fresh headless engine on that thread whose
/// render world draws with the Raylib backend.
/// </summary>
public sealed class RenderingFixture : IDisposable
{
    private readonly RaylibRenderThread thread = new(64, 64, "Velmora rendering tests");

    /// <summary>Runs a test's work on the GL thread with a fresh engine attached to the backend.</summary>
    public T Run<T>(Func<HeadlessHost, RaylibRenderBackend, T> work) => thread.Invoke(backend =>
    {
        using var host = new HeadlessHost();
        RenderWorld.Of(host.Loop).Attach(backend);
        return work(host, backend);
    });

    /// <summary>The window's thread, for code that hands its own GL work to it.</summary>
    public IGlThread Gl => thread;

    public void Dispose() => thread.Dispose();
}

/// <summary>The collection every rendering test class joins, so they share one window and never run in parallel.</summary>
[CollectionDefinition(Name)]
public sealed class RenderingCollection : ICollectionFixture<RenderingFixture>
{
    public const string Name = "Rendering";
}
