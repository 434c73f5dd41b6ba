using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>One touch as the hub handed it out this frame: screen pixels (bottom-left origin) and the stage's world point.</summary>
public readonly record struct HubTouch(int FingerId, Vector2 ScreenPosition, Vector2 ScreenDelta, Vector2 WorldPoint, TouchPhase Phase);

/// <summary>
/// The editor's touch hub: once per frame, right after input is read, it turns every touch into a point
/// of the stage's 2D world and hands it by phase to the registered listeners. On the desktop the left
/// mouse button acts as finger 10, except while a desktop two-finger gesture runs (its button press belongs
/// to the gesture); on a phone the mouse is ignored. The colliders under a touch are asked of the 2D world
/// once and shared by every listener (<see cref="HitsAt"/>), so the number of stage objects does not
/// multiply the queries. One per process; it lives while the editor is open.
/// </summary>
public sealed class TouchHandlerExtended : SingletonComponent<TouchHandlerExtended>
{
    /// <summary>The finger id the mouse is reported as.</summary>
    public const int MouseFingerId = 10;

    /// <summary>The name of the hub's object.</summary>
    public const string ObjectName = "[TouchHandler]";

    // Squared distance under which the mouse counts as not moved.
    private const float StationarySquaredDistance = 1e-10f;

    private readonly List<HubTouch> touches = [];
    private readonly List<TouchHandlerInterface> listeners = [];
    private TouchHandlerInterface[]? listenerSnapshot;
    private IDisposable? inputPhase;
    private EngineLoop? loop;
    private long queryFrame = -1;
    private Vector2 queryPoint;
    private List<Collider2D>? queryHits;
    private Action<int, Vector2>? touchBeganCallback;
    private Action<int, Vector2>? touchStationaryCallback;
    private Action<int, Vector2>? touchMovedCallback;
    private Action<int, Vector2>? touchEndedCallback;
    private Action<int, Vector2>? touchPressedCallback;

    // The phase events reach subscribers other than listeners, after the listeners of the same phase.
    public event Action<int, Vector2>? touchBegan;

    public event Action<int, Vector2>? touchStationary;

    public event Action<int, Vector2>? touchMoved;

    public event Action<int, Vector2>? touchEnded;

    public event Action<int, Vector2>? touchPressed;

    /// <summary>The hub, none when there is none.</summary>
    public static TouchHandlerExtended? instance => Instance;

    /// <summary>
    /// Turns a screen point (pixels, bottom-left origin) into a world point; when null, the main camera's
    /// conversion at depth 0 is used, and without a main camera no touch is dispatched that frame.
    /// </summary>
    public Func<Vector2, Vector3>? ScreenToWorld { get; set; }

    /// <summary>The last world point of the mouse while its button is held.</summary>
    public Vector3 lastTouchPosition { get; private set; }

    /// <summary>When false the hub reads no input.</summary>
    public bool active { get; private set; } = true;

    /// <summary>This frame's touches in the order they were handed out: real and synthetic fingers, then the mouse as finger 10.</summary>
    public IReadOnlyList<HubTouch> Touches => touches;

    /// <summary>
    /// The fingers on the screen this frame, as the gesture guards count them: real and synthetic touches (those
    /// lifting this frame included) and the mouse as finger 10 while its button is held or released this frame.
    /// </summary>
    public int TouchCount => touches.Count;

    /// <summary>
    /// The colliders at a world point, front-most first: the query made for the touch being handed out when the
    /// point is its point this frame (asked once however many listeners ask), else a query of its own.
    /// </summary>
    public List<Collider2D> HitsAt(Vector2 point)
    {
        var frame = loop is null ? -1 : Time.FrameCount;
        if (queryHits is not null && queryFrame == frame && queryPoint == point)
        {
            return queryHits;
        }
        var world = loop is null ? PhysicsWorld2D.Default : PhysicsWorld2D.For(loop);
        queryHits = world.OverlapPointAll(point);
        queryFrame = frame;
        queryPoint = point;
        return queryHits;
    }

    /// <summary>The front-most collider at a world point (see <see cref="HitsAt"/>), or none.</summary>
    public Collider2D? FirstHitAt(Vector2 point) => HitsAt(point) is [var first, ..] ? first : null;

    /// <summary>Creates the hub's object when no hub exists.</summary>
    public static void Init()
    {
        if (instance is null)
        {
            new SceneObject(ObjectName).AddComponent<TouchHandlerExtended>();
        }
    }

    /// <summary>Subscribes the listener's five phase operations.</summary>
    public void setTouchHandlerInterface(TouchHandlerInterface touchHandlerInterface)
    {
        ArgumentNullException.ThrowIfNull(touchHandlerInterface);
        listeners.Add(touchHandlerInterface);
        listenerSnapshot = null;
    }

    /// <summary>Removes one subscription of each of the listener's five operations.</summary>
    public void removeTouchHandlerInterface(TouchHandlerInterface touchHandlerInterface)
    {
        ArgumentNullException.ThrowIfNull(touchHandlerInterface);
        var index = listeners.LastIndexOf(touchHandlerInterface);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
            listenerSnapshot = null;
        }
    }

    // The listeners as they stand when a phase is handed out: one that joins or leaves meanwhile changes the
    // next phase, not this one. With thousands of stage objects, calling each listener once beats walking a
    // delegate per listener and operation.
    private TouchHandlerInterface[] Listeners() => listenerSnapshot ??= [.. listeners];

    public void onTouchBegan(Action<int, Vector2>? callback) => touchBeganCallback = callback;

    public void onTouchStationary(Action<int, Vector2>? callback) => touchStationaryCallback = callback;

    public void onTouchMoved(Action<int, Vector2>? callback) => touchMovedCallback = callback;

    public void onTouchEnded(Action<int, Vector2>? callback) => touchEndedCallback = callback;

    public void onTouchPressed(Action<int, Vector2>? callback) => touchPressedCallback = callback;

    /// <summary>Switches input reading on or off.</summary>
    public void SetActive(bool active) => this.active = active;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
        {
            return;
        }
        // Touches are handed out before any Update, so listeners see this frame's touches in their Update.
        loop = EngineLoop.Current;
        inputPhase = loop.AddPhase(FramePhase.Input, ReadTouches);
    }

    protected override void OnDestroy()
    {
        inputPhase?.Dispose();
        inputPhase = null;
        base.OnDestroy();
    }

    private void ReadTouches()
    {
        touches.Clear();
        queryHits = null;
        if (!active || !IsActiveAndEnabled || loop is null || WorldConversion() is not { } toWorld)
        {
            return;
        }
        var input = loop.Input;
        foreach (var touch in input.Touches)
        {
            var world = toWorld(touch.Position);
            touches.Add(new HubTouch(touch.FingerId, touch.Position, touch.DeltaPosition, new Vector2(world.X, world.Y), touch.Phase));
        }
        // A desktop two-finger gesture holds the button for its own fingers; the mouse is no finger then.
        var mouseIsFinger = loop.Platform == AppPlatform.Desktop && TwoFingerGestureSynthesizer.Find(loop) is not { IsActive: true };
        var mouseBegan = mouseIsFinger && input.GetMouseButtonDown(0);
        var mouseHeld = mouseIsFinger && input.GetMouseButton(0);
        var mouseEnded = mouseIsFinger && input.GetMouseButtonUp(0);
        var mouse = toWorld(input.MousePosition);
        var mousePoint = new Vector2(mouse.X, mouse.Y);
        var mouseStill = Vector3.DistanceSquared(mouse, lastTouchPosition) < StationarySquaredDistance;
        var fingers = touches.Count;
        if (mouseHeld || mouseEnded)
        {
            var phase = mouseEnded ? TouchPhase.Ended : mouseBegan ? TouchPhase.Began : mouseStill ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new HubTouch(MouseFingerId, input.MousePosition, input.MouseDelta, mousePoint, phase));
        }

        // The list is whole before anything is handed out, so every listener counts the same fingers.
        for (var i = 0; i < fingers; i++)
        {
            Dispatch(touches[i].FingerId, touches[i].WorldPoint, touches[i].Phase);
        }
        if (mouseBegan)
        {
            Dispatch(MouseFingerId, mousePoint, TouchPhase.Began);
        }
        if (mouseHeld)
        {
            if (mouseStill)
            {
                Dispatch(MouseFingerId, new Vector2(lastTouchPosition.X, lastTouchPosition.Y), TouchPhase.Stationary);
            }
            else
            {
                lastTouchPosition = mouse;
                Dispatch(MouseFingerId, mousePoint, TouchPhase.Moved);
            }
        }
        if (mouseEnded)
        {
            Dispatch(MouseFingerId, mousePoint, TouchPhase.Ended);
        }
    }

    private Func<Vector2, Vector3>? WorldConversion()
    {
        if (ScreenToWorld is { } custom)
        {
            return custom;
        }
        return Camera.Main is { } camera ? p => camera.ScreenToWorldPoint(new Vector3(p, 0f)) : null;
    }

    /// <summary>Hands one touch to the callbacks and listeners of its phase, in the hub's fixed order.</summary>
    internal void Dispatch(int fingerId, Vector2 point, TouchPhase phase)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                touchBeganCallback?.Invoke(fingerId, point);
                foreach (var l in Listeners())
                {
                    l.onTouchBegan(fingerId, point);
                }
                touchBegan?.Invoke(fingerId, point);
                break;
            case TouchPhase.Moved:
                Pressed(fingerId, point);
                foreach (var l in Listeners())
                {
                    l.onTouchMoved(fingerId, point);
                }
                touchMoved?.Invoke(fingerId, point);
                touchMovedCallback?.Invoke(fingerId, point);
                touchPressedCallback?.Invoke(fingerId, point);
                break;
            case TouchPhase.Stationary:
                Pressed(fingerId, point);
                foreach (var l in Listeners())
                {
                    l.ontouchStationary(fingerId, point);
                }
                touchStationary?.Invoke(fingerId, point);
                touchStationaryCallback?.Invoke(fingerId, point);
                touchPressedCallback?.Invoke(fingerId, point);
                break;
            case TouchPhase.Ended:
                foreach (var l in Listeners())
                {
                    l.onTouchEnded(fingerId, point);
                }
                touchEnded?.Invoke(fingerId, point);
                touchEndedCallback?.Invoke(fingerId, point);
                break;
            default:
                // A cancelled touch sends nothing; listeners keep the finger until its next event.
                break;
        }
    }

    private void Pressed(int fingerId, Vector2 point)
    {
        foreach (var l in Listeners())
        {
            l.onTouchPressed(fingerId, point);
        }
        touchPressed?.Invoke(fingerId, point);
    }
}
