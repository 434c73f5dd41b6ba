using Velmora.Engine.Rendering;
using Velmora.Engine.Tweens;

namespace Velmora.Helpers;

/// <summary>The defaults of the press feedback of controls, with their units, in one place.</summary>
public static class TapTiming
{
    /// <summary>Factor applied to a control's initial scale while it is pressed.</summary>
    public const float PressedScale = 0.97f;

    /// <summary>Seconds (real time) of the press scaling.</summary>
    public const float ScaleSeconds = 0.08f;

    /// <summary>The release of a <see cref="TapFeedback"/> takes this many times the press scaling.</summary>
    public const float ReleaseDurationFactor = 1.2f;

    /// <summary>The release of a <see cref="TapButton"/> takes this many times the press scaling.</summary>
    public const float ButtonReleaseDurationFactor = 1.15f;

    /// <summary>Seconds (real time) of the tint and overlay fades.</summary>
    public const float FadeSeconds = 0.12f;

    /// <summary>Seconds of a toggle switch's knob, colour and circle animations.</summary>
    public const float ToggleSeconds = 0.2f;

    /// <summary>The darkening colour of a press; its alpha is the overlay's pressed opacity.</summary>
    public static Color TapColor => new(0f, 0f, 0f, 0.12f);

    /// <summary>The default press and release easing: 3t² − 2t³ from (0, 0) to (1, 1).</summary>
    public static AnimationCurve DefaultCurve() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}
