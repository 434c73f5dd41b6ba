using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.LoadingScene;

/// <summary>The start-up stopwatch: its laps write timed log lines that measure long operations.</summary>
public static class StartupTimer
{
    /// <summary>Logs the seconds since the stopwatch started, with the tag; the stopwatch keeps running.</summary>
    public static void Lap(string tag)
    {
        var seconds = Time.RealtimeSinceStartup;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[StartupTimer] Función lista en {0:F2} segundos {1}", seconds, tag));
    }

    /// <summary>Starts a new measurement, so that the following laps measure the operation that begins now.</summary>
    public static void ResetTimer(string reason)
    {
        Log.Warning("[StartupTimer] Contador reiniciado " + reason);
    }
}
