/*
 * Plays the part of a user opening projects one after another in a single GestureWorld and checks
 * when the editor's tooltips appear. The scene is rebuilt on every Open, but the PreferenceStore
 * belongs to the host and outlives it, so what was shown earlier decides what is shown next. Each
 * test therefore opens, steps simulated time past the tooltip's delay, then reads both the scene
 * object and the stored keys.
 */
using Velmora.DecoEditionScene;
using Velmora.Engine.Device;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>The editor's one-time tooltips as the scene builds them: where the user's pictures went, and the zoom introduction.</summary>
public sealed class EditorTooltipsTests : IDisposable
{
    /// <summary>
    /// The flag leaves the shown counter unset; by default GestureWorld fills it to the limit and
    /// no introduction would appear.
    /// </summary>
    private readonly GestureWorld w = new(introduceZoom: true);

    public void Dispose() => w.Dispose();

    private PreferenceStore Store => w.Host.Loop.Services.Get<PreferenceStore>();

    private bool ZoomIntroductionShown => w.Camera.introduceZoomInTooltipComponent!.SceneObject.ActiveSelf;

    [Fact]
    public void The_zoom_introduction_is_offered_in_three_projects_and_no_fourth_while_a_project_keeps_its_own()
    {
        var seen = new List<bool>();
        var first = w.Open((5f, 5f, 4f, 0, 0));
        w.Host.StepSeconds(1.1f);
        seen.Add(ZoomIntroductionShown);
        // Each Open creates another project, so these passes are projects two to four and the last
        // one meets a full counter.
        for (var i = 0; i < 3; i++)
        {
            w.Open((5f, 5f, 4f, 0, 0));
            w.Host.StepSeconds(1.1f);
            seen.Add(ZoomIntroductionShown);
        }

        Assert.Equal([true, true, true, false], seen);
        Assert.Equal(CameraGesturesComponent.NUMBER_OF_PROJECTS_TO_SHOW_TOOLTIP, Store.GetInt(CameraGesturesComponent.TooltipsShownCounterKey));
        Assert.Equal(1, Store.GetInt("TooltipShown_IntroduceZoomInTooltipComponent_" + first.id));
    }

    [Fact]
    public void Where_the_users_pictures_went_is_told_half_a_second_after_the_first_load_and_never_again()
    {
        w.Open((5f, 5f, 4f, 0, 0));
        var tooltip = w.Controller.decoEditionUI!.myImagesChangedPlaceTooltipComponent!;
        Assert.Equal(DecoEditionUI.MY_IMAGES_CHANGED_PLACE_TOOLTIP_KEY, tooltip.tooltipKey);
        Assert.False(tooltip.SceneObject.ActiveSelf);

        w.Host.StepSeconds(0.6f);
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Equal(1, Store.GetInt("TooltipShown_MyImagesChangedPlaceTooltip"));
        Assert.False(string.IsNullOrWhiteSpace(tooltip.headerText!.Text));
        Assert.False(string.IsNullOrWhiteSpace(tooltip.bodyText!.Text));

        // The bottom selector coming up stays clear of the card.
        var bottom = w.Controller.decoEditionUI!.bottomMenuComponent!;
        bottom.OpenSelectorMenu(3, null);
        w.Host.StepSeconds(0.3f);
        var strip = bottom.selectorPanelRT!;
        Assert.True(strip.SceneObject.ActiveInHierarchy);
        Assert.True(tooltip.SceneObject.ActiveSelf);
        // World y grows upwards, so the card's lower edge must be at or above the strip's upper
        // edge.
        Assert.True(tooltip.tooltipArea!.WorldRect.YMin >= strip.WorldRect.YMax, $"card {tooltip.tooltipArea.WorldRect}, strip {strip.WorldRect}");

        // A different project with the same store: the key written above keeps the tooltip hidden.
        w.Open((5f, 5f, 4f, 0, 0));
        w.Host.StepSeconds(1f);
        Assert.False(w.Controller.decoEditionUI!.myImagesChangedPlaceTooltipComponent!.SceneObject.ActiveSelf);
    }
}
