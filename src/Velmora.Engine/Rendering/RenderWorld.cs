using Velmora.Engine.Runtime;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The drawing side of one engine: its cameras, renderers and sprite masks, and the backend they draw
/// with. Each frame's render phase draws every enabled camera, lowest <see cref="Camera.Depth"/> first;
/// a camera can also draw once on demand (<see cref="Camera.Render"/>). Main thread only.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<SpriteMask> masks = [];
    private readonly DrawList list = new();
    private readonly List<MaskShape> maskShapes = [];
    private readonly EngineLoop loop;
    private IDisposable? renderPhase;
    private IDisposable? endPhase;

    private RenderWorld(EngineLoop loop)
    {
        this.loop = loop;
    }

    /// <summary>The backend passes go to; null draws nothing.</summary>
    public IRenderBackend? Backend { get; private set; }

    /// <summary>Draw calls of the last frame's render phase.</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>The cameras, enabled or not.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The renderers that are enabled and active.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.GetSingleton(typeof(RenderWorld)) is RenderWorld world)
        {
            return world;
        }
        world = new RenderWorld(loop);
        loop.SetSingleton(typeof(RenderWorld), world);
        return world;
    }

    /// <summary>The render world of the engine on this thread.</summary>
    public static RenderWorld Current => Of(EngineLoop.Current);

    /// <summary>
    /// Draws through a backend from now on: every frame's render phase draws the cameras and the
    /// end-of-frame phase serves read-backs. Attaching again replaces the backend.
    /// </summary>
    public void Attach(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        renderPhase ??= loop.AddPhase(FramePhase.Render, RenderFrame);
        endPhase ??= loop.AddPhase(FramePhase.EndOfFrame, () => Backend?.EndFrame());
    }

    /// <summary>Stops drawing (the render phase is removed).</summary>
    public void Detach()
    {
        renderPhase?.Dispose();
        endPhase?.Dispose();
        renderPhase = endPhase = null;
        Backend = null;
    }

    /// <summary>Draws every enabled camera, lowest depth first.</summary>
    public void RenderFrame()
    {
        if (Backend is null)
        {
            return;
        }
        Backend.ResetStats();
        foreach (var camera in cameras.Where(c => c.IsAlive && c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToArray())
        {
            Render(camera);
        }
        LastFrameDrawCalls = Backend.DrawCalls;
    }

    /// <summary>Draws one camera now, into its target or the window.</summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Backend is null || (camera.TargetTexture?.IsReleased ?? false))
        {
            return;
        }
        var view = camera.BuildView(loop.ScreenWidth, loop.ScreenHeight);
        Backend.Execute(BuildPass(view));
    }

    /// <summary>
    /// Draws one camera now with one renderer alone, when it is enabled and the camera's mask shows its layer: a
    /// picture of one object costs that object, whatever else shares its layer (nothing here culls by distance).
    /// </summary>
    public void Render(Camera camera, Renderer only)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(only);
        if (Backend is null || (camera.TargetTexture?.IsReleased ?? false))
        {
            return;
        }
        var view = camera.BuildView(loop.ScreenWidth, loop.ScreenHeight);
        Backend.Execute(BuildPass(view, renderers.Contains(only) ? [only] : []));
    }

    /// <summary>Collects, sorts and batches what a view shows (the recording and GL backends both draw this).</summary>
    public RenderPass BuildPass(RenderView view) => BuildPass(view, renderers);

    private RenderPass BuildPass(RenderView view, IReadOnlyList<Renderer> from)
    {
        list.Clear();
        foreach (var r in from)
        {
            if (!r.IsAlive || !CullingMask.Shows(view.CullingMask, r.SceneObject.Layer))
            {
                continue;
            }
            list.RenderLayer = r.SceneObject.Layer;
            list.SortingRank = SortingLayers.RankOf(r.SortingLayerName);
            list.SortingOrder = r.SortingOrder;
            list.Mask = MaskInteraction.None;
            list.Source = r;
            list.SortPoint = null;
            r.Collect(list, view);
        }
        list.SortPoint = null;
        list.Sort(view.Position, view.Forward);
        list.Batch();
        maskShapes.Clear();
        foreach (var m in masks)
        {
            if (m.IsAlive && CullingMask.Shows(view.CullingMask, m.SceneObject.Layer) && m.BuildShape() is { } shape)
            {
                maskShapes.Add(shape);
            }
        }
        return new RenderPass(view, list, [.. maskShapes]);
    }

    /// <summary>
    /// Draws one camera now with only the given renderers, those enabled on a layer the camera shows, in the order
    /// every pass draws them: a picture of one object of many renderers costs that object alone.
    /// </summary>
    public void Render(Camera camera, IReadOnlyCollection<Renderer> only)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(only);
        if (Backend is null || (camera.TargetTexture?.IsReleased ?? false))
        {
            return;
        }
        var chosen = only as ISet<Renderer> ?? new HashSet<Renderer>(only);
        var view = camera.BuildView(loop.ScreenWidth, loop.ScreenHeight);
        Backend.Execute(BuildPass(view, [.. renderers.Where(chosen.Contains)]));
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera => cameras.FirstOrDefault(c => c.IsAlive && c.IsActiveAndEnabled && c.Tag == Camera.MainCameraTag);

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        if (!renderers.Contains(renderer))
        {
            renderers.Add(renderer);
        }
    }

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(SpriteMask mask)
    {
        if (!masks.Contains(mask))
        {
            masks.Add(mask);
        }
    }

    internal void Remove(SpriteMask mask) => masks.Remove(mask);
}
