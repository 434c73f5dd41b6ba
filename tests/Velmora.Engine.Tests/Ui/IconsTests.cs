/*
 * Exercises an icon set that draws SVG files from a folder into textures, cached by name and size.
 * The constructor writes a small folder of good and broken files and passes in two callbacks, so
 * tests can count the textures made and read the warnings. xUnit builds a new instance for each
 * test, which gives each one a fresh folder, cache and lists, and Dispose removes the folder
 * again. The last test follows an icon through a UI stage to the recorded draw call.
 */
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class IconsTests : IDisposable
{
    // The left half of the 24-unit box is filled; stroked in the set's own style, the ring draws in currentColor.
    private const string HalfSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="24" height="24" viewBox="0 0 24 24" fill="currentColor">
          <path stroke="none" d="M0 0h24v24H0z" fill="none" />
          <rect x="0" y="0" width="12" height="24" />
        </svg>
        """;

    private const string RingSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="24" height="24" viewBox="0 0 24 24" fill="none"
             stroke="currentColor" stroke-width="2" stroke-linecap="round" stroke-linejoin="round">
          <path stroke="none" d="M0 0h24v24H0z" fill="none" />
          <circle cx="12" cy="12" r="9" />
        </svg>
        """;

    /// <summary>
    /// Holds the icon folder and one file beside it; the extra level gives the path-escaping case a
    /// real file to aim at.
    /// </summary>
    private readonly string parent = Directory.CreateTempSubdirectory("icons-").FullName;
    private readonly string folder;
    private readonly List<string> warnings = [];
    private readonly List<string> texturesMade = [];
    private readonly Icons icons;

    public IconsTests()
    {
        folder = Directory.CreateDirectory(Path.Combine(parent, "set")).FullName;
        File.WriteAllText(Path.Combine(folder, "half.svg"), HalfSvg);
        File.WriteAllText(Path.Combine(folder, "ring.svg"), RingSvg);
        // Exists but cannot be parsed, which separates the drawing failure from the missing-file
        // case.
        File.WriteAllText(Path.Combine(folder, "broken.svg"), "<svg this is not xml");
        // A valid drawing one level above the set, so refusing "../outside" has to come from the
        // name check and not from a missing file.
        File.WriteAllText(Path.Combine(parent, "outside.svg"), HalfSvg);
        // Records each texture the set asks for; a cache hit does not come through here, so the
        // list length is the number of drawings.
        icons = new Icons(folder, (picture, name) =>
        {
            texturesMade.Add(name);
            return Texture.FromPicture(picture, name);
        }, warnings.Add);
    }

    public void Dispose() => Directory.Delete(parent, recursive: true);

    [Fact]
    public void Each_name_and_size_is_drawn_once_into_its_own_texture()
    {
        var half24 = icons.GetTexture("half", 24);

        Assert.Same(half24, icons.GetTexture("half", 24));
        var half48 = icons.GetTexture("half", 48);
        var ring24 = icons.GetTexture("ring", 24);
        Assert.NotSame(half24, half48);
        Assert.NotSame(half24, ring24);
        Assert.Equal((48, 48), (half48.Width, half48.Height));
        Assert.Same(icons.GetSprite("half", 48), icons.GetSprite("half", 48));
        // Half at 24, half at 48 and ring at 24. The sprite calls add none, since they reuse the
        // 48-pixel texture.
        Assert.Equal(3, texturesMade.Count);
        Assert.Empty(warnings);
    }

    [Fact]
    public void An_icon_is_a_white_mask_whose_alpha_is_the_drawing()
    {
        var half = icons.GetTexture("half", 24);
        var ring = icons.GetTexture("ring", 24);

        // The rectangle covers x from 0 to 12, so column 3 is inside it and column 20 is outside.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), half.GetPixel(3, 12));
        Assert.Equal(0f, half.GetPixel(20, 12).A);
        // The ring passes through (12, 3) and leaves the centre empty, whatever colour the file strokes in.
        Assert.Equal(0f, ring.GetPixel(12, 12).A);
        // The circle has its centre at 12 and a radius of 9, so its top edge is at 12 − 9 = 3
        // counted from above.
        Assert.True(ring.GetPixelTopDown(12, 3).A > 0.5f);
        // Transparent pixels have to be white as well, because a dark colour behind zero alpha
        // would bleed into the edges when the texture is filtered. The index runs over 576 pixels
        // and is split into column and row.
        Assert.All(new[] { half, ring }, t => Assert.All(Enumerable.Range(0, 24 * 24), i =>
        {
            var p = t.GetPixel(i % 24, i / 24);
            Assert.Equal((1f, 1f, 1f), (p.R, p.G, p.B));
        }));
    }

    [Theory]
    [InlineData("missing", "was not found")]
    [InlineData("broken", "could not be drawn")]
    [InlineData("../outside", "is no icon name")]
    [InlineData("Half", "is no icon name")]
    [InlineData("", "is no icon name")]
    public void An_unknown_name_shows_the_placeholder_and_warns_once(string name, string reason)
    {
        var small = icons.GetTexture(name, 16);
        icons.GetTexture(name, 16);
        // Another size needs another placeholder but must not repeat the warning, which goes by
        // name.
        var large = icons.GetTexture(name, 32);

        var warning = Assert.Single(warnings);
        Assert.Contains("\"" + name + "\"", warning);
        Assert.Contains(reason, warning);
        // Two unknown names share one placeholder per size. This comes after the check for a
        // single warning, because it asks for a new unknown name.
        Assert.Same(small, icons.GetTexture("other-missing", 16));
        Assert.Equal(32, large.Width);
        // Visible: the box's edge and its crossing diagonals are opaque, the space between them is not.
        Assert.Equal(1f, small.GetPixel(0, 5).A);
        Assert.Equal(1f, small.GetPixel(8, 8).A);
        Assert.Equal(0f, small.GetPixel(8, 3).A);
    }

    [Fact]
    public void An_icon_image_draws_in_the_image_colour_and_follows_its_changes()
    {
        using var stage = new UiStage();
        var backend = new RecordingRenderBackend();
        // The backend has to be attached before the first frame, as it only records what is drawn
        // while it is connected.
        RenderWorld.Of(stage.Host.Loop).Attach(backend);
        var image = UiStage.Box(stage.Root, "Icon", 10f, 10f, 24f, 24f);
        icons.SetIcon(image, "ring", 24);
        var red = new Color(0.9f, 0.1f, 0.2f, 1f);
        var blue = new Color(0.1f, 0.2f, 0.9f, 0.5f);

        image.Color = red;
        var first = Frame(stage, backend);
        image.Color = blue;
        var second = Frame(stage, backend);

        // The draw item carries the cached texture itself, with the colour beside it: recolouring
        // changes the tint and draws no new icon.
        Assert.Same(icons.GetTexture("ring", 24), first.Texture);
        Assert.Equal(red, first.Color);
        Assert.Equal(blue, second.Color);
    }

    /// <summary>
    /// Renders one frame and returns its only interface item. Clearing first drops the previous
    /// frame's passes, and Single fails the test if the icon is drawn more than once or not at all.
    /// </summary>
    private static DrawItem Frame(UiStage stage, RecordingRenderBackend backend)
    {
        backend.Clear();
        stage.Host.Step();
        return backend.Passes.Single(p => p.View.Name == "Interface").Items.Single();
    }
}
