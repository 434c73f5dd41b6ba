using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// One pointer (the mouse, id −1, or a finger by its id) as the event system sees it: where it is, how it
/// moved, where it was pressed and what it pressed, hovers and drags. Positions are screen pixels from
/// the bottom-left corner.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The id of the mouse pointer.</summary>
    public const int MousePointerId = -1;

    public PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event of this pointer (at the beginning of a drag: since the press).</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of a scroll event.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer (the front hit), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object the pointer is over for enter and exit events.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (receives up and click), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit by the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives the drag events, or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool IsPressed { get; set; }

    public bool Dragging { get; set; }

    /// <summary>True while a release would count as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses in a row on the same object, each within <see cref="UiInteraction.DoubleClickSeconds"/> of the last (2 for a double click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time of the last click, for counting clicks in a row.</summary>
    public float ClickTime { get; set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>What the previous press took, for counting presses in a row.</summary>
    internal SceneObject? LastPress { get; set; }

    /// <summary>The objects hovered, from the front hit up to its root.</summary>
    internal List<SceneObject> Hovered { get; } = [];

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>True while the pointer moved this frame.</summary>
    public bool IsMoving => Delta != Vector2.Zero;
}
