using System.Text.Json;
using Velmora.Cloud.Functions;

namespace Velmora.Functions.Reports;

/// <summary>
/// A usage report (`spawnElement`, `spawnGarland`, `registerUsedPaletteApp`, `manageGeneratedImages`): the body is
/// checked against its record, appended to the usage log with the caller, and answered with "{}".
/// </summary>
internal sealed class UsageReportFunction(Func<JsonElement, bool> check, params string[] keys) : IFunctionHandler
{
    /// <summary>{"search_term" or "searchId", then "elementId"}, all strings.</summary>
    public static UsageReportFunction SpawnElement() => new(
        b => JsonBody.Has(b, "elementId", true, JsonValueKind.String)
             && (b.TryGetProperty("search_term", out _) ^ b.TryGetProperty("searchId", out _))
             && JsonBody.Has(b, "search_term", false, JsonValueKind.String) && JsonBody.Has(b, "searchId", false, JsonValueKind.String),
        "search_term", "searchId", "elementId");

    /// <summary>{"elementId": integer}.</summary>
    public static UsageReportFunction SpawnGarland() => new(b => JsonBody.HasInt(b, "elementId", true), "elementId");

    /// <summary>{"paletteId": integer}.</summary>
    public static UsageReportFunction UsedPalette() => new(b => JsonBody.HasInt(b, "paletteId", true), "paletteId");

    /// <summary>{"acceptedIds", "rejectedIds" (lists of strings, at least one of them), "searchTerm", "language"}.</summary>
    public static UsageReportFunction GeneratedImages() => new(
        b => JsonBody.HasStrings(b, "acceptedIds", false) && JsonBody.HasStrings(b, "rejectedIds", false)
             && (b.TryGetProperty("acceptedIds", out _) || b.TryGetProperty("rejectedIds", out _))
             && JsonBody.Has(b, "searchTerm", true, JsonValueKind.String) && JsonBody.Has(b, "language", true, JsonValueKind.String),
        "acceptedIds", "rejectedIds", "searchTerm", "language");

    public Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
    {
        if (JsonBody.Object(request.Body, keys, out var problem) is not { } body)
        {
            return Task.FromResult(FunctionReply.Error(400, problem!));
        }
        if (!check(body))
        {
            return Task.FromResult(FunctionReply.Error(400, "The body is not a " + request.Name + " report."));
        }
        request.Usage.Append(request.Name, request.UserId, body);
        return Task.FromResult(FunctionReply.Empty);
    }
}
