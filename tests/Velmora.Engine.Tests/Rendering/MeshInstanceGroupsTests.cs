/*
 * Checks how batched mesh draws are gathered into instance groups by mesh and look, with
 * see-through draws left out as singles. It follows one list of eight draws from adding, through
 * batching, to the groups built.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class MeshInstanceGroupsTests
{
    [Fact]
    public void Opaque_meshes_of_one_mesh_and_look_share_a_group_and_see_through_ones_stay_single_in_order()
    {
        var sphere = new Mesh("sphere");
        sphere.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        var other = new Mesh("other");
        other.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        Material Look(float r, float a = 1f, float gloss = 0.8f)
        {
            var m = new Material(ShaderCatalog.LitOutlined) { Color = new Color(r, 0f, 0f, a) };
            m.SetFloat(ShaderCatalog.GlossinessProperty, gloss);
            return m;
        }
        var list = new DrawList();
        var draws = new (Mesh Mesh, Material Material)[]
        {
            (sphere, Look(1f)), (sphere, Look(0.5f)), (sphere, Look(1f, 0.5f)), (sphere, Look(1f)),
            (other, Look(1f)), (sphere, Look(1f, gloss: 0.1f)), (sphere, Look(0.5f)), (sphere, Look(1f, 0.4f)),
        };
        for (var i = 0; i < draws.Length; i++)
        {
            // The x shift is the draw's index, so the transforms in a group tell which draws went
            // into it.
            list.AddMesh(draws[i].Mesh, draws[i].Material, Matrix4x4.CreateTranslation(i, 0f, 0f));
        }
        list.Batch();

        var groups = new MeshInstanceGroups();
        groups.Build(list, list.Batches, 0, list.Batches.Count - 1);

        // Separate materials with equal values share a group, as 0 and 3 do. Another mesh (4) or
        // gloss (5) starts its own.
        Assert.Equal([[0f, 3f], [1f, 6f], [4f], [5f]], groups.Groups.Select(g => g.Transforms.Select(t => t.Translation.X).ToArray()));
        Assert.Equal([0, 1, 4, 5], groups.Groups.Select(g => g.Item));
        // Draws 2 and 7 have alpha below 1.
        Assert.Equal([2, 7], groups.Singles);
    }
}
