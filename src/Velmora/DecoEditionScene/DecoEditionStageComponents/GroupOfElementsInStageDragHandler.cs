using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// Moves a whole multi-selection with one finger inside the stage box, snapping the group's centre onto the
/// stage's centre guides and recording one undo step for a drag that moved; a short tap on an element while the
/// frame shows toggles it in or out of the set. It also rounds the group handles' rotations with the guides.
/// </summary>
public class GroupOfElementsInStageDragHandler : TouchHandlerInterface
{
    /// <summary>The notice shown when a drag begins on a locked member.</summary>
    public const int LockedElementTextId = 534;

    /// <summary>Colliders with this tag, and the object of this name, keep the touch from the group.</summary>
    public const string ScaleButtonTag = "ScaleButton", FadePreviewExtensionName = "FadePreviewExtension";

    /// <summary>A touch counts as a tap while the finger and the camera each moved less than this.</summary>
    public const float TapWorldUnits = 0.5f;

    /// <summary>The members: the same list object as the group's.</summary>
    public List<ElementInStageComponent> elementInStageComponents = [];

    public SpriteRenderer? framingSelectionSpriteRenderer;

    public GroupSpriteRendererOutline? framingGroupSpriteOutline;

    public LineRenderer? verticalLine, horizontalLine;

    public Vector3 verticalLinePoint, horizontalLinePoint;

    /// <summary>Corner markers of the stage area the group stays inside.</summary>
    public Transform? topRight, bottomLeft;

    public ElementInStageDragHandler.DragType dragType;

    public List<int> touchingFingerIds = [];

    public int dragFingerId = -1;

    /// <summary>A group drag is under way.</summary>
    public static bool isDragged => Flag.Value;

    private static DragFlag Flag => LoopServices.Ambient("The group drag flag").GetOrAdd(() => new DragFlag());

    public Collider2D? touchOn;
    public Vector2 touchDelta;
    public Vector2 touchStartPosition;
    public Vector2? cameraStartPosition;
    public ElementInStageComponent? selectedElementInStageComponent;
    public Vector2 originPos;
    public Vector3 lastDraggablePosition;

    /// <summary>Raised by a tap with the touched element.</summary>
    public Action<ElementInStageComponent>? onCallTouchElement;

    private GroupOfElementsInStageComponent? group;
    private bool subscribed;

    private static EditorGestureOptions Options => EditorGestureOptions.Current;

    /// <summary>Whether a finger drags the group.</summary>
    public bool isTouch => dragFingerId != -1;

    public void setOnCallTouchElementCallback(Action<ElementInStageComponent>? callback) => onCallTouchElement = callback;

    private GroupOfElementsActionsUIComponent? Handles => (group ??= GetComponent<GroupOfElementsInStageComponent>())?.groupOfElementsActionsUIComponent;

    /// <summary>Takes the stage's guides and corner markers; each guide's first point is its rest position.</summary>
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
        dragType = ElementInStageDragHandler.DragType.Delta;
        if (!subscribed)
        {
            subscribed = true;
            base.Start();
        }
    }

    // The group object hides with the set; its listener must keep hearing the hub, so it unsubscribes only when destroyed.
    protected override void OnDisable()
    {
    }

    private static Vector2 CameraXY => Camera.Main is { } c ? new Vector2(c.Transform.Position.X, c.Transform.Position.Y) : Vector2.Zero;

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        if (Handles is { isPressed: true } or { isPinching: true } || FingersOnScreen > 1 || touchingFingerIds.Count > 1 || isDragged
            || StageTouchGuards.ZoomMode || StageTouchGuards.BlockingModalOpen || isPointerOverUIObject())
        {
            return;
        }
        cameraStartPosition = CameraXY;
        touchStartPosition = touchPosition;
        var hits = TouchHandlerExtended.instance is { IsAlive: true } hub ? hub.HitsAt(touchPosition) : PhysicsWorld2D.Default.OverlapPointAll(touchPosition);
        touchOn = hits.Count > 0 ? hits[0] : null;
        if (hits.Any(c => c.SceneObject.Tag == ScaleButtonTag || c.SceneObject.Name == FadePreviewExtensionName))
        {
            return;
        }
        selectedElementInStageComponent = null;
        foreach (var hit in hits)
        {
            if (hit.SceneObject == SceneObject || hit.SceneObject.GetComponent<ElementInStageComponent>() is not { } element)
            {
                continue;
            }
            if (element.associateProjectElement is { is_locked: 1 })
            {
                AlertsComponent.instance?.Appear(MultilanguageManager.instance?.GetUiName(LockedElementTextId) ?? "");
                return;
            }
            selectedElementInStageComponent = element;
            break;
        }
        if (dragType == ElementInStageDragHandler.DragType.None)
        {
            return;
        }
        touchingFingerIds.Add(touchFingerId);
        if (touchOn is not null && touchOn.SceneObject == SceneObject && dragFingerId == -1)
        {
            Flag.Value = true;
            dragFingerId = touchFingerId;
            if (dragType == ElementInStageDragHandler.DragType.Delta)
            {
                var p = Transform.Position;
                touchDelta = new Vector2(p.X - touchPosition.X, p.Y - touchPosition.Y);
            }
        }
        if (dragFingerId != -1)
        {
            foreach (var element in elementInStageComponents)
            {
                element.UpdateProjectElementPosition();
            }
            var local = Transform.LocalPosition;
            originPos = new Vector2(local.X, local.Y);
        }
        lastDraggablePosition = Transform.Position;
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
        if (dragType == ElementInStageDragHandler.DragType.None || touchingFingerIds.Count > 1 || StageTouchGuards.BlockingModalOpen
            || StageTouchGuards.ZoomMode || FingersOnScreen > 1 || touchFingerId != dragFingerId || !isDragged)
        {
            return;
        }
        Transform.Position = GetNewPosition(touchPosition);
        SnapToGuides();
        var now = Transform.Position;
        var shift = new Vector2(now.X - lastDraggablePosition.X, now.Y - lastDraggablePosition.Y);
        foreach (var element in elementInStageComponents)
        {
            var p = element.Transform.Position;
            element.Transform.Position = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }
        lastDraggablePosition = now;
        framingGroupSpriteOutline?.UpdateSquare();
        // Every member moved by the same shift, so its own outline moves by it instead of measuring the member again.
        foreach (var element in elementInStageComponents)
        {
            if (element.spriteOutline is { } outline)
            {
                if (outline.elementInStageComponent == element)
                {
                    outline.Translate(shift);
                }
                else
                {
                    outline.UpdateSquare();
                }
            }
        }
        Handles?.PlaceOnFrame();
    }

    private void SnapToGuides()
    {
        var p = Transform.Position;
        var verticalX = verticalLine is { PositionCount: > 1 } v ? v.GetPosition(1).X : verticalLinePoint.X;
        if (MathF.Abs(p.X - verticalX) < Options.GuideSnapDistanceWorldUnits)
        {
            ResetVerticalLine();
            StageGuides.ShowWithHaptic(verticalLine);
            Transform.Position = p = new Vector3(verticalLinePoint.X, p.Y, p.Z);
        }
        else
        {
            verticalLine?.SceneObject.SetActive(false);
        }
        var horizontalY = horizontalLine is { PositionCount: > 1 } h ? h.GetPosition(1).Y : horizontalLinePoint.Y;
        if (MathF.Abs(p.Y - horizontalY) < Options.GuideSnapDistanceWorldUnits)
        {
            ResetHorizontalLine();
            StageGuides.ShowWithHaptic(horizontalLine);
            Transform.Position = new Vector3(p.X, horizontalLinePoint.Y, p.Z);
        }
        else
        {
            horizontalLine?.SceneObject.SetActive(false);
        }
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (StageTouchGuards.BlockingModalOpen || StageTouchGuards.ZoomMode || dragType == ElementInStageDragHandler.DragType.None)
        {
            return;
        }
        var tap = cameraStartPosition is { } camera && Vector2.Distance(camera, CameraXY) < TapWorldUnits
            && Vector2.Distance(touchPosition, touchStartPosition) < TapWorldUnits && selectedElementInStageComponent is not null;
        var touched = selectedElementInStageComponent;
        var wasDragging = isDragged && dragFingerId != -1;
        selectedElementInStageComponent = null;
        touchingFingerIds.Clear();
        CameraGesturesComponent.isZooming = false;
        verticalLine?.SceneObject.SetActive(false);
        horizontalLine?.SceneObject.SetActive(false);
        ResetVerticalLine();
        ResetHorizontalLine();
        dragFingerId = -1;
        if (tap)
        {
            cameraStartPosition = null;
            Flag.Value = false;
            onCallTouchElement?.Invoke(touched!);
            return;
        }
        if (wasDragging && FingersOnScreen <= 1)
        {
            var local = Transform.LocalPosition;
            if (Vector2.DistanceSquared(new Vector2(local.X, local.Y), originPos) >= Options.MovedSquaredDistanceWorldUnits)
            {
                var members = elementInStageComponents.ToList();
                if (DecoEditionController.instance is { IsAlive: true } controller)
                {
                    controller.MoveElements(members);
                }
                else
                {
                    members.ForEach(m => m.UpdateProjectElementPosition());
                }
            }
        }
        Flag.Value = false;
    }

    public override void ontouchStationary(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchMoved(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>The group's next position for a finger at that point: inside the stage box it follows, on a border it slides, at a corner it stays.</summary>
    public Vector3 GetNewPosition(Vector2 touchPosition)
    {
        var current = Transform.Position;
        var c = dragType == ElementInStageDragHandler.DragType.Delta ? touchPosition + touchDelta : touchPosition;
        var candidate = new Vector3(c, current.Z);
        return StageGuides.SlideInsideBox(current, candidate, bottomLeft, topRight);
    }

    /// <summary>
    /// Rounds an angle within 5° of a multiple of 90° onto it and shows the guide through the group's centre:
    /// the vertical one at 0° and 180°, the horizontal one at 90° and 270°.
    /// </summary>
    public float RoundAngleAndActiveRotationGuideLines(float angle) =>
        StageGuides.RoundAngleAndShow(angle, Transform.Position, verticalLine, verticalLinePoint, horizontalLine, horizontalLinePoint);

    /// <summary>Hides both guides.</summary>
    public void HideGuides()
    {
        verticalLine?.SceneObject.SetActive(false);
        horizontalLine?.SceneObject.SetActive(false);
    }

    public void ResetVerticalLine() => StageGuides.ResetVertical(verticalLine, verticalLinePoint);

    public void ResetHorizontalLine() => StageGuides.ResetHorizontal(horizontalLine, horizontalLinePoint);

    private sealed class DragFlag
    {
        public bool Value { get; set; }
    }
}
