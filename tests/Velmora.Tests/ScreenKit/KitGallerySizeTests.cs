/*
 * Opens the gallery the way the app does, by its registered name, and measures what ends up on the
 * canvases in window pixels. One pass per canvas checks font sizes, another checks the area in
 * which controls take taps. The limits come with the window size and double when the window does,
 * so the same physical size is asked of both. Totals are kept beside the problems to show that
 * there was something to measure.
 */
using System.Globalization;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;

namespace Velmora.Tests.ScreenKit;

/// <summary>The kit gallery opened by name, measured in the window's pixels: type a reader can read, targets a finger can hit.</summary>
public sealed class KitGallerySizeTests
{
    [Theory]
    [InlineData(540, 960, 12f, 48f)]
    [InlineData(1080, 1920, 24f, 96f)]
    public void No_text_is_smaller_and_no_control_narrower_than_a_finger(int width, int height, float smallestText, float smallestTarget)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(width, height);
        using var texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("de-DE")).UseInCurrentFlow();
        // Registration comes first, because Open finds the screen by its name.
        AppScenes.Register(host.Loop);
        Assert.True(AppScreens.Open(host.Loop, "kit-gallery"));
        host.StepSeconds(0.3f);

        var canvases = UiSystem.Of(host.Loop).Canvases.ToList();
        Assert.NotEmpty(canvases);
        var problems = new List<string>();
        var labels = 0;
        var controls = 0;
        foreach (var canvas in canvases)
        {
            foreach (var label in canvas.GetComponentsInChildren<TextLabel>(includeInactive: false).Where(l => l.IsActiveAndEnabled && l.Text.Length > 0))
            {
                labels++;
                // Font sizes are in canvas units; the scale factor turns them into window pixels,
                // the unit of the limit.
                var pixels = label.FontSize * canvas.ScaleFactor;
                if (pixels < smallestText - 0.01f)
                {
                    problems.Add($"\"{label.Text}\" is {pixels:0.#} px");
                }
            }
            foreach (var control in canvas.GetComponentsInChildren<Selectable>(includeInactive: false).Where(s => s.IsActiveAndEnabled))
            {
                controls++;
                // A tap lands on the control's own hit graphic where it has one (a whole toggle row), else on what it tints.
                var catcher = control.GetComponent<Graphic>() is { RaycastTarget: true } own ? own : control.TargetGraphic ?? (Component)control;
                // The world rectangle is already in window pixels, so unlike the font size it is
                // not scaled.
                var hit = catcher.GetComponent<RectTransform>()!.WorldRect;
                // Both sides must reach the limit, less half a pixel for rounding: at 540 wide,
                // 47.5 passes and 47.4 does not.
                if (hit.Width < smallestTarget - 0.5f || hit.Height < smallestTarget - 0.5f)
                {
                    problems.Add($"{control.SceneObject.Name} takes taps on {hit.Width:0.#} x {hit.Height:0.#} px");
                }
            }
        }
        // Without these floors a screen that opened empty would report no problems and pass.
        Assert.True(labels > 40 && controls > 20, $"{labels} labels and {controls} controls read");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
