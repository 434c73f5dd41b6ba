using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.LoadingScene;

/// <summary>
/// The start-up stopwatch: started once before the first scene loads, its laps write timed log lines
/// that measure the launch and, after a reset, any other long operation.
/// </summary>
public static class StartupTimer
{
    /// <summary>The real time (seconds since the process started) at which the stopwatch last started.</summary>
    public static float startTime
    {
        get => StartupState.Find()?.StartTime ?? 0f;
        private set => StartupState.Current.StartTime = value;
    }

    /// <summary>Starts the stopwatch just before the loop's first scene loads.</summary>
    public static void Hook(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.BeforeFirstSceneLoad += Start;
    }

    /// <summary>The app-start hook: the stopwatch starts now.</summary>
    public static void Start()
    {
        startTime = Time.RealtimeSinceStartup;
        Log.Info("[StartupTimer] Medición iniciada");
    }

    /// <summary>Logs the seconds since the stopwatch started, with the tag; the stopwatch keeps running.</summary>
    public static void Lap(string tag)
    {
        var seconds = Time.RealtimeSinceStartup - startTime;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[StartupTimer] Función lista en {0:F2} segundos {1}", seconds, tag));
    }

    /// <summary>Starts a new measurement, so that the following laps measure the operation that begins now.</summary>
    public static void ResetTimer(string reason)
    {
        startTime = Time.RealtimeSinceStartup;
        Log.Warning("[StartupTimer] Contador reiniciado " + reason);
    }
}
