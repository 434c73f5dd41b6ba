/*
 * Starts an embedded backend in a temporary folder, hands its document database to the world's app
 * state and stores the given categories as the tree document. Create it before opening the editor,
 * as the callers do, so the category load finds the tree.
 */
using Velmora.Cloud;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene.UserPictures;

/// <summary>A real embedded backend serving a category tree to the editor of a gesture world, so its catalogue sheet loads pages.</summary>
public sealed class CatalogueBackend : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly EmbeddedBackend backend;

    public CatalogueBackend(GestureWorld world, params Dictionary<string, object?>[] roots)
    {
        // Without the seed the tree holds only the given roots, and posted callbacks run at once
        // on the calling thread.
        backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = folder.Path,
            LoadSeed = false,
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
        });
        world.Host.Loop.Services.GetOrAdd(() => new AppState()).Firestore = backend.DocumentDatabase;
        Application.Version = "2.15";
        backend.Admin.SetDocument(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument, new Dictionary<string, object?>
        {
            ["categories"] = roots.Cast<object?>().ToList(),
            ["trending_elements"] = new List<object?>(),
        });
    }

    public void Dispose()
    {
        // The backend goes first because its data lives in the folder removed next.
        backend.Dispose();
        folder.Dispose();
    }
}
