using Velmora.Engine.Runtime;

namespace Velmora.Engine.Input;

/// <summary>
/// Replays an <see cref="InputScript"/>: the n-th frame this source serves receives the script's events of
/// frame n, after whatever the source it wraps wrote (none when it wraps nothing, so the script alone drives
/// the run). A headless test wraps its host's injected input; the desktop program replaces the window's input.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputScript script;
    private readonly IInputSource? inner;
    private readonly Func<float> screenHeight;
    private int next;

    public ScriptedInputSource(InputScript script, IInputSource? inner, Func<float> screenHeight)
    {
        this.script = script ?? throw new ArgumentNullException(nameof(script));
        this.inner = inner;
        this.screenHeight = screenHeight ?? throw new ArgumentNullException(nameof(screenHeight));
    }

    /// <summary>Frames served so far.</summary>
    public int Frame { get; private set; }

    /// <summary>True once every event of the script has been replayed.</summary>
    public bool Finished => next >= script.Events.Count;

    /// <summary>Wraps the loop's present input source with the script, counting frames from the next one.</summary>
    public static ScriptedInputSource Attach(EngineLoop loop, InputScript script)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var source = new ScriptedInputSource(script, loop.InputSource, () => loop.ScreenHeight);
        loop.InputSource = source;
        return source;
    }

    public void Collect(InputEvents events)
    {
        inner?.Collect(events);
        Frame++;
        var height = screenHeight();
        var all = script.Events;
        while (next < all.Count && all[next].Frame <= Frame)
        {
            all[next].WriteTo(events, height);
            next++;
        }
    }
}
