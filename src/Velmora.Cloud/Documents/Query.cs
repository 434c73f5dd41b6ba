namespace Velmora.Cloud.Documents;

/// <summary>How a filter compares a field with its value.</summary>
public enum FilterOperator
{
    Equal,
    In,
    LessThanOrEqual,
}

/// <summary>One filter of a query.</summary>
public sealed record QueryFilter(string Field, FilterOperator Operator, object? Value);

/// <summary>
/// A query over one collection: equality filters, an "in" filter on one field (its values de-duplicated),
/// less-or-equal filters and a descending order on one field. Each call gives a new query.
/// </summary>
public class Query
{
    internal Query(IDocumentDatabase database, string collectionName, IReadOnlyList<QueryFilter> filters, string? descendingField)
    {
        Database = database;
        CollectionName = collectionName;
        Filters = filters;
        DescendingField = descendingField;
    }

    public IDocumentDatabase Database { get; }

    public string CollectionName { get; }

    public IReadOnlyList<QueryFilter> Filters { get; }

    /// <summary>The field the results are ordered by, highest first; null for document-id order.</summary>
    public string? DescendingField { get; }

    public Query WhereEqualTo(string field, object? value) => With(new QueryFilter(CheckField(field), FilterOperator.Equal, DocumentValues.Normalize(value)));

    public Query WhereLessThanOrEqualTo(string field, object? value) =>
        With(new QueryFilter(CheckField(field), FilterOperator.LessThanOrEqual, DocumentValues.Normalize(value)));

    /// <summary>Documents whose field equals one of the values; repeated values count once.</summary>
    public Query WhereIn(string field, System.Collections.IEnumerable values)
    {
        if (Filters.Any(f => f.Operator == FilterOperator.In))
        {
            throw new ArgumentException("A query can have only one \"in\" filter.");
        }
        var distinct = new List<object?>();
        foreach (var value in values)
        {
            var normalized = DocumentValues.Normalize(value);
            if (!distinct.Any(d => DocumentValues.ValuesEqual(d, normalized)))
            {
                distinct.Add(normalized);
            }
        }
        if (distinct.Count == 0)
        {
            throw new ArgumentException("An \"in\" filter needs at least one value.");
        }
        return With(new QueryFilter(CheckField(field), FilterOperator.In, distinct));
    }

    public Query OrderByDescending(string field)
    {
        if (DescendingField is not null)
        {
            throw new ArgumentException("A query can be ordered by one field only.");
        }
        return new Query(Database, CollectionName, Filters, CheckField(field));
    }

    /// <summary>Runs the query.</summary>
    public Task<QuerySnapshot> GetSnapshotAsync() => Database.RunQueryAsync(this);

    /// <summary>Whether a document's fields pass every filter; a missing field passes none.</summary>
    public bool Matches(Dictionary<string, object?> fields)
    {
        foreach (var filter in Filters)
        {
            if (!fields.TryGetValue(filter.Field, out var value))
            {
                return false;
            }
            var pass = filter.Operator switch
            {
                FilterOperator.Equal => DocumentValues.ValuesEqual(value, filter.Value),
                FilterOperator.In => ((List<object?>)filter.Value!).Any(v => DocumentValues.ValuesEqual(value, v)),
                FilterOperator.LessThanOrEqual => DocumentValues.CompareSameKind(value, filter.Value) is <= 0,
                _ => false,
            };
            if (!pass)
            {
                return false;
            }
        }
        return DescendingField is null || fields.ContainsKey(DescendingField);
    }

    /// <summary>Orders matching documents: by the descending field (ties by id, also descending), else by id.</summary>
    public List<(string Id, Dictionary<string, object?> Fields)> Order(List<(string Id, Dictionary<string, object?> Fields)> documents)
    {
        if (DescendingField is null)
        {
            documents.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
            return documents;
        }
        var field = DescendingField;
        documents.Sort((a, b) =>
        {
            var byValue = CompareForOrder(b.Fields[field], a.Fields[field]);
            return byValue != 0 ? byValue : string.CompareOrdinal(b.Id, a.Id);
        });
        return documents;
    }

    private Query With(QueryFilter filter) => new(Database, CollectionName, [.. Filters, filter], DescendingField);

    private static string CheckField(string field) =>
        string.IsNullOrEmpty(field) ? throw new ArgumentException("A field name must not be empty.") : field;

    // Values of different kinds sort by kind (null, booleans, numbers, timestamps, texts, lists, maps), as a document store does.
    private static int CompareForOrder(object? a, object? b)
    {
        var byKind = KindRank(a).CompareTo(KindRank(b));
        if (byKind != 0)
        {
            return byKind;
        }
        return DocumentValues.CompareSameKind(a, b) ?? 0;
    }

    private static int KindRank(object? value) => value switch
    {
        null => 0,
        bool => 1,
        long or double => 2,
        Timestamp => 3,
        string => 4,
        List<object?> => 5,
        _ => 6,
    };
}
