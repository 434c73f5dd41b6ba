using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// The editor's touch hub: once per frame, right after input is read, it turns every touch into a point
/// of the stage's 2D world and hands it by phase to the registered listeners. On the desktop the left
/// mouse button acts as finger 10; on a phone the mouse is ignored. One per process; it lives while the
/// editor is open.
/// </summary>
public sealed class TouchHandlerExtended : SingletonComponent<TouchHandlerExtended>
{
    /// <summary>The finger id the mouse is reported as.</summary>
    public const int MouseFingerId = 10;

    /// <summary>The name of the hub's object.</summary>
    public const string ObjectName = "[TouchHandler]";

    // Squared distance under which the mouse counts as not moved.
    private const float StationarySquaredDistance = 1e-10f;

    private IDisposable? inputPhase;
    private EngineLoop? loop;
    private Action<int, Vector2>? touchBeganCallback;
    private Action<int, Vector2>? touchStationaryCallback;
    private Action<int, Vector2>? touchMovedCallback;
    private Action<int, Vector2>? touchEndedCallback;
    private Action<int, Vector2>? touchPressedCallback;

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
        touchBegan += touchHandlerInterface.onTouchBegan;
        touchStationary += touchHandlerInterface.ontouchStationary;
        touchMoved += touchHandlerInterface.onTouchMoved;
        touchEnded += touchHandlerInterface.onTouchEnded;
        touchPressed += touchHandlerInterface.onTouchPressed;
    }

    /// <summary>Removes one subscription of each of the listener's five operations.</summary>
    public void removeTouchHandlerInterface(TouchHandlerInterface touchHandlerInterface)
    {
        ArgumentNullException.ThrowIfNull(touchHandlerInterface);
        touchBegan -= touchHandlerInterface.onTouchBegan;
        touchStationary -= touchHandlerInterface.ontouchStationary;
        touchMoved -= touchHandlerInterface.onTouchMoved;
        touchEnded -= touchHandlerInterface.onTouchEnded;
        touchPressed -= touchHandlerInterface.onTouchPressed;
    }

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
        if (!active || !IsActiveAndEnabled || loop is null || WorldConversion() is not { } toWorld)
        {
            return;
        }
        var input = loop.Input;
        foreach (var touch in input.Touches)
        {
            var world = toWorld(touch.Position);
            Dispatch(touch.FingerId, new Vector2(world.X, world.Y), touch.Phase);
        }

        if (loop.Platform != AppPlatform.Desktop)
        {
            return;
        }
        if (input.GetMouseButtonDown(0))
        {
            var world = toWorld(input.MousePosition);
            Dispatch(MouseFingerId, new Vector2(world.X, world.Y), TouchPhase.Began);
        }
        if (input.GetMouseButton(0))
        {
            var world = toWorld(input.MousePosition);
            if (Vector3.DistanceSquared(world, lastTouchPosition) < StationarySquaredDistance)
            {
                Dispatch(MouseFingerId, new Vector2(lastTouchPosition.X, lastTouchPosition.Y), TouchPhase.Stationary);
            }
            else
            {
                lastTouchPosition = world;
                Dispatch(MouseFingerId, new Vector2(world.X, world.Y), TouchPhase.Moved);
            }
        }
        if (input.GetMouseButtonUp(0))
        {
            var world = toWorld(input.MousePosition);
            Dispatch(MouseFingerId, new Vector2(world.X, world.Y), TouchPhase.Ended);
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
                touchBegan?.Invoke(fingerId, point);
                break;
            case TouchPhase.Moved:
                touchPressed?.Invoke(fingerId, point);
                touchMoved?.Invoke(fingerId, point);
                touchMovedCallback?.Invoke(fingerId, point);
                touchPressedCallback?.Invoke(fingerId, point);
                break;
            case TouchPhase.Stationary:
                touchPressed?.Invoke(fingerId, point);
                touchStationary?.Invoke(fingerId, point);
                touchStationaryCallback?.Invoke(fingerId, point);
                touchPressedCallback?.Invoke(fingerId, point);
                break;
            case TouchPhase.Ended:
                touchEnded?.Invoke(fingerId, point);
                touchEndedCallback?.Invoke(fingerId, point);
                break;
            default:
                // A cancelled touch sends nothing; listeners keep the finger until its next event.
                break;
        }
    }
}
