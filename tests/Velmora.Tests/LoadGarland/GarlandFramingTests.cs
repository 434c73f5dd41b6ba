/*
 * Covers the garland screen's two static jobs: fitting a camera around a garland's bounds, and
 * choosing which database elements count as garlands. The framing test needs only a headless host,
 * while the reading test fills a test database and asks ReadGarland and GarlandIds for the same
 * elements, so that both must agree on what is shown.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Tests.LoadGarland;

public class GarlandFramingTests
{
    [Theory]
    // Half-extents x, y; at aspect 0.5 a wide garland is sized by its width, a tall one by its height.
    [InlineData(10f, 2f, 22f, 55f)]
    [InlineData(1f, 4f, 4.4f, 22f)]
    public void AGarlandIsFramedWithATenthOfMarginFromInFront(float ex, float ey, float size, float back)
    {
        using var host = new HeadlessHost();
        // The camera starts in perspective, so the check below proves that the call switches it.
        var camera = new SceneObject("Camera").AddComponent<Camera>(c => { c.Aspect = 0.5f; c.Orthographic = false; });
        var centre = new Vector3(3f, -2f, -7f);

        GarlandScreenComponent.AdjustCameraToBounds(camera, new Bounds(centre, new Vector3(ex, ey, 1f)));

        Assert.True(camera.Orthographic);
        Assert.Equal(size, camera.OrthographicSize, 1e-4f);
        Assert.Equal(centre - new Vector3(0f, 0f, back), camera.Transform.Position);
    }
}

public class GarlandScreenReadTests
{
    [Fact]
    public void OnlyGarlandElementsWithAReadableConfigurationAreShownAndListed()
    {
        using var db = new Velmora.Tests.DB.TestDatabase();
        db.Group(80);
        db.Group(117);
        db.Group(3);
        const string Json = "{\"blocks\":[{\"color\":\"#FF0000\",\"material\":1,\"balloons\":[]}]}";
        var catalogue = db.Element(80);
        var mine = db.Element(117);
        var bare = db.Element(117);
        var broken = db.Element(117);
        var other = db.Element(3);
        // The bare element is left out on purpose: it has a garland group but no attribute. The
        // element of group 3 gets valid JSON and must still be refused for its group.
        foreach (var (e, value) in new[] { (catalogue, Json), (mine, Json), (broken, "{\"blocks\":"), (other, Json) })
        {
            Velmora.DB.Models.ElementAttribute.CreateElementAttribute(e.id, Velmora.DB.Models.ElementAttribute.GARLAND_JSON_ATTRIBUTES, value);
        }

        Assert.Equal("#FF0000", GarlandScreenComponent.ReadGarland(catalogue.id)!.blocks[0].color);
        Assert.NotNull(GarlandScreenComponent.ReadGarland(mine.id));
        Assert.Null(GarlandScreenComponent.ReadGarland(bare.id));
        Assert.Null(GarlandScreenComponent.ReadGarland(broken.id));
        Assert.Null(GarlandScreenComponent.ReadGarland(other.id));
        Assert.Null(GarlandScreenComponent.ReadGarland(9999));
        Assert.Equal([catalogue.id, mine.id], GarlandScreenComponent.GarlandIds());
    }
}
