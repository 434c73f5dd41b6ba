/*
 * Checks three visual effects: particle bursts, a tween of a mask's padding, and the blurring of a
 * picture. The first two run on a stage and advance its time with StepSeconds to look at the
 * effect midway and after its end. The blur test needs no stage and compares pixels directly.
 */
using System.Numerics;
using Velmora.Engine.Pictures;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class ParticleAndMaskTweenTests
{
    [Fact]
    public void A_burst_sends_its_particles_outwards_fading_and_hides_them_after_their_lifetime_and_a_second_play_restarts_them()
    {
        using var stage = new UiStage();
        var emitter = UiFactory.Child(stage.Root, "Burst").SceneObject.AddComponent<UiParticleEmitter>(p =>
        {
            p.count = 6;
            p.lifetime = 0.5f;
        });
        stage.Host.Step();

        emitter.Play();
        // Half of the 0.5 second lifetime: the particles must be on their way and partly faded.
        // The 0.3 seconds added later bring the total to 0.55, past the end.
        stage.Host.StepSeconds(0.25f);
        var particles = emitter.SceneObject.GetComponentsInChildren<Image>();
        Assert.Equal(6, emitter.AliveCount);
        Assert.All(particles, p => Assert.True(p.RectTransform.AnchoredPosition.Length() > 10f, "it moved off the centre"));
        Assert.All(particles, p => Assert.InRange(p.Color.A, 0.01f, 0.99f));

        stage.Host.StepSeconds(0.3f);
        Assert.Equal(0, emitter.AliveCount);
        emitter.Play();
        stage.Host.Step();
        Assert.Equal(6, emitter.AliveCount);
        // Still six images after the second play, so a replay must not add to those of the first.
        Assert.Equal(6, emitter.SceneObject.GetComponentsInChildren<Image>().Count);
    }

    [Fact]
    public void A_masks_insets_tween_to_their_end()
    {
        using var stage = new UiStage();
        var mask = UiFactory.Child(stage.Root, "Mask").SceneObject.AddComponent<RectMask>();
        stage.Host.Step();

        mask.PaddingTo(new Vector4(100f, 0f, 0f, 20f), 0.5f).WithEase(Ease.Linear);
        stage.Host.StepSeconds(0.25f);
        // Halfway through a linear tween the value is near 50; the range allows for time advancing
        // in whole frames.
        Assert.InRange(mask.Padding.X, 40f, 60f);
        // Runs to 0.65 seconds, past the 0.5 second end, so the padding must stop exactly on its
        // target.
        stage.Host.StepSeconds(0.4f);

        Assert.Equal(new Vector4(100f, 0f, 0f, 20f), mask.Padding);
    }

    [Fact]
    public void A_blur_spreads_an_edge_keeps_a_flat_picture_as_it_is_and_a_radius_of_zero_changes_nothing()
    {
        var edge = new Picture(20, 1);
        for (var x = 10; x < 20; x++)
        {
            edge.SetPixel(x, 0, new Rgba32(255, 255, 255, 255));
        }
        var blurred = edge.Blurred(2);
        // The step lies between pixels 9 and 10, so these two must be mixed, while the outermost
        // pixels are out of reach of radius 2 and keep 0 and 255. The values must also rise
        // without a dip.
        var reds = Enumerable.Range(0, 20).Select(x => blurred.GetPixel(x, 0).R).ToArray();
        Assert.Equal(reds.Order(), reds);
        Assert.True(reds[9] is > 30 and < 225 && reds[10] is > 30 and < 225, string.Join(",", reds));
        Assert.Equal((0, 255), (reds[0], reds[19]));

        // In a picture this small, radius 3 reaches past the border from every pixel, so a blur
        // that counted outside pixels as empty would change the flat colour.
        var flat = new Picture(5, 4);
        flat.Fill(new Rgba32(10, 200, 30, 128));
        Assert.Equal(flat.Pixels, flat.Blurred(3).Pixels);
        Assert.Equal(edge.Pixels, edge.Blurred(0).Pixels);
    }
}
