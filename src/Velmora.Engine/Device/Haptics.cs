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
    private static readonly AsyncLocal<HapticsRecording?> CurrentRecording = new();

    /// <summary>Plays one feedback (on the desktop: records it).</summary>
    public static void Play(HapticKind kind) => CurrentRecording.Value?.Add(kind);

    /// <summary>
    /// Starts recording the feedback played by this flow of execution (and the tasks it starts) until the
    /// recording is disposed, so tests running side by side do not see each other's feedback.
    /// </summary>
    public static HapticsRecording Record()
    {
        var recording = new HapticsRecording(CurrentRecording.Value, r => CurrentRecording.Value = r);
        CurrentRecording.Value = recording;
        return recording;
    }
}
