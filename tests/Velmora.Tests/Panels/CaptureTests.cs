/*
 * Exercises the capture component on a headless stage, mostly by taking a picture into a temporary
 * folder and reading the file back. A call to take a screenshot sets up the camera, layers and
 * bloom at once. The drawing and writing happen when the host steps, so tests check the prepared
 * state between the two and the file and restored state afterwards. Captures take turns, with
 * IsBusy telling whether one is still pending. The sizing, naming, resizing and pixel helpers are
 * called directly.
 */
using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Panels;

public sealed class CaptureTests
{
    /// <summary>
    /// At 100 pixels per unit the 2 by 1 object gives 200 by 100. Glow enlarges both sides by 1.15
    /// to 230 by 115, and proportion 4 divides them to 50 by 25.
    /// </summary>
    [Theory]
    [InlineData(1, false, 200, 100)]
    [InlineData(1, true, 230, 115)]
    [InlineData(4, false, 50, 25)]
    public void A_two_by_one_object_becomes_a_file_of_its_size(int proportion, bool glow, int width, int height)
    {
        using var folder = new TempFolder();
        // Declared after the folder, so it is disposed first and the engine is gone before the
        // folder is.
        using var stage = new CaptureStage(folder.Path);
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Backdrop", 2f, 1f, new Vector3(3f, 1f, 0f));
        stage.Manager.FilenameCustomValue = "1234";

        stage.Manager.TakeScreenshot(proportion, glow, null);
        // The call alone writes nothing; the file appears only with the next step.
        Assert.False(File.Exists(Path.Combine(folder.Path, "1234.png")));
        stage.Host.Step();

        var bytes = File.ReadAllBytes(Path.Combine(folder.Path, "1234.png"));
        Assert.True(Picture.TryReadHeader(bytes, out var header, out _));
        Assert.Equal((width, height), (header.Width, header.Height));
    }

    /// <summary>
    /// Pixels are twice the half-extent times 100. 0.0125 gives 2.5 and goes down to 2, while
    /// 0.0175 gives 3.5 and goes up to 4. Rounding halves upwards would turn the first into 3.
    /// </summary>
    [Theory]
    [InlineData(0.0125f, 2)]
    [InlineData(0.0175f, 4)]
    [InlineData(1f, 200)]
    public void Sides_are_rounded_half_to_even(float halfExtent, int pixels)
    {
        var size = CaptureManager.CaptureSize(new Bounds(Vector3.Zero, new Vector3(halfExtent, halfExtent, 0f)));
        Assert.Equal((pixels, pixels), size);
    }

    [Fact]
    public void A_flat_picture_is_framed_from_one_unit_and_a_mesh_group_from_five_and_a_half_half_extents()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Picture", 2f, 1f, new Vector3(3f, 1f, 0.5f));
        stage.Manager.TakeScreenshot(1, false, null);
        // The picture lies at z 0.5, so one unit in front of it is -0.5. The orthographic size is
        // half the height of 1.
        Assert.Equal(new Vector3(3f, 1f, -0.5f), stage.Camera.Transform.Position);
        Assert.Equal(0.5f, stage.Camera.OrthographicSize, 5);
        // The camera object is active only from the call until the step that finishes the capture.
        Assert.True(stage.Camera.SceneObject.ActiveSelf);
        stage.Host.Step();
        Assert.False(stage.Camera.SceneObject.ActiveSelf);

        // Half-extents 3 by 1: the camera stands 16.5 units in front.
        stage.Manager.ObjectToCapture = CaptureStage.MeshGroup("Text", (new Vector3(-1.5f, 0f, 0f), new Vector3(3f, 2f, 1f)), (new Vector3(1.5f, 0f, 0f), new Vector3(3f, 2f, 1f)));
        stage.Manager.TakeScreenshot(1, false, null);
        // The distance is 5.5 times the larger half-extent, 5.5 × 3, while the orthographic size
        // follows the half-height of 1.
        Assert.Equal(-16.5f, stage.Camera.Transform.Position.Z, 4);
        Assert.Equal(1f, stage.Camera.OrthographicSize, 4);
        stage.Host.Step();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(120, true)]
    [InlineData(Group.MY_GARLANDS_GROUP, false)]
    public void The_object_is_on_the_capture_layer_only_while_captured_unless_it_is_a_garland(int? groupId, bool switched)
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        var obj = CaptureStage.MeshGroup("Garland", (Vector3.Zero, Vector3.One), (Vector3.UnitX, Vector3.One));
        obj.SetLayerRecursively(CaptureStage.GarlandLayer);
        var child = obj.Transform.GetChild(1).SceneObject;
        // One child gets a layer different from the rest, so the test fails if the capture
        // remembers only the root's layer and puts that back on the whole tree.
        child.Layer = 4;
        stage.Manager.ObjectToCapture = obj;

        stage.Manager.TakeScreenshot(1, false, groupId);
        // A garland stays where it is and can still be drawn, because the stage camera's mask
        // includes the garland layer beside the capture layer.
        Assert.Equal(switched ? CaptureManager.CaptureLayer : CaptureStage.GarlandLayer, obj.Layer);
        Assert.Equal(switched ? CaptureManager.CaptureLayer : 4, child.Layer);
        stage.Host.Step();

        Assert.Equal(CaptureStage.GarlandLayer, obj.Layer);
        Assert.Equal(4, child.Layer);
        Assert.Equal(CaptureStage.GarlandLayer, obj.Transform.GetChild(0).SceneObject.Layer);
    }

    /// <summary>
    /// The extension is added only when the value lacks it. An empty value, or the switch turned
    /// off, falls back to the time as year, month, day, hour, minute and second, padded with zeros.
    /// </summary>
    [Theory]
    [InlineData(true, "1234.png", "1234.png")]
    [InlineData(true, "1234", "1234.png")]
    [InlineData(true, "", "2026-12-26-09-05-07.png")]
    [InlineData(false, "1234", "2026-12-26-09-05-07.png")]
    public void File_names_follow_the_custom_switch(bool custom, string value, string expected)
    {
        var now = new DateTime(2026, 12, 26, 9, 5, 7, DateTimeKind.Local);
        Assert.Equal(expected, CaptureManager.FileName(custom, value, Extension.PNG, now));
        Assert.Equal("a.exr", CaptureManager.FileName(true, "a", Extension.EXR, now));
    }

    [Fact]
    public void Missing_camera_object_or_format_write_nothing_and_say_why()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        using var log = new LogCapture();
        // The three failures run in this order because each needs what the later ones take away:
        // first no object, then an object with an unsupported format, and last no camera.
        stage.Manager.TakeScreenshot(1, false, null);
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Picture", 1f, 1f, Vector3.Zero);
        stage.Manager.CaptureExtension = Extension.TGA;
        stage.Manager.FilenameCustomValue = "tga";
        stage.Manager.TakeScreenshot(1, false, null);
        stage.Host.Step(2);
        stage.Manager.CaptureCamera = null;
        stage.Manager.TakeScreenshot(1, false, null);
        stage.Host.Step(2);

        Assert.Contains("No ObjectToCapture assigned.", log.Messages);
        Assert.Contains("Unsupported image format.", log.Messages);
        Assert.Contains("CaptureCamera not assigned.", log.Messages);
        Assert.Empty(Directory.GetFiles(folder.Path));
        // Reached through the stage's own reference, as the manager's has just been cleared. A
        // refused capture must not leave the camera switched on.
        Assert.False(stage.Camera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_picture_that_cannot_be_put_in_place_leaves_nothing_behind_and_says_so()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        using var log = new LogCapture();
        // A folder holds the picture's name: the finished picture cannot be renamed over it.
        Directory.CreateDirectory(Path.Combine(folder.Path, "taken.png"));
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Picture", 1f, 1f, Vector3.Zero);
        stage.Manager.FilenameCustomValue = "taken";
        stage.Manager.TakeScreenshot(1, false, null);
        stage.Host.Step(3);

        Assert.Contains(log.Messages, m => m.StartsWith("The capture could not be written to ", StringComparison.Ordinal));
        // GetFiles does not list folders, so the blocking folder is not counted, while a leftover
        // temporary file would be.
        Assert.Empty(Directory.GetFiles(folder.Path));
        // A failed write has to give up its turn as well, or later captures would keep waiting.
        Assert.False(stage.Manager.IsBusy);
        Assert.False(stage.Camera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_capture_waits_for_the_first_and_keeps_its_own_object_and_name()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Wide", 2f, 1f, Vector3.Zero);
        stage.Manager.FilenameCustomValue = "first";
        stage.Manager.TakeScreenshot(1, false, null);
        // Object and name are replaced before the first capture has been drawn. That one must
        // therefore use what was set when it was requested, which the differing sizes show: 200 by
        // 100 against 100 by 300.
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Tall", 1f, 3f, new Vector3(5f, 0f, 0f));
        stage.Manager.FilenameCustomValue = "second";
        stage.Manager.TakeScreenshot(1, false, null);

        stage.Host.Step();
        Assert.Equal((200, 100), SizeOf(Path.Combine(folder.Path, "first.png")));
        Assert.False(File.Exists(Path.Combine(folder.Path, "second.png")));
        // The first file is finished, but the second capture is still waiting, so the manager
        // stays busy.
        Assert.True(stage.Manager.IsBusy);
        stage.Host.Step(2);
        Assert.Equal((100, 300), SizeOf(Path.Combine(folder.Path, "second.png")));
        Assert.False(stage.Manager.IsBusy);
    }

    [Fact]
    public void The_gpu_way_hands_at_least_two_by_two_pixels_to_the_stage_object()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        // Without a renderer the object has no extent to measure, so its picture falls back to the
        // minimum of 2 by 2 pixels.
        var empty = new SceneObject("Empty");
        empty.Transform.Position = new Vector3(1f, 2f, 0f);
        empty.Layer = 5;
        var element = new SceneObject("Stage element").AddComponent<ElementInStageComponent>();
        // This way of capturing takes no group id. The group is read through the stage object's
        // project element instead.
        element.associateProjectElement = new ProjectElements { element = new Element { group_id = Group.MY_GARLANDS_GROUP } };
        stage.Manager.ObjectToCapture = empty;
        stage.Manager.FilenameCustomValue = "77";

        stage.Manager.TakeScreenshotGPU(1, false, element);
        // The stage object's element is one of the user's garlands, so the object keeps its layer.
        Assert.Equal(5, empty.Layer);
        // The stage object writes the picture, so the test steps until the file exists instead of
        // relying on a fixed number of steps.
        stage.Host.StepUntilDone(() => File.Exists(Path.Combine(folder.Path, "77.png")));

        Assert.Equal((2, 2), SizeOf(Path.Combine(folder.Path, "77.png")));
        // The capture keeps its turn until the stage object has written the picture, then frees it.
        stage.Host.StepUntilDone(() => !stage.Manager.IsBusy);
    }

    /// <summary>
    /// For a 300 by 200 source, height 100 gives width 150 and width 150 gives height 100. When
    /// both sides are given they are used as they are, even if that distorts the picture.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 150, 100)]
    [InlineData(150, 0, 150, 100)]
    [InlineData(30, 40, 30, 40)]
    public void Resizing_keeps_the_proportions_of_a_side_given_as_zero(int w, int h, int expectedW, int expectedH)
    {
        var resized = CaptureManager.ResizeTexture(new Picture(300, 200), w, h);
        Assert.NotNull(resized);
        Assert.Equal((expectedW, expectedH), (resized.Width, resized.Height));
    }

    [Fact]
    public void Resizing_to_nothing_is_refused()
    {
        using var log = new LogCapture();
        // With both sides zero there is nothing to derive a size from, so the result is null and a
        // message is logged, without an exception.
        Assert.Null(CaptureManager.ResizeTexture(new Picture(300, 200), 0, 0));
        Assert.Contains("Target width or height cannot be zero or negative.", log.Messages);
    }

    [Fact]
    public void The_edge_fade_clears_the_border_and_keeps_the_middle()
    {
        var picture = new PixelBuffer(20, 20, Enumerable.Repeat((byte)255, 20 * 20 * 4).ToArray());
        CaptureManager.ApplyEdgeFade(picture, 0.1f);
        // Column 0 is at distance 0 from the edge and is cleared completely.
        Assert.Equal(0f, picture.GetPixel(0, 10).A);
        // Row 1 of 20 is 0.05 from the bottom edge, half of the 0.1 margin, so about half the
        // alpha is left. The stored byte cannot hold exactly 0.5, hence the single decimal.
        Assert.Equal(0.5f, picture.GetPixel(10, 1).A, 1);
        Assert.Equal(1f, picture.GetPixel(10, 10).A);
        Assert.Equal(1f, picture.GetPixel(10, 10).R);
    }

    /// <summary>The fade touches only the bands, yet every pixel ends as the formula over the whole picture gives.</summary>
    [Theory]
    [InlineData(37, 23, 0.1f)]
    [InlineData(3, 5, 0.1f)]
    [InlineData(64, 9, 0.3f)]
    public void The_edge_fade_matches_its_formula_on_every_pixel(int w, int h, float margin)
    {
        var bytes = new byte[w * h * 4];
        // Seeding with the pixel count gives the same bytes in every run for a given size. The
        // fade works in place, so it gets a clone and the untouched bytes remain for the
        // comparison.
        new Random(w * h).NextBytes(bytes);
        var picture = new PixelBuffer(w, h, (byte[])bytes.Clone());
        CaptureManager.ApplyEdgeFade(picture, margin);
        // Rises linearly from 0 at the edge to 1 at the margin and stays 1 further in.
        static float Fade(float d, float m) => d < m ? d / m : 1f;
        for (var row = 0; row < h; row++)
        {
            // Rows are stored from the top while v is measured from the bottom. It is 0 in the
            // bottom row but only (h - 1) / h in the top one, so the top edge is not cleared
            // completely: at 20 rows and margin 0.1 it keeps half.
            var v = (float)(h - 1 - row) / h;
            for (var x = 0; x < w; x++)
            {
                var u = (float)x / w;
                // The stronger of the two fades wins in a corner; they are not multiplied.
                var k = MathF.Min(Fade(MathF.Min(u, 1f - u), margin), Fade(MathF.Min(v, 1f - v), margin));
                // Four bytes per pixel with alpha last, hence the offset of 3.
                var i = (((row * w) + x) * 4) + 3;
                Assert.Equal((byte)MathF.Round(bytes[i] * k), picture.Bytes![i]);
            }
        }
    }

    [Fact]
    public void Near_black_pixels_become_transparent()
    {
        var picture = new Picture(2, 1);
        picture.SetPixel(0, 0, new Rgba32(5, 5, 5, 255));
        // Green and blue are 10 / 255, about 0.04 and below the threshold of 0.05, yet the pixel
        // stays because its red is bright. The other pixel has all three at about 0.02 and loses
        // its colour along with its alpha.
        picture.SetPixel(1, 0, new Rgba32(200, 10, 10, 255));
        using var host = new HeadlessHost();
        new SceneObject("Capture").AddComponent<CaptureManager>().CleanBlackBackground(picture, 0.05f);
        Assert.Equal(new Rgba32(0, 0, 0, 0), picture.GetPixel(0, 0));
        Assert.Equal(new Rgba32(200, 10, 10, 255), picture.GetPixel(1, 0));
    }

    [Fact]
    public void The_single_shot_capture_writes_one_picture_of_its_target_or_says_what_is_missing()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        using var log = new LogCapture();
        // Left without any fields set, this one has to log the message about missing components,
        // while the complete one below still takes its picture in the same step.
        new SceneObject("Unset").AddComponent<SpecificObjectCapture>();
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.Enabled = false;
        var second = new SceneObject("Second").AddComponent<Camera>();
        second.Enabled = false;
        var target = new RenderTarget(64, 32);
        var picture = CaptureStage.Picture("Prop", 2f, 1f, new Vector3(1f, 1f, 0f));
        new SceneObject("Single shot").AddComponent<SpecificObjectCapture>(c =>
        {
            c.mainCamera = main;
            c.captureCamera = second;
            c.renderTexture = target;
            c.targetObject = picture;
            c.dataFolder = folder.Path;
        });
        stage.Host.Step();

        Assert.Contains("All components must be assigned in the inspector.", log.Messages);
        // 256 is 1 << 8, so this camera sees only layer 8, the one the target has been moved to.
        Assert.Equal(256, second.CullingMask);
        Assert.Equal(8, picture.Layer);
        // The camera takes over the target's x and y and stands 50 units in front of it.
        Assert.Equal(new Vector3(1f, 1f, -50f), second.Transform.Position);
        Assert.Equal(1f, second.OrthographicSize, 4);
        // The file has the size of the render target, not the 200 by 100 pixels of the picture,
        // and goes into a subfolder of the data folder.
        Assert.Equal((64, 32), SizeOf(Path.Combine(folder.Path, "CapturePlugin", "CapturedImage.png")));
    }

    [Fact]
    public void A_glow_capture_written_as_exr_keeps_half_float_channels()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Neon", 1f, 0.5f, Vector3.Zero);
        stage.Manager.CaptureExtension = Extension.EXR;
        stage.Manager.FilenameCustomValue = "neon";
        stage.Manager.TakeScreenshot(1, true, null);
        stage.Host.Step();

        var bytes = File.ReadAllBytes(Path.Combine(folder.Path, "neon.exr"));
        // OpenEXR files begin with this magic number. The two names looked for below are header
        // attributes, which is why only the first 400 bytes are read as text.
        Assert.Equal(20000630, BitConverter.ToInt32(bytes, 0));
        var text = System.Text.Encoding.ASCII.GetString(bytes, 0, 400);
        Assert.Contains("chlist", text);
        Assert.Contains("dataWindow", text);
        // 115 by 58 pixels (0.5 × 1.15 × 100 = 57.5 rounds to 58): rows of four half-float channels after an offset table.
        Assert.True(bytes.Length > 58 * ((115 * 4 * 2) + 8 + 8));
    }

    /// <summary>
    /// The target's format follows the file type: eight bits per channel for PNG, half floats for
    /// EXR so that values brighter than 1 can be kept.
    /// </summary>
    [Theory]
    [InlineData(Extension.PNG, TextureFormat.Rgba32)]
    [InlineData(Extension.EXR, TextureFormat.RgbaHalf)]
    public void A_glow_capture_draws_through_the_bloom_on_the_text_colour_and_switches_the_bloom_off_after(Extension extension, TextureFormat picture)
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        stage.Manager.CaptureExtension = extension;
        var pink = new Color(1f, 0.3f, 0.8f);
        stage.Manager.GlowBackgroundColor = () => pink;
        stage.Manager.ObjectToCapture = CaptureStage.Picture("Neon", 1f, 1f, Vector3.Zero);
        stage.Manager.FilenameCustomValue = "glow";

        stage.Manager.TakeScreenshot(1, true, null);
        Assert.True(stage.Camera.Bloom.Enabled);
        stage.Host.Step();

        // The cast holds because the stage was built without a backend and so made a recording
        // one. Single also proves that the capture took exactly one pass.
        var pass = ((RecordingRenderBackend)stage.Backend).PassesOf("Capture camera").Single();
        Assert.True(pass.View.BloomEnabled);
        // The text colour is used with alpha 0, so the bloom has that colour behind it while the
        // background itself stays transparent.
        Assert.Equal(pink with { A = 0f }, pass.View.Background);
        Assert.Equal(picture, pass.View.Target!.Format);
        Assert.False(stage.Camera.Bloom.Enabled);
        Assert.True(stage.Camera.AllowHdr);
        // The camera must let go of the target after the capture.
        Assert.Null(stage.Camera.TargetTexture);
    }

    [Fact]
    public void The_folder_operations_point_the_captures_at_the_user_picture_folders_and_create_them()
    {
        using var folder = new TempFolder();
        using var stage = new CaptureStage(folder.Path);
        stage.Manager.DataFolder = folder.Path;

        stage.Manager.SetElementsFolder();
        // The closing separator belongs to the expected path, because the file name is appended to
        // it directly.
        var elements = Path.Combine(folder.Path, "user-elements", "Sprites", "elements") + Path.DirectorySeparatorChar;
        Assert.Equal(elements, stage.Manager.CapturePath);
        Assert.True(Directory.Exists(elements));

        stage.Manager.SetThumbnailsFolder();
        Assert.True(Directory.Exists(Path.Combine(folder.Path, "user-elements", "Sprites", "thumbnails")));

        // Callers build the full path as CapturePath + name.
        stage.Manager.SetCacheFolder();
        Assert.EndsWith(Path.DirectorySeparatorChar.ToString(), stage.Manager.CapturePath);
    }

    private static (int, int) SizeOf(string path)
    {
        // Reads only the header, and passes the reader's error on as the failure message.
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(path), out var header, out var error), error);
        return (header.Width, header.Height);
    }
}
