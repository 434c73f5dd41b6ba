using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.Device.Shared;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Services;

public sealed class UrlDataRetrieverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly IDisposable language;
    private readonly TempFolder folder = new();
    private Func<ReceivedRequest, byte[]?> answer = _ => Reply(200, "{}");
    private readonly LoopbackHttpServer server;

    public UrlDataRetrieverTests()
    {
        server = new LoopbackHttpServer(r => answer(r));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url + "functions/", server.Url + "dev/");
        var languageStore = new PreferenceStore(folder.Path);
        languageStore.SetInt(MultilanguageManager.LANG_KEY, MultilanguageManager.FRA);
        var manager = new MultilanguageManager(languageStore, CultureInfo.InvariantCulture);
        language = manager.UseInCurrentFlow();
    }

    public void Dispose()
    {
        language.Dispose();
        server.Dispose();
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>Steps frames until the call is done, as the main loop would while the request runs.</summary>
    private T Run<T>(Func<Task<T>> call)
    {
        var task = call();
        host.StepUntilDone(() => task.IsCompleted, seconds: 20);
        return task.GetAwaiter().GetResult();
    }

    private void Run(Func<Task> call) => Run(async () =>
    {
        await call();
        return true;
    });

    /// <summary>A complete reply with a status and a body, JSON unless told.</summary>
    private static byte[] Reply(int status, string body, string contentType = "application/json") =>
        LoopbackHttpServer.Reply(status, status < 400 ? "OK" : "Error", Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>A reply that promises more body than it sends, so reading the body fails.</summary>
    private static byte[] TruncatedReply() =>
        Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 500\r\nConnection: close\r\n\r\n{\"query\":");

    private string[] Errors => log.Entries.Where(IsClientError).Select(e => e.Message).ToArray();

    private static bool IsClientError(LogEntry e) =>
        e.Level == LogLevel.Error && (e.Message.StartsWith("Error de conexión", StringComparison.Ordinal) || e.Message.StartsWith("Error al enviar", StringComparison.Ordinal));

    [Theory]
    [InlineData("globos", null, "{\"query\":\"globos\",\"category_id\":null,\"language\":\"fr\"}")]
    [InlineData("globos", 0, "{\"query\":\"globos\",\"category_id\":0,\"language\":\"fr\"}")]
    [InlineData("arco \"dorado\" \\ 2", 61, "{\"query\":\"arco \\\"dorado\\\" \\\\ 2\",\"category_id\":61,\"language\":\"fr\"}")]
    [InlineData("línea\nnueva", null, "{\"query\":\"línea\\nnueva\",\"category_id\":null,\"language\":\"fr\"}")]
    public void ASearchPostsItsExactBodyAndReadsTheReply(string query, int? category, string body)
    {
        answer = _ => Reply(200, "{\"query\":\"globos\",\"total_results\":2,\"search_id\":77,\"elements\":[{\"id\":5,\"version\":3,\"attributes\":{\"hex\":\"#FF0000\",\"wrapable\":true}},{\"id\":9,\"extra\":1}]}");

        var reply = Run(() => UrlDataRetrieverModule.FetchDataAsync(query, category));

        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/functions/searchElements", request.Target);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(body, request.BodyText);
        using (JsonDocument.Parse(request.BodyText))
        {
        }
        Assert.Contains("Enviando datos: " + body, log.Messages);
        Assert.NotNull(reply);
        Assert.Equal(77, reply.search_id);
        Assert.Equal([5, 9], reply.elements.Select(e => e.id));
        Assert.Equal("#FF0000", reply.elements[0].attributes!.hex);
        Assert.Null(reply.elements[1].attributes);
        Assert.Empty(Errors);
    }

    public static TheoryData<string> Failures => ["500", "404", "no reply", "refused", "truncated body", "unreadable json"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryOutcomeButSuccessGivesNothingAndOneErrorLine(string failure)
    {
        answer = failure switch
        {
            "500" => _ => Reply(500, "{\"elements\":[{\"id\":1}]}"),
            "404" => _ => Reply(404, "not here", "text/plain"),
            "truncated body" => _ => TruncatedReply(),
            "unreadable json" => _ => Reply(200, "{\"elements\":[{\"id\":"),
            _ => _ => null,
        };
        if (failure == "refused")
        {
            var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            closed.Start();
            var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
            closed.Stop();
            UrlDataRetrieverModule.CurrentUrl = "http://127.0.0.1:" + port + "/searchElements";
        }
        var mainThread = Environment.CurrentManagedThreadId;
        var errorThreads = new List<int>();
        using var sink = Log.AddSink(e =>
        {
            if (IsClientError(e))
            {
                errorThreads.Add(Environment.CurrentManagedThreadId);
            }
        });

        var reply = Run(() => UrlDataRetrieverModule.FetchDataAsync("globos"));

        Assert.Null(reply);
        var error = Assert.Single(Errors);
        Assert.StartsWith("Error de conexión: ", error, StringComparison.Ordinal);
        // The call resumes on the main thread after its request, so its log line is written there.
        Assert.Equal([mainThread], errorThreads);
    }

    [Theory]
    [InlineData("", "", "", null)]
    [InlineData("345", "77", "", "{\"searchId\":\"77\",\"elementId\":\"345\"}")]
    [InlineData("345", "", "globos de \"látex\"", "{\"search_term\":\"globos de \\\"látex\\\"\",\"elementId\":\"345\"}")]
    [InlineData("345", "77", "@trending", "{\"search_term\":\"@trending\",\"elementId\":\"345\"}")]
    public void APlacementReportSendsTheTermOrTheSearchIdOrNothing(string elementId, string searchId, string term, string? body)
    {
        answer = _ => Reply(200, "ignored");

        Run(() => UrlDataRetrieverModule.SendElementSpawnedAsync(elementId, searchId, term));

        if (body is null)
        {
            Assert.Empty(server.Received);
            return;
        }
        var request = Assert.Single(server.Received);
        Assert.Equal("/functions/spawnElement", request.Target);
        Assert.Equal(body, request.BodyText);
        Assert.Contains("Datos enviados correctamente Success", log.Messages);
    }

    [Fact]
    public void AFailedPlacementReportIsLogged()
    {
        answer = _ => Reply(503, "busy");

        Run(() => UrlDataRetrieverModule.SendElementSpawnedAsync("345", "77", ""));

        Assert.StartsWith("Error al enviar: ", Assert.Single(Errors), StringComparison.Ordinal);
    }

#if DEBUG
    [Fact]
    public void TheDevelopmentCheckEscapesTheCreationId()
    {
        answer = _ => Reply(200, "{\"exists\":true}");

        var exists = Run(() => UrlDataRetrieverModule.GetCreationFromProduction("a b/c?d=1&e"));

        Assert.True(exists);
        Assert.Equal("/dev/onCreationFindFailed?id=a%20b%2Fc%3Fd%3D1%26e", Assert.Single(server.Received).Target);
        Assert.Contains("Exists: True", log.Messages);
    }
#endif
}
