using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>What the stage draws for a composed project, read from a recording drawing backend.</summary>
public class StageDrawingTests
{
    [Fact]
    public void Every_placed_element_is_drawn_at_its_row_in_layer_order_turned_scaled_and_mirrored()
    {
        using var w = new EditorTestWorld();
        foreach (var remoteId in ProjectComposer.PictureRemoteIds)
        {
            w.Pictures.Colours[remoteId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Rgba32(200, 100, 50, 255);
        }
        var backend = new RecordingRenderBackend();
        RenderWorld.Of(w.Host.Loop).Attach(backend);
        var project = new ProjectComposer(seed: 7).Compose(40, 0, w.DataFolder);
        var rows = ProjectElements.GetAllProjectElements(project.id);
        w.Open(project);
        backend.Clear();
        w.Host.Step();

        var drawn = backend.PassesOf("Main Camera").Single().Items.Where(i => i.Source is SpriteRenderer).ToList();
        // Catalogue garlands show nothing until the designer builds them; everything else is drawn once, back to front.
        var expected = w.List.Where(p => p.element!.group_id != Group.GARLANDS_GROUP).ToList();
        Assert.Equal(expected.Select(p => w.Stage.GetElementInStage(p.id)!.elementSpriteRenderer), drawn.Select(i => i.Source));
        Assert.Contains(expected, p => p.is_flipped == 1);
        Assert.Contains(expected, p => p.rotation_angle != 0);

        for (var k = 0; k < expected.Count; k++)
        {
            var placed = expected[k];
            var row = rows.Single(r => r.order_index == placed.order_index);
            var item = drawn[k];
            var sprite = w.Stage.GetElementInStage(placed.id)!.elementSpriteRenderer!.Sprite!;
            var across = item.P1 - item.P0;
            var up = item.P3 - item.P0;
            var centre = (item.P0 + item.P2) / 2f;
            var background = DecoEditionController.IsBackground(placed);
            // The background is shown at its built-in size, resting 0.9 below the centre; the rest where their rows say.
            var (x, y, scale, angle) = background ? (0f, -0.9f, 4.1f, 0f) : (row.x, row.y, row.scale, row.rotation_angle);
            Assert.Equal(x, centre.X, 3);
            Assert.Equal(y, centre.Y, 3);
            Assert.Equal(sprite.Bounds.Size.Y * scale, up.Length(), 3);
            Assert.Equal(sprite.Bounds.Size.X * scale, across.Length(), 3);
            var upAngle = MathF.Atan2(up.Y, up.X) * 180f / MathF.PI;
            Assert.Equal(0f, Math.Abs(Math.IEEERemainder(upAngle - 90f - angle, 360.0)), 2);
            // Mirrored: the picture's left edge lies on the right, so the corners turn the other way.
            var turn = (across.X * up.Y) - (across.Y * up.X);
            Assert.True((row.is_flipped == 1 && !background) == (turn < 0), "flip of row " + row.order_index);
        }
    }

    [Fact]
    public void Every_layer_of_a_deep_project_lies_between_the_cameras_clip_planes()
    {
        // Each layer comes 0.1 nearer the viewer, so past about a hundred elements a camera standing close to
        // the stage would have the top layers behind it and GL would clip them away unseen.
        using var w = new EditorTestWorld();
        foreach (var remoteId in ProjectComposer.PictureRemoteIds)
        {
            w.Pictures.Colours[remoteId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Rgba32(20, 100, 50, 255);
        }
        var backend = new RecordingRenderBackend();
        RenderWorld.Of(w.Host.Loop).Attach(backend);
        var project = new ProjectComposer(seed: 5).Compose(150, 0, w.DataFolder);
        w.Open(project);
        backend.Clear();
        w.Host.Step();

        var pass = backend.PassesOf("Main Camera").Single();
        var sprites = pass.Items.Where(i => i.Source is SpriteRenderer).ToList();
        Assert.True(sprites.Count > 100, $"{sprites.Count} pictures drawn");
        Assert.All(sprites, i => Assert.InRange(i.Depth, pass.View.NearClip, pass.View.FarClip));
    }
}
