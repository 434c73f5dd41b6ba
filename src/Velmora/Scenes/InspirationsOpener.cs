using System.Collections;
using Velmora.Common;
using Velmora.Common.ScreenKit;
using Velmora.DB;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;

namespace Velmora.Scenes;

/// <summary>
/// Opens the inspirations from the command line: the app-wide objects come up without the splash, home is
/// entered as after a sign-in, and the inspirations are built over it and opened on the categories screen,
/// on the first displayed category, or on the preview of that category's first creation.
/// </summary>
public sealed class InspirationsOpener : Component
{
    public enum Target
    {
        Categories,
        Category,
        Preview,
    }

    public Target target;

    /// <summary>The screens built over home, once they are.</summary>
    public InspirationsScreensBuilder.InspirationsScreens? screens { get; private set; }

    /// <summary>The builder of the opened scene for one target.</summary>
    public static Action<Scene> Builder(Target target) => _ =>
    {
        new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();
        AppWideObjectsBuilder.Build(EngineLoop.Ambient?.Services.Find<Cloud.EmbeddedBackend>());
        var opener = new SceneObject(nameof(InspirationsOpener)).AddComponent<InspirationsOpener>(o => o.target = target);
        SceneObject.DontDestroyOnLoad(opener.SceneObject);
    };

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return new WaitUntil(static () => DatabaseManager.isLoaded && FirebaseInitializer.IsInitialized && FirebaseStorageManager.storageLoaded);
        yield return SceneManager.LoadSceneAsync(AppScenes.HOME_SCENE);
        var icons = EngineLoop.Ambient?.Services.Find<Icons>() ?? new Icons(AppIcons.DefaultFolder);
        var built = InspirationsScreensBuilder.Build(ScreenKit.OfApp(), icons);
        screens = built;
        built.Categories.SceneObject.SetActive(true);
        if (target == Target.Categories)
        {
            built.Categories.Init();
            yield break;
        }
        var read = FirebaseCreationCategory.GetCreationCategoriesBySection(FirebaseCreationCategory.DISPLAYED_CREATION_CATEGORIES_KEY);
        yield return new WaitUntil(() => read.IsCompleted);
        if (!read.IsCompletedSuccessfully || read.GetAwaiter().GetResult() is not [var category, ..])
        {
            built.Categories.Init();
            yield break;
        }
        built.Categories.StartRoutine(built.Categories.LoadContentCoroutine(false));
        built.Categories.OpenInsposCategoryScreen(category);
        if (target == Target.Preview && category.categoryCreations is [var creation, ..])
        {
            var thumbnail = FirebaseStorageManager.DownloadImageWithoutLocalCache(creation.id, FirebaseStorageManager.CREATIONS_THUMBS_REFERENCE, null, null, null, null);
            yield return new WaitUntil(() => thumbnail.IsCompleted);
            built.Preview.Init(creation, category, thumbnail.IsCompletedSuccessfully ? thumbnail.GetAwaiter().GetResult() : null);
        }
    }
}
