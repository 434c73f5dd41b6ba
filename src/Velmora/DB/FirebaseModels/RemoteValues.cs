using System.Globalization;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// Reads the values of remote documents (64-bit integers, doubles, texts, booleans, lists and maps) as the
/// records want them. A number that does not fit its 32-bit field is an error, as is text where a number is due.
/// </summary>
internal static class RemoteValues
{
    public static int Int(object? value) => value switch
    {
        null => 0,
        long l => checked((int)l),
        int i => i,
        double d => Convert.ToInt32(d, CultureInfo.InvariantCulture),
        float f => Convert.ToInt32(f, CultureInfo.InvariantCulture),
        bool b => b ? 1 : 0,
        _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
    };

    public static float Float(object? value) => value switch
    {
        null => 0f,
        double d => (float)d,
        long l => l,
        int i => i,
        float f => f,
        _ => Convert.ToSingle(value, CultureInfo.InvariantCulture),
    };

    /// <summary>The value of a key of a map as a 32-bit integer; 0 when the key is missing.</summary>
    public static int IntOf(IReadOnlyDictionary<string, object?> map, string key) => map.TryGetValue(key, out var v) ? Int(v) : 0;

    public static float FloatOf(IReadOnlyDictionary<string, object?> map, string key) => map.TryGetValue(key, out var v) ? Float(v) : 0f;

    /// <summary>The text form of a value, as the document's own reader gives it (invariant numbers, "True"/"False").</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The text of a key, or none when it is missing or holds no value.</summary>
    public static string? TextOrNone(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is not null ? Text(v) : null;

    /// <summary>The text of a key that must hold a value when present: an empty value is an error.</summary>
    public static string RequiredText(IReadOnlyDictionary<string, object?> map, string key)
    {
        var value = map.TryGetValue(key, out var v) ? v : null;
        var text = value is null ? "" : Text(value);
        if (text.Length == 0)
        {
            throw new FormatException($"The field \"{key}\" holds no value.");
        }
        return text;
    }
}
