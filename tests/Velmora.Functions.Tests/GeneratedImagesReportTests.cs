/*
 * Runs the sheet's report of kept and discarded pictures through a live host and judges it by the
 * line the host writes to its usage log. The constructor signs a user up and registers backend,
 * settings and HTTP client as services before it adds the sheet. One theory then covers the
 * combinations of filled and empty lists: it starts the report, steps the client until the host
 * has both logged and recorded the call, and checks the body, the caller and the client's log.
 */
using System.Text.Json;
using Velmora.Cloud.Functions;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Functions.Tests;

/// <summary>The catalogue sheet's report of the generated pictures kept and discarded, read back from the host's usage log.</summary>
public sealed class GeneratedImagesReportTests : IDisposable
{
    private readonly HostedBackend hosted = new();
    private readonly ClientHarness client = new();
    private readonly LogCapture log = new();
    private readonly SelectorModalComponent modal;

    public GeneratedImagesReportTests()
    {
        hosted.SignUp("ana@example.com");
        client.Services.Set(hosted.Backend);
        // Nothing is assigned on the sheet itself, so this service is how it learns the host's
        // address.
        client.Services.Set(new CloudFunctionsSettings(hosted.BaseUrl, ""));
        client.Services.Set(client.Http);
        modal = new SceneObject("Sheet").AddComponent<SelectorModalComponent>();
    }

    public void Dispose()
    {
        log.Dispose();
        client.Dispose();
        hosted.Dispose();
    }

    /// <summary>
    /// An empty list normally drops its key, but when both are empty acceptedIds is still sent, as
    /// an empty array, and only rejectedIds is left out.
    /// </summary>
    public static TheoryData<string[], string[], string[]> Combinations => new()
    {
        // kept, discarded, the body's keys in order
        { ["a1", "a2"], ["r1"], ["acceptedIds", "rejectedIds", "searchTerm", "language"] },
        { ["a1"], [], ["acceptedIds", "searchTerm", "language"] },
        { [], ["r1", "r2"], ["rejectedIds", "searchTerm", "language"] },
        { [], [], ["acceptedIds", "searchTerm", "language"] },
    };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Only_the_lists_with_entries_are_sent_and_the_host_logs_them_for_the_caller(string[] kept, string[] discarded, string[] keys)
    {
        // The call hands back nothing that this test waits on, so its end is seen from the host's
        // side.
        modal.ManageGeneratedElements([.. kept], [.. discarded], "unicornio");
        // The host logs the use while it handles the call and records the request once it has answered.
        client.StepUntil(() => File.Exists(hosted.Host.UsageLog.Path) && File.ReadAllLines(hosted.Host.UsageLog.Path).Length == 1 && !hosted.Received.IsEmpty);

        using var line = JsonDocument.Parse(File.ReadAllLines(hosted.Host.UsageLog.Path).Single());
        Assert.Equal(SelectorModalComponent.ManageGeneratedImagesFunction, line.RootElement.GetProperty("name").GetString());
        Assert.False(string.IsNullOrEmpty(line.RootElement.GetProperty("uid").GetString()));
        var body = line.RootElement.GetProperty("body");
        // Compared as a sequence, so the order in which the keys are written counts as well as
        // their presence.
        Assert.Equal(keys, body.EnumerateObject().Select(p => p.Name));
        // Whether the key should be there is already settled by the key check, so a missing list
        // is simply skipped here.
        if (body.TryGetProperty("acceptedIds", out var accepted))
        {
            Assert.Equal(kept, accepted.EnumerateArray().Select(e => e.GetString()!));
        }
        if (body.TryGetProperty("rejectedIds", out var rejected))
        {
            Assert.Equal(discarded, rejected.EnumerateArray().Select(e => e.GetString()!));
        }
        Assert.Equal("unicornio", body.GetProperty("searchTerm").GetString());
        Assert.Equal("en", body.GetProperty("language").GetString());
        Assert.Equal(200, Assert.Single(hosted.Received).Status);
        Assert.DoesNotContain(log.Messages, m => m.Contains("Bearer", StringComparison.Ordinal) || m.Contains("eyJ", StringComparison.Ordinal));
    }
}
