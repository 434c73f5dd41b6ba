using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.CapturePlugin;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The garlands a loading project cannot show as they are: a user garland whose picture file is missing is built
/// from its configuration and photographed again under its own id; an older garland (group 80, a preset shape with
/// its balloons as sub-elements) is saved as a user garland that takes its place. Neither opens the panel, records
/// an undo step or reports anything; both always end, so the loading overlay goes away.
/// </summary>
public partial class GarlandsExtensionComponent
{
    /// <summary>The render layer of the placed garland while it is regenerated.</summary>
    public const int RegenerationLayer = CaptureManager.CaptureLayer;

    public const string RegenerationFailedLog = "[GarlandsExtensionComponent] The garland cannot be built from its configuration; it keeps its placeholder: ";
    public const string ConversionFailedLog = "[GarlandsExtensionComponent] The older garland was not converted, its rows were rolled back: ";
    public const string NoShapeCopyLog = "[GarlandsExtensionComponent] The older garland's shape gave no copy; it keeps its build: ";

    /// <summary>
    /// Draws a user garland's picture again while the project loads: the preview builds it from its element, its
    /// capture copy is photographed in the studio pose and the picture handed to the placed garland under the
    /// element's own id.
    /// </summary>
    public IEnumerator OpenGarlandExtensionAndCreateGarlandImageCorutine(ElementInStageComponent? elementInStage)
    {
        Wire();
        if (elementInStage is not null)
        {
            garlandElementInStageComponent = elementInStage;
            garlandElement = elementInStage.associateProjectElement?.element;
        }
        var placed = garlandElementInStageComponent;
        if (garlandPreviewComponent is not { } preview || placed is not { IsAlive: true } || garlandElement is not { } element)
        {
            elementInStage?.ShowPlaceholderUntilPictureArrives();
            garlandElementInStageComponent = null;
            yield break;
        }
        var layer = placed.SceneObject.Layer;
        placed.SceneObject.Layer = RegenerationLayer;
        try
        {
            yield return preview.InitCorutine(element);
            if (preview.garlandElementInStageComponent is not { } capture)
            {
                Log.Warning(RegenerationFailedLog + Log.Num(element.id));
                preview.Exit();
                placed.ShowPlaceholderUntilPictureArrives();
                yield break;
            }
            capture.SceneObject.SetActive(true);
            preview.garlandElementInStageComponentAlt?.SceneObject.SetActive(true);
            yield return SaveGarlandImage();
        }
        finally
        {
            if (placed.IsAlive && placed.SceneObject.Layer == RegenerationLayer)
            {
                placed.SceneObject.Layer = layer == RegenerationLayer ? 0 : layer;
            }
            garlandElementInStageComponent = null;
        }
    }

    /// <summary>
    /// The picture regeneration: the capture copy in the studio pose, rendered on the graphics processor and
    /// handed to the placed garland, which writes it under <see cref="garlandElement"/>'s id; then the preview exits,
    /// the placed garland goes back to layer 0 and the editor hides.
    /// </summary>
    public IEnumerator SaveGarlandImage()
    {
        var preview = garlandPreviewComponent;
        var placed = garlandElementInStageComponent;
        if (preview?.garlandElementInStageComponent is { } capture && placed is { IsAlive: true } && garlandElement is { } element)
        {
            // The display copy stays out of the picture: it is hidden while the capture copy is photographed.
            var display = preview.garlandElementInStageComponentAlt;
            var displayShown = display is { SceneObject.ActiveSelf: true };
            display?.SceneObject.SetActive(false);
            yield return CaptureInStudioPose(capture, element.id, placed);
            if (displayShown && display is { IsAlive: true })
            {
                display.SceneObject.SetActive(true);
            }
        }
        preview?.Exit();
        balloonSpawner?.DestroyGarlandSpawned();
        if (placed is { IsAlive: true })
        {
            placed.SceneObject.Layer = 0;
        }
        SceneObject.SetActive(false);
        garlandElementInStageComponent = null;
    }

    /// <summary>
    /// Converts an older garland placed on the stage: one with a preset shape (attribute 1) is built from that
    /// shape, coloured from its placed balloons and saved as a user garland that replaces it without an undo entry;
    /// one without a shape is built in 3D from its configuration, as the stage shows catalogue garlands.
    /// </summary>
    public IEnumerator OpenGarlandExtensionAndCreateGarlandCorutine(ElementInStageComponent elementInStage)
    {
        ArgumentNullException.ThrowIfNull(elementInStage);
        Wire();
        var element = elementInStage.associateProjectElement?.element;
        var shape = element is null ? null : ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE);
        if (element is null || shape is null || garlandPreviewComponent is not { } preview)
        {
            yield return elementInStage.BuildGarlandCorutine();
            yield break;
        }
        SceneObject.SetActive(true);
        garlandElementInStageComponent = elementInStage;
        garlandElement = element;
        var layer = elementInStage.SceneObject.Layer;
        elementInStage.SceneObject.Layer = RegenerationLayer;
        try
        {
            yield return elementInStage.BuildGarlandCorutine(ShapeConfig(shape.value));
            yield return preview.SetOldGarlandAsPreviewCorutine(elementInStage);
            if (preview.garlandElementInStageComponent != elementInStage || !elementInStage.IsAlive)
            {
                // Nothing to photograph: nothing is created and the placed garland keeps what it shows.
                Log.Warning(NoShapeCopyLog + Log.Num(element.id));
                yield break;
            }
            elementInStage.SceneObject.SetActive(true);
            preview.garlandElementInStageComponentAlt?.SceneObject.SetActive(true);
            yield return SaveGarlandInmediatlyCorutine();
        }
        finally
        {
            if (elementInStage.IsAlive && elementInStage.SceneObject.Layer == RegenerationLayer)
            {
                elementInStage.SceneObject.Layer = layer == RegenerationLayer ? 0 : layer;
            }
            ReleaseBorrowedGarland(elementInStage, replaced: false);
            garlandElementInStageComponent = null;
        }
    }

    /// <summary>
    /// The immediate save of an older garland taken by the preview as its capture copy: a user garland with the
    /// older garland's shape attribute and one sub-element per placed balloon, its picture captured, and the placed
    /// garland, its scale doubled, showing it in place without an undo entry. The editor stays as it is.
    /// </summary>
    public IEnumerator SaveGarlandInmediatlyCorutine()
    {
        var preview = garlandPreviewComponent;
        if (preview is null || garlandElementInStageComponent is not { IsAlive: true } placed || placed.associateProjectElement is not { } record)
        {
            yield break;
        }
        var attributes = (preview.associateElement?.elementAttributes ?? []).ToList();
        var balloons = (preview.projectSubElements ?? []).ToList();
        Element element;
        List<SubElements> subElements;
        try
        {
            // The new garland's rows go in as one unit: a failure leaves the loaded garland as it was.
            (element, subElements) = DbTransaction.Run(SharedConnection.Current, () =>
            {
                var created = Element.CreateElement(Group.MY_GARLANDS_GROUP, LegacySaveScale, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, DetermineProductId(), 1, null, GarlandRemoteType, 0);
                foreach (var attribute in attributes)
                {
                    ElementAttribute.CreateElementAttribute(created.id, attribute.type, attribute.value);
                }
                var rows = balloons.Select(b => SubElements.CreateSubElement(created.id, b.sub_element_id, b.order_index)).ToList();
                return (created, rows);
            });
        }
        catch (SqliteException e)
        {
            Log.Error(ConversionFailedLog + e.Message);
            yield break;
        }
        element.subElements = [];
        yield return null;
        foreach (var row in subElements)
        {
            element.subElements.Add(row);
            yield return null;
        }

        yield return CaptureInStudioPose(placed, element.id);
        if (!placed.IsAlive)
        {
            yield break;
        }

        placed.elementSpriteRenderer = placed.SceneObject.GetComponent<SpriteRenderer>() ?? placed.SceneObject.AddComponent<SpriteRenderer>();
        record.scale *= 2f;
        // The preview lets go of the placed garland before it is rebuilt, so nothing later touches its balloons.
        ReleaseBorrowedGarland(placed, replaced: true);
        var controller = DecoEditionController.instance;
        if (controller?.decoEditionUI is { } ui)
        {
            ui.toChangeProjectElement = record;
            ui.ChangeProjectElement(element, false);
        }
        else
        {
            controller?.ChangeElement(record, element, false);
        }
        if (placed.IsAlive)
        {
            placed.SceneObject.Layer = 0;
        }
        garlandElementInStageComponent = null;
    }

    /// <summary>The configuration of an older preset shape ("0" to "6"); none for another value.</summary>
    public static GarlandConfig? ShapeConfig(string? shapeValue)
    {
        if (!int.TryParse(shapeValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) || k < 0)
        {
            return null;
        }
        return LegacyShapes().Skip(k).Select(s => s.Config).FirstOrDefault();
    }

    // The preview borrowed a placed garland as its capture copy: its fields are cleared and nothing is destroyed.
    // The balloon looks it made go with the balloons once they are replaced; a garland kept as built keeps them.
    private void ReleaseBorrowedGarland(ElementInStageComponent placed, bool replaced)
    {
        if (garlandPreviewComponent is not { } preview || preview.garlandElementInStageComponent != placed && preview.projectSubElements is null)
        {
            return;
        }
        if (replaced)
        {
            preview.ClearTempMaterials();
        }
        else
        {
            preview.tempMaterials.Clear();
        }
        if (preview.garlandElementInStageComponent == placed || !(preview.garlandElementInStageComponent?.IsAlive ?? false))
        {
            preview.garlandElementInStageComponent = null;
        }
        if (preview.garlandElementInStageComponentAlt == placed)
        {
            preview.garlandElementInStageComponentAlt = null;
        }
        preview.projectSubElements = null;
        if (preview.garlandElementInStageComponent is null && preview.garlandElementInStageComponentAlt is null)
        {
            preview.SceneObject.SetActive(false);
        }
    }
}
