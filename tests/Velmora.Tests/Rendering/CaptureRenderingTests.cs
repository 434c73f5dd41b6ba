/*
 * Captures scene objects to PNG files through the capture manager and compares the files with kept
 * pictures. Each test builds its object and a CaptureStage inside gl.Run, names the output, asks
 * for a screenshot, steps one frame and only then reads the file from its temporary folder.
 * Garland and NeonText build the subjects, and Read decodes both captures and the kept picture in
 * the same way. Two tests leave the comparison to ReferencePictures, while the three-line neon
 * test compares the channels itself with a tighter rule of its own.
 */
using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.Common.Balloons;
using Velmora.Common.Fonts;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.Helpers;
using Velmora.Tests.Panels;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class CaptureRenderingTests(RenderingFixture gl)
{
    /// <summary>
    /// Loaded on first use and then shared by the neon tests, so the garland test does not need the
    /// fonts.
    /// </summary>
    private static readonly Lazy<FontLibrary> Fonts = new(() => AppFonts.Load());

    [Fact]
    public void A_captured_garland_looks_as_its_reference()
    {
        using var folder = new TempFolder();
        var pixels = gl.Run((host, backend) =>
        {
            using var stage = new CaptureStage(folder.Path, host, backend);
            stage.Manager.ObjectToCapture = Garland();
            stage.Manager.FilenameCustomValue = "garland";
            stage.Manager.TakeScreenshot(1, false, null);
            // The screenshot is requested before this step and the file is read after it, all
            // inside the same run while the stage is alive.
            host.Step();
            return Read(Path.Combine(folder.Path, "garland.png"));
        });
        ReferencePictures.AssertMatches(pixels, "capture-garland");
    }

    [Fact]
    public void A_captured_neon_text_glows_as_its_reference()
    {
        using var folder = new TempFolder();
        var pixels = gl.Run((host, backend) =>
        {
            using var stage = new CaptureStage(folder.Path, host, backend);
            // The glow colour is handed over as a callback, and it has to be in place before the
            // screenshot is requested.
            stage.Manager.GlowBackgroundColor = () => new Color(1f, 0.3f, 0.8f);
            stage.Manager.ObjectToCapture = NeonText(Fonts.Value);
            stage.Manager.FilenameCustomValue = "neon";
            stage.Manager.TakeScreenshot(1, true, null);
            host.Step();
            return Read(Path.Combine(folder.Path, "neon.png"));
        });
        ReferencePictures.AssertMatches(pixels, "capture-neon");
    }

    /// <summary>
    /// The glow of a three-line neon text, as the text editor captures it, stays as it was drawn when the
    /// capture was made faster: every channel of every pixel within a few steps of the kept picture.
    /// </summary>
    [Fact]
    public void A_neon_capture_of_three_lines_keeps_its_glow()
    {
        using var folder = new TempFolder();
        var pink = new Color(1f, 0.42f, 0.62f, 1f);
        var pixels = gl.Run((host, backend) =>
        {
            using var stage = new CaptureStage(folder.Path, host, backend);
            stage.Manager.GlowBackgroundColor = () => pink;
            stage.Camera.Bloom.Tint = pink;
            var text = NeonText(Fonts.Value);
            var renderer = text.GetComponent<TextRenderer>()!;
            renderer.Font = Fonts.Value.Get(0);
            renderer.FontSize = 4f;
            renderer.Text = "Feliz cumpleaños\nquerida Lucía\nte queremos";
            // The rectangle is taken from the preferred size, so the font, font size and text must
            // be set first. Otherwise it would be measured for the single word that NeonText put
            // there.
            renderer.RectWidth = renderer.PreferredWidth;
            renderer.RectHeight = renderer.PreferredHeight;
            // The font was changed after NeonText made its glow material from another font's, so a
            // new one is made from the present font's material and replaces it.
            var glow = new Material(renderer.Font!.Material);
            glow.EnableKeyword(ShaderCatalog.GlowKeyword);
            glow.SetColor(ShaderCatalog.GlowColorProperty, pink);
            renderer.FontMaterial = glow;
            stage.Manager.ObjectToCapture = text;
            stage.Manager.FilenameCustomValue = "neon-lines";
            stage.Manager.TakeScreenshot(1, true, null);
            host.Step();
            return Read(Path.Combine(folder.Path, "neon-lines.png"));
        });
        var kept = Read(Path.Combine(AppContext.BaseDirectory, "fixtures", "rendering", "capture-neon-three-lines.png"));
        // Equal sizes are checked first because the loop below indexes both arrays with the kept
        // picture's length.
        Assert.Equal((kept.Width, kept.Height), (pixels.Width, pixels.Height));
        var (a, b) = (kept.ToRgba32(), pixels.ToRgba32());
        var worst = 0;
        var glowing = 0;
        for (var i = 0; i < a.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            // Every fourth byte is an alpha, and a value strictly between 0 and 255 marks the soft
            // halo, not solid letters or empty ground.
            glowing += i % 4 == 3 && a[i] is > 0 and < 255 ? 1 : 0;
        }
        // The length counts bytes, four to a pixel, so one fortieth of it is a tenth of the
        // pixels: a 100 by 100 picture has 40000 bytes and needs more than 1000 halo pixels.
        Assert.True(glowing > a.Length / 40, "The kept picture has too little halo to judge by: " + glowing + " pixels.");
        Assert.True(worst <= 3, "A channel of the neon capture moved by " + worst + " steps from the kept picture.");
    }

    /// <summary>An arc of balloons in the three finishes, the way a garland's preview holds them.</summary>
    private static SceneObject Garland()
    {
        var root = new SceneObject("Garland");
        var mesh = BalloonMeshFactory.Create();
        var colours = new[] { new Color(0.95f, 0.42f, 0.55f), new Color(1f, 0.85f, 0.4f), new Color(0.45f, 0.7f, 0.95f), new Color(0.98f, 0.98f, 0.98f) };
        for (var i = 0; i < 11; i++)
        {
            // Maps the index to -1..1, and the height falls with its square: balloon 0 is at x =
            // -2.2, y = 0, balloon 5 at x = 0, y = 1.1, and balloon 10 at x = 2.2, y = 0.
            var t = (i / 10f * 2f) - 1f;
            var balloon = new SceneObject("Balloon " + i, root);
            balloon.Transform.Position = new Vector3(t * 2.2f, 1.1f - (t * t * 1.1f), i % 2 == 0 ? 0f : 0.3f);
            balloon.Transform.LocalScale = new Vector3(i % 2 == 0 ? 0.9f : 0.65f);
            var r = balloon.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Three finishes and four colours repeat together only after twelve balloons, so the
            // eleven here all differ in their pairing.
            r.SetMaterials([BalloonLooks.Create(i % 3, colours[i % colours.Length])]);
        }
        return root;
    }

    private static SceneObject NeonText(FontLibrary fonts)
    {
        var obj = new SceneObject("Neon");
        var t = obj.AddComponent<TextRenderer>();
        t.Font = fonts.Get(3);
        t.Text = "Fiesta";
        t.FontSize = 9f;
        t.Color = new Color(1f, 0.85f, 0.95f);
        t.Alignment = TextAlignment.Center;
        t.WordWrap = false;
        t.RectWidth = 6f;
        t.RectHeight = 1.5f;
        // The glow settings go on a new material made from the one the text has after its font is
        // set, so the font must be assigned before this.
        var glow = new Material(t.FontMaterial!);
        glow.EnableKeyword(ShaderCatalog.GlowKeyword);
        glow.SetColor(ShaderCatalog.GlowColorProperty, new Color(1f, 0.2f, 0.75f, 1f));
        glow.SetFloat(ShaderCatalog.GlowPowerProperty, 0.9f);
        t.FontMaterial = glow;
        return obj;
    }

    private static PixelBuffer Read(string path)
    {
        var picture = Picture.Decode(File.ReadAllBytes(path));
        return new PixelBuffer(picture.Width, picture.Height, picture.Pixels);
    }
}
