using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Turns the frame's pointers (the mouse and each real finger) into interface events: it finds what lies
/// under each pointer (canvases front first, later siblings in front of earlier ones, masks and groups
/// respected), sends enter and exit as the hovered object changes, down and up to what took the press,
/// a click when the release lands on what was pressed, and begin-drag, drag and end-drag once the pointer
/// moved past the drag threshold. It also keeps the selected object (the focus of input fields).
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem ui;
    private readonly EngineLoop loop;
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<UiRaycastResult> hits = [];
    private readonly List<SceneObject> chain = [];

    internal EventSystem(UiSystem ui, EngineLoop loop)
    {
        this.ui = ui;
        this.loop = loop;
    }

    /// <summary>The event system of the engine on this thread.</summary>
    public static EventSystem Current => UiSystem.Current.EventSystem;

    /// <summary>The selected object (where keyboard input goes), or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>Pixels a press moves before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = UiInteraction.DragThresholdPixels;

    /// <summary>When false, pointers are ignored (nothing is hovered, pressed or dragged).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Makes an object the selected one, telling the old one first; null clears the selection.</summary>
    public void SetSelected(SceneObject? selected)
    {
        if (selected is not null && !selected.IsAlive)
        {
            selected = null;
        }
        if (CurrentSelected == selected)
        {
            return;
        }
        var old = CurrentSelected;
        CurrentSelected = selected;
        if (old is not null && old.IsAlive)
        {
            UiEvents.Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        }
        if (selected is not null && CurrentSelected == selected)
        {
            UiEvents.Execute<ISelectHandler>(selected, static h => h.OnSelect());
        }
    }

    /// <summary>True when the pointer (the mouse by default) is over an interface graphic that catches pointers.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MousePointerId)
    {
        if (pointerId == PointerEventData.MousePointerId)
        {
            return RaycastAll(loop.Input.MousePosition).Count > 0;
        }
        foreach (var t in loop.Input.Touches)
        {
            if (t.FingerId == pointerId)
            {
                return RaycastAll(t.Position).Count > 0;
            }
        }
        return false;
    }

    /// <summary>The pointer's state, or null when the pointer was never seen.</summary>
    public PointerEventData? Pointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Every graphic that catches pointers at a screen point, front first.</summary>
    public IReadOnlyList<UiRaycastResult> RaycastAll(Vector2 screenPoint)
    {
        hits.Clear();
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }
            var start = hits.Count;
            canvas.RectTransform.SyncChain();
            Collect(canvas, canvas.Transform, screenPoint, null);
            // Drawn later is in front: reverse this canvas's hits.
            hits.Reverse(start, hits.Count - start);
        }
        return hits;
    }

    /// <summary>Reads the frame's pointers and sends the events (the frame's input phase).</summary>
    public void Process()
    {
        if (!Enabled)
        {
            return;
        }
        var input = loop.Input;
        var mouse = Get(PointerEventData.MousePointerId);
        ProcessPointer(mouse, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), lifted: false);
        if (input.MouseScrollDelta != Vector2.Zero && mouse.PointerCurrentRaycast is { } over)
        {
            mouse.ScrollDelta = input.MouseScrollDelta;
            UiEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(mouse));
        }
        foreach (var touch in input.Touches)
        {
            if (touch.IsSynthetic)
            {
                continue;
            }
            var data = Get(touch.FingerId);
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(data, touch.Position, touch.Phase == TouchPhase.Began, ended, lifted: ended);
            if (ended)
            {
                pointers.Remove(touch.FingerId);
            }
        }
    }

    private PointerEventData Get(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            pointers[id] = data;
        }
        return data;
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool lifted)
    {
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        var results = RaycastAll(position);
        var current = results.Count > 0 ? results[0].SceneObject : null;
        data.PointerCurrentRaycast = current;

        if (pressed)
        {
            Press(data, current);
        }
        if (released)
        {
            Release(data, current);
        }
        else if (data.IsPressed)
        {
            Move(data);
        }
        // A lifted finger no longer hovers anything.
        HoverChange(data, lifted ? null : current);
    }

    private void Press(PointerEventData data, SceneObject? current)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        HoverChange(data, current);

        var selectable = UiEvents.GetEventHandler<ISelectHandler>(current);
        if (selectable != CurrentSelected)
        {
            SetSelected(null);
        }
        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(current, h => h.OnPointerDown(data))
            ?? UiEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = (float)loop.Clock.Seconds;
        data.ClickCount = pressed is not null && pressed == data.LastPress && now - data.ClickTime < UiInteraction.DoubleClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.LastPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is { } drag)
        {
            UiEvents.Execute<IInitializePotentialDragHandler>(drag, h => h.OnInitializePotentialDrag(data));
        }
    }

    private void Move(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag)
        {
            return;
        }
        if (!data.Dragging)
        {
            if (Vector2.DistanceSquared(data.Position, data.PressPosition) < DragThreshold * DragThreshold)
            {
                return;
            }
            var frameDelta = data.Delta;
            data.Delta = data.Position - data.PressPosition;
            UiEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
            data.Delta = frameDelta;
            data.Dragging = true;
            if (data.PointerPress is { } press && press != drag)
            {
                UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            else
            {
                // A drag is no click, even on an object that handles both.
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is { } d)
        {
            UiEvents.Execute<IDragHandler>(d, h => h.OnDrag(data));
        }
    }

    private void Release(PointerEventData data, SceneObject? current)
    {
        if (!data.IsPressed)
        {
            return;
        }
        Move(data);
        if (data.PointerPress is { } press)
        {
            UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            var clickTarget = UiEvents.GetEventHandler<IPointerClickHandler>(current);
            if (clickTarget == press && data.EligibleForClick)
            {
                UiEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(data));
            }
        }
        if (data.PointerDrag is { } drag && data.Dragging)
        {
            UiEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        }
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    private void HoverChange(PointerEventData data, SceneObject? target)
    {
        chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
        }
        var old = data.Hovered;
        for (var i = 0; i < old.Count; i++)
        {
            var o = old[i];
            if (!chain.Contains(o) && o.IsAlive)
            {
                UiEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
            }
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var n = chain[i];
            if (!old.Contains(n))
            {
                UiEvents.Execute<IPointerEnterHandler>(n, h => h.OnPointerEnter(data));
            }
        }
        old.Clear();
        old.AddRange(chain);
        data.PointerEnter = target;
    }

    private void Collect(Canvas canvas, Transform t, Vector2 point, UiRect? clip)
    {
        // The walk starts at an active canvas and only goes down through active objects.
        var so = t.SceneObject;
        if (!so.ActiveSelf || !so.IsAlive)
        {
            return;
        }
        var components = so.ComponentList;
        var arranges = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                    return;
                case RectMask { IsActiveAndEnabled: true } m:
                    var r = m.ClipRect;
                    clip = clip is { } c ? c.Intersect(r) : r;
                    break;
                case ILayoutGroup when components[i].IsActiveAndEnabled:
                    arranges = true;
                    break;
            }
        }
        if (clip is { } cr && !cr.Contains(point))
        {
            // Masks only narrow the clip: nothing below is hit outside it.
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g
                && RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, point))
            {
                hits.Add(new UiRaycastResult(g, canvas));
            }
        }
        var children = t.ChildList;
        // A cell the drawing skips is not there to be hit either.
        var cells = arranges && clip is { } cc ? CellClip.Of(t, cc) : default;
        for (var i = 0; i < children.Count; i++)
        {
            if (cells.Outside(children[i]))
            {
                continue;
            }
            Collect(canvas, children[i], point, clip);
        }
    }
}
