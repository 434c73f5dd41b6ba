/*
 * Checks how anchors, offsets and sizes of a rectangle turn into screen coordinates, and how the
 * canvas scale and a resized window feed into them. Layout properties are set on rectangles in a
 * UiStage and read back at once; only the scaler and resize cases step the host first, since they
 * assert on what a frame has refitted. Expected values are worked out by hand, with y growing
 * upwards from the bottom-left of the screen.
 */
using System.Numerics;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class RectTransformTests
{
    [Fact]
    public void A_centred_rectangle_sits_in_the_middle_of_the_screen_and_reports_its_corners()
    {
        using var stage = new UiStage();
        var rt = UiFactory.Child(stage.Root, "Panel");
        rt.SizeDelta = new Vector2(100f, 50f);
        rt.AnchoredPosition = new Vector2(10f, -20f);

        var corners = rt.GetWorldCorners();

        // Rect is measured from the pivot, here the middle, so it starts at minus half the size
        // and ignores the anchored position.
        Assert.Equal(new UiRect(-50f, -25f, 100f, 50f), rt.Rect);
        // The middle of the 400 x 300 screen is (200, 150); the offset moves it to (210, 130), and
        // half the size either way gives x 160..260 and y 105..155. The corners run clockwise from
        // the bottom-left.
        Assert.Equal(new Vector3(160f, 105f, 0f), corners[0]);
        Assert.Equal(new Vector3(160f, 155f, 0f), corners[1]);
        Assert.Equal(new Vector3(260f, 155f, 0f), corners[2]);
        Assert.Equal(new Vector3(260f, 105f, 0f), corners[3]);
        Assert.Equal(new Vector3(210f, 130f, 0f), rt.Position);
    }

    [Fact]
    public void A_stretched_rectangle_follows_its_parent_and_keeps_its_offsets()
    {
        using var stage = new UiStage();
        var parent = UiStage.Place(stage.Root, "Parent", 0f, 0f, 200f, 100f);
        var child = UiFactory.Child(parent.Transform, "Child");
        child.Stretch();
        child.OffsetMin = new Vector2(10f, 5f);
        child.OffsetMax = new Vector2(-20f, -15f);

        // The offsets eat into the parent's size: 200 - 10 - 20 = 170 wide and 100 - 5 - 15 = 80
        // high.
        Assert.Equal(new Vector2(170f, 80f), child.Rect.Size);
        Assert.Equal(new UiRect(10f, 5f, 170f, 80f), child.WorldRect);

        parent.SizeDelta = new Vector2(300f, 200f);

        // No frame runs after the parent grows, so the new box has to come from the read itself.
        Assert.Equal(new UiRect(10f, 5f, 270f, 180f), child.WorldRect);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 120f, 120f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 120f, 120f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 120f, 120f)]
    public void Setting_a_size_with_the_current_anchors_gives_that_size_whatever_the_anchors(float minX, float minY, float maxX, float maxY, float width, float height)
    {
        using var stage = new UiStage();
        var parent = UiStage.Place(stage.Root, "Parent", 0f, 0f, 200f, 100f);
        var child = UiFactory.Child(parent.Transform, "Child");
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);

        // The size includes what the anchors span. Anchors 0.25..0.75 in a parent 200 wide already
        // give 100, so only 20 more are needed for 120.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);

        Assert.Equal(new Vector2(width, height), child.Rect.Size);
        Assert.Equal(new Vector2(minX, minY), child.AnchorMin);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1536, 2048, 0f, 1.4222f, 1080f, 1440f)]
    [InlineData(1536, 2048, 1f, 1.0667f, 1440f, 1920f)]
    public void The_scaler_fits_the_reference_resolution_to_the_screen(int screenW, int screenH, float match, float scale, float canvasW, float canvasH)
    {
        using var host = new Velmora.Engine.Runtime.HeadlessHost(screenW, screenH);
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(1080f, 1920f), matchWidthOrHeight: match);
        host.Step();

        // Match 0 divides the widths, 1536 / 1080 = 1.4222, and match 1 the heights, 2048 / 1920 =
        // 1.0667. The canvas size is the screen divided by that scale, such as 2048 / 1.4222 =
        // 1440.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, canvas.RectTransform.Rect.Width, 0);
        Assert.Equal(canvasH, canvas.RectTransform.Rect.Height, 0);
        // Canvas units times the scale are pixels: the canvas covers the screen exactly.
        Assert.Equal(new UiRect(0f, 0f, screenW, screenH), canvas.RectTransform.WorldRect);
    }

    [Fact]
    public void A_resized_window_refits_the_canvas_in_the_next_frame()
    {
        using var stage = new UiStage();
        var bar = UiFactory.Child(stage.Root, "Bar");
        bar.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, 40f);
        bar.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 400f);

        stage.Host.Loop.SetScreenSize(800, 600);
        stage.Host.Step();

        // The bar hangs from the new top edge: 600 - 40 = 560.
        Assert.Equal(new UiRect(0f, 560f, 400f, 40f), bar.WorldRect);
    }

    [Fact]
    public void Screen_points_convert_to_the_rectangles_own_space()
    {
        using var stage = new UiStage();
        var rt = UiStage.Place(stage.Root, "Panel", 100f, 100f, 50f, 50f);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(110f, 140f), null, out var local));
        Assert.Equal(new Vector2(10f, 40f), local);
        // The far corner still counts as inside; one unit further right does not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(150f, 150f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(151f, 120f)));
    }
}
