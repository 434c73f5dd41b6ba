/*
 * Compares text snapshots of the editor from before an edit, after it, after undo and after redo.
 * State builds a snapshot from the database rows, the placed records, the stage objects and the
 * selection's outline and handles, so a difference in any of these fails the test with readable
 * text. Each edit runs through the same sequence: open two squares, prepare the selection or
 * background, take a snapshot, edit, then step the history back and forward. A second test checks
 * that locking stays out of the history.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>
/// Every edit of the editor, made as a user makes it, is one history step: undo brings back the whole state from
/// before it and redo the whole state after it — the stored rows, the stage objects and the selection's outline and
/// handles.
/// </summary>
public sealed class NamedOperationsHistoryTests : IDisposable
{
    private readonly GestureWorld w = new();
    /// <summary>
    /// Set when a test opens its project. State reads its id, so it must not be called before that.
    /// </summary>
    private Project project = null!;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Three decimals and the invariant culture keep the snapshots free of float noise and of the
    /// machine's decimal sign.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives x and y only; State writes the depth separately where it matters.
    /// </summary>
    private static string F(Vector3 v) => F(v.X) + "," + F(v.Y);

    /// <summary>The whole state a user could tell apart: stored rows, what the stage shows, the selection's decorations.</summary>
    private string State()
    {
        var text = new StringBuilder();
        // The rows are read back from the database, so the current edit has to be saved first.
        // Taking a snapshot therefore also stores the project.
        w.Controller.SaveDeco(false, false);
        foreach (var row in ProjectElements.GetAllProjectElements(project.id).OrderBy(r => r.order_index))
        {
            // A background is always shown at its own fixed scale; its stored scale is only written once it is set up.
            var scale = row.order_index == 0 ? "bg" : F(row.scale);
            text.Append(CultureInfo.InvariantCulture, $"row {row.element_id} {F(row.x)},{F(row.y)},{F(row.z)} r{F(row.rotation_angle)} s{scale} f{row.is_flipped} l{row.is_locked} #{row.order_index}\n");
        }
        foreach (var placed in w.Controller.projectElementsList)
        {
            text.Append(CultureInfo.InvariantCulture, $"placed {placed.id}:{placed.element_id} #{placed.order_index}\n");
        }
        // Objects already destroyed are left out, and sorting by record id makes the text
        // independent of the order in the list, which an undo may change.
        foreach (var shown in w.Stage.elementInStageComponentsList.Where(e => e.IsAlive).OrderBy(e => e.associateProjectElement?.id))
        {
            var t = shown.Transform;
            // Brings the angle into the range from 0 to 360, so that equal turns read the same:
            // -90 becomes 270 and 360 becomes 0.
            var angle = ((t.LocalEulerAngles.Z % 360f) + 360f) % 360f;
            text.Append(CultureInfo.InvariantCulture,
                $"shown {shown.associateProjectElement?.id} at {F(t.LocalPosition)} z{F(t.LocalPosition.Z)} r{F(angle)} s{F(t.LocalScale.X)},{F(t.LocalScale.Y)} p{shown.elementSpriteRenderer?.Sprite?.Rect.Width}x{shown.elementSpriteRenderer?.Sprite?.Rect.Height} o{shown.elementSpriteRenderer?.SortingOrder}\n");
        }
        var outline = w.Stage.spriteOutline!;
        text.Append(outline.SceneObject.ActiveSelf
            ? $"outline on {outline.elementInStageComponent?.associateProjectElement?.id} {F(outline.topLeft)} {F(outline.topRight)} {F(outline.bottomRight)} {F(outline.bottomLeft)}\n"
            : "no outline\n");
        var h = w.Handles;
        text.Append(h.SceneObject.ActiveSelf
            ? $"handles on {h.elementInStageComponent?.associateProjectElement?.id} {F(h.scaleAndRotateButtonGO!.Transform.Position)} {F(h.deleteButtonGO!.Transform.Position)} {F(h.duplicateButtonGO!.Transform.Position)} {F(h.flipButtonGO!.Transform.Position)}\n"
            : "no handles\n");
        return text.ToString();
    }

    private void Tap(float x, float y) => w.Play($"""
        1 touchdown 0 {w.Px(x, y)}
        2 touchup 0 {w.Px(x, y)}
        """);

    /// <summary>
    /// The finger moves in twelve equal steps in frames 2 to 13, then rests until it lifts in frame
    /// 44.
    /// </summary>
    private void Path(Vector2 from, Vector2 to)
    {
        var script = new StringBuilder();
        script.AppendLine(CultureInfo.InvariantCulture, $"1 touchdown 0 {w.Px(from)}");
        for (var i = 1; i <= 12; i++)
        {
            script.AppendLine(CultureInfo.InvariantCulture, $"{1 + i} touchmove 0 {w.Px(Vector2.Lerp(from, to, i / 12f))}");
        }
        script.AppendLine(CultureInfo.InvariantCulture, $"44 touchup 0 {w.Px(to)}");
        w.Play(script.ToString());
    }

    /// <summary>
    /// Counts the backgrounds made so far, giving them the remote ids 1300, 1301 and so on, so that
    /// two in one test differ.
    /// </summary>
    private int backgrounds;

    /// <summary>A catalogue background with a picture of its own.</summary>
    private Element Background()
    {
        var remoteId = 1300 + backgrounds++;
        // The picture's colour is registered under the remote id, as text, before the element that
        // carries this id is created.
        w.Pictures.Colours[remoteId.ToString(CultureInfo.InvariantCulture)] = new Velmora.Engine.Pictures.Rgba32(90, 160, 220, 255);
        return w.Db.Element(null, DecoEditionController.BACKGROUND_CATEGORY, e =>
        {
            e.remote_id = remoteId;
            e.type = Element.TYPE_NO_COLLIDER;
        });
    }

    /// <summary>Each edit: whether the front square at (5, 5) is selected first, and the user's steps.</summary>
    public static TheoryData<string> Edits =>
    [
        "move", "turn and scale", "flip", "layer", "add", "duplicate", "delete", "change element", "background",
    ];

    [Theory]
    [MemberData(nameof(Edits))]
    public void Undo_gives_back_the_whole_state_before_an_edit_and_redo_the_whole_state_after_it(string edit)
    {
        // The second square is the one edited. Its outline corners, with scale 4 and the 0.5
        // margin, lie at 2.5 and 7.5, where the handle taps below aim.
        project = w.Open((-8f, -6f, 3f, 0, 0), (5f, 5f, 4f, 0, 0));
        var square = w.Element(1);
        var record = square.associateProjectElement!;
        // Only the edits that act on the selected square or its handles, or on its record in
        // place, start with it selected; the others start with no selection.
        var selectFirst = edit is not ("add" or "duplicate" or "background");
        if (selectFirst)
        {
            Tap(5f, 5f);
        }
        if (edit == "background")
        {
            // From a picked background to another: the built-in default one is shown apart.
            w.Controller.decoEditionUI!.CreateProjectElement(Background());
        }
        w.Host.Step(2);
        // The snapshot and the step count come after all preparation, so the background chosen
        // above is part of the starting state and is not counted.
        var before = State();
        var steps = w.Steps;

        switch (edit)
        {
            case "move":
                Path(new Vector2(5f, 5f), new Vector2(-3f, 9f));
                break;
            case "turn and scale":
                // Drags the top right handle. The arm from the centre goes from (2.5, 2.5) to (-3,
                // 6), about 72 degrees round and 1.9 times as long, so turn and scale change in a
                // single step.
                Path(new Vector2(7.5f, 7.5f), new Vector2(2f, 11f));
                break;
            case "flip":
                Tap(7.5f, 2.5f);
                w.Host.StepSeconds(0.2f);
                break;
            case "layer":
                // Index 0 is the background's, so layer 1 is the lowest one a square can take, and
                // the front square goes behind the other.
                w.Controller.MoveElementToLayer(square, 1);
                break;
            case "add":
                w.Controller.decoEditionUI!.OnSelectedElement(record.element!);
                break;
            case "duplicate":
                w.Controller.DuplicateElementFromProject(record);
                break;
            case "delete":
                // The delete handle is on the outline's top left corner.
                Tap(2.5f, 7.5f);
                break;
            case "change element":
                // Opening the change modal first makes the next chosen element replace this
                // record's; in the "add" case the same call, without the modal, places a new one.
                w.Controller.OpenChangeProjectElementModal(record, null);
                w.Controller.decoEditionUI!.OnSelectedElement(w.Square(1200));
                break;
            default:
                w.Controller.decoEditionUI!.CreateProjectElement(Background());
                break;
        }
        w.Host.Step(3);
        var after = State();
        Assert.Equal(1, w.Steps - steps);
        // Without this check an edit that did nothing would pass the undo and redo comparisons
        // unnoticed.
        Assert.NotEqual(before, after);

        w.History.GoToBackwardHistory();
        w.Host.Step(3);
        Assert.Equal(before, State());

        w.History.GoToForwardHistory();
        w.Host.Step(3);
        Assert.Equal(after, State());
    }

    [Fact]
    public void Locking_and_unlocking_record_no_step()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        // The square is selected first, so the test can see its handles give way to the dotted
        // outline when locked and come back when unlocked.
        Tap(5f, 5f);
        var steps = w.Steps;

        w.Controller.LockElement(w.Element(0), true);
        w.Host.Step();
        Assert.False(w.Handles.SceneObject.ActiveSelf);
        Assert.True(w.Stage.spriteDottedOutline!.SceneObject.ActiveSelf);
        w.Controller.LockElement(w.Element(0), false);
        w.Host.Step();

        Assert.Equal(steps, w.Steps);
        Assert.True(w.Handles.SceneObject.ActiveSelf);
        // Locking and unlocking must leave the square selected, and selected only once.
        Assert.Equal(1, w.Stage.elementInStageComponentsList.Count(e => e.isSelected));
    }
}
