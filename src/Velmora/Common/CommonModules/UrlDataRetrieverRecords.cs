namespace Velmora.Common.CommonModules;

/// <summary>The body of a catalogue search.</summary>
public sealed class PostRequestData
{
    public string query = "";
    public int? category_id;
    public string language = "";
}

/// <summary>The reply of a catalogue search.</summary>
public sealed class JsonResponse
{
    public string? query;
    public int total_results;
    public int category_id;
    public int search_id;
    public List<RetrievedElement> elements = [];
}

/// <summary>One hit of a catalogue search.</summary>
public sealed class RetrievedElement
{
    public int id;
    public int collection_id;
    public int recompense_id;
    public int? type;
    public int version;
    public RetrievedAttributes? attributes;
    public int category_id;
}

/// <summary>The colour data of a colourable hit.</summary>
public sealed class RetrievedAttributes
{
    public string? colorable_id;
    public string? hex;
    public bool wrapable;
}

/// <summary>The reply of the development server's creation check.</summary>
public sealed class JsonCreationResponse
{
    public bool exists;
}
