/*
 * Moves a scene object with a single finger, driven by the touch callbacks it overrides. Start
 * remembers the optional 2D body and its type, onTouchBegan claims a finger, onTouchPressed moves
 * the object and measures the finger's speed, and onTouchEnded places it once more and lets go.
 * The state they share is dragFingerId: -1 means idle, and moves or releases of a finger other
 * than the stored one are ignored.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// Drags its 2D object with one finger: the object follows the finger (<see cref="DragType.Pivot"/>) or
/// keeps its offset to it (<see cref="DragType.Delta"/>). With a 2D body the body is moved and its last
/// drag velocity is handed to <see cref="onEndDragCallback"/> when the drag ends.
/// </summary>
public class DraggableObject : TouchHandlerInterface
{
    /// <summary>How the object follows the finger.</summary>
    public enum DragType
    {
        Pivot = 0,
        Delta = 1,
    }

    public DragType dragType;
    public int dragFingerId = -1;
    public Collider2D? touchOn;
    public Vector3 positionTemp;
    public Vector2 lastTouchPosition;
    public Vector2 finalVelocity;
    public Vector2 touchDelta;
    public Rigidbody2D? rigidbody2D;
    public RigidbodyType2D rigidbodyType2D;
    public Action<Vector2>? onEndDragCallback;

    /// <summary>True while a drag is in progress.</summary>
    public bool isTouch() => dragFingerId != -1;

    public void setOnEndDragCallback(Action<Vector2>? callback) => onEndDragCallback = callback;

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        touchOn = PointQuery(touchPosition);
        // A touch that hits nothing or another object is refused, and a second finger cannot take
        // over a running drag.
        if (touchOn?.SceneObject != SceneObject || dragFingerId != -1)
        {
            return;
        }
        dragFingerId = touchFingerId;
        if (rigidbody2D is { } body)
        {
            // The body is straightened and held unrotated for the length of the drag.
            body.Constraints = RigidbodyConstraints2D.FreezeRotation;
            body.AngularVelocity = 0f;
            body.Rotation = 0f;
            body.Velocity = Vector2.Zero;
            lastTouchPosition = touchPosition;
        }
        if (dragType == DragType.Delta)
        {
            var position = Transform.Position;
            // An object at (5, 3) touched at (4, 1) stores (1, 2); a finger moved to (6, 1) then
            // puts it at (7, 3).
            touchDelta = new Vector2(position.X, position.Y) - touchPosition;
        }
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
        if (touchFingerId != dragFingerId)
        {
            return;
        }
        positionTemp = Target(touchPosition);
        if (rigidbody2D is not { } body)
        {
            Transform.Position = positionTemp;
            return;
        }
        body.MovePosition(new Vector2(positionTemp.X, positionTemp.Y));
        body.Velocity = Vector2.Zero;
        var frame = Time.DeltaTime;
        // Measured from the finger, not the body: 0.5 units in 0.02 seconds gives 25 a second. A
        // frame time of zero gives no velocity instead of a division by zero.
        finalVelocity = frame > 0f ? (touchPosition - lastTouchPosition) / frame : Vector2.Zero;
        lastTouchPosition = touchPosition;
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (touchFingerId != dragFingerId)
        {
            return;
        }
        positionTemp = Target(touchPosition);
        if (rigidbody2D is { } body)
        {
            body.MovePosition(new Vector2(positionTemp.X, positionTemp.Y));
            body.BodyType = rigidbodyType2D;
            body.Constraints = RigidbodyConstraints2D.None;
            // Runs after the body has its starting type back, but before dragFingerId is cleared,
            // so isTouch() is still true inside the callback.
            onEndDragCallback?.Invoke(finalVelocity);
        }
        else
        {
            Transform.Position = positionTemp;
        }
        dragFingerId = -1;
    }

    protected override void Start()
    {
        base.Start();
        rigidbody2D = GetComponent<Rigidbody2D>();
        if (rigidbody2D is not null)
        {
            rigidbodyType2D = rigidbody2D.BodyType;
        }
    }

    private Vector3 Target(Vector2 touchPosition)
    {
        var offset = dragType == DragType.Delta ? touchDelta : Vector2.Zero;
        // Z is kept, so a drag never changes the object's depth.
        return new Vector3(touchPosition + offset, Transform.Position.Z);
    }
}
