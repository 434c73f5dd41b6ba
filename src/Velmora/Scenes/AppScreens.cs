using Velmora.Common;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes.Surveys;

namespace Velmora.Scenes;

/// <summary>
/// The screens that can be opened by name from the command line, so each can be looked at and checked
/// on its own: one table of name and builder. A screen other than the splash opens in a scene of its own.
/// </summary>
public static class AppScreens
{
    /// <summary>The build index of the scene a named screen is opened in.</summary>
    public const int OPENED_SCREEN_SCENE = 99;

    public const string OpenedSceneName = "OpenedScreen";

    private static readonly (string Name, Action<Scene> Build)[] Table =
    [
        ("splash", FirstSceneBuilder.Build),
        ("survey-searchbar", _ => Survey(SurveyComponent.SurveyType.Utility, SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY)),
        ("survey-deco-satisfaction", _ => Survey(SurveyComponent.SurveyType.Satisfaction, SurveysModule.DECO_SATISFACTION_SURVEY_KEY)),
        ("kit-gallery", KitGalleryBuilder.Build),
        ("loading", _ => Loading()),
        ("sign-in", AuthSceneBuilder.Build),
        ("sign-in-email", _ => SignIn(a => a.OpenMailLogin())),
        ("sign-up", _ => SignIn(a => a.OpenMailSignUp())),
        ("forgot-password", _ => SignIn(a =>
        {
            a.OpenMailLogin();
            a.mailLoginComponent!.OpenForgotPassword();
        })),
        ("google-chooser", _ => SignIn(a => a.firebaseAuthManager!.GoogleMethodSignIn())),
        ("login-error", _ => SignIn(a =>
        {
            a.OpenMailLogin();
            a.LoginError();
        })),
        ("onboarding-survey", _ => SignIn(a => a.onboardingSurveyComponent!.Init())),
        ("link-confirmation", _ => LinkNotice(confirm: true)),
        ("link-not-possible", _ => LinkNotice(confirm: false)),
        ("update-notice", _ => Notice(minimum: false)),
        ("min-version-notice", _ => Notice(minimum: true)),
        ("home", HomeScreenOpener.Build),
        ("inspirations", InspirationsOpener.Builder(InspirationsOpener.Target.Categories)),
        ("inspiration-category", InspirationsOpener.Builder(InspirationsOpener.Target.Category)),
        ("inspiration-preview", InspirationsOpener.Builder(InspirationsOpener.Target.Preview)),
        ("file-picker", _ => FilePickerDialog()),
    ];

    // Home's tabs, settings, sheet and dialogs, each opened inside the home scene once it is up.
    private static readonly (string Name, Action<Scene> Build)[] HomeParts =
        [.. HomeScreenOpener.Parts.Select(p => (p.Name, (Action<Scene>)(scene => HomeScreenOpener.Build(scene, p.Open))))];

    private static readonly (string Name, Action<Scene> Build)[] All = [.. Table, .. HomeParts];

    /// <summary>The names, in the table's order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(t => t.Name)];

    /// <summary>The named forms that take an id, opened outside the table: "garland:ID", "catalogue:ID", "bottom-selector:ID",
    /// "garland-editor:ID", "garland-palettes:ID", "garland-merge:ID", "text:new", "text:ID", "swap-strip:ID", "export:ID", "colourable:ID", "backdrop:ID", "generator:TERM" and the editor's element tools.</summary>
    public static IReadOnlyList<string> Forms { get; } =
        [GarlandScreenBuilder.Prefix + "ID", CatalogueOpening.CataloguePrefix + "ID", CatalogueOpening.BottomSelectorPrefix + "ID",
         GarlandEditorOpening.EditorPrefix + "ID", GarlandEditorOpening.PalettesPrefix + "ID", GarlandEditorOpening.MergePrefix + "ID",
         EditorToolOpening.Prefix + EditorToolOpening.NewText, EditorToolOpening.Prefix + "ID", EditorToolOpening.StripPrefix + "ID",
         EditorToolOpening.ExportPrefix + "ID", EditorToolOpening.ColorablePrefix + "ID", EditorToolOpening.BackdropPrefix + "ID",
         CatalogueOpening.GeneratorPrefix + "TERM", .. PictureToolScreens.Forms];

    /// <summary>The builder of a named screen, or null for an unknown name.</summary>
    public static Action<Scene>? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (GarlandScreenBuilder.ElementIdOf(name) is { } id)
        {
            return _ => GarlandScreenBuilder.Build(id);
        }
        return Array.Find(All, t => string.Equals(t.Name, name, StringComparison.Ordinal)).Build;
    }

    /// <summary>Loads the named screen on a loop whose scenes are registered; false for an unknown name.</summary>
    public static bool Open(EngineLoop loop, string name)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var build = Find(name);
        if (build is null)
        {
            return false;
        }
        if (name == "splash")
        {
            loop.LoadSceneNow(AppScenes.FIRST_SCENE);
            return true;
        }
        loop.RegisterScene(OPENED_SCREEN_SCENE, OpenedSceneName, build);
        loop.LoadSceneNow(OPENED_SCREEN_SCENE);
        return true;
    }

    // The desktop's file dialog as a pick opens it, over a plain page; what it answers is logged.
    private static void FilePickerDialog()
    {
        MultilanguageManager.Init();
        var kit = ScreenKit.OfApp();
        kit.Page(kit.Canvas("File picker").Transform);
        Velmora.Engine.Device.FilePicker.Current.PickFile(ImagePicker.ImagePicker.ImageMimeType,
            path => Velmora.Engine.Device.Log.Info(path is null ? ImagePicker.ImagePicker.PickCanceledLog : ImagePicker.ImagePicker.PickSuccessLog + path));
    }

    // The overlay of an editor load while a creation downloads: the bar creeping toward 30.
    private static void Loading()
    {
        MultilanguageManager.Init();
        var overlay = LoadingOverlayBuilder.Build(ScreenKit.OfApp());
        overlay.LoadingScreen.SetActive(true);
        overlay.Bar.Restart();
        overlay.Bar.SetTargetPercentage(30f);
    }

    // Home with one of its version notices up, the update notice with the default text.
    private static void Notice(bool minimum)
    {
        MultilanguageManager.Init();
        var notices = HomeSceneBuilder.Build(ScreenKit.OfApp(), StorePages.Default);
        if (minimum)
        {
            notices.OpenMinVersionUpdateModal();
        }
        else
        {
            notices.SetChangebleText(FirebaseRemoteConfigController.DefaultModalText);
            notices.OpenUpdateModal();
        }
    }

    // Home with a creation link waiting for the user's confirmation, or the editor's notice that it cannot open one there.
    private static void LinkNotice(bool confirm)
    {
        MultilanguageManager.Init();
        var kit = new ScreenKit(Theme.Default, new Icons(AppIcons.DefaultFolder));
        var manager = DeepLinkObjectsBuilder.Build(kit);
        HomeSceneBuilder.Build(kit, StorePages.Default);
        var actions = manager.deepLinkActionsComponent!;
        EngineLoop.Current.MainThread.Post(_ =>
        {
            actions.creation_id = "fiesta-42";
            var modal = confirm ? actions.confirmOpenCreationModalGO : actions.notPossibleOpenCreationModalGO;
            if (confirm)
            {
                actions.confirmCreationIdText!.Text = actions.creation_id;
            }
            modal!.GetComponent<ModalPresenter>()!.Show();
        }, null);
    }

    // The sign-in scene past its presentation, with one of its forms or modals open.
    private static void SignIn(Action<AuthComponent> open)
    {
        MultilanguageManager.Init();
        var screen = AuthSceneBuilder.Build(AuthSceneBuilder.Kit());
        screen.presentationScreenGO?.SetActive(false);
        screen.OpenSignOptionsScreen();
        // Opened once the scene has started, as a user's steps would: the screen keeps its own
        // texts at start (the login error's among them).
        EngineLoop.Current.MainThread.Post(_ => open(screen), null);
    }

    // A survey panel open over the app's page, as it shows after its trigger.
    private static void Survey(SurveyComponent.SurveyType kind, string key)
    {
        var kit = ScreenKit.OfApp();
        kit.Page(kit.Canvas("Page").Transform);
        var module = SurveysCanvasBuilder.Build();
        module.surveyComponents.Single(p => p.surveyType == kind).Init(key);
    }
}
