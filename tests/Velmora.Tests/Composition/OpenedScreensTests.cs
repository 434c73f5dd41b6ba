/*
 * Opens screens on a headless composed app and checks what is really showing, by stepping frames
 * until a condition holds. Up maps each screen name to such a condition, and the small lookups
 * above it answer null or false while a screen is still being built, so they can be polled from
 * the first frame. OpenedScreen composes the app and opens a named screen for most tests; those
 * that need other options or another way in compose the app themselves. The last theory starts the
 * desktop program as a process instead, to see its exit code and screenshot file.
 */
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Runtime;
using Velmora.Firebase.Auth;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.LoadingScene;
using Velmora.Quotations;
using Velmora.Scenes;

namespace Velmora.Tests.Composition;

/// <summary>Every name the command line opens, on the composed app: the screen it names comes up, not merely no error.</summary>
public sealed class OpenedScreensTests
{
    /// <summary>
    /// Finds inactive components too and gives null when there is none; whether the thing found is
    /// visible is left to Shown.
    /// </summary>
    private static T? Find<T>()
        where T : Component => SceneObject.FindFirstObjectByType<T>(includeInactive: true);

    /// <summary>
    /// Null counts as not shown, so the checks can pass a chain of ?. straight in.
    /// ActiveInHierarchy also needs the parents to be active.
    /// </summary>
    private static bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    /// <summary>
    /// IsAlive is tested before SceneObject is read, so a destroyed component counts as not shown.
    /// </summary>
    private static bool Shown(Component? component) => component is { IsAlive: true } && Shown(component.SceneObject);

    /// <summary>
    /// Stays null until the home screen has finished initializing, which keeps each check built on
    /// it false until then.
    /// </summary>
    private static HomeUI? Home => HomeUI.instance is { initialized: true } home ? home : null;

    /// <summary>
    /// Needs the router to be on the tab and home to be initialized; without a router the answer is
    /// false.
    /// </summary>
    private static bool OnTab(int tab) => Find<NavigationBarRouter>() is { activeScreenIndex: var index } && index == tab && Home is not null;

    /// <summary>
    /// Looked up again on each read, so a polled check notices the component in the frame it
    /// appears.
    /// </summary>
    private static AuthComponent? Auth => Find<AuthComponent>();

    // What shows that each screen is up.
    private static readonly Dictionary<string, Func<bool>> Up = new(StringComparer.Ordinal)
    {
        ["splash"] = () => Shown(Find<LogoAnimation>()),
        ["survey-searchbar"] = () => SceneObject.FindObjectsByType<SurveyComponent>().Any(s => s.surveyType == SurveyComponent.SurveyType.Utility && Shown(s)),
        ["survey-deco-satisfaction"] = () => SceneObject.FindObjectsByType<SurveyComponent>().Any(s => s.surveyType == SurveyComponent.SurveyType.Satisfaction && Shown(s)),
        ["kit-gallery"] = () => Shown(SceneObject.Find("Kit gallery")),
        ["loading"] = () => Shown(Find<LoadingBarComponent>()),
        ["sign-in"] = () => Shown(Auth?.presentationScreenGO),
        ["sign-in-email"] = () => Shown(Auth?.mailLoginComponent?.loginScreenGO),
        ["sign-up"] = () => Shown(Auth?.mailSignUpComponent),
        ["forgot-password"] = () => Shown(Auth?.mailLoginComponent?.forgotPaswordGO),
        ["google-chooser"] = () => Shown(Find<GoogleAccountChooserComponent>()?.listScreenGO),
        ["login-error"] = () => Shown(Auth?.errorModalGO),
        ["onboarding-survey"] = () => Shown(Auth?.onboardingSurveyComponent),
        ["link-confirmation"] = () => Shown(Find<DeepLinkActionsComponent>()?.confirmOpenCreationModalGO),
        ["link-not-possible"] = () => Shown(Find<DeepLinkActionsComponent>()?.notPossibleOpenCreationModalGO),
        ["update-notice"] = () => Shown(Find<UpdateMessageController>()?.updateModal),
        ["min-version-notice"] = () => Shown(Find<UpdateMessageController>()?.minVersionUpdateModal),
        ["home"] = () => OnTab(HomeSceneBuilder.HOME_TAB),
        ["projects"] = () => OnTab(HomeSceneBuilder.PROJECTS_TAB),
        ["quotations"] = () => OnTab(HomeSceneBuilder.QUOTATIONS_TAB) && Find<QuotationsNavigationBinder>() is { hasInitialized: true },
        ["all-projects"] = () => Home?.homeScreensController?.mainScreenComponent?.myProjectsSectionComponent is { hasShownAllProjects: true },
        ["settings"] = () => Home?.settingsComponent is { } settings && Shown(settings.screenGO ?? settings.SceneObject),
        ["language-picker"] = () => Shown(Home?.settingsComponent?.languageSelectorGO),
        ["delete-account"] = () => Shown(Home?.settingsComponent?.confirmDeleteAccountAlertModalGO),
        ["rate-prompt"] = () => Shown(InAppReview.instance?.rateUsModal),
        ["project-options"] = () => Shown(Home?.projectOptionsModalComponent) && Home!.projectOptionsModalComponent!.myProjectSelectComponent is not null,
        ["rename-project"] = () => Shown(Home?.projectOptionsModalComponent?.renameProjectAlertComponent),
        ["delete-project"] = () => Shown(Home?.projectOptionsModalComponent?.confirmDeleteProjectAlertComponent),
        ["admin-search"] = () => Shown(Home?.remoteProjectsComponent?.searchForRemoteProjectModalGO),
        ["quotation-editor"] = () => Find<QuotationsNavigationBinder>() is { quotationEditorComponent: { } editor } && Shown(editor)
                                     && editor.currentQuotation?.Id == "quotation-001",
        ["inspirations"] = () => Find<InspirationsOpener>()?.screens is { } s && Shown(s.Categories),
        ["inspiration-category"] = () => Find<InspirationsOpener>()?.screens is { } s && Shown(s.Category),
        ["inspiration-preview"] = () => Find<InspirationsOpener>()?.screens is { } s && Shown(s.Preview),
        ["file-picker"] = () => Find<FileDialogComponent>() is { dialog: not null } dialog && Shown(dialog),
    };

    public static TheoryData<string> Names() => [.. AppScreens.Names];

    /// <summary>
    /// Both sides are sorted and compared whole, so a screen name without a check fails, and so
    /// does a check whose name no longer exists.
    /// </summary>
    [Fact]
    public void Every_name_has_a_check_of_its_screen() => Assert.Equal(AppScreens.Names.Order(), Up.Keys.Order());

    [Theory]
    [MemberData(nameof(Names))]
    public void A_named_screen_comes_up(string name)
    {
        using var opened = new OpenedScreen(name);

        opened.Host.StepUntilDone(Up[name], seconds: 60);

        // A screen can come up and still have logged errors on the way, so the host's list must be
        // empty too.
        Assert.Empty(opened.Host.Errors);
    }

    [Fact]
    public void Inspirations_show_one_top_bar_in_the_window_and_it_is_their_own()
    {
        using var opened = new OpenedScreen("inspirations");
        opened.Host.StepUntilDone(Up["inspirations"], seconds: 60);
        // One more second of steps, so positions are read some time after the screen first counts
        // as shown and not in that very frame.
        opened.Host.StepSeconds(1f);

        // A bar can be active and still lie outside the view, so only those overlapping this 540
        // by 960 area are counted.
        var window = new Velmora.Engine.Ui.UiRect(0f, 0f, 540f, 960f);
        var bars = SceneObject.FindObjectsByType<Velmora.Engine.Ui.RectTransform>()
            .Where(r => r.SceneObject.Name == "Top bar" && r.SceneObject.ActiveInHierarchy && r.WorldRect.Overlaps(window))
            .ToList();
        var bar = Assert.Single(bars);
        // One bar alone is not enough: it must sit under the categories screen, or the bar of a
        // screen behind would pass.
        Assert.True(bar.Transform.IsChildOf(Find<InspirationsOpener>()!.screens!.Categories.Transform), "the bar in view is not the inspirations' own");
        Assert.Empty(opened.Host.Errors);
    }

    [Fact]
    public void The_preview_keeps_the_kit_spacing_between_its_picture_and_follow()
    {
        using var opened = new OpenedScreen("inspiration-preview");
        opened.Host.StepUntilDone(Up["inspiration-preview"], seconds: 60);
        opened.Host.StepSeconds(1f);

        var preview = Find<InspirationsOpener>()!.screens!.Preview.Transform;
        Velmora.Engine.Ui.UiRect Rect(string name) => preview.Find(name)!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.WorldRect;
        var picture = Rect("Preview");
        var follow = preview.Find("Author")!.Find("Follow")!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.WorldRect;
        // Whichever piece is on top, one difference is the gap and the other is negative. With a
        // picture from 100 to 400 and Follow from 416 to 456 they are 16 and -356, so the gap is
        // 16. Overlapping pieces give a negative gap.
        var gap = MathF.Max(follow.Y - picture.YMax, picture.Y - follow.YMax);
        // The theme's medium spacing, as the window scales it: the gap piece's own height.
        var spacing = Rect("Picture gap").Height;
        // A gap piece with no height would let any touching pair pass, so the spacing must be
        // above zero. Half a pixel is allowed for rounding.
        Assert.True(spacing > 0f && gap >= spacing - 0.5f, $"Follow {follow} is {gap} px from the picture {picture}");
    }

    [Fact]
    public void Taps_on_the_sign_up_form_after_its_errors_never_reach_the_sign_in_options_behind_it()
    {
        using var opened = new OpenedScreen("sign-up");
        opened.Host.StepUntilDone(Up["sign-up"], seconds: 60);
        var auth = Auth!;
        var chooser = Find<GoogleAccountChooserComponent>()!;
        // The button's centre is worked out once and used again each time the form is reopened
        // below.
        var send = auth.mailSignUpComponent!.signUpButtonGO!.GetComponent<Engine.Ui.RectTransform>()!.WorldRect.Center;
        // Sends the form with nothing filled in, which brings out its errors; the name error is
        // checked as the sign of that.
        opened.Host.Click(send.X, send.Y);
        opened.Host.StepSeconds(0.5f);
        Assert.True(Shown(auth.mailSignUpComponent.validateSignUpForm!.nameError));

        // Taps all over the form, on its empty places and its own controls.
        var behind = auth.signOptionsScreenGO!.GetComponentsInChildren<Engine.Ui.Button>();
        var reached = new List<string>();
        foreach (var button in behind)
        {
            // Records the name of each button behind the form that gets a click, so a failure
            // tells which one was reached.
            button.OnClick.AddListener(() => reached.Add(button.SceneObject.Name));
        }
        // Rows run from 20 to 940 in steps of 40, which is 24 rows of three taps, 72 in all.
        for (var y = 20; y < 960; y += 40)
        {
            foreach (var x in new[] { 60, 270, 480 })
            {
                opened.Host.Click(x, y);
                opened.Host.Step(3);
                // Checked after each tap, so the message can give the exact spot; the list of
                // reached buttons is checked only at the end.
                Assert.False(Shown(chooser.listScreenGO), "a tap at " + x + ", " + y + " opened the Google chooser behind the form");
                if (!Shown(auth.mailSignUpComponent))
                {
                    // The form's own "have an account" button took the tap: the form is opened again, with its errors.
                    auth.OpenMailSignUp();
                    // Sends the empty form again, so the remaining taps meet it with its errors
                    // showing, as the first ones did.
                    opened.Host.Click(send.X, send.Y);
                    opened.Host.StepSeconds(0.3f);
                }
            }
        }
        // With no buttons found behind the form the list below would be empty whatever the taps
        // did, so this keeps that check meaningful.
        Assert.NotEmpty(behind);
        Assert.Empty(reached);
    }

    [Fact]
    public void F12_in_an_editor_opened_straight_on_a_project_writes_its_screenshot()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, new AppOptions(folder.Path)
        {
            Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1_000 },
        });
        AppScenes.Register(host.Loop);
        // Gives the capture a fixed picture of two pixels, four bytes each, so the screenshot has
        // something to write on a headless loop.
        Engine.Rendering.WindowCapture.Of(host.Loop).Source = () => new Engine.Rendering.PixelBuffer(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        EditorOpening.Open(host.Loop, null, new Velmora.DecoEditionScene.BackendPictureSource(app.Backend.Storage));
        // Waits for the bridge as well as the scene name, because the key press below counts on
        // the bridge being there to handle the screenshot.
        host.StepUntilDone(() => SceneManager.ActiveSceneName == AppScenes.DecoEditionSceneName && Find<ScreenshotDetectionBridge>() is not null, seconds: 60);
        host.Step(3);

        host.PressKey(Engine.Device.ScreenshotDetector.ShortcutKey);
        // The key is held for exactly one step, so the loop sees it go down before it is released.
        host.Step();
        host.ReleaseKey(Engine.Device.ScreenshotDetector.ShortcutKey);
        var screenshots = Path.Combine(folder.Path, Engine.Device.ScreenshotDetector.FolderName);
        // The counter is polled because the screenshot may take more frames than the key press;
        // the file is looked for only once it has been handled.
        host.StepUntilDone(() => Find<ScreenshotDetectionBridge>()!.screenshotsHandled == 1, seconds: 30);

        Assert.Single(Directory.GetFiles(screenshots, "*.png"));
        // Quits the loop while the app and host are still alive; the using declarations dispose
        // them afterwards, in reverse order.
        host.Loop.RequestQuit();
    }

    [Fact]
    public void The_swap_strip_form_slides_up_the_strip_of_the_first_garland_with_its_sub_elements_filled()
    {
        using var folder = new TempFolder();
        int projectId;
        // This first app is there only so the project can be composed into the folder. It is
        // disposed before the second one opens the same folder, and only the project's id is
        // carried over.
        using (new ComposedApp(folder.Path))
        {
            // The seed is fixed so that each run composes from the same starting point.
            projectId = new Velmora.DeveloperTools.ProjectComposer(seed: 2).Compose(40, 4, folder.Path).id;
        }
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, new AppOptions(folder.Path)
        {
            Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1_000 },
        });
        AppScenes.Register(host.Loop);
        // The form is the prefix followed by the id, and the id is also passed on its own.
        EditorOpening.Open(host.Loop, EditorToolOpening.StripPrefix + projectId, projectId, new Velmora.DecoEditionScene.BackendPictureSource(app.Backend.Storage));

        SubElementToChangeSelectorComponent? Strip() => Find<SubElementToChangeSelectorComponent>();
        // The strip counts as ready only when its loading skeleton is off and it is visible, since
        // it can be shown while still loading.
        host.StepUntilDone(() => Strip() is { loadingSkeleton.ActiveSelf: false } s && Shown(s), seconds: 120);
        host.Step(30);

        var strip = Strip()!;
        // A slot is the parent of its thumbnail; those whose parent is switched off are left out
        // of the count.
        var slots = strip.thumbnailSubElementsImages.Where(i => i.Transform.Parent!.SceneObject.ActiveSelf).ToList();
        var placed = strip.associateProjectElement!;
        Assert.Equal(placed.projectSubElements!.Count, slots.Count);
        // Equal counts would also hold for zero and zero, so at least one slot is required.
        Assert.True(slots.Count > 0);
        // Slid up in the bottom menu's panel slot, with the check button that closes it.
        Assert.Equal(0f, strip.Transform.Parent!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.AnchoredPosition.Y, 2);
        Assert.True(Shown(Find<BottomMenuComponent>()!.checkButton));
        // Each picture and title lies inside the slot that clips the panels, so none is cut away.
        var clip = strip.Transform.Parent!.Parent!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.WorldRect;
        // A title belongs to the picture with the same index in the strip's two lists, so both are
        // checked for each slot in use.
        Assert.All(slots.SelectMany(i => new[] { i.RectTransform, strip.subElementsTexts[strip.thumbnailSubElementsImages.IndexOf(i)].RectTransform }), r =>
        {
            // Only top and bottom are compared, with half a pixel to spare.
            Assert.True(r.WorldRect.Min.Y >= clip.Min.Y - 0.5f && r.WorldRect.Max.Y <= clip.Max.Y + 0.5f, $"{r.SceneObject.Name} {r.WorldRect} outside {clip}");
        });
        host.Loop.RequestQuit();
    }

    [Fact]
    public void The_generator_form_opens_the_catalogue_sheet_with_the_generator_on_its_term()
    {
        // Null from Check means the form is accepted. The two spaces in the term are deliberate
        // input: they must reach the generator as typed.
        Assert.Null(CatalogueOpening.Check("generator:globos  rosas", out var target, out _));
        Assert.Equal(Velmora.DecoEditionScene.CatalogueOpenerComponent.Target.Generator, target);
        Assert.Contains(CatalogueOpening.GeneratorPrefix + "TERM", AppScreens.Forms);
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, new AppOptions(folder.Path)
        {
            Backend = new BackendOptions { PasswordIterations = 1_000 },
        });
        AppScenes.Register(host.Loop);

        // The term is taken from the form separately and passed beside the target, which says only
        // that the generator is wanted.
        CatalogueOpening.Open(host.Loop, target, 0, new Velmora.DecoEditionScene.BackendPictureSource(app.Backend.Storage), app.Backend.DocumentDatabase,
            CatalogueOpening.GeneratorTerm("generator:globos  rosas")!);
        // A function and not a value, because the modal does not exist until some frames after the
        // call to Open.
        var modal = (Func<Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorModalComponent?>)
            (() => Find<Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorModalComponent>());
        host.StepUntilDone(() => modal()?.elementGeneratorComponent is { } g && Shown(g), seconds: 60);
        host.Step(5);

        var generator = modal()!.elementGeneratorComponent!;
        // Exact equality, so trimming or joining the inner spaces would fail here.
        Assert.Equal("globos  rosas", generator.searchTerm);
        Assert.True(Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorModalComponent.isModalOpen);
        Assert.True(Shown(generator.chooseStyleUIAnimator));
        // The browse content made way for it, as a banner's tap leaves it.
        Assert.False(Shown(modal()!.elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject));
        Assert.False(Shown(modal()!.seasonBannerComponent));
        // The opener must be gone once the sheet is up.
        Assert.Null(Find<Velmora.DecoEditionScene.CatalogueOpenerComponent>());
        host.Loop.RequestQuit();
    }

    [Theory]
    [InlineData("garland:0", 2, false)]
    [InlineData("kit-gallery", 0, true)]
    [InlineData("export:4242", 2, false)]
    [InlineData("project:4242", 2, false)]
    public async Task A_refused_open_writes_no_screenshot(string name, int exitCode, bool written)
    {
        // Runs the real program with its own data folder. The "kit-gallery" case is the
        // counterpart: it exits with 0 and writes the file, which shows that these arguments do
        // produce a screenshot when the open is accepted.
        using var folder = new TempFolder();
        var shot = folder.File("shot.png");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll"), "--data-dir", folder.Folder("data"), "--open", name, "--screenshot", shot, "--frames", "5", "--size", "108x192"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var program = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from the start, before waiting, since a full pipe would stop the
        // program from ever exiting.
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // After two minutes the token cancels the wait and the test fails with an exception
        // instead of hanging.
        await program.WaitForExitAsync(limit.Token);

        // The program's errors and output become the message, so a wrong exit code comes with its
        // reason.
        Assert.True(exitCode == program.ExitCode, await errors + await output);
        Assert.Equal(written, File.Exists(shot));
    }

    /// <summary>The app composed on a folder of its own and opened on a named screen, as the command line opens it, in English.</summary>
    private sealed class OpenedScreen : IDisposable
    {
        private readonly TempFolder folder = new();
        private readonly AppComposition app;

        public OpenedScreen(string name)
        {
            // The earlier app is disposed at the end of this block, before the app under test is
            // composed on the same folder and finds the project there.
            if (name is "project-options" or "rename-project" or "delete-project")
            {
                // Their sheet is the first project card's: home needs a project.
                using var earlier = new ComposedApp(folder.Path);
                Velmora.DB.Models.Project.CreateProject("Fiesta", 1, null);
            }
            Host = new HeadlessHost();
            // The seed is loaded only for names starting with "inspiration", so
            // "inspiration-preview" gets it and "home" does not.
            var options = new AppOptions(folder.Path)
            {
                Backend = new BackendOptions { LoadSeed = name.StartsWith("inspiration", StringComparison.Ordinal), PasswordIterations = 1_000 },
                Language = new LanguageOptions { Language = MultilanguageManager.ENG, DeviceCulture = new CultureInfo("en-GB") },
            };
            app = AppComposition.Compose(Host.Loop, options);
            AppScenes.Register(Host.Loop);
            // True means only that the name was accepted; the caller still has to step Host until
            // the screen is up.
            Assert.True(AppScreens.Open(Host.Loop, name));
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            // The loop quits first, then host and app are disposed, and the folder goes last
            // because the app's data lies in it.
            Host.Loop.RequestQuit();
            Host.Dispose();
            app.Dispose();
            folder.Dispose();
        }
    }
}
