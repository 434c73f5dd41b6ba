using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The haptic feedback kinds a phone offers.</summary>
public enum HapticKind
{
    WarningNotification,
    FailureNotification,
    SuccessNotification,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Default,
    Vibrate,
    SelectionChange,
}

/// <summary>
/// Haptic feedback. A desktop has no vibration motor, so playing does nothing but tell the recorders;
/// tests open a <see cref="HapticsRecording"/> to see what was asked for.
/// </summary>
public static class Haptics
{

    /// <summary>Plays one feedback (on the desktop: records it).</summary>
    public static void Play(HapticKind kind) => EngineLoop.Ambient?.Services.Find<HapticsRecording>()?.Add(kind);

    /// <summary>
    /// Starts recording the feedback played on the running loop (and by the tasks it starts) until the
    /// recording is disposed, so tests running side by side, each on its own loop, do not see each other's feedback.
    /// </summary>
    public static HapticsRecording Record()
    {
        var services = LoopServices.Ambient("The haptics recording");
        IDisposable? scope = null;
        var recording = new HapticsRecording(services.Find<HapticsRecording>(), _ => scope?.Dispose());
        scope = services.Use(recording);
        return recording;
    }
}
