/*
 * Compares the trigger events of the physics world with a brute-force model. For each step,
 * EveryPair lists the pairs that should touch now, the difference from the previous step's list
 * gives the expected exits and entries, and Expect turns them into text lines. Handlers attached
 * by Listen write lines of the same form to the shared heard list, so the two can be compared in
 * content and order. The heard list must be emptied before a step whose events are to be checked
 * alone.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// The step's trigger events on crowded random scenes, against a model that tries every pair in the colliders
/// list's order, as the world did before it swept sorted bounds.
/// </summary>
public sealed class PhysicsTriggerPairsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> heard = [];

    private PhysicsWorld2D World => PhysicsWorld2D.For(host.Loop);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, 60)]
    [InlineData(7, 150)]
    [InlineData(19, 150)]
    [InlineData(42, 300)]
    [InlineData(2024, 40)]
    public void The_step_raises_the_same_events_in_the_same_order_as_trying_every_pair(int seed, int count)
    {
        // A fixed seed repeats the same scene on each run. Every later draw comes from this one
        // generator, so adding or reordering a draw changes all that follows.
        var random = new Random(seed);
        var all = new List<Collider2D>();
        for (var i = 0; i < count; i++)
        {
            all.Add(RandomCollider(random, i));
        }
        // RandomCollider deals layers 3, 4 and 5, so this makes some overlapping pairs ineligible
        // and puts the layer filter to the test.
        World.IgnoreLayerCollision(3, 4);
        // Pairs of the previous step. It starts empty, so the first step can expect entries only.
        var before = new List<(Collider2D A, Collider2D B)>();
        var seenAny = false;

        for (var step = 0; step < 4; step++)
        {
            heard.Clear();
            // Taken before World.Step from the same positions and flags the step will see; the
            // handlers only record text and do not alter the scene.
            var now = EveryPair();
            var expected = new List<string>();
            // Exits come before entries, exits in the order of the old list and entries in that of
            // the new one. Contains compares whole tuples, which works because EveryPair names a
            // pair the same way round each time.
            foreach (var (a, b) in before.Where(p => !now.Contains(p)))
            {
                Expect(expected, "exited", a, b);
            }
            foreach (var (a, b) in now.Where(p => !before.Contains(p)))
            {
                Expect(expected, "entered", a, b);
            }

            World.Step();

            Assert.Equal(expected, heard);
            // Guards against passing on empty lists alone, where the expected and heard events
            // would match without proving anything.
            seenAny |= expected.Count > 0;
            before = now;

            // Move, turn, disable and re-enable some, so pairs end and begin and the list's order changes.
            foreach (var c in all.Where(_ => random.Next(4) == 0))
            {
                // The Where filter is lazy, so its draws alternate with the ones made here.
                // Turning it into a list first would give other scenes for the same seeds.
                c.Transform.Position = new Vector3(RandomPoint(random), c.Transform.Position.Z);
                c.Transform.LocalEulerAngles = new Vector3(0f, 0f, random.Next(360));
            }
            foreach (var c in all.Where(_ => random.Next(10) == 0))
            {
                c.Enabled = !c.Enabled;
            }
        }
        Assert.True(seenAny, "The scene should make some trigger pairs.");
    }

    [Fact]
    public void Colliders_with_empty_or_undefined_shapes_make_no_pairs_and_a_pair_ends_when_a_collider_leaves()
    {
        // The zone covers the place where all four colliders stand, so the polygon without paths
        // and the circle of NaN radius are missing from the events because of their shapes, not
        // their positions.
        var empty = new SceneObject("empty").AddComponent<PolygonCollider2D>(p => p.IsTrigger = true);
        var undefined = new SceneObject("undefined").AddComponent<CircleCollider2D>(c => c.Radius = float.NaN);
        var zone = new SceneObject("zone").AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(100f, 100f);
        });
        new SceneObject("solid").AddComponent<BoxCollider2D>();
        Listen(empty);
        Listen(undefined);
        Listen(zone);
        World.Step();
        Assert.Equal(["zone entered solid"], heard);

        heard.Clear();
        // The zone is the one that leaves, yet its own handler must still hear the exit on the
        // next step.
        zone.Enabled = false;
        World.Step();
        Assert.Equal(["zone exited solid"], heard);
    }

    private Collider2D RandomCollider(Random random, int i)
    {
        var obj = new SceneObject("c" + i);
        obj.Transform.Position = new Vector3(RandomPoint(random), random.Next(-3, 3));
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, random.Next(360));
        // Half the objects are mirrored in x, and heights are scaled by 0.5 to 1.5, so shapes are
        // also tested flipped and stretched.
        obj.Transform.LocalScale = new Vector3(random.Next(2) == 0 ? -1f : 1f, 0.5f + (float)random.NextDouble(), 1f);
        obj.Layer = random.Next(3, 6);
        Collider2D collider = random.Next(3) switch
        {
            0 => obj.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.5f + (3f * (float)random.NextDouble()), 0.5f + (2f * (float)random.NextDouble()))),
            1 => obj.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f + (float)random.NextDouble()),
            _ => obj.AddComponent<PolygonCollider2D>(p => p.SetPaths([[new(-1f, -1f), new(1.5f, -0.5f), new(0f, 1.2f)]])),
        };
        collider.IsTrigger = random.Next(3) == 0;
        // Half of them listen: a pair of two that do not is never reported.
        if (random.Next(2) == 0)
        {
            Listen(collider);
        }
        return collider;
    }

    /// <summary>
    /// The upper bound of Next is exclusive: coordinates run from -15.0 to 14.9 in steps of 0.1.
    /// </summary>
    private static Vector2 RandomPoint(Random random) => new(random.Next(-150, 150) / 10f, random.Next(-150, 150) / 10f);

    private void Listen(Collider2D collider)
    {
        collider.TriggerEntered += other => heard.Add($"{collider.Name} entered {other.Name}");
        collider.TriggerExited += other => heard.Add($"{collider.Name} exited {other.Name}");
    }

    /// <summary>Every qualifying pair, the earlier in the list first, each named with its lower instance id first.</summary>
    private List<(Collider2D A, Collider2D B)> EveryPair()
    {
        var colliders = World.Colliders;
        var pairs = new List<(Collider2D, Collider2D)>();
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                // The flags and layers are checked before the costlier overlap test. For layers 3
                // and 4 the tested bit is 1 << 4 = 16, which the ignore rule has cleared in the
                // mask of layer 3.
                if ((a.IsTrigger || b.IsTrigger) && (a.WantsTriggerEvents || b.WantsTriggerEvents)
                    && (World.GetLayerCollisionMask(a.Layer) & (1 << b.Layer)) != 0 && a.Overlaps(b))
                {
                    // Ids 9 and 4 become (4, 9) whichever comes first in the list. Without this, a
                    // change of list order would look like one pair ending and another beginning.
                    pairs.Add(a.InstanceId <= b.InstanceId ? (a, b) : (b, a));
                }
            }
        }
        return pairs;
    }

    /// <summary>
    /// A pair yields zero, one or two lines, the first of the pair being told first. Names and
    /// wording must match what Listen writes.
    /// </summary>
    private static void Expect(List<string> expected, string what, Collider2D a, Collider2D b)
    {
        if (a.WantsTriggerEvents)
        {
            expected.Add($"{a.Name} {what} {b.Name}");
        }
        if (b.WantsTriggerEvents)
        {
            expected.Add($"{b.Name} {what} {a.Name}");
        }
    }
}
