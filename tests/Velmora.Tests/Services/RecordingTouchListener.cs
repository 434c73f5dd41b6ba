/*
 * Turns touch callbacks into lines of text, so a test can compare the calls and their order with a
 * list of strings. The overrides pass their phase name to Write, which adds the line and then
 * calls Heard.
 */
using System.Numerics;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

/// <summary>A listener that writes every call it receives into a shared journal.</summary>
public sealed class RecordingTouchListener : TouchHandlerInterface
{
    /// <summary>
    /// Can be set, so several listeners may share one list; the name in each line tells them apart.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>Called with each phase after it is written down.</summary>
    public Action<string>? Heard { get; set; }

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition) => Write("began", touchFingerId, touchPosition);

    public override void ontouchStationary(int touchFingerId, Vector2 touchPosition) => Write("stationary", touchFingerId, touchPosition);

    public override void onTouchMoved(int touchFingerId, Vector2 touchPosition) => Write("moved", touchFingerId, touchPosition);

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition) => Write("ended", touchFingerId, touchPosition);

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition) => Write("pressed", touchFingerId, touchPosition);

    private void Write(string what, int finger, Vector2 point)
    {
        // Coordinates keep at most two decimals: 12 and 3.456 become "(12, 3.46)".
        Journal.Add($"{Name}.{what} {finger} ({point.X:0.##}, {point.Y:0.##})");
        Heard?.Invoke(what);
    }
}
