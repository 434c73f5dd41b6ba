/*
 * Checks RandomRange, which draws from the Random held by the host's loop. Setting a new source
 * with the same seed restarts the sequence, so two runs of five draws must match exactly.
 */
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class RandomRangeTests
{
    [Fact]
    public void A_seeded_source_repeats_and_float_ranges_stay_inside_both_ends()
    {
        using var host = new HeadlessHost();
        host.Loop.Random = new Random(7);
        var first = Enumerable.Range(0, 5).Select(_ => RandomRange.Float(0.8f, 1.6f)).ToArray();
        host.Loop.Random = new Random(7);
        var second = Enumerable.Range(0, 5).Select(_ => RandomRange.Float(0.8f, 1.6f)).ToArray();
        Assert.Equal(first, second);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => RandomRange.Float(0.1f, 0.3f)), v => Assert.InRange(v, 0.1f, 0.3f));
        // The upper end of an integer range is exclusive: Int(0, 3) gives 0, 1 or 2.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => RandomRange.Int(0, 3)), v => Assert.InRange(v, 0, 2));
        // An empty range returns its lower end and does not throw.
        Assert.Equal(5, RandomRange.Int(5, 5));
    }
}
