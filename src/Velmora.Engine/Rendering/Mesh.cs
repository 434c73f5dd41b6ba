/*
 * Holds geometry as parallel arrays, where entry i of positions, normals and texture coordinates
 * describes one vertex and the indices pick vertices in threes. SetGeometry is the way in: it
 * checks its input, stores the arrays, fills in missing ones, then refreshes the box and raises
 * the version. The arrays are kept by reference, so a caller that edits them afterwards changes
 * the mesh without a new version or box.
 */
using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Triangles in an object's own space: positions, normals, texture coordinates and indices (three
/// per triangle). A backend uploads the mesh on first use and again after its <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] indices = [];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>The box of the positions in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<Vector2> Uvs => uvs;

    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Replaces the geometry; normals are computed when none are given.</summary>
    public void SetGeometry(Vector3[] positions, int[] triangleIndices, Vector3[]? vertexNormals = null, Vector2[]? textureCoords = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        // Every check runs before the first assignment, so a rejected call leaves the previous
        // geometry, box and version intact.
        if (triangleIndices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(triangleIndices));
        }
        foreach (var i in triangleIndices)
        {
            // The unsigned cast turns a negative index into a huge number (-1 becomes 4294967295),
            // so one comparison rejects both ends of the range.
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {positions.Length} positions.", nameof(triangleIndices));
            }
        }
        if (vertexNormals is not null && vertexNormals.Length != positions.Length)
        {
            throw new ArgumentException("There must be one normal per position.", nameof(vertexNormals));
        }
        if (textureCoords is not null && textureCoords.Length != positions.Length)
        {
            throw new ArgumentException("There must be one texture coordinate per position.", nameof(textureCoords));
        }
        vertices = positions;
        indices = triangleIndices;
        // Missing texture coordinates become (0, 0) for each vertex, which keeps the arrays
        // equally long.
        uvs = textureCoords ?? new Vector2[positions.Length];
        normals = vertexNormals ?? ComputeNormals(positions, triangleIndices);
        RecalculateBounds();
        Version++;
    }

    /// <summary>Computes the box of the positions again.</summary>
    public void RecalculateBounds()
    {
        // An empty mesh has no first vertex to start the minimum and maximum from.
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void Destroy() => IsAlive = false;

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] triangleIndices)
    {
        var result = new Vector3[positions.Length];
        for (var t = 0; t < triangleIndices.Length; t += 3)
        {
            var a = triangleIndices[t];
            var b = triangleIndices[t + 1];
            var c = triangleIndices[t + 2];
            // The cross product is left unnormalised: its length is twice the triangle's area, so
            // larger triangles weigh more in a shared vertex's sum. Corners (0,0,0), (1,0,0),
            // (0,1,0) give (0,0,1); swapping the last two gives (0,0,-1).
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            // A sum is zero for a vertex outside any triangle, or when its faces are degenerate or
            // cancel out; normalising that would give NaN, so it points up instead.
            result[i] = result[i].LengthSquared() > 0f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        }
        return result;
    }
}
