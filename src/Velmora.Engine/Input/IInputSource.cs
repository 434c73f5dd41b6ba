namespace Velmora.Engine.Input;

/// <summary>
/// Where a host's input comes from. Once per frame the engine asks the source to write what happened
/// since the last frame: the desktop host reads its window, the headless host replays injected events.
/// </summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input events.</summary>
    void Collect(InputEvents events);
}
