/*
 * Checks what the balloon builder leaves in the scene and in its own fields once a configuration
 * has run through its step routine. A test sets the spawner's fields on a fresh GarlandTestWorld,
 * calls Build, and only then reads currentGarland, the capture copy, and currentGarlandAlt, the
 * display copy. The shape and two-block theories hand over to AssertBuiltAsStored, which works out
 * centre and depth from the stored balloons through HalfSize and compares each copy with them. The
 * other tests cover empty and partly null configurations, trigger spheres, missing settings and
 * destruction.
 */
using System.Numerics;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;
using static Velmora.Tests.LoadGarland.GarlandTestWorld;

namespace Velmora.Tests.LoadGarland;

/// <summary>
/// Building garlands: every expected figure comes from the raw configuration (balloon centres ± half
/// the sphere template's size), never from the builder's helpers.
/// </summary>
public class GarlandBuildTests
{
    // Single-precision sums over garlands some 25 units wide.
    private const float Tolerance = 1e-4f;

    public static TheoryData<string> ShapeKeys() => [.. GarlandShapeTemplates.All.Select(r => r.Key)];

    [Theory]
    [MemberData(nameof(ShapeKeys))]
    public void EveryCatalogueShapeIsBuiltCentredWithItsCopiesInFrontOfTheStage(string key)
    {
        // Single throws on a missing or repeated key, so two templates sharing a key fail here
        // instead of one of them being tested twice.
        var json = GarlandShapeTemplates.All.Single(r => r.Key == key).TemplateJson;
        AssertBuiltAsStored(JsonMapper.FromJson<GarlandConfig>(json)!, lowest: null);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(-5f, true)]
    [InlineData(-5f, false)]
    public void ATwoBlockGarlandSitsInFrontOfTheLowestStageObject(float? lowest, bool withCaptureCopy)
    {
        // Sizes and turns differ from balloon to balloon, so the middle of the joint box is not
        // the mean of the centres, and centring on that mean would fail.
        var config = new GarlandConfig
        {
            blocks =
            [
                Block("#FF0000", 1, Balloon(-2f, 0.5f, 0.3f, 0.2f, 10f), Balloon(-1.2f, 0.9f, -0.4f, 0.1f, 75f)),
                Block("#00FF00", 2, Balloon(1.5f, -0.7f, 1.1f, 0.15f, 200f), Balloon(2.4f, 0.2f, 0.6f, 0.12f, 300f), Balloon(3f, 1f, 0f, 0.05f)),
            ],
        };
        AssertBuiltAsStored(config, lowest, withCaptureCopy);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(-5f, -5f)]
    public void AnEmptyConfigurationBuildsARootWithoutBlocksJustInFront(float? stageZ, float lowest)
    {
        using var world = new GarlandTestWorld();
        if (stageZ is { } z)
        {
            world.Spawner.decoEditionStage = world.StageWithLowest(z);
        }
        world.Build(new GarlandConfig());

        Assert.Empty(world.Spawner.currentGarland!.subElementInStageComponents);
        // With no balloons the garland has no depth, which leaves the gap of 1 and the capture
        // copy's further 40: a stage object at -5 gives -6 for the display copy and -46 for the
        // capture copy. Without a stage the count starts from 0.
        Assert.Equal(lowest - 41f, world.Spawner.currentGarland.Transform.Position.Z);
        Assert.Equal(lowest - 1f, world.Spawner.currentGarlandAlt!.Transform.Position.Z);
    }

    [Theory]
    [InlineData("{\"blocks\":null}", new int[0])]
    [InlineData("{\"blocks\":[null,{\"color\":\"#FF0000\",\"material\":0,\"balloons\":null},{\"color\":\"#00FF00\",\"material\":0,\"balloons\":[null,{\"position\":{\"x\":1,\"y\":0,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0},\"scale\":{\"x\":0.1,\"y\":0.1,\"z\":0.1}}]}]}", new[] { 0, 0, 1 })]
    public void StoredConfigurationsWithMissingListsBuildWhatTheyHave(string json, int[] balloons)
    {
        using var world = new GarlandTestWorld();
        world.Build(JsonMapper.FromJson<GarlandConfig>(json)!);

        // A null block and a block with a null balloon list each still become a block, so block
        // numbers keep matching the stored list. A null balloon is dropped: [null, balloon] counts
        // as 1, which gives 0, 0, 1.
        Assert.Equal(balloons, Blocks(world.Spawner.currentGarlandAlt!).Select(b => b.balloonsMeshRenderers.Length));
    }

    [Fact]
    public void TriggerSpheresSitOnTheBalloonsAndAZeroScaleAxisIsLeftOut()
    {
        using var world = new GarlandTestWorld();
        var config = new GarlandConfig
        {
            blocks =
            [
                Block("#FF0000", 0,
                    Balloon(0f, 0f, 0f, 0.2f, 40f),
                    (new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector3(0f, 0.1f, 0.1f)),
                    (new Vector3(2f, 0f, 0f), Vector3.Zero, Vector3.Zero)),
            ],
        };
        world.Build(config);

        var spheres = Blocks(world.Spawner.currentGarlandAlt!)[0].balloonsMeshRenderers
            .Select(r => r.SceneObject.GetComponent<SphereCollider3D>()!).ToList();
        Assert.All(spheres, s => Assert.True(s.IsTrigger));
        var turned = config.blocks[0].balloons[0];
        // A collider's radius is in the balloon's own space, so the world half box is divided by
        // the scale again. Unturned this would be 0.5 on each axis; the turn of (40, 80, 120)
        // degrees makes the box, and with it the radius, larger.
        var half = HalfSize(turned) / turned.scale;
        Assert.Equal(0.8f * MathF.Max(half.X, MathF.Max(half.Y, half.Z)), spheres[0].Radius, 1e-4f);
        // The zero x axis is left out: y and z give the template's own half size.
        Assert.Equal(0.8f * SphereRadius, spheres[1].Radius, 1e-4f);
        // With every axis at zero nothing is left to measure, and the radius must come out as 0,
        // not as the result of a division by zero. The centre of this sphere is not checked below.
        Assert.Equal(0f, spheres[2].Radius);
        Assert.All(spheres.Take(2), s => Assert.True(s.Center.Length() < 1e-3f));
    }

    [Theory]
    [InlineData("template")]
    [InlineData("json")]
    [InlineData("materials")]
    public void MissingSettingsBuildNothing(string missing)
    {
        using var world = new GarlandTestWorld();
        using var log = new LogCapture();
        switch (missing)
        {
            case "template": world.Spawner.balloonTemplate = null; break;
            // The routine is handed its configuration directly, yet a missing jsonConfig must
            // still stop it.
            case "json": world.Spawner.jsonConfig = null; break;
            // An empty list counts as missing, just as null does for the other two settings.
            default: world.Spawner.materials = []; break;
        }
        var config = new GarlandConfig { blocks = [Block("#FF0000", 0, Balloon(0f, 0f, 0f))] };
        world.Build(config);
        var merged = world.Spawner.GetCombinedGarlands([], Vector3.Zero);

        Assert.Null(merged);
        Assert.Null(world.Spawner.currentGarland);
        Assert.Null(world.Spawner.currentGarlandAlt);
        Assert.Null(world.Spawner.garlandConfig);
        Assert.Empty(world.Spawner.Transform.Children);
        // Build and GetCombinedGarlands each check the settings for themselves, so the message is
        // logged once by either call.
        Assert.Equal(2, log.Of(LogLevel.Error).Count(m => m == "Please assign all required fields in the editor."));
    }

    [Fact]
    public void DestroyingRemovesBothCopiesAndOnAnEmptyBuilderChangesNothing()
    {
        using var world = new GarlandTestWorld();
        // Nothing has been built yet, so this call must get by with both garland fields null.
        world.Spawner.DestroyGarlandSpawned();
        Assert.Null(world.Spawner.garlandConfig);

        world.Build(new GarlandConfig { blocks = [Block("#FF0000", 0, Balloon(0f, 0f, 0f))] });
        // The objects are fetched before destroying because the builder clears its fields, and
        // their liveness is read only after a further step.
        var copies = new[] { world.Spawner.currentGarland!.SceneObject, world.Spawner.currentGarlandAlt!.SceneObject };
        world.Spawner.DestroyGarlandSpawned();
        world.Host.Step();

        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.Null(world.Spawner.currentGarland);
        Assert.Null(world.Spawner.currentGarlandAlt);
        Assert.Null(world.Spawner.garlandConfig);
    }

    /// <summary>
    /// Builds the configuration and compares each copy, block by block and balloon by balloon, with
    /// the stored values. The configuration needs at least one balloon and no null lists or
    /// entries, since the Aggregate calls below throw on an empty sequence.
    /// </summary>
    private static void AssertBuiltAsStored(GarlandConfig config, float? lowest, bool withCaptureCopy = true)
    {
        using var world = new GarlandTestWorld();
        world.Spawner.withCaptureCopy = withCaptureCopy;
        if (lowest is { } z)
        {
            world.Spawner.decoEditionStage = world.StageWithLowest(z);
        }
        world.Build(config);

        var all = config.blocks.SelectMany(b => b.balloons).ToList();
        var min = all.Select(b => b.position - HalfSize(b)).Aggregate(Vector3.Min);
        var max = all.Select(b => b.position + HalfSize(b)).Aggregate(Vector3.Max);
        var centre = (min + max) / 2f;
        // Half the garland's depth plus a gap of 1 lies between the lowest stage object and the
        // root. A garland 2 deep before an object at -5 stands at -5 - 1 - 1 = -7, and its capture
        // copy at -47.
        var front = (lowest ?? 0f) - ((max.Z - min.Z) / 2f) - 1f;

        Assert.Same(config, world.Spawner.garlandConfig);
        var copies = withCaptureCopy
            ? new[] { (world.Spawner.currentGarland!, front - 40f), (world.Spawner.currentGarlandAlt!, front) }
            : [(world.Spawner.currentGarlandAlt!, front)];
        if (withCaptureCopy)
        {
            Assert.NotSame(copies[0].Item1, copies[1].Item1);
        }
        else
        {
            // The display copy alone, where it stands beside a capture copy.
            Assert.Null(world.Spawner.currentGarland);
            Assert.Single(world.Spawner.Transform.Children);
        }
        foreach (var (root, depth) in copies)
        {
            Assert.Equal("Garland", root.SceneObject.Name);
            Assert.True(root.isElementPreview);
            // Built copies stay hidden until someone activates them; merged ones, in contrast, are
            // expected to be active.
            Assert.False(root.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.One, root.Transform.LocalScale);
            // Compared without a tolerance, so reordering the float arithmetic behind front, here
            // or in the builder, can fail this by a last digit.
            Assert.Equal(new Vector3(0f, 0f, depth), root.Transform.Position);
            var blocks = Blocks(root);
            Assert.Equal(config.blocks.Count, blocks.Count);
            // The builder's own measure is used only on the actual side: the drawn box must be
            // centred on the root, which shows that the centring took the turned boxes into
            // account.
            var bounds = BalloonSpawner.CalculateBounds(root.SceneObject);
            AssertNear(root.Transform.Position, bounds.Center, Tolerance);
            for (var i = 0; i < blocks.Count; i++)
            {
                Assert.Equal("block_" + i, blocks[i].SceneObject.Name);
                Assert.Same(root.Transform, blocks[i].Transform.Parent);
                Assert.Equal(i, blocks[i].blockId);
                Assert.Equal(config.blocks[i].balloons.Count, blocks[i].balloonsMeshRenderers.Length);
                for (var b = 0; b < blocks[i].balloonsMeshRenderers.Length; b++)
                {
                    var balloon = blocks[i].balloonsMeshRenderers[b].Transform;
                    Assert.Same(blocks[i].Transform, balloon.Parent);
                    var stored = config.blocks[i].balloons[b];
                    // The centre is taken off each balloon, not off the blocks' stored data, so
                    // moving the root to its depth carries the whole garland along unchanged.
                    AssertNear(stored.position - centre + root.Transform.Position, balloon.Position, Tolerance);
                    AssertNear(stored.scale, balloon.LossyScale, 1e-5f);
                }
            }
        }
    }

    /// <summary>
    /// Half the world box of a balloon: the template's box (the sphere's, ± 0.5) scaled, turned about z,
    /// then x, then y, and boxed again, as drawn boxes are.
    /// </summary>
    public static Vector3 HalfSize(BalloonData balloon)
    {
        const float Rad = MathF.PI / 180f;
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix turns
        // first. Swapping the factors changes the box of any balloon turned about more than one
        // axis.
        var turn = Matrix4x4.CreateRotationZ(balloon.rotation.Z * Rad) * Matrix4x4.CreateRotationX(balloon.rotation.X * Rad) * Matrix4x4.CreateRotationY(balloon.rotation.Y * Rad);
        var half = Vector3.Zero;
        foreach (var corner in new[] { -1f, 1f }.SelectMany(x => new[] { -1f, 1f }.SelectMany(y => new[] { -1f, 1f }.Select(z => new Vector3(x, y, z)))))
        {
            // The corners lie symmetrically about the centre, so the largest absolute coordinate
            // on each axis is the half size. A scale of 0.2 turned 45 degrees about z alone gives
            // about 0.141 in x and y and 0.1 in z.
            half = Vector3.Max(half, Vector3.Abs(Vector3.Transform(corner * SphereRadius * balloon.scale, turn)));
        }
        return half;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
