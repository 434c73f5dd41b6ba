using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>One undo step: the copies of the placed elements it touched before and after, position by position.</summary>
public sealed record HistoryStep(List<ProjectElements>? Before, List<ProjectElements>? After, SubElementSwap? SubElement = null);

/// <summary>A sub-element swap of a step: the placed element, the sub-element's order and its former and new element.</summary>
public sealed record SubElementSwap(int ProjectElementId, int OrderIndex, Element? Before, Element? After);

/// <summary>
/// The editor's undo and redo: at most ten steps, each the copies of the placed elements a change touched
/// before and after it; a replay reads from each pair what kind of change it describes. Never stored.
/// </summary>
public class HistoryComponent : Component
{
    public const int CHANGE_TRANSFORM = 0;
    public const int CHANGE_ELEMENT_OR_SUBELEMENT = 1;
    public const int DELETE_ELEMENT = 2;
    public const int ADD_ELEMENT = 3;

    /// <summary>How many steps are kept.</summary>
    public const int MAX_HISTORY_MOVES = 10;

    /// <summary>The history of the current editor scene.</summary>
    public static HistoryComponent? instance
    {
        get => DecoEditionState.Find()?.History;
        private set => DecoEditionState.Current.History = value;
    }

    /// <summary>The redo and undo arrows.</summary>
    public Image? forwardArrowImage, backwardArrowImage;

    /// <summary>Tints of an available and an unavailable button.</summary>
    public Color enableButtonColor = Color.White;

    public Color disableButtonColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>The steps, oldest first.</summary>
    public List<HistoryStep> projectElementsHistoryList { get; private set; } = [];

    /// <summary>Number of steps currently applied.</summary>
    public int currentIndexList { get; private set; }

    public bool canGoBackward { get; private set; }

    public bool canGoForward { get; private set; }

    /// <summary>The availability remembered while an editor panel has the buttons disabled.</summary>
    public (bool Backward, bool Forward) statusButtons { get; private set; }

    /// <summary>Raised each time an undo or a redo has put a step's copies back.</summary>
    public event Action? StepReplayed;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    protected override void Awake()
    {
        if (instance is { IsAlive: true } existing && existing != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        AvailabilityChanged += TintArrows;
    }

    protected override void Start()
    {
        projectElementsHistoryList = [];
        statusButtons = (false, false);
        currentIndexList = 0;
        EnableBackwardButton(false);
        EnableForwardButton(false);
        TintArrows();
    }

    /// <summary>The kind of change a pair of copies describes.</summary>
    public static int HistoryAction(ProjectElements? before, ProjectElements? after) => (before, after) switch
    {
        ({ } b, { } a) => b.element_id != a.element_id ? CHANGE_ELEMENT_OR_SUBELEMENT : CHANGE_TRANSFORM,
        ({ }, null) => DELETE_ELEMENT,
        (null, { }) => ADD_ELEMENT,
        _ => CHANGE_TRANSFORM,
    };

    /// <summary>Raised once for every step recorded, after it is in the list.</summary>
    public event Action? StepRecorded;

    /// <summary>Raised whenever undo or redo becomes available or unavailable; the arrows are tinted from it.</summary>
    public event Action? AvailabilityChanged;

    /// <summary>
    /// Begins a change of these placed elements: their copies are taken now, and ending the change (or disposing
    /// it) records one step with their copies as they are then.
    /// </summary>
    public HistoryChange BeginChange(IEnumerable<ProjectElements> elements)
    {
        if (openChange is { IsOpen: true } outer)
        {
            return new HistoryChange(this, elements, outer);
        }
        openChange = new HistoryChange(this, elements);
        return openChange;
    }

    /// <summary>The same for one placed element, or none for a change that only adds.</summary>
    public HistoryChange BeginChange(ProjectElements? element = null) => BeginChange(element is null ? [] : [element]);

    /// <summary>The outermost change still open; changes begun meanwhile join it.</summary>
    private HistoryChange? openChange;

    internal void Ended(HistoryChange change)
    {
        if (openChange == change)
        {
            openChange = null;
        }
    }

    /// <summary>Ends a change begun with <see cref="BeginChange(IEnumerable{ProjectElements})"/>.</summary>
    public static void EndChange(HistoryChange change) => change?.End();

    /// <summary>Begins a change on the editor's history; one that records nothing when the editor has none.</summary>
    public static HistoryChange Change(IEnumerable<ProjectElements> elements) =>
        instance is { IsAlive: true } history ? history.BeginChange(elements) : HistoryChange.None;

    /// <summary>The same for one placed element, or none for a change that only adds.</summary>
    public static HistoryChange Change(ProjectElements? element = null) => Change(element is null ? [] : [element]);

    /// <summary>The ids of the open project's placed elements (a change's end tells deletions by them); none without a controller.</summary>
    internal HashSet<int>? PlacedIds() => Controller is { } controller ? controller.projectElementsList.Select(p => p.id).ToHashSet() : null;

    /// <summary>Records a one-element step from copies taken by the caller.</summary>
    public void AddProjectElementToHistory(ProjectElements? pastElement, ProjectElements? newElement) =>
        PushStep(pastElement is null ? null : [pastElement], newElement is null ? null : [newElement], null);

    /// <summary>Records a step from copies taken by the caller.</summary>
    public void AddProjectElementsToHistory(List<ProjectElements>? pastElements, List<ProjectElements>? newElements) =>
        PushStep(pastElements, newElements, null);

    /// <summary>Records a step; undone steps can no longer be redone, and the oldest goes beyond ten.</summary>
    internal void PushStep(List<ProjectElements>? pastElements, List<ProjectElements>? newElements, SubElementSwap? subElement)
    {
        if (currentIndexList != projectElementsHistoryList.Count)
        {
            projectElementsHistoryList.RemoveRange(currentIndexList, projectElementsHistoryList.Count - currentIndexList);
            EnableForwardButton(false);
        }
        projectElementsHistoryList.Add(new HistoryStep(pastElements, newElements, subElement));
        if (projectElementsHistoryList.Count > MAX_HISTORY_MOVES)
        {
            projectElementsHistoryList.RemoveAt(0);
        }
        currentIndexList = projectElementsHistoryList.Count;
        if (!canGoBackward)
        {
            EnableBackwardButton(true);
        }
        Log.Info("History count: " + Log.Num(projectElementsHistoryList.Count));
        StepRecorded?.Invoke();
    }

    /// <summary>Undo.</summary>
    public void GoToBackwardHistory()
    {
        if (!canGoBackward)
        {
            return;
        }
        NavigateHistory(forward: false);
        if (currentIndexList <= 0)
        {
            EnableBackwardButton(false);
        }
        if (currentIndexList < projectElementsHistoryList.Count)
        {
            EnableForwardButton(true);
        }
    }

    /// <summary>Redo.</summary>
    public void GoToForwardHistory()
    {
        if (!canGoForward)
        {
            return;
        }
        NavigateHistory(forward: true);
        if (currentIndexList == projectElementsHistoryList.Count)
        {
            EnableForwardButton(false);
        }
        if (currentIndexList > 0)
        {
            EnableBackwardButton(true);
        }
    }

    private void NavigateHistory(bool forward)
    {
        Tools.Vibrate("light");
        var step = projectElementsHistoryList[forward ? currentIndexList : currentIndexList - 1];
        currentIndexList += forward ? 1 : -1;
        if (step.SubElement is { } swap)
        {
            PutSubElementBack(swap, forward);
        }
        var count = step.Before?.Count ?? step.After?.Count ?? 0;
        var collected = new List<ElementInStageComponent>();
        var controller = Controller;
        // The replayed elements are selected afresh below; a multi-selection from before does not carry over.
        controller?.decoEditionStage?.multipleElementsSelectorComponent?.ClearSelection();
        for (var k = 0; k < count; k++)
        {
            var before = step.Before is { } b && k < b.Count ? b[k] : null;
            var after = step.After is { } a && k < a.Count ? a[k] : null;
            var target = forward ? after : before;
            var id = (target ?? before ?? after)!.id;
            var kind = HistoryAction(before, after);
            // A pair whose placed element has gone (an editor replaced it without an undo entry) is skipped; the rest replays.
            var present = controller?.projectElementsList.Any(p => p.id == id) == true;
            switch (kind)
            {
                case CHANGE_TRANSFORM when target is not null:
                    if (!present || ChangeProjectElementTransform(target) is not { } moved)
                    {
                        continue;
                    }
                    Log.Info("1");
                    collected.Add(moved);
                    break;
                case CHANGE_ELEMENT_OR_SUBELEMENT when target is not null:
                    if (!present || controller!.decoEditionStage?.GetElementInStage(id) is not { } changed)
                    {
                        continue;
                    }
                    controller.ChangeElementFromProject(target, false);
                    Log.Info("2");
                    collected.Add(changed);
                    break;
                case DELETE_ELEMENT:
                    if (forward)
                    {
                        if (!present)
                        {
                            continue;
                        }
                        controller!.DeleteElementFromProject(before!.id, false);
                        Log.Info("3");
                    }
                    else
                    {
                        if (present || controller?.UndoDeleteElementFromProject(before!, Vector3.Zero) is not { } restored)
                        {
                            continue;
                        }
                        Log.Info("4");
                        if (controller.decoEditionStage?.GetElementInStage(restored.id) is { } back)
                        {
                            collected.Add(back);
                        }
                    }
                    break;
                case ADD_ELEMENT:
                    if (forward)
                    {
                        if (present || controller?.UndoDeleteElementFromProject(after!, Vector3.Zero) is not { } restored)
                        {
                            continue;
                        }
                        Log.Info("5");
                        if (controller.decoEditionStage?.GetElementInStage(restored.id) is { } back)
                        {
                            collected.Add(back);
                        }
                    }
                    else
                    {
                        if (!present)
                        {
                            continue;
                        }
                        controller!.DeleteElementFromProject(after!.id, false);
                        Log.Info("6");
                    }
                    break;
            }
        }
        if (collected.Count == 1)
        {
            collected[0].OnSelect();
        }
        else if (collected.Count > 1 && controller?.decoEditionStage?.multipleElementsSelectorComponent is { } multiple)
        {
            foreach (var element in collected)
            {
                multiple.ToggleSingleElementSelection(element, null);
            }
        }
        EnableBackwardButton(currentIndexList > 0);
        EnableForwardButton(currentIndexList < projectElementsHistoryList.Count);
        StepReplayed?.Invoke();
    }

    /// <summary>
    /// Gives the swapped sub-element its former (undo) or new (redo) element and rebuilds its garland's stage
    /// object; a pair whose placed element or sub-element is gone is skipped.
    /// </summary>
    private static void PutSubElementBack(SubElementSwap swap, bool forward)
    {
        if (Controller is not { } controller || controller.projectElementsList.FirstOrDefault(p => p.id == swap.ProjectElementId) is not { } placed
            || placed.projectSubElements?.FirstOrDefault(s => s.order_index == swap.OrderIndex) is not { } subElement
            || (forward ? swap.After : swap.Before) is not { } element)
        {
            return;
        }
        subElement.element = element;
        subElement.sub_element_id = element.id;
        controller.ChangeElementFromProject(placed, false);
    }

    /// <summary>Applies a copy's transform to its stage object and writes it back; none when there is no such object.</summary>
    public static ElementInStageComponent? ChangeProjectElementTransform(ProjectElements copy)
    {
        if (Controller?.decoEditionStage?.GetElementInStage(copy.id) is not { associateProjectElement: { } record } stageObject)
        {
            return null;
        }
        var transform = stageObject.Transform;
        transform.LocalPosition = new Vector3(copy.x, copy.y, copy.z);
        var angles = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, copy.rotation_angle);
        if (copy.scale != 0f)
        {
            stageObject.SetScaleElementInStage(copy.scale);
            var scale = transform.LocalScale;
            // The flip lives in is_flipped: the shown scale keeps its sign until the flip below re-applies it.
            transform.LocalScale = new Vector3(copy.scale, copy.scale, scale.Z);
        }
        record.is_flipped = copy.is_flipped;
        stageObject.UpdateProjectElementPosition();
        stageObject.UpdateProjectElementRotation();
        stageObject.UpdateProjectElementScale();
        stageObject.UpdateProjectElementFlip(false);
        stageObject.UpdateOrderIndexToNew(copy.order_index);
        return stageObject;
    }

    /// <summary>Remembers undo and redo availability and disables both while an editor panel is open.</summary>
    public void DisableHistoryButtons()
    {
        statusButtons = (canGoBackward, canGoForward);
        EnableBackwardButton(false);
        EnableForwardButton(false);
        Camera.Main?.GetComponent<CameraGesturesComponent>()?.DisableZoomButton();
    }

    /// <summary>Restores the availability remembered when the panel opened.</summary>
    public void EnableHistoryButtons()
    {
        EnableBackwardButton(statusButtons.Backward);
        EnableForwardButton(statusButtons.Forward);
        Camera.Main?.GetComponent<CameraGesturesComponent>()?.EnableZoomButton();
    }

    /// <summary>Sets whether undo is available; the arrows follow through <see cref="AvailabilityChanged"/>.</summary>
    public void EnableBackwardButton(bool enable)
    {
        if (canGoBackward != enable)
        {
            canGoBackward = enable;
            AvailabilityChanged?.Invoke();
        }
    }

    /// <summary>Sets whether redo is available.</summary>
    public void EnableForwardButton(bool enable)
    {
        if (canGoForward != enable)
        {
            canGoForward = enable;
            AvailabilityChanged?.Invoke();
        }
    }

    /// <summary>The view of the two buttons: each arrow tinted by whether its step is available.</summary>
    private void TintArrows()
    {
        if (backwardArrowImage is not null)
        {
            backwardArrowImage.Color = canGoBackward ? enableButtonColor : disableButtonColor;
        }
        if (forwardArrowImage is not null)
        {
            forwardArrowImage.Color = canGoForward ? enableButtonColor : disableButtonColor;
        }
    }

    /// <summary>A copy of the history for a later comparison; the copies themselves are shared.</summary>
    public List<HistoryStep> GetHistorySnapshot() =>
        projectElementsHistoryList.Select(s => new HistoryStep(s.Before?.ToList(), s.After?.ToList())).ToList();

    /// <summary>Whether a snapshot equals the current history, step by step.</summary>
    public bool IsSameHistory(List<HistoryStep>? otherHistory)
    {
        if (otherHistory is null)
        {
            return false;
        }
        Log.Info("Other count: " + Log.Num(otherHistory.Count) + " Current: " + Log.Num(projectElementsHistoryList.Count));
        if (otherHistory.Count != projectElementsHistoryList.Count)
        {
            return false;
        }
        for (var i = 0; i < otherHistory.Count; i++)
        {
            if (!SameList(otherHistory[i].Before, projectElementsHistoryList[i].Before) || !SameList(otherHistory[i].After, projectElementsHistoryList[i].After))
            {
                return false;
            }
        }
        return true;
    }

    private static bool SameList(List<ProjectElements>? a, List<ProjectElements>? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        return a.Count == b.Count && a.Zip(b).All(pair => SameCopy(pair.First, pair.Second));
    }

    private static bool SameCopy(ProjectElements? a, ProjectElements? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        return a.id == b.id && a.element_id == b.element_id && Near(a.x, b.x) && Near(a.y, b.y) && Near(a.z, b.z)
            && Near(a.rotation_angle, b.rotation_angle) && Near(a.scale, b.scale)
            && a.is_flipped == b.is_flipped && a.order_index == b.order_index;
    }

    private static bool Near(float a, float b) =>
        Math.Abs(b - a) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
