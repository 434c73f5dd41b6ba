/*
 * Builds one shortcut card in a headless scene, then steps frames to see when its looping sequence
 * exists and how its pictures' alpha moves. Each test hands Card a delegate that configures the
 * component while the scene is built; Card then loads the scene and steps one frame, so a test
 * sees a card that has already run. The overlay flag is shared between a test and its card, which
 * reads it through a delegate.
 */
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;

namespace Velmora.Tests.Home;

/// <summary>The shortcut cards' looping previews: when they start, and the cards that cannot animate.</summary>
public sealed class ShortcutAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private bool overlay;

    public void Dispose() => host.Dispose();

    private HomeShortcutAnimationComponent Card(Action<HomeShortcutAnimationComponent, SceneObject> with)
    {
        HomeShortcutAnimationComponent card = null!;
        host.WithScene(0, "Home", _ =>
        {
            var obj = new SceneObject("Card");
            obj.AddComponent<RectTransform>();
            card = obj.AddComponent<HomeShortcutAnimationComponent>(c =>
            {
                // A closure over the field, not its value, so a test can lift the overlay after
                // the card is built. It is set before the test's own delegate runs, which may
                // therefore replace it.
                c.overlayShown = () => overlay;
                with(c, obj);
            });
        });
        host.LoadFirstScene();
        host.Step();
        return card;
    }

    private static Image Picture(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<Image>();

    [Fact]
    public void A_card_shown_under_the_loading_overlay_starts_once_it_is_gone_and_stops_when_hidden()
    {
        overlay = true;
        var card = Card((c, obj) => c.variationImages = [Picture(obj, "a"), Picture(obj, "b")]);
        host.Step(5);
        Assert.Null(card.sequence);

        overlay = false;
        host.Step();
        Assert.NotNull(card.sequence);
        card.SceneObject.SetActive(false);
        Assert.Null(card.sequence);
    }

    [Fact]
    public void A_single_variation_fades_out_and_in_again_every_cycle()
    {
        Image only = null!;
        var card = Card((c, obj) => c.variationImages = [only = Picture(obj, "only")]);
        var seen = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            // A hidden picture is recorded as -1, so it counts neither as faint nor as whole
            // below.
            seen.Add(only.SceneObject.ActiveSelf ? only.Color.A : -1f);
        }
        // The lower bound of 0 shuts out the -1 of hidden frames: the picture must be seen active
        // and nearly transparent, which a plain hide and show would not give.
        Assert.Contains(seen, a => a is >= 0f and < 0.2f);
        Assert.True(seen.Count(a => a > 0.99f) > 100);
        Assert.NotNull(card.sequence);
    }

    [Fact]
    public void Every_variation_shows_whole_for_a_while_in_every_cycle_the_first_one_too()
    {
        List<Image> pictures = null!;
        var card = Card((c, obj) => c.variationImages = pictures = [Picture(obj, "a"), Picture(obj, "b"), Picture(obj, "c")]);
        // Two cycles and more: the first picture must come back whole after the loop, not only at the start.
        var shown = new int[3];
        var secondCycle = 0;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            for (var k = 0; k < 3; k++)
            {
                if (pictures[k].SceneObject.ActiveSelf && pictures[k].Color.A > 0.99f)
                {
                    shown[k]++;
                    // Counts only frames 301 to 599, so the first picture's showing at the start
                    // cannot satisfy the check.
                    if (k == 0 && i > 300)
                    {
                        secondCycle++;
                    }
                }
            }
        }
        Assert.All(shown, frames => Assert.True(frames > 30, string.Join(", ", shown)));
        Assert.True(secondCycle > 30, $"the first picture showed whole for {secondCycle} frames after the first cycle");
        Assert.NotNull(card.sequence);
    }

    [Fact]
    public void A_balloon_card_with_two_pictures_does_not_animate()
    {
        var card = Card((c, obj) =>
        {
            c.shortcutType = HomeShortcutAnimationComponent.ShortcutType.InflateBalloon;
            c.pngSquareImage = Picture(obj, "square");
            // The overlay flag is false here, so it is the count of two balloon pictures, not a
            // waiting overlay, that leaves the sequence null.
            c.balloonsImages = [Picture(obj, "b0"), Picture(obj, "b1")];
        });
        host.Step(3);
        Assert.Null(card.sequence);
    }
}
