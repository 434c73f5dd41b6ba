using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>The editor in a window of another shape: the stage shows in the interface's phone-shaped area and takes touches there.</summary>
public sealed class LetterboxedStageTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(1280, 720, 437f, 0f, 405f, 720f)]
    [InlineData(400, 1000, 0f, 144f, 400f, 711f)]
    [InlineData(480, 480, 105f, 0f, 270f, 480f)]
    public void In_a_window_of_another_shape_the_stage_box_fills_the_letterboxed_area_and_a_drag_there_moves_the_element_under_the_finger(
        int width, int height, float x, float y, float areaWidth, float areaHeight)
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        var camera = w.MainCamera;
        Assert.Null(camera.PixelRect);

        w.Host.Loop.SetScreenSize(width, height);
        w.Host.Step(2);

        Assert.Equal(new TextureRect(x, y, areaWidth, areaHeight), camera.PixelRect);
        // The stage box, which fills a phone's screen, fills the area (within a pixel's rounding of its shape).
        var half = DecoEditionSceneBuilder.StageHalfSize;
        var low = camera.WorldToScreenPoint(new Vector3(-half.X, -half.Y, 0f));
        var high = camera.WorldToScreenPoint(new Vector3(half.X, half.Y, 0f));
        Assert.InRange(low.X - x, -0.6f, 0.6f);
        Assert.InRange(low.Y - y, -0.6f, 0.6f);
        Assert.InRange(high.X - (x + areaWidth), -0.6f, 0.6f);
        Assert.InRange(high.Y - (y + areaHeight), -0.6f, 0.6f);

        w.Play($"""
            1 touchdown 0 {w.Px(5f, 5f)}
            3 touchmove 0 {w.Px(8f, 2f)}
            5 touchup 0 {w.Px(8f, 2f)}
            """);

        Assert.True(element.isSelected);
        var at = GestureWorld.At(element);
        Assert.True(Vector2.Distance(new Vector2(8f, 2f), at) < 0.05f, $"the element is at {at}");

        // Back to a phone's shape: the camera takes the whole window again.
        w.Host.Loop.SetScreenSize(540, 960);
        w.Host.Step(2);
        Assert.Null(camera.PixelRect);
        Assert.Equal(540f / 960f, camera.Aspect, 4);
    }
}
