using Velmora.Engine.Pictures;

namespace Velmora.Engine.Rendering;

/// <summary>Offscreen pictures of a camera's view, for code that makes pictures rather than frames.</summary>
public static class CameraCapture
{
    /// <summary>
    /// Draws what <paramref name="camera"/> sees into a target of the given size and returns it as a picture
    /// (top row first, alpha kept where the background is clear). Call it on the backend's own thread.
    /// </summary>
    public static Picture Capture(this Camera camera, IRenderBackend backend, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(backend);
        var target = new RenderTarget(width, height);
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            var pixels = backend.ReadPixels(target);
            return new Picture(pixels.Width, pixels.Height, (byte[])pixels.ToRgba32().Clone());
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Release();
        }
    }
}
