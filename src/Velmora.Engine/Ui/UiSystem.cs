using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// The interface side of one engine: its canvases, the layouts waiting for the layout phase, the event
/// system, and the drawing of the canvases after the cameras. Made on first use; main thread only.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Order of the interface's drawing inside the render phase (after the cameras).</summary>
    public const int RenderOrder = 1000;

    private readonly EngineLoop loop;
    private readonly List<Canvas> canvases = [];
    private readonly List<RectTransform> pendingLayouts = [];

    // Marks arrive by the thousand when a long list is laid out again; the set keeps each one constant time.
    private readonly HashSet<RectTransform> pendingSet = [];
    private readonly DrawList list = new();
    private readonly UiQuadWriter writer = new();
    private readonly List<DrawSpan> spans = [];
    private readonly DepthGrid depthGrid = new();
    private readonly List<Canvas> drawn = [];
    private readonly List<Canvas> group = [];
    private readonly List<Canvas> refreshing = [];

    private UiSystem(EngineLoop loop)
    {
        this.loop = loop;
        EventSystem = new EventSystem(this, loop);
        loop.AddPhase(FramePhase.Input, EventSystem.Process, order: 100);
        loop.AddPhase(FramePhase.UiLayout, RunLayout);
        loop.AddPhase(FramePhase.Render, Draw, RenderOrder);
    }

    /// <summary>The interface system of an engine, made on first use.</summary>
    public static UiSystem Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.GetSingleton(typeof(UiSystem)) is UiSystem s)
        {
            return s;
        }
        s = new UiSystem(loop);
        loop.SetSingleton(typeof(UiSystem), s);
        return s;
    }

    /// <summary>The interface system of the engine on this thread.</summary>
    public static UiSystem Current => Of(EngineLoop.Current);

    public EventSystem EventSystem { get; }

    /// <summary>The enabled canvases, front (highest sorting order) first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Quads the interface drew in the last frame.</summary>
    public int LastFrameQuads { get; private set; }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void SortCanvases() =>
        canvases.Sort(static (a, b) => b.SortingOrder.CompareTo(a.SortingOrder));

    internal void QueueLayout(RectTransform root)
    {
        if (pendingSet.Add(root))
        {
            pendingLayouts.Add(root);
        }
    }

    /// <summary>Fits the canvases to the screen and runs the marked layouts (the frame's layout phase).</summary>
    public void RunLayout()
    {
        SortCanvases();
        // A refresh may add or remove canvases: walk a copy, kept from frame to frame.
        refreshing.Clear();
        refreshing.AddRange(canvases);
        foreach (var c in refreshing)
        {
            if (c.IsAlive)
            {
                c.Refresh();
            }
        }
        refreshing.Clear();
        // A layout may mark others (a fitter resizing a parent's child); a few rounds settle them.
        for (var round = 0; round < 4 && pendingLayouts.Count > 0; round++)
        {
            var batch = pendingLayouts.ToArray();
            pendingLayouts.Clear();
            pendingSet.Clear();
            // Deeper roots first would be redone by their parents anyway; parents first is enough.
            foreach (var root in batch.OrderBy(Depth))
            {
                LayoutRebuilder.Rebuild(root);
            }
        }
        pendingLayouts.Clear();
        pendingSet.Clear();
    }

    /// <summary>Draws the canvases through the render world's backend (the frame's render phase, after the cameras).</summary>
    public void Draw()
    {
        var backend = RenderWorld.Of(loop).Backend;
        LastFrameQuads = 0;
        if (backend is null || canvases.Count == 0)
        {
            return;
        }
        // Canvases drawing to one target go in one pass, back to front; the lists are kept so a frame allocates none.
        drawn.Clear();
        foreach (var c in canvases)
        {
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                drawn.Add(c);
            }
        }
        for (var i = 0; i < drawn.Count; i++)
        {
            var key = drawn[i].DrawTarget;
            if (IndexOfTarget(key, i) < i)
            {
                // Drawn with the first canvas of its target.
                continue;
            }
            group.Clear();
            for (var j = i; j < drawn.Count; j++)
            {
                if (drawn[j].DrawTarget == key)
                {
                    InsertBySortingOrder(drawn[j]);
                }
            }
            var first = group[0];
            if (key is { IsReleased: true })
            {
                continue;
            }
            var pass = BuildPass(group, first.PixelWidth, first.PixelHeight, key, first.TargetTexture is not null ? first.BackgroundColor : null);
            backend.Execute(pass);
        }
    }

    // The first of the drawn canvases (before a place) that draws to a target.
    private int IndexOfTarget(RenderTarget? target, int before)
    {
        for (var i = 0; i < before; i++)
        {
            if (drawn[i].DrawTarget == target)
            {
                return i;
            }
        }
        return before;
    }

    // Lowest sorting order first; canvases of equal order keep the order they came in.
    private void InsertBySortingOrder(Canvas canvas)
    {
        var at = group.Count;
        while (at > 0 && group[at - 1].SortingOrder > canvas.SortingOrder)
        {
            at--;
        }
        group.Insert(at, canvas);
    }

    /// <summary>Collects the quads of canvases into one pass over a target (null: the window), cleared first when a colour is given.</summary>
    public RenderPass BuildPass(IReadOnlyList<Canvas> ordered, int pixelWidth, int pixelHeight, RenderTarget? target, Color? clear)
    {
        ArgumentNullException.ThrowIfNull(ordered);
        list.Clear();
        writer.Begin(list);
        for (var ci = 0; ci < ordered.Count; ci++)
        {
            var canvas = ordered[ci];
            // Canvases keep their order through the rank; inside one, depths allow batching.
            list.SortingRank = Math.Min(ci, 15);
            canvas.RectTransform.SyncChain();
            spans.Clear();
            Collect(canvas.Transform, null, 1f);
            depthGrid.Assign(spans, list);
        }
        LastFrameQuads += writer.QuadCount;
        list.Sort(new Vector3(pixelWidth / 2f, pixelHeight / 2f, -10f), Vector3.UnitZ);
        list.Batch();
        var view = new RenderView
        {
            Name = "Interface",
            Position = new Vector3(pixelWidth / 2f, pixelHeight / 2f, -10f),
            Orthographic = true,
            OrthographicSize = pixelHeight / 2f,
            Aspect = (float)pixelWidth / Math.Max(1, pixelHeight),
            PixelWidth = pixelWidth,
            PixelHeight = pixelHeight,
            NearClip = 0.01f,
            FarClip = 1000f,
            ClearMode = clear is null ? ClearMode.Nothing : ClearMode.SolidColor,
            Background = clear ?? Color.Clear,
            Target = target,
        };
        return new RenderPass(view, list, []);
    }

    private void Collect(Transform t, UiRect? clip, float alpha)
    {
        // The walk starts at an active canvas and only goes down through active objects.
        var so = t.SceneObject;
        if (!so.ActiveSelf || !so.IsAlive)
        {
            return;
        }
        var components = so.ComponentList;
        var arranges = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    var r = m.ClipRect;
                    clip = clip is { } c ? c.Intersect(r) : r;
                    break;
                case ILayoutGroup when components[i].IsActiveAndEnabled:
                    arranges = true;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.RectTransform.EnsureValid();
                var matrix = t.LocalToWorldMatrix;
                try
                {
                    if (clip is { } visible && OutsideClip(graphic.LocalDrawBounds, matrix, visible))
                    {
                        // Scrolled out of its mask: skip the quads before they are made.
                        continue;
                    }
                    if (so.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
                    {
                        DrawOutline(graphic, outline, matrix, clip, alpha);
                    }
                    var start = list.Count;
                    writer.SetGraphic(graphic, matrix, clip, alpha);
                    graphic.Populate(writer);
                    AddSpan(start);
                }
                catch (Exception e)
                {
                    loop.ReportError(graphic, "drawing", e);
                }
            }
        }
        var children = t.ChildList;
        var cells = arranges && clip is { } cc ? CellClip.Of(t, cc) : default;
        for (var i = 0; i < children.Count; i++)
        {
            if (cells.Outside(children[i]))
            {
                continue;
            }
            Collect(children[i], clip, alpha);
        }
    }

    // Four tinted copies of the graphic, shifted to each diagonal, under the graphic itself.
    private void DrawOutline(Graphic graphic, Outline outline, Matrix4x4 matrix, UiRect? clip, float alpha)
    {
        var d = outline.EffectDistance;
        Span<Vector2> shifts = [d, new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), -d];
        foreach (var shift in shifts)
        {
            var start = list.Count;
            writer.SetGraphic(graphic, Matrix4x4.CreateTranslation(shift.X, shift.Y, 0f) * matrix, clip, alpha);
            writer.ColorOverride = outline.EffectColor;
            graphic.Populate(writer);
            AddSpan(start);
        }
        writer.ColorOverride = null;
    }

    // The quads one graphic wrote, their box on the screen and the texture they share (null when mixed).
    private void AddSpan(int start)
    {
        var end = list.Count;
        if (end == start)
        {
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        ref var first = ref list[start];
        Texture? texture = first.Texture;
        var material = first.Material;
        for (var i = start; i < end; i++)
        {
            ref var q = ref list[i];
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P1.X, q.P1.Y)), Vector2.Min(new Vector2(q.P2.X, q.P2.Y), new Vector2(q.P3.X, q.P3.Y))));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P1.X, q.P1.Y)), Vector2.Max(new Vector2(q.P2.X, q.P2.Y), new Vector2(q.P3.X, q.P3.Y))));
            if (q.Texture != texture || q.Material != material || q.Blend != first.Blend)
            {
                texture = null;
            }
        }
        spans.Add(new DrawSpan(start, end, UiRect.FromMinMax(min, max), texture, material));
    }

    internal static bool OutsideClip(UiRect local, Matrix4x4 m, UiRect clip)
    {
        var a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m);
        var c = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m);
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        return !clip.Overlaps(UiRect.FromMinMax(min, max));
    }

    private static int Depth(RectTransform rect)
    {
        var d = 0;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            d++;
        }
        return d;
    }

}
