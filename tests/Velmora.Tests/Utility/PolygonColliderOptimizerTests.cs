/*
 * Checks the Douglas-Peucker reduction on plain point lists, then the component that applies it to
 * the paths of a polygon collider. The component tests call the optimizer repeatedly on one
 * object, because what matters there is what carries over between calls: the copy of the initial
 * paths and the warning already given.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

public class PolygonColliderOptimizerTests
{
    /// <summary>
    /// The point at 0.004 lies closer to its edge than the tolerance of 0.02 and goes; the one at
    /// 2.03 is 0.03 off its edge and stays.
    /// </summary>
    private static readonly Vector2[] Wobbly = [new(0, 0), new(1, 0.004f), new(2, 0), new(2, 2), new(1, 2.03f), new(0, 2)];

    /// <summary>
    /// In the closed row the search line runs from (0,0) to (1,1). (2,0) is about 1.41 away from it
    /// and is kept, (1,0) lies on the line to (2,0) and goes, and (1,1) only ends the search, so it
    /// is missing from the result.
    /// </summary>
    public static TheoryData<string, Vector2[], float, Vector2[]> Paths => new()
    {
        { "a triangle stays a triangle at the stage's tolerance", [new(0, 0), new(5, 9), new(9, 0)], 0.02f, [new(0, 0), new(5, 9), new(9, 0)] },
        { "small wobbles go, corners stay", Wobbly, 0.02f, [new(0, 0), new(2, 0), new(2, 2), new(1, 2.03f), new(0, 2)] },
        { "a closed path keeps its first and last point; its search ends at the last point that differs", [new(0, 0), new(1, 0), new(2, 0), new(1, 1), new(0, 0)], 0.5f, [new(0, 0), new(2, 0), new(0, 0)] },
        { "two points come back as they are", [new(0, 0), new(3, 3)], 1f, [new(0, 0), new(3, 3)] },
        { "a path whose points all equal its first gives its first and last point", [new(1, 1), new(1, 1), new(1, 1), new(1, 1)], 0.02f, [new(1, 1), new(1, 1)] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Douglas_Peucker_keeps_the_points_farther_than_the_tolerance(string name, Vector2[] points, float tolerance, Vector2[] expected)
    {
        // Exact equality works because the reduction picks from the given points and computes no
        // new ones; the row's name is the failure message.
        Assert.True(expected.SequenceEqual(DouglasPeuckerReduction.DouglasPeuckerReductionPoints([.. points], tolerance)), name);
    }

    [Fact]
    public void The_tolerance_is_shared_over_the_paths_every_call_starts_from_the_copy_and_zero_restores_it()
    {
        using var host = new HeadlessHost();
        host.WithScene(0, "C", _ => { });
        host.LoadFirstScene();
        var sceneObject = new SceneObject("Element");
        var polygon = sceneObject.AddComponent<PolygonCollider2D>();
        // A bump of 0.015 survives 0.02 shared by two paths (0.01 each) but not 0.02 on one path.
        Vector2[] bumpy = [new(0, 0), new(1, 0.015f), new(2, 0), new(2, 2), new(0, 2)];
        // Set before the optimizer is added, so the outline it copies is the bumpy one.
        polygon.SetPaths([bumpy, bumpy]);
        var optimizer = sceneObject.AddComponent<PolygonColliderOptimizer>();

        optimizer.OptimizePolygonCollider(0.02f);
        Assert.Equal(5, polygon.GetPath(0).Length);
        // 0.04 over two paths is 0.02 each, more than the bump of 0.015, so four points remain.
        optimizer.OptimizePolygonCollider(0.04f);
        Assert.Equal(4, polygon.GetPath(1).Length);
        // The previous call left four points, so getting all five back shows they come from the
        // copy and not from the collider.
        optimizer.OptimizePolygonCollider(0f);
        Assert.Equal(bumpy, polygon.GetPath(0));
    }

    [Fact]
    public void An_object_without_a_polygon_collider_is_left_alone_with_one_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var optimizer = new SceneObject("Sticker").AddComponent<PolygonColliderOptimizer>();

        optimizer.OptimizePolygonCollider(0.02f);
        // The repeated call shows that the warning is given once per optimizer and not per call;
        // the comparison below fails on any second line.
        optimizer.OptimizePolygonCollider(0.02f);

        Assert.Null(optimizer.pCollider);
        Assert.Empty(optimizer.initPaths);
        Assert.Equal([PolygonColliderOptimizer.NoColliderWarning + "Sticker; its outline is left as it is."], log.Messages);
    }
}
