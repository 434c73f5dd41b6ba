using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.LoadingScene;

namespace Velmora.DecoEditionScene;

public partial class DecoEditionController
{
    /// <summary>
    /// Stores the open project: its placed-element rows are replaced by the list in one unit. An untouched new
    /// project (the default background alone, never stored) is not stored. With <paramref name="saveThumbnail"/>
    /// the thumbnail follows; with <paramref name="goToMain"/> the sprite cache is emptied and home is loaded.
    /// </summary>
    public void SaveDeco(bool goToMain, bool saveThumbnail)
    {
        if (IsUntouchedNewProject())
        {
            if (goToMain)
            {
                MainController.instance?.GoToMain();
            }
            return;
        }
        StartupTimer.Lap("[DecoEditionController] Guardando proyecto...");
        var project = EditedProject ?? CreateProjectRow();
        StartupTimer.Lap("[DecoEditionController] Proyecto ID: " + Log.Num(project.id));
        try
        {
            ProjectElements.SaveProjectElements(project, projectElementsList);
            projectHasStoredRows = true;
        }
        catch (SqliteException e)
        {
            // The unit rolled back: the stored project is as it was and the open one stays in memory, on screen.
            Log.Error(SaveFailedLog + e.Message);
            if (goToMain)
            {
                MainController.instance?.loadingScreen?.SetActive(false);
            }
            return;
        }
        if (saveThumbnail)
        {
            StartRoutine(SaveDecoThumbnailCorutine());
        }
        if (goToMain)
        {
            Tools.RemoveAllSpritesFromCache();
            MainController.instance?.GoToMain();
        }
    }

    /// <summary>The start of the log line of a save that failed and was rolled back.</summary>
    public const string SaveFailedLog = "[DecoEditionController] No se pudo guardar el proyecto; queda como estaba: ";

    /// <summary>A new project whose only placed element is the default background and whose elements were never stored.</summary>
    public bool IsUntouchedNewProject() =>
        !projectHasStoredRows && projectElementsList.Count == 1
        && projectElementsList[0].element?.remote_id == DEFAULT_BACKGROUND_ELEMENT_ID;

    /// <summary>Creates the project row of a new project and reports it.</summary>
    public Project CreateProjectRow()
    {
        var project = Project.CreateProject(Tools.GetNewProjectTitle(), 1, null);
        EditedProject = project;
        if (Preferences.GetInt(CameraGesturesComponent.TooltipsShownCounterKey, 0) <= CameraGesturesComponent.NUMBER_OF_PROJECTS_TO_SHOW_TOOLTIP - 1)
        {
            Camera.Main?.GetComponent<CameraGesturesComponent>()?.ReplaceTempTooltipKey();
        }
        MixpanelEventsModule.instance?.RecordCreatedProjectByUserEvent();
        MixpanelEventsModule.instance?.RecordNewCreationEvent();
        return project;
    }

    /// <summary>Writes the project thumbnail; without a project row it waits one frame and ends.</summary>
    public IEnumerator SaveDecoThumbnailCorutine()
    {
        if (EditedProject is not { } project)
        {
            yield return null;
            yield break;
        }
        var folder = Path.Combine(Tools.PersistentDataPath, FOLDER_NAME);
        Directory.CreateDirectory(folder);
        yield return null;
        var path = folder + "/Thumbnail_" + project.id.ToString(CultureInfo.InvariantCulture) + ".png";
        StartupTimer.Lap("[DecoEditionController] Guardando miniatura del proyecto en: " + path);
        if (DecoEditionModule.instance is { IsAlive: true } module)
        {
            yield return module.SaveThumbnailCorutine(path);
        }
        StartupTimer.Lap("[DecoEditionController] Miniatura guardada.");
    }

    /// <summary>Leaves the editor: thumbnail, save, home. The back button and Esc call it.</summary>
    public void GoToMain()
    {
        StartupTimer.ResetTimer("[DecoEditionController] Guardando proyecto y volviendo a Main...");
        Tools.Vibrate("light");
        StartRoutine(LeaveRoutine());
    }

    private IEnumerator LeaveRoutine()
    {
        MainController.instance?.loadingScreen?.SetActive(true);
        if (EditedProject is null)
        {
            CreateProjectRow();
        }
        yield return SaveDecoThumbnailCorutine();
        SaveDeco(true, false);
    }
}
