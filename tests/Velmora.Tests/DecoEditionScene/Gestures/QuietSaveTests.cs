/*
 * Checks when edits reach the database, by moving the manual clock to just before and just after
 * the quiet period ends. Each test makes its edits through scripted drags or the controller, then
 * compares the stored rows, read with SQL, and in the drag tests the saver's run count. The clock
 * only advances through Play and the host's step calls, so the order of those calls sets the
 * timing.
 */
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>An edit is stored once the editor has been quiet for a second after it, on the manual clock.</summary>
public sealed class QuietSaveTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The component lives on the controller's scene object, so a stage must be open before this is
    /// read.
    /// </summary>
    private QuietSaveComponent Saver => w.Controller.SceneObject.GetComponent<QuietSaveComponent>()!;

    // The stored x of the project's one square (element category 1).
    private double StoredX(Project project) => Convert.ToDouble(RowMapper.Scalar(w.Db.Db,
        "SELECT pe.x FROM project_elements pe JOIN elements e ON e.id = pe.element_id WHERE pe.project_id = ? AND e.category_id = 1", project.id),
        System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A drag along y = 5 that lifts in frame 5; fromX must be where the square is now, or the
    /// finger misses it.
    /// </summary>
    private string Drag(float fromX, float toX) => $"""
        1 touchdown 0 {w.Px(fromX, 5f)}
        3 touchmove 0 {w.Px(toX, 5f)}
        5 touchup 0 {w.Px(toX, 5f)}
        """;

    [Fact]
    public void A_burst_of_drags_is_stored_once_a_quiet_second_after_the_last_and_not_before()
    {
        var project = w.Open((5f, 5f, 4f, 0, 0));

        w.Play(Drag(5f, 8f));
        // Half a second is shorter than the quiet period, so the second drag starts the count anew
        // and the first is never stored by itself.
        w.Host.StepSeconds(0.5f);
        w.Play(Drag(8f, 10f));
        w.Host.StepSeconds(QuietSaveComponent.QuietSeconds - 0.1f);

        Assert.Equal(5.0, StoredX(project), 3);
        Assert.Equal(0, Saver.SavesRun);

        // This brings the quiet time to 0.1 seconds past the limit, and one save stores the end of
        // both drags.
        w.Host.StepSeconds(0.2f);
        Assert.Equal(10.0, StoredX(project), 3);
        Assert.Equal(1, Saver.SavesRun);

        // With no new edit, more waiting must not cause another save.
        w.Host.StepSeconds(3f);
        Assert.Equal(1, Saver.SavesRun);

        // An undo is an edit too, stored the same way.
        w.History.GoToBackwardHistory();
        w.Host.StepSeconds(QuietSaveComponent.QuietSeconds + 0.1f);
        Assert.Equal(8.0, StoredX(project), 3);
        Assert.Equal(2, Saver.SavesRun);
    }

    [Fact]
    public void No_save_runs_while_a_finger_stays_down_however_long_and_the_second_counts_from_its_lift()
    {
        var project = w.Open((5f, 5f, 4f, 0, 0));
        w.Play(Drag(5f, 8f));

        // A second drag starts at once and holds the element for three seconds before letting go.
        w.Play($"""
            1 touchdown 0 {w.Px(8f, 5f)}
            3 touchmove 0 {w.Px(9f, 5f)}
            """);
        // Three seconds is well past the quiet period, so only the resting finger can be holding
        // the save back.
        w.Host.StepSeconds(3f);
        Assert.Equal(0, Saver.SavesRun);
        Assert.Equal(5.0, StoredX(project), 3);

        w.Play($"1 touchup 0 {w.Px(9f, 5f)}");
        w.Host.StepSeconds(QuietSaveComponent.QuietSeconds - 0.1f);
        Assert.Equal(0, Saver.SavesRun);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, Saver.SavesRun);
        Assert.Equal(9.0, StoredX(project), 3);
    }

    [Fact]
    public void A_new_project_gets_its_row_and_rows_a_quiet_second_after_its_first_element()
    {
        w.OpenNew();
        var projects = w.Db.Count("SELECT COUNT(*) FROM projects");

        w.Controller.AddElementToProject(w.Square(1000));
        w.Host.Step();
        // Adding an element does not create the project's row at once; that waits for the quiet
        // save as well.
        Assert.Equal(projects, w.Db.Count("SELECT COUNT(*) FROM projects"));

        w.Host.StepSeconds(QuietSaveComponent.QuietSeconds + 0.1f);
        var project = Assert.IsType<Project>(w.Main.inEditionProject);
        Assert.Equal(projects + 1, w.Db.Count("SELECT COUNT(*) FROM projects"));
        // Two rows are expected although the test adds one element, as the new project already
        // holds another.
        Assert.Equal(2, w.Db.Count("SELECT COUNT(*) FROM project_elements WHERE project_id = ?", project.id));
    }
}
