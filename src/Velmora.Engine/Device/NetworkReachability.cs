using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>What kind of network the device reports.</summary>
public enum NetworkReachabilityKind
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The network the device reports, without sending anything: on the desktop, any network interface
/// that is up besides the loopback counts as a local network. Tests set what the device reports for
/// their own engine loop.
/// </summary>
public static class NetworkReachability
{

    /// <summary>The reachability the device reports now.</summary>
    public static NetworkReachabilityKind Current => EngineLoop.Ambient?.Services.Find<StrongBox>() is { } box ? box.Value : Detect();

    /// <summary>Makes the running loop (a test's) see <paramref name="kind"/> until disposed; the returned handle also changes it later.</summary>
    public static NetworkReachabilityOverride Simulate(NetworkReachabilityKind kind)
    {
        var box = new StrongBox { Value = kind };
        return new NetworkReachabilityOverride(box, LoopServices.Ambient("The network simulation").Use(box).Dispose);
    }

    private static NetworkReachabilityKind Detect()
    {
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
                    && nic.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                {
                    return NetworkReachabilityKind.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException e)
        {
            Log.Warning("The network interfaces could not be listed: " + e.Message);
        }
        return NetworkReachabilityKind.NotReachable;
    }

    internal sealed class StrongBox
    {
        public NetworkReachabilityKind Value { get; set; }
    }
}
