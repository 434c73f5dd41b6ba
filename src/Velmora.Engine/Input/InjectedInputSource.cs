/*
 * Holds input events as closures until a frame's Collect runs them against the InputEvents it is
 * given. The helper methods only wrap their arguments and pass them to Enqueue, so nothing is
 * reported at call time. Enqueue and Collect share the queue under one lock, so events may be
 * queued from another thread. A press and its release are separate entries, yet both land in the
 * same frame if queued before one Collect.
 */
using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// An input source fed by code: tests and the headless host queue events, and the next frame
/// receives everything queued since the last one, in order.
/// </summary>
public sealed class InjectedInputSource : IInputSource
{
    private readonly Queue<Action<InputEvents>> queued = new();
    private readonly object gate = new();

    /// <summary>Queues an arbitrary event for the next frame.</summary>
    public void Enqueue(Action<InputEvents> write)
    {
        lock (gate)
        {
            queued.Enqueue(write);
        }
    }

    public void Collect(InputEvents events)
    {
        Action<InputEvents>[] batch;
        lock (gate)
        {
            // Copying and clearing under one lock loses no event queued meanwhile; the writes run
            // outside it, so one that calls Enqueue adds to the next Collect, not this batch.
            batch = queued.ToArray();
            queued.Clear();
        }
        foreach (var write in batch)
        {
            write(events);
        }
    }

    public void MoveMouse(Vector2 position) => Enqueue(e => e.MouseMoved(position));

    public void PressMouse(Vector2 position, MouseButton button = MouseButton.Left) => Enqueue(e =>
    {
        // The move comes first so the button event follows the new position; sharing one entry
        // keeps other queued events from coming between them.
        e.MouseMoved(position);
        e.MouseButton(button, true);
    });

    public void ReleaseMouse(Vector2? position = null, MouseButton button = MouseButton.Left) => Enqueue(e =>
    {
        // Without a position, only the button change is reported.
        if (position is { } p)
        {
            e.MouseMoved(p);
        }
        e.MouseButton(button, false);
    });

    public void Wheel(float y, float x = 0f) => Enqueue(e => e.Wheel(new Vector2(x, y)));

    public void PressKey(Key key) => Enqueue(e => e.KeyChanged(key, true));

    public void ReleaseKey(Key key) => Enqueue(e => e.KeyChanged(key, false));

    public void RepeatKey(Key key) => Enqueue(e => e.KeyRepeated(key));

    public void TypeText(string text) => Enqueue(e => e.Text(text));

    public void TouchDown(int fingerId, Vector2 position) => Enqueue(e => e.TouchDown(fingerId, position));

    public void TouchMove(int fingerId, Vector2 position) => Enqueue(e => e.TouchMoved(fingerId, position));

    public void TouchUp(int fingerId, Vector2 position) => Enqueue(e => e.TouchUp(fingerId, position));

    public void TouchCancel(int fingerId) => Enqueue(e => e.TouchCanceled(fingerId));
}
