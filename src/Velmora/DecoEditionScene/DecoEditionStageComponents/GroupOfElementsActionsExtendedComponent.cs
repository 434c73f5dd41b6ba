using System.Collections;
using System.Globalization;
using Velmora.DB.Models;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Engine.Device;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The bottom panel of a multi-selection: how many elements are selected, select all, select every garland,
/// recolour the garlands together (administrators), flip, delete, deselect, and the four layer moves of the
/// whole set. The bottom menu slides it; the group opens, refreshes and closes it as the set changes.
/// </summary>
public class GroupOfElementsActionsExtendedComponent : Component
{
    /// <summary>Units added to a label's preferred width to size its button.</summary>
    public const float EXTRA_MARGIN_UNITS = ActionButtonLabels.EXTRA_MARGIN_UNITS;

    public const int BRING_FORWARD = 0, BRING_TO_FRONT = 1, SEND_BACKWARD = 2, SEND_TO_BACK = 3;

    public List<ElementInStageComponent> groupOfElementInStageComponents = [];

    public TextLabel? elementsCounterText;

    public RectTransform[] actionsButtonsRT = [];
    public TextLabel?[] actionsButtonsTexts = [];
    public int[] multilanguageManagerTextsIds = [];

    public Button?[] changeLayerButtons = new Button?[4];
    public Image?[] changeLayerButtonsImages = new Image?[4];
    public TextLabel?[] changeLayerButtonsTexts = new TextLabel?[2];

    public Color enableButtonColor = Color.White, disableButtonColor = new(0.6f, 0.6f, 0.6f, 1f);

    public SceneObject? colorButtonGO, selectGarlandsButtonGO, selectAllButtonGO, cancelButtonGO;

    public ScrollRect? scrollRect;

    public bool isOpen;

    /// <summary>The lowest layer a selected element may take; layer 0 is the background's.</summary>
    public int backLayer = 1;

    /// <summary>The highest layer in the project, refreshed with the layer buttons; none before the first refresh.</summary>
    public int? frontLayer;

    public Action? onCallOpenMenu, onCallCloseMenu, onCallResetGroup;

    private bool layerRoutineRunning;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    private static DecoEditionStage? Stage => StageTouchGuards.Stage;

    public void setOnCallOpenMenuCallback(Action? callback) => onCallOpenMenu = callback;

    public void setOnCallCloseMenuCallback(Action? callback) => onCallCloseMenu = callback;

    public void setOnCallResetGroupCallback(Action? callback) => onCallResetGroup = callback;

    protected override void Awake() => ApplyLabels();

    /// <summary>Each action button takes its interface text and the label's preferred width plus the margin.</summary>
    public void ApplyLabels() => ActionButtonLabels.Apply(actionsButtonsRT, actionsButtonsTexts, multilanguageManagerTextsIds);

    /// <summary>Opens the panel on the set.</summary>
    public void OpenMenu(List<ElementInStageComponent> elements)
    {
        isOpen = true;
        onCallOpenMenu?.Invoke();
        RefreshElementInStageComponents(elements);
    }

    /// <summary>Remembers the set, shows its count and refreshes the buttons.</summary>
    public void RefreshElementInStageComponents(List<ElementInStageComponent> elements)
    {
        groupOfElementInStageComponents = elements;
        if (elementsCounterText is not null)
        {
            elementsCounterText.Text = elements.Count.ToString(CultureInfo.InvariantCulture);
        }
        RefreshActionButtons();
    }

    /// <summary>Marks the panel closed and raises its close callback (the group's way when the set empties).</summary>
    public void MarkClosed()
    {
        if (!isOpen)
        {
            return;
        }
        isOpen = false;
        onCallCloseMenu?.Invoke();
    }

    /// <summary>Closes the panel; the selection stays.</summary>
    public void CloseMenu()
    {
        isOpen = false;
        onCallCloseMenu?.Invoke();
    }

    private static bool IsGarland(ElementInStageComponent e) => e.associateProjectElement?.element?.group_id == Group.MY_GARLANDS_GROUP;

    private static bool IsBackground(ElementInStageComponent e) => e.associateProjectElement is { } r && DecoEditionController.IsBackground(r);

    private static IEnumerable<ElementInStageComponent> StageElements =>
        Stage?.elementInStageComponentsList.Where(e => e is { IsAlive: true }) ?? [];

    /// <summary>Shows the palette, select-garlands and select-all buttons as the set allows and refreshes the layer buttons.</summary>
    public void RefreshActionButtons()
    {
        var set = groupOfElementInStageComponents;
        var allGarlands = set.Count > 0 && set.All(IsGarland);
        var selectedGarlands = set.Count(IsGarland);
        // The role only shows a button; nothing it reaches has effects outside the app.
        var admin = MainController.userRole == MainController.ADMIN_ROLE;
        colorButtonGO?.SetActive(allGarlands && admin && selectedGarlands > 1);
        selectGarlandsButtonGO?.SetActive(allGarlands && StageElements.Any(e => IsGarland(e) && !set.Contains(e)));
        selectAllButtonGO?.SetActive(StageElements.Any(e => !IsBackground(e) && !set.Contains(e)));
        cancelButtonGO?.SetActive(true);
        DisableOrEnableLayerButtons();
    }

    /// <summary>Disables the backward pair when the set sits right above the background, the forward pair when it holds the top layers.</summary>
    public void DisableOrEnableLayerButtons()
    {
        var back = AreOrderIndexesConsecutive(backLayer);
        Tint(SEND_BACKWARD, !back);
        Tint(SEND_TO_BACK, !back);
        if (changeLayerButtonsTexts.Length > 1 && changeLayerButtonsTexts[1] is { } backLabel)
        {
            backLabel.Color = back ? disableButtonColor : enableButtonColor;
        }
        var list = Controller?.projectElementsList.OrderBy(p => p.order_index).ToList() ?? [];
        frontLayer = list.Count == 0 ? 0 : list[^1].order_index;
        var front = AreOrderIndexesConsecutive(frontLayer.Value);
        Tint(BRING_FORWARD, !front);
        Tint(BRING_TO_FRONT, !front);
        if (changeLayerButtonsTexts.Length > 0 && changeLayerButtonsTexts[0] is { } frontLabel)
        {
            frontLabel.Color = front ? disableButtonColor : enableButtonColor;
        }
    }

    private void Tint(int option, bool enabled)
    {
        if (option < changeLayerButtons.Length && changeLayerButtons[option] is { } button)
        {
            button.Interactable = enabled;
        }
        if (option < changeLayerButtonsImages.Length && changeLayerButtonsImages[option] is { } image)
        {
            image.Color = enabled ? enableButtonColor : disableButtonColor;
        }
    }

    /// <summary>Whether the set already occupies the layers counted from <paramref name="startValue"/> (upward from 1, else downward).</summary>
    public bool AreOrderIndexesConsecutive(int startValue)
    {
        var values = groupOfElementInStageComponents.Select(e => e.associateProjectElement?.order_index ?? 0).ToList();
        if (values.Count == 0)
        {
            return false;
        }
        var n = values.Count;
        var (expected, actual) = startValue == 1
            ? (Enumerable.Range(1, n), values.OrderBy(v => v))
            : (Enumerable.Range(0, n).Select(i => startValue - i), values.OrderByDescending(v => v));
        return expected.SequenceEqual(actual);
    }

    /// <summary>Starts the layer move of the set; nothing with an empty set or while one runs.</summary>
    public void ChangeLayer(int changeOption)
    {
        if (groupOfElementInStageComponents.Count > 0 && !layerRoutineRunning)
        {
            StartRoutine(ChangeLayerRoutine(changeOption));
        }
    }

    private IEnumerator ChangeLayerRoutine(int changeOption)
    {
        layerRoutineRunning = true;
        try
        {
            var set = groupOfElementInStageComponents.ToList();
            // The step spans the physics step the overlaps are read on.
            using var change = HistoryComponent.Change(set.Select(e => e.associateProjectElement).OfType<ProjectElements>());
            foreach (var element in set)
            {
                element.DetectElementsInArea();
                element.shouldProcessTrigger = true;
            }
            yield return new WaitForPhysicsStep();
            foreach (var element in set)
            {
                element.shouldProcessTrigger = false;
            }
            var records = set.Where(e => e is { IsAlive: true, associateProjectElement: not null }).ToList();
            switch (changeOption)
            {
                case BRING_FORWARD:
                {
                    var ascending = records.OrderBy(e => e.associateProjectElement!.order_index).ToList();
                    var top = ascending[^1];
                    var v = GetLowestOrderIndexGreaterThanOwnInTrigger(top);
                    Log.Info("Closest index front (group): " + Log.Num(v));
                    if (v == -1)
                    {
                        v = top.associateProjectElement!.order_index + 1;
                    }
                    if (frontLayer is { } front && front < v)
                    {
                        v = front;
                    }
                    MoveAll(ascending, v, haptic: true);
                    break;
                }
                case BRING_TO_FRONT:
                    MoveAll(records.OrderBy(e => e.associateProjectElement!.order_index).ToList(), frontLayer ?? 0, haptic: false);
                    break;
                case SEND_BACKWARD:
                {
                    var descending = records.OrderByDescending(e => e.associateProjectElement!.order_index).ToList();
                    var bottom = descending[^1];
                    var v = GetHighestOrderIndexInTrigger(bottom);
                    Log.Info("Closest index back (group): " + Log.Num(v));
                    if (v == -1)
                    {
                        v = bottom.associateProjectElement!.order_index - 1;
                    }
                    MoveAll(descending, Math.Max(v, backLayer), haptic: false);
                    break;
                }
                default:
                    MoveAll(records.OrderByDescending(e => e.associateProjectElement!.order_index).ToList(), backLayer, haptic: false);
                    break;
            }
            foreach (var element in set)
            {
                element.elementsInTrigger.Clear();
            }
            change.End();
            StageTouchGuards.Stage?.RefreshSelectionDecorations();
            DisableOrEnableLayerButtons();
        }
        finally
        {
            layerRoutineRunning = false;
        }
    }

    private static void MoveAll(List<ElementInStageComponent> ordered, int layer, bool haptic)
    {
        foreach (var element in ordered)
        {
            element.associateProjectElement!.order_index = layer;
            Controller?.MoveProjectElementToCustomLayer(element.associateProjectElement);
            if (haptic)
            {
                Tools.Vibrate(Tools.VIBRATION_LIGHT);
            }
        }
    }

    private List<ElementInStageComponent> GatheredOverlaps() =>
        [.. groupOfElementInStageComponents.SelectMany(e => e.elementsInTrigger).Distinct()];

    /// <summary>The nearest layer above the element's own among everything overlapping the set; −1 when none.</summary>
    public int GetLowestOrderIndexGreaterThanOwnInTrigger(ElementInStageComponent element) =>
        ElementInStageComponent.GetLowestOrderIndexGreaterThanOwn(element, GatheredOverlaps());

    /// <summary>The nearest layer below the element's own among everything overlapping the set; −1 when none.</summary>
    public int GetHighestOrderIndexInTrigger(ElementInStageComponent element) =>
        ElementInStageComponent.GetHighestOrderIndex(element, GatheredOverlaps());

    /// <summary>Toggles into the set every stage element not yet in it, except the background; locked ones too.</summary>
    public void SelectAllElementsInStage()
    {
        foreach (var element in StageElements.Where(e => !IsBackground(e) && !groupOfElementInStageComponents.Contains(e)).ToList())
        {
            Stage?.multipleElementsSelectorComponent?.ToggleSingleElementSelection(element, true);
        }
    }

    /// <summary>Toggles into the set every stage garland not yet in it.</summary>
    public void SelectAllGarlands()
    {
        foreach (var element in StageElements.Where(e => IsGarland(e) && !groupOfElementInStageComponents.Contains(e)).ToList())
        {
            Stage?.multipleElementsSelectorComponent?.ToggleSingleElementSelection(element, true);
        }
    }

    /// <summary>Hands the selected garlands, in stage order, to the garland designer, then ends the set.</summary>
    public void ChangeGarlandsColorPalette()
    {
        if (groupOfElementInStageComponents.Count == 0)
        {
            return;
        }
        var ordered = StageElements.Where(groupOfElementInStageComponents.Contains).ToList();
        Controller?.decoEditionUI?.extensionsComponent?.OpenGarlandsExtension(null, ordered, null, null);
        onCallResetGroup?.Invoke();
    }

    /// <summary>Deletes the set in one undo step and ends it.</summary>
    public void DeleteElementsInStageComponents()
    {
        if (groupOfElementInStageComponents.Count == 0)
        {
            return;
        }
        var ids = groupOfElementInStageComponents.Select(e => e.associateProjectElement?.id).OfType<int>().ToList();
        onCallResetGroup?.Invoke();
        Controller?.DeleteGroupOfElementsFromProject(ids, true);
    }

    /// <summary>Ends the set.</summary>
    public void DeselectAllElements() => Stage?.multipleElementsSelectorComponent?.groupOfElementsInStageComponent?.ClearOutlines();
}
