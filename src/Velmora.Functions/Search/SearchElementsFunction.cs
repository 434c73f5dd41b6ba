/*
 * Answers catalogue searches sent as JSON. HandleAsync checks the body and turns it into typed
 * arguments, then Search queries the catalogue's index and shapes the reply. A body that fails a
 * check gets a 400 and never reaches the index. The work is synchronous, so the tasks returned are
 * already completed.
 */
using System.Text.Json;
using Velmora.Cloud.Functions;

namespace Velmora.Functions.Search;

/// <summary>
/// `searchElements`: {"query", "category_id" (number or null), "language"} gives the hits of the catalogue,
/// best first, at most 200, with the total, the asked category (0 for none) and a new search id.
/// </summary>
internal sealed class SearchElementsFunction(CatalogueSource catalogue) : IFunctionHandler
{
    private static readonly string[] Keys = ["query", "category_id", "language"];
    /// <summary>
    /// Starts at 0, so the first search of this instance gets id 1; a new instance counts from 1
    /// again.
    /// </summary>
    private int lastSearchId;

    public Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
    {
        if (JsonBody.Object(request.Body, Keys, out var problem) is not { } body)
        {
            return Task.FromResult(FunctionReply.Error(400, problem!));
        }
        // The reads below rely on these checks: query must be a string, while category_id may also
        // be an explicit null.
        if (!JsonBody.Has(body, "query", true, JsonValueKind.String) || !JsonBody.Has(body, "language", false, JsonValueKind.String)
            || !(JsonBody.HasInt(body, "category_id", false) || body.GetProperty("category_id").ValueKind == JsonValueKind.Null))
        {
            return Task.FromResult(FunctionReply.Error(400, "The body is not a search request."));
        }
        var query = body.GetProperty("query").GetString()!;
        // An absent category_id and a null one both end as null here; GetInt32 would throw on a
        // number such as 1.5.
        int? categoryId = body.TryGetProperty("category_id", out var c) && c.ValueKind == JsonValueKind.Number ? c.GetInt32() : null;
        var language = body.TryGetProperty("language", out var l) ? l.GetString()! : "en";
        return Task.FromResult(FunctionReply.Ok(Search(query, categoryId, language)));
    }

    /// <summary>One search, as the reply record.</summary>
    public SearchReply Search(string query, int? categoryId, string language)
    {
        var (hits, total) = catalogue.Index.Search(query, categoryId, language);
        // The atomic increment gives concurrent searches different ids.
        return new SearchReply
        {
            query = query,
            total_results = total,
            category_id = categoryId ?? 0,
            search_id = Interlocked.Increment(ref lastSearchId),
            elements = hits.Select(e => new SearchHit
            {
                id = e.Id,
                collection_id = e.CollectionId,
                recompense_id = e.RecompenseId,
                version = e.Version,
                attributes = e.Attributes,
                category_id = e.CategoryId,
            }).ToList(),
        };
    }
}
