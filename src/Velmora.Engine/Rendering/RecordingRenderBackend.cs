namespace Velmora.Engine.Rendering;

/// <summary>
/// A backend that draws nothing and keeps what it was asked to draw, for tests that check the draw
/// order, culling, masks and batching rather than the look. Read-backs return the target's clear
/// colour of its last pass (or transparent) so that capture code can run headless.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<RecordedPass> passes = [];
    private readonly List<ReadbackRequest> pending = [];
    private readonly Dictionary<RenderTarget, Color> lastClear = [];

    private readonly List<(Texture Source, RenderTarget Destination)> blits = [];

    /// <summary>Every blit, oldest first.</summary>
    public IReadOnlyList<(Texture Source, RenderTarget Destination)> Blits => blits;

    /// <summary>Every pass executed, oldest first.</summary>
    public IReadOnlyList<RecordedPass> Passes => passes;

    public int DrawCalls { get; private set; }

    /// <summary>Passes executed for a camera name.</summary>
    public IEnumerable<RecordedPass> PassesOf(string cameraName) => passes.Where(p => p.View.Name == cameraName);

    public void Execute(RenderPass pass)
    {
        var items = new List<DrawItem>(pass.Items.Count);
        for (var i = 0; i < pass.Items.Count; i++)
        {
            items.Add(pass.Items[i]);
        }
        passes.Add(new RecordedPass(pass.View, items, [.. pass.Items.Batches], [.. pass.Masks]));
        DrawCalls += pass.Items.Batches.Count;
        if (pass.View.Target is { } target && pass.View.ClearMode == ClearMode.SolidColor)
        {
            lastClear[target] = pass.View.Background;
        }
    }

    public void Blit(Texture source, RenderTarget destination)
    {
        blits.Add((source, destination));
        DrawCalls++;
    }

    public PixelBuffer ReadPixels(RenderTarget target)
    {
        if (target.IsReleased)
        {
            throw new InvalidOperationException($"Render target {target.Name} was released.");
        }
        var color = lastClear.GetValueOrDefault(target, Color.Clear);
        if (target.Format == TextureFormat.RgbaHalf)
        {
            var floats = new float[target.Width * target.Height * 4];
            for (var i = 0; i < floats.Length; i += 4)
            {
                floats[i] = color.R;
                floats[i + 1] = color.G;
                floats[i + 2] = color.B;
                floats[i + 3] = color.A;
            }
            return new PixelBuffer(target.Width, target.Height, floats);
        }
        var bytes = new byte[target.Width * target.Height * 4];
        var packed = BitConverter.GetBytes(ColorBytes.Pack(color));
        for (var i = 0; i < bytes.Length; i += 4)
        {
            packed.CopyTo(bytes, i);
        }
        return new PixelBuffer(target.Width, target.Height, bytes);
    }

    public ReadbackRequest RequestReadback(RenderTarget target)
    {
        var request = new ReadbackRequest(target);
        pending.Add(request);
        return request;
    }

    public void EndFrame()
    {
        foreach (var r in pending)
        {
            if (r.Target.IsReleased)
            {
                r.Fail($"Render target {r.Target.Name} was released before its read-back.");
            }
            else
            {
                r.Complete(ReadPixels(r.Target));
            }
        }
        pending.Clear();
    }

    public void ResetStats() => DrawCalls = 0;

    /// <summary>Forgets the recorded passes.</summary>
    public void Clear()
    {
        passes.Clear();
        blits.Clear();
        DrawCalls = 0;
    }
}

/// <summary>One recorded pass: the view, the items in drawing order, the batches and the masks.</summary>
public sealed record RecordedPass(RenderView View, IReadOnlyList<DrawItem> Items, IReadOnlyList<DrawBatch> Batches, IReadOnlyList<MaskShape> Masks)
{
    /// <summary>The sources of the items in drawing order (renderers, by reference).</summary>
    public IEnumerable<object?> Sources => Items.Select(i => i.Source);
}
