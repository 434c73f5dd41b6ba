/*
 * Checks how the pooling component fills its pools over several frames, hands out objects, and
 * reacts to a full, unknown or destroyed pool. Pooling builds the component from tag and size
 * pairs, and the tests step the host until the pools exist before calling GetObjPool. An object
 * counts as taken while it is active, so a test takes it with SetActive(true) and gives it back
 * with SetActive(false). The poolingReady flag is static and outlives a test, so tests that check
 * it set it first.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

public sealed class ObjectPoolingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The settings are applied while the component is being added, so its first frame already
    /// finds them. The pools share one "tiles" container as parent.
    /// </summary>
    private static ObjectPooling Pooling(bool canSpawnNews, params (string Tag, int Size)[] pools)
    {
        var owner = new SceneObject("pooling");
        var container = new SceneObject("tiles");
        return owner.AddComponent<ObjectPooling>(p =>
        {
            p.CanSpawnNews = canSpawnNews;
            p.pools = pools.Select(x => new Pool
            {
                tag = x.Tag,
                size = x.Size,
                parent = container.Transform,
                Template = () => new SceneObject(x.Tag + " tile"),
            }).ToList();
        });
    }

    [Fact]
    public void PoolsAreMadeOnePerFrameAndReadyOnTheStepAfterTheLast()
    {
        // Starts out true, so the false recorded after the first step shows that the component
        // resets the flag itself.
        ObjectPooling.poolingReady = true;
        var pooling = Pooling(false, ("categoryPool", 2), ("elementInModalSelectorPool", 3), ("materialSelectPool", 1));
        var made = new List<(bool Ready, int Pools)>();

        for (var frame = 0; frame < 4; frame++)
        {
            host.Step();
            made.Add((ObjectPooling.poolingReady, pooling.poolTags.Count));
        }

        Assert.Equal([(false, 1), (false, 2), (false, 3), (true, 3)], made);
        Assert.Equal(["categoryPool", "elementInModalSelectorPool", "materialSelectPool"], pooling.poolTags);
        var tiles = pooling.poolDictionary["elementInModalSelectorPool"];
        Assert.Equal(3, tiles.Count);
        Assert.All(tiles, t => Assert.False(t.ActiveSelf));
        Assert.All(tiles, t => Assert.Equal("tiles", t.Transform.Parent!.Name));
    }

    [Fact]
    public void WithNoPoolsTheFlagTurnsTrueOnTheFirstStep()
    {
        // Starts out false, so the true below must come from the component and not from an earlier
        // test.
        ObjectPooling.poolingReady = false;
        Pooling(false);

        host.Step();

        Assert.True(ObjectPooling.poolingReady);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFullPoolGrowsOnlyWhenAllowed(bool canSpawnNews)
    {
        var pooling = Pooling(canSpawnNews, ("categoryPool", 3));
        // One step makes the single pool and the next sets the ready flag: the number of pools
        // plus one.
        host.Step(2);
        for (var i = 0; i < 3; i++)
        {
            var tile = pooling.GetObjPool("categoryPool")!;
            tile.Name = "used " + i;
            // GetObjPool hands the tile over inactive. Unless the test activates it, the next call
            // would find the same tile free again.
            tile.SetActive(true);
        }

        var fourth = pooling.GetObjPool("categoryPool");

        if (!canSpawnNews)
        {
            Assert.Null(fourth);
            return;
        }
        Assert.NotNull(fourth);
        Assert.False(fourth.ActiveSelf);
        Assert.Equal(4, pooling.poolDictionary["categoryPool"].Count);
        // The new tile is added to the pool for good, at index 3 behind the three made at the
        // start.
        Assert.Same(fourth, pooling.poolDictionary["categoryPool"][3]);
        Assert.Equal("tiles", fourth.Transform.Parent!.Name);
        // The copy is taken from the first tile as it is now, not from the template.
        Assert.StartsWith("used 0", fourth.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void AGivenBackObjectIsReturnedBeforeLaterOnes()
    {
        var pooling = Pooling(false, ("elementInBottomSelectorPool", 3));
        host.Step(2);
        var first = pooling.GetObjPool("elementInBottomSelectorPool")!;
        first.SetActive(true);
        var second = pooling.GetObjPool("elementInBottomSelectorPool")!;
        second.SetActive(true);

        first.SetActive(false);

        // The third tile has never been used and is free too, so getting the first back shows that
        // the search follows pool order.
        Assert.Same(first, pooling.GetObjPool("elementInBottomSelectorPool"));
    }

    [Fact]
    public void UnknownTagsAndDestroyedPoolsLogAndGiveNone()
    {
        using var log = new LogCapture();
        var pooling = Pooling(true, ("categoryPool", 2));
        host.Step(2);
        Assert.Null(pooling.GetObjPool("missingPool"));

        pooling.DestroyAll();
        host.Step();

        Assert.Null(pooling.GetObjPool("categoryPool"));
        Assert.Null(pooling.GetAletoryObj());
        // The tag list survives DestroyAll, so GetAletoryObj can still choose "categoryPool". As
        // the one tag left, it makes the third log line below predictable.
        Assert.Equal(["categoryPool"], pooling.poolTags);
        var lines = log.Messages.Where(m => m.StartsWith("Error pooling", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Error pooling no continemissingPool", "Error pooling no continecategoryPool", "Error pooling no continecategoryPool"], lines);
    }
}
