/*
 * Checks the helpers that fit content to a screen: letterbox bars, design-size scaling, picture
 * proportions, sorting layers and the bottom safe area. Tests of components build a small scene,
 * set the component's fields and step the host once, because the work happens on a frame; static
 * helpers are called directly. Expected numbers follow from the screen or reference size given in
 * each case.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Tests.Panels;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// Outside the range the picture is cut to 9:16. For 1536 × 2048 the width becomes 2048 × 9 /
    /// 16 = 1152, leaving (1536 - 1152) / 2 = 192 per side. For 1080 × 2592 the height becomes
    /// 1920, leaving 336 above and below. 1080 × 2160 is taller than 9:16 yet within the range, so
    /// it gets no bars.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0f, 0f)]
    [InlineData(1536, 2048, 0f, 192f)]
    [InlineData(1080, 2592, 336f, 0f)]
    public void Letterbox_bars_appear_only_outside_the_screen_shape_range(int width, int height, float topAndBottom, float sides)
    {
        using var stage = new PanelStage(width, height);
        stage.Root.SizeDelta = new Vector2(width, height);
        var bars = new SceneObject("Bars", stage.Root.Transform).AddComponent<RectTransform>();
        var letterbox = bars.SceneObject.AddComponent<LetterBoxUI>();
        letterbox.canvas = stage.Canvas;
        var images = new[] { "Top", "Bottom", "Left", "Right" }.Select(n =>
        {
            var image = new SceneObject(n, bars.Transform).AddComponent<Image>();
            // Bars start inactive so the last assertion can tell whether the letterbox activated
            // them. At 1536 × 2048 even the top bar, with no height, is switched on.
            image.SceneObject.SetActive(false);
            return image;
        }).ToArray();
        (letterbox.topBar, letterbox.bottomBar, letterbox.leftBar, letterbox.rightBar) = (images[0], images[1], images[2], images[3]);

        stage.Host.Step();

        Assert.Equal(new Vector2(0f, topAndBottom), images[0].RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0f, topAndBottom), images[1].RectTransform.SizeDelta);
        Assert.Equal(new Vector2(sides, 0f), images[2].RectTransform.SizeDelta);
        Assert.Equal(new Vector2(sides, 0f), images[3].RectTransform.SizeDelta);
        // Inside the range the bars keep whatever active state they had.
        Assert.Equal(topAndBottom > 0f || sides > 0f, images[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_effective_viewport_is_the_screen_inside_the_bars()
    {
        Assert.Equal(new Vector2(1080f, 2160f), LetterBoxUI.EffectiveViewport(1080f, 2160f));
        Assert.Equal(new Vector2(1152f, 2048f), LetterBoxUI.EffectiveViewport(1536f, 2048f));
    }

    /// <summary>
    /// The design is 420 × 840 and the reference 1080 × 1920, so the width ratio is about 2.571 and
    /// the height ratio about 2.286. Contain takes the smaller and Cover the larger. The slider
    /// runs from width at 0 to height at 1 and is clamped, so 1.5 acts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(FigmaImportScaler.FitMode.MatchSlider, 1f, 1920f / 840f)]
    [InlineData(FigmaImportScaler.FitMode.MatchSlider, 1.5f, 1920f / 840f)]
    [InlineData(FigmaImportScaler.FitMode.MatchSlider, -1f, 1080f / 420f)]
    [InlineData(FigmaImportScaler.FitMode.Contain, 0f, 1920f / 840f)]
    [InlineData(FigmaImportScaler.FitMode.Cover, 0f, 1080f / 420f)]
    public void A_design_panel_scales_to_the_canvas_reference(FigmaImportScaler.FitMode mode, float match, float scale)
    {
        using var stage = new PanelStage();
        var scaler = stage.Root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var panel = PanelStage.Rect(stage.Root.Transform, "Panel", 10f, 10f);
        var figma = panel.SceneObject.AddComponent<FigmaImportScaler>();
        figma.fitMode = mode;
        figma.match = match;
        stage.Host.Step();

        Assert.Equal(scale, panel.Transform.LocalScale.X, 4);
        // The panel was created at 10 × 10, so the scaler also resizes it to the design size.
        Assert.Equal(new Vector2(420f, 840f), panel.Rect.Size);
        // A design size of zero divides by 1.
        Assert.Equal(600f, FigmaImportScaler.ScaleFor(FigmaImportScaler.FallbackReference, Vector2.Zero, FigmaImportScaler.FitMode.Contain, 0f));
    }

    [Fact]
    public void A_raw_image_takes_the_height_of_its_picture_proportions()
    {
        using var stage = new PanelStage();
        var image = PanelStage.Rect(stage.Root.Transform, "Picture", 300f, 10f).SceneObject.AddComponent<RawImage>();
        image.Texture = new Texture(720, 1280);
        ResizeRawImage.AdaptRawImageHeightToWidth(image);
        // 300 × 1280 / 720 = 533.333; the initial height of 10 plays no part.
        Assert.Equal(533.333f, image.RectTransform.SizeDelta.Y, 2);

        using var log = new LogCapture();
        // A null image is reported in the log instead of throwing.
        ResizeRawImage.AdaptRawImageHeightToWidth(null);
        Assert.Contains("Por favor, asigna un RawImage con una textura válida.", log.Messages);
    }

    [Fact]
    public void A_sorting_layer_added_at_run_time_applies_on_its_first_frame()
    {
        using var host = new HeadlessHost();
        var balloon = new SceneObject("Balloon");
        var renderer = balloon.AddComponent<SpriteRenderer>();
        var sorting = balloon.AddComponent<RendererSortingLayer>();
        // Assigned after the component is attached, so values read at attachment alone would miss
        // them.
        sorting.MySortingLayer = "Top";
        sorting.MySortingOrderInLayer = 10;
        host.Step();
        Assert.Equal(("Top", 10), (renderer.SortingLayerName, renderer.SortingOrder));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(96f, 0.9f)]
    public void A_world_object_moves_down_by_the_bottom_safe_area_inset_over_the_screen_height(float inset, float y)
    {
        using var host = new HeadlessHost(540, 960);
        var screen = UiScreen.Of(host.Loop);
        // The safe area begins at the inset and loses the same amount of height, which leaves the
        // top edge at 960.
        screen.SafeArea = new UiRect(0f, inset, 540f, 960f - inset);
        var badge = new SceneObject("Badge");
        badge.Transform.Position = new Vector3(2f, 1f, 0f);
        var safe = badge.AddComponent<SafeAreaWorld>();
        host.Step();
        // A frame by itself must not move the object; the shift comes from the explicit call.
        Assert.Equal(new Vector3(2f, 1f, 0f), badge.Transform.Position);

        safe.ApplySafeArea();

        // 96 / 960 = 0.1 of the screen height, taken as world units: 1 - 0.1 = 0.9.
        Assert.Equal(y, badge.Transform.Position.Y, 5);
    }
}
