using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.LoadingScene;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The open project's way in and out of storage: its placed elements read (or a new project started on the
/// default background), put on the stage by the load routine, stored by a save, its thumbnail written, and the
/// editor left through a save. The controller owns one and keeps the document and the edits; this reads and
/// writes the controller's <see cref="DecoEditionController.projectElementsList"/> only at load and save.
/// </summary>
public sealed class ProjectPersistence
{
    private readonly DecoEditionController owner;

    internal ProjectPersistence(DecoEditionController owner) => this.owner = owner;

    /// <summary>Whether the project's placed elements have ever been stored (read from rows or saved once).</summary>
    public bool HasStoredRows { get; private set; }

    /// <summary>The project row being edited; none for a new project until a save creates it.</summary>
    private Project? EditedProject
    {
        get => MainController.instance?.inEditionProject;
        set
        {
            if (MainController.instance is { } main)
            {
                main.inEditionProject = value;
            }
        }
    }

    /// <summary>Where stage pictures come from; the file store unless the builder gives another.</summary>
    private IStagePictureSource PictureSource => owner.decoEditionStage?.pictureSource ?? StagePictureSource.FileStore;

    /// <summary>Reads the open project's placed elements, or starts a new project on the default background.</summary>
    public void OpenProject()
    {
        if (EditedProject is { } project)
        {
            owner.projectElementsList = ProjectElements.GetAllProjectElements(project.id);
            HasStoredRows = owner.projectElementsList.Count > 0;
            return;
        }
        var now = DbClock.Now;
        var background = new Element
        {
            group_id = null,
            category_id = DecoEditionController.BACKGROUND_CATEGORY,
            type = Element.TYPE_NO_COLLIDER,
            available = 1,
            sort_menu = 0,
            remote_id = DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID,
            collection_id = null,
            recompense_id = null,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(background);
        owner.projectElementsList = [ProjectElements.CreateProjectElementWithoutInsert(background, 0, 0, 0)];
        HasStoredRows = false;
    }

    /// <summary>The load routine: waits for the file store, puts the project on the stage and shows the menus.</summary>
    public IEnumerator LoadProjectElements()
    {
        StartupTimer.Lap("[DecoEditionController] Cargando elementos del proyecto...");
        // A file store that cannot start would keep the overlay up for ever; the load is cancelled instead.
        var waitStarted = Time.RealtimeSinceStartup;
        while (!PictureSource.Ready)
        {
            if (Time.RealtimeSinceStartup - waitStarted > DecoEditionController.StorageStartLimitSeconds)
            {
                CancelLoadBecauseStorageFailed();
                yield break;
            }
            yield return null;
        }
        StartupTimer.Lap("[DecoEditionController] Almacenamiento Firebase listo.");
        if (owner.decoEditionStage is { } stage)
        {
            yield return stage.LoadElementsInStageCoroutine(owner.projectElementsList);
        }
        else
        {
            owner.SetProjectElementsOrderIndex(true);
        }
        // Not awaited: the catalogue selector waits for it before it builds category tiles.
        owner.categoriesTask = DB.FirebaseModels.FirebaseCategory.GetAllCategories();
        StartupTimer.Lap("[DecoEditionController] Cargando categorías...");
        DecoEditionController.projectLoaded = true;
        if (owner.projectElementsList.Count > 1)
        {
            owner.exportRedDotCTA?.CheckForShowRedDot();
        }
        StartupTimer.Lap("[DecoEditionController] Elementos del proyecto cargados.");
        owner.topBarGO?.SetActive(true);
        owner.bottomMenuGO?.SetActive(true);
        owner.selectorModalGO?.SetActive(true);
        yield return new WaitUntil(() => MainController.instance?.loadingScreen is not { IsAlive: true, ActiveInHierarchy: true });
        owner.OpenHomeShortcut();
        if (owner.decoEditionUI?.myImagesChangedPlaceTooltipComponent is { } tooltip && !tooltip.HasBeenShown())
        {
            yield return new WaitForSeconds(0.5f);
            tooltip.Init();
        }
        StartupTimer.Lap("[DecoEditionController] Proyecto cargado.");
    }

    private static void CancelLoadBecauseStorageFailed()
    {
        Log.Error(DecoEditionController.StorageFailedLog);
        if (AlertsComponent.instance is { } alerts && Helpers.Multilanguage.MultilanguageManager.instance is { } texts)
        {
            alerts.Appear(texts.GetUiName(DecoEditionController.StorageFailedNoticeTextId));
        }
        MainController.instance?.CancelLoadingDecoScene();
    }

    /// <summary>
    /// Stores the open project: its placed-element rows are replaced by the list in one unit. An untouched new
    /// project (the default background alone, never stored) is not stored. With <paramref name="saveThumbnail"/>
    /// the thumbnail follows; with <paramref name="goToMain"/> the sprite cache is emptied and home is loaded.
    /// </summary>
    public void Save(bool goToMain, bool saveThumbnail)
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
            ProjectElements.SaveProjectElements(project, owner.projectElementsList);
            HasStoredRows = true;
        }
        catch (SqliteException e)
        {
            // The unit rolled back: the stored project is as it was and the open one stays in memory, on screen.
            Log.Error(DecoEditionController.SaveFailedLog + e.Message);
            if (goToMain)
            {
                MainController.instance?.loadingScreen?.SetActive(false);
            }
            return;
        }
        DecoEditionModules.DecoEditionModule.instance?.exportDecoScreenComponent?.SaveCurrentProjectStatusWithRealismGenerated();
        if (saveThumbnail)
        {
            owner.StartRoutine(SaveThumbnail());
        }
        if (goToMain)
        {
            Tools.RemoveAllSpritesFromCache();
            MainController.instance?.GoToMain();
        }
    }

    /// <summary>A new project whose only placed element is the default background and whose elements were never stored.</summary>
    public bool IsUntouchedNewProject() =>
        !HasStoredRows && owner.projectElementsList.Count == 1
        && owner.projectElementsList[0].element?.remote_id == DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID;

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
    public IEnumerator SaveThumbnail()
    {
        if (EditedProject is not { } project)
        {
            yield return null;
            yield break;
        }
        var folder = Path.Combine(Tools.PersistentDataPath, DecoEditionController.FOLDER_NAME);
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
        owner.StartRoutine(LeaveRoutine());
    }

    private IEnumerator LeaveRoutine()
    {
        MainController.instance?.loadingScreen?.SetActive(true);
        if (EditedProject is null)
        {
            CreateProjectRow();
        }
        yield return SaveThumbnail();
        Save(true, false);
    }
}
