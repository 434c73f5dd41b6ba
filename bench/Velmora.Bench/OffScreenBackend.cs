using Velmora.Engine.Rendering;

namespace Velmora.Bench;

/// <summary>
/// A backend that passes on everything but the passes that draw into the window: stepping the loop through it
/// runs every frame's work and draws the pictures made into targets (balloon captures, their copies), without
/// the cost of drawing the whole screen again each frame.
/// </summary>
public sealed class OffScreenBackend(IRenderBackend inner) : IRenderBackend
{
    public void Execute(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (pass.View.Target is not null)
        {
            inner.Execute(pass);
        }
    }

    public void Blit(Texture source, RenderTarget destination) => inner.Blit(source, destination);

    public PixelBuffer ReadPixels(RenderTarget target) => inner.ReadPixels(target);

    public ReadbackRequest RequestReadback(RenderTarget target) => inner.RequestReadback(target);

    public void EndFrame() => inner.EndFrame();

    public int DrawCalls => inner.DrawCalls;

    public void ResetStats() => inner.ResetStats();
}
