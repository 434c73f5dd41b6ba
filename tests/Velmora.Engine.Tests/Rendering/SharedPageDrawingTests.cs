/*
 * Draws one random pile of pictures twice on the GL thread, through scene, camera and backend and
 * then through RaylibRenderBareLoop, and compares the bytes. Both sides read the same list of
 * Placed records, so a change to how one side turns a record into a position, size or angle needs
 * the same change on the other. The counters for covered quads and draw calls are checked as well,
 * because matching pixels alone would not show that anything was hidden or shared.
 */
using System.Numerics;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>
/// A pile of overlapping pictures drawn through the backend (pictures on shared pages, hidden ones left out)
/// against the same pictures drawn one by one from their own textures by the bare loop: the pixels agree.
/// </summary>
[Collection(RenderingCollection.Name)]
public sealed class SharedPageDrawingTests(RenderingFixture gl)
{
    /// <summary>
    /// Side of the square target in pixels. The camera's half height is half of this, so one world
    /// unit is one pixel.
    /// </summary>
    private const int Size = 128;

    // A camera that keeps the colour below (its target cleared black by a camera before it) draws the same.
    [Theory]
    [InlineData(ClearMode.SolidColor)]
    [InlineData(ClearMode.DepthOnly)]
    [InlineData(ClearMode.Nothing)]
    public void Overlapping_turned_and_mirrored_pictures_look_as_drawn_each_from_its_own_texture(ClearMode clear)
    {
        var pictures = Pictures();
        var random = new Random(5);
        // ToList fixes the pile. Left lazy, the query would draw new random numbers each time it
        // is walked, and the two sides would get different pictures. Centres lie within 60 units
        // of the middle, so pictures near the rim reach past the edge at 64.
        var placed = Enumerable.Range(0, 160).Select(i => new Placed(
            random.Next(pictures.Count),
            new Vector2(random.Next(-60, 61), random.Next(-60, 61)),
            0.6f + ((float)random.NextDouble() * 1.0f),
            random.Next(2) == 0 ? 0f : random.Next(360),
            random.Next(3) == 0)).ToList();

        var (ours, bare, skipped, calls) = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(Size, Size);
            var cameraObject = new SceneObject("Camera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = Size / 2f;
            camera.BackgroundColor = Color.Black;
            camera.TargetTexture = target;
            camera.Enabled = false;
            camera.ClearMode = clear;
            // The other modes keep the colour already in the target, so a second camera has to
            // render first to make it black. Its culling mask of 0 selects no layers, which leaves
            // the clear as its whole effect.
            if (clear != ClearMode.SolidColor)
            {
                var blank = new SceneObject("Blank").AddComponent<Camera>();
                blank.Transform.Position = cameraObject.Transform.Position;
                blank.BackgroundColor = Color.Black;
                blank.TargetTexture = target;
                blank.CullingMask = 0;
                blank.Enabled = false;
                blank.Render();
            }
            for (var i = 0; i < placed.Count; i++)
            {
                var p = placed[i];
                var obj = new SceneObject("Picture " + i);
                obj.Transform.Position = new Vector3(p.At, 0f);
                obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, p.Degrees);
                obj.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1f);
                obj.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = Sprite.Create(pictures[p.Picture], pixelsPerUnit: 1f);
                    r.FlipX = p.Mirrored;
                    // The pictures share one depth, so the sorting order alone makes later ones
                    // cover earlier ones, matching the list order handed to the bare loop.
                    r.SortingOrder = i;
                });
            }
            camera.Render();
            var ourPixels = backend.ReadPixels(target).Bytes!;
            // Taken right after the camera's pass, before the bare loop does its own drawing.
            var pass = (backend.LastPassSkipped.Covered, backend.DrawCalls);
            target.Release();

            using var loop = new RaylibRenderBareLoop([.. pictures.Select(t => (t.Width, t.Height, t.Pixels!))], null, 0, Size, Size);
            // The bare loop counts pixels from the top left with y downwards, so a picture at
            // world (10, 20) goes to (64 + 10, 64 - 20) = (74, 44).
            loop.DrawSprites([.. placed.Select(p => new BareSprite(p.Picture, (Size / 2f) + p.At.X, (Size / 2f) - p.At.Y,
                pictures[p.Picture].Width * p.Scale, pictures[p.Picture].Height * p.Scale, p.Degrees, p.Mirrored))]);
            return (ourPixels, loop.ReadPixels(), pass.Covered, pass.DrawCalls);
        });

        // A pixel differs when red, green or blue is off by more than 24 of 255; alpha is left out
        // of the comparison.
        var differing = 0;
        for (var i = 0; i < ours.Length; i += 4)
        {
            if (Math.Abs(ours[i] - bare[i]) > 24 || Math.Abs(ours[i + 1] - bare[i + 1]) > 24 || Math.Abs(ours[i + 2] - bare[i + 2]) > 24)
            {
                differing++;
            }
        }
        // Edge pixels of turned pictures may land either side of a corner computed in another order.
        Assert.True(differing <= Size * Size / 200, $"{differing} of {Size * Size} pixels differ");
        // The limit above is 128 * 128 / 200, cut to 81 pixels. This check and the next one make
        // sure that hiding and page sharing really took place: 160 pictures of 7 kinds in mixed
        // order must come out in fewer than 8 draw calls.
        Assert.True(skipped > 0, "no picture was found hidden");
        Assert.True(calls < 8, $"{calls} draw calls for {pictures.Count} pictures interleaved");
    }

    /// <summary>
    /// The five plain pictures are opaque to the edge and can hide others. The last two have
    /// see-through parts: one fades in over its rim, with alpha 0, 50, 100 and so on up to 255 by
    /// distance from the edge, and the other lacks its top right corner.
    /// </summary>
    private static List<Texture> Pictures()
    {
        var list = new List<Texture>();
        (byte R, byte G, byte B)[] colours = [(230, 60, 60), (60, 200, 90), (70, 110, 230), (240, 200, 60), (180, 80, 200)];
        foreach (var (r, g, b) in colours)
        {
            list.Add(Picture(32, 24, r, g, b, (_, _) => 255));
        }
        // Soft see-through edges and a cut corner, with a stripe so that mirroring and turning show.
        list.Add(Picture(40, 30, 250, 150, 40, (x, y) => x + y < 10 ? (byte)0 : (byte)Math.Min(255, Math.Min(Math.Min(x, 39 - x), Math.Min(y, 29 - y)) * 50)));
        list.Add(Picture(24, 36, 40, 220, 220, (x, y) => x > 18 && y < 6 ? (byte)0 : (byte)255));
        return list;
    }

    private static Texture Picture(int w, int h, byte r, byte g, byte b, Func<int, int, byte> alpha)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                // The stripe fills the left quarter, 8 columns of a 32 wide picture. It makes the
                // picture lopsided, so a missed mirroring or a wrong turn changes the pixels.
                var stripe = x < w / 4;
                pixels[i] = stripe ? (byte)255 : r;
                pixels[i + 1] = stripe ? (byte)255 : g;
                pixels[i + 2] = stripe ? (byte)255 : b;
                pixels[i + 3] = alpha(x, y);
            }
        }
        return new Texture(w, h, pixels);
    }

    /// <summary>
    /// Picture is an index into the list from Pictures, and At is the centre in world units from
    /// the middle of the target, with y upwards.
    /// </summary>
    private sealed record Placed(int Picture, Vector2 At, float Scale, float Degrees, bool Mirrored);
}
