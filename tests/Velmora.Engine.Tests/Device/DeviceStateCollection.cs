namespace Velmora.Engine.Tests.Device;

/// <summary>Tests that change process-wide state (folders, facades) join this collection so they never run at once.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeviceStateCollection
{
    public const string Name = "Device global state";
}
