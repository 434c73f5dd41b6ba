using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// What every drawn benchmark stands on: a hidden Raylib window (the GL context), the Raylib render backend, a headless
/// host of the frame's size and, when asked, an offscreen target of that size. Disposing releases them host first
/// and the window last, once nothing needs its context.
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
