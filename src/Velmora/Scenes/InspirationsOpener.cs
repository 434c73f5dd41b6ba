using System.Collections;
using Velmora.DB;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// Opens the inspirations from the command line: the app-wide objects come up without the splash, home is
/// entered as after a sign-in, and once its screens are up the home tab's slide stack is driven as a user's
/// taps would: the categories screen, then the first displayed category, then the preview of its first creation.
/// </summary>
public sealed class InspirationsOpener : Component
{
    public enum Target
    {
        Categories,
        Category,
        Preview,
    }

    /// <summary>The inspirations pieces of the home tab that the opener drove.</summary>
    public sealed record OpenedInspirations(
        HomeScreensController Slides,
        InsposCategoriesScreenComponent Categories,
        InsposCategoryScreenComponent Category,
        FullScreenInspoPreviewComponent Preview);

    public Target target;

    /// <summary>The pieces, once home is up.</summary>
    public OpenedInspirations? screens { get; private set; }

    /// <summary>The builder of the opened scene for one target.</summary>
    public static Action<Scene> Builder(Target target) => _ =>
    {
        new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();
        AppWideObjectsBuilder.Build(SceneServices.OfRunningLoop().Backend);
        var opener = new SceneObject(nameof(InspirationsOpener)).AddComponent<InspirationsOpener>(o => o.target = target);
        SceneObject.DontDestroyOnLoad(opener.SceneObject);
    };

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return new WaitUntil(static () => DatabaseManager.isLoaded && FirebaseInitializer.IsInitialized && FirebaseStorageManager.storageLoaded);
        yield return SceneManager.LoadSceneAsync(AppScenes.HOME_SCENE);
        yield return new WaitUntil(static () => HomeUI.instance is { initialized: true });
        // One more frame, so the tab's first entry has settled before the taps.
        yield return null;
        if (HomeUI.instance?.homeScreensController is not { mainScreenComponent: { insposCategoriesScreen: { insposCategoryScreenComponent: { } category } categories } main } slides
            || slides.fullScreenInspoPreviewComponent is not { } preview)
        {
            Log.Error("[InspirationsOpener] Home has no inspirations screens.");
            yield break;
        }
        screens = new OpenedInspirations(slides, categories, category, preview);
        main.OpenInsposCategoriesScreen();
        if (target == Target.Categories)
        {
            yield break;
        }
        yield return new WaitUntil(() => categories.HasLoaded);
        var read = FirebaseCreationCategory.GetCreationCategoriesBySection(FirebaseCreationCategory.DISPLAYED_CREATION_CATEGORIES_KEY);
        yield return new WaitUntil(() => read.IsCompleted);
        if (!read.IsCompletedSuccessfully || read.CompletedResult() is not [var shown, ..])
        {
            yield break;
        }
        categories.OpenInsposCategoryScreen(shown);
        if (target == Target.Preview && shown.categoryCreations is [var creation, ..])
        {
            var thumbnail = FirebaseStorageManager.DownloadImageWithoutLocalCache(creation.id, FirebaseStorageManager.CREATIONS_THUMBS_REFERENCE, null, null, null, null);
            yield return new WaitUntil(() => thumbnail.IsCompleted);
            slides.OpenFullScreenInspo(creation, shown, thumbnail.IsCompletedSuccessfully ? thumbnail.CompletedResult() : null);
        }
    }
}
