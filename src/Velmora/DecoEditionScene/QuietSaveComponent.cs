using Velmora.Engine.Input;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>
/// Stores the open project soon after each edit, so that a crash, a kill or a power cut loses at most the last
/// second: once an undo step was recorded (or an undo or redo replayed one), the project is saved as soon as
/// the editor has been quiet for <see cref="QuietSeconds"/>, with no finger or mouse button down in between.
/// A burst of edits is one save; the save never runs while a gesture is under way, nor inside another save.
/// The Parts' own save triggers (leaving, pause, focus loss, quit, a selector opening) stay as they are.
/// </summary>
public class QuietSaveComponent : Component
{
    /// <summary>How long the editor must be quiet after the last edit before the project is stored.</summary>
    public const float QuietSeconds = 1f;

    /// <summary>The history whose steps are watched.</summary>
    public HistoryComponent? history;

    /// <summary>The editor whose project is stored.</summary>
    public DecoEditionController? controller;

    private bool pending;
    private bool saving;
    private double quietSince;

    /// <summary>Whether an edit waits to be stored.</summary>
    public bool SavePending => pending;

    /// <summary>How many quiet saves have run in this editor.</summary>
    public int SavesRun { get; private set; }

    protected override void OnEnable()
    {
        if (history is not null)
        {
            history.StepRecorded += OnEdited;
            history.StepReplayed += OnEdited;
        }
    }

    protected override void OnDisable()
    {
        if (history is not null)
        {
            history.StepRecorded -= OnEdited;
            history.StepReplayed -= OnEdited;
        }
    }

    private void OnEdited()
    {
        pending = true;
        quietSince = Time.RealtimeSinceStartupAsDouble;
    }

    protected override void Update()
    {
        if (!pending || saving)
        {
            return;
        }
        var now = Time.RealtimeSinceStartupAsDouble;
        if (GestureUnderWay())
        {
            // The gesture's own end records a step; until then the quiet second starts over.
            quietSince = now;
            return;
        }
        if (now - quietSince < QuietSeconds || controller is not { IsAlive: true } editor || !DecoEditionController.projectLoaded)
        {
            return;
        }
        pending = false;
        saving = true;
        try
        {
            editor.SaveDeco(false, false);
            SavesRun++;
        }
        finally
        {
            saving = false;
        }
    }

    // A finger on the stage (the touch hub counts the mouse as one) or any mouse button held.
    private static bool GestureUnderWay() =>
        TouchHandlerExtended.instance is { TouchCount: > 0 }
        || UserInput.TouchCount > 0
        || UserInput.GetMouseButton(0) || UserInput.GetMouseButton(1) || UserInput.GetMouseButton(2);
}
