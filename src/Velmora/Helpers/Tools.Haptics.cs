/*
 * Turns a text name for haptic feedback into the engine's haptic kind and plays it, keeping no
 * state between calls.
 */
using Velmora.Engine.Device;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>
    /// These names must stay compile-time constants with distinct texts, because the switch in
    /// Vibrate matches on them as patterns.
    /// </summary>
    public const string VIBRATION_WARNING = "warning";
    public const string VIBRATION_FAILURE = "failure";
    public const string VIBRATION_SUCCESS = "success";
    public const string VIBRATION_LIGHT = "light";
    public const string VIBRATION_MEDIUM = "medium";
    public const string VIBRATION_HEAVY = "heavy";
    public const string VIBRATION_DEFAULT = "default";
    public const string VIBRATION_VIBRATE = "vibrate";
    public const string VIBRATION_SELECTION = "selection";

    /// <summary>Plays the haptic feedback named by <paramref name="type"/> (exact, case-sensitive); other names do nothing.</summary>
    public static void Vibrate(string type)
    {
        // The nullable target type lets the last arm yield null, so an unknown or null name ends
        // there instead of throwing.
        HapticKind? kind = type switch
        {
            VIBRATION_WARNING => HapticKind.WarningNotification,
            VIBRATION_FAILURE => HapticKind.FailureNotification,
            VIBRATION_SUCCESS => HapticKind.SuccessNotification,
            VIBRATION_LIGHT => HapticKind.LightImpact,
            VIBRATION_MEDIUM => HapticKind.MediumImpact,
            VIBRATION_HEAVY => HapticKind.HeavyImpact,
            VIBRATION_DEFAULT => HapticKind.Default,
            VIBRATION_VIBRATE => HapticKind.Vibrate,
            VIBRATION_SELECTION => HapticKind.SelectionChange,
            _ => null,
        };
        // "light" arrives here as LightImpact and is played; "Light" arrives as null and skips the
        // call.
        if (kind is { } k)
        {
            Haptics.Play(k);
        }
    }
}
