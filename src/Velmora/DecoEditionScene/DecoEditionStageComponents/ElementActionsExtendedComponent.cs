using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The element actions panel: filled for one stage object (or the background), with layer controls that
/// follow the element's place among the placed elements. The actions themselves come with their features.
/// </summary>
public class ElementActionsExtendedComponent : Component
{
    /// <summary>Whether the panel is open.</summary>
    public bool isOpen;

    /// <summary>The stage object the panel was filled for; none for the background.</summary>
    public ElementInStageComponent? elementInStageComponent;

    /// <summary>The stage object whose reimagine runs, else none.</summary>
    public ElementInStageComponent? reimaginingElementInStageComponent;

    /// <summary>The background selector, cleared when the panel opens on an element.</summary>
    public BackgroundInStageComponent? backgroundInStageComponent;

    /// <summary>The callback used to open the panel.</summary>
    public Action? onCallOpenMenu;

    /// <summary>The element actions and the background actions.</summary>
    public SceneObject? elementActionsGO, backgroundActionsGO;

    /// <summary>The layer controls: one step back and one step forward.</summary>
    public Button? sendBackwardButton, bringForwardButton;

    /// <summary>The lock and unlock actions (one shows, by the element's lock state) and the change action.</summary>
    public SceneObject? lockButtonGO, unlockButtonGO, changeButtonGO;

    /// <summary>The panel's scroll view, brought back to its start each time the bottom menu slides the panel up.</summary>
    public ScrollRect? scrollRect;

    /// <summary>Whether the background actions show.</summary>
    public bool showsBackgroundActions { get; private set; }

    /// <summary>Fills the panel for a stage object, or for the background with none.</summary>
    public void OpenMenu(ElementInStageComponent? elementInStage)
    {
        elementInStageComponent = elementInStage;
        showsBackgroundActions = elementInStage is null;
        elementActionsGO?.SetActive(!showsBackgroundActions);
        backgroundActionsGO?.SetActive(showsBackgroundActions);
        if (elementInStage is not null && backgroundInStageComponent is not null)
        {
            backgroundInStageComponent.isBackgroundSelected = false;
        }
        var locked = elementInStage?.associateProjectElement?.is_locked == 1;
        lockButtonGO?.SetActive(elementInStage is not null && !locked);
        unlockButtonGO?.SetActive(elementInStage is not null && locked);
        changeButtonGO?.SetActive(elementInStage is not null && !locked);
        // The row lays its buttons out again now that some came or went.
        if (lockButtonGO?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } row)
        {
            LayoutRebuilder.MarkLayoutForRebuild(row);
        }
        DisableOrEnableLayerButtons();
    }

    /// <summary>The lock action: the panel's element is locked.</summary>
    public void LockElement() => Lock(true);

    /// <summary>The unlock action: the panel's element is unlocked.</summary>
    public void UnlockElement() => Lock(false);

    private void Lock(bool locked)
    {
        if (elementInStageComponent is not { } element)
        {
            return;
        }
        if (DecoEditionController.instance is { IsAlive: true } controller)
        {
            controller.LockElement(element, locked);
        }
        else
        {
            element.UpdateProjectElementIsLocked(locked ? 1 : 0);
        }
    }

    /// <summary>The select-multiple action: the panel's element becomes the first member of a multi-selection.</summary>
    public void SelectMultiple()
    {
        if (elementInStageComponent is { } element)
        {
            DecoEditionController.instance?.decoEditionStage?.multipleElementsSelectorComponent?.ToggleSingleElementSelection(element, true);
        }
    }

    /// <summary>The change action: the swap picker on the panel's element, through its handles.</summary>
    public void ChangeElement()
    {
        if (elementInStageComponent is { elementActionsUIComponent: { } handles } element && handles.elementInStageComponent == element)
        {
            handles.ChangeProjectElement();
        }
    }

    /// <summary>Enables the layer controls by the selected element's place among the placed elements.</summary>
    public void DisableOrEnableLayerButtons()
    {
        var list = DecoEditionController.instance?.projectElementsList;
        var record = elementInStageComponent?.associateProjectElement;
        var index = record is null || list is null ? -1 : list.IndexOf(record);
        var lowest = list is { Count: > 0 } && DecoEditionController.IsBackground(list[0]) ? 1 : 0;
        if (sendBackwardButton is not null)
        {
            sendBackwardButton.Interactable = index > lowest;
        }
        if (bringForwardButton is not null)
        {
            bringForwardButton.Interactable = index >= 0 && list is not null && index < list.Count - 1;
        }
    }
}
