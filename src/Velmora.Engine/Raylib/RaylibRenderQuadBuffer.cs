using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// A dynamic vertex buffer of quads: a batch is copied into managed arrays, uploaded in three buffer
/// updates and drawn with one indexed draw, so that a frame does not pay a native call per vertex.
/// </summary>
internal sealed unsafe class RaylibRenderQuadBuffer : IDisposable
{
    /// <summary>Quads per draw; 16,384 vertices keep 16-bit indices.</summary>
    public const int Capacity = 4096;

    private readonly float[] positions = new float[Capacity * 4 * 3];
    private readonly float[] uvs = new float[Capacity * 4 * 2];
    private readonly byte[] colors = new byte[Capacity * 4 * 4];
    private Raylib_cs.Mesh mesh;
    private Raylib_cs.Material material;

    public RaylibRenderQuadBuffer()
    {
        mesh = new Raylib_cs.Mesh(Capacity * 4, Capacity * 2);
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(positions.Length * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(uvs.Length * sizeof(float)));
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)colors.Length);
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort)));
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
        Raylib_cs.Raylib.UploadMesh(ref mesh, true);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
    }

    /// <summary>Quads appended since the last <see cref="Flush"/>.</summary>
    public int Pending { get; private set; }

    /// <summary>Draws items [start, start + count) of the list with one texture; extra textures go to the units after the first.</summary>
    /// <returns>The number of draw calls made (more than one only past <see cref="Capacity"/> quads).</returns>
    public int Draw(DrawList items, int start, int count, RlTexture texture, Shader? shader, ReadOnlySpan<RlTexture> extraTextures)
    {
        var calls = 0;
        for (var k = 0; k < count; k++)
        {
            Append(ref items[start + k], IdentityUv);
            if (Pending == Capacity)
            {
                calls += Flush(texture, shader, extraTextures);
            }
        }
        return calls + Flush(texture, shader, extraTextures);
    }

    /// <summary>Texture coordinates kept as the item gives them.</summary>
    public static Vector4 IdentityUv => new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Adds a quad to the pending draw, its texture coordinates moved by <paramref name="uvMap"/> (u' = X + u * Z,
    /// v' = Y + v * W, a picture's place on a shared page). The caller flushes when <see cref="Pending"/> reaches
    /// <see cref="Capacity"/>. A depth given replaces the corners' z (the pass has set the view up for it).
    /// </summary>
    public void Append(ref DrawItem it, Vector4 uvMap, float? z = null)
    {
        var k = Pending++;
        var p = k * 12;
        Put(positions, p, it.P3);
        Put(positions, p + 3, it.P0);
        Put(positions, p + 6, it.P1);
        Put(positions, p + 9, it.P2);
        if (z is { } depth)
        {
            positions[p + 2] = positions[p + 5] = positions[p + 8] = positions[p + 11] = depth;
        }
        var t = k * 8;
        var u0 = uvMap.X + (it.UvBottomLeft.X * uvMap.Z);
        var u1 = uvMap.X + (it.UvTopRight.X * uvMap.Z);
        var v0 = uvMap.Y + (it.UvBottomLeft.Y * uvMap.W);
        var v1 = uvMap.Y + (it.UvTopRight.Y * uvMap.W);
        uvs[t] = u0;
        uvs[t + 1] = v1;
        uvs[t + 2] = u0;
        uvs[t + 3] = v0;
        uvs[t + 4] = u1;
        uvs[t + 5] = v0;
        uvs[t + 6] = u1;
        uvs[t + 7] = v1;
        var packed = ColorBytes.Pack(it.Color);
        var c = k * 16;
        for (var v = 0; v < 4; v++)
        {
            colors[c + (v * 4)] = (byte)packed;
            colors[c + (v * 4) + 1] = (byte)(packed >> 8);
            colors[c + (v * 4) + 2] = (byte)(packed >> 16);
            colors[c + (v * 4) + 3] = (byte)(packed >> 24);
        }
    }

    /// <summary>Uploads the pending quads and draws them with one texture (extra ones on the units after the first).</summary>
    /// <returns>1 when something was drawn, else 0.</returns>
    public int Flush(RlTexture texture, Shader? shader, ReadOnlySpan<RlTexture> extraTextures)
    {
        var n = Pending;
        if (n == 0)
        {
            return 0;
        }
        Pending = 0;
        fixed (float* p = positions)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, p, n * 4 * 3 * sizeof(float), 0);
        }
        fixed (float* t = uvs)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 1, t, n * 4 * 2 * sizeof(float), 0);
        }
        fixed (byte* c = colors)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, c, n * 4 * 4, 0);
        }
        var maps = material.Maps;
        maps[0].Texture = texture;
        maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        for (var i = 1; i <= 4; i++)
        {
            maps[i].Texture = i - 1 < extraTextures.Length ? extraTextures[i - 1] : default;
        }
        var saved = material.Shader;
        if (shader is { } s)
        {
            material.Shader = s;
        }
        var part = mesh;
        part.TriangleCount = n * 2;
        part.VertexCount = n * 4;
        Raylib_cs.Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        material.Shader = saved;
        return 1;
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(mesh);
    }

    private static void Put(float[] a, int i, Vector3 v)
    {
        a[i] = v.X;
        a[i + 1] = v.Y;
        a[i + 2] = v.Z;
    }
}
