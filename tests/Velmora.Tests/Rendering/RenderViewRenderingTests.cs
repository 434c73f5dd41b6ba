/*
 * Drives the export screen from sign-in to a finished render and checks the picture by sampling
 * pixels. Inside gl.Run the test builds a gesture world on the rendering backend, signs into a
 * local cloud, points the function settings at a loopback server and opens the export screen with
 * its canvas drawn into a render target. Read then samples two points of the reveal's frame at
 * four moments, and the assertions run on those samples after gl.Run has returned. The moments
 * depend on one another: the second request has to follow the first, and the carousel can only
 * step to an earlier render once two exist.
 */
using System.Text;
using Velmora.Cloud;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Device.Shared;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>
/// The export screen's render view drawn on the real backend, against a scripted stand-in of the render function
/// that answers a red render and then a blue one: the reveal uncovering the render from the left over the snapshot,
/// the revealed render, and after the alternate design the new one first with the earlier one at "2/2".
/// </summary>
[Collection(RenderingCollection.Name)]
public sealed class RenderViewRenderingTests(RenderingFixture gl)
{
    /// <summary>
    /// Their red channels lie 190 apart and their blue ones 180, far beyond the tolerance of Near,
    /// so neither can pass for the other.
    /// </summary>
    private static readonly Rgba32 Red = new(220, 30, 40, 255), Blue = new(30, 60, 220, 255);

    [Fact]
    public void A_render_is_revealed_from_the_left_over_the_snapshot_and_the_alternate_design_puts_the_earlier_one_at_2_of_2()
    {
        // The order is the script: the first request takes red, the second blue. A third request
        // would find the queue empty and Dequeue would throw.
        var renders = new Queue<byte[]>([Solid(Red), Solid(Blue)]);
        // The handler ignores the request it is given, so any call that reaches this server uses
        // up one render.
        using var standIn = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK",
            Encoding.UTF8.GetBytes("{\"image\":\"data:image/png;base64," + Convert.ToBase64String(renders.Dequeue()) + "\"}"), "application/json"));
        var (half, revealed, second, earlier, progress) = gl.Run((_, backend) =>
        {
            using var w = new GestureWorld();
            // The backend is attached before the editor opens, so that the frames stepped below
            // are really drawn and can be read back.
            RenderWorld.Of(w.Host.Loop).Attach(backend);
            MultilanguageManager.Init();
            var folder = Directory.CreateTempSubdirectory("velmora-render-view-").FullName;
            var cloud = Velmora.Tests.Remote.LocalBackend.Open(folder);
            try
            {
                var auth = cloud.Auth;
                // Blocking here is deliberate, as the lambda is synchronous; Task.Run starts the
                // call without this thread's synchronization context, so no continuation waits for
                // the thread being blocked.
                Task.Run(() => auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "correct horse")).GetAwaiter().GetResult();
                w.Host.Loop.Services.Set(cloud);
                // The address has to be in place before the first render is asked for; the
                // trailing slash is trimmed from the base.
                UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(standIn.Url.TrimEnd('/'), "");
                w.Open((0f, 0f, 1f, 0, 0));
                var target = new RenderTarget(GestureWorld.Width, GestureWorld.Height);
                // The target has the gesture world's own size, so the frame's world rectangle
                // serves directly as pixel coordinates in Read.
                SceneObject.FindObjectsByType<Canvas>().First(c => c.SceneObject.Name == "DecoEditionUI").TargetTexture = target;
                SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
                var screen = DecoEditionModule.instance!.exportDecoScreenComponent!;
                w.Host.StepUntilDone(() => screen.IsOpen, seconds: 10);
                w.Host.Step();

                screen.ApplyRealismOrSeePreviuosGeneratedRealismImages(true);
                // A null applyRealismRoutine is the sign that the request has been handled; the
                // reveal's own run is waited for separately.
                w.Host.StepUntilDone(() => screen.applyRealismRoutine is null, seconds: 30);
                var reveal = screen.realismAIAnimation!;
                // The reveal that came with the render has to finish first, otherwise it would mix
                // with the one replayed below for the halfway picture.
                w.Host.StepUntilDone(() => !reveal.IsOneShotActive(), seconds: 10);
                // Covered again, then half way through a slow reveal, then fully revealed.
                reveal.ResetVisualState(false);
                // The slow run makes each step uncover little, so the wait below stops close to
                // one half.
                reveal.PlayForwardOnce(4f);
                // Read samples at 0.25 and 0.75 of the width. At a fraction just over 0.5 the
                // first is uncovered and the second is not; a step that jumped past 0.75 would
                // spoil the check.
                w.Host.StepUntilDone(() => reveal.RevealedFraction >= 0.5f, seconds: 10);
                var frame = reveal.SceneObject.GetComponent<RectTransform>()!.WorldRect;
                var halfway = Read(backend, target, frame);
                w.Host.StepUntilDone(() => !reveal.IsOneShotActive(), seconds: 10);
                var shown = Read(backend, target, frame);

                // Pressing the real button sends the second request, which the server answers in
                // blue.
                reveal.alternateDesignButtonImage!.GetComponent<Button>()!.OnClick.Invoke();
                w.Host.StepUntilDone(() => screen.applyRealismRoutine is null, seconds: 30);
                // Without this wait the right sample could still show what lies beneath the
                // reveal.
                w.Host.StepUntilDone(() => !reveal.IsOneShotActive(), seconds: 10);
                var newest = Read(backend, target, frame);
                var carousel = screen.imagesCarouselComponent!;
                carousel.OnPressRight();
                // CanPress turning true again marks the end of the carousel's move; the extra step
                // after it lets the settled state be drawn before the read.
                w.Host.StepUntilDone(() => carousel.CanPress, seconds: 5);
                w.Host.Step();
                var older = Read(backend, target, frame);
                // Released inside gl.Run, where the backend that draws into it is at hand, and
                // only after the last read.
                target.Release();
                return (halfway, shown, newest, older, carousel.progressText!.Text);
            }
            finally
            {
                // The cloud was opened on this folder, so it is disposed before the folder is
                // deleted. Both happen even when a wait above throws.
                Task.Run(cloud.Dispose).GetAwaiter().GetResult();
                Directory.Delete(folder, true);
            }
        });

        Assert.True(Near(half.Left, Red), $"the left of the half-revealed picture is the render: {half.Left}");
        // Only "not red" is asked here, because the snapshot's own colour is not fixed by the
        // test.
        Assert.False(Near(half.Right, Red), $"the right of the half-revealed picture is still the snapshot: {half.Right}");
        Assert.True(Near(revealed.Left, Red) && Near(revealed.Right, Red), $"revealed: {revealed}");
        Assert.True(Near(second.Left, Blue) && Near(second.Right, Blue), $"the alternate design's render comes first: {second}");
        Assert.True(Near(earlier.Left, Red) && Near(earlier.Right, Red), $"the earlier render is second: {earlier}");
        Assert.Equal("2/2", progress);
    }

    private static byte[] Solid(Rgba32 colour)
    {
        var picture = new Picture(60, 90);
        picture.Fill(colour);
        return picture.EncodePng();
    }

    // The pixels a quarter of the way in from the frame's left and right edges, at its middle height.
    private static (Rgba32 Left, Rgba32 Right) Read(Velmora.Engine.Raylib.RaylibRenderBackend backend, RenderTarget target, UiRect frame)
    {
        // One read-back serves both samples, so left and right come from the same frame.
        var pixels = backend.ReadPixels(target);
        Shoot(pixels);
        var y = (int)frame.Center.Y;
        Rgba32 At(float x) => ToRgba(pixels.GetPixel((int)x, y));
        return (At(frame.Min.X + (frame.Width / 4f)), At(frame.Max.X - (frame.Width / 4f)));
    }

    /// <summary>
    /// Numbers the files in the order of the reads: one run of the test writes 1 for the halfway
    /// state up to 4 for the earlier render.
    /// </summary>
    private static int shots;

    // With VELMORA_TEST_SHOTS naming a folder, each state read is also written there as a PNG to look at.
    private static void Shoot(PixelBuffer pixels)
    {
        // An unset or empty variable, or a buffer without bytes, writes nothing and leaves the
        // counter alone.
        if (Environment.GetEnvironmentVariable("VELMORA_TEST_SHOTS") is { Length: > 0 } folder && pixels.Bytes is { } bytes)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, $"render-view-{++shots}.png"), new Picture(pixels.Width, pixels.Height, bytes).EncodePng());
        }
    }

    /// <summary>
    /// The cast cuts the fraction off, so a channel may come out one lower than it was drawn;
    /// Near's tolerance absorbs that.
    /// </summary>
    private static Rgba32 ToRgba(Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));

    /// <summary>
    /// Each channel has to differ by less than 30, so a difference of exactly 30 fails; alpha is
    /// not compared.
    /// </summary>
    private static bool Near(Rgba32 a, Rgba32 b) => Math.Abs(a.R - b.R) < 30 && Math.Abs(a.G - b.G) < 30 && Math.Abs(a.B - b.B) < 30;
}
