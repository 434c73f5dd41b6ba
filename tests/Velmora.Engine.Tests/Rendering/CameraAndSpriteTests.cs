/*
 * Checks camera mapping, sprite bounds, renderer materials and textures on a headless host with a
 * 540 x 960 window. The camera tests send points from screen to world and back, and compare them
 * with the matrix used for drawing, so input and picture cannot drift apart. The sprite tests work
 * out bounds from pixels, pivot and transform. The material and texture tests change one object
 * and then look at the other, to show which data is shared and which is copied.
 */
using System.Numerics;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Camera geometry, sprite sizes and materials, without a window.</summary>
public sealed class CameraAndSpriteTests : IDisposable
{
    /// <summary>
    /// Cameras with no target or part of their own take their size from this window, so its 540 x
    /// 960 is built into the expected numbers.
    /// </summary>
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, 0f, 0f, -3f, -5f)]
    [InlineData(null, 540f, 960f, 3f, 5f)]
    [InlineData(null, 270f, 480f, 0f, 0f)]
    [InlineData("100 0 300 500", 100f, 0f, -3f, -5f)]
    [InlineData("100 0 300 500", 400f, 500f, 3f, 5f)]
    [InlineData("100 0 300 500", 250f, 250f, 0f, 0f)]
    public void An_orthographic_camera_maps_its_part_of_the_window_to_its_view_in_input_and_drawing(string? part, float sx, float sy, float wx, float wy)
    {
        var camera = Camera(orthographic: true);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 5f;
        var rect = part?.Split(' ').Select(float.Parse).ToArray();
        if (rect is null)
        {
            // The window itself is 540 / 960 = 0.5625, so 0.6 is set by hand to match the other
            // cases, where 300 / 500 gives 0.6. Half the height is 5 and half the width 5 x 0.6 =
            // 3, hence the corners at 3 and 5.
            camera.Aspect = 0.6f;
        }
        else
        {
            camera.PixelRect = new TextureRect(rect[0], rect[1], rect[2], rect[3]);
        }
        Assert.Equal(0.6f, camera.Aspect, 4);

        // The third number is the distance from the camera. At 10 from a camera at z -10 the point
        // lands on z 0.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));

        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 3);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        // What is drawn lands on the same pixels: clip space over the whole 540 x 960 window.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.BuildView(540, 960).ViewProjection);
        // Clip space runs from -1 to 1, so adding 1 and halving gives the share of the window. For
        // the part starting at x 100, its left edge must come out at pixel 100 and not at 0.
        Assert.Equal(sx, ((clip.X / clip.W) + 1f) * 0.5f * 540f, 2);
        Assert.Equal(sy, ((clip.Y / clip.W) + 1f) * 0.5f * 960f, 2);
        // The view's own points count across its part.
        var left = rect?[0] ?? 0f;
        var width = rect?[2] ?? 540f;
        // Viewport points run from 0 to 1 over the camera's own part: x 250 in a part from 100 to
        // 400 is 150 / 300 = 0.5.
        Assert.Equal((sx - left) / width, camera.WorldToViewportPoint(world).X, 3);
    }

    [Fact]
    public void A_camera_drawing_into_a_target_fills_it_whatever_part_of_the_window_it_keeps_to()
    {
        var camera = Camera(orthographic: true);
        camera.PixelRect = new TextureRect(100f, 0f, 300f, 500f);
        camera.TargetTexture = new RenderTarget(200, 100);
        // The target's 200 / 100 counts here, not the 300 / 500 of the window part set before it.
        Assert.Equal(2f, camera.Aspect, 4);
        Assert.Null(camera.BuildView(540, 960).Viewport);
    }

    [Fact]
    public void A_perspective_camera_casts_rays_through_the_screen()
    {
        var camera = Camera(orthographic: false);
        camera.Transform.Position = new Vector3(1f, 2f, -10f);
        camera.FieldOfView = 90f;
        camera.Aspect = 1f;

        // The middle of the 540 x 960 window, so the ray must run straight ahead along z.
        var centre = camera.ScreenPointToRay(new Vector2(270f, 480f));
        var corner = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));

        Assert.Equal(new Vector3(1f, 2f, -10f), centre.Origin);
        Assert.Equal(1f, centre.Direction.Z, 4);
        // With a 90 degree field of view the top-right corner at distance 10 is 10 units off each axis.
        Assert.Equal(11f, corner.X, 3);
        // The camera sits at (1, 2), so 10 units off each axis gives 11 and 12.
        Assert.Equal(12f, corner.Y, 3);
        Assert.Equal(0f, corner.Z, 3);
        Assert.Equal(1f, camera.WorldToViewportPoint(corner).X, 3);
    }

    [Fact]
    public void A_camera_reads_its_size_from_its_target_and_copies_another()
    {
        var camera = Camera(orthographic: true);
        Assert.Equal(540f / 960f, camera.Aspect, 4);
        camera.TargetTexture = new RenderTarget(200, 100);
        Assert.Equal(2f, camera.Aspect, 4);
        // An aspect set by hand wins over the target's 2 until it is reset.
        camera.Aspect = 1f;
        camera.Bloom.Enabled = true;
        camera.CullingMask = CullingMask.Of(31);

        var copy = Camera(orthographic: false);
        copy.CopyFrom(camera);

        Assert.True(copy.Orthographic);
        Assert.Equal(1f, copy.Aspect);
        Assert.True(copy.Bloom.Enabled);
        // Layer 31 is the top bit of the mask, which makes the int negative, so the copy must keep
        // the sign bit.
        Assert.Equal(1 << 31, copy.CullingMask);
        copy.ResetAspect();
        // Falling back to 2 rather than the window's 0.5625 shows that the target was copied along
        // with the fixed aspect.
        Assert.Equal(2f, copy.Aspect, 4);
    }

    /// <summary>
    /// The size is pixels over pixels per unit: 200 x 100 at 100 is 2 x 1 units, so the extents are
    /// 1 and 0.5. A pivot in the middle puts the centre at zero, and a pivot at the corner moves it
    /// by the full extents.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 0.5f, 0.5f, 100f, 0f, 0f, 1f, 0.5f)]
    [InlineData(200, 100, 0f, 0f, 100f, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(64, 32, 0.5f, 0.5f, 32f, 0f, 0f, 1f, 0.5f)]
    public void A_sprite_is_its_pixels_over_its_pixels_per_unit_around_its_pivot(int w, int h, float px, float py, float ppu, float cx, float cy, float ex, float ey)
    {
        var sprite = Sprite.Create(new Texture(w, h), pivot: new Vector2(px, py), pixelsPerUnit: ppu);
        Assert.Equal(new Vector3(cx, cy, 0f), sprite.Bounds.Center);
        Assert.Equal(new Vector3(ex, ey, 0f), sprite.Bounds.Extents);
    }

    [Fact]
    public void A_renderer_reports_world_bounds_with_its_transform_and_mirror()
    {
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture(100, 50), pivot: Vector2.Zero);
        r.Transform.Position = new Vector3(2f, 1f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // At 100 pixels per unit the sprite is 1 x 0.5 units with its centre at (0.5, 0.25) from
        // the pivot. Scaled by 2 that is (1, 0.5), added to the position (2, 1).
        Assert.Equal(new Vector3(3f, 1.5f, 0f), r.Bounds.Center);
        r.FlipX = true;
        // The mirror turns about the pivot, not the sprite's middle, so the centre goes from 2 + 1
        // to 2 - 1 and the extents stay.
        Assert.Equal(new Vector3(1f, 1.5f, 0f), r.Bounds.Center);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), r.Bounds.Extents);
    }

    [Fact]
    public void A_copied_tree_owns_its_renderers_lists_and_copies_of_the_materials_they_owned()
    {
        var shared = new Material(ShaderCatalog.Lit, "shared");
        var root = new SceneObject("root");
        var owner = new SceneObject("owner", root).AddComponent<MeshRenderer>();
        owner.SetMaterials([new Material(ShaderCatalog.Lit, "own") { Color = new Color(1f, 0f, 0f) }]);
        var borrower = new SceneObject("borrower", root).AddComponent<MeshRenderer>();
        borrower.SharedMaterial = shared;

        var copy = SceneObject.Instantiate(root);
        var copiedOwner = copy.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        var copiedBorrower = copy.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!;
        // Both changes are made on the copy, and the checks below then read the first tree, where
        // a shared material or list would show them.
        copiedOwner.Material!.Color = new Color(0f, 0f, 1f);
        copiedOwner.AddMaterial(shared);

        Assert.NotSame(owner.SharedMaterials[0], copiedOwner.SharedMaterials[0]);
        Assert.Equal(new Color(1f, 0f, 0f), owner.SharedMaterials[0].Color);
        // The copy now has two materials. A list shared between the renderers would hold two here
        // as well.
        Assert.Single(owner.SharedMaterials);
        Assert.Same(shared, copiedBorrower.SharedMaterial);
    }

    [Fact]
    public void Reading_a_renderers_materials_gives_it_copies_of_its_own()
    {
        var shared = new Material(ShaderCatalog.Lit, "latex") { Color = new Color(1f, 0f, 0f) };
        shared.EnableKeyword("GLOW_ON");
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material, unlike SharedMaterial, makes the renderer's own copy, so the colour
        // set here must not reach the shared one that the other renderer still uses.
        a.Material!.Color = new Color(0f, 0f, 1f);
        a.Material.SetFloat("_Progress", 0.5f);

        Assert.Equal(new Color(1f, 0f, 0f), shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("latex", a.Material.Name);
        Assert.True(a.Material.IsKeywordEnabled("GLOW_ON"));
        // Nothing here has set this property, yet the copy must still report it.
        Assert.True(a.Material.HasProperty(ShaderCatalog.GlossinessProperty));
        Assert.Equal(0.5f, a.Material.GetFloat("_Progress"));
        Assert.False(shared.HasProperty("_Progress"));
        // Reading again must hand back the copy already made, or the changes above would be lost
        // on the next read.
        Assert.Same(a.Material, a.Materials[0]);
    }

    [Fact]
    public void A_texture_from_a_picture_keeps_its_pixels_and_counts_rows_from_the_bottom()
    {
        var picture = new Picture(2, 2);
        picture.SetPixel(0, 0, new Rgba32(255, 0, 0, 255));
        var texture = Texture.FromPicture(picture, "p");

        // Both count rows from the bottom: the red pixel is in the bottom row, the second stored row.
        Assert.Equal(new Color(1f, 0f, 0f), texture.GetPixel(0, 0));
        // Counted from the top of a texture two rows high, row 1 is the bottom one.
        Assert.Equal(new Color(1f, 0f, 0f), texture.GetPixelTopDown(0, 1));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 1));
        texture.SetPixel(1, 1, Color.White);
        Assert.Equal(255, texture.ToPicture().GetPixel(1, 1).R);
        // The texture has pixels of its own, so painting on it leaves the source picture as it
        // was.
        Assert.Equal(0, picture.GetPixel(1, 1).R);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
    }

    /// <summary>
    /// Leaves the aspect unset, so it follows the window until a test sets one.
    /// </summary>
    private static Camera Camera(bool orthographic)
    {
        var c = new SceneObject("Camera").AddComponent<Camera>();
        c.Orthographic = orthographic;
        return c;
    }
}
