namespace Velmora.Functions.Search;

/// <summary>A category of the catalogue tree: its id, its parent (0 at the root) and its titles in the six languages.</summary>
internal sealed record CatalogueCategory(int Id, int ParentId, IReadOnlyList<string> Titles);

/// <summary>A catalogue element as the search sees it and answers it.</summary>
internal sealed record CatalogueElement(int Id, int CategoryId, int CollectionId, int RecompenseId, int Version, IReadOnlyList<string> Titles, SearchHitAttributes? Attributes);

/// <summary>The colour data of a colourable hit.</summary>
public sealed class SearchHitAttributes
{
    public string colorable_id = "";
    public string hex = "";
    public bool wrapable;
}

/// <summary>One hit of a search, with the keys the app reads.</summary>
public sealed class SearchHit
{
    public int id;
    public int collection_id;
    public int recompense_id;
    public int version;
    public SearchHitAttributes? attributes;
    public int category_id;
}

/// <summary>The reply of a search.</summary>
public sealed class SearchReply
{
    public string query = "";
    public int total_results;
    public int category_id;
    public int search_id;
    public List<SearchHit> elements = [];
}
