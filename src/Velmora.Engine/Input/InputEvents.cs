using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// The writer an <see cref="IInputSource"/> fills each frame. Positions are screen pixels with the
/// origin at the bottom-left corner and y up.
/// </summary>
public sealed class InputEvents
{
    private readonly InputState state;

    internal InputEvents(InputState state)
    {
        this.state = state;
    }

    /// <summary>The pointer is now at this position.</summary>
    public void MouseMoved(Vector2 position) => state.SetMousePosition(position);

    /// <summary>A mouse button went down or up.</summary>
    public void MouseButton(MouseButton button, bool down) => state.SetMouseButton(button, down);

    /// <summary>The wheel turned (y: positive away from the user).</summary>
    public void Wheel(Vector2 delta) => state.AddWheel(delta);

    /// <summary>A key went down or up.</summary>
    public void KeyChanged(Key key, bool down) => state.SetKey(key, down);

    /// <summary>A held key repeated (the system's auto-repeat).</summary>
    public void KeyRepeated(Key key) => state.AddRepeat(key);

    /// <summary>Text was typed (Unicode, possibly several characters).</summary>
    public void Text(string text) => state.AddText(text);

    /// <summary>A finger touched down.</summary>
    public void TouchDown(int fingerId, Vector2 position) => state.TouchDown(fingerId, position);

    /// <summary>A finger moved.</summary>
    public void TouchMoved(int fingerId, Vector2 position) => state.TouchMoved(fingerId, position);

    /// <summary>A finger lifted.</summary>
    public void TouchUp(int fingerId, Vector2 position) => state.TouchUp(fingerId, position, canceled: false);

    /// <summary>A touch was cancelled by the system.</summary>
    public void TouchCanceled(int fingerId) => state.TouchUp(fingerId, null, canceled: true);
}
