/*
 * Plays a finger drag over a vertical list nested in a horizontal carousel and checks which of the
 * two scrolls. The direction at the start of the drag decides the owner, and the list's
 * routeToParent flag holds that choice until release. The helper builds the list inside the
 * carousel's content, so both could claim the same press.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Tests.Panels;

public sealed class NestedScrollTests
{
    [Fact]
    public void A_mostly_sideways_drag_on_a_vertical_list_moves_the_carousel_around_it_for_the_whole_drag()
    {
        using var stage = new PanelStage(400, 300);
        var canvas = UiFactory.CreateCanvas("Screen");
        stage.Host.Step();
        var carousel = UiFactory.CreateScrollView(canvas.Transform, new Vector2(400f, 300f), horizontal: true, vertical: false, "Carousel");
        carousel.Content!.SizeDelta = new Vector2(1200f, 300f);
        // Without inertia the content cannot glide on after the release, so its final position
        // comes from the drag alone.
        carousel.Inertia = false;
        var list = List(carousel.Content.Transform);
        stage.Host.Step();

        // Sideways first, then turning downwards: the carousel owns the drag to its end.
        stage.Host.Press(300f, 150f);
        stage.Host.Step();
        // The first move is 30 across and 2 down; the last two are 5 across and then 46 and 40
        // down. Choosing the direction afresh on each move would hand those to the list.
        foreach (var p in new[] { new Vector2(270f, 148f), new Vector2(240f, 146f), new Vector2(235f, 100f), new Vector2(230f, 60f) })
        {
            stage.Host.Move(p.X, p.Y);
            stage.Host.Step();
            Assert.True(list.routeToParent, $"at {p}");
        }
        stage.Host.Release();
        stage.Host.Step();

        // The carousel followed the finger sideways (past the drag threshold); the list did not scroll.
        Assert.True(carousel.Content.AnchoredPosition.X < -20f, $"carousel at {carousel.Content.AnchoredPosition}");
        Assert.Equal(0f, list.Content!.AnchoredPosition.Y);
        Assert.False(list.routeToParent);
    }

    private static ScrollRectNested List(Engine.Runtime.Transform parent)
    {
        var bg = UiFactory.CreateImage(parent, "List", Color.White, new Vector2(380f, 280f));
        bg.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        bg.RectTransform.AnchoredPosition = new Vector2(10f, -10f);
        var viewport = UiFactory.Child(bg.Transform, "Viewport");
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = UiFactory.Child(viewport.Transform, "Content");
        content.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        // The content is 900 high in a 280 viewport, so the list has 620 to scroll and its unmoved
        // position means something.
        content.SizeDelta = new Vector2(380f, 900f);
        return bg.SceneObject.AddComponent<ScrollRectNested>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            s.Horizontal = false;
            s.Vertical = true;
        });
    }
}
