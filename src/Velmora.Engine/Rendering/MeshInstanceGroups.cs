using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Cuts a run of mesh items into groups that one instanced draw can draw: opaque items of the same mesh,
/// handedness (mirrored or not), shader, colour, texture and shading values, in the order each group was first met. Opaque meshes are
/// depth-tested, so regrouping them draws the same picture; see-through items stay single and keep their
/// order after the groups.
/// </summary>
public sealed class MeshInstanceGroups
{
    private readonly Dictionary<Key, int> index = [];
    private readonly List<Group> groups = [];
    private readonly List<int> singles = [];

    /// <summary>The groups of the last <see cref="Build"/>: the item that stands for the group and the transforms of all.</summary>
    public IReadOnlyList<Group> Groups => groups;

    /// <summary>The see-through items of the last build, in drawing order.</summary>
    public IReadOnlyList<int> Singles => singles;

    /// <summary>Groups the items of the mesh batches <paramref name="first"/> to <paramref name="last"/> (inclusive).</summary>
    public void Build(DrawList items, IReadOnlyList<DrawBatch> batches, int first, int last)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(batches);
        foreach (var g in groups)
        {
            g.Transforms.Clear();
        }
        var reusable = groups.ToList();
        groups.Clear();
        index.Clear();
        singles.Clear();
        for (var b = first; b <= last; b++)
        {
            var batch = batches[b];
            for (var i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                ref var item = ref items[i];
                if (item.Mesh is not { IsAlive: true } mesh || item.Material is not { IsAlive: true } material)
                {
                    continue;
                }
                if (material.Color.A < 1f)
                {
                    singles.Add(i);
                    continue;
                }
                var key = new Key(mesh, item.Transform.GetDeterminant() < 0f, material.Shader, material.Color, material.MainTexture,
                    material.GetFloat(ShaderCatalog.GlossinessProperty), material.GetFloat(ShaderCatalog.MetallicProperty),
                    material.GetFloat(ShaderCatalog.SpecularProperty), material.GetFloat(ShaderCatalog.ShowOutlineProperty),
                    material.GetColor(ShaderCatalog.OutlineColorProperty));
                if (!index.TryGetValue(key, out var at))
                {
                    at = groups.Count;
                    index[key] = at;
                    var group = reusable.Count > at ? reusable[at] with { Item = i } : new Group(i, []);
                    groups.Add(group);
                }
                groups[at].Transforms.Add(item.Transform);
            }
        }
    }

    /// <summary>One instanced draw: the item whose mesh and material all share, and every instance's transform.</summary>
    public readonly record struct Group(int Item, List<Matrix4x4> Transforms);

    private readonly record struct Key(Mesh Mesh, bool Mirrored, string Shader, Color Color, Texture? Texture, float Gloss, float Metal, float Specular, float Outline, Color OutlineColor);
}
