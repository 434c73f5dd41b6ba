namespace Velmora.Engine.Rendering;

/// <summary>
/// Short-lived render targets handed out and taken back, so that captures and effects do not create
/// a new GPU picture every time. Used on the main thread.
/// </summary>
public sealed class RenderTargetPool
{
    private readonly List<RenderTarget> free = [];

    /// <summary>A free target of the size and format, or a new one.</summary>
    public RenderTarget Get(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba32)
    {
        for (var i = 0; i < free.Count; i++)
        {
            var t = free[i];
            if (t.Width == width && t.Height == height && t.DepthBits == depthBits && t.Format == format && !t.IsReleased)
            {
                free.RemoveAt(i);
                return t;
            }
        }
        return new RenderTarget(width, height, format, depthBits, "Temporary");
    }

    /// <summary>Gives a target back for later use.</summary>
    public void Release(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsReleased && !free.Contains(target))
        {
            free.Add(target);
        }
    }

    /// <summary>Frees every target waiting in the pool.</summary>
    public void Clear()
    {
        foreach (var t in free)
        {
            t.Release();
        }
        free.Clear();
    }
}
