namespace Velmora.Engine.Device;

/// <summary>A simulated reachability for one flow; change <see cref="Kind"/> to switch the network on or off.</summary>
public sealed class NetworkReachabilityOverride : IDisposable
{
    private readonly NetworkReachability.StrongBox box;
    private readonly Action restore;

    internal NetworkReachabilityOverride(NetworkReachability.StrongBox box, Action restore)
    {
        this.box = box;
        this.restore = restore;
    }

    public NetworkReachabilityKind Kind
    {
        get => box.Value;
        set => box.Value = value;
    }

    public void Dispose() => restore();
}
