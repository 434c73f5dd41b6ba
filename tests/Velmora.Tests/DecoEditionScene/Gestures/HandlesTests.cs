/*
 * Drives the corner handles and the two-finger pinch through scripted touches and checks the
 * results on the stage object, the stored record and the history. Tests open one square through
 * SelectSquare, which leaves it selected so that its handles are there to press, and then play a
 * script, built by Path or by hand. World points become script positions through w.Px, and frame
 * numbers start again at 1 in each Play call. The step count is taken after the selection and
 * compared after the gesture, so it covers the gesture alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.DecoEditionScene.DecoEditionStageComponents;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>The corner handles and the two-finger pinch of a selected element, by input scripts.</summary>
public sealed class HandlesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the elements,
    /// history or fingers of another.
    /// </summary>
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Opens one 4 × 4 square at (5, 5) and selects it with a tap.</summary>
    private ElementInStageComponent SelectSquare(int flip = 0)
    {
        // The tuple holds x, y, scale, flip and lock. With scale 4 and an outline margin of 0.5,
        // the corners lie 2.5 from the centre, at 2.5 and 7.5 on both axes.
        w.Open((5f, 5f, 4f, flip, 0));
        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            2 touchup 0 {w.Px(5f, 5f)}
            """);
        return w.Element(0);
    }

    /// <summary>A finger from one world point to another in even steps, one frame each, then held and lifted.</summary>
    private string Path(int finger, Vector2 from, Vector2 to, int steps = 12, int hold = 30)
    {
        // With the defaults the finger goes down in frame 1, moves in frames 2 to 13 and lifts in
        // frame 2 + 12 + 30 = 44, at the point of its last move.
        var script = new StringBuilder();
        script.AppendLine(CultureInfo.InvariantCulture, $"1 touchdown {finger} {w.Px(from)}");
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the division in floating point; with integers each step but the last
            // would give 0 and the finger would jump at the end.
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} touchmove {finger} {w.Px(Vector2.Lerp(from, to, i / (float)steps))}");
        }
        script.AppendLine(CultureInfo.InvariantCulture, $"{2 + steps + hold} touchup {finger} {w.Px(to)}");
        return script.ToString();
    }

    /// <summary>
    /// The expected scale is the square's 4 multiplied by the distance factor, as in 4 × 0.5 = 2.
    /// Turns of 3 and -4 degrees are pulled to 0 and 88 to 90, while 30 is far enough from a right
    /// angle to stay.
    /// </summary>
    public static TheoryData<float, float, float, float> Turns => new()
    {
        // the finger turns about the centre by (degrees) and goes (times) as far: angle and scale expected
        { 3f, 2f, 0f, 8f },
        { 30f, 1f, 30f, 4f },
        { 88f, 0.5f, 90f, 2f },
        { -4f, 1.5f, 0f, 6f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_rotate_and_scale_handle_scales_by_the_distance_and_turns_with_the_finger_snapping_near_right_angles(float turn, float times, float angle, float scale)
    {
        var element = SelectSquare();
        var centre = new Vector2(5f, 5f);
        var corner = new Vector2(w.Stage.spriteOutline!.topRight.X, w.Stage.spriteOutline.topRight.Y);
        Assert.Equal(new Vector2(7.5f, 7.5f), corner);
        // The target is the arm from centre to corner, (2.5, 2.5), lengthened by the factor and
        // rotated by the usual sine and cosine formula. For a turn of 30 and a factor of 1 it
        // becomes about (0.92, 3.42), so the finger ends near (5.92, 8.42).
        var radians = turn * MathF.PI / 180f;
        var arm = (corner - centre) * times;
        var to = centre + new Vector2((arm.X * MathF.Cos(radians)) - (arm.Y * MathF.Sin(radians)), (arm.X * MathF.Sin(radians)) + (arm.Y * MathF.Cos(radians)));
        var before = w.Steps;

        w.Play(Path(0, corner, to));

        var record = element.associateProjectElement!;
        Assert.Equal(angle, record.rotation_angle, 0.05f);
        Assert.Equal(scale, record.scale, 0.02f);
        Assert.Equal(scale, element.Transform.LocalScale.X, 0.02f);
        Assert.Equal(1, w.Steps - before);
        // A rotate-and-scale gesture stores turn and scale only; the element stays where it was.
        DragAndLockTests.Near(new Vector2(5f, 5f), new Vector2(record.x, record.y));
        // The centre guide must not be left showing once the finger has lifted.
        Assert.False(w.Stage.verticalLine!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_flipped_element_is_scaled_on_a_positive_scale_and_stored_positive_with_its_flip()
    {
        var element = SelectSquare(flip: 1);
        // At rest a flip is shown as a negative X scale. During the handle gesture the scale turns
        // positive and the renderer's FlipX carries the mirroring, and the release swaps them
        // back.
        Assert.Equal(-4f, element.Transform.LocalScale.X);
        var renderer = element.elementSpriteRenderer!;

        w.Play("1 touchdown 0 " + w.Px(7.5f, 7.5f));
        Assert.True(renderer.FlipX);
        Assert.Equal(4f, element.Transform.LocalScale.X);
        // Finger 0 is already down from the Play above, so the touchdown line is cut from the
        // path. The corner's distance from the centre doubles, from 2.5 to 5 on each axis, hence
        // the scale of 8.
        w.Play(Path(0, new Vector2(7.5f, 7.5f), new Vector2(10f, 10f)).Replace("1 touchdown 0 " + w.Px(7.5f, 7.5f) + "\n", "", StringComparison.Ordinal));

        var record = element.associateProjectElement!;
        Assert.Equal(8f, record.scale, 0.02f);
        Assert.Equal(1, record.is_flipped);
        Assert.False(renderer.FlipX);
        Assert.Equal(-8f, element.Transform.LocalScale.X, 0.02f);
    }

    [Fact]
    public void A_handle_gesture_that_changed_nothing_still_records_one_step()
    {
        var element = SelectSquare();
        var before = w.Steps;

        w.Play($"""
            1 touchdown 0 {w.Px(7.5f, 7.5f)}
            3 touchup 0 {w.Px(7.5f, 7.5f)}
            """);

        Assert.Equal(1, w.Steps - before);
        var step = w.History.projectElementsHistoryList[^1];
        // The recorded step holds equal scale and angle before and after, which shows that the
        // press itself altered neither.
        Assert.Equal((step.Before![0].scale, step.Before[0].rotation_angle), (step.After![0].scale, step.After[0].rotation_angle));
        Assert.Equal(4f, element.associateProjectElement!.scale);
    }

    [Fact]
    public void Tapping_flip_twice_records_two_steps_and_returns_the_element_to_its_first_look()
    {
        var element = SelectSquare();
        var before = w.Steps;
        // The flip handle sits on the bottom right corner of the outline.
        var flip = w.Px(7.5f, 2.5f);

        w.Play($"""
            1 touchdown 0 {flip}
            2 touchup 0 {flip}
            """);
        // Time is stepped before the scale is read, so that the assertion sees the flipped look
        // and not a moment on the way to it.
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, element.associateProjectElement!.is_flipped);
        Assert.Equal(-4f, element.Transform.LocalScale.X, 0.01f);
        w.Play($"""
            1 touchdown 0 {flip}
            2 touchup 0 {flip}
            """);
        w.Host.StepSeconds(0.2f);

        Assert.Equal(2, w.Steps - before);
        Assert.Equal(0, element.associateProjectElement.is_flipped);
        Assert.Equal(4f, element.Transform.LocalScale.X, 0.01f);
        Assert.Equal([1, 0], w.History.projectElementsHistoryList.TakeLast(2).Select(s => s.After![0].is_flipped));
    }

    [Fact]
    public void Two_fingers_pinch_turn_and_move_the_element_and_lifting_one_ends_the_gesture()
    {
        var element = SelectSquare();
        var before = w.Steps;
        var script = new StringBuilder();
        // Both fingers land well away from the square, so the pinch acts on the selected element
        // and not on what lies under the fingers.
        script.AppendLine($"1 touchdown 0 {w.Px(-4f, -10f)}");
        script.AppendLine($"1 touchdown 1 {w.Px(4f, -10f)}");
        for (var i = 1; i <= 10; i++)
        {
            // The fingers spread to 1.5 times their distance, the midpoint staying at (0, -10).
            var half = 4f + (2f * i / 10f);
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} touchmove 0 {w.Px(-half, -10f)}");
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} touchmove 1 {w.Px(half, -10f)}");
        }
        // At the lift the fingers are 12 apart instead of 8, so the scale is 4 × 1.5 = 6, and the
        // element's centre has gone from (5, 5) to the midpoint (0, -10). The later move of finger
        // 0 to (-9, -12) would show up in the position if the gesture were still running.
        script.AppendLine($"40 touchup 1 {w.Px(6f, -10f)}");
        script.AppendLine($"41 touchmove 0 {w.Px(-9f, -12f)}");
        script.AppendLine($"44 touchup 0 {w.Px(-9f, -12f)}");

        w.Play(script.ToString());

        var record = element.associateProjectElement!;
        Assert.Equal(6f, record.scale, 0.02f);
        Assert.Equal(0f, record.rotation_angle, 0.05f);
        DragAndLockTests.Near(new Vector2(0f, -10f), new Vector2(record.x, record.y));
        // The remaining finger neither turns, scales nor drags it.
        DragAndLockTests.Near(new Vector2(0f, -10f), GestureWorld.At(element));
        Assert.Equal(1, w.Steps - before);
    }

    [Fact]
    public void Three_fingers_start_no_handle_gesture()
    {
        var element = SelectSquare();
        // The third finger lands on the rotate-and-scale handle in the same frame as the other
        // two, so neither the handle press nor the pinch may begin.
        w.Play($"""
            1 touchdown 0 {w.Px(-4f, -10f)}
            1 touchdown 1 {w.Px(4f, -10f)}
            1 touchdown 2 {w.Px(7.5f, 7.5f)}
            """);

        Assert.False(w.Handles.isPressed);
        Assert.False(w.Handles.isPinching);
        Assert.Equal(4f, element.Transform.LocalScale.X);
    }
}
