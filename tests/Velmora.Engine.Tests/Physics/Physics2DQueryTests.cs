/*
 * Checks the 2D physics queries: which colliders lie at a point, overlap another collider or are
 * met by a ray, and in what order they are returned. Each test builds scene objects with Box or
 * Make, then queries the world that belongs to the host's loop, or the collider itself. Changes to
 * transforms, shapes and the enabled state are expected to show in the next query without a step,
 * while a destroyed object is given a step first. Results are compared as ordered lists, so the
 * order in which objects are created matters in several tests.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Physics;

public sealed class Physics2DQueryTests : IDisposable
{
    /// <summary>
    /// Scene objects are never handed a loop here, yet queries on this host's world find them. The
    /// host is a field so that it exists before a test body creates any.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Asked for anew on each use. Tests rely on getting the same world every time, for instance
    /// when a layer pair ignored in one call has to affect the next.
    /// </summary>
    private PhysicsWorld2D World => PhysicsWorld2D.For(host.Loop);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Smaller z is nearer. Among equal depths the layer rank counts before the order within the
    /// layer, so rank 1 with order 0 beats rank 0 with order 5. Full ties keep the order of
    /// enabling, which puts "back" before "same as back".
    /// </summary>
    [Fact]
    public void Colliders_at_a_point_come_front_most_first_by_depth_then_drawing_order_then_enabling_order()
    {
        var back = Box("back", z: 0f);
        var nearest = Box("nearest", z: -1f);
        var drawnAbove = Box("drawn above", z: 0f, order: 5);
        var sameAsBack = Box("same as back", z: 0f);
        var higherLayer = Box("higher layer", z: 0f, layerRank: 1);
        // Has the smallest z of all, so it would come first if the query did not check the
        // position.
        Box("elsewhere", z: -5f, position: new Vector2(10f, 0f));

        var found = World.OverlapPointAll(new Vector2(0.1f, 0.1f));

        Assert.Equal([nearest, higherLayer, drawnAbove, back, sameAsBack], found);
        Assert.Same(nearest, World.OverlapPoint(new Vector2(0.1f, 0.1f)));
        Assert.Null(World.OverlapPoint(new Vector2(5f, 5f)));
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_other_layers_and_left_out_triggers_are_not_found()
    {
        var disabled = Box("disabled", z: 0f);
        disabled.Enabled = false;
        var hidden = Box("hidden", z: 0f);
        hidden.SceneObject.SetActive(false);
        var trigger = Box("trigger", z: 0f);
        trigger.IsTrigger = true;
        var onLayer9 = Box("layer 9", z: 0f);
        onLayer9.SceneObject.Layer = 9;

        Assert.Equal([trigger, onLayer9], World.OverlapPointAll(Vector2.Zero));
        Assert.Equal([onLayer9], World.OverlapPointAll(Vector2.Zero, includeTriggers: false));
        // Mask 1 << 0 lets only layer 0 through, where new objects start, so the collider moved to
        // layer 9 drops out.
        Assert.Equal([trigger], World.OverlapPointAll(Vector2.Zero, layerMask: 1 << 0));

        disabled.Enabled = true;
        Assert.Contains(disabled, World.OverlapPointAll(Vector2.Zero));

        EngineObject.Destroy(disabled);
        // Destroy is followed by a step so that the removal has taken effect before the query.
        host.Step();
        Assert.DoesNotContain(disabled, World.OverlapPointAll(Vector2.Zero));
    }

    /// <summary>
    /// A size of 2 by 2 scaled by (2, 1) reaches 2 units along x and 1 along y from the centre at
    /// (10, 5), so x offset 1.9 is inside and 2.1 outside.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, true)]
    [InlineData(2.1f, 0f, false)]
    [InlineData(0f, 0.9f, true)]
    [InlineData(0f, 1.1f, false)]
    [InlineData(1.9f, 0.9f, true)]
    public void A_box_follows_its_objects_position_and_scale(float x, float y, bool inside)
    {
        var box = Box("box", z: 0f, position: new Vector2(10f, 5f));
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        box.Size = new Vector2(2f, 2f);

        Assert.Equal(inside, box.OverlapPoint(new Vector2(10f + x, 5f + y)));
    }

    /// <summary>
    /// A 4 by 1 box turned a quarter reaches 0.5 along x and 2 along y. Both rows would give the
    /// opposite answer if the rotation were ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f, true)]
    [InlineData(1.5f, 0f, false)]
    public void A_rotated_box_turns_with_its_object(float x, float y, bool inside)
    {
        var box = Box("box", z: 0f);
        box.Size = new Vector2(4f, 1f);
        box.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// The parent's scale of (3, 1) moves the offset centre to (3, 0), and the radius takes the
    /// larger factor, 3. The circle therefore spans x from 0 to 6, and also reaches 2.9 upwards
    /// although the y scale is 1.
    /// </summary>
    [Fact]
    public void A_circle_with_an_offset_under_a_scaled_parent_grows_with_the_larger_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var child = new SceneObject("child", parent);
        var circle = child.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = 1f;
            c.Offset = new Vector2(1f, 0f);
        });

        Assert.True(circle.OverlapPoint(new Vector2(5.9f, 0f)));
        Assert.True(circle.OverlapPoint(new Vector2(3f, 2.9f)));
        Assert.False(circle.OverlapPoint(new Vector2(6.1f, 0f)));
    }

    // Each change leaves (3, 0) inside the collider and the origin outside, where before it was the other way.
    [Theory]
    [InlineData("box", "moved")]
    [InlineData("box", "parent moved")]
    [InlineData("box", "turned about a far pivot")]
    [InlineData("box", "scaled")]
    [InlineData("box", "resized")]
    [InlineData("box", "offset")]
    [InlineData("polygon", "moved")]
    [InlineData("polygon", "parent moved")]
    [InlineData("polygon", "path replaced")]
    [InlineData("polygon", "offset")]
    [InlineData("circle", "moved")]
    [InlineData("circle", "offset")]
    public void A_shape_found_once_is_found_where_it_went_after_any_change(string kind, string change)
    {
        var parent = new SceneObject("parent");
        var collider = Make(kind, Vector2.Zero);
        collider.Transform.SetParent(parent.Transform);
        // Asking before the change matters: a shape or bounds remembered from this query would
        // give the wrong answer after it.
        Assert.Equal([collider], World.OverlapPointAll(Vector2.Zero));
        Assert.Empty(World.OverlapPointAll(new Vector2(3f, 0f)));

        switch (change)
        {
            case "moved":
                collider.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
            case "parent moved":
                parent.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
            case "turned about a far pivot":
                // Moving the parent carries the child along, so the child is put back at the
                // origin, 1.5 to the left of the pivot. Half a turn of the parent then swings it
                // to x = 3 without the child's own transform being touched.
                parent.Transform.Position = new Vector3(1.5f, 0f, 0f);
                collider.Transform.Position = Vector3.Zero;
                parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
                break;
            case "scaled":
                // A 2-wide box scaled 4 times along x reaches 4 units either side.
                collider.Transform.LocalScale = new Vector3(4f, 1f, 1f);
                // Centred at 4.5 with a reach of 4, the box covers x from 0.5 to 8.5, which takes
                // in 3 but not the origin.
                collider.Transform.Position = new Vector3(4.5f, 0f, 0f);
                break;
            case "resized":
                // Asked once where it stands, then widened there without moving.
                collider.Transform.Position = new Vector3(4.5f, 0f, 0f);
                // Here the 2-wide box covers 3.5 to 5.5 and misses x = 3; at a width of 4 it
                // covers 2.5 to 6.5.
                Assert.Empty(World.OverlapPointAll(new Vector2(3f, 0f)));
                ((BoxCollider2D)collider).Size = new Vector2(4f, 2f);
                break;
            case "offset":
                // The object stays at the origin and only the shape shifts, so watching the
                // transform alone would miss this change.
                collider.Offset = new Vector2(3f, 0f);
                break;
            case "path replaced":
                ((PolygonCollider2D)collider).SetPaths([[new(2f, -1f), new(4f, -1f), new(4f, 1f), new(2f, 1f)]]);
                break;
            default:
                throw new ArgumentException(change);
        }

        Assert.Equal([collider], World.OverlapPointAll(new Vector2(3f, 0f)));
        Assert.Empty(World.OverlapPointAll(Vector2.Zero));
        // The bounds have to follow the change as well: wholly right of the origin and reaching at
        // least x = 3.
        var (min, max) = collider.Bounds;
        Assert.True(min.X > 0f && max.X >= 3f, $"bounds {min}..{max}");
    }

    /// <summary>
    /// Removes boxes from the middle of the set in two ways, by disabling and by destroying, then
    /// moves others. A mix-up between a collider and its stored place would show as the wrong box,
    /// or none, at one of the points.
    /// </summary>
    [Fact]
    public void Colliders_leaving_the_queries_leave_the_others_answering_where_they_stand()
    {
        var boxes = Enumerable.Range(0, 5).Select(i => Box($"box {i}", z: 0f, position: new Vector2(i * 10f, 0f))).ToList();
        foreach (var box in boxes)
        {
            Assert.Equal([box], World.OverlapPointAll(new Vector2(box.Transform.Position.X, box.Transform.Position.Y)));
        }

        boxes[1].Enabled = false;
        EngineObject.Destroy(boxes[3].SceneObject);
        host.Step();
        // The last box takes the place of the destroyed one, so a hit at x = 30 must be this box
        // and x = 40 must be empty.
        boxes[4].Transform.Position = new Vector3(30f, 0f, 0f);
        // Moved while disabled, so on being enabled again it must be found at its new place and
        // not at (10, 0).
        boxes[1].Transform.Position = new Vector3(10f, 5f, 0f);
        boxes[1].Enabled = true;

        Assert.Equal([boxes[0]], World.OverlapPointAll(new Vector2(0f, 0f)));
        Assert.Empty(World.OverlapPointAll(new Vector2(10f, 0f)));
        Assert.Equal([boxes[1]], World.OverlapPointAll(new Vector2(10f, 5f)));
        Assert.Equal([boxes[2]], World.OverlapPointAll(new Vector2(20f, 0f)));
        Assert.Equal([boxes[4]], World.OverlapPointAll(new Vector2(30f, 0f)));
        Assert.Empty(World.OverlapPointAll(new Vector2(40f, 0f)));
    }

    /// <summary>
    /// Touching counts: two boxes of half-width 1 set 2 apart overlap. For circle and box the
    /// nearest corner decides: at 1.8 it lies at (0.8, 0.8), about 1.13 away and beyond the radius
    /// of 1, and at 1.6 about 0.85 away and within it. The "tiny" row at (0.2, 0.2) and the "big"
    /// row put one shape wholly inside the other, where no edges cross.
    /// </summary>
    [Theory]
    [InlineData("box", 1.5f, 0f, "box", true)]
    [InlineData("box", 2.5f, 0f, "box", false)]
    [InlineData("box", 2f, 0f, "box", true)]
    [InlineData("circle", 1.8f, 1.8f, "box", false)]
    [InlineData("circle", 1.6f, 1.6f, "box", true)]
    [InlineData("circle", 1.9f, 0f, "circle", true)]
    [InlineData("circle", 2.1f, 0f, "circle", false)]
    [InlineData("tiny", 0.2f, 0.2f, "polygon", true)]
    [InlineData("tiny", 0.2f, 1.6f, "polygon", false)]
    [InlineData("polygon", 0.5f, 0.5f, "big", true)]
    public void Two_colliders_overlap_when_they_share_any_point(string first, float x, float y, string second, bool expected)
    {
        var a = Make(first, Vector2.Zero);
        var b = Make(second, new Vector2(x, y));

        Assert.Equal(expected, a.Overlaps(b));
        // Asked both ways, because the answer must not depend on which shape is the one asking.
        Assert.Equal(expected, b.Overlaps(a));
    }

    /// <summary>
    /// The selected collider is not among its own results, and the others come by depth: -2, 0,
    /// then 2.
    /// </summary>
    [Fact]
    public void An_overlap_query_lists_the_others_front_most_first_within_its_filter_and_capacity()
    {
        var selected = Box("selected", z: 0f);
        selected.SceneObject.Layer = 3;
        var behind = Box("behind", z: 2f, position: new Vector2(0.5f, 0f));
        var front = Box("front", z: -2f, position: new Vector2(-0.5f, 0f));
        var trigger = Box("trigger", z: 0f, position: new Vector2(0f, 0.5f));
        trigger.IsTrigger = true;
        var ignoredLayer = Box("ignored layer", z: 0f);
        ignoredLayer.SceneObject.Layer = 4;
        Box("far away", z: 0f, position: new Vector2(9f, 9f));
        // Set before the filter is requested, since the filter for a collider on layer 3 has to
        // leave out layer 4.
        World.IgnoreLayerCollision(3, 4);

        var filter = World.ContactFilterFor(selected);

        Assert.Equal([front, trigger, behind], World.Overlap(selected, filter));
        Assert.Equal([front, behind], World.Overlap(selected, filter with { UseTriggers = false }));
        // The capacity cuts the list after sorting, so the rearmost collider is the one dropped.
        Assert.Equal([front, trigger], World.Overlap(selected, filter, capacity: 2));
        World.IgnoreLayerCollision(3, 4, ignore: false);
        // A new filter is requested once the layers may meet again; the earlier one was made while
        // the pair was ignored.
        Assert.Contains(ignoredLayer, World.Overlap(selected, World.ContactFilterFor(selected)));
    }

    /// <summary>
    /// The near sides lie at 2 - 1 = 1, 5 - 1 = 4 and 8 - 1.5 = 6.5. The shapes are created in the
    /// reverse of that order, so the sorting has to come from distance.
    /// </summary>
    [Fact]
    public void A_ray_lists_what_it_meets_nearest_first_with_points_and_distances()
    {
        var polygon = Make("polygon", new Vector2(8f, -0.5f));
        var circle = Make("circle", new Vector2(5f, 0f));
        var box = Make("box", new Vector2(2f, 0f));
        Make("box", new Vector2(2f, 5f));

        // The direction has length 3, yet the distances below are in world units, so it must be
        // normalised by the query.
        var hits = World.RaycastAll(Vector2.Zero, new Vector2(3f, 0f));

        Assert.Equal([box, circle, polygon], hits.Select(h => h.Collider));
        Assert.Equal([1f, 4f, 6.5f], hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(new Vector2(1f, 0f), hits[0].Point);
        Assert.Equal(new Vector2(-1f, 0f), hits[0].Normal);
        // A limit of 5 keeps the hits at 1 and 4 and drops the one at 6.5.
        Assert.Equal([box, circle], World.RaycastAll(Vector2.Zero, Vector2.UnitX, maxDistance: 5f).Select(h => h.Collider));
        Assert.Same(box, World.Raycast(Vector2.Zero, Vector2.UnitX)!.Value.Collider);
        Assert.Null(World.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    /// <summary>
    /// A start inside the shape gives distance 0 rather than the distance to the far side. The
    /// circle's near edge is at x = 4, so a segment ending at 4.2 reaches it, while a line cast
    /// ending at 3 does not.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_hits_at_once_and_a_line_cast_stops_at_its_end()
    {
        var box = Make("box", Vector2.Zero);
        var circle = Make("circle", new Vector2(5f, 0f));

        var inside = box.Raycast(new Vector2(0.2f, 0.2f), Vector2.UnitX);
        Assert.Equal(0f, inside!.Value.Distance);

        Assert.True(circle.IntersectsSegment(new Vector2(0f, 0f), new Vector2(4.2f, 0f)));
        Assert.False(circle.IntersectsSegment(new Vector2(0f, 3f), new Vector2(10f, 3f)));
        Assert.Equal([box], World.Linecast(new Vector2(-3f, 0f), new Vector2(3f, 0f)).Select(h => h.Collider));
    }

    /// <summary>
    /// Makes a box collider of default size at a position and depth. The tests count on that size
    /// covering points close to the centre and staying clear of a neighbour 10 units away.
    /// </summary>
    private BoxCollider2D Box(string name, float z, Vector2? position = null, int order = 0, int layerRank = 0)
    {
        var obj = new SceneObject(name);
        var p = position ?? Vector2.Zero;
        obj.Transform.Position = new Vector3(p, z);
        // The sorting component is added only when a test asks for a rank or an order. A box
        // without it is expected to sort as rank 0 and order 0.
        if (order != 0 || layerRank != 0)
        {
            obj.AddComponent<SortingOrderStub>(s =>
            {
                s.SortingOrder = order;
                s.SortingLayerRank = layerRank;
            });
        }
        return obj.AddComponent<BoxCollider2D>();
    }

    /// <summary>A 2×2 box, a circle of radius 1, a 3×3 square polygon, a 0.2 square "tiny" polygon or a 10×10 "big" one.</summary>
    private static Collider2D Make(string kind, Vector2 position)
    {
        var obj = new SceneObject(kind);
        obj.Transform.Position = new Vector3(position, 0f);
        return kind switch
        {
            "box" => obj.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 2f)),
            "circle" => obj.AddComponent<CircleCollider2D>(c => c.Radius = 1f),
            "polygon" => Square(obj, 1.5f),
            "tiny" => Square(obj, 0.1f),
            "big" => Square(obj, 5f),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// One closed path of four corners around the object's own origin; half is the distance from
    /// the centre to each side.
    /// </summary>
    private static PolygonCollider2D Square(SceneObject obj, float half) =>
        obj.AddComponent<PolygonCollider2D>(p => p.SetPaths([[new(-half, -half), new(half, -half), new(half, half), new(-half, half)]]));
}
