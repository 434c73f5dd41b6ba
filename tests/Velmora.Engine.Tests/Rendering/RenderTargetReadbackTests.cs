/*
 * Draws small scenes into render targets on the fixture's GL thread and checks the pixels that
 * come back, above all which way up they are. Work that touches the backend runs inside gl.Run,
 * with a fresh host for each call; the pixels or the request are returned from it and mostly
 * checked afterwards on the test's own thread. Inside, the order matters: build the scene, render,
 * read back, then release the target. CameraOver and Square build the scenes, and AssertNear
 * compares colours with a small tolerance.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class RenderTargetReadbackTests(RenderingFixture gl)
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);

    [Theory]
    [InlineData(TextureFormat.Rgba32)]
    [InlineData(TextureFormat.RgbaHalf)]
    public void A_square_drawn_top_left_reads_back_top_left(TextureFormat format)
    {
        // The target shows x from -1 to 1 and y from -0.5 to 0.5, at 32 pixels a unit. The red
        // square's centre at (-0.5, 0.25) thus lands 16 pixels from the left and 8 from the top,
        // which is row 31 - 8 = 23 counted from the bottom.
        var (sync, async) = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(64, 32, format);
            var camera = CameraOver(target);
            Square(new Vector3(-0.5f, 0.25f, 0f), Red);
            Square(new Vector3(0.5f, -0.25f, 0f), Green);
            camera.Render();
            // The request is still open here and is completed by EndFrame, so its Data may be
            // taken only after that call. ReadPixels gives its result at once.
            var request = backend.RequestReadback(target);
            Assert.False(request.IsDone);
            backend.EndFrame();
            var pixels = backend.ReadPixels(target);
            target.Release();
            return (pixels, request.Data!);
        });

        // Both ways of reading have to agree on the row order, so they go through the same
        // samples.
        foreach (var pixels in new[] { sync, async })
        {
            // Rows from the top: the red square sits in the top-left quarter.
            AssertNear(Red, pixels.GetPixelTopDown(16, 8));
            AssertNear(Green, pixels.GetPixelTopDown(48, 24));
            // Rows from the bottom, as the app counts: the same square is in the upper rows.
            AssertNear(Red, pixels.GetPixel(16, 23));
            AssertNear(Color.Clear, pixels.GetPixel(16, 8));
        }
    }

    [Fact]
    public void A_perspective_camera_draws_the_nearer_of_two_equal_squares_larger()
    {
        var pixels = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(64, 32);
            var camera = CameraOver(target);
            camera.Orthographic = false;
            camera.FieldOfView = 40f;
            // From the camera at z -10 the squares are 6 and 14 away, so the red one should look
            // 14 / 6 = 2.3 times as wide; the check below asks for more than 1.5.
            Square(new Vector3(-1.2f, 0f, -4f), Red);
            Square(new Vector3(1.2f, 0f, 4f), Green);
            camera.Render();
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
        // Counts matching pixels along the middle row, which crosses both squares because they sit
        // at y 0.
        int Width(Color c) => Enumerable.Range(0, 64).Count(x => Near(c, pixels.GetPixel(x, 16)));
        Assert.True(Width(Red) > Width(Green) * 1.5f, $"red {Width(Red)} px, green {Width(Green)} px");
        // Without this, a green square that was not drawn at all would pass the comparison above.
        Assert.True(Width(Green) > 0);
    }

    [Fact]
    public void A_blit_scales_a_picture_into_a_target_the_right_way_up()
    {
        var (first, second) = gl.Run((host, backend) =>
        {
            // Top-left red, the rest green, rows given from the top.
            var picture = new Texture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255]) { Filter = TextureFilter.Point };
            var a = new RenderTarget(8, 8);
            var b = new RenderTarget(16, 16);
            // The second blit reads from a render target instead of a loaded picture, so a flip
            // that happens for only one kind of source would show in one of the two results.
            backend.Blit(picture, a);
            backend.Blit(a.Texture, b);
            var pixels = (backend.ReadPixels(a), backend.ReadPixels(b));
            a.Release();
            b.Release();
            return pixels;
        });
        AssertNear(Red, first.GetPixelTopDown(1, 1));
        AssertNear(Green, first.GetPixelTopDown(6, 6));
        AssertNear(Red, second.GetPixelTopDown(2, 2));
        AssertNear(Green, second.GetPixel(2, 2));
    }

    [Fact]
    public void A_read_back_of_a_released_target_fails_and_the_caller_can_fall_back()
    {
        var failed = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(8, 8);
            var request = backend.RequestReadback(target);
            // Releasing the target between the request and EndFrame leaves nothing to read. The
            // request must then end with HasError set and no Data, instead of throwing out of
            // EndFrame.
            target.Release();
            backend.EndFrame();
            return request;
        });
        Assert.True(failed.IsDone);
        Assert.True(failed.HasError);
        Assert.Null(failed.Data);
    }

    /// <summary>
    /// A half height of 0.5 makes the target one unit tall. The camera is disabled, yet Render
    /// still draws it, so the test decides when that happens.
    /// </summary>
    private static Camera CameraOver(RenderTarget target)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 0.5f;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = target;
        camera.Enabled = false;
        return camera;
    }

    /// <summary>
    /// At 2 pixels per unit a texel of the sprite is half a unit wide, which is 16 pixels in the 32
    /// pixel high orthographic target.
    /// </summary>
    private static void Square(Vector3 at, Color color)
    {
        var obj = new SceneObject("Square");
        obj.Transform.Position = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(Texture.White, pixelsPerUnit: 2f);
        r.Color = color;
    }

    /// <summary>
    /// 0.02 is about 5 steps of 255. Alpha counts too, so the clear background does not pass for an
    /// opaque colour.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.02f && Math.Abs(a.G - b.G) < 0.02f && Math.Abs(a.B - b.B) < 0.02f && Math.Abs(a.A - b.A) < 0.02f;

    private static void AssertNear(Color expected, Color actual)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) < 0.02f && Math.Abs(expected.G - actual.G) < 0.02f && Math.Abs(expected.B - actual.B) < 0.02f && Math.Abs(expected.A - actual.A) < 0.02f,
            $"Expected {expected}, got {actual}.");
    }
}
