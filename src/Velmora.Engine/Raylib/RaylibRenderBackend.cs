using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using RlBlend = Raylib_cs.BlendMode;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws passes with Raylib: quads through rlgl's batch (one draw call per batch), masked quads and
/// lit meshes through our GLSL 330 programs, the glow pass in small half-float targets, and render
/// targets as framebuffers with a depth buffer. Create it after the window exists and use it only on
/// the thread that created the window.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int MaxMasks = 4;

    /// <summary>How many triangles an instanced draw holds for it to be handed to the GL on its own.</summary>
    private const long LargeDrawTriangles = 10_000;

    private readonly Dictionary<Rendering.Texture, (RlTexture Gpu, int Version)> textures = [];
    private readonly Dictionary<Rendering.Mesh, (Raylib_cs.Mesh Gpu, int Version)> meshes = [];
    private readonly Dictionary<RenderTarget, RenderTexture2D> targets = [];
    private readonly Dictionary<(int W, int H, int Slot), RenderTexture2D> scratch = [];
    private readonly List<ReadbackRequest> pending = [];
    private readonly RaylibShaderSet shaders;
    private readonly RaylibRenderQuadBuffer quads;
    private readonly MeshInstanceGroups instanceGroups = new();
    private readonly QuadVisibility visibility = new();
    private readonly RaylibTextureAtlas atlas = new();
    private RlTexture runTexture;
    private Rendering.BlendMode runBlend;

    // While a pass draws behind the opaque cores: the world z of the nearest and the step between drawing indices.
    private bool depthOrdered;
    private RenderView? currentView;
    private float depthFar;
    private float depthStep;
    private Raylib_cs.Material meshMaterial;
    private Matrix4x4[] instanceMatrices = new Matrix4x4[64];
    private bool disposed;

    public RaylibRenderBackend()
    {
        NativeHeap.KeepFreedDrawMemory();
        shaders = new RaylibShaderSet();
        quads = new RaylibRenderQuadBuffer();
        meshMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
    }

    public int DrawCalls { get; private set; }

    /// <summary>Textures, meshes and targets on the GPU (for leak checks).</summary>
    public int ResourceCount => textures.Count + meshes.Count + targets.Count;

    /// <summary>Shared pages of small pictures on the GPU.</summary>
    public int AtlasPageCount => atlas.PageCount;

    /// <summary>Quads of the last pass left undrawn: wholly off the view, and wholly under opaque pictures drawn after them.</summary>
    public (int OffView, int Covered) LastPassSkipped => (visibility.OffView, visibility.Covered);

    public void ResetStats() => DrawCalls = 0;

    public void Execute(RenderPass pass)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        FreeDead();
        var view = pass.View;
        currentView = view;
        var destination = view.Target is { IsReleased: false } t ? TargetOf(t) : (RenderTexture2D?)null;
        var width = view.PixelWidth;
        var height = view.PixelHeight;
        var bloom = view.BloomEnabled && view.Bloom is not null;
        RenderTexture2D? sceneTarget = bloom ? Scratch(width, height, 0, PixelFormat.UncompressedR16G16B16A16) : destination;

        Rlgl.DrawRenderBatchActive();
        if (sceneTarget is { } st)
        {
            Raylib_cs.Raylib.BeginTextureMode(st);
        }
        Clear(view, bloom);
        if (view.Viewport is { } area)
        {
            // A view drawn into part of the window keeps to it; the clear above still covers the rest.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.ViewMatrix));

        var items = pass.Items;
        var batches = items.Batches;
        visibility.Compute(items, view);
        depthOrdered = DrawsCoresFirst(view);
        if (depthOrdered)
        {
            DrawCores(items);
        }
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Kind == DrawKind.Mesh)
            {
                FlushRun();
                var last = b;
                while (last + 1 < batches.Count && batches[last + 1].Kind == DrawKind.Mesh)
                {
                    last++;
                }
                DrawMeshRun(items, batches, b, last, view);
                b = last;
            }
            else
            {
                DrawQuads(items, batch, pass.Masks);
            }
        }
        FlushRun();
        if (depthOrdered)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            // Leave the depth buffer cleared, as a pass of quads alone leaves it.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            depthOrdered = false;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        if (view.Viewport is not null)
        {
            Rlgl.DisableScissorTest();
        }
        if (sceneTarget is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }
        if (bloom)
        {
            ApplyBloom(sceneTarget!.Value, destination, view);
        }
    }

    public void Blit(Rendering.Texture source, RenderTarget destination)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (destination.IsReleased || !source.IsAlive)
        {
            return;
        }
        var src = TextureOf(source);
        var dst = TargetOf(destination);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.BeginTextureMode(dst);
        FullQuad(src, destination.Width, destination.Height, null, null, flipV: !source.FlippedVertically);
        Raylib_cs.Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        DrawCalls++;
    }

    public PixelBuffer ReadPixels(RenderTarget target)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (target.IsReleased)
        {
            throw new InvalidOperationException($"Render target {target.Name} was released.");
        }
        Rlgl.DrawRenderBatchActive();
        var rt = TargetOf(target);
        var w = target.Width;
        var h = target.Height;
        if (target.Format == TextureFormat.RgbaHalf)
        {
            var raw = (ushort*)Rlgl.ReadTexturePixels(rt.Texture.Id, w, h, PixelFormat.UncompressedR16G16B16A16);
            try
            {
                var floats = new float[w * h * 4];
                var stride = w * 4;
                // GL hands rows from the bottom; the buffer keeps them from the top.
                for (var y = 0; y < h; y++)
                {
                    var src = raw + ((h - 1 - y) * stride);
                    for (var i = 0; i < stride; i++)
                    {
                        floats[(y * stride) + i] = (float)BitConverter.UInt16BitsToHalf(src[i]);
                    }
                }
                return new PixelBuffer(w, h, floats);
            }
            finally
            {
                Raylib_cs.Raylib.MemFree(raw);
            }
        }
        var result = GC.AllocateUninitializedArray<byte>(w * h * 4);
        RaylibPixelRead.Read(rt.Id, w, h, result);
        return new PixelBuffer(w, h, result);
    }

    public ReadbackRequest RequestReadback(RenderTarget target)
    {
        var request = new ReadbackRequest(target);
        pending.Add(request);
        return request;
    }

    public void EndFrame()
    {
        // GL offers no fence through Raylib, so "asynchronous" means served at the end of the frame
        // that asked, after all drawing; the caller still polls and never blocks mid-frame.
        foreach (var r in pending.ToArray())
        {
            try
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
            catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
            {
                r.Fail(e.Message);
            }
        }
        pending.Clear();
        FreeDead();
        atlas.EndFrame();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var (_, t) in textures)
        {
            Raylib_cs.Raylib.UnloadTexture(t.Gpu);
        }
        foreach (var (_, m) in meshes)
        {
            Raylib_cs.Raylib.UnloadMesh(m.Gpu);
        }
        foreach (var (_, rt) in targets)
        {
            UnloadTarget(rt);
        }
        foreach (var (_, rt) in scratch)
        {
            UnloadTarget(rt);
        }
        textures.Clear();
        meshes.Clear();
        targets.Clear();
        scratch.Clear();
        shaders.Dispose();
        quads.Dispose();
        atlas.Dispose();
    }

    private void Clear(RenderView view, bool forceColor)
    {
        if (view.ClearMode == ClearMode.SolidColor || forceColor)
        {
            var c = view.ClearMode == ClearMode.SolidColor ? view.Background : Rendering.Color.Clear;
            Rlgl.ClearColor(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
            Rlgl.ClearScreenBuffers();
        }
        else if (view.ClearMode == ClearMode.DepthOnly)
        {
            // rlgl clears colour and depth together; keep the colour by writing depth only.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    private void DrawQuads(DrawList items, DrawBatch batch, IReadOnlyList<MaskShape> masks)
    {
        var texture = batch.Texture is { IsAlive: true } t ? t : null;
        if (texture is null)
        {
            return;
        }
        if (batch.Mask == MaskInteraction.None)
        {
            AppendToRun(items, batch, texture);
            return;
        }
        FlushRun();
        if (masks.Count == 0 && batch.Mask == MaskInteraction.VisibleInsideMask)
        {
            // Nothing can be inside when no mask is there.
            return;
        }
        var gpu = TextureOf(texture);
        Shader? shader = null;
        Span<RlTexture> maskTextures = stackalloc RlTexture[MaxMasks];
        var maskCount = 0;
        if (masks.Count > 0)
        {
            maskCount = shaders.PrepareMasked(batch.Mask, masks);
            for (var i = 0; i < maskCount; i++)
            {
                maskTextures[i] = TextureOf(masks[i].Texture);
            }
            shader = shaders.Masked;
        }
        BeginBlend(batch.Blend);
        for (var k = batch.Start; k < batch.Start + batch.Count; k++)
        {
            if (visibility.IsVisible(k))
            {
                quads.Append(ref items[k], RaylibRenderQuadBuffer.IdentityUv, DepthBehindCore(k));
                if (quads.Pending == RaylibRenderQuadBuffer.Capacity)
                {
                    DrawCalls += quads.Flush(gpu, shader, maskTextures[..maskCount]);
                }
            }
        }
        DrawCalls += quads.Flush(gpu, shader, maskTextures[..maskCount]);
        EndBlend(batch.Blend);
    }

    // Unmasked quads join one run as long as they come from the same GPU texture with the same blending; pictures
    // packed on a shared page join across pictures. Hidden quads are left out, and a picture shown much smaller
    // than its pixels is drawn from a smaller copy.
    private void AppendToRun(DrawList items, DrawBatch batch, Rendering.Texture texture)
    {
        var lastLevel = -1;
        var gpu = default(RlTexture);
        var map = RaylibRenderQuadBuffer.IdentityUv;
        for (var k = batch.Start; k < batch.Start + batch.Count; k++)
        {
            if (!visibility.IsVisible(k) || (depthOrdered && WholeCore(k)))
            {
                continue;
            }
            ref var it = ref items[k];
            var level = LevelOf(k, in it, texture);
            if (level != lastLevel)
            {
                (gpu, map) = Resolve(texture, level);
                lastLevel = level;
            }
            AppendToRun(ref it, gpu, map, batch.Blend, DepthBehindCore(k));
        }
    }

    private void AppendToRun(ref DrawItem it, RlTexture gpu, Vector4 map, Rendering.BlendMode blend, float? z)
    {
        if (quads.Pending > 0 && (gpu.Id != runTexture.Id || blend != runBlend))
        {
            FlushRun();
        }
        runTexture = gpu;
        runBlend = blend;
        quads.Append(ref it, map, z);
        if (quads.Pending == RaylibRenderQuadBuffer.Capacity)
        {
            FlushRun();
        }
    }

    // The level a quad is drawn from: -1 keeps the picture's own texture, else a level on a shared page.
    private int LevelOf(int index, in DrawItem it, Rendering.Texture texture) =>
        !InUnitSquare(in it) ? -1 : ShowsWhole(in it) ? TextureLevels.LevelFor(visibility.TexelsPerPixel(index), texture.Width, texture.Height) : 0;

    private (RlTexture Gpu, Vector4 Map) Resolve(Rendering.Texture texture, int level) =>
        level >= 0 && atlas.TryGet(texture, level, out var page, out var map) ? (page, map) : (TextureOf(texture), RaylibRenderQuadBuffer.IdentityUv);

    // Many pictures only partly hidden still fill every pixel they cover. When the view looks straight along the
    // world's z (so z moves nothing on screen), holds no meshes (which need the depth buffer for themselves) and
    // clears its depth, the opaque cores of the drawn quads go first, nearest first, each at a depth of its drawing
    // index; then every quad is drawn in order just behind its own index, so a pixel under a nearer core fails the
    // depth test before it is sampled or blended. Each core pixel is the picture's own opaque colour, so the
    // result is what drawing in order gives.
    private bool DrawsCoresFirst(RenderView view)
    {
        if (!view.Orthographic || view.ClearMode == ClearMode.Nothing || visibility.HasMeshes || visibility.Occluders < 2)
        {
            return false;
        }
        var forward = view.Forward;
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        return forward.Z > 0.99999f && up.Y > 0.99999f;
    }

    private void DrawCores(DrawList items)
    {
        var count = items.Count;
        // A thousandth of the clip range is kept free at either end.
        var near = currentView!.Position.Z + currentView.NearClip;
        var far = currentView.Position.Z + currentView.FarClip;
        var margin = (far - near) * 0.001f;
        depthFar = far - margin;
        depthStep = (far - near - (2f * margin)) / (count + 1);
        // The view's clear has emptied the depth buffer. Cores are opaque, so blending them would give their own
        // colour anyway; without it the GL need not read what lies under them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var core = default(DrawItem);
        // Neighbouring cores mostly come from one picture at one level: look its place up once for them.
        Rendering.Texture? lastTexture = null;
        var lastLevel = int.MinValue;
        var gpu = default(RlTexture);
        var map = RaylibRenderQuadBuffer.IdentityUv;
        for (var k = items.Count - 1; k >= 0; k--)
        {
            if (!visibility.IsVisible(k) || !visibility.TryGetCore(k, out var span))
            {
                continue;
            }
            ref var it = ref items[k];
            var texture = it.Texture!;
            var level = LevelOf(k, in it, texture);
            if (texture != lastTexture || level != lastLevel)
            {
                (gpu, map) = Resolve(texture, level);
                lastTexture = texture;
                lastLevel = level;
            }
            var across = it.P1 - it.P0;
            var up = it.P3 - it.P0;
            core.P0 = it.P0 + (across * span.X) + (up * span.Y);
            core.P1 = it.P0 + (across * span.Z) + (up * span.Y);
            core.P2 = it.P0 + (across * span.Z) + (up * span.W);
            core.P3 = it.P0 + (across * span.X) + (up * span.W);
            var uvAcross = it.UvTopRight.X - it.UvBottomLeft.X;
            var uvUp = it.UvTopRight.Y - it.UvBottomLeft.Y;
            core.UvBottomLeft = new Vector2(it.UvBottomLeft.X + (uvAcross * span.X), it.UvBottomLeft.Y + (uvUp * span.Y));
            core.UvTopRight = new Vector2(it.UvBottomLeft.X + (uvAcross * span.Z), it.UvBottomLeft.Y + (uvUp * span.W));
            core.Color = it.Color;
            AppendToRun(ref core, gpu, map, Rendering.BlendMode.Alpha, depthFar - ((k + 1) * depthStep));
        }
        FlushRun();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
    }

    // A quad that is opaque all over was drawn whole with the cores; drawn again it would only fail the depth test.
    private bool WholeCore(int index)
    {
        const float Edge = 1e-5f;
        return visibility.TryGetCore(index, out var span) && span.X <= Edge && span.Y <= Edge && span.Z >= 1f - Edge && span.W >= 1f - Edge;
    }

    // Half a step behind the quad's own core, in front of every core drawn before it.
    private float? DepthBehindCore(int index) => depthOrdered ? depthFar - ((index + 1) * depthStep) + (depthStep * 0.5f) : null;

    // Coordinates past the picture's edge rely on clamping by its own texture, which a shared page cannot give.
    private static bool InUnitSquare(in DrawItem it)
    {
        const float Slack = 1e-4f;
        var a = it.UvBottomLeft;
        var b = it.UvTopRight;
        return MathF.Min(a.X, b.X) >= -Slack && MathF.Max(a.X, b.X) <= 1f + Slack && MathF.Min(a.Y, b.Y) >= -Slack && MathF.Max(a.Y, b.Y) <= 1f + Slack;
    }

    // Smaller copies are for whole pictures; a cut-out (a glyph, a slice) keeps the texels it was made from.
    private static bool ShowsWhole(in DrawItem it) =>
        MathF.Abs(it.UvTopRight.X - it.UvBottomLeft.X) > 0.999f && MathF.Abs(it.UvTopRight.Y - it.UvBottomLeft.Y) > 0.999f;

    private void FlushRun()
    {
        if (quads.Pending == 0)
        {
            return;
        }
        BeginBlend(runBlend);
        DrawCalls += quads.Flush(runTexture, null, []);
        EndBlend(runBlend);
    }

    private static void BeginBlend(Rendering.BlendMode blend)
    {
        if (blend == Rendering.BlendMode.Additive)
        {
            Raylib_cs.Raylib.BeginBlendMode(RlBlend.Additive);
        }
    }

    private static void EndBlend(Rendering.BlendMode blend)
    {
        if (blend == Rendering.BlendMode.Additive)
        {
            Raylib_cs.Raylib.EndBlendMode();
        }
    }

    // Meshes that share mesh and look go in one instanced draw each, so a garland costs a few draws, not one a balloon.
    private void DrawMeshRun(DrawList items, IReadOnlyList<DrawBatch> batches, int first, int last, RenderView view)
    {
        if (first == last && batches[first].Count == 1)
        {
            DrawMesh(ref items[batches[first].Start], view);
            return;
        }
        instanceGroups.Build(items, batches, first, last);
        foreach (var group in instanceGroups.Groups)
        {
            if (group.Transforms.Count == 1)
            {
                DrawMesh(ref items[group.Item], view);
            }
            else
            {
                DrawMeshInstanced(ref items[group.Item], group.Transforms, view);
            }
        }
        foreach (var single in instanceGroups.Singles)
        {
            DrawMesh(ref items[single], view);
        }
    }

    private void DrawMeshInstanced(ref DrawItem item, List<Matrix4x4> transforms, RenderView view)
    {
        var material = item.Material!;
        var gpu = MeshOf(item.Mesh!);
        if (instanceMatrices.Length < transforms.Count)
        {
            instanceMatrices = new Matrix4x4[Math.Max(transforms.Count, instanceMatrices.Length * 2)];
        }
        for (var i = 0; i < transforms.Count; i++)
        {
            instanceMatrices[i] = Matrix4x4.Transpose(transforms[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        CullBackFaces(item.Transform);
        var shader = shaders.LitInstanced;
        shaders.SetLitUniforms(shader, material, view);
        meshMaterial.Shader = shader;
        var map = meshMaterial.Maps;
        var c = material.Color;
        map[0].Color = new Raylib_cs.Color(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
        map[0].Texture = TextureOf(material.MainTexture is { IsAlive: true } tex ? tex : Rendering.Texture.White);
        fixed (Matrix4x4* m = instanceMatrices)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(gpu, meshMaterial, m, transforms.Count);
        }
        if ((long)gpu.TriangleCount * transforms.Count >= LargeDrawTriangles)
        {
            // Handed over at once, a large draw is drawn while the next one is prepared: a software GL sets up the next
            // draw's triangles on this thread as its workers fill in the last one's.
            RaylibGpuFlush.Flush();
        }
        DrawCalls++;
        RestoreCulling();
        Rlgl.DisableDepthTest();
    }

    // The rest of a pass draws both faces, and later passes expect GL's usual back-face setting.
    private static void RestoreCulling()
    {
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
    }

    // Meshes are closed and wound outward, so the faces turned away are never seen; a mirrored transform turns the
    // winding round. Our view's handedness shows outward faces clockwise, which GL calls its front faces.
    private static void CullBackFaces(Matrix4x4 transform)
    {
        Rlgl.SetCullFace(transform.GetDeterminant() < 0f ? 1 : 0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawMesh(ref DrawItem item, RenderView view)
    {
        var material = item.Material;
        var mesh = item.Mesh;
        if (material is null || !material.IsAlive || mesh is null || !mesh.IsAlive)
        {
            return;
        }
        var gpu = MeshOf(mesh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        CullBackFaces(item.Transform);
        var shader = ShaderCatalog.IsLit(material.Shader) ? shaders.Lit : shaders.LitFlat;
        shaders.SetLitUniforms(shader, material, view);
        meshMaterial.Shader = shader;
        var map = meshMaterial.Maps;
        var c = material.Color;
        map[0].Color = new Raylib_cs.Color(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
        map[0].Texture = TextureOf(material.MainTexture is { IsAlive: true } tex ? tex : Rendering.Texture.White);
        Raylib_cs.Raylib.DrawMesh(gpu, meshMaterial, Matrix4x4.Transpose(item.Transform));
        DrawCalls++;
        RestoreCulling();
        Rlgl.DisableDepthTest();
    }

    private void ApplyBloom(RenderTexture2D scene, RenderTexture2D? destination, RenderView view)
    {
        var settings = view.Bloom!;
        var w = scene.Texture.Width;
        var h = scene.Texture.Height;
        var bw = Math.Max(1, w / 2);
        var bh = Math.Max(1, h / 2);
        var half = Scratch(bw, bh, 1, PixelFormat.UncompressedR16G16B16A16);
        var halfSpare = Scratch(bw, bh, 2, PixelFormat.UncompressedR16G16B16A16);
        // The halo is wide and smooth: its first, narrowest blur runs at half size, so thin strokes are softened
        // before the picture is averaged down, and the two wider ones at a quarter, their steps as long on the picture.
        var qw = Math.Max(1, bw / 2);
        var qh = Math.Max(1, bh / 2);
        var a = Scratch(qw, qh, 3, PixelFormat.UncompressedR16G16B16A16);
        var b = Scratch(qw, qh, 4, PixelFormat.UncompressedR16G16B16A16);
        Rlgl.DisableColorBlend();
        Blit(scene.Texture, half, shaders.Bright, s => shaders.SetFloat(s, "threshold", settings.Threshold));
        var spread = Math.Max(0.5f, settings.Radius / 8f);
        for (var pass = 0; pass < 3; pass++)
        {
            var step = spread * (pass + 1) * 0.6f;
            var (from, spare) = pass == 0 ? (half, halfSpare) : (a, b);
            Blit(from.Texture, spare, shaders.Blur, s => shaders.SetVec2(s, "direction", new Vector2(step / bw, 0f)));
            Blit(spare.Texture, from, shaders.Blur, s => shaders.SetVec2(s, "direction", new Vector2(0f, step / bh)));
            if (pass == 0)
            {
                Blit(half.Texture, a, shaders.Copy, null);
            }
        }
        var tint = settings.Tint;
        if (destination is { } dst)
        {
            Blit(scene.Texture, dst, shaders.Composite, s => shaders.SetComposite(s, a.Texture, settings.Intensity, tint));
        }
        else
        {
            BlitToScreen(scene.Texture, view.PixelWidth, view.PixelHeight, s => shaders.SetComposite(s, a.Texture, settings.Intensity, tint));
        }
        Rlgl.EnableColorBlend();
    }

    private void Blit(RlTexture source, RenderTexture2D target, Shader shader, Action<Shader>? uniforms)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        FullQuad(source, target.Texture.Width, target.Texture.Height, shader, uniforms);
        Raylib_cs.Raylib.EndTextureMode();
        DrawCalls++;
    }

    private void BlitToScreen(RlTexture source, int width, int height, Action<Shader> uniforms)
    {
        FullQuad(source, width, height, shaders.Composite, uniforms);
        DrawCalls++;
    }

    private static void FullQuad(RlTexture source, int width, int height, Shader? shader, Action<Shader>? uniforms, bool flipV = false)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (shader is { } s)
        {
            Raylib_cs.Raylib.BeginShaderMode(s);
            uniforms?.Invoke(s);
        }
        // Render targets keep rows from the bottom, as this projection does; CPU textures keep them from the top.
        var v0 = flipV ? 1f : 0f;
        var v1 = flipV ? 0f : 1f;
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, v1);
        Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(0, v0);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, v0);
        Rlgl.Vertex2f(width, 0);
        Rlgl.TexCoord2f(1, v1);
        Rlgl.Vertex2f(width, height);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (shader is not null)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private RlTexture TextureOf(Rendering.Texture texture)
    {
        if (texture.Target is { } target)
        {
            return target.IsReleased ? TextureOf(Rendering.Texture.White) : TargetOf(target).Texture;
        }
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }
            fixed (byte* p = texture.Pixels)
            {
                Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
            }
            var updated = entry.Gpu;
            if (texture.Filter == Rendering.TextureFilter.Trilinear)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref updated);
            }
            textures[texture] = (updated, texture.Version);
            return updated;
        }
        RlTexture gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Filter == Rendering.TextureFilter.Trilinear)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Filter switch
        {
            Rendering.TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            Rendering.TextureFilter.Trilinear => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    private Raylib_cs.Mesh MeshOf(Rendering.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Gpu;
            }
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
            meshes.Remove(mesh);
        }
        var gpu = RaylibMeshUpload.Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private RenderTexture2D TargetOf(RenderTarget target)
    {
        if (targets.TryGetValue(target, out var rt))
        {
            return rt;
        }
        rt = CreateTarget(target.Width, target.Height, target.Format == TextureFormat.RgbaHalf ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8);
        targets[target] = rt;
        // A new target starts transparent, as a fresh GPU picture would not be guaranteed to.
        Raylib_cs.Raylib.BeginTextureMode(rt);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Raylib_cs.Raylib.EndTextureMode();
        return rt;
    }

    private RenderTexture2D Scratch(int w, int h, int slot, PixelFormat format)
    {
        if (!scratch.TryGetValue((w, h, slot), out var rt))
        {
            rt = CreateTarget(w, h, format);
            scratch[(w, h, slot)] = rt;
        }
        return rt;
    }

    private static RenderTexture2D CreateTarget(int w, int h, PixelFormat format)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            throw new InvalidOperationException("The GPU could not make a framebuffer.");
        }
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, w, h, format, 1);
        var depth = Rlgl.LoadTextureDepth(w, h, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Error($"[RaylibRenderBackend] A {w}x{h} {format} render target is incomplete on this GPU.");
        }
        var texture = new RlTexture { Id = color, Width = w, Height = h, Mipmaps = 1, Format = format };
        Raylib_cs.Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = texture,
            Depth = new RlTexture { Id = depth, Width = w, Height = h, Mipmaps = 1 },
        };
    }

    private static void UnloadTarget(RenderTexture2D rt)
    {
        Rlgl.UnloadTexture(rt.Texture.Id);
        Rlgl.UnloadFramebuffer(rt.Id);
    }

    // Run twice a frame: walked with the collections' own enumerators, so the common answer (none) allocates nothing.
    private bool AnyDead()
    {
        foreach (var t in textures.Keys)
        {
            if (!t.IsAlive)
            {
                return true;
            }
        }
        foreach (var m in meshes.Keys)
        {
            if (!m.IsAlive)
            {
                return true;
            }
        }
        foreach (var r in targets.Keys)
        {
            if (r.IsReleased)
            {
                return true;
            }
        }
        return false;
    }

    private void FreeDead()
    {
        atlas.FreeDead();
        if (!AnyDead())
        {
            return;
        }
        foreach (var t in textures.Keys.Where(t => !t.IsAlive).ToArray())
        {
            Raylib_cs.Raylib.UnloadTexture(textures[t].Gpu);
            textures.Remove(t);
        }
        foreach (var m in meshes.Keys.Where(m => !m.IsAlive).ToArray())
        {
            Raylib_cs.Raylib.UnloadMesh(meshes[m].Gpu);
            meshes.Remove(m);
        }
        foreach (var r in targets.Keys.Where(r => r.IsReleased).ToArray())
        {
            UnloadTarget(targets[r]);
            targets.Remove(r);
        }
    }
}
