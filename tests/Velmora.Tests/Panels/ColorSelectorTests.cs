/*
 * Drives a colour selector panel through opening, swatch taps, the picker, the eyedropper,
 * confirming and closing. The private Selector method builds the panel on a PanelStage and adds
 * the raised list to the static colour event, so a test can compare the colour the selector holds
 * with the colours it announced. The stage has to exist before the selector, and time passes when
 * a test steps the stage's host. For the eyedropper, PatternBackend returns pixels that encode
 * their own position and a version number, so a picked colour tells which pixel and which snapshot
 * it came from.
 */
using System.Numerics;
using Velmora.ColorSelector;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Tests.Services;

namespace Velmora.Tests.Panels;

// The selector's colour event is one list for the whole process.
public sealed class ColorSelectorTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>
    /// Colours announced through the static event, in order. xUnit creates a new instance of the
    /// class for each test case, so the list starts empty and exact comparisons against it hold.
    /// </summary>
    private readonly List<Color> raised = [];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_without_a_colour_starts_on_white_and_frames_the_white_swatch_when_there_is_one(bool withWhite)
    {
        using var stage = new PanelStage();
        // White sits at index 1 in one case and is missing in the other. The starting colour is
        // white in both, but without a white swatch the frame is hidden and the selected rectangle
        // is null.
        var selector = Selector(stage, withWhite ? [Red, Color.White] : [Red, Blue]);
        selector.Open();
        stage.Host.StepSeconds(0.2f);

        Assert.Equal(Color.White, selector.selectedColor);
        Assert.Equal(ActiveUI.Landing, selector.activeUI);
        Assert.True(selector.landing!.ActiveSelf);
        Assert.Equal(withWhite, selector.colorSlider!.selectionFrame!.SceneObject.ActiveSelf);
        Assert.Equal(withWhite ? selector.colorSlider.colorElementsImages[1].RectTransform : null, selector.colorSlider.selectedColorRectTransform);
    }

    [Fact]
    public void Closing_the_picker_without_confirming_returns_to_the_opening_colour_silently()
    {
        using var stage = new PanelStage();
        var selector = Selector(stage, [Red, Blue]);
        selector.Open(Red);
        stage.Host.StepSeconds(0.2f);
        selector.showColorPickerButton!.Invoke();
        Assert.Equal(ActiveUI.ColorPicker, selector.activeUI);
        Assert.False(selector.landing!.ActiveSelf);
        Assert.True(selector.colorPicker!.ActiveSelf);

        // Two changes in a row stand for a drag inside the picker: each is announced at once and
        // the last one becomes the selected colour, before anything is confirmed.
        selector.colorPickerScript!.OnColorChanged.Invoke(new Color(0.5f, 0f, 0.5f));
        selector.colorPickerScript.OnColorChanged.Invoke(Blue);
        Assert.Equal(Blue, selector.selectedColor);
        selector.CloseActiveUI();

        // The list is compared whole, after closing. It holds the two picker changes and no Red,
        // which shows that neither opening on Red nor going back to it raises the event.
        Assert.Equal([new Color(0.5f, 0f, 0.5f), Blue], raised);
        Assert.Equal(Red, selector.selectedColor);
        Assert.Equal(ActiveUI.Landing, selector.activeUI);
        Assert.True(selector.landing.ActiveSelf);
        Assert.False(selector.colorPicker.ActiveSelf);
    }

    [Fact]
    public void Confirming_keeps_the_colour_and_in_the_landing_view_only_hides_it()
    {
        using var stage = new PanelStage();
        var selector = Selector(stage, [Red, Blue]);
        selector.Open(Red);
        stage.Host.StepSeconds(0.2f);
        selector.ShowColorPicker();
        selector.colorPickerScript!.OnColorChanged.Invoke(Blue);
        // The first confirm leaves the picker with Blue kept, and the frame moves to swatch 1, the
        // Blue one.
        selector.ConfirmActiveUI();
        Assert.Equal(Blue, selector.selectedColor);
        Assert.Equal(selector.colorSlider!.colorElementsImages[1].RectTransform, selector.colorSlider.selectedColorRectTransform);

        // The second confirm acts on the landing view. It hides the landing object but leaves
        // activeUI on Landing, so that value alone does not tell whether the view is visible.
        selector.ConfirmActiveUI();
        Assert.False(selector.landing!.ActiveSelf);
        Assert.Equal(ActiveUI.Landing, selector.activeUI);
    }

    /// <summary>
    /// The match allows a small tolerance: a red channel lower by 0.000005 still counts as Red, one
    /// lower by 0.001 does not. Red is at both index 0 and index 2, so a result of 0 also proves
    /// that the first match wins. Here -1 means no match, with the frame hidden and no selected
    /// rectangle.
    /// </summary>
    [Theory]
    [InlineData(0.000005f, 0)]
    [InlineData(0.001f, -1)]
    [InlineData(0f, 0)]
    public void The_frame_marks_the_first_swatch_of_an_equal_colour(float difference, int framed)
    {
        using var stage = new PanelStage();
        var selector = Selector(stage, [Red, Blue, Red]);
        stage.Host.Step();
        var slider = selector.colorSlider!;
        slider.PositionSelectionFrameOnColor(new Color(1f - difference, 0f, 0f));
        Assert.Equal(framed >= 0 ? slider.colorElementsImages[framed].RectTransform : null, slider.selectedColorRectTransform);
        Assert.Equal(framed >= 0, slider.selectionFrame!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_swatch_tap_raises_its_colour_and_a_choice_without_listener_is_reported()
    {
        using var stage = new PanelStage();
        var selector = Selector(stage, [Red, Blue]);
        stage.Host.Step();
        selector.colorSlider!.colorElementsImages[1].GetComponent<Button>()!.Invoke();
        Assert.Equal([Blue], raised);

        // Removal works with a freshly written raised.Add because delegates are equal when they
        // share target and method. The log capture starts after this, so the message found below
        // cannot come from the first tap.
        ColorSelectorManager.OnColorSelected -= raised.Add;
        using var log = new LogCapture();
        selector.colorSlider.colorElementsImages[0].GetComponent<Button>()!.Invoke();
        ColorSelectorManager.OnColorSelected += raised.Add;
        // A missing listener does not stop the choice: the tapped Red becomes the selected colour
        // and the message is logged besides.
        Assert.Equal(Red, selector.selectedColor);
        Assert.Contains("Es necesario indicar una función para el callback", log.Messages);
    }

    /// <summary>
    /// Fractions are dropped, so 12.9 falls in pixel 12. A point on the far edge is pulled back to
    /// the last index: 540 on a width of 540 gives 539, and 960 on a height of 960 gives 959.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 30.2f, 12, 30)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(540f, 960f, 539, 959)]
    public void A_screen_point_maps_to_the_pixel_under_it(float x, float y, int px, int py)
    {
        Assert.Equal((px, py), DropperTool.PixelFor(new Vector2(x, y), 540, 960));
    }

    [Fact]
    public void The_eyedropper_picks_from_one_snapshot_per_run_and_a_new_one_after_a_resize()
    {
        using var stage = new PanelStage();
        var backend = new PatternBackend();
        RenderWorld.Of(stage.Host.Loop).Attach(backend);
        var selector = Selector(stage, [Red, Blue]);
        var camera = new SceneObject("Stage camera").AddComponent<Camera>();
        camera.Enabled = false;
        selector.dropperTool!.renderCamera = camera;
        var marker = new SceneObject("Marker");
        marker.AddComponent<SpriteRenderer>();
        selector.dropperTool.objectToFollow = marker;
        stage.Host.Step();
        var dropperOpened = new List<bool>();
        // The callback gets a single false when the eyedropper opens, as the comparison after the
        // button press shows.
        selector.setOnCallOpenDropperCallback(dropperOpened.Add);

        selector.showColorDropperButton!.Invoke();
        Assert.Equal(ActiveUI.ColorDropper, selector.activeUI);
        Assert.Equal([false], dropperOpened);
        stage.Host.Input.PressMouse(new Vector2(12.9f, 30.2f));
        stage.Host.Step();
        // The press at (12.9, 30.2) decodes to pixel (12, 30) of version 1. The alpha is checked
        // on its own because the pattern's pixels carry alpha 0 while the picked colour must have
        // 1.
        Assert.Equal((12, 30, 1), PatternBackend.Decode(selector.selectedColor));
        Assert.Equal(1f, selector.selectedColor.A);
        Assert.Equal(selector.selectedColor, marker.GetComponent<SpriteRenderer>()!.Color);

        // Raising the version makes a fresh read-back recognisable. The next pick still decodes to
        // version 1, so moving the pointer within a run reuses the first snapshot.
        backend.Version = 2;
        stage.Host.Input.MoveMouse(new Vector2(100f, 200f));
        stage.Host.Step();
        Assert.Equal((100, 200, 1), PatternBackend.Decode(selector.selectedColor));

        // The point (590, 990) lies outside the earlier 540 by 960 screen, so it can be decoded
        // only from a snapshot of the new size, and that one carries version 2.
        stage.Host.Loop.SetScreenSize(600, 1000);
        stage.Host.Input.MoveMouse(new Vector2(590f, 990f));
        stage.Host.Step();
        Assert.Equal((590, 990, 2), PatternBackend.Decode(selector.selectedColor));

        stage.Host.Input.ReleaseMouse(null);
        // Confirming must also end the eyedropper's run, not just bring back the landing view.
        selector.ConfirmActiveUI();
        Assert.False(selector.dropperTool.isRunning);
        Assert.Equal(ActiveUI.Landing, selector.activeUI);
    }

    /// <summary>A selector on the stage; the colours it raises on the stage's loop are kept in <see cref="raised"/>.</summary>
    private ColorSelectorManager Selector(PanelStage stage, Color[] swatches)
    {
        ColorSelectorManager.OnColorSelected += raised.Add;
        var root = PanelStage.Rect(stage.Root.Transform, "Color selector", 540f, 180f);
        root.AnchoredPosition = new Vector2(0f, -180f);
        var landing = PanelStage.Rect(root.Transform, "Landing", 540f, 100f);
        var container = PanelStage.Rect(landing.Transform, "Swatches", 60f * swatches.Length, 50f);
        for (var i = 0; i < swatches.Length; i++)
        {
            var swatch = PanelStage.Rect(container.Transform, "Swatch " + i, 50f, 50f);
            // Swatches are 50 wide at steps of 60, which leaves gaps of 10. They are created in
            // array order, and the tests rely on colorElementsImages keeping that order when they
            // look up a swatch by index.
            swatch.AnchoredPosition = new Vector2(60f * i, 0f);
            swatch.SceneObject.AddComponent<Image>().Color = swatches[i];
        }
        var frame = PanelStage.Rect(landing.Transform, "Frame", 56f, 56f);
        var picker = ColorPicker.Create(root.Transform, new Vector2(300f, 200f));
        var buttons = Enumerable.Range(0, 2).Select(i => PanelStage.Rect(root.Transform, "Button " + i, 40f, 40f).SceneObject.AddComponent<Button>()).ToArray();
        // The slider sits on the landing object itself, so hiding the landing view takes the
        // swatches and the frame with it.
        var slider = landing.SceneObject.AddComponent<ColorSlider>(s =>
        {
            s.colorsContainer = container;
            s.selectionFrame = frame;
        });
        // The eyedropper gets neither a camera nor a marker here; the test that runs it assigns
        // both before pressing its button.
        var dropper = new SceneObject("Dropper").AddComponent<DropperTool>();
        return root.SceneObject.AddComponent<ColorSelectorManager>(m =>
        {
            m.colorSlider = slider;
            m.landing = landing.SceneObject;
            m.colorPicker = picker.SceneObject;
            m.colorPickerScript = picker;
            m.showColorPickerButton = buttons[0];
            m.showColorDropperButton = buttons[1];
            m.dropperTool = dropper;
        });
    }

    /// <summary>A backend whose read-backs hold each pixel's own coordinates, and a version of the stage, in their channels.</summary>
    private sealed class PatternBackend : IRenderBackend
    {
        /// <summary>
        /// Drawing, blits, statistics and requested read-backs go to this recorder. ReadPixels
        /// alone produces the pattern, so picked colours do not depend on what was drawn.
        /// </summary>
        private readonly RecordingRenderBackend inner = new();

        /// <summary>
        /// Stored in the upper four bits of the blue byte, so it must stay between 0 and 15 to
        /// survive decoding.
        /// </summary>
        public int Version { get; set; } = 1;

        public int DrawCalls => inner.DrawCalls;

        /// <summary>
        /// Reverses the packing in ReadPixels. Pixel (590, 990) at version 2 is stored as red 78,
        /// green 222 and blue 46: the low two bits of 46 are 2, giving 78 + 512 = 590, the next two
        /// are 3, giving 222 + 768 = 990, and 46 &gt;&gt; 4 is 2.
        /// </summary>
        public static (int X, int Y, int Version) Decode(Color c)
        {
            var (lowX, lowY, high) = (ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B));
            return (lowX | ((high & 0x03) << 8), lowY | (((high >> 2) & 0x03) << 8), high >> 4);
        }

        public void Execute(RenderPass pass) => inner.Execute(pass);

        public PixelBuffer ReadPixels(RenderTarget target)
        {
            var bytes = new byte[target.Width * target.Height * 4];
            for (var row = 0; row < target.Height; row++)
            {
                // Buffer rows run from the top while y counts from the bottom, as the pointer
                // positions do. At a height of 960, row 0 holds y = 959; without the flip the
                // eyedropper test would decode mirrored heights.
                var y = target.Height - 1 - row;
                for (var x = 0; x < target.Width; x++)
                {
                    var i = ((row * target.Width) + x) * 4;
                    bytes[i] = (byte)(x & 0xff);
                    bytes[i + 1] = (byte)(y & 0xff);
                    // Blue holds bits 8 and 9 of x, then the same bits of y, then the version. Two
                    // bits per axis cover coordinates up to 1023; a larger stage would spill x
                    // into y's bits, or y into the version.
                    bytes[i + 2] = (byte)((x >> 8) | ((y >> 8) << 2) | (Version << 4));
                    // A stage cleared to transparent: the eyedropper must still give opaque colours.
                    bytes[i + 3] = 0;
                }
            }
            return new PixelBuffer(target.Width, target.Height, bytes);
        }

        public ReadbackRequest RequestReadback(RenderTarget target) => inner.RequestReadback(target);

        public void Blit(Texture source, RenderTarget destination) => inner.Blit(source, destination);

        public void EndFrame() => inner.EndFrame();

        public void ResetStats() => inner.ResetStats();
    }
}
