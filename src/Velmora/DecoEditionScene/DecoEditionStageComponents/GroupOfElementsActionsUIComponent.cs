using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The handles on the corners of the group frame: scale-and-rotate at the top right (dragged), delete at the
/// top left, duplicate at the bottom left and cancel at the bottom right. A two-finger pinch anywhere turns,
/// scales and moves the whole set. During a gesture the members hang under the pivot, which stands at the
/// group's centre; every gesture and flip records one undo step for all members.
/// </summary>
public class GroupOfElementsActionsUIComponent : TouchHandlerInterface
{
    /// <summary>How long the flip's mirror animation takes.</summary>
    public const float FlipSeconds = 0.1f;

    public GroupOfElementsInStageComponent? groupOfElementsInStageComponent;

    public SceneObject? scaleAndRotateButtonGO, deleteButtonGO, duplicateButtonGO, cancelButtonGO;

    public bool isPressed;
    public bool isPinching;
    public HashSet<int> pinchFingerIds = [];
    public Vector2 startTouchPosition;
    public Vector2 screenPos;
    public float distanceToCenter;
    public float previousScale;
    public float angleOffset;
    public Vector2 previousTouchPosition1, previousTouchPosition2;

    private Tween? flipTween;
    private bool subscribed;

    /// <summary>Whether the handles show.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Whether the flip's animation is still running; the handles wait for it.</summary>
    public bool isFlipping => flipTween is { IsActive: true };

    private GroupOfElementsInStageComponent? Group => groupOfElementsInStageComponent is { IsAlive: true } g ? g : null;

    private GroupOfElementsInStageDragHandler? Drag => Group?.groupOfElementsInStageDragHandler;

    protected override void Start()
    {
        if (!subscribed && TouchHandlerExtended.instance is not null)
        {
            subscribed = true;
            base.Start();
        }
    }

    protected override void OnDisable()
    {
    }

    protected override void Update()
    {
        if ((isPressed || isPinching) && Group is { } group)
        {
            group.EaseScaleTowardsTarget(Time.DeltaTime);
        }
    }

    /// <summary>Shows the handles for a group, in front of the stage, on the frame's corners.</summary>
    public void Init(GroupOfElementsInStageComponent group)
    {
        ArgumentNullException.ThrowIfNull(group);
        SceneObject.SetActive(true);
        groupOfElementsInStageComponent = group;
        // In front of the stage, and of the group, whose depth follows the stage's front-most element.
        var depth = MathF.Min(EditorGestureOptions.Current.HandlesDepthWorldUnits, group.Transform.Position.Z - 1f);
        foreach (var handle in Handles())
        {
            var p = handle.Transform.Position;
            handle.Transform.Position = new Vector3(p.X, p.Y, depth);
        }
        RepositionButton();
    }

    /// <summary>Hides the handles.</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Redraws the members' outlines and puts the handles on the frame's corners.</summary>
    public void RepositionButton()
    {
        Group?.UpdateElementsOutline();
        PlaceOnFrame();
    }

    /// <summary>Puts the handles on the frame's corners.</summary>
    public void PlaceOnFrame()
    {
        if (Drag?.framingGroupSpriteOutline is not { } frame)
        {
            return;
        }
        Place(scaleAndRotateButtonGO, frame.topRight);
        Place(deleteButtonGO, frame.topLeft);
        Place(duplicateButtonGO, frame.bottomLeft);
        Place(cancelButtonGO, frame.bottomRight);
    }

    private IEnumerable<SceneObject> Handles() =>
        new[] { scaleAndRotateButtonGO, deleteButtonGO, duplicateButtonGO, cancelButtonGO }.OfType<SceneObject>();

    private static void Place(SceneObject? handle, Vector3 corner)
    {
        if (handle is not null)
        {
            handle.Transform.Position = new Vector3(corner.X, corner.Y, handle.Transform.Position.Z);
        }
    }

    private static float AngleOf(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X) * ElementActionsUIComponent.RadiansToDegrees;

    private static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * ElementActionsUIComponent.RadiansToDegrees;

    private void PrepareGesture(GroupOfElementsInStageComponent group)
    {
        foreach (var element in group.elementInStageComponents)
        {
            element.SetAbsScale();
        }
        var s = group.Transform.LocalScale;
        previousScale = MathF.Sqrt(MathF.Abs(s.X * s.Y));
        var p = group.Transform.Position;
        screenPos = new Vector2(p.X, p.Y);
        group.originalScale = s;
        group.targetScale = s;
        group.SetChangeTransformOfElementsParentScale();
        group.ParentMembersToPivot();
    }

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsShown || FingersOnScreen > 2 || isFlipping || Group is not { HasElements: true } group)
        {
            return;
        }
        if (scaleAndRotateButtonGO is not null && PointQuery(touchPosition)?.SceneObject == scaleAndRotateButtonGO && !isPressed && !isPinching)
        {
            PrepareGesture(group);
            startTouchPosition = touchPosition;
            isPressed = true;
            angleOffset = AngleOf(group.Transform) - Degrees(touchPosition - screenPos);
            distanceToCenter = Vector2.Distance(touchPosition, screenPos);
        }
        if (FingersOnScreen == 2)
        {
            StartPinch(group);
        }
    }

    private void StartPinch(GroupOfElementsInStageComponent group)
    {
        if (isPinching || TouchHandlerExtended.instance is not { Touches: { Count: >= 2 } touches })
        {
            return;
        }
        pinchFingerIds = [touches[0].FingerId, touches[1].FingerId];
        previousTouchPosition1 = touches[0].WorldPoint;
        previousTouchPosition2 = touches[1].WorldPoint;
        if (!isPressed)
        {
            PrepareGesture(group);
        }
        isPinching = true;
        angleOffset = AngleOf(group.Transform) - Degrees(previousTouchPosition2 - previousTouchPosition1);
    }

    public override void onTouchMoved(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsShown || isFlipping || Group is not { } group)
        {
            return;
        }
        var pivot = group.changeTransformOfElementsParent?.Transform;
        if (isPressed && !isPinching)
        {
            var angle = Snap(Degrees(touchPosition - screenPos) + angleOffset);
            Turn(group, pivot, angle);
            var p = group.Transform.Position;
            var distance = Vector2.Distance(new Vector2(p.X, p.Y), touchPosition);
            group.SetScaleElementInStage(distanceToCenter > 0f ? distance / distanceToCenter * previousScale : previousScale);
            startTouchPosition = touchPosition;
            Drag?.framingGroupSpriteOutline?.UpdateSquare();
            RepositionButton();
        }
        if (isPinching)
        {
            if (FingersOnScreen == 2 && TouchHandlerExtended.instance is { Touches: { Count: >= 2 } touches })
            {
                var w0 = touches[0].WorldPoint;
                var w1 = touches[1].WorldPoint;
                var start = Vector2.Distance(previousTouchPosition1, previousTouchPosition2);
                group.SetScaleElementInStage(start > 0f ? Vector2.Distance(w0, w1) / start * previousScale : previousScale);
                Turn(group, pivot, Snap(Degrees(w1 - w0) + angleOffset));
                var mid = (w0 + w1) / 2f;
                var z = group.Transform.Position.Z;
                group.Transform.Position = new Vector3(mid, z);
                if (pivot is not null)
                {
                    pivot.Position = new Vector3(mid, pivot.Position.Z);
                }
                Drag?.framingGroupSpriteOutline?.UpdateSquare();
                RepositionButton();
            }
            return;
        }
        if (FingersOnScreen == 2 && group.HasElements)
        {
            StartPinch(group);
        }
    }

    private float Snap(float angle) => Drag?.RoundAngleAndActiveRotationGuideLines(angle) ?? angle;

    private static void Turn(GroupOfElementsInStageComponent group, Transform? pivot, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / ElementActionsUIComponent.RadiansToDegrees);
        group.Transform.Rotation = q;
        if (pivot is not null)
        {
            pivot.Rotation = q;
        }
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsShown || !((isPinching && pinchFingerIds.Contains(touchFingerId)) || isPressed) || Group is not { } group)
        {
            return;
        }
        group.ReturnMembersFromPivot(mirrored: false);
        foreach (var element in group.elementInStageComponents)
        {
            element.UnsetAbsScale();
        }
        Drag?.HideGuides();
        isPressed = false;
        isPinching = false;
        pinchFingerIds.Clear();
        EditMembers(group, () =>
        {
            group.UpdateProjectElementsScale();
            group.UpdateProjectElementsRotation();
            group.UpdateProjectElementsPosition();
        });
        RepositionButton();
        Drag?.framingGroupSpriteOutline?.UpdateSquare();
    }

    /// <summary>A change of the members' rows through the controller, as one step.</summary>
    private static void EditMembers(GroupOfElementsInStageComponent group, Action apply)
    {
        var records = group.elementInStageComponents.Select(e => e.associateProjectElement).OfType<ProjectElements>().ToList();
        if (DecoEditionController.instance is { IsAlive: true } controller)
        {
            controller.EditProjectElements(records, apply);
        }
        else
        {
            apply();
        }
    }

    public override void ontouchStationary(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>
    /// Mirrors the set about the group's centre with a short animation, as one undo step: the records take the
    /// mirrored positions and the toggled flag. Asked again while the animation runs, it is ignored.
    /// </summary>
    public void FlipGroup()
    {
        if (isPinching || isPressed || isFlipping || Group is not { HasElements: true } group || group.changeTransformOfElementsParent is not { } pivotObject)
        {
            return;
        }
        group.originalScale = group.Transform.LocalScale;
        group.SetChangeTransformOfElementsParentScale();
        group.ParentMembersToPivot();
        var pivot = pivotObject.Transform;
        flipTween = pivot.ScaleXTo(-pivot.LocalScale.X, FlipSeconds)
            .OnUpdate(group.UpdateElementsOutline)
            .OnComplete(() => FinishFlip(group, pivot));
    }

    private void FinishFlip(GroupOfElementsInStageComponent group, Transform pivot)
    {
        group.ReturnMembersFromPivot(mirrored: true);
        // The rows are untouched while the mirror animates, so the step begins here with them as they were.
        EditMembers(group, () =>
        {
            foreach (var element in group.elementInStageComponents)
            {
                if (element.associateProjectElement is { } record)
                {
                    record.is_flipped = record.is_flipped == 1 ? 0 : 1;
                    DecoEditionController.instance?.UpdateElementFlipFromProject(record);
                }
            }
            group.UpdateProjectElementsPosition();
        });
        pivot.LocalScale = Vector3.One;
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
        group.UpdateElementsOutline();
        flipTween = null;
    }

    /// <summary>The duplicate handle: copies of the members at a random spot, which become the new set.</summary>
    public void DuplicateProjectElement()
    {
        if (isPinching || isFlipping || Group is not { HasElements: true } group)
        {
            return;
        }
        var records = group.elementInStageComponents.Select(e => e.associateProjectElement).OfType<ProjectElements>().ToList();
        DecoEditionController.instance?.DuplicateGroupOfElementsFromProject(records);
    }

    /// <summary>The delete handle: every member goes in one undo step and the set ends.</summary>
    public void DeleteProjectElement()
    {
        if (isPinching || isFlipping || Group is not { HasElements: true } group)
        {
            return;
        }
        var ids = group.elementInStageComponents.Select(e => e.associateProjectElement?.id).OfType<int>().ToList();
        group.ClearOutlines();
        DecoEditionController.instance?.DeleteGroupOfElementsFromProject(ids, true);
    }

    /// <summary>The cancel handle: ends the set.</summary>
    public void CancelSelection()
    {
        if (!isPinching)
        {
            Group?.ClearOutlines();
        }
    }
}
