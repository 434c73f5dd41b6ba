/*
 * Presses the buttons of a navigation bar wired to a router over several screens, and reads the
 * outcome from a list of events. Build makes the buttons, the bar, the screens and the router in
 * one scene, loads it and steps a frame, so the default tab has been entered when it returns. The
 * screens' handlers write lines such as "enter 0" to the shared list in the order they are raised.
 * Tests that look at a later press clear the list first, because the entry of the default tab is
 * already in it.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;

namespace Velmora.Tests.Home;

/// <summary>Home's bottom bar and its router: the default tab, switches, re-presses and configuration faults.</summary>
public sealed class TabBarTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];
    private NavigationBarComponent bar = null!;
    private NavigationBarRouter router = null!;
    private readonly List<Button> buttons = [];
    private readonly List<NavigationScreenController> screens = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The button and screen counts are separate so that a test can make them disagree; the other
    /// defaults give three matching tabs that start on the first.
    /// </summary>
    private void Build(int buttonCount = 3, int screenCount = 3, int defaultIndex = 0, NavigationBarRouter.CurrentTabPressBehavior behavior = NavigationBarRouter.CurrentTabPressBehavior.Refresh)
    {
        host.WithScene(0, "Home", _ =>
        {
            var looks = new List<NavigationBarButtonComponent?>();
            for (var i = 0; i < buttonCount; i++)
            {
                var obj = new SceneObject("Tab " + i);
                buttons.Add(obj.AddComponent<Button>());
                looks.Add(obj.AddComponent<NavigationBarButtonComponent>());
            }
            bar = new SceneObject("Bar").AddComponent<NavigationBarComponent>(b =>
            {
                b.navigationBarButtons = looks;
                b.defaultSelectedIndex = defaultIndex;
            });
            for (var i = 0; i < screenCount; i++)
            {
                // A for loop has one variable for all its turns, so handlers that captured i
                // itself would all report its final value, screenCount.
                var index = i;
                var screen = new SceneObject("Screen " + i).AddComponent<NavigationScreenController>();
                screen.onEnter += () => events.Add("enter " + index);
                screen.onExit += () => events.Add("exit " + index);
                screen.onRefreshRequested += () => events.Add("refresh " + index);
                screen.onScrollToTopRequested += () => events.Add("top " + index);
                // Screens start hidden, so one found active after the load was shown by the
                // router.
                screen.SceneObject.SetActive(false);
                screens.Add(screen);
            }
            router = new SceneObject("Router").AddComponent<NavigationBarRouter>(r =>
            {
                r.navigationBar = bar;
                r.screens = [.. screens];
                r.currentTabPressBehavior = behavior;
            });
        });
        host.LoadFirstScene();
        host.Step();
    }

    private void Press(int index)
    {
        // Raises the button's click directly, without a pointer, then gives the bar and router a
        // frame to react.
        buttons[index].Invoke();
        host.Step();
    }

    /// <summary>
    /// With three buttons the valid indices are 0 to 2: 7 comes down to 2, -2 goes up to 0, and 1
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    public void The_default_tab_is_clamped_to_the_bar_and_entered_at_start(int defaultIndex, int entered)
    {
        Build(defaultIndex: defaultIndex);
        Assert.Equal(entered, bar.currentSelectedIndex);
        Assert.Equal(entered, router.activeScreenIndex);
        Assert.Equal(["enter " + entered], events);
        Assert.True(screens[entered].SceneObject.ActiveSelf);
        Assert.True(bar.navigationBarButtons[entered]!.isSelected);
    }

    [Fact]
    public void Pressing_another_tab_exits_the_active_one_and_enters_it_without_a_re_press()
    {
        Build();
        events.Clear();
        Press(1);
        Assert.Equal(["exit 0", "enter 1"], events);
        Assert.False(screens[0].SceneObject.ActiveSelf);
        Assert.Equal(1, router.activeScreenIndex);
    }

    [Theory]
    [InlineData(NavigationBarRouter.CurrentTabPressBehavior.Refresh, "refresh 0")]
    [InlineData(NavigationBarRouter.CurrentTabPressBehavior.ScrollToTop, "top 0")]
    [InlineData(NavigationBarRouter.CurrentTabPressBehavior.DoNothing, null)]
    public void Pressing_the_active_tab_raises_only_its_configured_request(NavigationBarRouter.CurrentTabPressBehavior behavior, string? request)
    {
        Build(behavior: behavior);
        events.Clear();
        Press(0);
        // A null request stands for no event at all, so the list must stay empty, without an exit
        // or a second entry either.
        Assert.Equal(request is null ? [] : new[] { request }, events);
    }

    [Fact]
    public void A_bar_disabled_and_enabled_again_handles_each_press_once()
    {
        Build();
        // Both are switched off and on, as each could hook up its handlers a second time when
        // enabled. A doubled handler would show as a repeated line: the first press should switch
        // once, and the second, on the now active tab, should ask for one refresh.
        bar.Enabled = false;
        router.Enabled = false;
        bar.Enabled = true;
        router.Enabled = true;
        events.Clear();
        Press(2);
        Press(2);
        Assert.Equal(["exit 0", "enter 2", "refresh 2"], events);
    }

    [Fact]
    public void Four_buttons_over_three_screens_warn_and_the_fourth_keeps_the_third_screen()
    {
        // Opened before Build, because the mismatch is reported while the scene starts and would
        // be missed later.
        using var logs = new LogCapture();
        Build(buttonCount: 4);
        Assert.Contains(logs.Entries, e => e.Message == "NavigationBarRouter mismatch: 4 navigation buttons but 3 screens assigned.");
        Press(2);
        // Clears the switch to screen 2, so that the empty list at the end proves the press on
        // index 3 neither exits the active screen nor enters it again.
        events.Clear();
        Press(3);
        Assert.Contains(logs.Entries, e => e.Message == "NavigationBarRouter received selection index 3 but no screen is configured for that slot.");
        Assert.Equal(2, router.activeScreenIndex);
        Assert.True(screens[2].SceneObject.ActiveSelf);
        Assert.Empty(events);
    }
}
