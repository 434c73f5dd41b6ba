using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The stage's one set of corner handles around the selected unlocked element: rotate-and-scale at the top
/// right (dragged), delete at the top left, duplicate at the bottom left and flip at the bottom right (tapped).
/// Two fingers anywhere on the stage pinch, turn and move the element. Every gesture and flip records one
/// undo step; the record's scale stays positive (the flip lives in <c>is_flipped</c>).
/// </summary>
public class ElementActionsUIComponent : TouchHandlerInterface
{
    /// <summary>Degrees per radian.</summary>
    public const float RadiansToDegrees = 57.29578f;

    public ElementInStageComponent? elementInStageComponent;
    public ElementActionsExtendedComponent? elementActionsExtendedComponent;
    public SceneObject? scaleAndRotateButtonGO, deleteButtonGO, duplicateButtonGO, flipButtonGO;

    public bool isPressed;
    public bool isPinching;
    public float previousScale;
    public float distanceToCenter;
    public float angleOffset;
    public Vector2 screenPos;
    public Vector2 previousTouchPosition1, previousTouchPosition2;

    private static bool IsBackgroundElement(ElementInStageComponent element) =>
        element.associateProjectElement is { } record && DecoEditionController.IsBackground(record);

    /// <summary>Whether the handle set is shown.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Start()
    {
        // The scene hands the panel in after the handle set is made, so its open callback is set once everything is there.
        if (elementActionsExtendedComponent is { onCallOpenMenu: null } panel && StageTouchGuards.BottomMenu is { } menu)
        {
            panel.onCallOpenMenu = menu.OpenElementActionsExtendedMenu;
        }
        if (TouchHandlerExtended.instance is not null)
        {
            base.Start();
        }
    }

    /// <summary>While a gesture runs, the attached element's scale eases towards its target (one object eases, however many there are).</summary>
    protected override void Update()
    {
        if ((isPressed || isPinching) && elementInStageComponent is { IsAlive: true } element)
        {
            element.EaseScaleTowardsTarget(Time.DeltaTime);
        }
    }

    /// <summary>Attaches the handles to an element and shows them on its outline's corners; nothing for a background.</summary>
    public void Init(ElementInStageComponent elementInStage)
    {
        ArgumentNullException.ThrowIfNull(elementInStage);
        if (IsBackgroundElement(elementInStage))
        {
            return;
        }
        SceneObject.SetActive(true);
        elementInStageComponent = elementInStage;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, EditorGestureOptions.Current.HandlesDepthWorldUnits);
        previousScale = elementInStage.Transform.LocalScale.X;
        RepositionButton();
    }

    /// <summary>Detaches the handles from their element and hides them.</summary>
    public void Hide()
    {
        elementInStageComponent = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Puts the four handles on the corners of the attached element's solid outline (each keeps its depth).</summary>
    public void RepositionButton()
    {
        if (elementInStageComponent?.spriteOutline is not { } outline)
        {
            return;
        }
        Place(scaleAndRotateButtonGO, outline.topRight);
        Place(deleteButtonGO, outline.topLeft);
        Place(duplicateButtonGO, outline.bottomLeft);
        Place(flipButtonGO, outline.bottomRight);
    }

    private bool TapRefused => isPinching || elementInStageComponent is not { associateProjectElement: not null } element || IsBackgroundElement(element);

    /// <summary>The duplicate handle: a copy of the attached element.</summary>
    public void DuplicateProjectElement()
    {
        if (!TapRefused)
        {
            DecoEditionController.instance?.DuplicateElementFromProject(elementInStageComponent!.associateProjectElement!);
        }
    }

    /// <summary>The delete handle: the attached element goes, with an undo step; refused while it is being reimagined.</summary>
    public void DeleteProjectElement()
    {
        if (TapRefused || elementActionsExtendedComponent?.reimaginingElementInStageComponent == elementInStageComponent)
        {
            return;
        }
        DecoEditionController.instance?.DeleteElementFromProject(elementInStageComponent!.associateProjectElement!.id, true);
    }

    /// <summary>The change action: the swap picker on the attached element.</summary>
    public void ChangeProjectElement()
    {
        if (!TapRefused)
        {
            DecoEditionController.instance?.OpenChangeProjectElementModal(elementInStageComponent!.associateProjectElement!, null);
        }
    }

    /// <summary>The flip handle: mirrors the element with its short animation, as one undo step.</summary>
    public void Flip()
    {
        if (isPinching || elementInStageComponent is not { associateProjectElement: not null } element
            || DecoEditionController.instance is not { IsAlive: true } controller)
        {
            return;
        }
        controller.FlipElement(element, true);
        Tools.Vibrate("light");
    }

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsShown || FingersOnScreen > 2 || isPointerOverUIObject())
        {
            return;
        }
        if (scaleAndRotateButtonGO is not null && PointQuery(touchPosition)?.SceneObject == scaleAndRotateButtonGO
            && elementInStageComponent is { associateProjectElement: { } record } element)
        {
            element.SetAbsScale();
            // The eased scale starts from the scale shown, so a gesture that moves nothing changes nothing.
            element.targetScale = element.Transform.LocalScale;
            isPressed = true;
            previousScale = element.Transform.LocalScale.X;
            var c = Centre(element);
            screenPos = c;
            angleOffset = element.Transform.EulerAnglesWorld.Z - (MathF.Atan2(touchPosition.Y - c.Y, touchPosition.X - c.X) * RadiansToDegrees);
            distanceToCenter = Vector2.Distance(touchPosition, c);
        }
        StartPinchWhenTwoFingers();
    }

    public override void onTouchMoved(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsShown)
        {
            return;
        }
        if (isPressed && !isPinching)
        {
            if (elementInStageComponent is { } element && !IsBackgroundElement(element))
            {
                var c = screenPos;
                var angle = DragHandler(element)?.RoundAngleAndActiveRotationGuideLines((MathF.Atan2(touchPosition.Y - c.Y, touchPosition.X - c.X) * RadiansToDegrees) + angleOffset)
                    ?? (MathF.Atan2(touchPosition.Y - c.Y, touchPosition.X - c.X) * RadiansToDegrees) + angleOffset;
                element.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / RadiansToDegrees);
                var centre = element.Transform.Position;
                var distance = Vector2.Distance(new Vector2(centre.X, centre.Y), touchPosition);
                element.SetScaleElementInStage(distanceToCenter > 0f ? distance / distanceToCenter * previousScale : previousScale);
            }
            elementInStageComponent?.spriteOutline?.UpdateSquare();
            RepositionButton();
        }
        if (isPinching)
        {
            if (elementInStageComponent is { } element && FingersOnScreen == 2 && TwoFingers() is var (q1, q2))
            {
                if (!IsBackgroundElement(element))
                {
                    var start = Vector2.Distance(previousTouchPosition1, previousTouchPosition2);
                    element.SetScaleElementInStage(start > 0f ? Vector2.Distance(q1, q2) / start * previousScale : previousScale);
                    var raw = (MathF.Atan2(q2.Y - q1.Y, q2.X - q1.X) * RadiansToDegrees) + angleOffset;
                    var angle = DragHandler(element)?.RoundAngleAndActiveRotationGuideLines(raw) ?? raw;
                    element.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / RadiansToDegrees);
                    var mid = (q1 + q2) / 2f;
                    element.Transform.Position = new Vector3(mid.X, mid.Y, element.Transform.Position.Z);
                }
                element.spriteOutline?.UpdateSquare();
                RepositionButton();
            }
            return;
        }
        if (!isPointerOverUIObject())
        {
            StartPinchWhenTwoFingers();
        }
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsShown || !(isPinching || isPressed))
        {
            return;
        }
        if (elementInStageComponent is not { associateProjectElement: { } record } element)
        {
            isPressed = false;
            isPinching = false;
            return;
        }
        var wasPinching = isPinching;
        DragHandler(element)?.HideGuides();
        isPressed = false;
        isPinching = false;
        // The rows did not change during the gesture, so the step's before copies are the rows as they still are.
        if (DecoEditionController.instance is { IsAlive: true } controller)
        {
            controller.EditProjectElements([record], () =>
            {
                if (!IsBackgroundElement(element))
                {
                    element.UpdateProjectElementScale();
                    element.UpdateProjectElementRotation();
                    if (wasPinching)
                    {
                        element.UpdateProjectElementPosition();
                    }
                }
                element.UnsetAbsScale();
            });
        }
        else
        {
            element.UnsetAbsScale();
        }
        element.spriteOutline?.UpdateSquare();
        RepositionButton();
    }

    public override void ontouchStationary(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
    }

    private void StartPinchWhenTwoFingers()
    {
        if (isPinching || FingersOnScreen != 2 || elementInStageComponent is not { associateProjectElement: { } record } element || TwoFingers() is not var (q1, q2))
        {
            return;
        }
        previousTouchPosition1 = q1;
        previousTouchPosition2 = q2;
        element.SetAbsScale();
        element.targetScale = element.Transform.LocalScale;
        isPinching = true;
        screenPos = Centre(element);
        previousScale = element.Transform.LocalScale.X;
        angleOffset = element.Transform.EulerAnglesWorld.Z - (MathF.Atan2(q2.Y - q1.Y, q2.X - q1.X) * RadiansToDegrees);
    }

    /// <summary>The world points of the first and second touch on the screen, when there are two.</summary>
    private static (Vector2, Vector2)? TwoFingers() =>
        TouchHandlerExtended.instance is { Touches: { Count: >= 2 } touches } ? (touches[0].WorldPoint, touches[1].WorldPoint) : null;

    private static Vector2 Centre(ElementInStageComponent element)
    {
        var p = element.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static ElementInStageDragHandler? DragHandler(ElementInStageComponent element) => element.elementInStageDragHandler;

    private static void Place(SceneObject? handle, Vector3 corner)
    {
        if (handle is null)
        {
            return;
        }
        var depth = handle.Transform.Position.Z;
        handle.Transform.Position = new Vector3(corner.X, corner.Y, depth);
    }
}
