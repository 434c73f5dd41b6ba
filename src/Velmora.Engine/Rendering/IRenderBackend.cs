namespace Velmora.Engine.Rendering;

/// <summary>
/// Turns passes into pixels (or records them). All calls come from the thread that owns the backend
/// (for a GL backend, the thread that created the window).
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws one camera's pass into its target or the window; one draw call per batch.</summary>
    void Execute(RenderPass pass);

    /// <summary>Draws a texture (or another target's picture) stretched over a whole render target with bilinear filtering, replacing its pixels.</summary>
    void Blit(Texture source, RenderTarget destination);

    /// <summary>Reads a render target now, rows from the top.</summary>
    PixelBuffer ReadPixels(RenderTarget target);

    /// <summary>Asks for a read-back that completes at the end of the frame (<see cref="EndFrame"/>) instead of now.</summary>
    ReadbackRequest RequestReadback(RenderTarget target);

    /// <summary>Serves pending read-backs and frees resources of released textures and targets.</summary>
    void EndFrame();

    /// <summary>Draw calls made since the last <see cref="ResetStats"/>.</summary>
    int DrawCalls { get; }

    void ResetStats();
}
