using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// Base of the stage's touch listeners. A listener subscribes its five phase operations to the touch
/// hub when it starts and unsubscribes when destroyed; disabling does not unsubscribe, so a disabled
/// listener still receives every event and checks its own state.
/// </summary>
public abstract class TouchHandlerInterface : Component
{
    /// <summary>The fingers currently claimed by a tappable object; one list for all listeners of the running loop.</summary>
    public static List<int> fingerIds => LoopServices.Ambient("The claimed fingers").GetOrAdd(() => new ClaimedFingers()).Ids;

    /// <summary>The finger this listener follows, −1 for none.</summary>
    public int actualTouchFingerId = -1;

    // The one skeleton of a listener: each phase does nothing unless the listener overrides it.

    /// <summary>A finger touched down.</summary>
    public virtual void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>A finger rests where it was.</summary>
    public virtual void ontouchStationary(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>A finger moved.</summary>
    public virtual void onTouchMoved(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>A finger lifted.</summary>
    public virtual void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>A finger is down this frame, moved or not.</summary>
    public virtual void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
    }

    /// <summary>
    /// True when the pointer (the mouse, else the first touch) is over an interface element; listeners ignore
    /// touches that begin on menus. Asked of the interface once a frame, however many listeners ask.
    /// </summary>
    public bool isPointerOverUIObject() => PointerOverUi();

    /// <summary>See <see cref="isPointerOverUIObject"/>: one answer a frame for every caller of the running loop.</summary>
    public static bool PointerOverUi()
    {
        var cache = LoopServices.Ambient("The pointer-over-interface answer").GetOrAdd(() => new OverUiCache());
        var frame = Time.FrameCount;
        if (cache.Frame != frame)
        {
            cache.Frame = frame;
            var input = UserInput.State;
            var pointer = input.TouchCount > 0 && !input.GetMouseButton(0) && !input.GetMouseButtonUp(0)
                ? input.GetTouch(0).FingerId
                : PointerEventData.MousePointerId;
            cache.Over = EventSystem.Current.IsPointerOverUi(pointer);
        }
        return cache.Over;
    }

    /// <summary>
    /// The front-most collider at a world point (a zero-length ray): the hub's one query for the touch being
    /// handed out, shared by every listener; a query of its own when no hub runs.
    /// </summary>
    public static Collider2D? PointQuery(Vector2 point) =>
        TouchHandlerExtended.instance is { IsAlive: true } hub ? hub.FirstHitAt(point) : PhysicsWorld2D.Default.OverlapPoint(point);

    /// <summary>The fingers on the screen this frame as the hub counts them (the mouse as finger 10 included).</summary>
    public static int FingersOnScreen =>
        TouchHandlerExtended.instance is { IsAlive: true } hub ? hub.TouchCount : UserInput.TouchCount;

    /// <summary>Subscribes to the hub; listeners that subscribe later override it.</summary>
    protected override void Start() => TouchHandlerExtended.instance?.setTouchHandlerInterface(this);

    protected override void OnDisable() => fingerIds.Clear();

    protected override void OnDestroy()
    {
        TouchHandlerExtended.instance?.removeTouchHandlerInterface(this);
        fingerIds.Clear();
    }

    /// <summary>This frame's answer of <see cref="isPointerOverUIObject"/>.</summary>
    private sealed class OverUiCache
    {
        public long Frame { get; set; } = -1;

        public bool Over { get; set; }
    }

    /// <summary>The fingers claimed on one loop.</summary>
    private sealed class ClaimedFingers
    {
        public List<int> Ids { get; } = [];
    }
}
