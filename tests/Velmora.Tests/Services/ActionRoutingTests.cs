/*
 * Checks where notices and creation links lead, in an app of three small scenes: loading (0), home
 * (2) and editor (3). The constructor registers them with just the objects the routing touches,
 * then adds a main controller carrying the notice and link modules and two modals. A test moves
 * with GoTo, runs a notice or link, and steps the host until the result shows in the editor's open
 * menu, a modal or the recorded downloads. Loading progress is played by hand through the static
 * flags HomeUI.projectsLoaded and DecoEditionController.projectLoaded; these, the user role and
 * the Firestore instance outlive a test, so Dispose resets them.
 */
using System.Text;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.HomeScene;

namespace Velmora.Tests.Services;

public sealed class ActionRoutingTests : IDisposable
{
    // The editor scene opens a project at its start, so the scene needs a database of its own.
    private readonly Velmora.Tests.DB.TestDatabase database = new();
    private readonly HeadlessHost host = new();
    private readonly IDisposable connection;
    /// <summary>
    /// Filled by the fake download in the home scene; an empty list shows that nothing was fetched.
    /// </summary>
    private readonly List<(string Id, bool Merge)> downloads = [];
    private readonly MainController controller;
    private readonly NotificationActionsModule notices;
    private readonly DeepLinkActionsComponent deepLinks;
    private readonly SceneObject confirmModal;
    private readonly SceneObject notPossibleModal;
    /// <summary>
    /// Null until the home scene has been built, as editorUi is until the editor has; a test must
    /// load the scene before using either.
    /// </summary>
    private RemoteProjectsComponent? remoteProjects;
    private DecoEditionUI? editorUi;

    public ActionRoutingTests()
    {
        // Must be in force before the editor scene loads, since the editor opens a project as it
        // starts.
        connection = Velmora.DB.SharedConnection.Use(database.Db);
        MainController.userRole = MainController.ADMIN_ROLE;
        HomeUI.projectsLoaded = false;
        DecoEditionController.projectLoaded = false;
        FirebaseInitializer.InitializeFirestore(new RecordingDocumentDatabase());
        host.WithScene(0, "LoadingScene", _ => { })
            .WithScene(2, "HomeScene", _ =>
            {
                var errorNotice = new SceneObject("error notice");
                errorNotice.SetActive(false);
                remoteProjects = new SceneObject("remote projects").AddComponent<RemoteProjectsComponent>(r =>
                {
                    r.errorModalGO = errorNotice;
                    r.downloadCreation = (id, merge) =>
                    {
                        // The fake download finishes at once and puts the id in the title, so a
                        // test can tell which creation reached the controller.
                        downloads.Add((id, merge));
                        return Task.FromResult<Project?>(new Project { title = "creation " + id });
                    };
                });
            })
            .WithScene(3, "DecoEditionScene", _ =>
            {
                var selector = new SceneObject("selector modal");
                var searchBar = selector.AddComponent<ElementsSearcherBarComponent>();
                var modal = selector.AddComponent<SelectorModalComponent>(m => m.elementsSearcherBarComponent = searchBar);
                // Starts hidden, so finding it active later proves that the notice opened it.
                selector.SetActive(false);
                editorUi = new SceneObject("editor ui").AddComponent<DecoEditionUI>(u => u.selectorModalComponent = modal);
                new SceneObject("editor").AddComponent<DecoEditionController>(c =>
                {
                    c.decoEditionUI = editorUi;
                    c.editionState = DecoEditionState.Current;
                });
            });
        host.LoadFirstScene(0);
        var app = new SceneObject("main controller");
        controller = app.AddComponent<MainController>();
        notices = app.AddComponent<NotificationActionsModule>(n => n.editor = new Velmora.Scenes.EditorNoticeActions());
        controller.notificationActionsModule = notices;
        deepLinks = app.AddComponent<DeepLinkActionsComponent>(a => a.home = new HomeCreationLinks());
        confirmModal = new SceneObject("confirm modal", app);
        confirmModal.SetActive(false);
        deepLinks.confirmOpenCreationModalGO = confirmModal;
        notPossibleModal = new SceneObject("not possible modal", app);
        notPossibleModal.SetActive(false);
        deepLinks.notPossibleOpenCreationModalGO = notPossibleModal;
        host.Step();
    }

    public void Dispose()
    {
        MainController.userRole = "";
        HomeUI.projectsLoaded = false;
        DecoEditionController.projectLoaded = false;
        FirebaseInitializer.Firestore = null;
        // Torn down from user to used: the host, then the connection, then the database behind it.
        host.Dispose();
        connection.Dispose();
        database.Dispose();
    }

    /// <summary>
    /// Requests the scene and gives the load two frames to take effect.
    /// </summary>
    private void GoTo(int scene)
    {
        SceneManager.LoadScene(scene);
        host.Step(2);
    }

    /// <summary>The editor loads, then reports its project built a few frames later, as the stage does.</summary>
    private void EditorFinishesLoading()
    {
        host.StepUntil(() => SceneManager.ActiveSceneName == "DecoEditionScene", 50);
        host.Step(3);
        Assert.NotNull(editorUi);
        // Being in the editor scene is not enough: the pending action must hold back until
        // projectLoaded is raised, and only then open its menu.
        Assert.Null(editorUi.openBottomMenuCategory);
        DecoEditionController.projectLoaded = true;
        host.Step(3);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("globos dorados", "globos dorados")]
    public void ANoticeOpensTheCatalogueSelectorAndSearchesANonEmptyValue(string value, string searched)
    {
        GoTo(2);

        notices.RunAction("open_selector_elements", value);
        EditorFinishesLoading();

        Assert.Equal(DecoEditionUI.CATALOGUE_SELECTOR, editorUi!.openBottomMenuCategory);
        var selector = editorUi.selectorModalComponent!;
        Assert.True(selector.SceneObject.ActiveSelf);
        Assert.Equal(searched, selector.elementsSearcherBarComponent!.searchedString);
        Assert.True(MainController.projectIsReadyToBeLoaded);
    }

    /// <summary>
    /// Spaces around the number and a minus sign are accepted, so " -3 " gives -3. Text, a decimal
    /// such as "12.5" and an empty value give null, and the garland menu still opens.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("doce", null)]
    [InlineData("12.5", null)]
    [InlineData("", null)]
    public void AGarlandNoticeOpensItsSubcategoryOrTheGarlandMenu(string value, int? subcategory)
    {
        GoTo(2);

        notices.RunAction("open_selector_garlands", value);
        EditorFinishesLoading();

        Assert.Equal(DecoEditionUI.GARLAND_MENU, editorUi!.openBottomMenuCategory);
        Assert.Equal(subcategory, editorUi.openGarlandsSubcategory);
    }

    [Fact]
    public void AnUnknownNoticeActionRunsNothing()
    {
        GoTo(2);

        notices.RunAction("open_settings", "x");
        // Ten frames leave time for a wrongly started scene change to show.
        host.Step(10);

        Assert.Equal("HomeScene", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Each row holds the scene, the role and the modal expected; an empty modal means that neither
    /// may show.
    /// </summary>
    public static TheoryData<int, string, string> Links => new()
    {
        { 2, "admin", "confirm" },
        { 2, "student", "" },
        { 3, "admin", "not possible" },
        { 3, "student", "" },
        { 0, "student", "" },
    };

    /// <summary>In home an administrator confirms first; in the editor the link cannot be opened; others see nothing.</summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void ACreationLinkActsByScene(int scene, string role, string modal)
    {
        MainController.userRole = role;
        // Scene 0 was already loaded by the constructor.
        if (scene != 0)
        {
            GoTo(scene);
        }

        deepLinks.OnTryOpenCreation("creation-42", merge: false);
        // Raised so that a link waiting for the project list has its condition met and cannot pass
        // merely by still waiting.
        HomeUI.projectsLoaded = true;
        host.Step(3);

        Assert.Equal(modal == "confirm", confirmModal.ActiveSelf);
        Assert.Equal(modal == "not possible", notPossibleModal.ActiveSelf);
        // The id is kept even when no modal shows, but nothing is downloaded without a
        // confirmation.
        Assert.Equal("creation-42", deepLinks.creation_id);
        Assert.Empty(downloads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AConfirmedLinkDownloadsTheCreationWithItsGarlandsOnlyFlagAndOpensIt(bool merge)
    {
        GoTo(2);
        deepLinks.OnTryOpenCreation("creation-42", merge);
        // With home already active the question appears within the call, before a step and without
        // projectsLoaded.
        Assert.True(confirmModal.ActiveSelf);

        // Takes no arguments: the id and the merge flag recorded below are those stored by
        // OnTryOpenCreation.
        deepLinks.OpenCreation();
        host.Step(3);

        Assert.Equal([("creation-42", merge)], downloads);
        Assert.Equal("creation creation-42", controller.inEditionProject!.title);
        host.StepUntil(() => SceneManager.ActiveSceneName == "DecoEditionScene", 50);
    }

    [Fact]
    public void ALinkDuringTheSplashAsksOnceHomeHasListedTheProjects()
    {
        deepLinks.OnTryOpenCreation("creation-7", merge: true);
        host.Step(3);
        Assert.False(confirmModal.ActiveSelf);

        GoTo(2);
        // Reaching home does not release the waiting link; the raised flag does, on the next
        // frame.
        Assert.False(confirmModal.ActiveSelf);
        HomeUI.projectsLoaded = true;
        host.Step();

        Assert.True(confirmModal.ActiveSelf);
        Assert.True(deepLinks.mergeGarlands);
        Assert.Empty(downloads);
    }

    /// <summary>
    /// Empty, holding a slash or backslash, a dot name, holding a control character, or too long:
    /// "é" takes two bytes in UTF-8, so 751 of them make 1502, over the limit of 1500.
    /// </summary>
    public static TheoryData<string> BadIds => ["", "a/b", "..", ".", "a\\b", "a\u0001b", new string('é', 751)];

    [Theory]
    [MemberData(nameof(BadIds))]
    public void ALinkWhoseIdIsNotOneDocumentIdShowsTheErrorNotice(string id)
    {
        GoTo(2);

        deepLinks.OnTryOpenCreation(id, merge: false);
        // Called in spite of the refusal, to show that confirming a refused link starts no
        // download.
        deepLinks.OpenCreation();
        host.Step(3);

        Assert.True(remoteProjects!.errorModalGO!.ActiveSelf);
        Assert.False(confirmModal.ActiveSelf);
        Assert.Empty(downloads);
        // A refused id is not kept, unlike a well-formed one.
        Assert.Equal("", deepLinks.creation_id);
    }

    [Fact]
    public void TheIdCheckAcceptsTheLongestPlainId()
    {
        // The limit counts bytes, not characters: 750 times 2 is exactly 1500 and still passes.
        Assert.True(DeepLinkActionsComponent.IsPlainDocumentId(new string('é', 750)));
        Assert.Equal(1500, Encoding.UTF8.GetByteCount(new string('é', 750)));
        // A dot inside an id is accepted; only "." and ".." as whole ids are refused.
        Assert.True(DeepLinkActionsComponent.IsPlainDocumentId("AbC-123_x.y"));
    }
}
