using Velmora.Engine.Runtime;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Pictures of the window as drawn: a request made during a frame is answered once that frame's drawing
/// is done, with the pixels the host's <see cref="Source"/> reads (top row first), or with none when the
/// host has no window to read.
/// </summary>
public sealed class WindowCapture
{
    private readonly List<Action<PixelBuffer?>> pending = [];

    private WindowCapture(EngineLoop loop) =>
        // Just before the host presents the frame, after everything was drawn into it.
        loop.AddPhase(FramePhase.Render, Answer, int.MaxValue - 1);

    /// <summary>Reads the frame drawn so far; set by the host that owns the window.</summary>
    public Func<PixelBuffer?>? Source { get; set; }

    /// <summary>The loop's capture service, made on first use.</summary>
    public static WindowCapture Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.GetOrAdd(() => new WindowCapture(loop));
    }

    /// <summary>Asks for the picture of this frame; <paramref name="done"/> runs on the main thread at the end of its drawing.</summary>
    public void Request(Action<PixelBuffer?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        pending.Add(done);
    }

    private void Answer()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var pixels = Source?.Invoke();
        var waiting = pending.ToArray();
        pending.Clear();
        foreach (var done in waiting)
        {
            done(pixels);
        }
    }
}
