using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Input;

/// <summary>
/// A desktop stand-in for two-finger gestures, offered as two synthetic touches so that pinch and twist code
/// written for fingers runs unchanged. Turning the wheel pinches around the pointer (or a pivot the app chooses): away from the user spreads
/// the two fingers apart (zoom in), towards the user brings them together; the pinch lifts once the wheel rests.
/// Holding Ctrl while dragging with the left button moves one finger with the pointer and a second one mirrored
/// about a pivot, so circling the pivot twists and moving towards or away from it pinches. The pointer itself is
/// not one of the two touches; <see cref="IsActive"/> tells a touch hub that treats the mouse as a finger to
/// leave it out while a gesture runs.
/// </summary>
public sealed class TwoFingerGestureSynthesizer
{
    /// <summary>The finger id of the first synthetic touch.</summary>
    public const int FirstFingerId = 20;

    /// <summary>The finger id of the second synthetic touch.</summary>
    public const int SecondFingerId = 21;

    /// <summary>Pixels between the two fingers when a wheel pinch begins.</summary>
    public const float WheelPinchStartDistance = 200f;

    /// <summary>Factor by which one wheel notch away from the user spreads the fingers (towards the user: its inverse).</summary>
    public const float WheelSpreadPerNotch = 1.1f;

    /// <summary>Seconds without wheel movement after which a wheel pinch lifts its fingers.</summary>
    public const float WheelRestSeconds = 0.25f;

    /// <summary>The smallest distance, in pixels, the fingers of a wheel pinch come to.</summary>
    public const float MinimumFingerDistance = 1f;

    private static readonly Key[] ModifierKeys = [Key.LeftControl, Key.RightControl];
    private static readonly ConditionalWeakTable<EngineLoop, TwoFingerGestureSynthesizer> Synthesizers = [];

    private GestureKind kind;
    private Vector2 pivot;
    private float distance;
    private float pendingNotches;
    private float restSeconds;
    private Vector2 first;
    private Vector2 second;
    private bool endedThisFrame;

    /// <summary>What gesture is being made up.</summary>
    public enum GestureKind
    {
        None,
        WheelPinch,
        ModifierDrag,
    }

    /// <summary>The gesture being made up now.</summary>
    public GestureKind Current => kind;

    /// <summary>True in every frame this adds synthetic touches to, the frame where they end included.</summary>
    public bool IsActive => kind != GestureKind.None || endedThisFrame;

    /// <summary>
    /// The screen point (pixels, bottom-left origin) a modifier drag mirrors the pointer about, asked when the
    /// drag begins, for example the centre of the selection on screen; the screen's centre when not set.
    /// </summary>
    public Func<Vector2>? PivotProvider { get; set; }

    /// <summary>
    /// The screen point (pixels, bottom-left origin) a wheel pinch spreads its fingers about, asked when the pinch
    /// begins, given the pointer's position; the pointer itself when not set, so the point under it stays.
    /// </summary>
    public Func<Vector2, Vector2>? WheelPivotProvider { get; set; }

    /// <summary>
    /// The synthesizer of <paramref name="loop"/>; the first call adds it to the loop's input phase (before the
    /// input callbacks that run at order 0), so every later frame's input gets its touches.
    /// </summary>
    public static TwoFingerGestureSynthesizer For(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return Synthesizers.GetValue(loop, static l =>
        {
            var synthesizer = new TwoFingerGestureSynthesizer();
            l.AddPhase(
                FramePhase.Input,
                () => synthesizer.Apply(l.Input, l.FrameTime.UnscaledDeltaTime, new Vector2(l.ScreenWidth, l.ScreenHeight)),
                order: -100);
            return synthesizer;
        });
    }

    /// <summary>The synthesizer of <paramref name="loop"/> when one was added with <see cref="For"/>, else none (and none is added).</summary>
    public static TwoFingerGestureSynthesizer? Find(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return Synthesizers.TryGetValue(loop, out var found) ? found : null;
    }

    /// <summary>Two finger positions <paramref name="fingerDistance"/> apart on a horizontal line through <paramref name="center"/>.</summary>
    public static (Vector2 First, Vector2 Second) PinchPoints(Vector2 center, float fingerDistance)
    {
        var half = new Vector2(fingerDistance / 2f, 0f);
        return (center - half, center + half);
    }

    /// <summary>The pointer as one finger and its mirror image about <paramref name="center"/> as the other.</summary>
    public static (Vector2 First, Vector2 Second) MirrorPoints(Vector2 center, Vector2 pointer) =>
        (pointer, (2f * center) - pointer);

    /// <summary>The wheel pinch's finger distance after <paramref name="notches"/> (positive: away from the user).</summary>
    public static float SpreadByWheel(float fingerDistance, float notches) =>
        MathF.Max(MinimumFingerDistance, fingerDistance * MathF.Pow(WheelSpreadPerNotch, notches));

    /// <summary>
    /// Reads this frame's mouse, wheel and keys from <paramref name="input"/> and adds the synthetic touches of
    /// the gesture in progress. Gestures only begin while no real finger touches the screen.
    /// </summary>
    public void Apply(InputState input, float deltaSeconds, Vector2 screenSize)
    {
        ArgumentNullException.ThrowIfNull(input);
        endedThisFrame = false;
        var modifier = ModifierKeys.Any(input.GetKey);
        var wheel = input.MouseScrollDelta.Y;
        switch (kind)
        {
            case GestureKind.None:
                var realTouches = input.Touches.Any(t => !t.IsSynthetic);
                if (realTouches)
                {
                    return;
                }
                if (modifier && input.GetMouseButton(0))
                {
                    pivot = PivotProvider?.Invoke() ?? (screenSize / 2f);
                    Begin(input, GestureKind.ModifierDrag, MirrorPoints(pivot, input.MousePosition));
                }
                else if (wheel != 0f)
                {
                    pivot = WheelPivotProvider?.Invoke(input.MousePosition) ?? input.MousePosition;
                    distance = WheelPinchStartDistance;
                    // The first frame with two fingers only sets the gesture's start, so the notch moves them next frame.
                    pendingNotches = wheel;
                    restSeconds = 0f;
                    Begin(input, GestureKind.WheelPinch, PinchPoints(pivot, distance));
                }
                break;

            case GestureKind.WheelPinch:
                if (input.GetMouseButtonDown(0))
                {
                    End(input);
                    break;
                }
                pendingNotches += wheel;
                restSeconds = wheel != 0f ? 0f : restSeconds + Math.Max(0f, deltaSeconds);
                if (pendingNotches != 0f)
                {
                    distance = SpreadByWheel(distance, pendingNotches);
                    pendingNotches = 0f;
                    restSeconds = 0f;
                    Move(input, PinchPoints(pivot, distance));
                }
                else if (restSeconds >= WheelRestSeconds)
                {
                    End(input);
                }
                else
                {
                    Move(input, (first, second));
                }
                break;

            case GestureKind.ModifierDrag:
                if (!modifier || !input.GetMouseButton(0))
                {
                    End(input);
                }
                else
                {
                    Move(input, MirrorPoints(pivot, input.MousePosition));
                }
                break;
        }
    }

    private void Begin(InputState input, GestureKind gesture, (Vector2 First, Vector2 Second) points)
    {
        kind = gesture;
        (first, second) = points;
        input.AddSyntheticTouch(FirstFingerId, first, Vector2.Zero, TouchPhase.Began);
        input.AddSyntheticTouch(SecondFingerId, second, Vector2.Zero, TouchPhase.Began);
    }

    private void Move(InputState input, (Vector2 First, Vector2 Second) points)
    {
        var firstDelta = points.First - first;
        var secondDelta = points.Second - second;
        (first, second) = points;
        input.AddSyntheticTouch(FirstFingerId, first, firstDelta, firstDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        input.AddSyntheticTouch(SecondFingerId, second, secondDelta, secondDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private void End(InputState input)
    {
        input.AddSyntheticTouch(FirstFingerId, first, Vector2.Zero, TouchPhase.Ended);
        input.AddSyntheticTouch(SecondFingerId, second, Vector2.Zero, TouchPhase.Ended);
        kind = GestureKind.None;
        endedThisFrame = true;
    }
}
