namespace Velmora.Engine.Ui;

/// <summary>
/// Every interaction threshold and default of the interface toolkit, in one place with its unit, so that
/// the feel of the program is tuned here and nowhere else.
/// </summary>
public static class UiInteraction
{
    /// <summary>Pixels a pressed pointer moves before the press becomes a drag.</summary>
    public const float DragThresholdPixels = 10f;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public const float DoubleClickSeconds = 0.3f;

    /// <summary>Share of the scroll velocity kept after one second of inertia (0.135: it fades in about two seconds).</summary>
    public const float DefaultDecelerationRate = 0.135f;

    /// <summary>Seconds an elastic scroll view takes to spring back inside its bounds.</summary>
    public const float DefaultElasticitySeconds = 0.1f;

    /// <summary>Velocity in pixels per second below which inertia stops.</summary>
    public const float InertiaStopSpeedPixelsPerSecond = 1f;

    /// <summary>Canvas units from its rest at which a springing scroll view snaps home.</summary>
    public const float SpringSnapDistance = 0.05f;

    /// <summary>Pixels a scroll view moves per notch of the mouse wheel.</summary>
    public const float WheelScrollPixels = 40f;

    /// <summary>Seconds a colour tint of a button takes to fade between states.</summary>
    public const float DefaultTintFadeSeconds = 0.1f;

    /// <summary>Seconds of one half of the caret's blink in an input field.</summary>
    public const float CaretBlinkSeconds = 0.53f;

    /// <summary>Pixels of the caret's width in an input field.</summary>
    public const float CaretWidthPixels = 2f;
}
