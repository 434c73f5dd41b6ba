using Velmora.Engine.Device;

namespace Velmora.Desktop;

/// <summary>Entry point of the desktop program.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.Info("Velmora");
        return 0;
    }
}
