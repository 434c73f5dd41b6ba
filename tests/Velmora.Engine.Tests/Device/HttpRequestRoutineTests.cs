/*
 * Checks how web requests behave inside a component's routine. Fetcher starts a request and yields
 * it, the host is stepped frame by frame until the request is done, and the routine then resumes
 * to store the result. A loopback server plays the other end, either replying at once or holding
 * the reply back so that the routine can be stopped midway.
 */
using System.Collections;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Tests.Device.Shared;

namespace Velmora.Engine.Tests.Device;

public class HttpRequestRoutineTests : IDisposable
{
    private readonly HttpService service = new();

    public void Dispose() => service.Dispose();

    public class Fetcher : Component
    {
        public string Url { get; set; } = "";

        public HttpService? Service { get; set; }

        public HttpRequest? Request { get; private set; }

        public WebResult? Result { get; private set; }

        public bool CleanedUp { get; private set; }

        public Routine? Running { get; private set; }

        public void Fetch() => Running = StartRoutine(FetchRoutine());

        private IEnumerator FetchRoutine()
        {
            // Disposal is tied to the routine's life: ending or stopping it runs the finally block
            // first and then disposes the request, which aborts one still under way.
            using var request = HttpRequest.Get(Url, Service).Start();
            Request = request;
            try
            {
                yield return request;
                // Reached only when the routine resumes after the reply, so Result stays null if
                // it is stopped while waiting.
                Result = request.Result;
            }
            finally
            {
                CleanedUp = true;
            }
        }
    }

    private static void StepUntil(HeadlessHost host, Func<bool> condition) => host.StepUntilDone(condition, seconds: 10);

    [Fact]
    public void A_routine_waits_for_its_request_and_resumes_with_the_reply()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK", "listo"));
        Fetcher? fetcher = null;
        // The scene builder runs when the first scene loads, so fetcher is null until
        // LoadFirstScene has been called.
        using var host = new HeadlessHost().WithScene(0, "First", _ =>
            fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>(f => { f.Url = server.Url; f.Service = service; }));
        host.LoadFirstScene();
        host.Step();

        fetcher!.Fetch();
        StepUntil(host, () => fetcher.Result is not null);

        Assert.Equal(WebResultKind.Success, fetcher.Result!.Kind);
        Assert.Equal("listo", fetcher.Result.Text);
        Assert.True(fetcher.CleanedUp);
    }

    [Fact]
    public void Stopping_the_routine_aborts_its_request()
    {
        using var server = new LoopbackHttpServer(async _ =>
        {
            // Longer than the 10 seconds StepUntil is given, so the request can only end in time
            // by being aborted.
            await Task.Delay(TimeSpan.FromSeconds(30));
            return (byte[]?)null;
        });
        Fetcher? fetcher = null;
        using var host = new HeadlessHost().WithScene(0, "First", _ =>
            fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>(f => { f.Url = server.Url; f.Service = service; }));
        host.LoadFirstScene();
        host.Step();

        fetcher!.Fetch();
        // Stopping waits until the server has the request, so what is aborted is truly in flight
        // and not still unsent.
        StepUntil(host, () => server.Received.Count == 1);
        fetcher.StopRoutine(fetcher.Running);
        StepUntil(host, () => fetcher.Request!.IsDone);

        Assert.Equal(WebResultKind.Cancelled, fetcher.Request!.Result!.Kind);
        Assert.Null(fetcher.Result);
        Assert.True(fetcher.CleanedUp);
    }
}
