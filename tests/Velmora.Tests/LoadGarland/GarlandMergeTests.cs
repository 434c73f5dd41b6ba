/*
 * Runs GetCombinedGarlands on garlands that were really built, mostly the pair from BuildTwo, and
 * checks both of its results: the merged scene objects and the configuration left in
 * garlandConfig. Merging moves the source balloons instead of copying them, so the tests record
 * renderers and world positions before the call and compare them afterwards. Vectors that went
 * through several float sums are compared with ApproxVector.
 */
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using static Velmora.Tests.LoadGarland.GarlandTestWorld;

namespace Velmora.Tests.LoadGarland;

/// <summary>Merging built garlands into one: grouping, balloon order, stored poses, placement and the written configuration.</summary>
public class GarlandMergeTests
{
    [Fact]
    public void BlocksOfOneColourAndMaterialBecomeOneBlockInTheOrderFirstMet()
    {
        using var world = new GarlandTestWorld();
        var (first, second) = BuildTwo(world);
        var firstBlocks = Blocks(first);
        var secondBlocks = Blocks(second);
        // The lists are filled before merging, because the call takes the balloons out of these
        // blocks. A missing "#" does not separate colours but letter case does, so #AA0000, AA0000
        // and the second garland's #AA0000 join as 2 + 2 + 1 = 5 balloons, while #aa0000 stays
        // alone.
        var expected = new[]
        {
            firstBlocks[0].balloonsMeshRenderers.Concat(firstBlocks[1].balloonsMeshRenderers).Concat(secondBlocks[1].balloonsMeshRenderers).ToList(),
            firstBlocks[2].balloonsMeshRenderers.ToList(),
            secondBlocks[0].balloonsMeshRenderers.ToList(),
        };

        var merged = world.Spawner.GetCombinedGarlands([first, second], new Vector3(3f, 4f, 7f))!;

        var blocks = Blocks(merged);
        Assert.Equal(["#AA0000 1", "#00FF00 2", "#aa0000 1"], blocks.Select(b => b.color + " " + b.material));
        Assert.Equal(["block_0", "block_1", "block_2"], blocks.Select(b => b.SceneObject.Name));
        Assert.Equal([0, 1, 2], blocks.Select(b => b.blockId));
        Assert.All(blocks, b => Assert.Null(b.selectedMaterial));
        for (var j = 0; j < blocks.Count; j++)
        {
            Assert.Equal(expected[j], blocks[j].balloonsMeshRenderers);
            Assert.All(blocks[j].balloonsMeshRenderers, r => Assert.Same(blocks[j].Transform, r.Transform.Parent));
            Assert.Equal(0f, blocks[j].Transform.LocalPosition.Z);
        }
        // The same renderers now hang under the merged blocks, so the source blocks must be left
        // without children.
        Assert.All(firstBlocks.Concat(secondBlocks), b => Assert.Equal(0, b.Transform.ChildCount));
        Assert.Equal(["#AA0000", "#00FF00", "#aa0000"], world.Spawner.garlandConfig!.blocks.Select(b => b.color));
        Assert.Equal([5, 1, 1], world.Spawner.garlandConfig.blocks.Select(b => b.balloons.Count));
    }

    [Fact]
    public void TheMergedGarlandIsPlacedInFrontWithBothCopiesShown()
    {
        using var world = new GarlandTestWorld();
        world.Spawner.decoEditionStage = world.StageWithLowest(-5f);
        var (first, second) = BuildTwo(world);
        var poses = Blocks(first).Concat(Blocks(second)).SelectMany(b => b.balloonsMeshRenderers).ToDictionary(r => r, r => r.Transform.Position);
        var min = poses.Values.Aggregate(Vector3.Min);
        var max = poses.Values.Aggregate(Vector3.Max);
        // Every balloon has scale 0.1 and no turn, so its box is ± 0.05 of the sphere radius scale.
        var halfDepth = ((max.Z - min.Z) / 2f) + (0.1f * SphereRadius);
        // Both garlands stand at -6.55 and their balloon centres span -7.05 to -6.05, so the half
        // depth is 0.5 + 0.05 and front is -5 - 0.55 - 1 = -6.55. The merged root then stands 40
        // further out, at -46.55; the 7 passed as z does not decide its depth.
        var front = -5f - halfDepth - 1f;

        var merged = world.Spawner.GetCombinedGarlands([first, second], new Vector3(3f, 4f, 7f))!;

        Assert.Same(merged, world.Spawner.currentGarland);
        var display = world.Spawner.currentGarlandAlt!;
        Assert.Equal(new Vector3(3f, 4f, front - 40f), merged.Transform.Position, new ApproxVector(1e-4f));
        Assert.Equal(new Vector3(3f, 4f, front), display.Transform.Position, new ApproxVector(1e-4f));
        Assert.True(merged.SceneObject.ActiveSelf && display.SceneObject.ActiveSelf);
        Assert.True(merged.isElementPreview && display.isElementPreview);
        // The balloons kept their world poses while moving to blocks at depth 0; each block then took the
        // root's depth (7) and the root moved as a whole.
        var shift = merged.Transform.Position - new Vector3(3f, 4f, 0f);
        foreach (var (renderer, before) in poses)
        {
            Assert.Equal(before + shift, renderer.Transform.Position, new ApproxVector(1e-4f));
        }
    }

    [Fact]
    public void StoredPosesAreWorldPosesRoundedToFourPlacesTiesToEvenWithAnglesInAFullTurn()
    {
        using var world = new GarlandTestWorld();
        world.Build(new GarlandConfig { blocks = [Block("#AA0000", 1, Balloon(0f, 0f, 0f), Balloon(1f, 1f, 1f))] });
        var garland = world.Spawner.currentGarlandAlt!;
        var balloons = Blocks(garland)[0].balloonsMeshRenderers;
        // 0.03125 and 0.09375 are exact in binary and lie midway between two four-place values, so
        // they show the tie rule: 0.0312 keeps its even digit and 0.0937 goes up to 0.0938. Values
        // such as 0.00005 would not be true ties.
        balloons[0].Transform.Position = new Vector3(0.03125f, 0.09375f, 1.23456f);
        // A turn of -30 degrees must be stored as 330.
        balloons[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 6f);
        balloons[0].Transform.LocalScale = new Vector3(0.123456f);

        world.Spawner.GetCombinedGarlands([garland], Vector3.Zero);

        var stored = world.Spawner.garlandConfig!.blocks[0].balloons[0];
        // The depth stored is the one set before merging, although the merged garland itself is
        // then moved out in front. Saved poses therefore do not include that final move.
        Assert.Equal(new Vector3(0.0312f, 0.0938f, 1.2346f), stored.position);
        Assert.Equal(new Vector3(0f, 0f, 330f), stored.rotation);
        Assert.Equal(new Vector3(0.1235f), stored.scale);
        Assert.All(world.Spawner.garlandConfig.blocks[0].balloons, b =>
            Assert.True(new[] { b.rotation.X, b.rotation.Y, b.rotation.Z }.All(a => a is >= 0f and < 360f)));
    }

    [Fact]
    public void TheMergedConfigurationReadsBackToTheSameText()
    {
        using var world = new GarlandTestWorld();
        var (first, second) = BuildTwo(world);
        world.Spawner.GetCombinedGarlands([first, second], new Vector3(1f, 2f, 0f));

        var text = JsonMapper.ToJson(world.Spawner.garlandConfig);
        Assert.Equal(text, JsonMapper.ToJson(JsonMapper.FromJson<GarlandConfig>(text)));
        // Fixes the names and order of the keys in the saved text, which the comparison above
        // would not notice if writing and reading changed together.
        Assert.StartsWith("{\"blocks\":[{\"color\":\"#AA0000\",\"material\":1,\"balloons\":[{\"position\":{", text);
    }

    [Fact]
    public void MergingNothingGivesAnEmptyGarlandJustInFront()
    {
        using var world = new GarlandTestWorld();
        var merged = world.Spawner.GetCombinedGarlands([], new Vector3(2f, 3f, 9f))!;

        // An empty list is a valid request and gives a garland without blocks, not null; the depth
        // is 0 - 1 - 40, whatever z was passed.
        Assert.Empty(merged.subElementInStageComponents);
        Assert.Empty(world.Spawner.garlandConfig!.blocks);
        Assert.Equal(new Vector3(2f, 3f, -41f), merged.Transform.Position);
        Assert.Equal(new Vector3(2f, 3f, -1f), world.Spawner.currentGarlandAlt!.Transform.Position);
    }

    /// <summary>
    /// Two built display copies: the first with #AA0000/1, AA0000/1 and #00FF00/2, the second with #aa0000/1
    /// and #AA0000/1, so both "#" forms and both letter cases meet.
    /// </summary>
    private static (Velmora.DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent First, Velmora.DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent Second) BuildTwo(GarlandTestWorld world)
    {
        world.Build(new GarlandConfig
        {
            blocks =
            [
                Block("#AA0000", 1, Balloon(0f, 0f, 0.5f), Balloon(1f, 0f, 0f)),
                Block("AA0000", 1, Balloon(2f, 1f, 0f), Balloon(2.5f, 1f, -0.5f)),
                Block("#00FF00", 2, Balloon(3f, 0f, 0f)),
            ],
        });
        // The next Build puts a new garland into currentGarlandAlt, so the first has to be picked
        // up before it.
        var first = world.Spawner.currentGarlandAlt!;
        world.Build(new GarlandConfig
        {
            blocks =
            [
                Block("#aa0000", 1, Balloon(-1f, 2f, 0f)),
                Block("#AA0000", 1, Balloon(-2f, 2f, 1f)),
            ],
        });
        var second = world.Spawner.currentGarlandAlt!;
        // Built copies come out inactive, so both are switched on to merge garlands that are
        // shown.
        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        return (first, second);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Nearly equal vectors can have different hashes, so a constant is the only hash that
        /// agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
