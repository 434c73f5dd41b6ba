/*
 * Flattens an engine mesh's vertices, normals, texture coordinates and indices into native arrays
 * and sends them to the GPU. The render backend keeps the result by mesh version and, when the
 * version changes, unloads it and uploads anew.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>Copies an engine mesh into Raylib's mesh arrays (allocated by Raylib so that it frees them) and uploads it.</summary>
internal static unsafe class RaylibMeshUpload
{
    public static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var count = mesh.Vertices.Count;
        // Raylib's indices are 16 bits wide, so a larger mesh is refused before anything is
        // allocated.
        if (count > ushort.MaxValue)
        {
            throw new InvalidOperationException($"Mesh {mesh.Name} has {count} vertices; at most {ushort.MaxValue} can be drawn.");
        }
        var gpu = new Raylib_cs.Mesh(count, mesh.TriangleCount);
        // Sizes are in bytes: 100 vertices take 1200 for positions, 1200 for normals and 800 for
        // texture coordinates.
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < count; i++)
        {
            // Normals and Uvs are read at the vertex's index, so each needs at least as many
            // entries as Vertices.
            var v = mesh.Vertices[i];
            var n = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            gpu.Vertices[i * 3] = v.X;
            gpu.Vertices[(i * 3) + 1] = v.Y;
            gpu.Vertices[(i * 3) + 2] = v.Z;
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[(i * 3) + 1] = n.Y;
            gpu.Normals[(i * 3) + 2] = n.Z;
            gpu.TexCoords[i * 2] = uv.X;
            gpu.TexCoords[(i * 2) + 1] = uv.Y;
        }
        for (var i = 0; i < mesh.Indices.Count; i++)
        {
            // The narrowing loses nothing for an index that names a vertex, as the count was
            // limited above.
            gpu.Indices[i] = (ushort)mesh.Indices[i];
        }
        // Passed by reference because Raylib writes the GPU buffer ids into the struct; false asks
        // for static buffers, as the data is not updated in place.
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
