using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object once per material: the first material shades it, further ones draw
/// over it (a highlight outline, for instance).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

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

    protected internal override void Collect(DrawList list, RenderView view)
    {
        var mesh = Mesh;
        if (mesh is null || !mesh.IsAlive || mesh.TriangleCount == 0)
        {
            return;
        }
        var world = Transform.LocalToWorldMatrix;
        list.SortPoint = Vector3.Transform(mesh.Bounds.Center, world);
        foreach (var m in SharedMaterials)
        {
            if (m.IsAlive)
            {
                list.AddMesh(mesh, m, world);
            }
        }
    }
}
