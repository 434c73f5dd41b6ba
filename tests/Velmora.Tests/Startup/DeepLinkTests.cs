/*
 * Tests the path of a link that opens the app, from `HandleUrl` through routing to the
 * confirmation in home, and the desktop's hand-over between two starts. The first class builds a
 * headless host with a loading scene and a small home scene, whose search component records
 * downloads in a list instead of fetching. Role, loaded projects and database are static, so the
 * constructor sets them before the first scene loads and `Dispose` puts them back. The second
 * class composes the desktop app over a temporary data folder and calls `Program.Main` again with
 * the same folder.
 */
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;
using Velmora.Tests.Services;
using Kit = Velmora.Common.ScreenKit.ScreenKit;

namespace Velmora.Tests.Startup;

/// <summary>Links that open the app: which are routed, and that nothing is fetched before the user confirms.</summary>
public sealed class DeepLinkTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly IDisposable texts;
    private readonly List<(string Id, bool Merge)> downloads = [];
    private readonly DeepLinkManager manager;
    private readonly DeepLinkActionsComponent actions;

    public DeepLinkTests()
    {
        texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
        // The static role must be set before home is used: with an empty role the confirmation
        // does not open, as the test of the user who is no administrator shows.
        MainController.userRole = MainController.ADMIN_ROLE;
        HomeUI.projectsLoaded = true;
        FirebaseInitializer.InitializeFirestore(new RecordingDocumentDatabase());
        host.WithScene(0, "LoadingScene", _ => { })
            .WithScene(2, "HomeScene", _ =>
            {
                var kit = new Kit(Theme.Default);
                var canvas = kit.Canvas("Home");
                kit.Page(canvas.Transform);
                // As in home, the creation search waits hidden until it is used.
                var search = new SceneObject("creation search", canvas.SceneObject);
                // The delegate stands where a real download would start. It notes the id and the
                // merge flag and returns a null project, so the tests can tell that a fetch was
                // asked for without any data behind it.
                search.AddComponent<RemoteProjectsComponent>(r => r.downloadCreation = (id, merge) =>
                {
                    downloads.Add((id, merge));
                    return Task.FromResult<Project?>(null);
                });
                search.SetActive(false);
                DeepLinkObjectsBuilder.BuildConfirmation(kit, canvas.Transform);
            });
        host.LoadFirstScene(0);
        var links = new SceneObject("deep links");
        // `actions` has to be assigned before the manager is added, because the manager's set-up
        // lambda reads that field.
        actions = links.AddComponent<DeepLinkActionsComponent>(a => a.home = new Velmora.HomeScene.HomeCreationLinks());
        manager = links.AddComponent<DeepLinkManager>(m => m.deepLinkActionsComponent = actions);
        host.Step();
    }

    /// <summary>
    /// Static values outlive the test class, so they are cleared here; otherwise the administrator
    /// role or the recording database would leak into whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        MainController.userRole = "";
        HomeUI.projectsLoaded = false;
        FirebaseInitializer.Firestore = null;
        host.Dispose();
        texts.Dispose();
        folder.Dispose();
    }

    private const string Site = "https://velmora.app/";

    /// <summary>A link and the creation it asks for ("" when it is refused or routes nothing), and whether only its garlands.</summary>
    public static TheoryData<string, string, string, bool> Links => new()
    {
        { "open", Site + "open/creation?id=abc", "abc", false },
        { "merge", Site + "merge-garlands-from-creation?id=abc", "abc", true },
        { "case and slashes", "https://VELMORA.app//Open/Creation/?ID=abc", "abc", false },
        { "the last of two ids", Site + "open/creation?id=a&id=b", "b", false },
        { "escapes in key and value", Site + "open/creation?%69d=caf%C3%A9&&x", "café", false },
        { "other keys first", Site + "open/creation?utm=x&id=abc", "abc", false },
        { "other path", Site + "open/creations?id=abc", "", false },
        { "no id", Site + "open/creation?idx=abc", "", false },
        { "an empty id", Site + "open/creation?id", "", false },
        { "an id that is a path", Site + "open/creation?id=a%2Fb", "", false },
        { "an id that climbs", Site + "open/creation?id=..", "", false },
        { "a control character in the id", Site + "open/creation?id=a%01b", "", false },
        { "plain http", "http://velmora.app/open/creation?id=abc", "", false },
        { "another host", "https://creations.example/open/creation?id=abc", "", false },
        { "a host that only starts alike", "https://velmora.app.example/open/creation?id=abc", "", false },
        { "a subdomain", "https://www.velmora.app/open/creation?id=abc", "", false },
        { "user information", "https://someone@velmora.app/open/creation?id=abc", "", false },
        { "another port", "https://velmora.app:8443/open/creation?id=abc", "", false },
        { "the app's scheme, route as authority", "velmora://open/creation?id=abc", "", false },
        { "intent with its scheme", "intent://velmora.app/open/creation?id=abc#Intent;package=app;scheme=https;end", "abc", false },
        { "intent without a scheme entry", "intent://velmora.app/merge-garlands-from-creation?id=abc#Intent;package=app;end", "abc", true },
        { "intent without a marker", "INTENT://velmora.app/open/creation?id=abc", "abc", false },
        { "intent rewritten to http", "intent://velmora.app/open/creation?id=abc#intent;SCHEME=http;end", "", false },
        { "intent rewritten to another scheme", "intent://velmora.app/open/creation?id=abc#Intent;scheme=file;end", "", false },
        { "not a link", "open/creation?id=abc", "", false },
        { "empty", "", "", false },
        { "a raw line break", Site + "open/creation?id=abc\nx", "", false },
    };

    /// <summary>
    /// Runs in the loading scene, where no confirmation exists, so an accepted id simply stays in
    /// `creation_id`. Keys and values are decoded before they are judged: `%69d` becomes `id`, and
    /// `a%2Fb` becomes `a/b`, which is refused as a path. An intent link counts as https unless its
    /// fragment names another scheme; `#intent;SCHEME=http` is refused, which also shows that
    /// marker and key are matched in any letter case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_is_routed_only_from_an_allowed_origin_with_a_plain_id(string why, string link, string id, bool merge)
    {
        manager.HandleUrl(link);

        // `Assert.True` is used for its message, which names the failing row and the id that was
        // routed.
        Assert.True(id == actions.creation_id, $"{why}: routed \"{actions.creation_id}\"");
        Assert.Equal(merge, actions.mergeGarlands);
        // The link is kept exactly as it came in, also when it was refused.
        Assert.Equal(link, manager.LastUrl);
    }

    [Fact]
    public void The_allow_list_is_a_setting_and_the_authority_still_is_no_part_of_the_path()
    {
        manager.settings = new DeepLinkSettings(["https://velmora.app", "https://open"]);

        manager.HandleUrl("https://open/creation?id=abc");
        Assert.Equal("", actions.creation_id);

        manager.HandleUrl("https://open/open/creation?id=abc");
        Assert.Equal("abc", actions.creation_id);
    }

    /// <summary>
    /// Presses a button of the confirmation by a click at its centre on the screen, not by calling
    /// its handler, so layout and hit testing take part. The path is relative to
    /// `Content/Buttons/`. Thirty frames pass before the click, for the modal to open and be laid
    /// out, and thirty after it, for the result to show.
    /// </summary>
    private void Tap(string path)
    {
        var modal = actions.confirmOpenCreationModalGO!;
        host.Step(30);
        var button = modal.Transform.Find("Content/Buttons/" + path)!.SceneObject.GetComponent<RectTransform>()!;
        var centre = button.WorldRect.Center;
        host.Click(centre.X, centre.Y);
        host.Step(30);
    }

    /// <summary>
    /// Sends the same link twice: cancelled first, then confirmed. Both runs use the same steps, so
    /// the merge flag must travel from the route to the download unchanged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_home_a_link_downloads_nothing_until_the_user_confirms_the_creation_it_names(bool merge)
    {
        SceneManager.LoadScene(2);
        host.Step(3);
        var link = Site + (merge ? "merge-garlands-from-creation" : "open/creation") + "?id=fiesta-42";

        manager.HandleUrl(link);
        host.Step(30);
        Assert.True(actions.confirmOpenCreationModalGO!.ActiveSelf);
        Assert.Equal("fiesta-42", actions.confirmCreationIdText!.Text);
        Assert.Empty(downloads);

        Tap("Cancel");
        Assert.False(actions.confirmOpenCreationModalGO.ActiveSelf);
        // Cancelling has to forget the id as well as close the modal, or the refused creation
        // would still be pending.
        Assert.Equal("", actions.creation_id);
        Assert.Empty(downloads);

        manager.HandleUrl(link);
        Tap("Confirm");
        // Comparing the whole list proves that the confirmed link downloaded once and the
        // cancelled one left nothing behind.
        Assert.Equal([("fiesta-42", merge)], downloads);
    }

    [Fact]
    public void A_user_who_is_no_administrator_is_asked_nothing_and_nothing_is_fetched()
    {
        // Overrides the administrator role of the constructor, before home is loaded and the link
        // arrives.
        MainController.userRole = "";
        SceneManager.LoadScene(2);
        host.Step(3);

        manager.HandleUrl(Site + "open/creation?id=fiesta-42");
        host.Step(30);

        // The modal was built with the scene and is merely inactive, so this checks that it stayed
        // closed, not that it is missing.
        Assert.False(actions.confirmOpenCreationModalGO!.ActiveSelf);
        Assert.Empty(downloads);
    }
}

/// <summary>The desktop's forms of the system's links: the launch link, and a second start that hands its link to the running program.</summary>
public sealed class DesktopLinkTests
{
    private const string Launch = "https://velmora.app/open/creation?id=launch";
    private const string Later = "https://velmora.app/merge-garlands-from-creation?id=later";

    /// <summary>
    /// Covers three exit codes of a second start: 0 when the link was handed over, 2 when the link
    /// is malformed, 3 when the folder is in use and there is no link to pass on.
    /// </summary>
    [Fact]
    public void A_second_start_with_a_link_hands_it_to_the_program_holding_the_data_folder_and_ends_with_0()
    {
        using var data = new TempFolder();
        // Holding the lock here makes the later calls of `Main` second starts, although they run
        // in this same process. The `using` variables are released in reverse order: the app, then
        // the lock, then the folder.
        using var held = DataFolderLock.TryAcquire(data.Path);
        Assert.NotNull(held);
        using var app = new Velmora.Tests.Composition.ComposedApp(data.Path,
            onHost: h => Velmora.Desktop.CompositionRoot.ListenToLinks(h.Loop, data.Path, Launch));
        app.Host.Step();
        var manager = DeepLinkManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal(Launch, manager.LastUrl);

        Assert.Equal(0, Velmora.Desktop.Program.Main(["--data-dir", data.Path, "--link", Later]));
        // The link travels through files in the data folder, so the running app needs frames and
        // some time to pick it up.
        app.Host.StepUntilDone(() => manager.LastUrl == Later, seconds: 30);

        // A text that is no link is refused at the command line and never reaches the inbox.
        Assert.Equal(2, Velmora.Desktop.Program.Main(["--data-dir", data.Path, "--link", "https://velmora.app/\u0001"]));
        // An empty inbox shows two things: the file of the accepted link was taken out, and the
        // refused text was never written.
        Assert.Empty(Directory.GetFiles(Path.Combine(data.Path, LinkInbox.FolderName)));
        // Without a link a second start is still refused.
        Assert.Equal(3, Velmora.Desktop.Program.Main(["--data-dir", data.Path]));
    }
}
