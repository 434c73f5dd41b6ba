/*
 * Draws small scenes off screen and checks the pixels, either against a stored reference picture
 * or by measuring colours where a rule matters more than an exact image. The work on the engine
 * happens inside gl.Run, mostly through Render, which sets up a target and camera, runs the test's
 * build action, draws once and reads back. The asserts then run on the returned buffers. Cameras
 * and balloons come from GalleryScene, so a change there shows up in these tests too. In the
 * buffers y grows upwards, unlike the rows of the gallery's textures.
 */
using System.Numerics;
using Velmora.Common.Balloons;
using Velmora.Common.Fonts;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>The text sample and the balloon finishes, each against its reference picture.</summary>
[Collection(RenderingCollection.Name)]
public sealed class LookTests(RenderingFixture gl)
{
    /// <summary>
    /// Shared by the tests of this class and loaded by the first one that asks, from inside a
    /// gl.Run callback.
    /// </summary>
    private static readonly Lazy<FontLibrary> Fonts = new(() => AppFonts.Load());
    private static readonly Color Ink = new(0.2f, 0.14f, 0.26f);

    [Fact]
    public void The_text_sample_looks_as_its_reference()
    {
        // The view is 5.6 units high and 6.4 wide, which makes 100 pixels per unit.
        var pixels = Render(640, 560, 2.8f, Color.White, () =>
        {
            var fonts = Fonts.Value;
            for (var i = 0; i < 6; i++)
            {
                // One block per font, 0.62 apart, from y 2.4 down to -0.7. Its two lines sit 0.14
                // above and below that height.
                var y = 2.4f - (i * 0.62f);
                var font = fonts.Get(i);
                Label(font, $"{font.Name}", new Vector3(-3f, y + 0.14f, 0f), 2.2f, FontStyles.Normal);
                Label(font, "Bold", new Vector3(-1.2f, y + 0.14f, 0f), 2.2f, FontStyles.Bold);
                Label(font, "Italic", new Vector3(-0.1f, y + 0.14f, 0f), 2.2f, FontStyles.Italic);
                Label(font, "Underline", new Vector3(1.1f, y + 0.14f, 0f), 2.2f, FontStyles.Underline);
                Label(font, "Œuvre “déjà” – 9 € … l’été", new Vector3(-3f, y - 0.14f, 0f), 1.8f, FontStyles.Normal);
            }
            var paragraph = Label(fonts.Get(2), "A <b>centred</b> paragraph wraps its words to the width of its box, line after line.", new Vector3(0f, -1.55f, 0f), 2f, FontStyles.Normal);
            // Label places texts by the middle of their left edge. Here the position becomes the
            // middle of the top edge, so the paragraph grows downwards from y -1.55 however many
            // lines it wraps into.
            paragraph.Pivot = new Vector2(0.5f, 1f);
            paragraph.RectWidth = 4.2f;
            paragraph.WordWrap = true;
            paragraph.Alignment = TextAlignment.Top;
        });
        ReferencePictures.AssertMatches(pixels, "text-sample");
    }

    [Fact]
    public void The_balloon_finishes_look_as_their_reference()
    {
        var pixels = Render(480, 360, 1.5f, new Color(0.95f, 0.94f, 0.97f), () =>
        {
            var mesh = BalloonMeshFactory.Create();
            var colours = new[] { new Color(0.93f, 0.2f, 0.3f), new Color(0.55f, 0.8f, 0.95f) };
            for (var row = 0; row < 2; row++)
            {
                for (var look = 0; look < 3; look++)
                {
                    // Columns are looks and rows are colours: x is -1.3, 0 or 1.3, and y is 0.72
                    // or -0.73.
                    GalleryScene.Balloon(look, colours[row], new Vector3((look - 1) * 1.3f, 0.72f - (row * 1.45f), 0f), 0.95f, mesh);
                }
            }
        });
        ReferencePictures.AssertMatches(pixels, "balloon-looks");
    }

    /// <summary>
    /// Finds the balloon by its difference from the background, compares the lit side with the
    /// given colour for looks 0 and 1, and then checks the smoothness of the shading for all three
    /// looks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_pastel_balloon_stays_light_on_its_lit_side_and_shades_without_a_band(int look)
    {
        var pastel = new Color(0.98f, 0.78f, 0.87f);
        // A green far from the pastel: the channel differences add up to 1.53, against the 0.08
        // that Body asks for.
        var background = new Color(0.2f, 0.6f, 0.3f);
        var pixels = Render(200, 240, 0.62f, background, () =>
            GalleryScene.Balloon(look, pastel, new Vector3(0f, 0.05f, 0f), 0.95f, BalloonMeshFactory.Create()));
        // The grey string differs enough to count as well, so the bounds found below can reach
        // past the knot.
        bool Body(Color c) => MathF.Abs(c.R - background.R) + MathF.Abs(c.G - background.G) + MathF.Abs(c.B - background.B) > 0.08f;
        // Starts inside out so that the first matching pixel sets all four bounds. With no match,
        // right - left is 0 - 200 and the size check fails.
        var (left, right, bottom, top) = (pixels.Width, 0, pixels.Height, 0);
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                if (Body(pixels.GetPixel(x, y)))
                {
                    (left, right, bottom, top) = (Math.Min(left, x), Math.Max(right, x), Math.Min(bottom, y), Math.Max(top, y));
                }
            }
        }
        Assert.True(right - left > 60, $"look {look}: no balloon was drawn");

        if (look < 2)
        {
            // Latex, lit from the upper left: the brighter part of that quarter, short of the highlight, is the balloon's own colour.
            var quarter = new List<Color>();
            var w = right - left;
            var h = top - bottom;
            for (var y = bottom + (h / 2); y <= top; y++)
            {
                for (var x = left; x < left + (w / 2); x++)
                {
                    var c = pixels.GetPixel(x, y);
                    // The pastel itself adds up to 2.63, so the limit of 2.85 keeps it and drops
                    // the near-white highlight.
                    if (Body(c) && c.R + c.G + c.B < 2.85f)
                    {
                        quarter.Add(c);
                    }
                }
            }
            var ranked = quarter.OrderBy(c => c.R + c.G + c.B).ToList();
            // Of 1000 pixels sorted from dark to bright this takes numbers 800 to 949, leaving out
            // the shaded ones and the brightest 50. Under 7 pixels the share rounds down to none,
            // which the next check reports before Average would throw on an empty list.
            var patch = ranked.Skip(ranked.Count * 80 / 100).Take(ranked.Count * 15 / 100).ToList();
            Assert.NotEmpty(patch);
            var mean = new Color(patch.Average(c => c.R), patch.Average(c => c.G), patch.Average(c => c.B));
            const float tolerance = 0.08f;
            Assert.True(MathF.Abs(mean.R - pastel.R) < tolerance && MathF.Abs(mean.G - pastel.G) < tolerance && MathF.Abs(mean.B - pastel.B) < tolerance, $"look {look}: the lit side is {mean}, the balloon {pastel}");
        }

        // Down the middle of the body (above the knot) the shading changes a little from row to row: a band would be one big step.
        var cx = (left + right) / 2;
        var steps = new List<float>();
        var height = top - bottom;
        // For a height of 200 this starts 80 rows above the bottom and ends 12 below the top. That
        // skips the string, the knot and the rim, and keeps y + 2 inside the balloon.
        for (var y = bottom + (int)(height * 0.4f); y < top - (int)(height * 0.06f); y++)
        {
            var (a, b) = (pixels.GetPixel(cx, y), pixels.GetPixel(cx, y + 2));
            // The mean change of the three channels across two rows.
            steps.Add((MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f);
        }
        Assert.True(steps.Max() < 0.09f, $"look {look}: the shading jumps by {steps.Max():0.000} between two rows");
    }

    [Fact]
    public void A_neon_text_captured_with_the_glow_pass_looks_as_its_reference()
    {
        var pixels = gl.Run((host, backend) =>
        {
            // A glow capture: half-float target, cleared to the text's colour with alpha 0, bloom on.
            var target = new RenderTarget(480, 160, TextureFormat.RgbaHalf);
            var pink = new Color(1f, 0.25f, 0.7f);
            var camera = GalleryScene.Camera(target, 0.8f, pink with { A = 0f });
            camera.AllowHdr = true;
            camera.Bloom.Enabled = true;
            camera.Bloom.Tint = pink;
            var neon = new SceneObject("Neon").AddComponent<TextRenderer>();
            neon.Font = Fonts.Value.Get(3);
            neon.Text = "Fiesta!";
            neon.FontSize = 9f;
            neon.Alignment = TextAlignment.Center;
            neon.WordWrap = false;
            neon.Color = new Color(1f, 0.8f, 0.94f);
            // The glow is set on a separate material made from the font's, as the loaded fonts are
            // shared with the other tests.
            var glow = new Material(neon.FontMaterial!);
            glow.EnableKeyword(ShaderCatalog.GlowKeyword);
            glow.SetColor(ShaderCatalog.GlowColorProperty, pink);
            neon.FontMaterial = glow;
            camera.Render();
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
        // Composed over black, as the capture shows on a dark stage.
        ReferencePictures.AssertMatches(OverBlack(pixels), "neon-capture");
    }

    [Fact]
    public void The_glow_pass_of_a_camera_lights_up_around_bright_parts_only_when_on()
    {
        var (off, on) = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(64, 64, TextureFormat.RgbaHalf);
            var camera = GalleryScene.Camera(target, 1f, Color.Black);
            var dot = new SceneObject("Dot").AddComponent<SpriteRenderer>();
            // The target shows 2 units on 64 pixels, 32 pixels per unit, so a square of a quarter
            // unit covers 8 pixels around the centre.
            dot.Sprite = Sprite.Create(Texture.White, pixelsPerUnit: 4f);
            camera.Render();
            // Must be read before the second Render, which draws into the same target.
            var plain = backend.ReadPixels(target);
            camera.Bloom.Enabled = true;
            camera.Render();
            var glowing = backend.ReadPixels(target);
            target.Release();
            return (plain, glowing);
        });
        // The square covers pixels 28 to 36; eight pixels away it is dark without the glow and lit with it.
        Assert.True(off.GetPixel(32, 32).R > 0.95f);
        // Row 20 lies 8 pixels below the square's lower edge at 28. The corner at (2, 2) is
        // further off and must be darker, so the glow has to fade with distance instead of lifting
        // the whole picture.
        Assert.True(off.GetPixel(32, 20).R < 0.02f);
        Assert.True(on.GetPixel(32, 20).R > 0.02f, $"glow at the edge was {on.GetPixel(32, 20)}");
        Assert.True(on.GetPixel(2, 2).R < on.GetPixel(32, 20).R);
    }

    /// <summary>
    /// The build action runs after the camera is made and before the single draw, so whatever it
    /// creates is in the picture. The pixels are read before the target is released.
    /// </summary>
    private PixelBuffer Render(int width, int height, float size, Color background, Action build) => gl.Run((host, backend) =>
    {
        var target = new RenderTarget(width, height);
        var camera = GalleryScene.Camera(target, size, background);
        build();
        camera.Render();
        var result = backend.ReadPixels(target);
        target.Release();
        return result;
    });

    private static PixelBuffer OverBlack(PixelBuffer pixels)
    {
        // Works on a clone, so the array handed out by ToRgba32 is not written to.
        var bytes = (byte[])pixels.ToRgba32().Clone();
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = bytes[i + 3] / 255f;
            // A value of 200 with alpha 128 becomes 100, the fraction being cut off. Where alpha
            // is 0 the result is black, so the pink clear colour vanishes.
            bytes[i] = (byte)(bytes[i] * a);
            bytes[i + 1] = (byte)(bytes[i + 1] * a);
            bytes[i + 2] = (byte)(bytes[i + 2] * a);
            bytes[i + 3] = 255;
        }
        return new PixelBuffer(pixels.Width, pixels.Height, bytes);
    }

    /// <summary>
    /// The position is the middle of the left edge of a 6 by 0.4 box, so labels given the same x
    /// line up on the left.
    /// </summary>
    private static TextRenderer Label(FontAsset font, string text, Vector3 at, float size, FontStyles style)
    {
        var t = new SceneObject("Label").AddComponent<TextRenderer>();
        t.Transform.Position = at;
        t.Font = font;
        t.Text = text;
        t.FontSize = size;
        t.FontStyle = style;
        t.Color = Ink;
        t.WordWrap = false;
        t.Pivot = new Vector2(0f, 0.5f);
        t.RectWidth = 6f;
        t.RectHeight = 0.4f;
        return t;
    }
}
