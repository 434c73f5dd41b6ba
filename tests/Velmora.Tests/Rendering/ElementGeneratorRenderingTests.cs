/*
 * Walks the element generator through choosing a prompt, waiting for images and picking results,
 * and compares a picture of each step with its reference. Shoot does the work: it starts a local
 * HTTP server that answers the generative functions, signs an account in to a backend in a
 * temporary folder, and builds the generator on a canvas that draws into a render target. The
 * image reply is held back by a task until the waiting step has been read, so the order of steps
 * in Shoot matters.
 */
using System.Globalization;
using System.Text;
using Velmora.Common;
using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Velmora.Tests.DecoEditionScene.Catalogue;
using Velmora.Tests.Device.Shared;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>
/// The generator's three steps as the decorator sees them, signed in, against a scripted stand-in of the
/// generative functions: the prompt ideas and styles, the waiting mascot with its bar, and the results with two of
/// three pictures selected, at the phone's two sizes and in German, each against its reference picture.
/// </summary>
[Collection(RenderingCollection.Name)]
public sealed class ElementGeneratorRenderingTests(RenderingFixture gl)
{
    /// <summary>
    /// Both sizes share the 9:16 shape, so they show the same layout at two resolutions; the German
    /// row repeats the smaller one with other texts.
    /// </summary>
    public static TheoryData<int, int, string> Screens => new()
    {
        { 540, 960, "en-GB" },
        { 1080, 1920, "en-GB" },
        { 540, 960, "de-DE" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_generators_steps_look_as_their_references(int width, int height, string culture)
    {
        var shots = Shoot(width, height, culture);
        // The name uses the width and the two-letter language, as in generator-540-de-choose. The
        // height is left out, so a new row with the same width and language would share its
        // references with an existing one.
        var name = "generator-" + width + "-" + culture[..2];
        ReferencePictures.AssertMatches(shots.Choose, name + "-choose");
        ReferencePictures.AssertMatches(shots.Waiting, name + "-waiting");
        ReferencePictures.AssertMatches(shots.Results, name + "-results");
    }

    private (PixelBuffer Choose, PixelBuffer Waiting, PixelBuffer Results) Shoot(int width, int height, string culture)
    {
        using var folder = new TempFolder();
        // Acts as a gate: the image reply waits on this task, which keeps the generator in its
        // waiting step for as long as the test needs.
        var images = new TaskCompletionSource();
        using var standIn = new LoopbackHttpServer(async request =>
        {
            // The request path without its leading slash is the function's name. Other functions
            // get an empty JSON object.
            var reply = request.Target.TrimStart('/') switch
            {
                ElementGeneratorComponent.GeneratePromptsFunction =>
                    GenerativeStandIn.Prompts("A pink unicorn balloon with a golden horn", "Unicorn head of pastel balloons", "A sleeping unicorn on a cloud", "Rainbow unicorn cake topper"),
                ElementGeneratorComponent.CreateImageFunction => await Images(images.Task),
                _ => "{}",
            };
            return LoopbackHttpServer.Reply(200, "OK", Encoding.UTF8.GetBytes(reply), "application/json");
        });
        return gl.Run((host, backend) =>
        {
            using var cloud = Velmora.Tests.Remote.LocalBackend.Open(folder.Folder("backend"));
            var auth = cloud.Auth;
            // Signing up runs on a pool thread because this one blocks for the result; a
            // continuation posted back to the blocked loop could never run.
            Task.Run(() => auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "correct horse")).GetAwaiter().GetResult();
            using var signedIn = host.Loop.Services.Use(cloud);
            var texts = new MultilanguageManager(new PreferenceStore(folder.Folder("prefs")), new CultureInfo(culture));
            using var scope = texts.UseInCurrentFlow();
            // The setting is static and must point at the local server before Init, whose prompts
            // come from there. The trailing slash is cut from the address.
            UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
            var target = new RenderTarget(width, height);
            var kit = new Kit(Theme.Default, new Icons(AppIcons.FolderIn(AppContext.BaseDirectory)));
            var canvas = UiFactory.CreateCanvas("Generator picture", kit.Theme.Sizes.ReferenceResolution);
            // The canvas is pointed at the target before it is refreshed and the page is built, so
            // the layout is made for the tested size and not for the window's.
            canvas.TargetTexture = target;
            canvas.Refresh();
            var page = kit.Page(canvas.Transform);
            // The catalogue sheet's frame: a card holding a scrolling column, the generator its part.
            var sheet = kit.Card(page.Transform, "Sheet", kit.Theme.Spacing.Medium);
            Kit.Fill(sheet);
            var scroll = kit.ScrollList(sheet.Transform, "ContentScroll", kit.Theme.Spacing.Medium);
            Kit.Fill(scroll.GetComponent<RectTransform>()!);
            var generator = ElementGeneratorBuilder.Build(kit, scroll.Content!.Transform, canvas.Transform);
            host.Step();

            generator.Init("unicornio");
            host.StepUntilDone(() => generator.promptsOptionsGO!.ActiveSelf, 30);
            // The second prompt is selected so that the picture shows a chosen option beside
            // unchosen ones; the second of stepping that follows lets the screen settle.
            generator.promptOptionButtonComponents[1].Select();
            host.StepSeconds(1f);
            var choose = backend.ReadPixels(target);

            generator.OnPressGenerate();
            // The images cannot arrive during this time, so the mascot and its bar are captured at
            // the same point of the wait on every run.
            host.StepSeconds(2.5f);
            var waiting = backend.ReadPixels(target);

            // Opens the gate only after the waiting picture has been read; any earlier, and the
            // results could replace that step before it was captured.
            images.SetResult();
            host.StepUntilDone(() => !generator.isGeneratingImages, 30);
            host.StepSeconds(1f);
            // The first and third images are pressed and the second is left alone, so one picture
            // shows both the selected and the unselected look.
            generator.generatedImageComponents[0].OnPressButton();
            generator.generatedImageComponents[2].OnPressButton();
            host.StepSeconds(0.5f);
            var results = backend.ReadPixels(target);
            // The generator is closed and given a frame to finish while the target still exists;
            // the target is released only after that, with all three pictures already read.
            generator.Exit();
            host.Step();
            target.Release();
            return (choose, waiting, results);
        });
    }

    private static async Task<string> Images(Task released)
    {
        // The reply is built only once the gate opens. Later requests find the task completed and
        // are answered without waiting.
        await released;
        (string, string)[] balloons = [("a", Balloon(new Rgba32(235, 90, 160, 255))), ("b", Balloon(new Rgba32(250, 200, 60, 255))), ("c", Balloon(new Rgba32(90, 160, 240, 255)))];
        return GenerativeStandIn.Images(balloons);
    }

    // A round balloon on a transparent ground, as the service sends them with the background removed.
    private static string Balloon(Rgba32 colour)
    {
        var picture = new Picture(128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                // An ellipse centred on (64, 56) with radii 44 and 50, its edge included: at y =
                // 56, x = 108 gives exactly 1 and is painted, while x = 109 gives more than 1 and
                // is left as it was.
                var (dx, dy) = ((x - 64) / 44f, (y - 56) / 50f);
                if ((dx * dx) + (dy * dy) <= 1f)
                {
                    picture.SetPixel(x, y, colour);
                }
            }
        }
        return GenerativeStandIn.PngUri(picture.EncodePng());
    }
}
