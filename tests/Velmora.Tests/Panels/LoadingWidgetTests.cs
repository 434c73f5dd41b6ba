/*
 * Drives the shimmer, the dotted loading label and the spinning icon on a headless panel stage,
 * stepping simulated time and reading positions, texts and rotations back. Each test sets its
 * frame length or steps a fixed time, so the expected values follow from elapsed seconds. The
 * shimmers share a static phase, which is why two of them can be compared in one test.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Panels;

public sealed class LoadingWidgetTests
{
    [Fact]
    public void Shimmers_sweep_down_their_container_in_step_at_the_first_ones_timing_and_wait_at_the_start()
    {
        using var stage = new PanelStage();
        stage.Host.FrameSeconds = 0.05f;
        var (_, firstStripe) = Shimmer(stage, 200f, 1.5f);
        // Its own duration of 0.2 s has no effect: the sweep keeps the 1.5 s of the shimmer added
        // first, as the shared midpoint below shows.
        var (_, secondStripe) = Shimmer(stage, 100f, 0.2f);
        Assert.Equal(200f, firstStripe.AnchoredPosition.Y);

        // Half of 1.5 s puts both stripes at 0, midway between plus and minus their container's
        // height. At 1.45 s the first is at 200 - 400 * 1.45 / 1.5, about -187.
        stage.Host.StepSeconds(0.75f);
        Assert.Equal(0f, firstStripe.AnchoredPosition.Y, 0);
        Assert.Equal(0f, secondStripe.AnchoredPosition.Y, 0);
        stage.Host.StepSeconds(0.7f);
        Assert.InRange(firstStripe.AnchoredPosition.Y, -200f, -170f);

        stage.Host.StepSeconds(0.2f);
        Assert.Equal(200f, firstStripe.AnchoredPosition.Y);
        // The phase runs from 0 to 1 over the sweep and goes on above 1 in the pause, so 0.15 /
        // 0.5 gives 1.3.
        Assert.Equal(100f, secondStripe.AnchoredPosition.Y);
        // 0.15 s into the 0.5 s pause.
        Assert.Equal(1.3f, SkeletonShimmer._phase, 2);
    }

    [Fact]
    public void The_loading_label_cycles_its_dots_and_starts_over_when_enabled_again()
    {
        using var folder = new TempFolder();
        using var stage = new PanelStage();
        using var languages = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("es-ES")).UseInCurrentFlow();
        stage.Host.FrameSeconds = 0.02f;
        var label = PanelStage.Rect(stage.Root.Transform, "Loading", 200f, 40f).SceneObject.AddComponent<TextLabel>();
        var loading = label.SceneObject.AddComponent<LoadingText>();

        var seen = new List<string>();
        for (var i = 0; i < 25; i++)
        {
            // Comparing with the last text alone lets the return to the bare word be recorded as a
            // fifth entry.
            if (seen.Count == 0 || seen[^1] != label.Text)
            {
                seen.Add(label.Text);
            }
            stage.Host.Step();
        }
        Assert.Equal(["Cargando", "Cargando.", "Cargando..", "Cargando...", "Cargando"], seen);

        stage.Host.StepSeconds(0.15f);
        loading.Enabled = false;
        loading.Enabled = true;
        // No frame is stepped after enabling, so the reset has to happen in the enabling itself.
        Assert.Equal("Cargando", label.Text);
    }

    [Fact]
    public void A_loading_icon_spins_only_its_rectangle_and_resets_both_targets_when_disabled()
    {
        using var stage = new PanelStage();
        var square = PanelStage.Rect(stage.Root.Transform, "Square", 40f, 40f);
        var other = new SceneObject("Other");
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        other.Transform.Rotation = tilted;
        var icon = square.SceneObject.AddComponent<LoadingIcon>(i =>
        {
            i.squareRT = square;
            i.squareTransform = other.Transform;
        });
        stage.Host.StepSeconds(0.5f);
        // A quarter turn in 0.5 s means 180 degrees per second.
        Assert.Equal(90f, square.Transform.EulerAnglesWorld.Z, 0);
        Assert.Equal(tilted, other.Transform.Rotation);

        icon.Enabled = false;
        Assert.Equal(Quaternion.Identity, square.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, other.Transform.Rotation);
    }

    private static (SkeletonShimmer, RectTransform) Shimmer(PanelStage stage, float height, float duration)
    {
        var container = PanelStage.Rect(stage.Root.Transform, "Placeholder", 300f, height);
        var stripe = PanelStage.Rect(container.Transform, "Stripe", 300f, 20f);
        var shimmer = container.SceneObject.AddComponent<SkeletonShimmer>(s =>
        {
            s.shimmer = stripe;
            s.container = container;
            s.shimmerDuration = duration;
        });
        return (shimmer, stripe);
    }
}
