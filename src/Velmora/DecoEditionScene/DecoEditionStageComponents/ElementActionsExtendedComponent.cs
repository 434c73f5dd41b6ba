using System.Collections;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The element actions panel: one of three button sets (an unlocked element, a locked one, the background) filled
/// for the selected stage object, the four layer moves, lock, edit, multi-selection and, for the user's own
/// pictures, the picture actions. It only shows buttons and forwards presses; every edit goes through the controller.
/// </summary>
public partial class ElementActionsExtendedComponent : Component
{
    /// <summary>Units added to a label's preferred width to size its button.</summary>
    public const float EXTRA_MARGIN_UNITS = ActionButtonLabels.EXTRA_MARGIN_UNITS;

    public const int BRING_FORWARD = 0, BRING_TO_FRONT = 1, SEND_BACKWARD = 2, SEND_TO_BACK = 3;

    /// <summary>1 once the background-removal introduction was shown or made unnecessary.</summary>
    public const string RemoveBackgroundFeatureIntroductionIsShownKey = "RemoveBackgroundFeatureIntroductionIsShown";

    /// <summary>Seconds after the panel opens before the background-removal introduction shows.</summary>
    public const float IntroductionDelaySeconds = 0.8f;

    /// <summary>The interface texts of the labelled buttons by position; further buttons take 75 + their position.</summary>
    public static readonly int[] ActionTextIds = [75, 76, 77, 78, 174, 327, 328, 455, 528];

    /// <summary>The grey of a layer button that cannot be used, and the light grey of one that can (of 255).</summary>
    public const float DisabledButtonGrey = 188f, EnabledButtonGrey = 231f;

    /// <summary>The stage object the panel was filled for; none for the background.</summary>
    public ElementInStageComponent? elementInStageComponent;

    /// <summary>The lowest layer an element can take; layer 0 is the background's.</summary>
    public int backLayer = 1;

    /// <summary>The project's highest layer, set by <see cref="DisableOrEnableLayerButtons"/>; cleared when the panel opens.</summary>
    public int? frontLayer;

    /// <summary>The element's layer when the panel opened, then the last layer applied.</summary>
    public int currentLayer;

    /// <summary>Whether the background-removal introduction has not been shown yet.</summary>
    public bool canShowRemoveBackgroundIntroduction;

    /// <summary>Written by the bottom menu.</summary>
    public bool isOpen;

    /// <summary>The unlocked set's horizontal strip, brought back to its start each time the bottom menu slides the panel up.</summary>
    public ScrollRect? scrollRect;

    /// <summary>The three button sets: exactly one shows.</summary>
    public SceneObject? unlockedActionsGO, lockedActionsGO, backgroundActionsGO;

    /// <summary>The labelled buttons and their labels, sized by their labels when the panel is created.</summary>
    public RectTransform[] actionsButtonsRT = [];
    public TextLabel?[] actionsButtonsTexts = [];

    /// <summary>The interface text of each labelled button; <see cref="ActionTextIds"/> when left empty.</summary>
    public int[] actionsButtonsTextIds = [];

    /// <summary>Bring forward, bring to front, send backward, send to back.</summary>
    public Button?[] changeLayerButtons = new Button?[4];
    public Image?[] changeLayerButtonsImages = new Image?[4];

    /// <summary>The labels of the front pair (0) and of the back pair (1).</summary>
    public TextLabel?[] changeLayerButtonsTexts = new TextLabel?[2];

    public SceneObject? editButtonGO, rectangleGO;

    /// <summary>The lock action (unlocked set) and the unlock action (locked set).</summary>
    public SceneObject? lockButtonGO, unlockButtonGO;

    /// <summary>The swap of the element for another of its group (unlocked set).</summary>
    public SceneObject? changeButtonGO;

    public SceneObject? multipleSelectButtonGO, uploadGarlandButtonGO;

    /// <summary>The inflate action of the user's pictures, shown until the picture is inflated.</summary>
    public Button? inflateBalloonButton;

    public Color enableButtonColor = Color.White, disableButtonColor = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>Asks the bottom menu to slide the panel up.</summary>
    public Action? onCallOpenMenu;

    /// <summary>The background selector, cleared when the panel opens on an element.</summary>
    public BackgroundInStageComponent? backgroundInStageComponent;

    /// <summary>Where the garland upload of administrators hands the stage's garlands; none hides its button.</summary>
    public Action<IReadOnlyList<ElementInStageComponent>>? onCallUploadGarland;

    /// <summary>The background set's upload action; none leaves it to the bottom element grid.</summary>
    public Action? onCallUploadBackground;

    private Routine? layerRoutine;
    private Routine? introductionRoutine;

    /// <summary>Whether the background actions show.</summary>
    public bool showsBackgroundActions => backgroundActionsGO?.ActiveSelf == true;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    public void setOnCallOpenMenuCallback(Action? callback) => onCallOpenMenu = callback;

    protected override void Awake()
    {
        isInflatingOrRemovingBg = false;
        RememberLoaderScale();
        ActionButtonLabels.Apply(actionsButtonsRT, actionsButtonsTexts, TextIds());
        removeBgEditorComponent?.setOnCallendEditRemoveBgCallback(OnEditRemovedBg);
    }

    private int[] TextIds()
    {
        if (actionsButtonsTextIds.Length > 0)
        {
            return actionsButtonsTextIds;
        }
        return [.. Enumerable.Range(0, actionsButtonsRT.Length).Select(i => i < ActionTextIds.Length ? ActionTextIds[i] : 75 + i)];
    }

    protected override void OnDisable()
    {
        if (backgroundInStageComponent is not null)
        {
            backgroundInStageComponent.isBackgroundSelected = false;
        }
    }

    /// <summary>Fills the panel for a stage object, or for the background with none.</summary>
    public void OpenMenu(ElementInStageComponent? elementInStage)
    {
        elementInStageComponent = elementInStage;
        if (elementInStage is null)
        {
            ShowSet(backgroundActionsGO);
            return;
        }
        if (backgroundInStageComponent is not null)
        {
            backgroundInStageComponent.isBackgroundSelected = false;
        }
        var record = elementInStage.associateProjectElement;
        var element = record?.element;
        if (record?.is_locked == 1)
        {
            ShowSet(lockedActionsGO);
            return;
        }
        ShowSet(unlockedActionsGO);
        canShowRemoveBackgroundIntroduction = Preferences.GetInt(RemoveBackgroundFeatureIntroductionIsShownKey, 0) == 0;

        var group = element?.group_id;
        var category = element?.category_id;
        var editable = category is Category.GARLANDS_CATEGORY or Category.BACKDROPS_CATEGORY
            || group is Group.MY_TEXTS_GROUP or Group.MY_CUSTOMIZED_ELEMENTS_GROUP;
        editButtonGO?.SetActive(editable);
        rectangleGO?.SetActive(editable);
        lockButtonGO?.SetActive(true);
        changeButtonGO?.SetActive(true);
        multipleSelectButtonGO?.SetActive(Controller?.decoEditionStage?.multipleElementsSelectorComponent is { IsAlive: true });

        var picture = group == Group.MY_ELEMENTS_GROUP;
        editImageButton?.SceneObject.SetActive(picture);
        var offersRemoval = picture && element!.bg_removed != 1 && element.is_inflated != 1;
        removeBackgroundButton?.SceneObject.SetActive(offersRemoval);
        if (offersRemoval)
        {
            SetButtonAspect(removeBackgroundButton, reimaginingElementInStageComponent != elementInStage);
            if (canShowRemoveBackgroundIntroduction)
            {
                if (ElementInStageComponent.removeBackgroundWhenSpawn || ElementInStageComponent.inflateBalloonWhenSpawn)
                {
                    // The picture is on its way to a removal or an inflate already: the introduction has nothing to offer.
                    Preferences.SetInt(RemoveBackgroundFeatureIntroductionIsShownKey, 1);
                    canShowRemoveBackgroundIntroduction = false;
                }
                else
                {
                    StopIntroduction();
                    introductionRoutine = StartRoutine(OpenIntroductionLater());
                }
            }
        }
        inflateBalloonButton?.SceneObject.SetActive(picture && element!.is_inflated != 1);
        // The role only shows buttons; the backend checks the role of every call they make.
        var admin = MainController.userRole == MainController.ADMIN_ROLE;
        reimagineButton?.SceneObject.SetActive(picture && admin);
        uploadGarlandButtonGO?.SetActive(group == Group.MY_GARLANDS_GROUP && admin && onCallUploadGarland is not null);

        frontLayer = null;
        currentLayer = record?.order_index ?? 0;
        if (!SceneObject.ActiveInHierarchy)
        {
            onCallOpenMenu?.Invoke();
        }
        RebuildStrip();
        DisableOrEnableLayerButtons();
    }

    private void ShowSet(SceneObject? shown)
    {
        foreach (var set in new[] { unlockedActionsGO, lockedActionsGO, backgroundActionsGO })
        {
            set?.SetActive(set == shown);
        }
        if (shown != unlockedActionsGO)
        {
            StopIntroduction();
        }
        RebuildStrip();
    }

    // The strips lay their buttons out again now that some came or went.
    private void RebuildStrip()
    {
        foreach (var set in new[] { unlockedActionsGO, lockedActionsGO, backgroundActionsGO })
        {
            if (set?.GetComponent<RectTransform>() is { } rect)
            {
                LayoutRebuilder.MarkLayoutForRebuild(rect);
            }
        }
        if (scrollRect?.Content is { } content)
        {
            LayoutRebuilder.MarkLayoutForRebuild(content);
        }
    }

    private IEnumerator OpenIntroductionLater()
    {
        yield return new WaitForSeconds(IntroductionDelaySeconds);
        introductionRoutine = null;
        OpenBackgroundRemoverModal();
    }

    private void StopIntroduction()
    {
        if (introductionRoutine is { } routine)
        {
            StopRoutine(routine);
            introductionRoutine = null;
        }
    }

    /// <summary>Marks the introduction shown, gives it the removal of this picture and shows it.</summary>
    public void OpenBackgroundRemoverModal()
    {
        Preferences.SetInt(RemoveBackgroundFeatureIntroductionIsShownKey, 1);
        canShowRemoveBackgroundIntroduction = false;
        if (Controller?.decoEditionUI?.backgroundRemoverModalComponent is not { IsAlive: true } modal)
        {
            return;
        }
        modal.SetOnCallRemoveBgCallback(RemoveBackground);
        modal.Show();
    }

    /// <summary>Greys a button's look (188 to 231) or gives it back; whether it takes presses is unchanged.</summary>
    public void DisableButtonAspect(Button? button) => SetGrey(button, DisabledButtonGrey);

    /// <summary>See <see cref="DisableButtonAspect"/>.</summary>
    public void EnableButtonAspect(Button? button) => SetGrey(button, EnabledButtonGrey);

    private void SetButtonAspect(Button? button, bool enabled)
    {
        if (enabled)
        {
            EnableButtonAspect(button);
        }
        else
        {
            DisableButtonAspect(button);
        }
    }

    // The kit's own look stands for the light grey, the grey darkens it in the same proportion, so an enabled
    // button looks like its neighbours and a greyed one plainly does not.
    private void SetGrey(Button? button, float grey)
    {
        if (button?.SceneObject.GetComponent<Image>() is not { } image)
        {
            return;
        }
        if (!aspectLooks.TryGetValue(image, out var look))
        {
            look = image.Color;
            aspectLooks[image] = look;
        }
        var v = grey / EnabledButtonGrey;
        image.Color = new Color(look.R * v, look.G * v, look.B * v, 1f);
    }

    private readonly Dictionary<Image, Color> aspectLooks = [];

    // ---- Lock, multi-selection, change, edit ----------------------------------------------------------

    /// <summary>The lock action: stored on the element, which fills the panel again.</summary>
    public void OnPressLockProjectElement() => Lock(true);

    /// <summary>The unlock action.</summary>
    public void OnPressUnlockProjectElement() => Lock(false);

    private void Lock(bool locked)
    {
        if (elementInStageComponent is not { } element)
        {
            return;
        }
        if (Controller is { } controller)
        {
            controller.LockElement(element, locked);
        }
        else
        {
            element.UpdateProjectElementIsLocked(locked ? 1 : 0);
        }
    }

    /// <summary>The panel's element becomes a member of a multi-selection.</summary>
    public void SelectMultiple()
    {
        if (elementInStageComponent is { } element)
        {
            Controller?.decoEditionStage?.multipleElementsSelectorComponent?.ToggleSingleElementSelection(element, false);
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

    /// <summary>Opens the element's own editor: backdrop, garland, text or customised colourable element.</summary>
    public void EditProjectElement()
    {
        if (elementInStageComponent is not { associateProjectElement.element: { } element } stageElement)
        {
            return;
        }
        var ui = Controller?.decoEditionUI;
        if (element.category_id == Category.BACKDROPS_CATEGORY)
        {
            ui?.bottomMenuComponent?.OpenBackdropsExtension(stageElement);
        }
        else if (element.category_id == Category.GARLANDS_CATEGORY)
        {
            ui?.extensionsComponent?.OpenGarlandsExtension(stageElement, null, null);
        }
        else if (element.group_id == Group.MY_TEXTS_GROUP)
        {
            ui?.OpenTextsExtension(stageElement);
        }
        else if (element.group_id == Group.MY_CUSTOMIZED_ELEMENTS_GROUP)
        {
            if (ElementAttribute.GetElementAttribute(element.id, 1) is not { } attribute)
            {
                return;
            }
            var config = JsonMapper.FromJson<ColorableConfig>(attribute.value ?? "");
            stageElement.Deselect();
            ui?.extensionsComponent?.OpenElementsExtension(config, stageElement, null);
        }
    }

    // ---- Background set ------------------------------------------------------------------------------

    /// <summary>The background's change: the catalogue selector on the backgrounds.</summary>
    public void OnPressChangeBackground()
    {
        if (backgroundInStageComponent is not null)
        {
            backgroundInStageComponent.isBackgroundSelected = false;
        }
        Controller?.decoEditionUI?.OpenSelectorModalOnCategory(Category.BACKGROUNDS_CATEGORY);
    }

    /// <summary>The background's upload: the panel goes and the import of a background picture starts.</summary>
    public void OnPressUploadBackground()
    {
        if (backgroundInStageComponent is not null)
        {
            backgroundInStageComponent.isBackgroundSelected = false;
        }
        Controller?.decoEditionUI?.bottomMenuComponent?.CloseElementActionsExtendedMenu();
        onCallUploadBackground?.Invoke();
    }

    /// <summary>Administrators: every stage garland of the user, in stage order, goes to the garland upload.</summary>
    public void OnPressUploadGarland()
    {
        if (onCallUploadGarland is not { } upload || Controller?.decoEditionStage is not { } stage)
        {
            return;
        }
        upload([.. stage.elementInStageComponentsList
            .Where(e => e is { IsAlive: true } && e.associateProjectElement?.element?.group_id == Group.MY_GARLANDS_GROUP)]);
    }

    // ---- Layers ----------------------------------------------------------------------------------------

    /// <summary>Enables the back pair unless the element sits at the lowest layer, the front pair unless it holds the highest.</summary>
    public void DisableOrEnableLayerButtons()
    {
        var own = elementInStageComponent?.associateProjectElement?.order_index;
        SetLayerPair(SEND_BACKWARD, 1, own != backLayer);
        if (Controller is { } controller)
        {
            // The same stable sort the saved order uses, so equal layers keep their list order.
            controller.projectElementsList = [.. controller.projectElementsList.OrderBy(p => p.order_index)];
            frontLayer = controller.projectElementsList.Count == 0 ? 0 : controller.projectElementsList[^1].order_index;
        }
        else
        {
            frontLayer = 0;
        }
        SetLayerPair(BRING_FORWARD, 0, own != frontLayer);
    }

    private void SetLayerPair(int first, int label, bool enabled)
    {
        var color = enabled ? enableButtonColor : disableButtonColor;
        for (var option = first; option < first + 2; option++)
        {
            if (option < changeLayerButtons.Length && changeLayerButtons[option] is { } button)
            {
                button.Interactable = enabled;
            }
            if (option < changeLayerButtonsImages.Length && changeLayerButtonsImages[option] is { } image)
            {
                image.Color = color;
            }
        }
        if (label < changeLayerButtonsTexts.Length && changeLayerButtonsTexts[label] is { } text)
        {
            text.Color = color;
        }
    }

    /// <summary>Starts the layer move with an option (0 to 3); one at a time.</summary>
    public void ChangeLayer(int changeOption)
    {
        if (layerRoutine is null && elementInStageComponent is { associateProjectElement: not null })
        {
            layerRoutine = StartRoutine(ChangeLayerCorutine(changeOption));
        }
    }

    /// <summary>The move: the overlapping elements are read on the next physics step, then the element takes its new layer as one step.</summary>
    public IEnumerator ChangeLayerCorutine(int changeOption)
    {
        var element = elementInStageComponent!;
        try
        {
            element.DetectElementsInArea();
            element.shouldProcessTrigger = true;
            yield return new WaitForPhysicsStep();
            element.shouldProcessTrigger = false;
            if (!element.IsAlive || element.associateProjectElement is not { } record)
            {
                yield break;
            }
            int newLayer;
            switch (changeOption)
            {
                case BRING_FORWARD:
                    newLayer = ElementInStageComponent.GetLowestOrderIndexGreaterThanOwn(element, element.elementsInTrigger);
                    Log.Info("Closest index front: " + Log.Num(newLayer));
                    if (newLayer == -1)
                    {
                        newLayer = currentLayer + 1;
                    }
                    break;
                case BRING_TO_FRONT:
                    newLayer = frontLayer ?? record.order_index;
                    break;
                case SEND_BACKWARD:
                    newLayer = ElementInStageComponent.GetHighestOrderIndex(element, element.elementsInTrigger);
                    Log.Info("Closest index back: " + Log.Num(newLayer));
                    if (newLayer == -1)
                    {
                        newLayer = currentLayer - 1;
                    }
                    break;
                default:
                    newLayer = backLayer;
                    break;
            }
            // The controller's layer operation records the one step and renumbers; the buttons follow.
            if (Controller is { } controller)
            {
                controller.MoveElementToLayer(element, newLayer);
            }
            else
            {
                element.UpdateOrderIndexToNew(newLayer);
            }
            currentLayer = record.order_index;
            Tools.Vibrate(Tools.VIBRATION_LIGHT);
            DisableOrEnableLayerButtons();
        }
        finally
        {
            element.shouldProcessTrigger = false;
            element.elementsInTrigger.Clear();
            layerRoutine = null;
        }
    }
}
