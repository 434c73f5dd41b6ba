/*
 * Checks that wheel turns and ctrl-drags with a mouse become two synthetic touches that a pinch or
 * twist handler can read. Input is injected through the host, a step runs the synthesizer attached
 * to its loop, and the tests then read the touches of that frame. Spread, Midpoint and Angle
 * reduce the two touches to the values a gesture is judged by, and they need both touches to be
 * present. The test class is built anew for each test, so no gesture carries over.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Input;

public sealed class TwoFingerGestureSynthesizerTests : IDisposable
{
    /// <summary>
    /// The frame time is fixed at a tenth of a second, so the number of quiet steps before the
    /// fingers lift is the same on every run.
    /// </summary>
    private readonly HeadlessHost host = new(width: 600, height: 800, frameSeconds: 0.1f);
    private readonly TwoFingerGestureSynthesizer synthesizer;

    public TwoFingerGestureSynthesizerTests()
    {
        // Attached before any input is injected, so the first step of each test already passes
        // through it.
        synthesizer = TwoFingerGestureSynthesizer.For(host.Loop);
    }

    public void Dispose() => host.Dispose();

    private IReadOnlyList<Touch> Touches => host.Loop.Input.Touches;

    /// <summary>
    /// Follows one pinch through its whole life, one step per phase: began, moved, stationary,
    /// ended, gone.
    /// </summary>
    [Fact]
    public void Turning_the_wheel_up_spreads_two_fingers_apart_around_the_pointer_then_lifts_them()
    {
        host.Move(250f, 400f);
        host.Input.Wheel(2f);
        host.Step();

        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Touches.Select(t => t.Phase));
        Assert.All(Touches, t => Assert.True(t.IsSynthetic));
        var startDistance = Spread();
        Assert.Equal(new Vector2(250f, 400f), Midpoint());

        host.Step();
        Assert.Equal([TouchPhase.Moved, TouchPhase.Moved], Touches.Select(t => t.Phase));
        Assert.True(Spread() > startDistance);
        // Two notches widen the distance by 1.1 each, so 1.1 × 1.1 = 1.21. The fingers begin 200
        // apart and end 242 apart.
        Assert.Equal(startDistance * 1.21f, Spread(), 0.01f);
        Assert.Equal(new Vector2(250f, 400f), Midpoint());
        // Position less delta gives back the starting point, 100 to the left of the pointer, which
        // shows that the delta covers the full move.
        Assert.Equal(Touches[0].Position - Touches[0].DeltaPosition, new Vector2(150f, 400f));

        host.Step();
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Stationary], Touches.Select(t => t.Phase));
        host.Step(2);
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Touches.Select(t => t.Phase));
        // In the frame that reports Ended the gesture still counts as active; it stops one step
        // later, when the touches are gone.
        Assert.True(synthesizer.IsActive);
        host.Step();
        Assert.Empty(Touches);
        Assert.False(synthesizer.IsActive);
        Assert.Same(synthesizer, TwoFingerGestureSynthesizer.For(host.Loop));
    }

    [Fact]
    public void Turning_the_wheel_down_brings_the_fingers_together()
    {
        host.Input.Wheel(-1f);
        host.Step();
        var startDistance = Spread();
        host.Input.Wheel(-1f);
        host.Step();

        // The first step only puts the fingers down at the starting distance. The second applies
        // both notches, the one from the first step and the new one.
        Assert.Equal(startDistance / 1.1f / 1.1f, Spread(), 0.01f);
    }

    /// <summary>
    /// The pointer is one finger and its mirror image through the pivot is the other, so 400 faces
    /// 200 across 300. Moving the pointer a quarter turn around the pivot keeps the distance at
    /// 200.
    /// </summary>
    [Fact]
    public void A_ctrl_drag_around_the_pivot_twists_the_two_fingers_about_it()
    {
        synthesizer.PivotProvider = () => new Vector2(300f, 300f);
        host.PressKey(Key.LeftControl);
        host.Press(400f, 300f);
        host.Step();

        Assert.Equal(TwoFingerGestureSynthesizer.GestureKind.ModifierDrag, synthesizer.Current);
        Assert.Equal([new Vector2(400f, 300f), new Vector2(200f, 300f)], Touches.Select(t => t.Position));
        var startAngle = Angle();

        host.Move(300f, 400f);
        host.Step();

        Assert.Equal([TouchPhase.Moved, TouchPhase.Moved], Touches.Select(t => t.Phase));
        // Folds the difference into 0 to 360. The angle goes from 180 to -90, a difference of
        // -270, which becomes 90.
        Assert.Equal(90f, (((Angle() - startAngle) % 360f) + 360f) % 360f, 0.01f);
        Assert.Equal(200f, Spread(), 0.01f);
        Assert.Equal(new Vector2(300f, 300f), Midpoint());

        host.Release();
        host.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Touches.Select(t => t.Phase));
    }

    [Fact]
    public void A_ctrl_drag_without_a_pivot_mirrors_about_the_screen_centre_and_a_plain_drag_makes_no_touches()
    {
        host.Press(100f, 100f);
        host.Step();
        Assert.Empty(Touches);
        host.Release();
        host.Step();

        host.PressKey(Key.RightControl);
        host.Press(100f, 100f);
        host.Step();

        // The screen is 600 by 800, so its centre is (300, 400) and the mirror of (100, 100) is
        // (500, 700).
        Assert.Equal(new Vector2(500f, 700f), Touches[1].Position);
        // Letting go of the key ends the gesture even though the mouse button is still down.
        host.ReleaseKey(Key.RightControl);
        host.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Touches.Select(t => t.Phase));
    }

    [Fact]
    public void No_gesture_begins_while_a_real_finger_touches_the_screen()
    {
        host.Input.TouchDown(0, new Vector2(50f, 50f));
        host.Input.Wheel(1f);
        host.Step();

        // Just the real finger 0 is listed, so the wheel notch added no touches.
        Assert.Equal([0], Touches.Select(t => t.FingerId));
        Assert.False(synthesizer.IsActive);
    }

    /// <summary>
    /// The pivot is settled when the pinch begins and kept, so the second notch must not ask again.
    /// The provider is handed the pointer position.
    /// </summary>
    [Fact]
    public void A_wheel_pivot_chosen_by_the_app_takes_the_pointers_place_and_is_asked_once_per_pinch()
    {
        var asked = new List<Vector2>();
        synthesizer.WheelPivotProvider = pointer =>
        {
            asked.Add(pointer);
            return new Vector2(300f, 500f);
        };
        host.Move(120f, 80f);
        host.Input.Wheel(1f);
        host.Step();
        host.Input.Wheel(1f);
        host.Step();

        Assert.Equal(new Vector2(300f, 500f), Midpoint());
        Assert.Equal([new Vector2(120f, 80f)], asked);
    }

    private float Spread() => Vector2.Distance(Touches[0].Position, Touches[1].Position);

    private Vector2 Midpoint() => (Touches[0].Position + Touches[1].Position) / 2f;

    /// <summary>
    /// Direction from the first touch to the second in degrees, from -180 to 180, so differences
    /// have to be folded before they are compared.
    /// </summary>
    private float Angle()
    {
        var d = Touches[1].Position - Touches[0].Position;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
