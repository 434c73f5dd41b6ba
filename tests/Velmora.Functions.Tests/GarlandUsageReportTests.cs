/*
 * Drives the hub's usage reporting end to end against a real host on this machine and checks both
 * sides. Each test starts a report through the shared helper, which steps the client until the
 * routine ends, and then reads what the host received, what its usage log holds and what the
 * client logged. The constructor signs a user up, hands the backend to the client's services and
 * only then builds the hub with the host's address, HTTP client and token source. Host, client,
 * log capture and hub are fields, so a test may change them before it reports.
 */
using System.Text;
using Velmora.Cloud.Auth;
using Velmora.Cloud.Functions;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Functions.Tests;

/// <summary>The editor hub's reports of saved garlands and used palettes, against the running host.</summary>
public sealed class GarlandUsageReportTests : IDisposable
{
    private readonly HostedBackend hosted = new();
    private readonly ClientHarness client = new();
    private readonly LogCapture log = new();
    private readonly AuthUser user;
    private readonly ExtensionsComponent hub;

    public GarlandUsageReportTests()
    {
        user = hosted.SignUp("ana@example.com");
        client.Services.Set(hosted.Backend);
        hub = new SceneObject("Hub").AddComponent<ExtensionsComponent>(h =>
        {
            h.functionSettings = new CloudFunctionsSettings(hosted.BaseUrl, "");
            h.http = client.Http;
            h.tokenSource = FirebaseUserData.GetFreshTokenAsync;
        });
    }

    public void Dispose()
    {
        // Torn down in the reverse order of creation, so the client is gone before the host it
        // calls.
        log.Dispose();
        client.Dispose();
        hosted.Dispose();
    }

    private void Report(int? garland, int? palette)
    {
        // Begin only starts the routine, and StepUntil drives it to its end. Since Report returns
        // after that, two calls in a row cannot overlap, which is what lets a test compare the
        // order of requests.
        var routine = client.Runner.Begin(hub.RecordSpawnGarlandOrUsedPalette(garland, palette));
        client.StepUntil(() => routine.IsDone);
    }

    private string UsageLog => hosted.Host.UsageLog.Path;

    [Fact]
    public void A_palette_and_a_garland_are_reported_in_order_with_their_bodies_and_the_token_is_never_logged()
    {
        Report(null, 12);
        Report(340, null);

        var received = hosted.Received.ToList();
        Assert.Equal(["/" + ExtensionsComponent.UsedPaletteFunction, "/" + ExtensionsComponent.SpawnGarlandFunction], received.Select(r => r.Path));
        Assert.Equal(["{\"paletteId\":12}", "{\"elementId\":340}"], received.Select(r => Encoding.UTF8.GetString(r.Body ?? [])));
        Assert.All(received, r => Assert.Equal(CloudFunctionCall.JsonContentType, r.Headers.Single(h => h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)).Value));
        // The range drops the seven characters of "Bearer ", and the host's own backend then
        // verifies the rest and must name the signed-up user.
        Assert.All(received, r => Assert.Equal(user.UserId,
            hosted.Backend.VerifyIdToken(r.Headers.Single(h => h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase)).Value["Bearer ".Length..]).Subject));
        var lines = File.ReadAllLines(UsageLog);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"registerUsedPaletteApp\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"name\":\"spawnGarland\"", lines[1], StringComparison.Ordinal);
        Assert.Contains(ExtensionsComponent.PayloadLogPrefix + "{\"paletteId\":12}", log.Messages);
        Assert.Contains(ExtensionsComponent.PayloadLogPrefix + "{\"elementId\":340}", log.Messages);
        // "eyJ" is how a JSON Web Token usually starts, so a token logged without its scheme is
        // caught too.
        Assert.DoesNotContain(log.Messages, m => m.Contains("Bearer", StringComparison.Ordinal) || m.Contains("eyJ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_error_leaves_no_trace_beyond_the_payload_and_the_address()
    {
        // A folder where the host's usage log goes: the function cannot record the report and answers with an error.
        Directory.CreateDirectory(UsageLog);
        // Counted after the setup, so Skip leaves only what this report logs. The lists are
        // compared whole, and one extra message, such as an error, fails the test.
        var before = log.Messages.Count;

        Report(340, null);

        Assert.Equal(500, Assert.Single(hosted.Received).Status);
        Assert.Equal([ExtensionsComponent.PayloadLogPrefix + "{\"elementId\":340}", hosted.BaseUrl + "/" + ExtensionsComponent.SpawnGarlandFunction],
            log.Messages.Skip(before));
    }

    [Fact]
    public void A_failed_token_sends_nothing_and_says_why()
    {
        // Replaces the constructor's token source with a task that has already failed. No request
        // may follow, and the log line must carry the exception's text.
        hub.tokenSource = () => Task.FromException<string>(new InvalidOperationException("signed out"));

        Report(340, null);

        Assert.Empty(hosted.Received);
        Assert.Contains(log.Messages, m => m.StartsWith(CloudFunctionCall.TokenFailedLog, StringComparison.Ordinal) && m.Contains("signed out", StringComparison.Ordinal));
    }
}
