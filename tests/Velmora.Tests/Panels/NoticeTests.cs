/*
 * Covers the short notices, tooltips, red dots and no-internet modal, mostly by stepping simulated
 * time past the moments when they should appear or hide. Where something is remembered between
 * runs, the test opens a second PreferenceStore on the same temporary folder, so the value has to
 * have reached the disk. The two helpers at the end build a notice and a tooltip on a panel stage.
 */
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Panels;

public sealed class NoticeTests
{
    [Fact]
    public void A_second_notice_shows_its_text_and_hides_with_the_first()
    {
        using var stage = new PanelStage();
        var alerts = Notice(stage);

        alerts.Appear("Guardado");
        stage.Host.StepSeconds(1f);
        alerts.Appear("Copiado");
        Assert.Equal("Copiado", alerts.textMessage!.Text);
        // This is 2.4 s after the first notice but 1.4 s after the second. The hide falls between
        // 2.4 and 2.6 s of the first, so the second call replaces the text without restarting the
        // time.
        stage.Host.StepSeconds(1.4f);
        Assert.True(alerts.IsShown);
        stage.Host.StepSeconds(0.2f);
        Assert.False(alerts.IsShown);
    }

    [Fact]
    public void A_tap_without_a_callback_leaves_the_notice_until_its_time_and_with_one_runs_it_and_hides()
    {
        using var stage = new PanelStage();
        var alerts = Notice(stage);
        alerts.Appear("Hola");
        alerts.OnPressAlert();
        stage.Host.StepSeconds(2f);
        Assert.True(alerts.IsShown);
        stage.Host.StepSeconds(0.6f);
        Assert.False(alerts.IsShown);

        var pressed = 0;
        alerts.Appear("Abrir");
        alerts.setOnPressAlertCallback(() => pressed++);
        stage.Host.StepSeconds(1f);
        alerts.OnPressAlert();
        Assert.Equal(1, pressed);
        Assert.False(alerts.IsShown);
        Assert.Null(alerts.onPressAlert);

        // The cancelled hide of the tapped notice does not cut a new one short.
        alerts.Appear("Otra");
        // The tapped notice had run for 1 s, so its old hide would fall about 1.5 s into this one.
        // Being shown at 2 s proves that it was cancelled.
        stage.Host.StepSeconds(2f);
        Assert.True(alerts.IsShown);
    }

    [Fact]
    public void The_first_notice_of_a_scene_wins()
    {
        using var stage = new PanelStage();
        var first = Notice(stage);
        var second = Notice(stage);
        stage.Host.Step();
        Assert.Same(first, AlertsComponent.instance);
        // The later duplicate is destroyed, while the static instance keeps pointing at the first.
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void An_app_wide_notice_and_the_scene_notice_live_side_by_side()
    {
        using var stage = new PanelStage();
        var appWide = new SceneObject("App-wide notice");
        // The object is marked as app-wide before the component is added, so the component starts
        // out outside the scene and does not count as the scene's first notice.
        SceneObject.DontDestroyOnLoad(appWide);
        var survivor = appWide.AddComponent<AlertsComponent>();
        var sceneNotice = Notice(stage);
        stage.Host.Step();

        Assert.True(survivor.IsAlive);
        Assert.True(sceneNotice.IsAlive);
        Assert.Same(sceneNotice, AlertsComponent.instance);
    }

    [Theory]
    [InlineData("export", false, true)]
    [InlineData("", false, false)]
    [InlineData("export", true, false)]
    public void A_tooltip_is_remembered_once_shown_unless_forced_or_keyless(string key, bool force, bool remembered)
    {
        using var folder = new TempFolder();
        using var stage = new PanelStage();
        var prefs = new PreferenceStore(folder.Path);
        var tooltip = Tooltip(stage, prefs);
        tooltip.tooltipKey = key;
        tooltip.forceShow = force;

        Assert.False(tooltip.HasBeenShown());
        tooltip.Init();
        // 0.3 s is enough for the fade-in to finish, hence the full alpha below.
        stage.Host.StepSeconds(0.3f);

        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Equal(1f, tooltip.canvasGroup!.Alpha);
        Assert.Equal(remembered, tooltip.HasBeenShown());
        Assert.Equal(remembered ? 1 : 0, new PreferenceStore(folder.Path).GetInt("TooltipShown_export"));
    }

    [Fact]
    public void Taps_inside_keep_the_tooltip_taps_outside_close_it_and_a_transparent_one_ignores_taps()
    {
        using var folder = new TempFolder();
        using var stage = new PanelStage();
        var tooltip = Tooltip(stage, new PreferenceStore(folder.Path));
        tooltip.Init();
        stage.Host.Click(270f, 480f);
        stage.Host.StepSeconds(0.3f);
        Assert.True(tooltip.SceneObject.ActiveSelf);

        stage.Host.Click(20f, 20f);
        stage.Host.StepSeconds(0.3f);
        Assert.False(tooltip.SceneObject.ActiveSelf);

        tooltip.Init();
        // The tap comes straight after Init, before the fade-in has made the tooltip visible. The
        // same point closed it a moment ago, when it was opaque.
        stage.Host.Click(20f, 20f);
        stage.Host.StepSeconds(0.3f);
        Assert.True(tooltip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_action_index_outside_the_list_is_refused_with_a_warning()
    {
        using var folder = new TempFolder();
        using var stage = new PanelStage();
        var tooltip = Tooltip(stage, new PreferenceStore(folder.Path));
        var ran = 0;
        tooltip.tooltipActions.Add(new TooltipAction { multilanguageTextId = 35, onClickEvent = () => ran++ });
        tooltip.actionButton = PanelStage.Rect(tooltip.Transform, "Button", 50f, 20f).SceneObject.AddComponent<Button>();
        using var log = new LogCapture();

        // With one action in the list, 0 is the valid index; -1 and 1 lie just outside on either
        // side, and each logs a warning instead of throwing.
        tooltip.SelectActionByIndex(-1);
        tooltip.SelectActionByIndex(1);
        Assert.Equal(2, log.Messages.Count(m => m == "Índice fuera de rango en TooltipComponent"));
        tooltip.SelectActionByIndex(0);
        // Selecting an action ties it to the button, and the press runs it. A total of 1 also
        // shows that the selection did not run it as well.
        tooltip.actionButton.OnClick.Invoke();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_fresh_install_shows_every_red_dot_and_pressing_one_hides_only_its_key()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        var prefs = new PreferenceStore(folder.Path);
        var dots = new[] { "export", "export", "share" }.Select(key =>
        {
            var dot = new SceneObject("Button " + key).AddComponent<RedDotCTA>();
            dot.playerPrefsKey = key;
            dot.preferences = prefs;
            dot.redDotVisual = new SceneObject("Dot", dot.SceneObject);
            // The dot starts hidden, so its being active afterwards is the work of the check.
            dot.redDotVisual.SetActive(false);
            dot.CheckForShowRedDot();
            return dot;
        }).ToArray();
        Assert.All(dots, d => Assert.True(d.IsRedDotActive()));

        dots[0].OnRedDotClicked();
        foreach (var d in dots)
        {
            // The second dot was not pressed but shares the key "export", so it learns of the
            // press from the stored value when it checks again.
            d.CheckForShowRedDot();
        }

        Assert.Equal([false, false, true], dots.Select(d => d.IsRedDotActive()));
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt("RedDotCTA_Seen_export"));
        // Without a visual assigned, showing the dot does nothing and it reports itself as
        // inactive.
        var bare = new SceneObject("No dot").AddComponent<RedDotCTA>();
        bare.ShowRedDot();
        Assert.False(bare.IsRedDotActive());
    }

    [Fact]
    public void Without_a_network_the_modal_comes_back_after_each_retry_until_there_is_one()
    {
        using var host = new HeadlessHost();
        using var network = NetworkReachability.Simulate(NetworkReachabilityKind.NotReachable);
        var modal = new SceneObject("No internet");
        modal.SetActive(false);
        var check = new SceneObject("Connectivity").AddComponent<CheckForInternetModule>();
        check.noInternetModalGO = modal;
        host.Step();
        Assert.True(modal.ActiveSelf);
        Assert.False(check.isConnectedToInternet);

        check.OnPressCloseModalButton();
        Assert.False(modal.ActiveSelf);
        // The new check comes between 0.15 and 0.25 s after closing, so the modal is still hidden
        // here and back after the next step.
        host.StepSeconds(0.15f);
        Assert.False(modal.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(modal.ActiveSelf);

        network.Kind = NetworkReachabilityKind.ReachableViaCarrierDataNetwork;
        check.OnPressCloseModalButton();
        // This waits past the moment of the retry, so a hidden modal means that the check ran and
        // found a connection; carrier data counts as one.
        host.StepSeconds(0.25f);
        Assert.False(modal.ActiveSelf);
        Assert.True(check.isConnectedToInternet);
    }

    private static AlertsComponent Notice(PanelStage stage)
    {
        var panel = PanelStage.Rect(stage.Root.Transform, "Notice", 400f, 80f);
        var alerts = panel.SceneObject.AddComponent<AlertsComponent>();
        // Adding the component can return one that is already destroyed, when the scene has a
        // notice, so the text is attached to a living one only.
        if (alerts.IsAlive)
        {
            alerts.textMessage = PanelStage.Rect(panel.Transform, "Text", 380f, 60f).SceneObject.AddComponent<TextLabel>();
        }
        return alerts;
    }

    private static TooltipComponent Tooltip(PanelStage stage, PreferenceStore prefs)
    {
        var rt = PanelStage.Rect(stage.Root.Transform, "Tooltip", 200f, 100f);
        // The tooltip's canvasGroup is not assigned here although a test reads it, so the
        // component has to find it itself; the group is in place before the component is added.
        rt.SceneObject.AddComponent<CanvasGroup>();
        var tooltip = rt.SceneObject.AddComponent<TooltipComponent>();
        tooltip.preferences = prefs;
        tooltip.tooltipArea = rt;
        // Hidden after the wiring, so that Init is what brings it up.
        rt.SceneObject.SetActive(false);
        return tooltip;
    }
}
