/*
 * Checks when the editor controller starts loading the remote category tree and what its
 * categoriesTask ends as. One test runs on an embedded backend behind a read counter, the other
 * without a document database.
 */
using Velmora.Cloud;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Tests.Remote;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The editor starts the load of the remote category tree once its stage is loaded, and never waits for it.</summary>
public sealed class CategoryTreeLoadTests
{
    [Fact]
    public async Task The_tree_loads_after_the_stage_and_a_later_caller_shares_it_without_a_second_read()
    {
        using var w = new EditorTestWorld();
        using var backendFolder = new TempFolder();
        using var backend = Backend(backendFolder);
        backend.Admin.SetDocument(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument, new Dictionary<string, object?>
        {
            ["categories"] = new List<object?> { new Dictionary<string, object?> { ["id"] = 10, ["title"] = new List<object?> { "es", "en" } } },
            ["trending_elements"] = new List<object?>(),
        });
        var reads = new CountingDocumentDatabase(backend.DocumentDatabase);
        // Set before Begin, so the controller's own read goes through the counter.
        State(w).Firestore = reads;
        // Pictures that are not ready hold the stage load back: no tree is asked for before the stage is loaded.
        w.Pictures.Ready = false;
        w.Begin(null);
        w.Host.Step(5);
        Assert.Null(w.Controller.categoriesTask);

        w.Pictures.Ready = true;
        w.Host.StepUntilDone(() => w.Loaded);
        var task = w.Controller.categoriesTask;
        Assert.NotNull(task);
        w.Host.StepUntilDone(() => task.IsCompleted);

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal([10], FirebaseCacheManager.allCategories!.Select(c => c.id));
        // The controller's task is cast to its concrete type to reach the tree it loaded.
        var tree = await (Task<Dictionary<string, object?>>)task;
        Assert.Same(tree, await FirebaseCategory.GetAllCategories());
        // Still one read after the second call, so that call was served from the shared result.
        Assert.Equal(1, reads.ReadsOf(FirebaseCategory.TreeCollection + "/" + FirebaseCategory.TreeDocument));
    }

    [Fact]
    public void Without_a_document_database_the_project_still_opens_and_the_task_ends_failed()
    {
        using var w = new EditorTestWorld();

        w.Open(null);

        Assert.True(w.Loaded);
        var task = w.Controller.categoriesTask;
        Assert.NotNull(task);
        // The stage is already loaded here, so the failing task did not hold it back.
        w.Host.StepUntilDone(() => task.IsCompleted);
        Assert.True(task.IsFaulted);
    }

    /// <summary>
    /// Returns the registered AppState or adds one, so it works before the editor has begun.
    /// </summary>
    private static AppState State(EditorTestWorld w) => w.Host.Loop.Services.GetOrAdd(() => new AppState());

    /// <summary>
    /// Without the seed, the tree document the test writes is what the load finds.
    /// </summary>
    private static EmbeddedBackend Backend(TempFolder folder) => EmbeddedBackend.Open(new CloudSettings
    {
        DataFolder = folder.Path,
        LoadSeed = false,
        PasswordIterations = 1000,
        PostToMainThread = a => a(),
    });
}
