using System.Text;
using System.Text.Json;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Common.CommonModules;

/// <summary>
/// The HTTP client of the backend's catalogue search functions: the free-text search and the report
/// that a catalogue element was placed. Each call awaits its request, so on the main thread it resumes
/// there; only a successful reply is read, anything else is logged and gives nothing.
/// </summary>
public static class UrlDataRetrieverModule
{
    public const string SearchFunction = "searchElements";
    public const string SpawnFunction = "spawnElement";
    public const string CreationCheckFunction = "onCreationFindFailed";

    /// <summary>The cloud function addresses: the running loop's, which the composition root registers; a loop without them is an error.</summary>
    public static CloudFunctionsSettings Settings
    {
        get => LoopServices.Ambient("The cloud function settings").Get<CloudFunctionsSettings>();
        set
        {
            // Tests point the client at their loopback server here; the app's settings come from the composition.
            LoopServices.Ambient("The cloud function settings").Set(value ?? throw new ArgumentNullException(nameof(value)));
            CurrentUrl = productionUrl;
        }
    }

    /// <summary>The address of the search function.</summary>
    public static string productionUrl => Settings.FunctionUrl(SearchFunction);

    /// <summary>The address the search uses.</summary>
    public static string CurrentUrl
    {
        get => State.CurrentUrl;
        set => State.CurrentUrl = value;
    }

    /// <summary>The search function on the development server; nothing reads it.</summary>
    public static string localUrl => Settings.DevelopmentUrl.Length == 0 ? "" : CloudFunctionsSettings.WithSlash(Settings.DevelopmentUrl) + SearchFunction;

    public static bool useLocal
    {
        get => State.UseLocal;
        set => State.UseLocal = value;
    }

    private static RetrieverState State => LoopServices.Ambient("The search client").GetOrAdd(() => new RetrieverState());

    /// <summary>The address of the placement report.</summary>
    public static string SpawnUrl => Settings.FunctionUrl(SpawnFunction);

    /// <summary>Searches the remote catalogue; none after a connection or HTTP error or an unreadable reply.</summary>
    public static async Task<JsonResponse?> FetchDataAsync(string query, int? categoryId = null)
    {
        var language = MultilanguageManager.instance?.GetLangPrefix() ?? "en";
        var body = SearchBody(query ?? "", categoryId, language);
        Log.Info("Enviando datos: " + body);
        var url = CurrentUrl.Length > 0 ? CurrentUrl : productionUrl;
        var result = await PostAsync(url, body);
        if (result is null || !result.IsSuccess)
        {
            Log.Error("Error de conexión: " + ErrorText(result));
            return null;
        }
        try
        {
            return JsonMapper.FromJson<JsonResponse>(result.Text);
        }
        catch (JsonException e)
        {
            Log.Error("Error de conexión: la respuesta no se pudo leer: " + e.Message);
            return null;
        }
    }

    /// <summary>Reports a placed element with the search that found it or the term of its category; nothing when both are empty.</summary>
    public static async Task SendElementSpawnedAsync(string elementId, string searchId, string searchTerm)
    {
        var body = SpawnBody(elementId ?? "", searchId ?? "", searchTerm ?? "");
        if (body is null)
        {
            return;
        }
        var result = await PostAsync(SpawnUrl, body);
        if (result is null || !result.IsSuccess)
        {
            Log.Error("Error al enviar: " + ErrorText(result));
            return;
        }
        Log.Info("Datos enviados correctamente " + result.Kind);
    }

#if DEBUG
    /// <summary>Asks the development server whether a shared creation exists; false after any failure.</summary>
    public static async Task<bool> GetCreationFromProduction(string creationId)
    {
        var url = (Settings.DevelopmentUrl.Length == 0 ? "" : CloudFunctionsSettings.WithSlash(Settings.DevelopmentUrl)) + CreationCheckFunction + "?id=" + Uri.EscapeDataString(creationId ?? "");
        Log.Info("Consultando URL: " + url);
        WebResult? result = null;
        if (Settings.DevelopmentUrl.Length > 0)
        {
            using var request = HttpRequest.Get(url);
            result = await request.SendAsync();
        }
        if (result is null || !result.IsSuccess)
        {
            Log.Error("Error de conexión: " + ErrorText(result));
            return false;
        }
        Log.Info("Respuesta recibida: " + result.Text);
        try
        {
            var reply = JsonMapper.FromJson<JsonCreationResponse>(result.Text);
            var exists = reply?.exists ?? false;
            Log.Info("Exists: " + (exists ? "True" : "False"));
            return exists;
        }
        catch (JsonException e)
        {
            Log.Error("Error de conexión: la respuesta no se pudo leer: " + e.Message);
            return false;
        }
    }
#endif

    /// <summary>{"query":...,"category_id":number or null,"language":...} without white space.</summary>
    public static string SearchBody(string query, int? categoryId, string language) => WriteObject(json =>
    {
        json.WriteString("query", query);
        if (categoryId is { } id)
        {
            json.WriteNumber("category_id", id);
        }
        else
        {
            json.WriteNull("category_id");
        }
        json.WriteString("language", language);
    });

    /// <summary>{"search_term":...} or {"searchId":...}, then "elementId"; null when there is neither a term nor a search id.</summary>
    public static string? SpawnBody(string elementId, string searchId, string searchTerm)
    {
        if (searchId.Length == 0 && searchTerm.Length == 0)
        {
            return null;
        }
        return WriteObject(json =>
        {
            if (searchTerm.Length > 0)
            {
                json.WriteString("search_term", searchTerm);
            }
            else
            {
                json.WriteString("searchId", searchId);
            }
            json.WriteString("elementId", elementId);
        });
    }

    private static async Task<WebResult?> PostAsync(string url, string body)
    {
        if (url.Length == 0)
        {
            return null;
        }
        HttpRequest request;
        try
        {
            request = HttpRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json");
        }
        catch (ArgumentException e)
        {
            // A mistyped address in the settings fails like an unreachable server.
            return new WebResult(WebResultKind.ConnectionError, 0, [], new Dictionary<string, string>(), e.Message);
        }
        using (request)
        {
            return await request.SendAsync();
        }
    }

    private static string ErrorText(WebResult? result) =>
        result is null ? "no cloud function address is configured" : result.Error ?? result.Kind.ToString();

    private static string WriteObject(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonTextEncoder.Instance }))
        {
            json.WriteStartObject();
            members(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The module's switches on one loop.</summary>
    private sealed class RetrieverState
    {
        public string CurrentUrl { get; set; } = "";

        public bool UseLocal { get; set; } = true;
    }
}
