using System.Collections;
using Velmora.DB.Models;

namespace Velmora.DecoEditionScene;

/// <summary>The controller's names for the open project's load and save, which its <see cref="ProjectPersistence"/> does.</summary>
public partial class DecoEditionController
{
    /// <summary>The log line written when the file store never becomes ready.</summary>
    public const string StorageFailedLog = "[DecoEditionController] El almacenamiento no pudo iniciarse; se cancela la carga del proyecto.";

    /// <summary>The notice shown when the project cannot be opened because the file store did not start.</summary>
    public const int StorageFailedNoticeTextId = 1801;

    /// <summary>How long the load waits for the file store to start, in unscaled seconds, before it gives up.</summary>
    public const float StorageStartLimitSeconds = 30f;

    /// <summary>The start of the log line of a save that failed and was rolled back.</summary>
    public const string SaveFailedLog = "[DecoEditionController] No se pudo guardar el proyecto; queda como estaba: ";

    private ProjectPersistence? persistencePart;

    /// <summary>What reads, loads and stores the open project.</summary>
    public ProjectPersistence persistence => persistencePart ??= new ProjectPersistence(this);

    /// <summary>Whether the project's placed elements have ever been stored (read from rows or saved once).</summary>
    public bool projectHasStoredRows => persistence.HasStoredRows;

    /// <summary>Reads the open project's placed elements, or starts a new project on the default background.</summary>
    public void OpenProject() => persistence.OpenProject();

    /// <summary>The load routine: waits for the file store, puts the project on the stage and shows the menus.</summary>
    public IEnumerator LoadProjecElementsCorutine() => persistence.LoadProjectElements();

    /// <summary>
    /// Stores the open project (<see cref="ProjectPersistence.Save"/>); with <paramref name="saveThumbnail"/> the
    /// thumbnail follows; with <paramref name="goToMain"/> the sprite cache is emptied and home is loaded.
    /// </summary>
    public void SaveDeco(bool goToMain, bool saveThumbnail) => persistence.Save(goToMain, saveThumbnail);

    /// <summary>A new project whose only placed element is the default background and whose elements were never stored.</summary>
    public bool IsUntouchedNewProject() => persistence.IsUntouchedNewProject();

    /// <summary>Creates the project row of a new project and reports it.</summary>
    public Project CreateProjectRow() => persistence.CreateProjectRow();

    /// <summary>Writes the project thumbnail; without a project row it waits one frame and ends.</summary>
    public IEnumerator SaveDecoThumbnailCorutine() => persistence.SaveThumbnail();

    /// <summary>Leaves the editor: thumbnail, save, home. The back button and Esc call it.</summary>
    public void GoToMain() => persistence.GoToMain();
}
