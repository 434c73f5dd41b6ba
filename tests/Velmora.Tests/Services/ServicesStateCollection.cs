namespace Velmora.Tests.Services;

/// <summary>Tests that touch the process-wide state of the shared services (queues, trackers, current user, roles) run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesStateCollection
{
    public const string Name = "Shared services process state";
}
