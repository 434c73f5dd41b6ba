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
        var target = new RenderTarget(width, height);
        try
        {
            return camera.Capture(backend, target);
        }
        finally
        {
            target.Release();
        }
    }

    /// <summary>
    /// Draws what <paramref name="camera"/> sees into <paramref name="target"/>, which the caller keeps for further captures
    /// of its size, and returns it as a picture. The camera clears the target first unless it is set to keep what is there.
    /// </summary>
    public static Picture Capture(this Camera camera, IRenderBackend backend, RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(target);
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            var pixels = backend.ReadPixels(target);
            // A read-back gives a buffer of its own, so the picture keeps its bytes instead of copying them.
            return new Picture(pixels.Width, pixels.Height, pixels.ToRgba32());
        }
        finally
        {
            camera.TargetTexture = previous;
        }
    }
}
