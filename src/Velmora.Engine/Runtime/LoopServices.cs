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

    /// <summary>The service registered under <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>()
        where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered on this engine loop.");

    /// <summary>The service registered under <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>()
        where T : class => loop.GetSingleton(typeof(T)) as T;

    /// <summary>The service registered under <typeparamref name="T"/>, registering <paramref name="create"/>'s result when there is none.</summary>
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
