/*
 * Drives the catalogue's AI element generator against a loopback HTTP server that plays its cloud
 * functions. GenerativeStandIn points UrlDataRetrieverModule.Settings at itself and answers from
 * its Replies table, while ElementGeneratorTests signs a user in, opens the selector sheet and
 * presses the generator's buttons. A typical test calls Open to fetch ideas, picks a prompt or
 * style, calls Generate with a scripted reply, then checks tiles, stored elements, files and the
 * manageGeneratedImages report. Settings is shared static state, so the last assignment decides
 * where requests go, and a reply must be in place before the step that asks for it.
 */
using System.Text;
using System.Text.Json;
using Velmora.Cloud.Functions;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.Device.Shared;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>A scripted stand-in of the generative functions: each function's reply is set by the test, every request is kept.</summary>
public sealed class GenerativeStandIn : IDisposable
{
    /// <summary>
    /// The trailing space is part of the prefix, so slicing a header by this length leaves the bare
    /// token.
    /// </summary>
    public const string Token = "Bearer ";

    private readonly LoopbackHttpServer server;

    public GenerativeStandIn()
    {
        // Answer reads Replies when a request arrives; property initialisers run before this body,
        // so the table exists before the server does.
        server = new LoopbackHttpServer(Answer);
        // The trailing slash is cut because Bodies compares the request target with exactly one
        // slash and the function name.
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url.TrimEnd('/'), "");
    }

    /// <summary>The reply of each function by name: status and body.</summary>
    public Dictionary<string, (int Status, string Body)> Replies { get; } = new(StringComparer.Ordinal)
    {
        [ElementGeneratorComponent.GeneratePromptsFunction] = (200, Prompts("Pink unicorn balloon", "Unicorn head", "Sleeping unicorn", "Rainbow topper", "never shown")),
        ["manageGeneratedImages"] = (200, "{}"),
    };

    public IReadOnlyList<ReceivedRequest> Received => server.Received;

    /// <summary>
    /// Bodies sent to one function, in the order the server lists them. An empty list means the
    /// function was not called, which is how tests prove that no report went out.
    /// </summary>
    public List<string> Bodies(string function) =>
        [.. Received.Where(r => r.Target == "/" + function).Select(r => r.BodyText)];

    /// <summary>
    /// The parameter's name becomes the JSON key: Prompts("Only one") gives {"prompts":["Only
    /// one"]}, so renaming it changes the reply.
    /// </summary>
    public static string Prompts(params string[] prompts) => JsonSerializer.Serialize(new { prompts });

    /// <summary>A picture with a transparent margin around an opaque square of <paramref name="colour"/>.</summary>
    public static byte[] Png(Rgba32 colour, int side = 40, int margin = 10)
    {
        var picture = new Picture(side, side);
        // With the defaults x and y run from 10 to 29, an opaque 20 × 20 square in a 40 × 40
        // picture; a margin of 0 paints it to the edges.
        for (var y = margin; y < side - margin; y++)
        {
            for (var x = margin; x < side - margin; x++)
            {
                picture.SetPixel(x, y, colour);
            }
        }
        return picture.EncodePng();
    }

    /// <summary>
    /// Called without arguments it gives {"images":[]}, a successful reply with an empty batch.
    /// </summary>
    public static string Images(params (string Id, string Uri)[] images) =>
        JsonSerializer.Serialize(new { images = images.Select(i => new { id = i.Id, image = i.Uri }) });

    public static string PngUri(byte[] png) => CloudFunctionPictures.PngPrefix + Convert.ToBase64String(png);

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The table is looked up at every request, so a test can change a reply between two calls. A
    /// name without an entry gets 404 and an empty body, as image creation does until Generate has
    /// set its reply.
    /// </summary>
    private byte[]? Answer(ReceivedRequest request)
    {
        var name = request.Target.TrimStart('/');
        var (status, body) = Replies.TryGetValue(name, out var reply) ? reply : (404, "");
        // The body is labelled as JSON even when a test sends broken text on purpose, so the
        // client has to find that out by parsing.
        return LoopbackHttpServer.Reply(status, status < 400 ? "OK" : "Error", Encoding.UTF8.GetBytes(body), "application/json");
    }
}

/// <summary>
/// The AI element generator as a decorator meets it in the catalogue sheet, signed in, against a scripted stand-in
/// of the generative functions: the bodies it sends, the tiles it fills, the elements it makes and the reports.
/// </summary>
public sealed class ElementGeneratorTests : IDisposable
{
    private static readonly Rgba32 Pink = new(235, 90, 160, 255), Gold = new(250, 200, 60, 255), Blue = new(90, 160, 240, 255);

    private readonly CatalogueWorld w = new();
    private readonly GenerativeStandIn standIn = new();
    /// <summary>
    /// Created before the sign-in, so the search for leaked tokens also covers what is logged from
    /// there on.
    /// </summary>
    private readonly LogCapture log = new();

    public ElementGeneratorTests()
    {
        MultilanguageManager.Init();
        var auth = w.Backend.Auth;
        // Creating the account also signs it in, which gives the requests their token. Task.Run
        // keeps the awaits off the test thread, so blocking here cannot wait on a continuation
        // that needs this same thread.
        Task.Run(() => auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "correct horse")).GetAwaiter().GetResult();
        w.Host.Loop.Services.Set(w.Backend);
        // Generated elements are looked up in this group by PictureElements, so it is put in place
        // before the sheet opens.
        w.Editor.EnsureGroup(Group.MY_ELEMENTS_GROUP);
        w.PutTree(CatalogueWorld.Records(10, [9001]), CatalogueWorld.Node(10, CatalogueWorld.Records(10, [1001])));
        w.Open();
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 0));
        w.UntilLoaded();
    }

    /// <summary>
    /// Stays null unless a test calls StartLocalHost; Dispose uses that to decide whether there is
    /// a host to stop.
    /// </summary>
    private FunctionsHost? localHost;

    /// <summary>
    /// The local host was built on w.Backend, so it is stopped before the world that owns the
    /// backend goes.
    /// </summary>
    public void Dispose()
    {
        if (localHost is { } started)
        {
            Task.Run(started.Dispose).GetAwaiter().GetResult();
        }
        log.Dispose();
        standIn.Dispose();
        w.Dispose();
    }

    /// <summary>
    /// Read from the modal at each use and relies on the sheet having been opened, which the
    /// constructor does.
    /// </summary>
    private ElementGeneratorComponent G => w.Modal.elementGeneratorComponent!;

    /// <summary>
    /// Opens the generator on a term and returns when either the ideas or their error panel is up,
    /// so tests of failing prompts use it too. The sheet must be open beforehand.
    /// </summary>
    private void Open(string term)
    {
        w.Do(() => w.Modal.OnPressOpenElementGenerator(term));
        w.Host.StepUntilDone(() => G.promptsOptionsGO!.ActiveSelf || G.promptsErrorModalGO!.ActiveSelf, 30);
        w.Host.Step(2);
    }

    /// <summary>
    /// Scripts the reply, presses the button and waits for the generating flag to drop. The flag
    /// must already be raised when Do returns, otherwise the wait would end at once. The extra
    /// second lets the panel transitions finish, since tests check visibility and opacity straight
    /// afterwards.
    /// </summary>
    private void Generate(string reply, int status = 200)
    {
        standIn.Replies[ElementGeneratorComponent.CreateImageFunction] = (status, reply);
        w.Do(G.OnPressGenerate);
        w.Host.StepUntilDone(() => !G.isGeneratingImages, 30);
        w.Host.StepSeconds(1f);
    }

    /// <summary>
    /// Hidden tiles are included, so positions match the reply's order and a tile without a picture
    /// shows as an empty id.
    /// </summary>
    private string[] TileIds => [.. G.generatedImageComponents.Select(t => t.imageId)];

    private bool[] TilesShown => [.. G.generatedImageComponents.Select(t => t.SceneObject.ActiveSelf)];

    /// <summary>
    /// Sorted by id, so with rising ids index 0 is the element made first.
    /// </summary>
    private List<Element> PictureElements() => [.. Element.GetAllElementsByGroupIncludingUnavailable(Group.MY_ELEMENTS_GROUP).OrderBy(e => e.id)];

    /// <summary>
    /// Files are named by element id under a folder per kind: element 7 has its cropped picture at
    /// elements/7.png and the whole one at uncropped-elements/7.png.
    /// </summary>
    private string UserFile(string folder, int id) => Path.Combine(w.Editor.DataFolder, "user-elements", "Sprites", folder, id + ".png");

    /// <summary>
    /// Waits for the first report, then fails if more than one has arrived by that moment. A report
    /// sent later goes unnoticed here, so tests that care count the bodies again at their end.
    /// </summary>
    private JsonElement Report()
    {
        w.Host.StepUntilDone(() => standIn.Bodies("manageGeneratedImages").Count > 0, 30);
        return JsonDocument.Parse(Assert.Single(standIn.Bodies("manageGeneratedImages"))).RootElement;
    }

    [Fact]
    public void The_bodies_carry_the_term_then_the_chosen_prompt_and_style_escaped_and_in_order_and_the_token_is_never_logged()
    {
        // The term is uni"corn\ and holds the two characters, quote and backslash, that must be
        // escaped inside a JSON string.
        Open("uni\"corn\\");

        // Comparing the whole body as text pins the order of the fields and the escaping, which a
        // parsed comparison would let through.
        Assert.Equal("{\"search_term\":\"uni\\\"corn\\\\\",\"language\":\"en\"}", Assert.Single(standIn.Bodies(ElementGeneratorComponent.GeneratePromptsFunction)));
        // The first button holds the term, the next four the ideas; a fifth idea has no button.
        Assert.Equal(["uni\"corn\\", "Pink unicorn balloon", "Unicorn head", "Sleeping unicorn", "Rainbow topper"], G.promptOptionButtonComponents.Select(p => p.promptText));
        Assert.Equal("uni\"corn\\", G.currentPrompt);
        // The child is found by position, so reordering the button's children breaks this check.
        Assert.True(G.generateButtonGO!.Transform.GetChild(1).SceneObject.ActiveSelf);

        // Index 0 is the typed term, so index 2 is the second idea, "Unicorn head".
        w.Do(G.promptOptionButtonComponents[2].Select);
        w.Do(G.styleOptionButtonComponents[2].Select);
        Generate(GenerativeStandIn.Images());

        // The request carries the label shown on the style button, so the label's text is checked
        // before the body that repeats it.
        var style = G.styleOptionButtonComponents[2].styleText!.Text;
        Assert.Equal("Watercolour", style);
        Assert.Equal("{\"prompt\":\"Unicorn head\",\"language\":\"en\",\"style\":\"Watercolour\",\"remove_background\":true,\"n\":3}",
            Assert.Single(standIn.Bodies(ElementGeneratorComponent.CreateImageFunction)));
        Assert.All(standIn.Received, r => Assert.StartsWith(GenerativeStandIn.Token, r.Header("Authorization"), StringComparison.Ordinal));
        // The prefix is sliced off to get the raw tokens; the log may hold neither one of them nor
        // the word "Bearer".
        var tokens = standIn.Received.Select(r => r.Header("Authorization")![GenerativeStandIn.Token.Length..]).Distinct().ToList();
        Assert.DoesNotContain(log.Messages, m => tokens.Any(t => m.Contains(t, StringComparison.Ordinal)) || m.Contains("Bearer", StringComparison.Ordinal));
        // An empty batch opens the results with nothing to choose, and leaving it reports nothing.
        Assert.True(G.generatedImagesUIAnimator!.SceneObject.ActiveSelf);
        Assert.Equal([false, false, false], TilesShown);
        w.Do(w.Modal.CloseModal, 40);
        Assert.Empty(standIn.Bodies("manageGeneratedImages"));
    }

    [Fact]
    public void An_empty_search_opens_the_generator_on_its_term_from_the_no_results_banner()
    {
        // The constructor opened the sheet before the search bar's document and the search service
        // were set, so it is closed here and opened again once both are in place.
        w.Do(w.Modal.CloseModal, 40);
        w.Put(FirebaseRealismAIConfig.Collection, FirebaseSearchbarConfig.Document, new() { ["is_active"] = true });
        w.Host.Loop.Services.Set<IElementSearch>(new FixtureElementSearch(0));
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 0));
        w.UntilLoaded();
        var bar = w.Modal.elementsSearcherBarComponent!;
        w.Host.StepUntilDone(() => bar.isOpen, 10);
        var results = w.Modal.elementsSearchedMenuComponent!;
        w.Do(() => bar.Submit("unicornio"));
        w.Host.StepUntilDone(() => results.noResultsPanelGO!.ActiveSelf, 30);

        w.Do(results.noResultsOpenElementGeneratorBannerComponent!.OnPressOpenElementGenerator);
        w.Host.StepUntilDone(() => G.promptsOptionsGO!.ActiveSelf, 30);

        Assert.Equal("unicornio", G.searchTerm);
        Assert.Equal("unicornio", G.currentPrompt);
        // Moving to the generator also clears the search behind it: the panel and the bar are
        // hidden and the typed text is emptied.
        Assert.False(results.noResultsPanelGO!.ActiveSelf);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal("", bar.searchedString);
        // This looks for a message equal to the term, not for one that merely includes it.
        Assert.Contains("unicornio", log.Messages);
    }

    [Fact]
    public void Png_and_webp_pictures_fill_their_tiles_and_a_picture_of_another_kind_leaves_its_tile_hidden()
    {
        Open("unicornio");
        // A lossless 4 × 4 WebP.
        var webp = CloudFunctionPictures.WebpPrefix + "UklGRiQAAABXRUJQVlA4TBgAAAAvA8AAAAcQEf0PRET/Aw==";
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Pink))), ("b", "data:image/gif;base64,R0lGODlhAQABAAAAACw="), ("c", webp)));

        // The GIF in the middle costs its own tile alone: "c" stays in the third place instead of
        // moving up.
        Assert.Equal(["a", "", "c"], TileIds);
        Assert.Equal([true, false, true], TilesShown);
        // The tile holds the whole 40 × 40 picture with its margin; the crop shows up in the files
        // written when the picture is used.
        Assert.Equal((40, 40), (G.generatedImageComponents[0].elementTexture!.Width, G.generatedImageComponents[0].elementTexture!.Height));
        Assert.NotNull(G.generatedImageComponents[2].elementTexture);
        // Pictures count as losable as soon as they are shown, before one is selected; the use
        // button's child 1 waits for a selection.
        Assert.True(G.CanLoseElements());
        Assert.False(G.useImagesButtonRT!.Transform.GetChild(1).SceneObject.ActiveSelf);
        w.Do(G.generatedImageComponents[2].OnPressButton);
        Assert.True(G.useImagesButtonRT!.Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Using_two_of_three_makes_two_cropped_picture_elements_on_the_stage_and_reports_the_third_as_rejected()
    {
        Open("unicornio");
        w.Do(G.promptOptionButtonComponents[1].Select);
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Pink))), ("b", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Gold))),
            ("c", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Blue, margin: 0)))));
        // Counted before the use, so the later check measures the two added elements and not what
        // the stage already held.
        var placed = w.Editor.List.Count;

        w.Do(G.generatedImageComponents[0].OnPressButton);
        w.Do(G.generatedImageComponents[2].OnPressButton);
        w.Do(G.OnPressUseElements);
        // Either the whole sheet or just the generator may be hidden first, and both mean that the
        // use has finished.
        w.Host.StepUntilDone(() => !w.Modal.SceneObject.ActiveSelf || !G.SceneObject.ActiveSelf, 30);

        var made = PictureElements();
        Assert.Equal(2, made.Count);
        Assert.All(made, e => Assert.Equal(1, e.bg_removed));
        Assert.Equal(placed + 2, w.Editor.List.Count);
        // The first had a transparent margin: it is cropped to its square, the whole kept uncropped.
        var first = made[0];
        Assert.False(string.IsNullOrEmpty(first.crop_meta));
        // A side of 40 less a margin of 10 at both ends leaves 20.
        Assert.Equal((20, 20), Size(UserFile("elements", first.id)));
        Assert.Equal((40, 40), Size(UserFile("uncropped-elements", first.id)));
        Assert.True(File.Exists(UserFile("thumbnails", first.id)));
        var report = Report();
        Assert.Equal(["a", "c"], report.GetProperty("acceptedIds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["b"], report.GetProperty("rejectedIds").EnumerateArray().Select(e => e.GetString()));
        // The report's searchTerm is the prompt that made the pictures, here the first idea, and
        // not the typed "unicornio".
        Assert.Equal("Pink unicorn balloon", report.GetProperty("searchTerm").GetString());
    }

    /// <summary>
    /// Reads the size from the picture's header; a missing file throws and an unreadable one fails
    /// the assertion, so it also proves that the file is a picture.
    /// </summary>
    private static (int, int) Size(string path)
    {
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(path), out var header, out _));
        return (header.Width, header.Height);
    }

    [Fact]
    public void Leaving_the_results_reports_every_shown_picture_as_rejected_with_the_last_prompt_and_leaving_before_any_reports_nothing()
    {
        Open("unicornio");
        // Ideas have been fetched but no picture made, so there is no batch to report.
        w.Do(w.Modal.OnPressCloseModal, 40);
        Assert.Empty(standIn.Bodies("manageGeneratedImages"));

        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 0));
        w.UntilLoaded();
        Open("globos");
        w.Do(G.promptOptionButtonComponents[3].Select);
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Pink))), ("b", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Gold)))));
        Assert.Equal([true, true, false], TilesShown);

        // The close (Esc on the desktop) asks first while pictures would be lost; leaving then reports the batch once.
        w.Host.PressKey(Velmora.Engine.Input.Key.Escape);
        // A step between press and release lets the loop see the key held down.
        w.Host.Step();
        w.Host.ReleaseKey(Velmora.Engine.Input.Key.Escape);
        w.Host.Step();
        Assert.True(G.confirmExitAndStopGeneratingModalGO!.ActiveSelf);
        Assert.True(G.SceneObject.ActiveSelf);
        // Asking is not leaving: nothing may be reported until ConfirmExit.
        Assert.Empty(standIn.Bodies("manageGeneratedImages"));
        w.Do(G.ConfirmExit, 40);

        var report = Report();
        // With nothing accepted the property is absent from the report, not present as an empty
        // array.
        Assert.False(report.TryGetProperty("acceptedIds", out _));
        Assert.Equal(["a", "b"], report.GetProperty("rejectedIds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Sleeping unicorn", report.GetProperty("searchTerm").GetString());
        Assert.Empty(PictureElements());
        // The tiles must let go of their textures when the generator is left.
        Assert.All(G.generatedImageComponents, t => Assert.Null(t.elementTexture));
        // The generator left, the sheet closes again without asking.
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 0));
        w.UntilLoaded();
        Assert.False(G.CanLoseElements());
    }

    [Fact]
    public void Using_with_nothing_selected_makes_nothing_and_reports_every_picture_as_rejected()
    {
        Open("unicornio");
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Pink))), ("b", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Gold)))));
        var placed = w.Editor.List.Count;

        // No tile was pressed, yet the button's handler still closes the generator and sends the
        // report, with the unselected tiles as rejected.
        w.Do(G.OnPressUseElements);
        w.Host.StepUntilDone(() => !G.SceneObject.ActiveSelf, 30);

        Assert.Empty(PictureElements());
        Assert.Equal(placed, w.Editor.List.Count);
        Assert.Equal(["a", "b"], Report().GetProperty("rejectedIds").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_blank_new_idea_reports_the_batch_and_restarts_on_the_blank_term()
    {
        Open("unicornio");
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Pink)))));
        w.Do(G.OnPressTryAnotherIdea);
        Assert.True(G.disabledContinueButtonGO!.ActiveSelf);
        w.Do(() => G.newElementInputField!.Text = "  ");
        // Two spaces do not enable the continue button, yet submitting the field below still
        // starts a new round.
        Assert.False(G.enabledContinueButtonGO!.ActiveSelf);

        w.Do(() => G.newElementInputField!.Submit());
        // The first prompts request came from Open, so the second is the restart.
        w.Host.StepUntilDone(() => standIn.Bodies(ElementGeneratorComponent.GeneratePromptsFunction).Count == 2, 30);

        Assert.Equal(["a"], Report().GetProperty("rejectedIds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("{\"search_term\":\"  \",\"language\":\"en\"}", standIn.Bodies(ElementGeneratorComponent.GeneratePromptsFunction)[1]);
        Assert.Equal("  ", G.searchTerm);
        // The batch went with its report: closing now sends no second one.
        w.Host.Step(10);
        w.Do(w.Modal.CloseModal, 40);
        Assert.Single(standIn.Bodies("manageGeneratedImages"));
    }

    /// <summary>
    /// The rows cover an alert without the player's language, which falls to text 481 and not to
    /// English; an alert that has it; language keys at the top level without "alert"; and text that
    /// is no JSON, empty, or cut short under status 200.
    /// </summary>
    public static TheoryData<int, string, int, string?> Failures => new()
    {
        // status, reply, language, the text shown (null: text 481 in that language)
        { 503, "{\"alert\":{\"en\":\"Busy, try later\"}}", MultilanguageManager.GER, null },
        { 503, "{\"alert\":{\"en\":\"Busy, try later\",\"de\":\"Beschäftigt\"}}", MultilanguageManager.GER, "Beschäftigt" },
        { 429, "{\"en\":\"Too many\",\"fr\":\"Trop\"}", MultilanguageManager.FRA, "Trop" },
        { 500, "not json", MultilanguageManager.ENG, null },
        { 500, "", MultilanguageManager.ENG, null },
        { 200, "{\"images\":", MultilanguageManager.ENG, null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_generation_shows_the_replys_alert_or_text_481_and_goes_back_to_the_choices_making_nothing(int status, string reply, int language, string? shown)
    {
        // Set before Open, so the requests and the texts of the run use this language.
        MultilanguageManager.instance!.LANG = language;
        Open("unicornio");
        w.Do(G.styleOptionButtonComponents[1].Select);

        Generate(reply, status);

        Assert.True(G.generatedImagesErrorModalGO!.ActiveSelf);
        Assert.Equal(shown ?? MultilanguageManager.instance.GetUiName(ElementGeneratorComponent.GeneratedImagesErrorTextId), G.generatedImagesErrorText!.Text);
        Assert.True(G.chooseStyleUIAnimator!.SceneObject.ActiveSelf);
        // Full opacity shows that the choices are completely back and not halfway through a fade.
        Assert.Equal(1f, G.chooseStyleUIAnimator.canvasGroup!.Alpha);
        Assert.False(G.generatingImagesUIAnimator!.SceneObject.ActiveSelf);
        Assert.False(G.generatedImagesUIAnimator!.SceneObject.ActiveSelf);
        // The style picked before the failure stays picked, so the user can press generate again.
        Assert.True(G.styleOptionButtonComponents[1].isSelected);
        Assert.False(G.CanLoseElements());
        Assert.Empty(PictureElements());
    }

    [Fact]
    public void German_with_only_an_english_alert_gives_text_481_in_german()
    {
        MultilanguageManager.instance!.LANG = MultilanguageManager.GER;
        Open("Einhorn");
        Generate("{\"alert\":{\"en\":\"Busy, try later\"}}", 503);

        var text = G.generatedImagesErrorText!.Text;
        // The literal number pins the text's id, which the theory above reads from the constant.
        Assert.Equal(MultilanguageManager.instance.GetUiName(481), text);
        // The shown text was captured first; switching to English then proves that text 481
        // differs between the languages, without which the equality above would say nothing about
        // German.
        MultilanguageManager.instance.LANG = MultilanguageManager.ENG;
        Assert.NotEqual(MultilanguageManager.instance.GetUiName(481), text);
        Assert.DoesNotContain("Busy", text, StringComparison.Ordinal);
        Assert.Contains("\"language\":\"de\"", Assert.Single(standIn.Bodies(ElementGeneratorComponent.CreateImageFunction)), StringComparison.Ordinal);
    }

    [Fact]
    public void Failed_prompt_ideas_offer_a_retry_that_brings_them()
    {
        // The empty object carries no alert, so the generator's own failure text is expected.
        standIn.Replies[ElementGeneratorComponent.GeneratePromptsFunction] = (503, "{}");
        Open("unicornio");
        Assert.True(G.promptsErrorModalGO!.ActiveSelf);
        Assert.True(G.loadingSkeletonGO!.ActiveSelf);
        Assert.Equal(MultilanguageManager.instance!.GetUiName(ElementGeneratorComponent.PromptsFailedTextId), G.promptsErrorText!.Text);

        standIn.Replies[ElementGeneratorComponent.GeneratePromptsFunction] = (200, GenerativeStandIn.Prompts("Only one"));
        // The reply was replaced just before, so the same request now succeeds.
        w.Do(G.RetryPrompts);
        w.Host.StepUntilDone(() => G.promptsOptionsGO!.ActiveSelf, 30);

        // The term takes the first button and the single idea the second; the three without a text
        // are hidden.
        Assert.Equal([true, true, false, false, false], G.promptOptionButtonComponents.Select(p => p.SceneObject.ActiveSelf));
        Assert.False(G.loadingSkeletonGO.ActiveSelf);
    }

    [Fact]
    public void A_picture_with_no_visible_pixel_keeps_its_whole_picture_and_no_crop_record()
    {
        Open("unicornio");
        // No pixel is set, so there is no visible area to crop to and both stored files keep the
        // full 30 × 20.
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(new Picture(30, 20).EncodePng()))));
        w.Do(G.generatedImageComponents[0].OnPressButton);
        w.Do(G.OnPressUseElements);
        w.Host.StepUntilDone(() => !G.SceneObject.ActiveSelf, 30);

        var element = Assert.Single(PictureElements());
        Assert.True(string.IsNullOrEmpty(element.crop_meta));
        Assert.Equal((30, 20), Size(UserFile("elements", element.id)));
        Assert.Equal((30, 20), Size(UserFile("uncropped-elements", element.id)));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_leaves_no_row_and_no_file()
    {
        Open("unicornio");
        Generate(GenerativeStandIn.Images(("a", GenerativeStandIn.PngUri(GenerativeStandIn.Png(Pink)))));
        // A folder where the next element's thumbnail belongs: its picture is written, its thumbnail cannot be.
        var sprites = Path.Combine(w.Editor.DataFolder, "user-elements", "Sprites");
        // Predicts the id the next row will get: the highest id plus one, or 1 for an empty table.
        // Were ids given out differently, the obstacle below would miss its target.
        var next = w.Editor.Db.Count("SELECT COALESCE(MAX(id), 0) FROM elements") + 1;
        // A folder holding the file's name makes writing the thumbnail fail after the picture
        // itself has been written, so the clean-up has something to remove.
        Directory.CreateDirectory(Path.Combine(sprites, "thumbnails", next + ".png"));
        var placed = w.Editor.List.Count;

        w.Do(G.generatedImageComponents[0].OnPressButton);
        w.Do(G.OnPressUseElements);
        w.Host.StepUntilDone(() => !G.SceneObject.ActiveSelf, 30);

        Assert.Empty(PictureElements());
        Assert.Equal(placed, w.Editor.List.Count);
        var elements = Path.Combine(sprites, "elements");
        // The folder may never have been made or may be left empty; both mean that no picture
        // stayed behind.
        Assert.True(!Directory.Exists(elements) || Directory.GetFiles(elements).Length == 0);
        Assert.Contains(log.Messages, m => m.StartsWith(CloudFunctionPictures.ErrorProcessingImage, StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_host_takes_both_bodies_and_answers_with_its_alert_in_german()
    {
        StartLocalHost();
        MultilanguageManager.instance!.LANG = MultilanguageManager.GER;
        Open("Einhorn \"rosa\"");

        // No picture service: the ideas fail with the host's alert, and so does a generation of the term.
        Assert.Equal("Es ist kein Bilddienst eingerichtet.", G.promptsErrorText!.Text);
        // Failed ideas do not block generating: the typed term is still the current prompt.
        w.Do(G.OnPressGenerate);
        w.Host.StepUntilDone(() => G.generatedImagesErrorModalGO!.ActiveSelf, 30);

        Assert.Equal("Es ist kein Bilddienst eingerichtet.", G.generatedImagesErrorText!.Text);
    }

    /// <summary>The local functions host with its real functions, in place of the stand-in.</summary>
    private void StartLocalHost()
    {
        var started = new FunctionsHost(w.Backend, TimeProvider.System);
        // The functions are registered before the host starts, so it can answer from its first
        // request.
        Velmora.Functions.VelmoraFunctions.RegisterAll(started, w.Backend);
        Task.Run(() => started.StartAsync()).GetAwaiter().GetResult();
        localHost = started;
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(started.Address!.ToString().TrimEnd('/'), "");
    }
}
