using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>The administrators' merge: stage garlands merged into one saved garland without the editor's panel, for the garland upload.</summary>
public partial class GarlandsExtensionComponent
{
    public const string MergedGarlandLog = "Garland id:{0}";

    /// <summary>
    /// Builds the merge of <paramref name="garlands"/>, saves it as a user garland (an identical one is reused) in place
    /// of them and hands the saved element's id to <paramref name="upload"/>; a merge that builds nothing ends quietly.
    /// </summary>
    public IEnumerator OpenGarlandsExtensionAndMergeGarlandsCorutine(List<ElementInStageComponent> garlands, Action<int> upload)
    {
        ArgumentNullException.ThrowIfNull(garlands);
        ArgumentNullException.ThrowIfNull(upload);
        Wire();
        SceneObject.SetActive(true);
        isOpen = true;
        checkAction = null;
        currentUI = -1;
        isSelectVariantStyleLoaded = false;
        currentGarlandElementId = 0;
        isDownloading = false;
        garlandElement = null;
        garlandElementInStageComponent = null;
        currentSelectedPaletteId = 0;
        DetachStageSelection(null);
        colorSelectorManager?.setOnCallOpenDropperCallback(OnOpenColorDropper);
        garlandElementInStageComponents = [.. garlands];
        garlandsCenterPosition = GarlandPreviewComponent.GetCenterOfElements(garlands) with { Z = 0f };

        var preview = garlandPreviewComponent!;
        yield return preview.InitFromElementsList(garlandElementInStageComponents);
        if (preview.garlandElementInStageComponentAlt is not null)
        {
            var shapeEuler = FirstShapeEuler();
            preview.ChangeTransformValues(Vector3.One, garlandsCenterPosition, new Vector3(shapeEuler.X, shapeEuler.Y, 0f), true);
            garlandsCenterPosition = preview.garlandElementInStageComponent?.Transform.Position ?? garlandsCenterPosition;
        }
        GarlandPreviewComponent.canSelectBlockInPreview = false;
        if (balloonSpawner?.currentGarland is null)
        {
            CloseGarlandsExtension();
            yield break;
        }
        isSaving = true;
        try
        {
            yield return SaveGarlandOnJsonCorutine();
        }
        finally
        {
            isSaving = false;
        }
        if (preview.associateElement is { } saved)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, MergedGarlandLog, saved.id));
            upload(saved.id);
        }
    }
}
