/*
 * Drives panel entrance and exit animations frame by frame on a headless 540 × 960 screen and
 * checks where panels end up, how opaque they are and whether they accept input. Each animated
 * test builds a PanelStage, lets the Panel or Modal helper assemble the objects, starts an
 * animation and then steps the host, since nothing moves between steps. Times are asserted as
 * checkpoints part-way and after the end, so a changed duration or easing can break them.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Tests.Panels;

public sealed class PanelAnimationTests
{
    /// <summary>
    /// The off-screen coordinate is the screen size itself, not an offset from home: Left from (30,
    /// 40) gives x = -540, not -510, and y stays 40. Top is positive y.
    /// </summary>
    [Theory]
    [InlineData(Direction.None, 30f, 40f)]
    [InlineData(Direction.Left, -540f, 40f)]
    [InlineData(Direction.Right, 540f, 40f)]
    [InlineData(Direction.Top, 30f, 960f)]
    [InlineData(Direction.Bottom, 30f, -960f)]
    public void Off_screen_positions_replace_the_coordinate_that_changes(Direction edge, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), PanelSlide.Offscreen(edge, new Vector2(30f, 40f), new Vector2(540f, 960f)));
    }

    [Fact]
    public void A_panel_entering_from_nowhere_only_fades_in_and_then_becomes_interactable()
    {
        using var stage = new PanelStage();
        var (animator, rt, group) = Panel(stage, new Vector2(30f, 40f));
        animator.enterFrom = Direction.None;
        animator.enterFade = true;
        // Starts false so that the final check proves the animation switched it on.
        group.Interactable = false;

        animator.PlayEnterAnimation();
        Assert.Equal(0f, group.Alpha);
        stage.Host.StepSeconds(0.05f);
        Assert.Equal(new Vector2(30f, 40f), rt.AnchoredPosition);
        // The upper bound leaves room for an easing that overshoots full opacity.
        Assert.InRange(group.Alpha, 0.01f, 1.2f);
        Assert.False(group.Interactable);
        stage.Host.StepSeconds(0.1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void A_panel_leaving_to_the_bottom_pulls_back_then_ends_below_the_screen_hidden()
    {
        using var stage = new PanelStage();
        var (animator, rt, _) = Panel(stage, new Vector2(0f, 200f));
        animator.exitTo = Direction.Bottom;

        animator.PlayExitAnimation();
        stage.Host.Step(2);
        // The back ease-in first moves the panel away from the edge it leaves through.
        Assert.True(rt.AnchoredPosition.Y > 200f);
        stage.Host.StepSeconds(0.12f);
        // The y of 200 is dropped rather than added, so the panel ends at -960 and not -760.
        Assert.Equal(new Vector2(0f, -960f), rt.AnchoredPosition);
        Assert.False(rt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_backdrop_during_the_entrance_closes_the_modal_from_where_it_is()
    {
        using var stage = new PanelStage();
        var modal = Modal(stage);
        modal.enterFrom = Direction.Bottom;
        modal.exitTo = Direction.Bottom;
        modal.enterFade = true;
        modal.Show();
        stage.Host.Step();
        // At home the 300-high content spans 330 to 630 of the 960, so a press at 900 lands on the
        // backdrop.
        stage.Host.Press(270f, 900f);
        stage.Host.Step();
        var midway = modal.contentRT!.AnchoredPosition.Y;
        Assert.InRange(midway, -960f, -1f);
        // The backdrop has to take input while the entrance is still running, or this tap would
        // not register.
        Assert.True(modal.backdropImage!.RaycastTarget);

        // The press alone leaves the modal open; the release completes the click that starts the
        // exit.
        stage.Host.Release();
        stage.Host.Step();
        // The exit starts where the entrance was stopped, not from home.
        Assert.InRange(modal.contentRT.AnchoredPosition.Y, midway - 60f, midway + 60f);
        stage.Host.StepSeconds(0.15f);

        Assert.False(modal.SceneObject.ActiveSelf);
        Assert.Equal(0f, modal.backdropImage.Color.A);
        Assert.False(modal.backdropImage.RaycastTarget);
    }

    [Fact]
    public void Without_backdrop_closing_only_hide_closes_and_without_exit_fade_the_backdrop_clears_at_the_end()
    {
        using var stage = new PanelStage();
        var modal = Modal(stage);
        modal.closeOnBackdropClick = false;
        modal.Show();
        stage.Host.StepSeconds(0.2f);
        // The helper creates the backdrop with alpha 1, so 0.5 is the presenter's own value.
        Assert.Equal(0.5f, modal.backdropImage!.Color.A);
        Assert.True(modal.contentCanvasGroup!.Interactable);

        modal.OnBackdropClick();
        // Longer than the 0.15 s in which a real exit finishes below, so a modal still active
        // means the click was ignored.
        stage.Host.StepSeconds(0.2f);
        Assert.True(modal.SceneObject.ActiveSelf);

        modal.Hide();
        // Input is cut off inside Hide itself, before any frame runs.
        Assert.False(modal.contentCanvasGroup.Interactable);
        stage.Host.StepSeconds(0.05f);
        Assert.Equal(0.5f, modal.backdropImage.Color.A);
        stage.Host.StepSeconds(0.1f);
        Assert.Equal(0f, modal.backdropImage.Color.A);
        Assert.False(modal.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_modal_without_content_says_so_and_never_shows()
    {
        using var stage = new PanelStage();
        using var log = new LogCapture();
        var modal = PanelStage.Rect(stage.Root.Transform, "Modal", 540f, 960f).SceneObject.AddComponent<ModalPresenter>();
        modal.SceneObject.SetActive(false);
        modal.Show();
        modal.Show();
        // Shown twice but logged once: the first call disables the component and the second stays
        // silent.
        Assert.Equal(1, log.Messages.Count(m => m == "[ModalPresenter] Falta contentRT."));
        Assert.False(modal.SceneObject.ActiveSelf);
        Assert.False(modal.Enabled);
    }

    private static (UIAnimator, RectTransform, CanvasGroup) Panel(PanelStage stage, Vector2 home)
    {
        var rt = PanelStage.Rect(stage.Root.Transform, "Panel", 300f, 200f);
        // Home position and CanvasGroup are in place before the animator is added.
        rt.AnchoredPosition = home;
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        return (rt.SceneObject.AddComponent<UIAnimator>(), rt, group);
    }

    private static ModalPresenter Modal(PanelStage stage)
    {
        var root = PanelStage.Rect(stage.Root.Transform, "Modal", 540f, 960f);
        var backdrop = PanelStage.Rect(root.Transform, "Backdrop", 540f, 960f).SceneObject.AddComponent<Image>();
        backdrop.Color = new Engine.Rendering.Color(0f, 0f, 0f, 1f);
        var content = PanelStage.Rect(root.Transform, "Content", 400f, 300f);
        var modal = root.SceneObject.AddComponent<ModalPresenter>();
        modal.contentRT = content;
        modal.backdropImage = backdrop;
        modal.contentCanvasGroup = content.SceneObject.AddComponent<CanvasGroup>();
        // Deactivated last, so each test starts from a hidden modal with its references assigned.
        root.SceneObject.SetActive(false);
        return modal;
    }
}
