using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The editor's bottom menu: the element actions panel and the bottom element selector slide up and down
/// over it. The selector's grids and the zoom bar come with their own features.
/// </summary>
public class BottomMenuComponent : Component
{
    /// <summary>Where a closed panel rests below the bar.</summary>
    public const float ClosedY = -165f;

    /// <summary>Seconds a panel slide takes.</summary>
    public const float SlideSeconds = 0.1f;

    /// <summary>The element actions panel.</summary>
    public ElementActionsExtendedComponent? elementActionsExtendedComponent;

    /// <summary>The rectangle the element actions panel slides by; none when the panel rests in the bar and only its controls change.</summary>
    public RectTransform? elementActionsPanelRect;

    /// <summary>The multi-selection's actions panel, which slides up over the bar while a set exists.</summary>
    public GroupOfElementsActionsExtendedComponent? groupOfElementsActionsExtendedComponent;

    /// <summary>The bottom element selector's panel.</summary>
    public RectTransform? elementsSelectorPanel;

    /// <summary>The text editor, hidden after the load rebuilt a text.</summary>
    public TextsExtensionComponent? textsExtensionComponent;

    /// <summary>The backdrop editor.</summary>
    public BackdropsExtensionComponent? backdropsExtensionComponent;

    /// <summary>The bottom element grid; its picks go to the router.</summary>
    public ElementsSelectorMenuComponent? elementsSelectorMenuComponent;

    /// <summary>The element the backdrop editor was last opened for, none before.</summary>
    public Element? openedBackdropShape { get; private set; }

    /// <summary>Whether the bottom selector is up, and on which group.</summary>
    public bool isSelectorOpen { get; private set; }

    public int selectorGroupId { get; private set; }

    /// <summary>Hides the bottom selector, shows the element actions panel marked open and slides it up.</summary>
    public void OpenElementActionsExtendedMenu()
    {
        elementsSelectorPanel?.SceneObject.SetActive(false);
        isSelectorOpen = false;
        if (elementActionsExtendedComponent is not { } panel)
        {
            return;
        }
        panel.SceneObject.SetActive(true);
        panel.isOpen = true;
        elementActionsPanelRect?.AnchorMoveYTo(0f, SlideSeconds);
        // The panel takes the category bar's place while it is open.
        categoriesBarGO?.SetActive(false);
    }

    /// <summary>Marks the element actions panel closed and slides it down.</summary>
    public void CloseElementActionsExtendedMenu()
    {
        if (elementActionsExtendedComponent is not { } panel)
        {
            return;
        }
        panel.isOpen = false;
        panel.elementInStageComponent = null;
        panel.DisableOrEnableLayerButtons();
        elementActionsPanelRect?.AnchorMoveYTo(ClosedY, SlideSeconds);
        // A panel resting in the bar gives its place back to the category bar, unless the zoom bar holds it.
        if (elementActionsPanelRect is null && categoriesBarGO is not null)
        {
            panel.SceneObject.SetActive(false);
            categoriesBarGO.SetActive(zoomModeMenuGO is not { ActiveSelf: true });
        }
    }

    /// <summary>Takes the multi-selection's panel and gives it the slides as its open and close callbacks.</summary>
    public void SetUpGroupOfElementsActionsMenu(GroupOfElementsActionsExtendedComponent panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        groupOfElementsActionsExtendedComponent = panel;
        panel.setOnCallOpenMenuCallback(OpenGroupOfElementsActionsMenu);
        panel.setOnCallCloseMenuCallback(CloseGroupOfElementsActionsMenu);
    }

    /// <summary>Hides the bottom selector, brings the group panel's strip back to its start and slides the panel up.</summary>
    public void OpenGroupOfElementsActionsMenu()
    {
        elementsSelectorPanel?.SceneObject.SetActive(false);
        isSelectorOpen = false;
        if (groupOfElementsActionsExtendedComponent is not { IsAlive: true } panel)
        {
            return;
        }
        var wasShown = panel.SceneObject.ActiveSelf;
        panel.SceneObject.SetActive(true);
        if (panel.scrollRect is { } strip)
        {
            strip.StopMovement();
            strip.HorizontalNormalizedPosition = 0f;
        }
        if (panel.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            TweenManager.Default.Kill(rect);
            if (!wasShown)
            {
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = ClosedPosition(rect) };
            }
            rect.AnchorMoveYTo(0f, SlideSeconds);
        }
    }

    /// <summary>Slides the group panel down and hides it.</summary>
    public void CloseGroupOfElementsActionsMenu()
    {
        if (groupOfElementsActionsExtendedComponent is not { IsAlive: true } panel || !panel.SceneObject.ActiveSelf)
        {
            return;
        }
        if (panel.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            panel.SceneObject.SetActive(false);
            return;
        }
        TweenManager.Default.Kill(rect);
        rect.AnchorMoveYTo(ClosedPosition(rect), SlideSeconds).OnComplete(() =>
        {
            if (panel.IsAlive && !panel.isOpen)
            {
                panel.SceneObject.SetActive(false);
            }
        });
    }

    // A panel taller than the usual rest position goes down by its own height, so none of it shows when closed.
    private static float ClosedPosition(RectTransform rect) => Math.Min(ClosedY, -rect.Rect.Height);

    /// <summary>Slides the bottom selector up on a group (2 garlands, 3 backgrounds).</summary>
    public void OpenSelectorMenu(int groupId, ProjectElements? projectElementWithSubElements)
    {
        selectorGroupId = groupId;
        isSelectorOpen = true;
        if (elementsSelectorPanel is { } selector)
        {
            selector.SceneObject.SetActive(true);
            selector.AnchorMoveYTo(0f, SlideSeconds);
        }
        else if (DecoEditionController.instance?.decoEditionUI?.selectorModalComponent is { IsAlive: true } modal)
        {
            // Until the bottom selector is built, the catalogue selector shows the group in its place.
            modal.OpenSelectorModal(0, DecoEditionUI.GARLANDS_STYLE, 0, groupId);
        }
    }

    /// <summary>Opens the text editor on a stage text, or for a new text; until the editor exists it only shows its object.</summary>
    public void OpenTextsExtension(ElementInStageComponent? elementInStage) => textsExtensionComponent?.SceneObject.SetActive(true);

    /// <summary>Opens the backdrop editor on a placed backdrop; until the editor exists it only shows its object.</summary>
    public void OpenBackdropsExtension(ElementInStageComponent backdropElementInStageComponent) =>
        backdropsExtensionComponent?.SceneObject.SetActive(true);

    /// <summary>Opens the backdrop editor for a new backdrop of that shape; until the editor exists it only shows its object.</summary>
    public void OpenBackdropsExtensionFromBottomMenu(Element element)
    {
        openedBackdropShape = element;
        backdropsExtensionComponent?.SceneObject.SetActive(true);
    }

    /// <summary>Slides the bottom selector down.</summary>
    public void CloseSelectorMenu(bool openSubElementToChangeSelector)
    {
        isSelectorOpen = false;
        elementsSelectorPanel?.AnchorMoveYTo(ClosedY, SlideSeconds);
    }

    /// <summary>The zoom bar shown in place of the category bar while zoom mode is on; none when the scene has none.</summary>
    public SceneObject? zoomModeMenuGO;

    /// <summary>The category bar the zoom bar stands in for.</summary>
    public SceneObject? categoriesBarGO;

    /// <summary>What the zoom bar's close control calls.</summary>
    public Action? onCallChangeCloseButtonAction;

    /// <summary>Replaces the category bar by the zoom bar (its text, confirm and close controls).</summary>
    public void OpenZoomModeMenu()
    {
        categoriesBarGO?.SetActive(false);
        zoomModeMenuGO?.SetActive(true);
    }

    /// <summary>Brings the category bar back and hides the zoom bar.</summary>
    public void CloseZoomModeMenu()
    {
        zoomModeMenuGO?.SetActive(false);
        categoriesBarGO?.SetActive(true);
    }
}
