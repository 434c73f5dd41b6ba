/*
 * Saves a project's thumbnail through the editor's own routine and checks the decoded PNG against
 * the elements placed on the stage. The work in gl.Run stores a project with three coloured
 * elements, opens it, queues the save and steps the host until the file appears. The assertions
 * then turn stage positions into pixels and compare colours there.
 */
using Velmora.DecoEditionScene;
using Velmora.Engine.Pictures;
using Velmora.Tests.DecoEditionScene;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class ThumbnailRenderingTests(RenderingFixture gl)
{
    /// <summary>
    /// Half the side of the square shown, in stage units, so positions from -35 to 35 map onto the
    /// picture's width and height.
    /// </summary>
    private const float Half = 35f;

    [Fact]
    public void The_project_thumbnail_shows_each_element_in_its_colour_at_its_place()
    {
        var colours = new (Rgba32 Colour, float X, float Y)[]
        {
            (new Rgba32(230, 30, 40, 255), -12f, 20f),
            (new Rgba32(30, 200, 60, 255), 10f, -15f),
            (new Rgba32(40, 60, 230, 255), 0f, 0f),
        };
        var (path, thumbnail) = gl.Run((host, backend) =>
        {
            using var w = new EditorTestWorld(host, thumbnails: true);
            // Each colour gets its own catalogue element, numbered from 700, so a wrong colour at
            // a place also reveals swapped elements.
            var rows = colours.Select((c, i) => (w.CatalogueElement(700 + i, c.Colour), c.X, c.Y, 4f, 0, 0)).ToArray();
            var project = w.StoredProject(rows);
            w.Open(project);
            host.Step();
            var file = Path.Combine(w.DataFolder, DecoEditionController.FOLDER_NAME, "Thumbnail_" + project.id + ".png");
            // The save is a routine, so it is started from the queued actions and moves on only as
            // the host steps.
            w.Actions.Enqueue(() => w.Controller.StartRoutine(w.Controller.SaveDecoThumbnailCorutine()));
            host.StepUntilDone(() => File.Exists(file));
            // The wait ends as soon as the file exists; one more step is taken before its bytes
            // are read.
            host.Step();
            return (file, Picture.Decode(File.ReadAllBytes(file)));
        });

        Assert.Equal((512, 512), (thumbnail.Width, thumbnail.Height));
        foreach (var (colour, x, y) in colours)
        {
            // The square frames the stage's full height: 70 units over 512 pixels, centred on the stage.
            var px = (int)((x + Half) / (2f * Half) * 512f);
            // Height runs the same way as y, without a flip: the red element at (-12, 20) is
            // looked for at 23 / 70 * 512 = 168 across and 55 / 70 * 512 = 402 down the rows.
            var py = (int)((y + Half) / (2f * Half) * 512f);
            var found = thumbnail.GetPixel(px, py);
            Assert.True(Near(found, colour), $"at ({x}, {y}) the thumbnail shows {found} instead of {colour}");
        }
        // No element lies at this point, about 30 units from the centre, so red here would mean
        // that it had spread or moved.
        Assert.False(Near(thumbnail.GetPixel(256, 480), colours[0].Colour));
        Assert.EndsWith(".png", path, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tighter than a glance would need: every channel must be within 11 steps, while alpha is left
    /// out.
    /// </summary>
    private static bool Near(Rgba32 a, Rgba32 b) => Math.Abs(a.R - b.R) < 12 && Math.Abs(a.G - b.G) < 12 && Math.Abs(a.B - b.B) < 12;
}
