using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>A textured quad for the bare loop, in target pixels from the top-left.</summary>
public readonly record struct BareQuad(int Texture, float X, float Y, float Width, float Height, byte R, byte G, byte B, byte A);

/// <summary>A line of text for the bare loop, in target pixels from the top-left.</summary>
public readonly record struct BareLabel(string Text, float X, float Y, float Size);

/// <summary>One instanced mesh draw for the bare loop: an uploaded mesh, the look's shading values, a colour and the instances' model matrices in Raylib's order (transposed from System.Numerics).</summary>
public readonly record struct BareMeshDraw(int Mesh, float Glossiness, float Metallic, float Specular, byte R, byte G, byte B, Matrix4x4[] Transforms);

/// <summary>
/// Draws quads and text straight with Raylib calls into an offscreen target, with none of our scene,
/// sorting or batching work: the baseline the drawing layer's frame cost is measured against. Its
/// pictures and face are sampled bilinearly, as the backend samples textures by default, so that both
/// sides pay the same per pixel. Use it on the window's thread.
/// </summary>
public sealed unsafe class RaylibRenderBareLoop : IDisposable
{
    private readonly Texture2D[] textures;
    private readonly (int Width, int Height)[] pictureSizes = [];
    private readonly byte[][] pictureData = [];
    private readonly Font font;
    private readonly bool hasFont;
    private readonly RenderTexture2D target;
    private BareQuadMesh? runs;
    private Texture2D page;
    private Vector4[] pagePlaces = [];
    private readonly List<Mesh> meshes = [];
    private Shader meshShader;
    private Raylib_cs.Material meshMaterial;
    private bool hasMeshes;

    /// <summary>Uploads the RGBA pictures (rows from the top), loads the face (when one is named) and makes the target.</summary>
    public RaylibRenderBareLoop(IReadOnlyList<(int Width, int Height, byte[] Rgba)> pictures, string? fontFile, int fontSize, int width, int height)
    {
        textures = new Texture2D[pictures.Count];
        pictureSizes = [.. pictures.Select(p => (p.Width, p.Height))];
        pictureData = [.. pictures.Select(p => p.Rgba)];
        for (var i = 0; i < pictures.Count; i++)
        {
            var (w, h, rgba) = pictures[i];
            fixed (byte* p = rgba)
            {
                textures[i] = RL.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            // Sampled as our backend samples every picture: smoothed, edges clamped.
            RL.SetTextureFilter(textures[i], TextureFilter.Bilinear);
            RL.SetTextureWrap(textures[i], TextureWrap.Clamp);
        }
        if (fontFile is not null)
        {
            var codepoints = Enumerable.Range(32, 95).ToArray();
            font = RL.LoadFontEx(fontFile, fontSize, codepoints, codepoints.Length);
            hasFont = true;
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        target = RL.LoadRenderTexture(width, height);
    }

    /// <summary>A loop for meshes only: the target and, once meshes are added, the instanced lit program of the drawing layer.</summary>
    public RaylibRenderBareLoop(int width, int height)
    {
        textures = [];
        target = RL.LoadRenderTexture(width, height);
    }

    /// <summary>Uploads a mesh and gives its number for <see cref="BareMeshDraw.Mesh"/>.</summary>
    public int AddMesh(Rendering.Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!hasMeshes)
        {
            meshShader = RL.LoadShaderFromMemory(RaylibShaderSources.LitInstancedVertex, RaylibShaderSources.LitFragment);
            meshShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(meshShader, "instanceTransform");
            meshMaterial = RL.LoadMaterialDefault();
            meshMaterial.Shader = meshShader;
            hasMeshes = true;
        }
        meshes.Add(RaylibMeshUpload.Upload(mesh));
        return meshes.Count - 1;
    }

    /// <summary>Draws one frame of meshes: one instanced draw per entry, with the given view and projection (row-vector matrices).</summary>
    public void DrawMeshes(IReadOnlyList<BareMeshDraw> draws, Matrix4x4 view, Matrix4x4 projection, Vector3 viewDirection)
    {
        ArgumentNullException.ThrowIfNull(draws);
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        // Raylib's own face culling; our view's handedness shows outward faces clockwise, so GL's front faces go.
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        RL.SetShaderValue(meshShader, RL.GetShaderLocation(meshShader, "orthographic"), 1, ShaderUniformDataType.Int);
        RL.SetShaderValue(meshShader, RL.GetShaderLocation(meshShader, "viewDir"), viewDirection, ShaderUniformDataType.Vec3);
        foreach (var d in draws)
        {
            RL.SetShaderValue(meshShader, RL.GetShaderLocation(meshShader, "glossiness"), d.Glossiness, ShaderUniformDataType.Float);
            RL.SetShaderValue(meshShader, RL.GetShaderLocation(meshShader, "metallic"), d.Metallic, ShaderUniformDataType.Float);
            RL.SetShaderValue(meshShader, RL.GetShaderLocation(meshShader, "specular"), d.Specular, ShaderUniformDataType.Float);
            meshMaterial.Maps[0].Color = new Color(d.R, d.G, d.B, (byte)255);
            RL.DrawMeshInstanced(meshes[d.Mesh], meshMaterial, d.Transforms, d.Transforms.Length);
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.EndTextureMode();
    }

    /// <summary>Draws one frame of the quads, then the labels.</summary>
    public void Draw(IReadOnlyList<BareQuad> quads, IReadOnlyList<BareLabel> labels)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        foreach (var q in quads)
        {
            var t = textures[q.Texture];
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(q.X, q.Y, q.Width, q.Height), Vector2.Zero, 0f, new Color(q.R, q.G, q.B, q.A));
        }
        foreach (var l in labels)
        {
            RL.DrawTextEx(font, l.Text, new Vector2(l.X, l.Y), l.Size, 0f, Color.White);
        }
        RL.EndTextureMode();
    }

    /// <summary>Draws one frame of turned, possibly mirrored pictures in order, untinted.</summary>
    public void DrawSprites(IReadOnlyList<BareSprite> sprites)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        foreach (var s in sprites)
        {
            var t = textures[s.Texture];
            var source = new Rectangle(0, 0, s.MirrorX ? -t.Width : t.Width, t.Height);
            // Raylib turns clockwise on a y-down target; the degrees given turn counter-clockwise on a y-up stage.
            RL.DrawTexturePro(t, source, new Rectangle(s.CenterX, s.CenterY, s.Width, s.Height), new Vector2(s.Width / 2f, s.Height / 2f), -s.Degrees, Color.White);
        }
        RL.EndTextureMode();
    }

    /// <summary>
    /// Draws the same frame as <see cref="DrawSprites"/>, but each run of consecutive pictures of one texture goes
    /// up in one vertex buffer update and one draw, as a bare program that batches its own quads would draw it.
    /// </summary>
    public void DrawSpritesInRuns(IReadOnlyList<BareSprite> sprites)
    {
        runs ??= new BareQuadMesh();
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var start = 0;
        while (start < sprites.Count)
        {
            var end = start + 1;
            while (end < sprites.Count && sprites[end].Texture == sprites[start].Texture && end - start < BareQuadMesh.Capacity)
            {
                end++;
            }
            var t = textures[sprites[start].Texture];
            for (var i = start; i < end; i++)
            {
                runs.Put(i - start, sprites[i]);
            }
            runs.Draw(end - start, t);
            start = end;
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Draws the same frame as <see cref="DrawSprites"/> with every picture taken from one shared texture that holds
    /// them all (each with a border repeating its edge), so that the whole frame is one buffer update and one draw.
    /// </summary>
    public void DrawSpritesFromOnePage(IReadOnlyList<BareSprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        runs ??= new BareQuadMesh();
        if (pagePlaces.Length == 0)
        {
            MakePage();
        }
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var start = 0; start < sprites.Count; start += BareQuadMesh.Capacity)
        {
            var n = Math.Min(BareQuadMesh.Capacity, sprites.Count - start);
            for (var k = 0; k < n; k++)
            {
                runs.Put(k, sprites[start + k], pagePlaces[sprites[start + k].Texture]);
            }
            runs.Draw(n, page);
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    /// <summary>The target's pixels as RGBA bytes, rows from the top.</summary>
    public byte[] ReadPixels()
    {
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        var bytes = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var result = new byte[w * h * 4];
            // GL hands rows from the bottom.
            for (var y = 0; y < h; y++)
            {
                new ReadOnlySpan<byte>(bytes + ((h - 1 - y) * w * 4), w * 4).CopyTo(result.AsSpan(y * w * 4, w * 4));
            }
            return result;
        }
        finally
        {
            RL.MemFree(bytes);
        }
    }

    private void MakePage()
    {
        const int PageSide = 4096;
        var packer = new Rendering.AtlasShelfPacker(PageSide);
        var texels = new uint[PageSide * PageSide];
        pagePlaces = new Vector4[textures.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            var (w, h) = (pictureSizes[i].Width, pictureSizes[i].Height);
            if (!packer.TryPlace(w + 2, h + 2, out var x, out var y))
            {
                throw new InvalidOperationException("The pictures do not fit one shared texture.");
            }
            var rgba = pictureData[i];
            for (var row = 0; row < h + 2; row++)
            {
                var sy = Math.Clamp(row - 1, 0, h - 1);
                for (var col = 0; col < w + 2; col++)
                {
                    var sx = Math.Clamp(col - 1, 0, w - 1);
                    texels[((y + row) * PageSide) + x + col] = BitConverter.ToUInt32(rgba, ((sy * w) + sx) * 4);
                }
            }
            pagePlaces[i] = new Vector4((x + 1) / (float)PageSide, (y + 1) / (float)PageSide, w / (float)PageSide, h / (float)PageSide);
        }
        fixed (uint* p = texels)
        {
            page = RL.LoadTextureFromImage(new Image { Data = p, Width = PageSide, Height = PageSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        RL.SetTextureFilter(page, TextureFilter.Bilinear);
        RL.SetTextureWrap(page, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        runs?.Dispose();
        if (pagePlaces.Length > 0)
        {
            RL.UnloadTexture(page);
        }
        foreach (var t in textures)
        {
            RL.UnloadTexture(t);
        }
        if (hasFont)
        {
            RL.UnloadFont(font);
        }
        foreach (var m in meshes)
        {
            RL.UnloadMesh(m);
        }
        if (hasMeshes)
        {
            RL.UnloadShader(meshShader);
        }
        RL.UnloadRenderTexture(target);
    }
}

/// <summary>Quads in target pixels, uploaded and drawn a run at a time with the default material.</summary>
internal sealed unsafe class BareQuadMesh : IDisposable
{
    public const int Capacity = 4096;

    private readonly float[] positions = new float[Capacity * 4 * 3];
    private readonly float[] uvs = new float[Capacity * 4 * 2];
    private Mesh mesh;
    private Material material;

    public BareQuadMesh()
    {
        mesh = new Mesh(Capacity * 4, Capacity * 2);
        mesh.Vertices = (float*)RL.MemAlloc((uint)(positions.Length * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(uvs.Length * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc(Capacity * 4 * 4);
        mesh.Indices = (ushort*)RL.MemAlloc(Capacity * 6 * sizeof(ushort));
        new Span<byte>(mesh.Colors, Capacity * 4 * 4).Fill(255);
        for (var q = 0; q < Capacity; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            mesh.Indices[i] = v;
            mesh.Indices[i + 1] = (ushort)(v + 1);
            mesh.Indices[i + 2] = (ushort)(v + 2);
            mesh.Indices[i + 3] = v;
            mesh.Indices[i + 4] = (ushort)(v + 2);
            mesh.Indices[i + 5] = (ushort)(v + 3);
        }
        RL.UploadMesh(ref mesh, true);
        material = RL.LoadMaterialDefault();
    }

    /// <summary>Writes quad <paramref name="k"/> with the corners and texture coordinates the textured-rectangle call gives it.</summary>
    public void Put(int k, BareSprite s) => Put(k, s, new Vector4(0f, 0f, 1f, 1f));

    /// <summary>As <see cref="Put(int, BareSprite)"/>, the texture coordinates moved onto a shared texture (u' = X + u * Z, v' = Y + v * W).</summary>
    public void Put(int k, BareSprite s, Vector4 place)
    {
        // Turned about its centre clockwise on the y-down target, as the textured-rectangle call turns it.
        var radians = -s.Degrees * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var hw = s.Width / 2f;
        var hh = s.Height / 2f;
        Corner(k * 12, -hw, -hh, s, cos, sin);
        Corner((k * 12) + 3, -hw, hh, s, cos, sin);
        Corner((k * 12) + 6, hw, hh, s, cos, sin);
        Corner((k * 12) + 9, hw, -hh, s, cos, sin);
        var (u0, u1) = s.MirrorX ? (place.X + place.Z, place.X) : (place.X, place.X + place.Z);
        var (v0, v1) = (place.Y, place.Y + place.W);
        var t = k * 8;
        uvs[t] = u0;
        uvs[t + 1] = v0;
        uvs[t + 2] = u0;
        uvs[t + 3] = v1;
        uvs[t + 4] = u1;
        uvs[t + 5] = v1;
        uvs[t + 6] = u1;
        uvs[t + 7] = v0;
    }

    public void Draw(int count, Texture2D texture)
    {
        fixed (float* p = positions)
        {
            RL.UpdateMeshBuffer(mesh, 0, p, count * 4 * 3 * sizeof(float), 0);
        }
        fixed (float* t = uvs)
        {
            RL.UpdateMeshBuffer(mesh, 1, t, count * 4 * 2 * sizeof(float), 0);
        }
        material.Maps[0].Texture = texture;
        var part = mesh;
        part.TriangleCount = count * 2;
        part.VertexCount = count * 4;
        RL.DrawMesh(part, material, Matrix4x4.Identity);
    }

    public void Dispose() => RL.UnloadMesh(mesh);

    private void Corner(int i, float dx, float dy, BareSprite s, float cos, float sin)
    {
        positions[i] = s.CenterX + (dx * cos) - (dy * sin);
        positions[i + 1] = s.CenterY + (dx * sin) + (dy * cos);
        positions[i + 2] = 0f;
    }
}
