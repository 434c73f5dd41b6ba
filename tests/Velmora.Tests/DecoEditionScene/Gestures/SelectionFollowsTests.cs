/*
 * Plays scripted touches, catalogue picks and history calls against a GestureWorld, then compares
 * the selection's solid outline and four handles with the element they belong to. Most tests start
 * with OpenAndSelect, which leaves one known square selected, and end in AssertDecorationsOn or
 * AssertDecorationsGone. The expected corners are worked out from the element's sprite, scale and
 * angle, so an outline left behind at an old place fails. Stage, handles and history are shared
 * through the field w, and frames must be stepped after a change before the decorations are
 * checked.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.DecoEditionScene.DecoEditionStageComponents;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>
/// The selection's solid outline and corner handles stay on the selected element through every change a user
/// makes (gestures, undo and redo, the change action, duplicates), and go with it when it goes, so that a tap
/// where a handle used to be does nothing.
/// </summary>
public sealed class SelectionFollowsTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Finger 0 goes down in frame 1 and up in frame 2 at the same point, with no move between, so
    /// the touch cannot turn into a drag.
    /// </summary>
    private void Tap(Vector2 at) => w.Play($"""
        1 touchdown 0 {w.Px(at)}
        2 touchup 0 {w.Px(at)}
        """);

    /// <summary>One 4 × 4 square at (5, 5), selected by a tap: its handles are at (2.5 | 7.5, 2.5 | 7.5).</summary>
    private ElementInStageComponent OpenAndSelect()
    {
        // The square reaches 2 units from its centre and the outline adds half a unit, which gives
        // 5 ± 2.5 for the handles. The tests below rely on these numbers when they tap or drag at
        // 2.5 and 7.5.
        w.Open((5f, 5f, 4f, 0, 0));
        Tap(new Vector2(5f, 5f));
        AssertDecorationsOn(w.Element(0));
        return w.Element(0);
    }

    /// <summary>
    /// Drops the depth, because outline, handles and element are compared by their place on the
    /// stage plane.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>Where the handles are: rotate-and-scale, delete, duplicate and flip.</summary>
    private (Vector2 Rotate, Vector2 Delete, Vector2 Duplicate, Vector2 Flip) HandlePlaces() =>
        (Xy(w.Handles.scaleAndRotateButtonGO!.Transform.Position), Xy(w.Handles.deleteButtonGO!.Transform.Position),
         Xy(w.Handles.duplicateButtonGO!.Transform.Position), Xy(w.Handles.flipButtonGO!.Transform.Position));

    /// <summary>
    /// The solid outline is shown around the element's picture as it shows now (half a unit outside it, turned
    /// with it), and the four handles sit on its corners.
    /// </summary>
    private void AssertDecorationsOn(ElementInStageComponent element)
    {
        var outline = w.Stage.spriteOutline!;
        Assert.True(outline.SceneObject.ActiveSelf, "the solid outline shows");
        Assert.Same(element, outline.elementInStageComponent);
        var renderer = element.elementSpriteRenderer!;
        var centre = Xy(renderer.Bounds.Center);
        var scale = element.Transform.LossyScale;
        // Half the picture's size in world units plus the outline's gap. The absolute scale keeps
        // both halves positive, so a negative scale would not swap left and right corners in the
        // expected values.
        var half = new Vector2((renderer.Sprite!.Bounds.Extents.X * MathF.Abs(scale.X)) + SpriteOutline.OUTLINE_OFFSET,
            (renderer.Sprite.Bounds.Extents.Y * MathF.Abs(scale.Y)) + SpriteOutline.OUTLINE_OFFSET);
        var angle = element.Transform.EulerAnglesWorld.Z * MathF.PI / 180f;
        // Turns an offset from the centre by the element's angle. With half sizes of 2.5 around
        // (5, 5), the top right corner is (7.5, 7.5) at 0 degrees and (2.5, 7.5) at 90 degrees.
        Vector2 Corner(float x, float y) => centre + new Vector2((x * MathF.Cos(angle)) - (y * MathF.Sin(angle)), (x * MathF.Sin(angle)) + (y * MathF.Cos(angle)));
        Near(Corner(half.X, half.Y), Xy(outline.topRight));
        Near(Corner(-half.X, half.Y), Xy(outline.topLeft));
        Near(Corner(-half.X, -half.Y), Xy(outline.bottomLeft));
        Near(Corner(half.X, -half.Y), Xy(outline.bottomRight));
        Assert.True(w.Handles.SceneObject.ActiveSelf, "the handles show");
        // Outline and handles hold their own references to the element, so both are checked; one
        // could follow while the other kept an earlier selection.
        Assert.Same(element, w.Handles.elementInStageComponent);
        var (rotate, delete, duplicate, flip) = HandlePlaces();
        Near(Xy(outline.topRight), rotate);
        Near(Xy(outline.topLeft), delete);
        Near(Xy(outline.bottomLeft), duplicate);
        Near(Xy(outline.bottomRight), flip);
    }

    private void AssertDecorationsGone()
    {
        Assert.False(w.Stage.spriteOutline!.SceneObject.ActiveSelf, "the solid outline is hidden");
        // Hiding is not enough: the reference must be dropped too, or a hidden outline would still
        // be bound to the element that went.
        Assert.Null(w.Stage.spriteOutline.elementInStageComponent);
        Assert.False(w.Handles.SceneObject.ActiveSelf, "the handles are hidden");
        Assert.Null(w.Handles.elementInStageComponent);
    }

    /// <summary>
    /// Allows less than 0.02 world units of distance, which absorbs rounding from the conversion to
    /// pixels and from the sine and cosine.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first two names have their own case in the test's switch; the redo name is handled by
    /// its default branch.
    /// </summary>
    public static TheoryData<string> Removals => ["delete handle", "undo of the addition", "redo of the deletion"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void An_element_that_goes_takes_its_outline_and_handles_along_and_taps_where_they_were_do_nothing(string removal)
    {
        ElementInStageComponent element;
        if (removal == "undo of the addition")
        {
            // Undoing an addition needs an addition in the history, and elements that came with
            // the project have none. So a small square is opened out of the way and its catalogue
            // element is picked again, which appends a second, selected element as the last stage
            // object.
            w.Open((-9f, -9f, 2f, 0, 0));
            var square = w.Element(0).associateProjectElement!.element!;
            w.Controller.decoEditionUI!.OnSelectedElement(square);
            w.Host.Step(3);
            element = w.Stage.elementInStageComponentsList[^1];
            AssertDecorationsOn(element);
        }
        else
        {
            element = OpenAndSelect();
        }
        // Read while the handles still show, since these are the places that must be dead once the
        // element has gone.
        var (_, delete, duplicate, flip) = HandlePlaces();
        switch (removal)
        {
            case "delete handle":
                Tap(delete);
                break;
            case "undo of the addition":
                w.History.GoToBackwardHistory();
                break;
            default:
                // Deletes, undoes the deletion and checks that the returned element is selected
                // with its decorations, so that the redo has something to take away again.
                Tap(delete);
                w.History.GoToBackwardHistory();
                w.Host.Step(3);
                AssertDecorationsOn(w.Stage.elementInStageComponentsList[^1]);
                w.History.GoToForwardHistory();
                break;
        }
        w.Host.Step();

        // Fails when the first stage object is both alive and still listed; being destroyed or
        // leaving the list is enough to pass.
        Assert.False(element.IsAlive && w.Stage.elementInStageComponentsList.Contains(element));
        AssertDecorationsGone();
        // Taken after the removal and compared after the two taps: a working duplicate handle
        // would raise the object and row counts, and a working flip handle the step count.
        var (objects, steps, rows) = (w.Stage.elementInStageComponentsList.Count, w.Steps, w.Controller.projectElementsList.Count);
        Tap(duplicate);
        Tap(flip);
        w.Host.Step(3);
        Assert.Equal((objects, steps, rows), (w.Stage.elementInStageComponentsList.Count, w.Steps, w.Controller.projectElementsList.Count));
        AssertDecorationsGone();
    }

    /// <summary>A finger from one world point to another in even steps, one frame each, then held and lifted.</summary>
    private string Path(Vector2 from, Vector2 to, int steps = 12, int hold = 30)
    {
        // With the defaults the finger goes down in frame 1, moves in frames 2 to 13, reaching the
        // target in the last of them, and lifts in frame 44 (2 + 12 + 30). The cast to float
        // matters: whole-number division would keep the finger at the start until the last step.
        var script = new StringBuilder();
        script.AppendLine(CultureInfo.InvariantCulture, $"1 touchdown 0 {w.Px(from)}");
        for (var i = 1; i <= steps; i++)
        {
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} touchmove 0 {w.Px(Vector2.Lerp(from, to, i / (float)steps))}");
        }
        script.AppendLine(CultureInfo.InvariantCulture, $"{2 + steps + hold} touchup 0 {w.Px(to)}");
        return script.ToString();
    }

    public static TheoryData<string> Gestures => ["drag", "turn", "scale"];

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Undo_and_redo_of_a_gesture_bring_the_still_selected_elements_outline_and_handles_along(string gesture)
    {
        var element = OpenAndSelect();
        // The rotate-and-scale handle of the opened square. Going from here to (2.5, 7.5) keeps
        // the distance to the centre, so the angle alone changes; going to (9, 9), which is 1.6
        // times as far in the same direction, changes the distance alone.
        var corner = new Vector2(7.5f, 7.5f);
        var centre = new Vector2(5f, 5f);
        var quarter = new Vector2(5f - 2.5f, 5f + 2.5f);
        w.Play(gesture switch
        {
            "drag" => Path(centre, new Vector2(-6f, -9f)),
            // turned a quarter about the centre at the same distance
            "turn" => Path(corner, quarter),
            _ => Path(corner, centre + ((corner - centre) * 1.6f)),
        });
        w.Host.Step(2);
        // Kept to prove below that the undo really moved, turned or scaled the element; without
        // that, decorations that never moved would pass as well.
        var moved = (element.Transform.Position, element.Transform.LocalScale, element.Transform.EulerAnglesWorld.Z);
        AssertDecorationsOn(element);

        w.History.GoToBackwardHistory();
        w.Host.Step();
        Assert.NotEqual(moved, (element.Transform.Position, element.Transform.LocalScale, element.Transform.EulerAnglesWorld.Z));
        AssertDecorationsOn(element);

        w.History.GoToForwardHistory();
        w.Host.Step();
        AssertDecorationsOn(element);
    }

    [Fact]
    public void Changing_the_element_of_the_selected_element_redraws_its_outline_and_handles_around_the_new_picture()
    {
        var element = OpenAndSelect();
        var big = w.Square(1100);
        // Set before the pick, so the new element's picture already has its larger side when the
        // stage asks for it.
        w.Pictures.Sides["1100"] = 250;
        var record = element.associateProjectElement!;

        // Marks the record as the one to change, so the pick on the next line replaces its element
        // instead of adding another.
        w.Controller.OpenChangeProjectElementModal(record, null);
        w.Controller.decoEditionUI!.OnSelectedElement(big);
        w.Host.Step(3);

        Assert.Equal(big.id, record.element_id);
        AssertDecorationsOn(element);
        // The first outline ended at 7.5. Passing 10 from a centre at 5 needs a picture more than
        // 4.5 units from centre to edge, where the old one had 2.
        Assert.True(w.Stage.spriteOutline!.topRight.X > 10f, "the outline is drawn around the larger picture");
    }

    [Fact]
    public void A_duplicate_lands_on_the_visible_stage_selected_with_the_outline_and_handles()
    {
        var element = OpenAndSelect();
        var halfHeight = w.MainCamera.OrthographicSize;
        // The camera's size is half the visible height; the width follows from the screen's
        // proportions. The ranges below take the view as centred on the origin.
        var halfWidth = halfHeight * GestureWorld.Width / GestureWorld.Height;
        for (var i = 0; i < 6; i++)
        {
            // The bottom left corner of the first square, where its duplicate handle sits. This
            // holds in each round because the undo and the tap at the end select that square
            // again.
            Tap(new Vector2(2.5f, 2.5f));
            w.Host.Step(2);
            var duplicate = w.Stage.elementInStageComponentsList[^1];
            Assert.NotSame(element, duplicate);
            var at = GestureWorld.At(duplicate);
            Assert.InRange(at.X, -halfWidth, halfWidth);
            Assert.InRange(at.Y, -halfHeight, halfHeight);
            AssertDecorationsOn(duplicate);
            // The next duplicate is made from the first element again.
            w.History.GoToBackwardHistory();
            w.Host.Step();
            Tap(new Vector2(5f, 5f));
        }
    }

    [Fact]
    public void The_selection_of_a_set_touches_through_its_group_frame()
    {
        // The first square is held still from frame 1 to frame 23 and the second is then tapped,
        // which together make the set that HasSelection confirms.
        w.Open((-8f, 5f, 2f, 0, 0), (5f, 5f, 2f, 0, 0));
        w.Play($"""
            1 touchdown 0 {w.Px(-8f, 5f)}
            3 touchmove 0 {w.Px(-8f, 5f)}
            22 touchmove 0 {w.Px(-8f, 5f)}
            23 touchup 0 {w.Px(-8f, 5f)}
            """);
        Tap(new Vector2(5f, 5f));
        Assert.True(w.Multiple.HasSelection);

        // With a set selected, the stage must hand out the collider of the group's frame and not
        // that of a single member.
        Assert.Same(w.Multiple.groupOfElementsInStageComponent!.collider2D, w.Stage.GetAnyElementSelectedCollider2D());
    }
}
