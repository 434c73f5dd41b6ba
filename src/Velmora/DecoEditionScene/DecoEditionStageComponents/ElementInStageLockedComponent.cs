/*
 * Turns touch callbacks into selection changes for one stage element and never writes its
 * position. A touch start queries the point under the finger: a hit on this scene object selects
 * the element at once, while a hit on nothing starts a delayed routine that checks again before it
 * deselects. A touch end clears the finger bookkeeping that the start filled. The subscribed flag
 * links Start, Unsubscribe and OnDestroy, so a handler that was already unsubscribed skips the
 * base teardown.
 */
using System.Numerics;
using System.Collections;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// Stands in for the drag handler while the element is locked: a tap on the element selects it (with the
/// dotted outline and no handles) but nothing moves it, and a tap on empty stage deselects it a moment later.
/// </summary>
public class ElementInStageLockedComponent : TouchHandlerInterface
{
    public ElementInStageComponent? elementInStageComponent;
    public List<int> touchingFingerIds = [];
    public Transform? topRight, bottomLeft;
    public Collider2D? touchOn;
    public int dragFingerId = -1;

    private Routine? pendingDeselect;
    private bool subscribed;

    protected override void Awake() => elementInStageComponent ??= GetComponent<ElementInStageComponent>();

    protected override void Start()
    {
        if (!subscribed)
        {
            subscribed = true;
            base.Start();
        }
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
        // The count test lets a second finger through: with two ids listed, 2 > 1 turns a third
        // away.
        if (!IsActiveAndEnabled || touchingFingerIds.Count > 1 || StageTouchGuards.ZoomMode || StageTouchGuards.BlockingModalOpen
            || StageTouchGuards.MultiSelectionExists || isPointerOverUIObject())
        {
            return;
        }
        touchOn = PointQuery(touchPosition);
        touchingFingerIds.Add(touchFingerId);
        var mine = touchOn is not null && touchOn.SceneObject == SceneObject;
        // -1 means that no finger holds the element, so a later finger can't take it over before a
        // touch end resets the value.
        if (mine && dragFingerId == -1)
        {
            dragFingerId = touchFingerId;
        }
        if (mine && elementInStageComponent is { isSelected: false } element)
        {
            element.OnSelect();
        }
        // A hit on another object leaves touchOn set, so only a touch on nothing gets here.
        // Stopping the earlier routine restarts the wait with the newest position.
        if (touchOn is null && FingersOnScreen <= 1 && SceneObject.ActiveInHierarchy)
        {
            StopRoutine(pendingDeselect);
            pendingDeselect = StartRoutine(DeselectAfterDelay(touchPosition));
        }
    }

    /// <summary>After a tap on empty stage: deselects the locked element a moment later when the tap lay inside the stage box.</summary>
    public IEnumerator DeselectAfterDelay(Vector2 touchPosition)
    {
        if (!StageTouchGuards.AnyElementSelected)
        {
            yield break;
        }
        yield return new WaitForSeconds(EditorGestureOptions.Current.DeselectDelaySeconds);
        // Fingers are counted again because another may have landed during the wait; the position
        // is still that of the first touch.
        if (FingersOnScreen > 1 || !InsideStageBox(touchPosition))
        {
            yield break;
        }
        StageTouchGuards.CloseMenus();
        if (elementInStageComponent is { isSelected: true } element)
        {
            element.Deselect();
        }
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (!IsActiveAndEnabled || StageTouchGuards.BlockingModalOpen || StageTouchGuards.ZoomMode)
        {
            return;
        }
        touchOn = PointQuery(touchPosition);
        // One finger's end empties the whole list, whichever finger it was.
        touchingFingerIds.Clear();
        dragFingerId = -1;
        CameraGesturesComponent.isZooming = false;
    }

    public override void ontouchStationary(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchMoved(int touchFingerId, Vector2 touchPosition)
    {
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
    }

    private bool InsideStageBox(Vector2 point)
    {
        // Without both corner markers there is no box to test, so every point counts as inside.
        if (topRight is null || bottomLeft is null)
        {
            return true;
        }
        var min = bottomLeft.Position;
        var max = topRight.Position;
        // Borders count as inside: with corners (-2, -3) and (2, 3), the point (2, 0) passes and
        // (2.1, 0) fails.
        return min.X <= point.X && point.X <= max.X && min.Y <= point.Y && point.Y <= max.Y;
    }
}
