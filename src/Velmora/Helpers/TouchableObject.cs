using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Helpers;

/// <summary>
/// A tappable 2D object: a touch that begins on its collider (or, with <see cref="touchFromOut"/>, slides
/// onto it) raises <see cref="onTouched"/>; lifting the finger raises <see cref="offTouched"/>. A finger
/// claimed by one tappable object cannot start a touch on another.
/// </summary>
public class TouchableObject : TouchHandlerInterface
{
    /// <summary>The tint of the sprite while a tap callback is set.</summary>
    public static readonly Color TappedTint = new(0.6666667f, 0.6666667f, 0.6666667f, 1f);

    public bool touchFromOut = true;
    public bool colorOnTapAnimation = true;
    public SpriteRenderer? spriteRenderer;
    public Collider2D? touchOn;
    public bool forceThroughUI;
    public bool isOutOfObject = true;
    public bool isTouching;
    public Action<int, Vector2>? touchBeganCallback;
    public Action<int, Vector2>? touchEndedCallback;

    /// <summary>Raised when a touch starts on the object.</summary>
    public event Action? onTouched;

    /// <summary>Raised when a touch on the object ends by lifting the finger.</summary>
    public event Action? offTouched;

    /// <summary>Accepts touches even over the interface.</summary>
    public void setThroughUI(bool throughUi) => forceThroughUI = throughUi;

    /// <summary>Sets the callback of a starting touch; tints the sprite when tap colouring is on.</summary>
    public void onTouchBegan(Action<int, Vector2>? callback)
    {
        touchBeganCallback = callback;
        if (spriteRenderer is not null && colorOnTapAnimation)
        {
            spriteRenderer.Color = TappedTint;
        }
    }

    /// <summary>Sets the callback of an ending touch; gives the sprite its white colour back when tap colouring is on.</summary>
    public void onTouchEnded(Action<int, Vector2>? callback)
    {
        touchEndedCallback = callback;
        if (spriteRenderer is not null && colorOnTapAnimation)
        {
            spriteRenderer.Color = Color.White;
        }
    }

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        touchOn = PointQuery(touchPosition);
        if (touchOn?.SceneObject != SceneObject || !SceneObject.ActiveInHierarchy || fingerIds.Contains(touchFingerId)
            || !isOutOfObject || isTouching || (!forceThroughUI && isPointerOverUIObject()))
        {
            return;
        }
        isOutOfObject = false;
        fingerIds.Add(touchFingerId);
        isTouching = true;
        onTouched?.Invoke();
        touchBeganCallback?.Invoke(touchFingerId, touchPosition);
        actualTouchFingerId = touchFingerId;
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
        touchOn = PointQuery(touchPosition);
        if (touchOn?.SceneObject == SceneObject)
        {
            if (fingerIds.Contains(touchFingerId) || !touchFromOut || (!forceThroughUI && isPointerOverUIObject()))
            {
                return;
            }
            isOutOfObject = false;
            fingerIds.Add(touchFingerId);
            onTouched?.Invoke();
            touchBeganCallback?.Invoke(touchFingerId, touchPosition);
            actualTouchFingerId = touchFingerId;
            return;
        }
        if (touchFingerId == actualTouchFingerId && !isOutOfObject)
        {
            // The finger slid off: the touch ends for the object without counting as a release.
            isOutOfObject = true;
            touchEndedCallback?.Invoke(touchFingerId, touchPosition);
            fingerIds.Remove(touchFingerId);
            actualTouchFingerId = -1;
        }
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (touchFingerId != actualTouchFingerId || isOutOfObject)
        {
            return;
        }
        isOutOfObject = true;
        offTouched?.Invoke();
        isTouching = false;
        touchEndedCallback?.Invoke(touchFingerId, touchPosition);
        fingerIds.Remove(touchFingerId);
        actualTouchFingerId = -1;
    }

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        isOutOfObject = true;
        isTouching = false;
        actualTouchFingerId = -1;
    }
}
