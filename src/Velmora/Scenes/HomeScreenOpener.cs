using System.Collections;
using Velmora.DB;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Scenes;

/// <summary>
/// Opens home straight from the command line: the app-wide objects of the first scene come up without the
/// splash, and home is entered once the database and the document database are ready, as after a sign-in.
/// </summary>
public sealed class HomeScreenOpener : Component
{
    /// <summary>Builds the opened scene: the database owner, the app-wide objects and this opener.</summary>
    public static void Build(Scene scene)
    {
        new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();
        AppWideObjectsBuilder.Build(EngineLoop.Ambient?.Services.Find<Cloud.EmbeddedBackend>());
        new SceneObject(nameof(HomeScreenOpener)).AddComponent<HomeScreenOpener>();
    }

    protected override void Start() => StartRoutine(OpenHome());

    private static IEnumerator OpenHome()
    {
        yield return new WaitUntil(static () => DatabaseManager.isLoaded && FirebaseInitializer.IsInitialized);
        yield return SceneManager.LoadSceneAsync(AppScenes.HOME_SCENE);
    }
}
