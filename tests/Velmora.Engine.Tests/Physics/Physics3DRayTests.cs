/*
 * Checks picking in 3D: a screen point is turned into a ray through a camera matrix, and the ray
 * is cast against sphere and box colliders. Ray3D.FromScreenPoint makes the ray, the
 * PhysicsWorld3D of the host's loop returns hits nearest first, and ScreenOf goes the other way,
 * from a world point to the pixel that shows it. Both directions must use the same matrix and
 * screen size, or the ray misses its target. The last test leaves out the camera and the world and
 * asks a sphere directly.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Physics;

public sealed class Physics3DRayTests : IDisposable
{
    /// <summary>
    /// Width and height in pixels, with a 4:3 ratio that matches the 8 by 6 orthographic view,
    /// where one unit is 100 pixels.
    /// </summary>
    private static readonly Vector2 Screen = new(800f, 600f);

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// View times projection, in the order System.Numerics needs for row vectors. The camera stands
    /// at z = -10 and looks towards +z.
    /// </summary>
    private static Matrix4x4 PerspectiveCamera =>
        Matrix4x4.CreateLookAt(new Vector3(0f, 0f, -10f), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, Screen.X / Screen.Y, 0.1f, 100f);

    private static Matrix4x4 OrthographicCamera =>
        Matrix4x4.CreateLookAt(new Vector3(0f, 0f, -10f), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreateOrthographic(8f, 6f, 0.1f, 100f);

    [Fact]
    public void A_ray_through_the_screen_centre_picks_the_nearest_sphere_first()
    {
        // Created before the nearer sphere, so the expected order cannot come from the order of
        // creation.
        var far = Sphere("far", new Vector3(0f, 0f, 5f), 1f);
        var near = Sphere("near", Vector3.Zero, 1f);
        Sphere("aside", new Vector3(4f, 0f, 0f), 1f);

        var ray = Ray3D.FromScreenPoint(Screen / 2f, Screen, PerspectiveCamera);
        var hits = PhysicsWorld3D.For(host.Loop).RaycastAll(ray);

        Assert.Equal([near, far], hits.Select(h => h.Collider));
        Assert.Equal(-1f, hits[0].Point.Z, 0.001f);
        // The ray starts on the near plane, 0.1 in front of the camera: from z = -9.9 to the
        // sphere's near side at -1 is 8.9, not 9.
        Assert.Equal(8.9f, hits[0].Distance, 0.001f);
        Assert.Same(near.SceneObject, PhysicsWorld3D.For(host.Loop).Raycast(ray)!.Value.SceneObject);
    }

    [Fact]
    public void A_point_right_of_centre_picks_the_sphere_on_the_right_and_bottom_left_is_the_screen_origin()
    {
        // The sphere at x = 2 appears on the viewer's left because this camera looks along +z with y up.
        var right = Sphere("right", new Vector3(2f, 0f, 0f), 0.5f);
        var below = Sphere("below", new Vector3(0f, -2f, 0f), 0.5f);
        var world = PhysicsWorld3D.For(host.Loop);
        // Aims at the front of the sphere, half a unit nearer than its centre. Seen from 9.5 units
        // away, x = 2 lands near pixel 291, left of the middle at 400.
        var screenX = ScreenOf(new Vector3(2f, 0f, -0.5f), PerspectiveCamera);
        var screenBelow = ScreenOf(new Vector3(0f, -2f, -0.5f), PerspectiveCamera);

        Assert.True(screenBelow.Y < Screen.Y / 2f);
        Assert.Same(right, world.Raycast(Ray3D.FromScreenPoint(screenX, Screen, PerspectiveCamera))!.Value.Collider);
        Assert.Same(below, world.Raycast(Ray3D.FromScreenPoint(screenBelow, Screen, PerspectiveCamera))!.Value.Collider);
        Assert.Null(world.Raycast(Ray3D.FromScreenPoint(new Vector2(5f, 5f), Screen, PerspectiveCamera)));
    }

    /// <summary>
    /// The unit box, scaled by 2 and turned 45 degrees, appears as a diamond with sides 1 from its
    /// centre and tips about 1.41 away. Its front face lies at z = 3 - 1 = 2.
    /// </summary>
    [Fact]
    public void A_rotated_scaled_box_is_picked_through_an_orthographic_camera()
    {
        var obj = new SceneObject("block");
        obj.Transform.Position = new Vector3(1f, 1f, 3f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var box = obj.AddComponent<BoxCollider3D>(b => b.Size = Vector3.One);
        var world = PhysicsWorld3D.For(host.Loop);

        var hit = world.Raycast(Ray3D.FromScreenPoint(ScreenOf(new Vector3(1f, 1f, 0f), OrthographicCamera), Screen, OrthographicCamera));
        // Offset (0.9, 0.9) would be inside an unturned box, but it lies about 1.27 along the
        // turned axis, beyond the side at 1.
        var corner = world.Raycast(Ray3D.FromScreenPoint(ScreenOf(new Vector3(1f + 0.9f, 1f + 0.9f, 0f), OrthographicCamera), Screen, OrthographicCamera));
        // Offset 1.35 along x would miss an unturned box and falls just within the tip at 1.41.
        var diagonal = world.Raycast(Ray3D.FromScreenPoint(ScreenOf(new Vector3(1f + 1.35f, 1f, 0f), OrthographicCamera), Screen, OrthographicCamera));

        Assert.Same(box, hit!.Value.Collider);
        Assert.Equal(2f, hit.Value.Point.Z, 0.001f);
        Assert.Null(corner);
        Assert.Same(box, diagonal!.Value.Collider);
    }

    /// <summary>
    /// The ray meets the first sphere after 9 units and the second after 19, so a limit of 12 keeps
    /// only the first. The mask ~(1 &lt;&lt; 9) lets through every layer but 9.
    /// </summary>
    [Fact]
    public void Picks_can_leave_out_triggers_and_layers_and_stop_at_a_distance()
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f);
        trigger.IsTrigger = true;
        var behind = Sphere("behind", new Vector3(0f, 0f, 10f), 1f);
        behind.SceneObject.Layer = 9;
        var world = PhysicsWorld3D.For(host.Loop);
        var ray = new Ray3D(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

        Assert.Equal([trigger, behind], world.RaycastAll(ray).Select(h => h.Collider));
        Assert.Equal([behind], world.RaycastAll(ray, includeTriggers: false).Select(h => h.Collider));
        Assert.Equal([trigger], world.RaycastAll(ray, layerMask: ~(1 << 9)).Select(h => h.Collider));
        Assert.Equal([trigger], world.RaycastAll(ray, maxDistance: 12f).Select(h => h.Collider));
    }

    // A sphere of radius 1 at the origin, scaled by the row's factor; rays along +z unless the row says otherwise.
    [Theory]
    [InlineData("in front", 0f, 0f, -5f, 1f, 1f, 4f)]
    [InlineData("in front, scaled twice", 0f, 0f, -5f, 1f, 2f, 3f)]
    [InlineData("passing above it", 0f, 1.5f, -5f, 1f, 1f, null)]
    [InlineData("starting inside", 0f, 0.2f, 0.5f, 1f, 1f, 0f)]
    [InlineData("behind the ray", 0f, 0f, 5f, 1f, 1f, null)]
    [InlineData("pointing away from it", 0f, 0f, -5f, -1f, 1f, null)]
    public void A_ray_meets_a_sphere_at_its_near_side_at_once_from_inside_and_never_behind(
        string _, float x, float y, float z, float directionZ, float scale, float? expected)
    {
        var sphere = Sphere("ball", Vector3.Zero, 1f);
        // The scale multiplies the radius: at a factor of 2 a ray from z = -5 meets the sphere at
        // -2, after 3 units instead of 4.
        sphere.Transform.LocalScale = new Vector3(scale);

        var distance = sphere.Raycast(new Ray3D(new Vector3(x, y, z), new Vector3(0f, 0f, directionZ)));

        // Compares hit or miss first, so that a null on either side fails here and the distance is
        // read only when both exist.
        Assert.Equal(expected.HasValue, distance.HasValue);
        if (expected is { } near)
        {
            Assert.Equal(near, distance!.Value, 0.0001f);
        }
    }

    private static SphereCollider3D Sphere(string name, Vector3 position, float radius)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<SphereCollider3D>(s => s.Radius = radius);
    }

    /// <summary>
    /// Projects a world point to a pixel, counted from the bottom-left corner. After division by w,
    /// x and y run from -1 to 1 across the screen, so 0 becomes the middle: (0 + 1) / 2 × 800 =
    /// 400.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1f) / 2f * Screen.X, (ndc.Y + 1f) / 2f * Screen.Y);
    }
}
