using System.Collections;
using System.Reflection;

namespace Velmora.Cloud.Documents;

/// <summary>
/// The value kinds documents hold, and how caller values become them: 64-bit integers, doubles, texts,
/// booleans, null, timestamps, lists and maps with text keys (insertion order kept).
/// </summary>
public static class DocumentValues
{
    /// <summary>Converts a caller value into the stored kinds; records become maps of their public fields and properties.</summary>
    public static object? Normalize(object? value) => Normalize(value, 0);

    // depth: the nesting level of the map or list holding the value (0 for a document's own fields). The limit also
    // stops a list that contains itself.
    private static object? Normalize(object? value, int depth) => value switch
    {
        null => null,
        string or bool or long or double or Timestamp => value,
        int i => (long)i,
        short s => (long)s,
        byte b => (long)b,
        sbyte sb => (long)sb,
        ushort us => (long)us,
        uint ui => (long)ui,
        ulong ul => ul <= long.MaxValue ? (long)ul : throw new ArgumentException($"The number {ul} does not fit a 64-bit integer."),
        float f => (double)f,
        decimal m => (double)m,
        char c => c.ToString(),
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        DateTime dt => Timestamp.FromDateTime(dt),
        DateTimeOffset dto => Timestamp.FromDateTimeOffset(dto),
        IEnumerable<KeyValuePair<string, object?>> map => NormalizeMap(map, Deeper(depth)),
        IDictionary map => NormalizeMap(map, Deeper(depth)),
        IEnumerable list => NormalizeList(list, Deeper(depth)),
        _ => NormalizeRecord(value, Deeper(depth)),
    };

    /// <summary>Converts a map of caller values into a stored map.</summary>
    public static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map) => NormalizeMap(map, 0);

    private static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map, int level)
    {
        var result = new Dictionary<string, object?>();
        foreach (var (key, value) in map)
        {
            CheckFieldName(key);
            result[key] = Normalize(value, level);
        }
        return result;
    }

    /// <summary>A deep copy of a stored value, so callers can change what they were given.</summary>
    public static object? Copy(object? value) => value switch
    {
        Dictionary<string, object?> map => CopyMap(map),
        List<object?> list => list.Select(Copy).ToList(),
        _ => value,
    };

    public static Dictionary<string, object?> CopyMap(Dictionary<string, object?> map)
    {
        var result = new Dictionary<string, object?>(map.Count);
        foreach (var (key, value) in map)
        {
            result[key] = Copy(value);
        }
        return result;
    }

    /// <summary>Equality as queries see it: numbers compare by value across integers and doubles; lists and maps by content.</summary>
    public static bool ValuesEqual(object? a, object? b)
    {
        if (IsNumber(a) && IsNumber(b))
        {
            return CompareNumbers(a!, b!) == 0 && !(a is double da && double.IsNaN(da)) && !(b is double db && double.IsNaN(db));
        }
        return (a, b) switch
        {
            (null, null) => true,
            (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
            (bool x, bool y) => x == y,
            (Timestamp x, Timestamp y) => x == y,
            (List<object?> x, List<object?> y) => x.Count == y.Count && x.Zip(y).All(p => ValuesEqual(p.First, p.Second)),
            (Dictionary<string, object?> x, Dictionary<string, object?> y) =>
                x.Count == y.Count && x.All(p => y.TryGetValue(p.Key, out var other) && ValuesEqual(p.Value, other)),
            _ => false,
        };
    }

    /// <summary>Orders two values of the same kind (numbers, texts, timestamps, booleans); null when they cannot be compared.</summary>
    public static int? CompareSameKind(object? a, object? b)
    {
        if (IsNumber(a) && IsNumber(b))
        {
            if (a is double x && double.IsNaN(x) || b is double y && double.IsNaN(y))
            {
                return null;
            }
            return CompareNumbers(a!, b!);
        }
        return (a, b) switch
        {
            (string x, string y) => string.CompareOrdinal(x, y),
            (Timestamp x, Timestamp y) => x.CompareTo(y),
            (bool x, bool y) => x.CompareTo(y),
            _ => null,
        };
    }

    internal static bool IsNumber(object? value) => value is long or double;

    private static int CompareNumbers(object a, object b)
    {
        if (a is long la && b is long lb)
        {
            return la.CompareTo(lb);
        }
        var da = a is long l1 ? l1 : (double)a;
        var db = b is long l2 ? l2 : (double)b;
        var byDouble = da.CompareTo(db);
        if (byDouble != 0 || a is double && b is double)
        {
            return byDouble;
        }
        // Integers beyond 2^53 lose digits as doubles; settle ties exactly.
        var (whole, fraction) = a is long ? ((long)a, (double)b) : ((long)b, (double)a);
        var exact = ((decimal)whole).CompareTo((decimal)fraction);
        return a is long ? exact : -exact;
    }

    private static Dictionary<string, object?> NormalizeMap(IDictionary map, int level)
    {
        var result = new Dictionary<string, object?>();
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key)
            {
                throw new ArgumentException("Document maps need text keys.");
            }
            CheckFieldName(key);
            result[key] = Normalize(entry.Value, level);
        }
        return result;
    }

    private static List<object?> NormalizeList(IEnumerable list, int level)
    {
        var result = new List<object?>();
        foreach (var item in list)
        {
            result.Add(Normalize(item, level));
        }
        return result;
    }

    private static Dictionary<string, object?> NormalizeRecord(object value, int level)
    {
        var type = value.GetType();
        if (type.IsPrimitive || type == typeof(byte[]))
        {
            throw new ArgumentException($"Values of type {type.Name} cannot be stored in a document.");
        }
        var result = new Dictionary<string, object?>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            result[field.Name] = Normalize(field.GetValue(value), level);
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.CanRead && property.GetIndexParameters().Length == 0)
            {
                result[property.Name] = Normalize(property.GetValue(value), level);
            }
        }
        return result;
    }

    private static int Deeper(int depth) => depth < DocumentCodec.MaxNestingDepth ? depth + 1 : throw DocumentCodec.TooDeep();

    private static void CheckFieldName(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("Document field names must not be empty.");
        }
    }
}
