namespace Velmora.Engine.Runtime;

/// <summary>Paints every active, enabled <see cref="ISurfacePainter"/> of the loaded scenes on a surface.</summary>
public static class SurfacePainting
{
    /// <summary>Registers a render callback on the loop that paints the scenes' painters; dispose to remove it.</summary>
    public static IDisposable Attach(EngineLoop loop, IDrawSurface surface, int order = 0) =>
        loop.AddPhase(FramePhase.Render, () => PaintAll(surface), order);

    /// <summary>Paints the painters now.</summary>
    public static void PaintAll(IDrawSurface surface)
    {
        foreach (var painter in SceneObject.FindObjectsByType<ISurfacePainter>())
        {
            if (painter is Component { IsActiveAndEnabled: false })
            {
                continue;
            }
            painter.Paint(surface);
        }
    }
}
