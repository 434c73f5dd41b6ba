using System.Text.Json;
using Velmora.Cloud.Functions;

namespace Velmora.Functions.Generative;

/// <summary>
/// A generative function (`generateProjectRender`, `createImage`, `generatePrompts`, `reimagine`) while no picture
/// service is set up: after its checks it answers 503 with {"alert": {es, en, fr, it, de, pt}} saying so. A real
/// service is reached by setting the functions address to it.
/// </summary>
internal sealed class NoPictureServiceFunction(Func<FunctionRequest, bool> check) : IFunctionHandler
{
    /// <summary>The alert, in the six languages.</summary>
    public static readonly IReadOnlyDictionary<string, string> Alert = new Dictionary<string, string>
    {
        ["es"] = "No hay ningún servicio de imágenes configurado.",
        ["en"] = "No picture service is set up.",
        ["fr"] = "Aucun service d'images n'est configuré.",
        ["it"] = "Nessun servizio di immagini è configurato.",
        ["de"] = "Es ist kein Bilddienst eingerichtet.",
        ["pt"] = "Nenhum serviço de imagens está configurado.",
    };

    /// <summary>{"prompt", "language", "style", "remove_background", "n"}.</summary>
    public static NoPictureServiceFunction CreateImage() => new(r =>
        JsonBody.Object(r.Body, ["prompt", "language", "style", "remove_background", "n"], out _) is { } b
        && JsonBody.Has(b, "prompt", true, JsonValueKind.String) && JsonBody.Has(b, "language", true, JsonValueKind.String)
        && JsonBody.Has(b, "style", true, JsonValueKind.String) && JsonBody.Has(b, "remove_background", false, JsonValueKind.True, JsonValueKind.False)
        && JsonBody.HasInt(b, "n", false));

    /// <summary>{"search_term", "language"}.</summary>
    public static NoPictureServiceFunction GeneratePrompts() => new(r =>
        JsonBody.Object(r.Body, ["search_term", "language"], out _) is { } b
        && JsonBody.Has(b, "search_term", true, JsonValueKind.String) && JsonBody.Has(b, "language", true, JsonValueKind.String));

    /// <summary>A picture body (checked by the host); "neonItems", when given, a JSON array of {"text", "color"}.</summary>
    public static NoPictureServiceFunction ProjectRender() => new(r => !r.Query.TryGetValue("neonItems", out var neon) || NeonItemsAreValid(neon));

    /// <summary>A picture body and the caller's own "uid" (both checked by the host).</summary>
    public static NoPictureServiceFunction Reimagine() => new(_ => true);

    public Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
    {
        if (!check(request))
        {
            return Task.FromResult(FunctionReply.Error(400, "The body is not a " + request.Name + " request."));
        }
        return Task.FromResult(new FunctionReply(503, AlertJson));
    }

    private static readonly string AlertJson = JsonSerializer.Serialize(
        new Dictionary<string, object> { ["alert"] = new[] { "es", "en", "fr", "it", "de", "pt" }.ToDictionary(k => k, k => Alert[k]) },
        new JsonSerializerOptions { Encoder = Velmora.Engine.Device.JsonTextEncoder.Instance });

    private static bool NeonItemsAreValid(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Array
                   && document.RootElement.EnumerateArray().All(i => i.ValueKind == JsonValueKind.Object
                       && JsonBody.Has(i, "text", true, JsonValueKind.String) && JsonBody.Has(i, "color", true, JsonValueKind.String));
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
