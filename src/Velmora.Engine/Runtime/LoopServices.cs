namespace Velmora.Engine.Runtime;

/// <summary>
/// The services of one engine loop, one per type: what the composition root builds (preferences,
/// folders, text table, database, backend, HTTP, clock) and what tests put in place of it. The static
/// entry points of the app read the services of <see cref="EngineLoop.Ambient"/>, so two loops in one
/// process (parallel tests, two composed apps) never see each other's. Safe to use from any thread.
/// </summary>
public sealed class LoopServices
{
    private readonly EngineLoop loop;

    internal LoopServices(EngineLoop loop)
    {
        this.loop = loop;
    }

    /// <summary>The service registered under <typeparamref name="T"/>; throws, naming it, when there is none.</summary>
    public T Get<T>()
        where T : class =>
        Find<T>() ?? throw Missing(typeof(T));

    /// <summary>
    /// The error of a read that finds no registration: a missing service is a fault of the composition (or
    /// of a test's set-up), never a cue to make a default in whatever folder happens to be current.
    /// </summary>
    public static InvalidOperationException Missing(Type service) =>
        new($"No {service.Name} is registered on this engine loop: the composition root registers it (a test registers its own).");

    /// <summary>The service registered under <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>()
        where T : class => loop.GetSingleton(typeof(T)) as T;

    /// <summary>
    /// The state of this loop held under <typeparamref name="T"/>, made by <paramref name="create"/> at its first read:
    /// for what the loop owns (a cache, a flag, an event), never for a service the composition builds from its options.
    /// </summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        return (T)loop.GetOrAddSingleton(typeof(T), create);
    }

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing any earlier one.</summary>
    public LoopServices Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        loop.SetSingleton(typeof(T), service);
        return this;
    }

    /// <summary>Removes the service registered under <typeparamref name="T"/>, if any.</summary>
    public void Remove<T>()
        where T : class => loop.SetSingleton(typeof(T), null);

    /// <summary>Registers <paramref name="service"/> until the handle is disposed, then puts the earlier one back (a test's stand-in).</summary>
    public IDisposable Use<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var previous = loop.ExchangeSingleton(typeof(T), service);
        return new Restore(() => loop.CompareExchangeSingleton(typeof(T), previous, service));
    }

    /// <summary>The ambient loop's services; throws with <paramref name="what"/> named when no loop runs here.</summary>
    public static LoopServices Ambient(string what) =>
        EngineLoop.Ambient?.Services
        ?? throw new InvalidOperationException($"{what} belongs to an engine loop, and none runs here: create one (or a HeadlessHost) first.");

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? pending = undo;

        public void Dispose() => Interlocked.Exchange(ref pending, null)?.Invoke();
    }
}
