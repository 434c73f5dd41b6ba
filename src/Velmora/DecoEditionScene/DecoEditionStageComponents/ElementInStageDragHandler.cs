using System.Collections;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// Lets one finger select and move a stage object inside the stage box, snaps its centre onto the stage's
/// centre guides, turns a long press into a multi-selection toggle, deselects after a tap on empty stage and
/// records one undo step when a drag moved the element. It also rounds the handles' rotations with the
/// guides. Disabled while the element is locked (the lock handler then listens).
/// </summary>
public class ElementInStageDragHandler : TouchHandlerInterface
{
    /// <summary>How the element follows the finger.</summary>
    public enum DragType
    {
        Pivot = 0,
        Delta = 1,
        None = 2,
    }

    public ElementInStageComponent? elementInStageComponent;

    /// <summary>The stage's guide lines, shared by every handler.</summary>
    public LineRenderer? verticalLine, horizontalLine;

    /// <summary>The stage's corner markers: the drag and the delayed deselection stay inside them.</summary>
    public Transform? topRight, bottomLeft;

    /// <summary>The first point of each guide when the handler was set up: the guides' rest positions.</summary>
    public Vector3 verticalLinePoint, horizontalLinePoint;

    public List<int> touchingFingerIds = [];
    public DragType dragType;
    public Collider2D? touchOn;
    public int dragFingerId = -1;
    public bool isDragged;
    public Vector2 touchDelta;
    public Vector3 positionTemp;
    public Vector2 originPos;

    /// <summary>Seconds a finger must rest for a long press.</summary>
    public float longPressThreshold = EditorGestureOptions.Current.LongPressSeconds;

    public float touchStartTime;
    public Vector2? touchStartPosition;
    public bool isLongPressInvoked;
    public bool canDetectLongPress = true;

    /// <summary>The long-press action: the multi-selection's toggle when the stage has one.</summary>
    public Action<ElementInStageComponent, bool?>? onCallLongPress;

    /// <summary>Stored for callers that set it; a stage drag never invokes it.</summary>
    public Action<Vector2>? onEndDragCallback;

    private Routine? pendingDeselect;
    private bool subscribed;

    private static EditorGestureOptions Options => EditorGestureOptions.Current;

    private bool IsSelected => elementInStageComponent is { isSelected: true };

    private Transform ElementTransform => elementInStageComponent?.Transform ?? Transform;

    public void setOnCallLongPressCallback(Action<ElementInStageComponent, bool?>? callback) => onCallLongPress = callback;

    public void setOnEndDragCallback(Action<Vector2>? callback) => onEndDragCallback = callback;

    protected override void Awake()
    {
        canDetectLongPress = true;
        elementInStageComponent ??= GetComponent<ElementInStageComponent>();
    }

    /// <summary>Takes the stage's guides and corners (the factory's step); the guides' first points are their rest positions.</summary>
    public void SetUp(LineRenderer? vertical, LineRenderer? horizontal, Transform? topRightMarker, Transform? bottomLeftMarker)
    {
        verticalLine = vertical;
        horizontalLine = horizontal;
        topRight = topRightMarker;
        bottomLeft = bottomLeftMarker;
        if (vertical is { PositionCount: > 0 })
        {
            verticalLinePoint = vertical.GetPosition(0);
        }
        if (horizontal is { PositionCount: > 0 })
        {
            horizontalLinePoint = horizontal.GetPosition(0);
        }
    }

    protected override void Start()
    {
        if (!subscribed)
        {
            subscribed = true;
            base.Start();
        }
        dragType = DragType.Delta;
    }

    /// <summary>Stops listening to the hub (before the stage object is deleted).</summary>
    public void Unsubscribe()
    {
        if (subscribed)
        {
            TouchHandlerExtended.instance?.removeTouchHandlerInterface(this);
            subscribed = false;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            base.OnDestroy();
            subscribed = false;
        }
    }

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsActiveAndEnabled || touchingFingerIds.Count > 1 || isDragged || StageTouchGuards.ZoomMode
            || StageTouchGuards.BlockingModalOpen || StageTouchGuards.MultiSelectionExists || isPointerOverUIObject())
        {
            return;
        }
        touchStartTime = Time.Elapsed;
        touchStartPosition = touchPosition;
        isLongPressInvoked = false;
        canDetectLongPress = true;
        touchOn = PointQuery(touchPosition);
        if (dragType == DragType.None)
        {
            return;
        }
        touchingFingerIds.Add(touchFingerId);
        var mine = touchOn is not null && touchOn.SceneObject == SceneObject;
        if (mine && dragFingerId == -1)
        {
            isDragged = true;
            dragFingerId = touchFingerId;
            if (dragType == DragType.Delta)
            {
                var position = ElementTransform.Position;
                touchDelta = new Vector2(position.X - touchPosition.X, position.Y - touchPosition.Y);
            }
        }
        if (mine && !IsSelected && elementInStageComponent?.associateProjectElement is { } record)
        {
            elementInStageComponent.OnSelect();
            var local = ElementTransform.LocalPosition;
            originPos = new Vector2(local.X, local.Y);
        }
        if (touchOn is null && FingersOnScreen <= 1 && SceneObject.ActiveInHierarchy)
        {
            StopRoutine(pendingDeselect);
            pendingDeselect = StartRoutine(DeselectAfterDelay(touchPosition));
        }
    }

    /// <summary>After a tap on empty stage: deselects this handler's element a moment later when the tap lay inside the stage box.</summary>
    public IEnumerator DeselectAfterDelay(Vector2 touchPosition)
    {
        if (!StageTouchGuards.AnyElementSelected)
        {
            yield break;
        }
        yield return new WaitForSeconds(Options.DeselectDelaySeconds);
        if (FingersOnScreen > 1 || !InsideStageBox(touchPosition, strict: false))
        {
            yield break;
        }
        StageTouchGuards.CloseMenus();
        if (IsSelected)
        {
            elementInStageComponent!.Deselect();
        }
        isDragged = false;
        isLongPressInvoked = false;
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
        // Only the finger that began on this element can long-press or drag it, so every other handler stops at once.
        if (touchFingerId != dragFingerId || !IsActiveAndEnabled || isLongPressInvoked || dragType == DragType.None || touchingFingerIds.Count > 1
            || StageTouchGuards.BlockingModalOpen || FingersOnScreen > 1 || StageTouchGuards.MultiSelectionExists || StageTouchGuards.ZoomMode)
        {
            return;
        }
        var distance = touchStartPosition is { } start ? Vector2.Distance(start, touchPosition) : 0f;
        var most = GetLongPressMaxDistance();
        if (onCallLongPress is not null && canDetectLongPress && touchFingerId == dragFingerId && elementInStageComponent is { } element
            && Time.Elapsed - touchStartTime >= longPressThreshold && touchStartPosition is not null && distance < most)
        {
            onCallLongPress(element, true);
            isLongPressInvoked = true;
            if (element.isSelected)
            {
                StageTouchGuards.CloseMenus();
                element.Deselect();
            }
            isDragged = false;
            dragFingerId = -1;
            return;
        }
        if (touchStartPosition is not null && distance > most)
        {
            canDetectLongPress = false;
        }
        if (touchFingerId != dragFingerId || !isDragged || !IsSelected)
        {
            return;
        }
        ElementTransform.Position = GetNewPosition(touchPosition);
        VerticalLineActivation();
        HorizontalLineActivation();
        elementInStageComponent!.RedrawOutlineAndHandles();
    }

    public override void ontouchStationary(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchMoved(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsActiveAndEnabled || StageTouchGuards.BlockingModalOpen || StageTouchGuards.ZoomMode)
        {
            return;
        }
        var wasDragging = isDragged && IsSelected;
        isDragged = false;
        if (isLongPressInvoked)
        {
            isLongPressInvoked = false;
            dragFingerId = -1;
            touchingFingerIds.Clear();
            return;
        }
        if (dragType == DragType.None)
        {
            return;
        }
        touchOn = PointQuery(touchPosition);
        touchingFingerIds.Clear();
        dragFingerId = -1;
        CameraGesturesComponent.isZooming = false;
        SetGuide(verticalLine, false);
        SetGuide(horizontalLine, false);
        ResetVerticalLine();
        ResetHorizontalLine();
        if (wasDragging && IsSelected && FingersOnScreen <= 1 && elementInStageComponent?.associateProjectElement is { } record)
        {
            var local = ElementTransform.LocalPosition;
            if (Vector2.DistanceSquared(new Vector2(local.X, local.Y), originPos) >= Options.MovedSquaredDistanceWorldUnits)
            {
                if (DecoEditionController.instance is { IsAlive: true } controller)
                {
                    controller.MoveElements([elementInStageComponent]);
                }
                else
                {
                    elementInStageComponent.UpdateProjectElementPosition();
                }
            }
        }
    }

    /// <summary>The largest finger movement in world units that still counts as a long press at the camera's zoom.</summary>
    public float GetLongPressMaxDistance() => Options.LongPressMaxDistanceWorldUnits(StageTouchGuards.OrthographicSize);

    /// <summary>The element's world position for this drag frame: inside the stage box it follows the finger, on a border it slides, at a corner it stays.</summary>
    public Vector3 GetNewPosition(Vector2 touchPosition)
    {
        var current = ElementTransform.Position;
        positionTemp = new Vector3(touchPosition.X, touchPosition.Y, current.Z);
        if (dragType == DragType.Delta)
        {
            positionTemp += new Vector3(touchDelta, 0f);
        }
        return StageGuides.SlideInsideBox(current, positionTemp, bottomLeft, topRight);
    }

    /// <summary>Snaps the element onto the vertical centre guide when its centre comes near it, else hides the guide.</summary>
    public void VerticalLineActivation()
    {
        var position = ElementTransform.Position;
        if (MathF.Abs(position.X - verticalLinePoint.X) < Options.GuideSnapDistanceWorldUnits)
        {
            ResetVerticalLine();
            StageGuides.ShowWithHaptic(verticalLine);
            ElementTransform.Position = new Vector3(verticalLinePoint.X, position.Y, position.Z);
        }
        else
        {
            SetGuide(verticalLine, false);
        }
    }

    /// <summary>Snaps the element onto the horizontal centre guide when its centre comes near it, else hides the guide.</summary>
    public void HorizontalLineActivation()
    {
        var position = ElementTransform.Position;
        if (MathF.Abs(position.Y - horizontalLinePoint.Y) < Options.GuideSnapDistanceWorldUnits)
        {
            ResetHorizontalLine();
            StageGuides.ShowWithHaptic(horizontalLine);
            ElementTransform.Position = new Vector3(position.X, horizontalLinePoint.Y, position.Z);
        }
        else
        {
            SetGuide(horizontalLine, false);
        }
    }

    public void ResetVerticalLine() => StageGuides.ResetVertical(verticalLine, verticalLinePoint);

    public void ResetHorizontalLine() => StageGuides.ResetHorizontal(horizontalLine, horizontalLinePoint);

    /// <summary>
    /// Rounds an angle within the snap distance of a multiple of 90° to that multiple and shows the guide that
    /// runs through the element's centre along its upright (vertical) or sideways (horizontal) axis.
    /// </summary>
    public float RoundAngleAndActiveRotationGuideLines(float angle) =>
        StageGuides.RoundAngleAndShow(angle, ElementTransform.Position, verticalLine, verticalLinePoint, horizontalLine, horizontalLinePoint);

    /// <summary>Hides both guides (the handles' gesture end).</summary>
    public void HideGuides()
    {
        SetGuide(verticalLine, false);
        SetGuide(horizontalLine, false);
    }

    private bool InsideStageBox(Vector2 point, bool strict)
    {
        if (topRight is null || bottomLeft is null)
        {
            return true;
        }
        var min = bottomLeft.Position;
        var max = topRight.Position;
        return strict
            ? min.X < point.X && point.X < max.X && min.Y < point.Y && point.Y < max.Y
            : min.X <= point.X && point.X <= max.X && min.Y <= point.Y && point.Y <= max.Y;
    }

    private static void SetGuide(LineRenderer? guide, bool shown) => guide?.SceneObject.SetActive(shown);
}
