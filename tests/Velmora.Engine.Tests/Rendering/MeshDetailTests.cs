/*
 * Checks that a mesh renderer picks a coarser mesh as its box gets smaller on screen. The view is
 * filled in by hand, so no camera or frame is needed.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Rendering;

public class MeshDetailTests
{
    [Theory]
    // World size of the box, the mesh drawn. At orthographic size 5 on 960 pixels one unit is 96 pixels.
    [InlineData(2f, "full")]
    [InlineData(1f, "full")]
    [InlineData(0.9f, "medium")]
    [InlineData(0.34f, "medium")]
    [InlineData(0.3f, "low")]
    public void The_mesh_detail_follows_the_size_on_screen(float size, string expected)
    {
        using var host = new HeadlessHost();
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        var full = Triangle("full");
        // Each level is used below its pixel size: 1 unit is exactly 96 and stays full, 0.9 is
        // 86.4 and goes to medium, 0.34 is 32.6 and stays medium, 0.3 is 28.8 and goes to low.
        renderer.DetailLevels = [(96f, Triangle("medium")), (32f, Triangle("low"))];
        var view = new RenderView { OrthographicSize = 5f, PixelHeight = 960, PixelWidth = 540 };

        var chosen = renderer.DetailFor(full, new Bounds(Vector3.Zero, new Vector3(size / 2f, size / 4f, 0.1f)), view);

        Assert.Equal(expected, chosen.Name);
    }

    private static Mesh Triangle(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        return mesh;
    }
}
