using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Cloud.Documents;

/// <summary>
/// Stores a document's fields as compact JSON that keeps every value kind: integers are bare numbers,
/// doubles always carry a decimal point or exponent, timestamps are {"$t": ticks}, non-finite doubles are
/// {"$d": text}, and a map whose keys begin with "$" is wrapped as {"$m": map}. Maps and lists nest at most
/// <see cref="MaxNestingDepth"/> levels, as the real document database allows; the writer refuses deeper
/// values and the reader reports them as damage.
/// </summary>
internal static class DocumentCodec
{
    /// <summary>How many levels of maps and lists a document may nest below its own field map.</summary>
    public const int MaxNestingDepth = 20;

    // Every level may take two JSON levels (a "$"-keyed map is wrapped), plus the field map and a tagged scalar.
    private const int MaxJsonDepth = (2 * MaxNestingDepth) + 2;

    private const string DoubleTag = "$d";
    private const string TimestampTag = "$t";
    private const string MapTag = "$m";

    public static byte[] Encode(Dictionary<string, object?> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            WriteMap(writer, fields, 0);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The fields of a stored document; <see cref="InvalidDataException"/> when the stored form is damaged
    /// or nests deeper than <see cref="MaxNestingDepth"/>.</summary>
    public static Dictionary<string, object?> Decode(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxJsonDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new InvalidDataException("A stored document is not a map.");
            }
            // The top level is always the plain field map, so its keys are never tags.
            var fields = (Dictionary<string, object?>)ReadObject(ref reader, allowTags: false, 0)!;
            return reader.Read() ? throw new InvalidDataException("A stored document has data after its fields.") : fields;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or InvalidCastException)
        {
            throw new InvalidDataException("A stored document is damaged: " + e.Message, e);
        }
    }

    /// <summary>The error of a value that nests deeper than a document may.</summary>
    public static ArgumentException TooDeep() =>
        new($"A document may nest maps and lists at most {MaxNestingDepth} levels deep; this value nests deeper and was not stored.");

    private static int Deeper(int depth) => depth < MaxNestingDepth ? depth + 1 : throw TooDeep();

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d:
                WriteDouble(writer, d);
                break;
            case Timestamp t:
                writer.WriteStartObject();
                writer.WriteNumber(TimestampTag, t.UtcTicks);
                writer.WriteEndObject();
                break;
            case List<object?> list:
                var inner = Deeper(depth);
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item, inner);
                }
                writer.WriteEndArray();
                break;
            case Dictionary<string, object?> map:
                if (map.Keys.Any(k => k.StartsWith('$')))
                {
                    writer.WriteStartObject();
                    writer.WritePropertyName(MapTag);
                    WriteMap(writer, map, Deeper(depth));
                    writer.WriteEndObject();
                }
                else
                {
                    WriteMap(writer, map, Deeper(depth));
                }
                break;
            default:
                throw new ArgumentException($"Values of type {value.GetType().Name} cannot be stored in a document.");
        }
    }

    // depth: the nesting level of this map (0 for the document's own fields).
    private static void WriteMap(Utf8JsonWriter writer, Dictionary<string, object?> map, int depth)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value, depth);
        }
        writer.WriteEndObject();
    }

    private static void WriteDouble(Utf8JsonWriter writer, double d)
    {
        if (!double.IsFinite(d))
        {
            writer.WriteStartObject();
            writer.WriteString(DoubleTag, d.ToString(CultureInfo.InvariantCulture));
            writer.WriteEndObject();
            return;
        }
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
        {
            text += ".0";
        }
        writer.WriteRawValue(text, skipInputValidation: true);
    }

    private static object? ReadValue(ref Utf8JsonReader reader, int depth)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // Cast each branch: a conditional of double and long would widen the integer to a double.
                return reader.ValueSpan.IndexOfAny((byte)'.', (byte)'E', (byte)'e') >= 0 ? (object)reader.GetDouble() : (object)reader.GetInt64();
            case JsonTokenType.StartArray:
                var inner = depth + 1;
                CheckLevel(inner);
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader, inner));
                }
                return list;
            case JsonTokenType.StartObject:
                return ReadObject(ref reader, allowTags: true, depth + 1);
            default:
                throw new InvalidDataException("A stored document is damaged.");
        }
    }

    // level: the nesting level this object has when it is a map (0 for the document's own fields); a tagged scalar has none.
    private static object? ReadObject(ref Utf8JsonReader reader, bool allowTags, int level)
    {
        var map = new Dictionary<string, object?>();
        var first = true;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (allowTags && first && key.Length == 2 && key[0] == '$')
            {
                object? tagged = key switch
                {
                    TimestampTag => Timestamp.FromUtcTicks(reader.GetInt64()),
                    DoubleTag => double.Parse(reader.GetString()!, CultureInfo.InvariantCulture),
                    MapTag => reader.TokenType == JsonTokenType.StartObject
                        ? ReadObject(ref reader, allowTags: false, level)
                        : throw new InvalidDataException("A stored document is damaged."),
                    _ => throw new InvalidDataException("A stored document is damaged."),
                };
                return reader.Read() && reader.TokenType == JsonTokenType.EndObject ? tagged : throw new InvalidDataException("A stored document is damaged.");
            }
            if (first)
            {
                CheckLevel(level);
            }
            first = false;
            map[key] = ReadValue(ref reader, level);
        }
        if (first)
        {
            CheckLevel(level);
        }
        return map;
    }

    private static void CheckLevel(int level)
    {
        if (level > MaxNestingDepth)
        {
            throw new InvalidDataException($"A stored document nests maps and lists deeper than {MaxNestingDepth} levels.");
        }
    }

    /// <summary>The stored form as readable text, for diagnostics and tests.</summary>
    public static string ToText(byte[] json) => Encoding.UTF8.GetString(json);
}
