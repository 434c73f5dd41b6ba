using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// What every drawn benchmark stands on: a hidden Raylib window (the GL context), the Raylib render backend, a headless
/// host of the frame's size and, when asked, an offscreen target of that size. Disposing releases them host first
/// and the window last, once nothing needs its context. A software GL draws on its own threads after the calls return,
/// and a frame into a target that nothing reads never waits for its pixels, so a measured frame ends with
/// <see cref="StepFrame"/> or <see cref="FinishFrame"/>: it counts its pixels, and unfinished frames do not pile up.
/// </summary>
public sealed class DrawnBenchHost : IDisposable
{
    private readonly RaylibWindow window;
    private readonly RenderTarget? target;

    /// <param name="attached">Whether the backend draws the host's frames from the start; otherwise <see cref="Attach"/> does it later.</param>
    /// <param name="windowWidth">The window's own size: the frame goes into the target unless the benchmark draws the interface into the window.</param>
    public DrawnBenchHost(int width, int height, bool attached = true, bool withTarget = true, int windowWidth = 320, int windowHeight = 240, string title = "Velmora bench")
    {
        Width = width;
        Height = height;
        window = new RaylibWindow(windowWidth, windowHeight, title, hidden: true);
        Backend = new RaylibRenderBackend();
        Host = new HeadlessHost(width, height);
        if (attached)
        {
            Attach();
        }
        target = withTarget ? new RenderTarget(width, height) : null;
    }

    public int Width { get; }

    public int Height { get; }

    public HeadlessHost Host { get; }

    public RaylibRenderBackend Backend { get; }

    public RenderTarget Target => target ?? throw new InvalidOperationException("This bench host was made without a target.");

    /// <summary>From now on the backend draws the host's frames.</summary>
    public void Attach() => RenderWorld.Of(Host.Loop).Attach(Backend);

    /// <summary>One measured frame of the host, ended when the GL has finished its pixels.</summary>
    public void StepFrame()
    {
        Host.Step();
        FinishFrame();
    }

    /// <summary>Ends a measured frame drawn another way (a bare loop's) the same way: when the GL has finished its pixels.</summary>
    public void FinishFrame() => RaylibGpuWait.Finish();

    /// <summary>The bare loop over <paramref name="pictures"/>, its labels in the interface's face at its base size, drawing frames of the host's size.</summary>
    public RaylibRenderBareLoop BareLoop(IReadOnlyList<(int Width, int Height, byte[] Rgba)> pictures) =>
        new(pictures, Path.Combine(FontLibrary.DejaVuFolder, "DejaVuSans.ttf"), FontAsset.BaseSize, Width, Height);

    public void Dispose()
    {
        Host.Dispose();
        target?.Release();
        Backend.Dispose();
        window.Dispose();
    }
}
