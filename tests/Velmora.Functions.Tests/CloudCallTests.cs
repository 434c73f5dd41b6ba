/*
 * Sends the app's cloud calls over real HTTP to a host started for the test, and checks both what
 * the client makes of the reply and what the host received. The constructor starts the host, signs
 * up a user and points the client's services and static settings at it. A test then builds a
 * request with Call and passes it to client.Run, which steps engine frames until the call is done.
 * Afterwards Received, HeaderNames and Header look into the recorded requests. xUnit creates a new
 * instance for each test, so host, user and log start fresh.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Velmora.Cloud.Auth;
using Velmora.Cloud.Functions;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Firebase;

namespace Velmora.Functions.Tests;

/// <summary>The app's own call routine and search client against the running host over a test backend.</summary>
public sealed class CloudCallTests : IDisposable
{
    /// <summary>
    /// SlowHandler completes these two on the host's side, when its request arrives and when that
    /// request is cancelled; the test polls them while it steps frames.
    /// </summary>
    private readonly TaskCompletionSource slowEntered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource slowCancelled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly HostedBackend hosted;
    private readonly ClientHarness client = new();
    private readonly LogCapture log = new();
    private readonly AuthUser user;

    public CloudCallTests()
    {
        // Field initialisers run before this body, so the handler can be given this instance: the
        // two signals it uses already exist.
        hosted = new HostedBackend(extra: host => host.Register(new FunctionRoute("slowFunction", FunctionAccess.Anyone, FunctionBody.Json, new SlowHandler(this))));
        user = hosted.SignUp("ana@example.com");
        client.Services.Set(hosted.Backend);
        // This setting is static and the base address belongs to this instance's host, so it is
        // written anew for each test, after the host has started.
        UrlDataRetrieverModule.Settings = Settings;
    }

    public void Dispose()
    {
        log.Dispose();
        // The client goes before the host, so its connections are closed by the time the server
        // stops.
        client.Dispose();
        hosted.Dispose();
    }

    private CloudFunctionsSettings Settings => new(hosted.BaseUrl, "");

    /// <summary>
    /// Builds a call to the test host on the harness's HTTP service. By default the token is a
    /// fresh one of the signed-in user; a test passes its own source to send an empty, old or
    /// altered token.
    /// </summary>
    private CloudFunctionCall Call(string name, byte[] body, string contentType, Func<Task<string>>? token = null) =>
        new(name, body, contentType) { Settings = Settings, Http = client.Http, TokenSource = token ?? FirebaseUserData.GetFreshTokenAsync };

    /// <summary>
    /// Fails unless exactly one request reached this path, so it suits functions that a test calls
    /// once.
    /// </summary>
    private ReceivedFunctionRequest Received(string name) => Assert.Single(hosted.Received, r => r.Path == "/" + name);

    /// <summary>
    /// Lower case and a fixed order make the comparison independent of how the headers were written
    /// and sent.
    /// </summary>
    private static string[] HeaderNames(ReceivedFunctionRequest r) => r.Headers.Select(h => h.Key.ToLowerInvariant()).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Throws when the header is missing or occurs twice.
    /// </summary>
    private static string Header(ReceivedFunctionRequest r, string name) => r.Headers.Single(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    [Fact]
    public void A_picture_goes_as_its_exact_bytes_with_only_the_two_headers_even_while_an_activity_is_current()
    {
        var photo = new Picture(40, 30);
        photo.Fill(new Rgba32(90, 160, 200, 255));
        var jpeg = photo.EncodeJpeg();
        // StartActivity returns null unless a listener samples the source. With an activity
        // current, .NET's HTTP client would normally add tracing headers, which is what this test
        // rules out.
        using var listener = new ActivityListener
        {
            ShouldListenTo = _ => true,
            Sample = (ref ActivityCreationOptions<ActivityContext> _) => ActivitySamplingResult.AllDataAndRecorded,
        };
        ActivitySource.AddActivityListener(listener);
        using var source = new ActivitySource("tests");
        using var activity = source.StartActivity("screen");
        Assert.NotNull(Activity.Current);

        // The body is JPEG although the declared type is image/png; the call must still succeed
        // and the bytes arrive unchanged.
        var call = client.Run(Call("removeBackground", jpeg, CloudFunctionCall.PngContentType));

        Assert.Equal(WebResultKind.Success, call.Outcome);
        var received = Received("removeBackground");
        // Host and Content-Length belong to HTTP itself; the call adds the other two.
        Assert.Equal(["authorization", "content-length", "content-type", "host"], HeaderNames(received));
        Assert.Equal("image/png", Header(received, "Content-Type"));
        Assert.Equal(user.UserId, hosted.Backend.VerifyIdToken(Header(received, "Authorization")["Bearer ".Length..]).Subject);
        Assert.Equal(jpeg, received.Body);
        var reply = JsonMapper.FromJson<ImageResponse>(call.ReplyText)!;
        // The picture comes back as text inside JSON; reason is passed on so that a failed read
        // explains itself.
        Assert.True(CloudFunctionPictures.TryReadPng(reply.image, out _, out var cut, out var reason), reason);
        Assert.Equal((40, 30), (cut!.Width, cut.Height));
        // Neither the Bearer scheme nor the opening letters of an encoded token may reach the log.
        Assert.DoesNotContain(log.Messages, m => m.Contains("Bearer", StringComparison.Ordinal) || m.Contains("eyJ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The mapper writes field names as they stand and in this order, so the names are the keys of
    /// the request.
    /// </summary>
    public sealed class PromptsBody
    {
        public string search_term = "";
        public string language = "";
    }

    [Fact]
    public void Json_text_arrives_byte_for_byte_with_only_the_escapes_json_requires()
    {
        // Holds a quote, a backslash and a control character, which JSON must escape, beside an
        // accent, a "<" and an emoji, which have to pass as they are.
        const string Text = "say \"hi\" \\ \u0007 é < 😀";
        var json = JsonMapper.ToJson(new PromptsBody { search_term = Text, language = "es" });
        Assert.Equal("{\"search_term\":\"say \\\"hi\\\" \\\\ \\u0007 é < 😀\",\"language\":\"es\"}", json);

        var call = client.Run(Call("generatePrompts", Encoding.UTF8.GetBytes(json), CloudFunctionCall.JsonContentType));
        // The host answers 503 but has recorded the request, so its bytes can still be checked.
        Assert.Equal(503, call.StatusCode);
        var received = Received("generatePrompts");
        Assert.Equal("application/json", Header(received, "Content-Type"));
        Assert.Equal(Encoding.UTF8.GetBytes(json), received.Body);

        // The search client sends no token: Host, Content-Length and Content-Type only.
        client.Await(UrlDataRetrieverModule.FetchDataAsync(Text));
        var search = Received("searchElements");
        Assert.Equal(["content-length", "content-type", "host"], HeaderNames(search));
        // The expected body comes from the client's own builder, so this checks that the text is
        // carried unchanged, not the shape of the JSON.
        Assert.Equal(Encoding.UTF8.GetBytes(UrlDataRetrieverModule.SearchBody(Text, null, "en")), search.Body);
        Assert.Equal(200, search.Status);
    }

    [Fact]
    public void A_uid_is_escaped_as_uri_data_and_must_be_the_callers_own()
    {
        // Reimagine is refused to users without administrator rights; with them, the 403 below can
        // only come from the foreign uid.
        hosted.MakeAdmin(user.UserId);
        var png = TestPictures.SmallPng();

        var foreign = client.Run(Call("reimagine", png, CloudFunctionCall.PngContentType).WithQuery("uid", "ana maría/1?&=+"));
        var own = client.Run(Call("reimagine", png, CloudFunctionCall.PngContentType).WithQuery("uid", user.UserId));

        // The foreign call ran first, so it is the first one recorded. The raw query shows the
        // escapes before decoding: "/" is %2F, "&" is %26 and "+" is %2B.
        Assert.Equal("?uid=ana%20mar%C3%ADa%2F1%3F%26%3D%2B", hosted.Received.First().RawQuery);
        Assert.Equal(403, foreign.StatusCode);
        // 503 means that the caller's own uid passed the checks and the call got as far as the
        // function.
        Assert.Equal(503, own.StatusCode);
    }

    [Fact]
    public void Nobody_signed_in_sends_nothing_and_logs_the_token_failure()
    {
        hosted.Backend.Auth.SignOut();

        var call = client.Run(Call("spawnGarland", Encoding.UTF8.GetBytes("{\"elementId\":340}"), CloudFunctionCall.JsonContentType));

        // The token is fetched before anything is sent, so its failure ends the call without a web
        // result; Failed must be true all the same.
        Assert.NotNull(call.TokenFailure);
        Assert.Null(call.Result);
        Assert.True(call.Failed);
        Assert.Empty(hosted.Received);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("No se pudo obtener el token: ", StringComparison.Ordinal)
                                          && e.Message.Contains(FirebaseUserData.NoUserLog, StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_the_routine_aborts_its_request()
    {
        var call = Call("slowFunction", Encoding.UTF8.GetBytes("{}"), CloudFunctionCall.JsonContentType);
        var routine = client.Runner.Begin(call.Run());
        // Waits until the handler is running; stopping earlier might end the call before any
        // request had left.
        client.StepUntil(() => slowEntered.Task.IsCompleted);

        client.Runner.End(routine);

        // No frame is stepped in between, so stopping the routine must itself mark the call as
        // done.
        Assert.True(call.IsDone);
        // The host learns of the abort through the connection, which takes a little time, so
        // frames are stepped until the handler's token is cancelled.
        client.StepUntil(() => slowCancelled.Task.IsCompleted, seconds: 10);
    }

    [Fact]
    public void The_token_goes_only_over_https_or_to_this_machine()
    {
        var call = new CloudFunctionCall("spawnGarland", Encoding.UTF8.GetBytes("{\"elementId\":1}"), CloudFunctionCall.JsonContentType)
        {
            Settings = new CloudFunctionsSettings("http://functions.example.com/", ""),
            Http = client.Http,
        };
        client.Run(call);

        // An address refused by the client itself shows as a connection error, with the reason in
        // the log.
        Assert.Equal(WebResultKind.ConnectionError, call.Outcome);
        Assert.Contains(log.Messages, m => m.Contains("only sent over https", StringComparison.Ordinal));
        // Null means that the address is allowed, otherwise a reason is returned. Plain http
        // passes for localhost and the loopback address ::1, while ftp is refused even on this
        // machine.
        Assert.Null(CloudFunctionCall.RefusedAddress("https://functions.example.com/spawnGarland"));
        Assert.Null(CloudFunctionCall.RefusedAddress("http://localhost:5000/spawnGarland"));
        Assert.Null(CloudFunctionCall.RefusedAddress("http://[::1]:5000/spawnGarland"));
        Assert.NotNull(CloudFunctionCall.RefusedAddress("ftp://127.0.0.1/spawnGarland"));
    }

    /// <summary>
    /// 401 stands for a token that proves no identity, 403 for a known user who lacks the right. A
    /// row added here needs its own arm in the test's switch, or it runs the default garland call.
    /// </summary>
    public static TheoryData<string, int> IdentityCases => new()
    {
        { "no token", 401 },
        { "expired", 401 },
        { "tampered", 401 },
        { "foreign uid", 403 },
        { "not an administrator", 403 },
        { "reimagine by a non-administrator", 403 },
    };

    [Theory]
    [MemberData(nameof(IdentityCases))]
    public void The_host_checks_the_token_and_the_rights_before_any_work(string situation, int status)
    {
        // Taken before the clock is moved, so the "expired" case can send this very token instead
        // of a renewed one.
        var token = hosted.Token(user);
        var png = TestPictures.SmallPng();
        var garland = Encoding.UTF8.GetBytes("{\"imageBase64\":\"" + Convert.ToBase64String(png) + "\",\"attributes\":\"{\\\"blocks\\\":[{}]}\"}");
        // The altered token differs in its last character but one, for instance "A9" becomes "B9".
        // The final character of such an encoding can carry unused bits, so changing that one
        // might leave the signature the same.
        var call = situation switch
        {
            "no token" => Call("removeBackground", png, CloudFunctionCall.PngContentType, () => Task.FromResult("")),
            "expired" => Call("removeBackground", png, CloudFunctionCall.PngContentType, () => Task.FromResult(token)),
            "tampered" => Call("removeBackground", png, CloudFunctionCall.PngContentType, () => Task.FromResult(token[..^2] + (token[^2] == 'A' ? "B" : "A") + token[^1])),
            "foreign uid" => Call("reimagine", png, CloudFunctionCall.PngContentType).WithQuery("uid", "someone-else"),
            "reimagine by a non-administrator" => Call("reimagine", png, CloudFunctionCall.PngContentType).WithQuery("uid", user.UserId),
            _ => Call("createGarlandApp", garland, CloudFunctionCall.JsonContentType),
        };
        if (situation == "expired")
        {
            // Moves the host's clock past the token's lifetime instead of waiting.
            hosted.Clock.Now += TimeSpan.FromHours(2);
        }
        if (situation == "foreign uid")
        {
            // Even an administrator may not act under another user's id.
            hosted.MakeAdmin(user.UserId);
        }

        client.Run(call);

        Assert.Equal(status, call.StatusCode);
        // A protocol error means that the host did answer, with an error status; a connection
        // error would mean no answer.
        Assert.Equal(WebResultKind.ProtocolError, call.Outcome);
        // Whatever the reason for the refusal, no garland may have been stored.
        Assert.Empty(hosted.Backend.Admin.DocumentIds("garlands"));
    }

    [Fact]
    public void Oversize_bodies_and_pictures_whose_header_claims_too_many_pixels_get_413()
    {
        // Spaces before the closing brace keep the JSON valid, so its size, 15 bytes over the
        // limit, is all that is wrong with it.
        var tooLong = Encoding.UTF8.GetBytes("{\"elementId\":1" + new string(' ', FunctionLimits.JsonBodyBytes) + "}");
        // The header claims 2.5 billion pixels in a file of under 200 bytes, so the limit on
        // received bytes cannot catch it; the claimed size has to be checked.
        var lying = TestPictures.LyingPng(50_000, 50_000);
        Assert.True(lying.Length < 200);

        var json = client.Run(Call("spawnGarland", tooLong, CloudFunctionCall.JsonContentType));
        var picture = client.Run(Call("removeBackground", lying, CloudFunctionCall.PngContentType));
        var notPicture = client.Run(Call("inflate", Encoding.UTF8.GetBytes("not a picture"), CloudFunctionCall.PngContentType));

        // Too large gives 413, while bytes that are no picture at all give 400.
        Assert.Equal((413, 413, 400), (json.StatusCode, picture.StatusCode, notPicture.StatusCode));
        // The usage log is created by the first accepted report, so refused calls must leave no
        // file.
        Assert.False(File.Exists(hosted.Host.UsageLog.Path));
    }

    [Theory]
    [InlineData("de", "Es ist kein Bilddienst eingerichtet.")]
    [InlineData("es", "No hay ningún servicio de imágenes configurado.")]
    [InlineData("en", "No picture service is set up.")]
    [InlineData("ja", "No picture service is set up.")]
    public void Generative_functions_answer_503_with_an_alert_both_reading_orders_find(string language, string text)
    {
        var render = client.Run(Call("generateProjectRender", TestPictures.SmallPng(), CloudFunctionCall.PngContentType));
        // The request asks for "de" in every case, yet the text follows the test's language: the
        // reply carries several languages and the client chooses. Japanese has no text and falls
        // back to English.
        var images = client.Run(Call("createImage", Encoding.UTF8.GetBytes("{\"prompt\":\"globos\",\"language\":\"de\",\"style\":\"Foto\",\"remove_background\":true,\"n\":3}"), CloudFunctionCall.JsonContentType));

        Assert.Equal((503, 503), (render.StatusCode, images.StatusCode));
        // The render reads the whole body as an alert first, then its "alert"; generation reads "alert" first.
        var whole = JsonMapper.FromJson<AlertMessage>(render.ReplyText)!;
        // The nested "alert" is read only when the whole body gives no text, so one reply has to
        // serve both orders.
        var renderText = AlertMessage.GetAlertText(whole, language) is { Length: > 0 } t ? t : AlertMessage.GetAlertText(JsonMapper.FromJson<ImageResponse>(render.ReplyText)!.alert, language);
        var imagesAlert = JsonMapper.FromJson<ImagesResponse>(images.ReplyText)!.alert;
        Assert.False(imagesAlert!.IsEmpty);
        Assert.Equal(text, renderText);
        Assert.Equal(text, AlertMessage.GetAlertText(imagesAlert, language));
    }

    [Fact]
    public void Usage_reports_are_checked_and_appended_one_line_each()
    {
        var garland = client.Run(Call("spawnGarland", Encoding.UTF8.GetBytes("{\"elementId\":340}"), CloudFunctionCall.JsonContentType));
        // The id is sent as a string where a number is expected, so the report is refused.
        var malformed = client.Run(Call("registerUsedPaletteApp", Encoding.UTF8.GetBytes("{\"paletteId\":\"12\"}"), CloudFunctionCall.JsonContentType));
        // Await needs a task with a result and this call has none, so the wrapper returns true.
        client.Await(Task.Run(async () =>
        {
            await UrlDataRetrieverModule.SendElementSpawnedAsync("5801", "", "rosa");
            return true;
        }));

        Assert.Equal((200, "{}"), (garland.StatusCode, garland.ReplyText));
        Assert.Equal(400, malformed.StatusCode);
        var lines = File.ReadAllLines(hosted.Host.UsageLog.Path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Three reports were sent, but the malformed one must leave no line.
        Assert.Equal(2, lines.Length);
        Assert.Equal(("spawnGarland", user.UserId, 340), (lines[0].GetProperty("name").GetString(), lines[0].GetProperty("uid").GetString(), lines[0].GetProperty("body").GetProperty("elementId").GetInt32()));
        // The search client sends no token, so the uid of its line is null, while the garland's
        // line names the user.
        Assert.Equal(("spawnElement", JsonValueKind.Null, "rosa"), (lines[1].GetProperty("name").GetString(), lines[1].GetProperty("uid").ValueKind, lines[1].GetProperty("body").GetProperty("search_term").GetString()));
        Assert.True(DateTimeOffset.TryParse(lines[0].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void An_administrator_adds_a_garland_with_its_picture_and_thumbnail()
    {
        hosted.MakeAdmin(user.UserId);
        var picture = new Picture(300, 150);
        picture.Fill(new Rgba32(250, 180, 200, 255));
        // A JSON document that travels as a string inside the request's JSON.
        const string Configuration = "{\"blocks\":[{\"color\":\"#F4A6C1\",\"material\":1,\"balloons\":[]}]}";
        var body = JsonMapper.ToJson(new GarlandBody { imageBase64 = Convert.ToBase64String(picture.EncodePng()), attributes = Configuration });

        var first = client.Run(Call("createGarlandApp", Encoding.UTF8.GetBytes(body), CloudFunctionCall.JsonContentType));
        var second = client.Run(Call("createGarlandApp", Encoding.UTF8.GetBytes(body), CloudFunctionCall.JsonContentType));
        // Renaming "blocks" leaves well-formed JSON without the required key, which must give 400
        // and no third garland.
        var broken = client.Run(Call("createGarlandApp", Encoding.UTF8.GetBytes(body.Replace("blocks", "bricks", StringComparison.Ordinal)), CloudFunctionCall.JsonContentType));

        Assert.Equal(("{\"id\":1}", "{\"id\":2}", 400), (first.ReplyText, second.ReplyText, broken.StatusCode));
        var stored = hosted.Backend.Admin.GetDocument("garlands", "2")!;
        // The attributes were sent as a string but are stored parsed, so the colour is reached
        // through nested dictionaries and lists.
        Assert.Equal("#F4A6C1", ((Dictionary<string, object?>)((List<object?>)((Dictionary<string, object?>)stored["attributes"]!)["blocks"]!)[0]!)["color"]);
        Assert.True(Picture.TryReadHeader(hosted.Backend.Admin.ReadObject("elements/thumbs/2.png")!, out var thumb, out _));
        // The longer side is reduced to 128 and the shape kept: 150 * 128 / 300 = 64.
        Assert.Equal((128, 64), (thumb.Width, thumb.Height));
        Assert.NotNull(hosted.Backend.Admin.ReadObject("elements/2.png"));
    }

    [Fact]
    public void The_host_stops_while_the_apps_loop_keeps_its_connection_open_and_is_not_stepped()
    {
        // A finished call leaves its connection open in the client's HTTP service, so the host has
        // to stop with a client still attached.
        var call = client.Run(Call("spawnElement", Encoding.UTF8.GetBytes("{\"search_term\":\"arco\",\"elementId\":\"7\"}"), CloudFunctionCall.JsonContentType));
        Assert.Equal(WebResultKind.Success, call.Outcome);

        // As at quit: the loop's context is current on the stopping thread and nobody steps the loop meanwhile.
        var loopContext = SynchronizationContext.Current;
        Assert.NotNull(loopContext);
        var stopper = new Thread(() =>
        {
            // Work that the shutdown posted to this context would wait for a frame that never
            // comes, so stopping must not depend on it.
            SynchronizationContext.SetSynchronizationContext(loopContext);
            hosted.Host.Dispose();
        }) { IsBackground = true };
        stopper.Start();

        // The time limit turns a hang into a failed test, and as a background thread the stopper
        // cannot keep the process alive.
        Assert.True(stopper.Join(TimeSpan.FromSeconds(20)), "The host did not stop.");
    }

    /// <summary>
    /// The request of createGarlandApp: the picture as Base64 and the configuration as JSON text,
    /// under keys equal to the field names.
    /// </summary>
    public sealed class GarlandBody
    {
        public string imageBase64 = "";
        public string attributes = "";
    }

    /// <summary>
    /// Holds its request open until it is cancelled, so that a test can stop a call which is surely
    /// under way.
    /// </summary>
    private sealed class SlowHandler(CloudCallTests owner) : IFunctionHandler
    {
        public async Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
        {
            owner.slowEntered.TrySetResult();
            try
            {
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                // Signals the test first, then rethrows so that the host still sees the request as
                // cancelled. TrySetResult does not throw if the signal was already set.
                owner.slowCancelled.TrySetResult();
                throw;
            }
            // The endless delay ends only by an exception, so this return merely satisfies the
            // compiler.
            return FunctionReply.Empty;
        }
    }
}
