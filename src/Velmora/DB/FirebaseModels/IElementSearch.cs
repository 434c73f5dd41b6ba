namespace Velmora.DB.FirebaseModels;

/// <summary>
/// The catalogue's text search as the element pages use it: one request without a category, and the
/// reply's hits, or none when the request failed. The app registers the cloud function's client on its loop.
/// </summary>
public interface IElementSearch
{
    Task<ElementSearchReply?> SearchAsync(string searchString);
}

/// <summary>A search reply: its id and its hits in ranking order.</summary>
public sealed record ElementSearchReply(int SearchId, IReadOnlyList<ElementSearchHit> Hits);

/// <summary>One hit of a search; the colour fields are set only for a colourable hit.</summary>
public sealed record ElementSearchHit(int Id, int CollectionId, int RecompenseId, int Version, int CategoryId, ElementSearchColour? Colour);

/// <summary>The colour data of a colourable hit.</summary>
public sealed record ElementSearchColour(string? ColorableId, string? Hex, bool Wrapable);
