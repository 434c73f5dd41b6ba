/*
 * Enters, exits and refreshes one navigation screen and checks its loading overlay and how often
 * its content is read. Build creates the screen with its overlay, lets the test add content and a
 * binder to the same object, then loads the scene with the tab inactive. The content's reads are
 * replaced by delegates that note every counted load in a shared list. One of them returns a task
 * that stays open until the test completes it, which lets a test leave the tab in the middle of a
 * load.
 */
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;

namespace Velmora.Tests.Home;

/// <summary>A tab screen's overlay and bound task, and the two binders' loads on entry, exit and refresh.</summary>
public sealed class TabScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private NavigationScreenController screen = null!;
    private SceneObject overlay = null!;
    private readonly List<string> loads = [];
    /// <summary>
    /// Every section read gets this same task, so completing it once answers an interrupted load
    /// and its repeat together.
    /// </summary>
    private readonly TaskCompletionSource<List<FirebaseCreationCategory>?> section = new();

    public void Dispose() => host.Dispose();

    private void Build(Action<SceneObject> content)
    {
        host.WithScene(0, "Home", _ =>
        {
            var obj = new SceneObject("Tab");
            overlay = new SceneObject("Overlay", obj);
            overlay.SetActive(false);
            screen = obj.AddComponent<NavigationScreenController>(s => s.loadingOverlay = overlay);
            content(obj);
            // Switched off last, once the content is attached, so the tab is still hidden when a
            // test calls Enter.
            obj.SetActive(false);
        });
        host.LoadFirstScene();
        host.Step();
    }

    [Fact]
    public void A_running_bound_task_keeps_the_overlay_after_the_content_reports_loaded()
    {
        Build(_ => { });
        var task = new TaskCompletionSource();
        screen.Enter();
        screen.BindLoadingTask(task.Task);
        // Loaded content alone does not lift the overlay while the bound task runs; the steps
        // after this give a wrong hide time to show.
        screen.MarkLoaded();
        host.Step(2);
        Assert.True(overlay.ActiveSelf);

        task.SetResult();
        host.Step(2);
        Assert.False(overlay.ActiveSelf);
        Assert.True(screen.isLoaded);
    }

    [Fact]
    public void A_completed_bound_task_hides_the_overlay_at_once()
    {
        Build(_ => { });
        screen.Enter();
        screen.BindLoadingTask(Task.CompletedTask);
        // Checked without stepping a frame: a task that is already complete must hide the overlay
        // within the bind call itself.
        Assert.False(overlay.ActiveSelf);
    }

    private MainScreenComponent MainScreen(SceneObject obj) => obj.AddComponent<MainScreenComponent>(m => m.readSection = _ =>
    {
        loads.Add("section");
        return section.Task;
    });

    [Fact]
    public void The_main_tab_loads_first_with_the_initial_load_again_after_an_interrupted_one_and_not_at_all_after_a_completed_one()
    {
        MainScreenNavigationBinder binder = null!;
        Build(obj =>
        {
            var main = MainScreen(obj);
            binder = obj.AddComponent<MainScreenNavigationBinder>(b => b.mainScreen = main);
        });

        screen.Enter();
        host.Step();
        Assert.Equal(["section"], loads);
        // The read is still unanswered here, so leaving marks the load as pending and the next
        // entry has to read again.
        screen.Exit();
        Assert.True(binder.hasPendingLoad);

        screen.Enter();
        host.Step();
        Assert.Equal(["section", "section"], loads);
        // An empty list still counts as an answer, so the initial load is complete even though
        // there is nothing to show.
        section.SetResult([]);
        host.Step(2);
        Assert.True(binder.hasCompletedInitialLoad);
        Assert.False(overlay.ActiveSelf);

        screen.Exit();
        screen.Enter();
        // No frame has run since the entry, so the overlay must not even flash up for content that
        // is already loaded.
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(2, loads.Count);
    }

    // The categories screen over a section read that answers at once with no category; each read of the top section is one load.
    private InsposCategoriesScreenComponent Categories(SceneObject obj) => obj.AddComponent<InsposCategoriesScreenComponent>(c => c.readSection = key =>
    {
        if (key == FirebaseCreationCategory.TOP_CREATIONS_CATEGORIES_KEY)
        {
            loads.Add("categories");
        }
        // Already completed, so a load ends within the few frames a test steps. Keys other than
        // the top one get the same empty answer but are not counted.
        return Task.FromResult<List<FirebaseCreationCategory>?>([]);
    });

    [Fact]
    public void The_categories_tab_loads_once_and_a_refresh_reloads_it_even_when_loaded()
    {
        Build(obj =>
        {
            Categories(obj);
            obj.AddComponent<InsposCategoriesNavigationBinder>();
        });
        screen.Enter();
        host.Step(3);
        Assert.Single(loads);
        Assert.False(overlay.ActiveSelf);

        screen.Exit();
        screen.Enter();
        host.Step(3);
        Assert.Single(loads);
        Assert.False(overlay.ActiveSelf);

        screen.TriggerRefresh();
        host.Step(3);
        Assert.Equal(2, loads.Count);
    }

    [Fact]
    public void A_categories_load_left_half_way_is_forced_at_the_next_entry_once_the_screen_has_content()
    {
        InsposCategoriesNavigationBinder binder = null!;
        Build(obj =>
        {
            Categories(obj);
            binder = obj.AddComponent<InsposCategoriesNavigationBinder>();
        });
        screen.Enter();
        host.Step(3);
        screen.Exit();
        // Set by hand, because the read answers at once and this load has really finished. The
        // flag must outweigh the loaded content at the next entry, giving two loads where a plain
        // return to the tab would leave one.
        binder.hasPendingLoad = true;
        screen.Enter();
        host.Step(3);
        Assert.Equal(2, loads.Count);
    }
}
