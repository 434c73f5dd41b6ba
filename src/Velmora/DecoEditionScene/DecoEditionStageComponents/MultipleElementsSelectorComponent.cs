using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The stage's entry point to the multi-selection: toggles elements into the set (a long press, the actions
/// panel, undo and redo, group duplication) and ends the set when a tap lands on empty stage without moving
/// the camera.
/// </summary>
public class MultipleElementsSelectorComponent : Component
{
    /// <summary>The set (the group object).</summary>
    public GroupOfElementsInStageComponent? groupOfElementsInStageComponent;

    /// <summary>World point of the last press (z 0).</summary>
    public Vector3 startPos;

    /// <summary>The last press hit no 2D collider.</summary>
    public bool startedWithoutCollider;

    /// <summary>The camera's (x, y) at the last press; none before the first.</summary>
    public Vector2? cameraStartPosition;

    /// <summary>A camera that moved this far since the press keeps the set on release.</summary>
    public const float CameraMovedWorldUnits = 0.5f;

    /// <summary>Whether a multi-selection exists; single-element gestures are refused while it does.</summary>
    public bool HasSelection => groupOfElementsInStageComponent is { IsAlive: true, HasElements: true };

    /// <summary>The members, in the order they joined; empty without a group.</summary>
    public IReadOnlyList<ElementInStageComponent> Members => groupOfElementsInStageComponent?.elementInStageComponents ?? [];

    /// <summary>Ends the set (<see cref="GroupOfElementsInStageComponent.ClearOutlines"/>).</summary>
    public void ClearSelection() => groupOfElementsInStageComponent?.ClearOutlines();

    /// <summary>
    /// Shows the group and toggles an element in or out of the set: the given one, or the element under the
    /// pointer when none is given. <paramref name="forceSelect"/> is accepted from callers and changes nothing.
    /// </summary>
    public void ToggleSingleElementSelection(ElementInStageComponent? elementInStageComponent, bool? forceSelect = null)
    {
        _ = forceSelect;
        if (groupOfElementsInStageComponent is not { IsAlive: true } group)
        {
            return;
        }
        if (!group.SceneObject.ActiveSelf)
        {
            group.SceneObject.SetActive(true);
        }
        var element = elementInStageComponent
            ?? PhysicsWorld2D.Default.OverlapPoint(GetWorldPoint2D(UserInput.MousePosition))?.SceneObject.GetComponent<ElementInStageComponent>();
        if (element is null)
        {
            if (!group.HasElements)
            {
                group.SceneObject.SetActive(false);
            }
            return;
        }
        group.ToggleElementSelection(element);
    }

    /// <summary>The world point under a screen point on the camera's working plane.</summary>
    public static Vector2 GetWorldPoint2D(Vector2 screenPoint) => BackgroundInStageComponent.GetWorldPoint2D(screenPoint);

    protected override void Update()
    {
        if (TouchHandlerInterface.PointerOverUi())
        {
            return;
        }
        var input = UserInput.State;
        var pressed = input.GetMouseButtonDown(0) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began);
        var released = input.GetMouseButtonUp(0) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended);
        var pointer = input.TouchCount > 0 && !input.GetMouseButton(0) && !input.GetMouseButtonUp(0) ? input.GetTouch(0).Position : input.MousePosition;
        var camera = Camera.Main;
        if (pressed)
        {
            var point = GetWorldPoint2D(pointer);
            startPos = new Vector3(point, 0f);
            // The hub's query for this touch answers, so the press costs no query of its own.
            startedWithoutCollider = TouchHandlerInterface.PointQuery(point) is null;
            cameraStartPosition = camera is null ? Vector2.Zero : new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        }
        if (released && cameraStartPosition is { } start && startedWithoutCollider)
        {
            var now = camera is null ? Vector2.Zero : new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
            if (Vector2.Distance(start, now) < CameraMovedWorldUnits)
            {
                groupOfElementsInStageComponent?.ClearOutlines();
            }
        }
    }
}
