namespace Velmora.Engine.Input;

/// <summary>Where a finger is in its life: it touched down, moved, stayed, lifted or was cancelled this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
