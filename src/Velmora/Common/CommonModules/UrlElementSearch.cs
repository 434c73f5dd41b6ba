/*
 * Copies the retriever's reply into the search records of `IElementSearch`, keeping hit order but
 * dropping the reply's query, total and category and each hit's type.
 */
using Velmora.DB.FirebaseModels;

namespace Velmora.Common.CommonModules;

/// <summary>The catalogue's element pages' search, answered by the search cloud function's client.</summary>
public sealed class UrlElementSearch : IElementSearch
{
    public async Task<ElementSearchReply?> SearchAsync(string searchString)
    {
        // A null reply stays null, whereas one without hits gives an empty list.
        var reply = await UrlDataRetrieverModule.FetchDataAsync(searchString);
        return reply is null
            ? null
            : new ElementSearchReply(reply.search_id, reply.elements.Select(hit => new ElementSearchHit(
                hit.id, hit.collection_id, hit.recompense_id, hit.version, hit.category_id,
                hit.attributes is { } colour ? new ElementSearchColour(colour.colorable_id, colour.hex, colour.wrapable) : null)).ToList());
    }
}
