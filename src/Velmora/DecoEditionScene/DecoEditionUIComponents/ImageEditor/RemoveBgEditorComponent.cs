using System.Collections;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;

/// <summary>
/// The brush editor on its own, over the picture editor's loader: it loads the element's three pictures itself,
/// so it never works on the ones last handed over for another element.
/// </summary>
public class RemoveBgEditorComponent : Component
{
    public RemoveBgImageEditorComponent? removeBgImageEditorComponent;

    /// <summary>The picture editor whose loader prepares the pictures.</summary>
    public ImageEditorComponent? imageEditorComponent;

    /// <summary>Called once the brush has saved; the actions panel refreshes the stage there.</summary>
    public Action? onCallendEditRemoveBg;

    public void setOnCallendEditRemoveBgCallback(Action? callback) => onCallendEditRemoveBg = callback;

    /// <summary>Opens the brush on the element's picture as its stage object shows it.</summary>
    public void Init(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        SceneObject.SetActive(true);
        if (imageEditorComponent is { } loader && StageObjectOf(element) is { } stageElement)
        {
            loader.elementInStageComponent = stageElement;
            loader.SetRawImages();
        }
        removeBgImageEditorComponent?.Init(element);
    }

    private static ElementInStageComponent? StageObjectOf(Element element)
    {
        var panel = DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.elementActionsExtendedComponent;
        if (panel?.elementInStageComponent is { associateProjectElement.element: { } selected } chosen && selected.id == element.id)
        {
            return chosen;
        }
        return DecoEditionController.instance?.decoEditionStage?.elementInStageComponentsList
            .FirstOrDefault(e => e is { IsAlive: true } && e.associateProjectElement?.element?.id == element.id);
    }

    /// <summary>Saves through the brush, then one frame later calls back and hides.</summary>
    public void Exit()
    {
        removeBgImageEditorComponent?.Exit();
        StartRoutine(EndNextFrame());
    }

    private IEnumerator EndNextFrame()
    {
        yield return null;
        onCallendEditRemoveBg?.Invoke();
        SceneObject.SetActive(false);
    }
}
