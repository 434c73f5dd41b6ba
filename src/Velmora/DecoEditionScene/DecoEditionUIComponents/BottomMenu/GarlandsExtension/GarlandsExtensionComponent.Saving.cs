using System.Collections;
using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Velmora.CapturePlugin;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadingScene;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// Saving the edited garland as a user garland (group 117): an identical one with its picture is reused, otherwise
/// its rows go in at once, its picture is captured and it takes the edited stage garland's place.
/// </summary>
public partial class GarlandsExtensionComponent
{
    /// <summary>The notice of a save whose rows could not be written.</summary>
    public const int NotSavedTextId = 4000;

    public const string SaveTimer = "SaveGarland";
    public const string SaveStartLap = "Inicio SaveGarlandOnJsonCorutine";
    public const string SaveEndLap = "Final SaveGarlandOnJsonCorutine";
    public const string FoundLog = "Guirnalda encontrada!!";
    public const string NotSavedLog = "[GarlandsExtensionComponent] The garland was not saved, its rows were rolled back: ";
    public const string NoCaptureLog = "[GarlandsExtensionComponent] No capture service; the garland's picture is made at the next load.";
    public const string CustomOption = "Custom", PaletteOption = "Palette";
    public const string GarlandRemoteType = "garland";

    /// <summary>The studio pose's extra shrink of the capture copy.</summary>
    public const float StudioScale = 0.25f;

    public const float ConfigurationSaveScale = 2.0f, LegacySaveScale = 4.0f;

    /// <summary>Writes the garland pictures; set by the scene builder.</summary>
    public CaptureManager? captureManager;

    /// <summary>True while a save runs: check, Enter, the modal's save and a palette tap start no second one.</summary>
    public bool isSaving { get; private set; }

    /// <summary>Enter is the check button while the editor is open and its check can be pressed.</summary>
    protected override void Update()
    {
        if (isOpen && !isSaving && checkAction is not null && checkButton is not { Interactable: false }
            && (UserInput.GetKeyDown(Key.Enter) || UserInput.GetKeyDown(Key.KeypadEnter)))
        {
            OnPressCheckButton();
        }
    }

    /// <summary>The check button's save: the configuration save when the builder holds a garland, the legacy save otherwise.</summary>
    public void SaveGarland()
    {
        if (isSaving || !isOpen)
        {
            return;
        }
        isSaving = true;
        StartupTimer.ResetTimer(SaveTimer);
        StartRoutine(WhileSaving(balloonSpawner?.currentGarland is not null ? SaveGarlandOnJsonCorutine() : SaveGarlandCorutine()));
    }

    private IEnumerator WhileSaving(IEnumerator save)
    {
        try
        {
            yield return save;
        }
        finally
        {
            isSaving = false;
        }
    }

    /// <summary>The product id a saved garland takes: a fresh copy of the edited stage garland's product, else 0 (none, 0 or a product id naming no row).</summary>
    public int DetermineProductId()
    {
        if (garlandElementInStageComponent?.associateProjectElement?.element is { product_id: { } pid and not 0 }
            && Product.GetProductById(pid) is { } product)
        {
            return Product.DuplicateProduct(product, MultilanguageManager.instance).id;
        }
        return 0;
    }

    /// <summary>The configuration save.</summary>
    public IEnumerator SaveGarlandOnJsonCorutine()
    {
        StartupTimer.Lap(SaveStartLap);
        var preview = garlandPreviewComponent!;
        var strip = garlandBlocksSelectorComponent;
        var onCustomise = currentUI == CUSTOMIZE_UI;
        if (onCustomise && strip is not null)
        {
            // The colour and material in the block editor become the selected block's balloon before anything is read;
            // a balloon row that cannot be written stops the save as any other row would.
            var commit = strip.CreateNewBlockColorCorutine();
            var first = true;
            while (true)
            {
                object? step;
                try
                {
                    // Its first step writes the balloon's rows: as one unit, so a failure leaves none of them.
                    var more = first ? DbTransaction.Run(SharedConnection.Current, commit.MoveNext) : commit.MoveNext();
                    first = false;
                    if (!more)
                    {
                        break;
                    }
                    step = commit.Current;
                }
                catch (SqliteException e)
                {
                    SaveFailed(e);
                    yield break;
                }
                yield return step;
            }
            BalloonHistoryManager.AddElementsToHistory(strip.elements.Select(e => e.id));
        }

        var attribute = ConfigurationAttribute(balloonSpawner!.garlandConfig);
        ReportUsage();

        var merging = garlandElementInStageComponents.Count > 0;
        var stageGarland = garlandElementInStageComponent;
        var search = Tools.SearchForMatchingElementWithAttributes(Group.MY_GARLANDS_GROUP, [attribute], true);
        while (!search.IsCompleted)
        {
            yield return null;
        }
        confirmMixGarlandModal?.Hide();

        if (search.IsCompletedSuccessfully && search.CompletedResult() is { } found)
        {
            found.balloonsElements = strip is not null ? [.. strip.elements] : [];
            preview.associateElement = found;
            Log.Info(FoundLog);
            garlandBlockEditorComponent?.Exit();
            preview.Exit();
            PlaceSaved(found, merging, stageGarland);
            CloseAfterSave();
            yield break;
        }

        // Every row of the new garland goes in as one unit, in this frame: a failure leaves none of them.
        var newGarland = stageGarland?.associateProjectElement?.element is { new_garland: 1 };
        Element element;
        try
        {
            element = DbTransaction.Run(SharedConnection.Current, () =>
            {
                Vector2? centre = null;
                if (merging && garlandElementInStageComponents[0].Transform.Parent is { } parent)
                {
                    var local = parent.InverseTransformPoint(garlandsCenterPosition);
                    centre = new Vector2(local.X, local.Y);
                }
                return CreateSavedGarland(attribute, DetermineProductId(), merging || newGarland, currentSelectedPaletteId, centre);
            });
        }
        catch (SqliteException e)
        {
            SaveFailed(e);
            yield break;
        }

        preview.associateElement = element;
        element.cachedGarlandConfig = null;
        if (onCustomise)
        {
            element.balloonsElements = strip is not null ? [.. strip.elements] : [];
            yield return null;
        }
        else
        {
            yield return SaveGarlandBalloonsInUse(element);
            yield return null;
        }

        if (preview.garlandElementInStageComponent is { IsAlive: true } capture)
        {
            capture.SceneObject.SetActive(true);
            yield return CaptureInStudioPose(capture, element.id);
            capture.SceneObject.SetActive(false);
        }

        garlandBlockEditorComponent?.Exit();
        preview.Exit();
        PlaceSaved(element, merging, stageGarland);
        balloonSpawner?.DestroyGarlandSpawned();
        CloseAfterSave();
        StartupTimer.Lap(SaveEndLap);
    }

    /// <summary>The configuration row a saved garland keeps: the builder's configuration as the JSON writer writes it.</summary>
    public static ElementAttribute ConfigurationAttribute(GarlandConfig? config) =>
        ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_JSON_ATTRIBUTES, JsonMapper.ToJson(config));

    /// <summary>
    /// The rows of a new saved garland: its element and its configuration row. A merged or new-garland one has the
    /// new-garland flag and no remote type; the others are "garland" with the palette they were saved with. Run
    /// inside the caller's transaction.
    /// </summary>
    public static Element CreateSavedGarland(ElementAttribute configuration, int productId, bool newGarland, int paletteId, Vector2? centre = null)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var created = newGarland
            ? Element.CreateElement(Group.MY_GARLANDS_GROUP, ConfigurationSaveScale, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, productId, 1, 1, "", 0)
            : Element.CreateElement(Group.MY_GARLANDS_GROUP, ConfigurationSaveScale, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, productId, 1, null, GarlandRemoteType, paletteId);
        if (centre is { } c)
        {
            created.x = c.X;
            created.y = c.Y;
        }
        Element.UpdateElement(created);
        ElementAttribute.CreateElementAttributeFromAttribute(created.id, configuration);
        return created;
    }

    /// <summary>The legacy save, for a garland shown from an older shape with balloon sub-elements.</summary>
    public IEnumerator SaveGarlandCorutine()
    {
        var preview = garlandPreviewComponent!;
        var attributes = (preview.associateElement?.elementAttributes ?? [])
            .Select(a => ElementAttribute.CreateElementAttributeWithoutInsert(a.type, a.value)).ToList();
        yield return null;
        var subElements = (preview.subElements ?? [])
            .Select(s => new SubElements { sub_element_id = s.sub_element_id, order_index = s.order_index }).ToList();
        var merging = garlandElementInStageComponents.Count > 0;
        var stageGarland = garlandElementInStageComponent;
        var search = Tools.SearchForMatchingElementWithAttributes(Group.MY_GARLANDS_GROUP, attributes, true);
        while (!search.IsCompleted)
        {
            yield return null;
        }
        if (search.IsCompletedSuccessfully && search.CompletedResult() is { } found)
        {
            preview.associateElement = found;
            found.subElements = SubElements.GetGarlandSubElements(found.id);
            Log.Info(FoundLog);
            preview.Exit();
            PlaceSaved(found, merging, stageGarland);
            CloseAfterSave();
            yield break;
        }

        Element element;
        try
        {
            element = DbTransaction.Run(SharedConnection.Current, () =>
            {
                var created = Element.CreateElement(Group.MY_GARLANDS_GROUP, LegacySaveScale, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, DetermineProductId(), 1, null, GarlandRemoteType, currentSelectedPaletteId);
                foreach (var attribute in attributes)
                {
                    ElementAttribute.CreateElementAttributeFromAttribute(created.id, attribute);
                }
                foreach (var sub in subElements)
                {
                    SubElements.CreateSubElementFromSubElement(created.id, sub);
                }
                return created;
            });
        }
        catch (SqliteException e)
        {
            SaveFailed(e);
            yield break;
        }
        preview.associateElement = element;
        element.subElements = subElements;
        yield return null;
        if (preview.garlandElementInStageComponent is { IsAlive: true } capture)
        {
            // The shape's capture copy is hidden while the editor shows its display copy, and a hidden copy
            // photographs as nothing: it is shown for the capture and hidden again.
            var shown = capture.SceneObject.ActiveSelf;
            capture.SceneObject.SetActive(true);
            yield return CaptureInStudioPose(capture, element.id);
            if (capture.IsAlive)
            {
                capture.SceneObject.SetActive(shown);
            }
        }
        preview.Exit();
        garlandBlockEditorComponent?.Exit();
        PlaceSaved(element, merging, stageGarland);
        CloseAfterSave();
    }

    /// <summary>
    /// Captures the copy into the elements folder under the id, standing in the studio pose, and waits until the
    /// file is written; its own pose comes back whatever happens. With <paramref name="handTo"/> the picture is
    /// rendered on the graphics processor and handed to that stage object, which writes it.
    /// </summary>
    public IEnumerator CaptureInStudioPose(ElementInStageComponent capture, int elementId, ElementInStageComponent? handTo = null) =>
        CaptureInStudioPose(capture, elementId.ToString(CultureInfo.InvariantCulture), intoCache: false, handTo);

    private IEnumerator CaptureInStudioPose(ElementInStageComponent capture, string fileName, bool intoCache, ElementInStageComponent? handTo)
    {
        var preview = garlandPreviewComponent!;
        var t = capture.Transform;
        var (scale, position, rotation) = (t.LocalScale, t.Position, t.LocalEulerAngles);
        try
        {
            preview.ChangeTransformValues(originScalePreview, originPosPreview, rotation with { Z = 0f }, false);
            t.LocalScale *= StudioScale;
            if (handTo is not null && RenderWorld.Current.Backend is null)
            {
                // Without a drawing backend nothing can be read back; the next load draws the picture again.
                Log.Warning(NoCaptureLog);
            }
            else if (captureManager is { } manager)
            {
                manager.ObjectToCapture = capture.SceneObject;
                if (intoCache)
                {
                    manager.SetCacheFolder();
                }
                else
                {
                    manager.SetElementsFolder();
                }
                manager.FilenameCustomToggle = true;
                manager.FilenameCustomValue = fileName;
                if (handTo is { IsAlive: true })
                {
                    yield return manager.CaptureWithGPU(1, false, handTo);
                }
                else
                {
                    yield return manager.TakeScreenshot(1, false, Group.MY_GARLANDS_GROUP);
                }
            }
            else
            {
                Log.Error(NoCaptureLog);
            }
            yield return null;
        }
        finally
        {
            if (capture.IsAlive)
            {
                preview.ChangeTransformValues(scale, position, rotation, false);
            }
        }
    }

    /// <summary>The used palette first, then the palette test and the catalogue garland.</summary>
    private void ReportUsage()
    {
        if (currentSelectedPaletteId != 0)
        {
            onCallSpawnGarlandOrUsePalette?.Invoke(null, currentSelectedPaletteId);
        }
        if (currentGarlandElementId != 0)
        {
            if (currentFirebaseCategoryId is not null)
            {
                MixpanelEventsModule.instance?.RecordGarlandPaletteTest(garlandSpawnUI, currentUI == CUSTOMIZE_UI ? CustomOption : PaletteOption);
            }
            onCallSpawnGarlandOrUsePalette?.Invoke(currentGarlandElementId, null);
        }
    }

    /// <summary>The merged garlands go without undo entries; the saved one replaces the edited stage garland or joins the project.</summary>
    private void PlaceSaved(Element element, bool merging, ElementInStageComponent? stageGarland)
    {
        var controller = DecoEditionController.instance;
        if (merging)
        {
            foreach (var merged in garlandElementInStageComponents.ToList())
            {
                if (merged.associateProjectElement is { } record)
                {
                    controller?.DeleteElementFromProject(record.id, false);
                }
            }
        }
        // The history buttons come back before the hand-off, so the step it records can be undone.
        HistoryComponent.instance?.EnableHistoryButtons();
        if (stageGarland is { IsAlive: true } placed && placed.associateProjectElement is { } edited)
        {
            placed.SceneObject.SetActive(true);
            SelectionDecorations.Show(placed, controller?.decoEditionStage);
            if (controller?.decoEditionUI is { } ui)
            {
                ui.toChangeProjectElement = edited;
                ui.ChangeProjectElement(element, true);
            }
            else
            {
                controller?.ChangeElement(edited, element, true);
            }
        }
        else
        {
            controller?.AddElementToProject(element);
        }
    }

    private void CloseAfterSave()
    {
        // The stage garland was handed over: the closing neither shows nor selects it again.
        garlandElementInStageComponent = null;
        stageGarlandWasSelected = false;
        CloseGarlandsExtension();
    }

    /// <summary>Nothing was written and nothing on the stage changed: the user is told and goes on editing.</summary>
    private void SaveFailed(Exception e)
    {
        Log.Error(NotSavedLog + e.Message);
        ShowNotice(NotSavedTextId);
    }
}
