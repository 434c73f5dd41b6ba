/*
 * Checks how a kit screen is framed in windows that are not phone-shaped, and that taps follow the
 * frame. The constructor puts the texts in use, and the fields give each test its own host, folder
 * and kit. The first test resizes a live window from phone to landscape and back, clicking the
 * button's old and new places; the second checks the frame arithmetic of LetterBoxUI alone,
 * without a screen.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes.Surveys;

namespace Velmora.Tests.ScreenKit;

/// <summary>A kit screen in windows of other shapes: laid out whole in a phone-shaped frame, refitted as the window changes.</summary>
public sealed class LetterboxFitTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new(540, 960);
    private readonly IDisposable texts;
    private readonly Common.ScreenKit.ScreenKit kit = new(Theme.Default);

    public LetterboxFitTests()
    {
        texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
    }

    /// <summary>
    /// Undone in the reverse of their creation: the texts leave first, and the folder behind their
    /// preferences goes last.
    /// </summary>
    public void Dispose()
    {
        texts.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_button_at_the_foot_of_the_page_is_hit_where_it_is_drawn_after_each_resize()
    {
        var canvas = kit.Canvas("Screen");
        var page = kit.Page(canvas.Transform);
        kit.TopBar(page.Transform, SurveyTextIds.DecoQuestionTextId);
        // The spacer takes up the free height of the column, which pushes the button to the foot,
        // where a change of frame moves it.
        kit.Spacer(page.Transform, inColumn: true);
        var taps = 0;
        var button = kit.DangerButton(page.Transform, "Delete", SurveyTextIds.CloseTextId, () => taps++);
        host.Step(2);

        // Reads the rectangle anew on each call, so it gives the button's place after the latest
        // step.
        Vector2 Centre() => button.RectTransform.WorldRect.Center;
        var phone = Centre();
        // The window turns landscape: the page keeps its phone shape in the middle, bars in the page colour at the sides.
        host.Loop.SetScreenSize(1280, 720);
        host.Step();
        // The frame keeps 9 to 16: 720 * 9 / 16 = 405 wide, and (1280 - 405) / 2 = 437.5 becomes a
        // left edge of 437.
        Assert.Equal(new UiRect(437f, 0f, 405f, 720f), canvas.Viewport);
        // The page is still 1920 units tall inside 720 pixels, so its content is scaled down and
        // not cut.
        Assert.Equal(1920f, canvas.RectTransform.Rect.Height, 1);
        var wide = Centre();
        Assert.InRange(wide.X, 437f, 842f);
        Assert.InRange(wide.Y, 0f, 720f);
        Assert.NotEqual(phone, wide);
        // The list is made now and kept, because the same bars are measured again after the window
        // turns back.
        var bars = canvas.GetComponentsInChildren<Velmora.Helpers.LetterBoxUI>().Single().GetComponentsInChildren<Engine.Ui.Image>().ToList();
        var left = bars.Single(b => b.SceneObject.Name == "Left bar").RectTransform.WorldRect;
        Assert.Equal(0f, left.X, 1);
        Assert.Equal(437f, left.XMax, 1);

        // The old place must be dead before the new one is tried; a hit test left on the earlier
        // layout would count a tap here.
        host.Click(phone.X, phone.Y);
        Assert.Equal(0, taps);
        host.Click(wide.X, wide.Y);
        Assert.Equal(1, taps);

        // And back to the phone: no bars, the whole window is the page again.
        host.Loop.SetScreenSize(540, 960);
        host.Step();
        Assert.Null(canvas.Viewport);
        Assert.True(Vector2.Distance(phone, Centre()) < 0.01f, $"{Centre()} is not back at {phone}");
        // The bars still exist at phone shape, so it is their area that has to be zero.
        Assert.All(bars, b => Assert.Equal(0f, b.RectTransform.WorldRect.Width * b.RectTransform.WorldRect.Height, 1));
        // The same pair of clicks the other way round: the landscape place adds nothing and the
        // count stays at 1.
        host.Click(wide.X, wide.Y);
        Assert.Equal(1, taps);
        host.Click(phone.X, phone.Y);
        Assert.Equal(2, taps);
    }

    [Theory]
    [InlineData(540, 960, null)]
    [InlineData(1080, 2160, null)]
    [InlineData(480, 480, "105 0 270 480")]
    [InlineData(1920, 1080, "656 0 608 1080")]
    [InlineData(400, 1000, "0 144 400 711")]
    public void The_frame_is_the_screen_inside_the_bars_on_whole_pixels(int width, int height, string? frame)
    {
        // A frame is written as "x y width height". For 1920 x 1080 the width 607.5 becomes 608,
        // leaving (1920 - 608) / 2 = 656 on the left; for 400 x 1000 the height 711.1 becomes 711
        // and the lower bound 144.
        var expected = frame?.Split(' ').Select(float.Parse).ToArray();
        // Null stands for no bars at all, which covers 1080 x 2160 too: a window twice as tall as
        // wide is still used whole.
        UiRect? want = expected is null ? null : new UiRect(expected[0], expected[1], expected[2], expected[3]);
        Assert.Equal(want, Velmora.Helpers.LetterBoxUI.Frame(width, height));
    }
}
