/*
 * Takes an exported design through its realistic render: building the request, storing the reply,
 * and showing it in the carousel and the reveal. OpenAndExport brings the editor to the open
 * export screen; Render then runs the request routine alone, while other tests go through the
 * buttons and their alerts. The render function is either a loopback server with a scripted reply,
 * which some tests hold back to look at the loading state, or the local functions host. Its
 * address lives in the static UrlDataRetrieverModule.Settings, so a test sets it before anything
 * is sent. Stored renders are files below the project's folder, and the screen keeps their paths
 * and sprites as two lists in the same order.
 */
using System.Text;
using Velmora.Cloud;
using Velmora.Cloud.Analytics;
using Velmora.Cloud.Functions;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Device.Shared;

namespace Velmora.Tests.DecoEditionScene.Export;

/// <summary>
/// The realistic render of an exported design, with a signed-in user of a real embedded backend: the query it sends,
/// against a scripted stand-in of the render function; the render stored byte for byte; and the local host's alert.
/// </summary>
public sealed class RealismRenderTests : IDisposable
{
    private readonly GestureWorld w = new();
    private readonly Velmora.Tests.Remote.SignedInBackend cloud = new("velmora-realism-");
    private readonly EmbeddedBackend backend;
    private readonly MemoryAnalyticsSink analytics = new();
    /// <summary>
    /// Null unless a test calls StartLocalHost; Dispose hands it to the backend's clean-up either
    /// way.
    /// </summary>
    private FunctionsHost? host;

    public RealismRenderTests()
    {
        RenderWorld.Of(w.Host.Loop).Attach(new RecordingRenderBackend());
        MultilanguageManager.Init();
        backend = cloud.Backend;
        w.Host.Loop.Services.Set(backend);
        // The texts made by the tests belong to this group, so its row has to exist before the
        // first of them.
        w.Db.Group(Group.MY_TEXTS_GROUP);
    }

    public void Dispose()
    {
        w.Dispose();
        cloud.Dispose(host);
    }

    /// <summary>The local functions host with its real functions; its picture functions have no service behind them.</summary>
    private void StartLocalHost()
    {
        host = new FunctionsHost(backend, TimeProvider.System);
        Velmora.Functions.VelmoraFunctions.RegisterAll(host, backend);
        var started = host;
        // Started on a pool thread because this one blocks for the result: continuations that
        // wanted to come back to this thread would wait for it forever.
        Task.Run(() => started.StartAsync()).GetAwaiter().GetResult();
        // The address loses its final slash because the call puts its own between address and
        // function name.
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(host.Address!.ToString().TrimEnd('/'), "");
    }

    private ExportDecoScreenComponent Screen => DecoEditionModule.instance!.exportDecoScreenComponent!;

    /// <summary>
    /// Makes a text element in the database, with content, colour and effect as attribute rows that
    /// refer to its id, so the element has to be created first. The effect decides whether a render
    /// request mentions the text: the neon value does, "1" does not.
    /// </summary>
    private Element Text(string text, string colour, string effect)
    {
        var element = w.Db.Element(Group.MY_TEXTS_GROUP, 1, e => e.type = Element.TYPE_BOX_COLLIDER);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_CONTENT_ATTRIBUTE, text);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_COLOR_ATTRIBUTE, colour);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.TEXT_EFFECT_ATTRIBUTE, effect);
        return element;
    }

    /// <summary>The editor on a project of one square and the texts, exported (one element more than the background: no creation).</summary>
    private void OpenAndExport(params Element[] texts)
    {
        w.Open((0f, 0f, 1f, 0, 0));
        new SceneObject("mixpanel").AddComponent<MixpanelEventsModule>(m => m.mixpanel = new MixpanelClient(analytics, null));
        // Added one at a time with frames in between, so the stage holds them in the order given;
        // the order of the neon texts in a request depends on it.
        foreach (var text in texts)
        {
            w.Controller.AddElementToProject(text);
            w.Host.Step(2);
        }
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Screen.IsOpen, seconds: 10);
        // The screen reads the project's renders in its first frame, as it does before the user can press anything.
        w.Host.Step();
    }

    /// <summary>The render function held until <paramref name="answer"/> is set; the realism switch on; exported until the realism button shows.</summary>
    private LoopbackHttpServer ExportWithRealismOn(TaskCompletionSource<byte[]?> answer)
    {
        // Every request gets the same task, so all wait until the test sets the answer. The caller
        // owns the server and disposes of it.
        var standIn = new LoopbackHttpServer(_ => answer.Task);
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        // Saved before the export, because the screen decides on showing the realism button as it
        // opens.
        FirebaseCacheManager.SaveFirebaseRealismAIConfig(new FirebaseRealismAIConfig { is_active = true });
        OpenAndExport(Text("Ana", "#FF0066", "1"));
        w.Host.StepUntilDone(() => Screen.realismButtonGO!.ActiveSelf, seconds: 10);
        return standIn;
    }

    /// <summary>
    /// Runs the request routine on the screen itself, past the buttons, alerts and loading view,
    /// and steps frames until it has ended. The wrapper is there because the end of a yielded
    /// routine can only be seen from the line after it.
    /// </summary>
    private void Render()
    {
        var done = false;
        Screen.StartRoutine(Run());
        w.Host.StepUntilDone(() => done, seconds: 30);

        System.Collections.IEnumerator Run()
        {
            yield return Screen.RealismCorutine();
            done = true;
        }
    }

    /// <summary>
    /// Both "empty" and an empty id leave creation_id out, and no neon text leaves neonItems out.
    /// The items are written as JSON and then escaped for the URL, so a quotation mark in a text
    /// becomes %5C%22 and the # of a colour %23.
    /// </summary>
    [Theory]
    [InlineData("empty", false, "")]
    [InlineData("", false, "")]
    [InlineData("abc123", false, "?creation_id=abc123")]
    [InlineData("empty", true, "?neonItems=%5B%7B%22text%22%3A%22Feliz%20%5C%22Ana%5C%22%22%2C%22color%22%3A%22%23FF0066%22%7D%5D")]
    [InlineData("abc123", true, "?creation_id=abc123&neonItems=%5B%7B%22text%22%3A%22Feliz%20%5C%22Ana%5C%22%22%2C%22color%22%3A%22%23FF0066%22%7D%5D")]
    // A colour from someone else's creation holding a quotation mark stays inside its JSON string.
    [InlineData("empty", true, "?neonItems=%5B%7B%22text%22%3A%22Feliz%20%5C%22Ana%5C%22%22%2C%22color%22%3A%22%23FF%5C%2200%22%7D%5D", "#FF\"00")]
    public void The_query_names_the_creation_unless_there_is_none_and_the_neon_texts_when_there_are_some(string decision, bool neon, string query, string colour = "#FF0066")
    {
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings("http://127.0.0.1:9", "");
        NeonItem[] items = neon ? [new NeonItem { text = "Feliz \"Ana\"", color = colour }] : [];

        // Builds the call without sending it, so nothing has to listen at the address, and the two
        // picture bytes need not be a real picture.
        var call = RealismRender.Call([1, 2], decision, items);

        Assert.Equal("http://127.0.0.1:9/" + RealismRender.Function + query, call.Url);
        Assert.Equal(CloudFunctionCall.PngContentType, call.ContentType);
    }

    [Fact]
    public void Only_neon_texts_are_sent_in_stage_order_in_single_blanks_with_a_hash_before_the_colour()
    {
        // Covers the clean-up in one text: blanks at the ends go, runs of blanks, tabs and line
        // breaks shrink to one, and FF0066 gains its hash. The text in the middle has another
        // effect and is left out without disturbing the order.
        OpenAndExport(Text("  Feliz\n\n cumple \t Ana  ", "FF0066", ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON), Text("Sin neón", "#00FF00", "1"),
            Text("Hola", "#00AAFF", ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON));

        var items = RealismRender.NeonItems(w.Stage.elementInStageComponentsList);

        Assert.Equal([("Feliz cumple Ana", "#FF0066"), ("Hola", "#00AAFF")], items.Select(i => (i.text, i.color)));
    }

    [Fact]
    public void A_render_is_stored_byte_for_byte_newest_first_the_first_as_first_time_and_later_ones_as_regenerate()
    {
        var render = new Picture(6, 4).EncodePng();
        using var standIn = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK",
            Encoding.UTF8.GetBytes("{\"image\":\"data:image/png;base64," + Convert.ToBase64String(render) + "\"}"), "application/json"));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        OpenAndExport(Text("Ana", "#FF0066", ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON));
        // One time for each render, down to the millisecond, which is the last part of the file
        // name: 03:04:05.006 becomes 030405006. A further reading of the clock would throw on the
        // empty queue.
        var times = new Queue<DateTime>([new DateTime(2026, 12, 28, 3, 4, 5, 6, DateTimeKind.Utc), new DateTime(2026, 12, 28, 3, 4, 6, 7, DateTimeKind.Utc)]);
        Screen.utcNow = times.Dequeue;

        Render();
        Render();

        // Two renders make two requests; Take(1) picks the first, whose contents are examined
        // below.
        var request = Assert.Single(standIn.Received.Take(1));
        // The design is too small for a creation, so the query has the neon texts and no
        // creation_id.
        Assert.Equal("/" + RealismRender.Function + "?neonItems=" + Uri.EscapeDataString("[{\"text\":\"Ana\",\"color\":\"#FF0066\"}]"), request.Target);
        Assert.StartsWith("Bearer ", request.Header("Authorization"), StringComparison.Ordinal);
        // The body is the snapshot as a PNG at its full size.
        Assert.True(Picture.TryReadHeader(request.Body, out var sent, out _));
        Assert.Equal((DecoEditionModule.instance!.ss!.Width, DecoEditionModule.instance.ss.Height), (sent.Width, sent.Height));
        var folder = Path.Combine(w.DataFolder, RealismRender.ProjectFolder(w.Main.inEditionProject!.id));
        Assert.Equal([Path.Combine(folder, "CreacionRealism_20261228030406007.png"), Path.Combine(folder, "CreacionRealism_20261228030405006.png")],
            Screen.previousRealismGeneratedImagesPaths);
        // Compared byte by byte: the reply's picture is decoded from base64 and written as it is,
        // not encoded anew.
        Assert.All(Screen.previousRealismGeneratedImagesPaths, p => Assert.Equal(render, File.ReadAllBytes(p)));
        Assert.Equal(2, Screen.previousRealismGeneratedSprites.Count);
        Assert.False(Screen.isLoadingRealism);
        Assert.NotNull(Screen.historyList);
        Assert.Equal([RealismRender.FirstTimeEvent, RealismRender.RegenerateEvent],
            analytics.Records.Where(r => r.Name == "Generate Realism AI").Select(r => r.Property("Type")));
        // The decision stays for a second render in the same opening; read again, the folder gives the same lists.
        Assert.Equal(DecoEditionModule.EMPTY_CREATION_PARAMETER_ID, Screen.creationIdParameter);
        var paths = Screen.previousRealismGeneratedImagesPaths.ToList();
        Screen.LoadPreviousRealismDecos();
        Assert.Equal(paths, Screen.previousRealismGeneratedImagesPaths);
    }

    /// <summary>
    /// Three ways to have no render: valid JSON with an empty picture, JSON that is null, and text
    /// that does not parse. All must end in the same message instead of an exception that leaves
    /// the screen loading.
    /// </summary>
    [Theory]
    [InlineData("{\"image\":\"\"}")]
    [InlineData("null")]
    [InlineData("not json")]
    public void A_reply_without_a_render_ends_loading_with_text_364_and_stores_nothing(string reply)
    {
        using var standIn = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK", Encoding.UTF8.GetBytes(reply), "application/json"));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        OpenAndExport();
        var issues = new List<string>();
        Screen.onCallRealismIssue = issues.Add;

        Render();

        Assert.False(Screen.isLoadingRealism);
        Assert.Equal([MultilanguageManager.instance!.GetUiName(RealismRender.IssueTextId)], issues);
        Assert.Empty(RealismRender.StoredRenders(w.DataFolder, w.Main.inEditionProject!.id));
    }

    [Fact]
    public void A_render_without_a_token_sends_nothing_and_ends_loading_with_text_364()
    {
        using var standIn = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK", Encoding.UTF8.GetBytes("{}"), "application/json"));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        OpenAndExport();
        // Signed out after the export, so the screen is open as usual and what fails is fetching
        // the token for the request.
        backend.Auth.SignOut();
        var issues = new List<string>();
        Screen.onCallRealismIssue = issues.Add;
        using var log = new LogCapture();

        Render();

        // The token is needed before the request goes out, so the server must not have heard
        // anything at all.
        Assert.Empty(standIn.Received);
        Assert.Contains(log.Entries, e => e.Message.StartsWith(CloudFunctionCall.TokenFailedLog, StringComparison.Ordinal));
        Assert.False(Screen.isLoadingRealism);
        Assert.Equal([MultilanguageManager.instance!.GetUiName(RealismRender.IssueTextId)], issues);
        Assert.Empty(RealismRender.StoredRenders(w.DataFolder, w.Main.inEditionProject!.id));
    }

    [Fact]
    public void Without_a_picture_service_the_local_hosts_alert_shows_in_the_users_language()
    {
        StartLocalHost();
        // Set before the render, since the alert is shown in the language in use when the answer
        // comes. The quotation marks in the text below also pass through the local host's real
        // function.
        MultilanguageManager.instance!.LANG = MultilanguageManager.GER;
        OpenAndExport(Text("Ana \"la\" fiesta", "#FF0066", ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON));

        Render();

        Assert.Equal("Es ist kein Bilddienst eingerichtet.", Screen.issueBodyText);
        Assert.False(Screen.isLoadingRealism);
        Assert.Empty(Screen.previousRealismGeneratedImagesPaths);
    }

    [Fact]
    public void The_status_at_save_says_whether_the_design_is_as_its_last_render()
    {
        var render = new Picture(6, 4).EncodePng();
        using var standIn = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK",
            Encoding.UTF8.GetBytes("{\"image\":\"data:image/png;base64," + Convert.ToBase64String(render) + "\"}"), "application/json"));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        OpenAndExport();
        var key = ExportDecoScreenComponent.REALISM_GENERATED_PREF_PREFIX + w.Main.inEditionProject!.id;
        // Saving a design without a render must not leave a mark, which gives the starting point
        // for the two saves that follow.
        w.Controller.SaveDeco(goToMain: false, saveThumbnail: false);
        Assert.False(Preferences.HasKey(key));

        Render();
        w.Controller.SaveDeco(goToMain: false, saveThumbnail: false);
        Assert.True(ExportDecoScreenComponent.HasRealismBeenGeneratedForCurrentProject());

        // Closed so that the drag reaches the square on the stage.
        Screen.Close();
        var from = GestureWorld.At(w.Element(0));
        w.Play($"1 press {w.Px(from)}\n3 move {w.Px(from.X + 1f, from.Y)}\n5 move {w.Px(from.X + 2f, from.Y)}\n7 release {w.Px(from.X + 2f, from.Y)}");
        w.Controller.SaveDeco(goToMain: false, saveThumbnail: false);
        // The mark belongs to the design as it was rendered: once a square has moved, the next
        // save takes it away.
        Assert.False(Preferences.HasKey(key));
    }

    [Fact]
    public void Stand_in_renders_load_newest_first_each_with_its_picture()
    {
        w.Open((0f, 0f, 1f, 0, 0));
        var project = w.Main.inEditionProject!.id;
        Velmora.Desktop.ComposeProjectCommand.WriteRenders(w.DataFolder, project, 3);

        Screen.LoadPreviousRealismDecos();

        var paths = Screen.previousRealismGeneratedImagesPaths;
        Assert.Equal(3, paths.Count);
        // The names carry their time in digits of fixed width, so descending ordinal order is
        // newest first.
        Assert.Equal(paths.OrderByDescending(p => p, StringComparer.Ordinal), paths);
        // Arrays compare by reference, so their contents are turned into hex strings to count the
        // different pictures.
        Assert.Equal(3, paths.Select(p => Convert.ToHexString(File.ReadAllBytes(p))).Distinct().Count());
        Assert.Equal(3, Screen.previousRealismGeneratedSprites.Count(s => s is not null));
    }

    [Fact]
    public void Renders_read_again_release_the_ones_they_replace_but_the_one_shown_and_all_go_with_the_screen()
    {
        w.Open((0f, 0f, 1f, 0, 0));
        Velmora.Desktop.ComposeProjectCommand.WriteRenders(w.DataFolder, w.Main.inEditionProject!.id, 3);
        Screen.LoadPreviousRealismDecos();
        var first = Screen.previousRealismGeneratedSprites.Select(s => s!.Texture).ToList();
        // Puts the newest render on show, which makes its texture the one that the reload must not
        // destroy.
        Screen.realismDecoImage!.Sprite = Screen.previousRealismGeneratedSprites[0];

        Screen.LoadPreviousRealismDecos();

        // The reload makes new textures for all three files. Of the old ones the shown one
        // survives, since the image still draws it, and the other two are released.
        Assert.Equal([true, false, false], first.Select(t => t.IsAlive));
        var second = Screen.previousRealismGeneratedSprites.Select(s => s!.Texture).ToList();
        Assert.Equal(3, second.Count(t => t.IsAlive));
        EngineObject.Destroy(Screen.SceneObject);
        // Destroying takes effect as frames run, so the textures are looked at after two of them.
        w.Host.Step(2);
        Assert.DoesNotContain(second, t => t.IsAlive);
    }

    private static byte[] RenderReply(byte[] render) => LoopbackHttpServer.Reply(200, "OK",
        Encoding.UTF8.GetBytes("{\"image\":\"data:image/png;base64," + Convert.ToBase64String(render) + "\"}"), "application/json");

    private ImagesCarouselComponent Carousel => Screen.imagesCarouselComponent!;

    /// <summary>
    /// The carousel's visible state in one value: left arrow, right arrow, the panel that holds
    /// them, and the "position/count" text.
    /// </summary>
    private (bool Left, bool Right, bool Ui, string Progress) Arrows() => (Carousel.leftArrowButton!.SceneObject.ActiveSelf,
        Carousel.rightArrowButton!.SceneObject.ActiveSelf, Carousel.caruouselUIGO!.ActiveSelf, Carousel.progressText!.Text);

    [Fact]
    public void Stored_renders_open_in_the_carousel_and_presses_during_a_slide_are_ignored()
    {
        OpenAndExport();
        Velmora.Desktop.ComposeProjectCommand.WriteRenders(w.DataFolder, w.Main.inEditionProject!.id, 3);
        Screen.LoadPreviousRealismDecos();

        Screen.ShowPreviousRenders();
        w.Host.StepUntilDone(() => Carousel.SceneObject.ActiveSelf && !Screen.previewPanelGO!.ActiveSelf, seconds: 5);
        // At the first of three there is nothing to the left, so that arrow is hidden; at the last
        // the same holds for the right one.
        Assert.Equal((false, true, true, "1/3"), Arrows());
        Assert.False(Screen.previewPanelGO!.ActiveSelf);
        Assert.True(Screen.backButtonGO!.ActiveSelf);

        Carousel.rightArrowButton!.OnClick.Invoke();
        // Two frames put the slide under way but not at its end, so the next presses fall inside
        // it; the screen's buttons are locked for the same time.
        w.Host.Step(2);
        Assert.False(Screen.buttonsCG!.Interactable);
        Carousel.rightArrowButton.OnClick.Invoke();
        Carousel.leftArrowButton!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Carousel.CanPress, seconds: 5);
        Assert.Equal((true, true, true, "2/3"), Arrows());
        Assert.True(Screen.buttonsCG.Interactable);
        // The path has to follow the picture, because saving and sharing a render work from
        // currentRealismPath.
        Assert.Equal(Screen.previousRealismGeneratedImagesPaths[1], Screen.currentRealismPath);
        Assert.Same(Screen.previousRealismGeneratedSprites[1], Carousel.CurrentImage!.Sprite);

        Carousel.rightArrowButton.OnClick.Invoke();
        w.Host.StepUntilDone(() => Carousel.CanPress, seconds: 5);
        Assert.Equal((true, false, true, "3/3"), Arrows());
        // At the last picture a press starts no slide, so CanPress holds straight away, without a
        // frame in between.
        Carousel.rightArrowButton.OnClick.Invoke();
        Assert.True(Carousel.CanPress);

        Screen.OnPressBackFromRealismButton();
        Assert.True(Screen.previewPanelGO.ActiveSelf);
        Assert.False(Carousel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void One_render_shows_without_arrows_or_progress_and_the_arrows_do_nothing()
    {
        OpenAndExport();
        Velmora.Desktop.ComposeProjectCommand.WriteRenders(w.DataFolder, w.Main.inEditionProject!.id, 1);
        Screen.LoadPreviousRealismDecos();

        Screen.ShowPreviousRenders();
        w.Host.StepUntilDone(() => Carousel.SceneObject.ActiveSelf, seconds: 5);
        // Calls the handlers directly, as the hidden buttons offer no press; with one picture both
        // must leave the index at 0 and start no slide.
        Carousel.OnPressRight();
        Carousel.OnPressLeft();

        Assert.Equal((false, false, false, "1/1"), Arrows());
        Assert.True(Carousel.CanPress);
        Assert.Equal(0, Carousel.CurrentIndex);
    }

    [Fact]
    public void Leaving_while_a_render_loads_asks_first_and_the_render_is_still_stored()
    {
        // Continuations run elsewhere, so SetResult returns at once and the server's reply is not
        // sent on the test's thread.
        var answer = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var standIn = new LoopbackHttpServer(_ => answer.Task);
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        OpenAndExport(Text("Ana", "#FF0066", "1"));
        Velmora.Desktop.ComposeProjectCommand.WriteRenders(w.DataFolder, w.Main.inEditionProject!.id, 2);
        Screen.LoadPreviousRealismDecos();
        // With stored renders on disk but neither a history list nor the mark of an up-to-date
        // render, the button asks whether to see the earlier ones or make another. Passing true to
        // the answer below chooses to make one.
        Screen.historyList = null;
        Preferences.DeleteKey(ExportDecoScreenComponent.REALISM_GENERATED_PREF_PREFIX + w.Main.inEditionProject.id);

        Screen.RealismButtonAction();
        Assert.Equal(ExportDecoScreenComponent.ALERT_CONTENT_SEE_PREVIOUS_OR_GENERATE, Screen.ShownAlert);
        Screen.ApplyRealismOrSeePreviuosGeneratedRealismImages(true);
        // The buttons fold away as the picture grows into the loading view.
        w.Host.StepUntilDone(() => standIn.Received.Count > 0 && Carousel.SceneObject.ActiveSelf && !Screen.buttonsPanelGO!.ActiveSelf, seconds: 20);
        // The loading picture is the carousel's first of three, with the buttons hidden while it shows.
        Assert.Equal("1/3", Carousel.progressText!.Text);
        Assert.Same(Screen.defaultToTransformPreviewImage!.Transform.Parent!.SceneObject.GetComponent<Image>(), Carousel.CurrentImage);
        Assert.False(Screen.buttonsPanelGO!.ActiveSelf);
        Assert.True(Screen.isLoadingRealism);

        Screen.Exit();
        Assert.Equal(ExportDecoScreenComponent.ALERT_CONTENT_CONFIRM_EXIT, Screen.ShownAlert);
        Assert.True(Screen.IsOpen);
        Screen.OnPressConfirmExit();
        Assert.False(Screen.IsOpen);
        // Leaving does not add anything by itself: the list still has the two stored renders while
        // the answer is held back.
        Assert.Equal(2, Screen.previousRealismGeneratedImagesPaths.Count);

        answer.SetResult(RenderReply(new Picture(6, 4).EncodePng()));
        // Counts the files on disk on each call, so the wait follows the storing itself and not
        // the screen's lists.
        var stored = () => RealismRender.StoredRenders(w.DataFolder, w.Main.inEditionProject.id).Count();
        w.Host.StepUntilDone(() => stored() == 3, seconds: 20);
        // The routine goes on after the screen has closed and adds the render to both lists. They
        // must keep the same length, since a picture's path is found by its index.
        Assert.Equal(3, Screen.previousRealismGeneratedImagesPaths.Count);
        Assert.Equal(Screen.previousRealismGeneratedImagesPaths.Count, Screen.previousRealismGeneratedSprites.Count);
    }

    [Fact]
    public void Without_a_picture_service_the_realism_button_ends_in_the_alert_and_back_at_the_snapshot()
    {
        StartLocalHost();
        // Needed before the export, or the realism button would not show and there would be
        // nothing to press.
        FirebaseCacheManager.SaveFirebaseRealismAIConfig(new FirebaseRealismAIConfig { is_active = true });
        OpenAndExport(Text("Ana", "#FF0066", ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON));
        w.Host.StepUntilDone(() => Screen.realismButtonGO!.ActiveSelf, seconds: 10);

        Screen.realismButtonGO!.GetComponent<Button>()!.OnClick.Invoke();
        // The press starts the routine at once; its field is set before a frame runs and goes back
        // to null when the work is over.
        Assert.NotNull(Screen.applyRealismRoutine);
        w.Host.StepUntilDone(() => Screen.ShownAlert == ExportDecoScreenComponent.ALERT_CONTENT_REALISM_ISSUE, seconds: 30);
        // Still so once the alert has run its first frames.
        w.Host.Step(3);

        Assert.Equal("No picture service is set up.", Screen.issueBodyLabel!.Text);
        Assert.False(Screen.isLoadingRealism);
        Assert.True(Screen.previewPanelGO!.ActiveSelf);
        Assert.False(Carousel.SceneObject.ActiveSelf);
        Assert.True(Screen.realismButtonGO.ActiveSelf);
        Assert.False(Screen.backButtonGO!.ActiveSelf);
        Assert.Empty(Screen.previousRealismGeneratedImagesPaths);
        // The rows that folded away for the loading view are whole again.
        w.Host.Step(2);
        Assert.Equal(Screen.shareDecorationModule!.shareButton!.RectTransform.Rect.Height, Screen.realismButtonGO.GetComponent<RectTransform>()!.Rect.Height, 0.5f);
        // Two rows both folded to nothing would also have equal heights; a height above 10 rules
        // that out.
        Assert.True(Screen.realismButtonGO.GetComponent<RectTransform>()!.Rect.Height > 10f);
        Assert.Equal(1f, Screen.realismButtonGO.GetComponent<CanvasGroup>()!.Alpha);
    }

    private RealismAIAnimation Reveal => Screen.realismAIAnimation!;

    /// <summary>
    /// Steps the frames of the given time at 60 a second, rounded up, and two more so that
    /// something due exactly then has happened: 1 second is 62 frames, 1.5 seconds are 92.
    /// </summary>
    private void StepFor(float seconds) => w.Host.Step((int)MathF.Ceiling(seconds * 60f) + 2);

    [Fact]
    public void The_realism_tooltip_shows_once_a_second_after_the_button_and_opens_the_introduction_whose_try_starts_a_render()
    {
        var answer = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var standIn = ExportWithRealismOn(answer);
        var tooltip = Screen.realismAIFeatureTooltipComponent!;
        // The preference is set as soon as the button shows, a second ahead of the tooltip itself.
        Assert.Equal(1, Preferences.GetInt(ExportDecoScreenComponent.RealismTooltipShownKey));
        Assert.False(tooltip.SceneObject.ActiveSelf);

        StepFor(1f);
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Equal(MultilanguageManager.instance!.GetUiName(Velmora.Scenes.ExportDecoScreenBuilder.RealismTooltipLearnTextId), tooltip.actionButtonText!.Text);

        tooltip.actionButton!.OnClick.Invoke();
        var introduction = Screen.realismAIFeatureIntroductionComponent!;
        StepFor(0.3f);
        Assert.False(tooltip.SceneObject.ActiveSelf);
        Assert.True(introduction.SceneObject.ActiveSelf);
        Assert.True(introduction.tryButtonGO!.ActiveSelf);
        Assert.Same(Screen.previewImage!.Sprite, introduction.picture!.Sprite);

        // Trying closes the introduction and starts a render without a further question.
        introduction.OnPressTryButton();
        w.Host.StepUntilDone(() => standIn.Received.Count > 0, seconds: 20);
        StepFor(0.3f);
        Assert.False(introduction.SceneObject.ActiveSelf);
        Assert.True(Screen.isLoadingRealism);

        // Once shown, never again: not on the next export.
        Screen.OnPressConfirmExit();
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Screen.IsOpen && Screen.realismButtonGO!.ActiveSelf, seconds: 10);
        StepFor(1.5f);
        Assert.False(tooltip.SceneObject.ActiveSelf);
        // Lets the held request finish before the server is disposed of.
        answer.SetResult(RenderReply(new Picture(6, 4).EncodePng()));
    }

    [Fact]
    public void A_realism_button_pressed_within_the_second_keeps_the_tooltip_for_the_next_opening()
    {
        var answer = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var standIn = ExportWithRealismOn(answer);
        var tooltip = Screen.realismAIFeatureTooltipComponent!;

        // Pressed while the tooltip is still waiting its second. The wait is dropped and the
        // preference, already 1 by then, goes back to 0, so the explanation is not lost.
        Screen.OnPressRealismAIButton();
        StepFor(1.5f);

        // Over the loading view the tooltip would point at a button no longer there.
        Assert.True(Screen.isLoadingRealism);
        Assert.False(tooltip.SceneObject.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt(ExportDecoScreenComponent.RealismTooltipShownKey));

        Screen.OnPressConfirmExit();
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Screen.IsOpen && Screen.realismButtonGO!.ActiveSelf, seconds: 10);
        // Long enough for the one-second wait of the second opening, where nobody presses the
        // button.
        StepFor(1.2f);
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(ExportDecoScreenComponent.RealismTooltipShownKey));
        answer.SetResult(RenderReply(new Picture(6, 4).EncodePng()));
    }

    [Fact]
    public void Esc_leaves_the_export_screen_not_the_editor_and_asks_first_while_a_render_is_made()
    {
        var answer = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var standIn = ExportWithRealismOn(answer);
        Screen.OnPressRealismAIButton();
        w.Host.StepUntilDone(() => standIn.Received.Count > 0, seconds: 20);

        // While a render is being made, the key asks just as Exit does and leaves the screen open.
        PressEscape();
        Assert.True(Screen.IsOpen);
        Assert.Equal(ExportDecoScreenComponent.ALERT_CONTENT_CONFIRM_EXIT, Screen.ShownAlert);

        Screen.OnPressConfirmExit();
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Screen.IsOpen, seconds: 10);
        var module = DecoEditionModule.instance;
        PressEscape();
        w.Host.Step(10);
        Assert.False(Screen.IsOpen);
        // The same module and a living controller show that the key closed the export screen and
        // was not also taken by the editor as a wish to leave.
        Assert.Same(module, DecoEditionModule.instance);
        Assert.True(w.Controller.IsAlive);
        answer.SetResult(RenderReply(new Picture(6, 4).EncodePng()));

        // Holds the key for one frame and then lets it go, so a frame sees it pressed; the three
        // frames after the release leave time for the reaction.
        void PressEscape()
        {
            w.Host.PressKey(Velmora.Engine.Input.Key.Escape);
            w.Host.Step();
            w.Host.ReleaseKey(Velmora.Engine.Input.Key.Escape);
            w.Host.Step(3);
        }
    }

    [Fact]
    public void A_render_is_revealed_over_the_snapshot_a_tap_covers_it_again_and_the_alternate_design_makes_a_second()
    {
        // The two renders differ in shape, 6 × 4 and 4 × 6, so the sprite's size later tells which
        // one is shown. A third request would find the queue empty.
        var renders = new Queue<byte[]>([new Picture(6, 4).EncodePng(), new Picture(4, 6).EncodePng()]);
        using var standIn = new LoopbackHttpServer(_ => RenderReply(renders.Dequeue()));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
        OpenAndExport(Text("Ana", "#FF0066", ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON));

        Screen.ApplyRealismOrSeePreviuosGeneratedRealismImages(true);
        // The routine ends when the render is stored and its reveal has been started; the
        // animation then runs on its own, hence a second wait for it.
        w.Host.StepUntilDone(() => Screen.applyRealismRoutine is null, seconds: 30);
        Assert.True(Reveal.IsOneShotActive());
        Assert.Same(Screen.defaultToTransformPreviewImage!.Transform.Parent!.SceneObject.GetComponent<Image>(), Carousel.CurrentImage);
        w.Host.StepUntilDone(() => !Reveal.IsOneShotActive(), seconds: 10);

        // Revealed: the mask is open over the whole picture, the alternate-design button is up and explained once.
        var frameWidth = Reveal.SceneObject.GetComponent<RectTransform>()!.Rect.Width;
        // With the padding as wide as the frame, the mask has moved across the whole picture, and
        // the dividing line stands half a width from the middle, at the edge.
        Assert.Equal(frameWidth, Reveal.realismRectMask2D!.Padding.X, 1f);
        Assert.Equal(frameWidth / 2f, Reveal.realismLineRT!.AnchoredPosition.X, 1f);
        Assert.True(Reveal.IsAlternateButtonShown);
        Assert.True(Reveal.alternateDesignTooltipComponent!.SceneObject.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(RealismAIAnimation.AlternateTooltipShownKey));
        Assert.Same(Screen.previousRealismGeneratedSprites[0], Screen.realismDecoImage!.Sprite);
        Assert.True(Screen.IsRenderShown);
        Assert.Equal(Screen.previousRealismGeneratedImagesPaths[0], Screen.currentRealismPath);

        // A tap covers it again in half a second (the snapshot is what is saved then); a second one uncovers it without the button.
        Reveal.OnPressImage();
        // A tap during the movement is ignored. If it counted, the render would be on its way back
        // and not covered after one duration.
        Reveal.OnPressImage();
        StepFor(RealismAIAnimation.TapDuration);
        Assert.False(Reveal.IsRealismShown());
        Assert.False(Screen.IsRenderShown);
        Reveal.OnPressImage();
        // Waits for the button's growing time as well, so a button that was wrongly brought up
        // would be visible by now.
        StepFor(RealismAIAnimation.TapDuration + Reveal.circleScaleDuration);
        Assert.True(Reveal.IsRealismShown());
        Assert.False(Reveal.IsAlternateButtonShown);

        // Another version of the same design: a second request, the new render first, the first one at "2/2".
        Reveal.PlayForwardOnce(null, showAlternateButton: true);
        w.Host.StepUntilDone(() => !Reveal.IsOneShotActive(), seconds: 10);
        Reveal.alternateDesignButtonImage!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Screen.isLoadingRealism);
        Assert.False(Reveal.IsRealismShown());
        w.Host.StepUntilDone(() => Screen.applyRealismRoutine is null, seconds: 30);
        Assert.Equal(2, standIn.Received.Count);
        Assert.Equal(2, Screen.previousRealismGeneratedImagesPaths.Count);
        // The size is that of the second reply, so the new render has taken the first place and
        // the earlier one has moved to "2/2".
        Assert.Equal((4f, 6f), (Screen.realismDecoImage.Sprite!.Rect.Width, Screen.realismDecoImage.Sprite.Rect.Height));
        Assert.Equal("1/2", Carousel.progressText!.Text);
        Carousel.OnPressRight();
        w.Host.StepUntilDone(() => Carousel.CanPress, seconds: 5);
        Assert.Equal("2/2", Carousel.progressText.Text);
        Assert.Equal(Screen.previousRealismGeneratedImagesPaths[1], Screen.currentRealismPath);
    }

    [Fact]
    public void A_stage_of_one_element_never_offers_the_realism_button_and_of_two_offers_it()
    {
        FirebaseCacheManager.SaveFirebaseRealismAIConfig(new FirebaseRealismAIConfig { is_active = true });
        w.OpenNew();
        Assert.Single(w.Stage.elementInStageComponentsList);
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Screen.IsOpen, seconds: 10);
        // Nothing signals that a button will stay hidden, so the test gives it half a second's
        // worth of frames to appear.
        w.Host.Step(30);
        Assert.False(Screen.realismButtonGO!.ActiveSelf);
        Screen.Exit();

        // The text makes two elements on the stage. The same editor then offers the button, so the
        // count is taken at each export.
        w.Controller.AddElementToProject(Text("Ana", "#FF0066", "1"));
        w.Host.Step(2);
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Screen.IsOpen && Screen.realismButtonGO!.ActiveSelf, seconds: 10);
    }
}
