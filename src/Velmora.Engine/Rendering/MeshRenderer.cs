using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object once per material: the first material shades it, further ones draw
/// over it (a highlight outline, for instance).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Coarser stand-ins of <see cref="Mesh"/>, finest first: each replaces the finer one when the renderer
    /// covers fewer on-screen pixels (its larger side) than its threshold, so detail that a few pixels cannot
    /// show is not drawn. Shared by copies.
    /// </summary>
    public IReadOnlyList<(float MinPixels, Mesh Mesh)> DetailLevels { get; set; } = [];

    public override Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Adds a material drawn after the others.</summary>
    public void AddMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var list = Materials.ToList();
        list.Add(material);
        SetMaterials(list);
    }

    /// <summary>Removes a material by reference; false when it was not there.</summary>
    public bool RemoveMaterial(Material material)
    {
        var list = Materials.ToList();
        var removed = list.Remove(material);
        SetMaterials(list);
        return removed;
    }

    /// <summary>The mesh to draw for a box of these world bounds in a view.</summary>
    public Mesh DetailFor(Mesh full, Bounds worldBounds, RenderView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var size = worldBounds.Size;
        var pixels = view.PixelsCovered(MathF.Max(size.X, size.Y), worldBounds.Center);
        var chosen = full;
        foreach (var (minPixels, level) in DetailLevels)
        {
            if (pixels >= minPixels)
            {
                break;
            }
            chosen = level;
        }
        return chosen.IsAlive && chosen.TriangleCount > 0 ? chosen : full;
    }

    protected internal override void Collect(DrawList list, RenderView view)
    {
        var mesh = Mesh;
        if (mesh is null || !mesh.IsAlive || mesh.TriangleCount == 0)
        {
            return;
        }
        var world = Transform.LocalToWorldMatrix;
        list.SortPoint = Vector3.Transform(mesh.Bounds.Center, world);
        if (DetailLevels.Count > 0)
        {
            mesh = DetailFor(mesh, mesh.Bounds.Transformed(world), view);
        }
        foreach (var m in SharedMaterials)
        {
            if (m.IsAlive)
            {
                list.AddMesh(mesh, m, world);
            }
        }
    }
}
