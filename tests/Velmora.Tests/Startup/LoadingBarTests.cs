/*
 * Tests the loading bar on an overlay built for the test, stepping the headless host by frames or
 * seconds and reading both the fraction and the label. The bar moves in two ways: a slow creep
 * toward `targetPercentage`, and tweened jumps through `UpdateLoadingBar`. The constructor shows
 * the overlay before it restarts the bar and lets a frame pass, so tests begin at zero with no
 * target. The last test watches the balloons that share the overlay.
 */
using Velmora.Common.ScreenKit;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;
using Velmora.Scenes;

namespace Velmora.Tests.Startup;

/// <summary>The overlay's bar: the creep toward a target, the tweened jumps and the number in its label.</summary>
public sealed class LoadingBarTests : IDisposable
{
    private readonly StartupWorld world = new();
    private readonly LoadingOverlayBuilder.Parts overlay;

    public LoadingBarTests()
    {
        overlay = LoadingOverlayBuilder.Build(new Kit(Theme.Default));
        overlay.LoadingScreen.SetActive(true);
        Bar.Restart();
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private LoadingBarComponent Bar => overlay.Bar;

    private string Label => Bar.percentText!.Text;

    /// <summary>
    /// The creep adds 0.06 a second, so one second gives 6%. Ten more would give 0.66, but the
    /// target of 0.5 stops it there.
    /// </summary>
    [Fact]
    public void After_a_restart_the_bar_holds_at_zero_until_a_target_is_set_then_creeps_at_six_percent_a_second()
    {
        world.Host.StepSeconds(2f);
        Assert.Equal("Loading 0%", Label);
        Assert.Equal(0f, Bar.currentPercentage);

        Bar.SetTargetPercentage(0.5f);
        world.Host.StepSeconds(1f);
        Assert.Equal(0.06f, Bar.currentPercentage, 2);
        Assert.Equal("Loading 6%", Label);
        world.Host.StepSeconds(10f);
        // Never past the target, and never backward when the target drops below what is shown.
        Assert.Equal(0.5f, Bar.currentPercentage, 4);
        Bar.SetTargetPercentage(0.2f);
        world.Host.StepSeconds(1f);
        Assert.Equal(0.5f, Bar.currentPercentage, 4);
        Assert.Equal(0.5f, Bar.progressBar!.Progress, 4);
    }

    /// <summary>
    /// 12.5 becomes 12 and 37.5 becomes 38, since halves go to the even neighbour. Both fractions
    /// are exact in binary, so they are true halves. Fractions outside 0 to 1 are clamped, for the
    /// target too.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "Loading 12%", 0.125f)]
    [InlineData(0.375f, "Loading 38%", 0.375f)]
    [InlineData(-0.5f, "Loading 0%", 0f)]
    [InlineData(1.7f, "Loading 100%", 1f)]
    public void A_tweened_jump_rounds_halves_to_even_and_holds_the_fraction_to_the_bar(float fraction, string label, float shown)
    {
        Bar.UpdateLoadingBar(fraction, 0.2f);
        // Waits longer than the tween's 0.2 seconds, so the final value is read.
        world.Host.StepSeconds(0.5f);

        Assert.Equal(label, Label);
        Assert.Equal(shown, Bar.progressBar!.Progress, 4);
        Assert.Equal(shown, Bar.targetPercentage, 4);
    }

    [Fact]
    public void Jumps_reported_every_frame_keep_the_bar_and_its_number_up_with_the_progress_and_never_backward()
    {
        // As the editor's load reports: a target above 1 to creep on, then a share per element each frame.
        Bar.SetTargetPercentage(100f);
        var shown = new List<(float Bar, int Number)>();
        // A new jump comes in while the 0.2 second tween of the one before still runs. A tween
        // that began again from an old value would show as a step backward.
        for (var i = 1; i <= 50; i++)
        {
            Bar.UpdateLoadingBar(i * 0.01f, 0.2f);
            world.Host.Step();
            shown.Add((Bar.progressBar!.Progress, int.Parse(Label.Split(' ')[^1].TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.True(pair.Second.Bar >= pair.First.Bar && pair.Second.Number >= pair.First.Number, $"{pair.First} then {pair.Second}"));
        // The last jump asked for 0.5. The bar may trail it a little, but must not lag by a whole
        // tween.
        Assert.InRange(shown[^1].Bar, 0.47f, 0.5f);
        Assert.InRange(shown[^1].Number, 45, 50);
        world.Host.StepSeconds(0.5f);
        // The jumps have replaced the target of 100. Were it still in force, half a second of
        // creep would add about 3% and the label would pass 50.
        Assert.Equal("Loading 50%", Label);
    }

    /// <summary>
    /// Twenty seconds at 0.06 make 1.2, so `currentPercentage` passes 1 while the bar and label are
    /// held at full.
    /// </summary>
    [Fact]
    public void With_a_target_of_30_the_creep_runs_on_but_the_label_stops_at_100()
    {
        Bar.SetTargetPercentage(30f);
        world.Host.StepSeconds(20f);

        Assert.True(Bar.currentPercentage > 1.1f);
        Assert.Equal("Loading 100%", Label);
        Assert.Equal(1f, Bar.progressBar!.Progress);
    }

    [Fact]
    public void The_balloons_rise_one_after_another_and_no_new_one_starts_while_all_are_in_the_air()
    {
        var balloons = overlay.Balloons;
        world.Host.StepSeconds(1f);
        var flying = balloons.balloonImages.Count(b => b.SceneObject.ActiveSelf);
        Assert.InRange(flying, 2, balloons.balloonImages.Count);

        // Equal bounds take the chance out of the speed, and the low value keeps the balloons in
        // the air while the rest start.
        balloons.minVel = balloons.maxVel = 60f;
        world.Host.StepSeconds(6f);
        Assert.All(balloons.balloonImages, b => Assert.True(b.SceneObject.ActiveSelf));

        overlay.LoadingScreen.SetActive(false);
        // Hiding the overlay must switch off the balloons themselves, not just the parent that
        // contains them.
        Assert.All(balloons.balloonImages, b => Assert.False(b.SceneObject.ActiveSelf));
    }
}
