/*
 * Checks the arithmetic of transforms: local to world pose, scale along an object's own axes,
 * Euler angle conversion and what reparenting keeps. Tests set local values on small hierarchies,
 * read back world values or the reverse, and compare them within a tolerance. The expected numbers
 * can be worked out by hand by applying scale, then rotation, then position, from the child up to
 * the root.
 */
using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class TransformTests
{
    /// <summary>
    /// Compares by the distance between the two vectors. With angles this is strict about the wrap:
    /// 0 and 360 degrees count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parents_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about z to (0, 2, 0)
        // and moved by the parent to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(new Vector3(0, 0, 90), child.EulerAnglesWorld);
        // A transform's own position is the origin in its local space, so only the added (1, 0, 0)
        // is left.
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0));
        Near(new Vector3(0, 1, 0), child.Right);

        child.Position = new Vector3(10, 4, 0);
        // The way back: (10, 4, 0) less the parent's position is (0, 4, 0), turned back it is (4,
        // 0, 0), and divided by the scale of 2 it is (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    /// <summary>
    /// The parent's own rotation does not matter, as the second case shows. In the third the child
    /// is turned 90 degrees inside the parent, so its x axis lies along the parent's y and the
    /// scales swap from (2, 1) to (1, 2). The last case shows that a mirror keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 1f, 2f, 1f)]
    [InlineData(90f, 0f, 2f, 1f, 2f, 1f)]
    [InlineData(90f, 90f, 2f, 1f, 1f, 2f)]
    [InlineData(0f, 0f, -1f, 1f, -1f, 1f)]
    public void Lossy_scale_is_measured_along_the_objects_own_axes(float parentZ, float childZ, float parentX, float parentY, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, parentZ);
        parent.LocalScale = new Vector3(parentX, parentY, 1);
        var child = new SceneObject("Child", parent).Transform;
        child.LocalEulerAngles = new Vector3(0, 0, childZ);
        Near(new Vector3(expectedX, expectedY, 1), child.LossyScale);
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 100f, 200f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Rotations are compared instead of angles because different angle triples can mean the
        // same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        var e = EulerAngles.FromQuaternion(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        // Turning about z first takes the x axis to y, and the turn about y then leaves it there.
        // In the opposite order the result would be (0, 0, -1), so this case tells the two orders
        // apart.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(new Vector3(0, 90, 90))));
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, EulerAngles.ToQuaternion(new Vector3(90, 0, 0))));
    }

    [Fact]
    public void Euler_z_reads_back_in_zero_to_three_sixty()
    {
        // The angle -90 is reported as -90 + 360 = 270.
        Assert.Equal(270f, EulerAngles.FromQuaternion(EulerAngles.FromZ(-90f)).Z, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        var b = new SceneObject("B").Transform;
        b.LocalPosition = new Vector3(-3, 1, 0);
        b.LocalEulerAngles = new Vector3(0, 0, 45);
        b.LocalScale = new Vector3(2, 2, 2);
        var item = new SceneObject("Item", a).Transform;
        item.LocalPosition = new Vector3(1, 0, 0);
        var world = item.Position;

        item.SetParent(b, worldPositionStays: true);
        Near(world, item.Position);
        // The item had a world scale of 1 and the new parent scales by 2, so the local scale
        // becomes 0.5 to make up for it.
        Near(new Vector3(0.5f, 0.5f, 0.5f), item.LocalScale);
        Near(Vector3.Zero, item.EulerAnglesWorld);

        item.SetParent(a, worldPositionStays: false);
        // Now the local values stay and the world position moves. A has no rotation and a scale of
        // 1, so the world position is simply its position plus the local one.
        Near(new Vector3(5, 5, 0) + item.LocalPosition, item.Position);
    }

    [Fact]
    public void Reparenting_under_a_rotated_mirror_keeps_rotation_and_folds_the_mirror_into_x()
    {
        using var host = new HeadlessHost();
        var pivot = new SceneObject("Pivot").Transform;
        pivot.LocalEulerAngles = new Vector3(0, 0, 30);
        pivot.LocalScale = new Vector3(-1, 1, 1);
        var element = new SceneObject("Element").Transform;
        element.LocalPosition = new Vector3(2, 1, 0);
        element.LocalEulerAngles = new Vector3(0, 0, 10);
        var worldCorner = element.TransformPoint(new Vector3(1, 1, 0));

        element.SetParent(pivot, worldPositionStays: true);
        Near(new Vector3(2, 1, 0), element.Position);
        Near(new Vector3(0, 0, 10), element.EulerAnglesWorld, 1e-3f);
        // The world scale of 1 in x divided by the parent's -1 gives -1; y and z are not touched.
        Near(new Vector3(-1, 1, 1), element.LocalScale);
        // The element no longer matches its old corners exactly: its mirror now comes from the parent.
        Assert.NotEqual(worldCorner, element.TransformPoint(new Vector3(1, 1, 0)));

        // A null parent makes the element a root again, and its world pose is kept there as well.
        element.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 1, 0), element.Position);
        Near(new Vector3(0, 0, 10), element.EulerAnglesWorld, 1e-3f);
    }

    [Fact]
    public void Flipping_a_single_element_under_a_pivot_and_back_mirrors_it_in_x()
    {
        using var host = new HeadlessHost();
        var stage = new SceneObject("Stage").Transform;
        var pivot = new SceneObject("Pivot").Transform;
        pivot.LocalPosition = new Vector3(1, 1, 0);
        // Pivot and element share the angle of 25 degrees, so the mirror falls exactly on the
        // element's own x axis. That is why the flip can end up as a plain change of sign in its
        // scale.
        pivot.LocalEulerAngles = new Vector3(0, 0, 25);
        var element = new SceneObject("Element", stage).Transform;
        element.LocalPosition = new Vector3(2, 1, 0);
        element.LocalEulerAngles = new Vector3(0, 0, 25);
        element.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var cornerBefore = element.TransformPoint(new Vector3(1, 1, 0));

        // The order matters. The element is attached while the pivot is unmirrored, the pivot is
        // flipped with the element under it, and the element goes back to the stage with the
        // flipped pose kept. Resetting the pivot comes last, when the element no longer hangs
        // below it.
        element.SetParent(pivot);
        pivot.LocalScale = new Vector3(-1, 1, 1);
        var mirroredCorner = element.TransformPoint(new Vector3(1, 1, 0));
        element.SetParent(stage);
        pivot.LocalScale = Vector3.One;

        Near(new Vector3(-0.5f, 0.5f, 1), element.LocalScale);
        Near(new Vector3(0, 0, 25), element.LocalEulerAngles, 1e-3f);
        Near(mirroredCorner, element.TransformPoint(new Vector3(1, 1, 0)));
        Assert.NotEqual(cornerBefore, mirroredCorner);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root").Transform;
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names)
        {
            _ = new SceneObject(n, root);
        }
        // Moving d to the front gives d, a, b, c. The child at index 1 is then a, and moving it to
        // index 3 gives d, b, c, a.
        root.GetChild(3).SetAsFirstSibling();
        root.GetChild(1).SiblingIndex = 3;
        Assert.Equal(["d", "b", "c", "a"], root.Children.Select(c => c.Name));
        Assert.Equal(0, root.Find("d")!.SiblingIndex);
        Assert.Null(root.Find("zz"));
        // Putting a parent under its own child would close a loop in the tree, so it is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.GetChild(0)));
    }
}
