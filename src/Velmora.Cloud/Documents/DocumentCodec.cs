using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Cloud.Documents;

/// <summary>
/// Stores a document's fields as compact JSON that keeps every value kind: integers are bare numbers,
/// doubles always carry a decimal point or exponent, timestamps are {"$t": ticks}, non-finite doubles are
/// {"$d": text}, and a map whose keys begin with "$" is wrapped as {"$m": map}.
/// </summary>
internal static class DocumentCodec
{
    private const string DoubleTag = "$d";
    private const string TimestampTag = "$t";
    private const string MapTag = "$m";

    public static byte[] Encode(Dictionary<string, object?> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            WriteMap(writer, fields);
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static Dictionary<string, object?> Decode(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 256 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new InvalidDataException("A stored document is not a map.");
        }
        // The top level is always the plain field map, so its keys are never tags.
        return (Dictionary<string, object?>)ReadObject(ref reader, allowTags: false)!;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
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
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item);
                }
                writer.WriteEndArray();
                break;
            case Dictionary<string, object?> map:
                if (map.Keys.Any(k => k.StartsWith('$')))
                {
                    writer.WriteStartObject();
                    writer.WritePropertyName(MapTag);
                    WriteMap(writer, map);
                    writer.WriteEndObject();
                }
                else
                {
                    WriteMap(writer, map);
                }
                break;
            default:
                throw new ArgumentException($"Values of type {value.GetType().Name} cannot be stored in a document.");
        }
    }

    private static void WriteMap(Utf8JsonWriter writer, Dictionary<string, object?> map)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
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

    private static object? ReadValue(ref Utf8JsonReader reader)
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
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader));
                }
                return list;
            case JsonTokenType.StartObject:
                return ReadObject(ref reader, allowTags: true);
            default:
                throw new InvalidDataException("A stored document is damaged.");
        }
    }

    private static object? ReadObject(ref Utf8JsonReader reader, bool allowTags)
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
                        ? ReadObject(ref reader, allowTags: false)
                        : throw new InvalidDataException("A stored document is damaged."),
                    _ => throw new InvalidDataException("A stored document is damaged."),
                };
                reader.Read();
                return tagged;
            }
            first = false;
            map[key] = ReadValue(ref reader);
        }
        return map;
    }

    /// <summary>The stored form as readable text, for diagnostics and tests.</summary>
    public static string ToText(byte[] json) => Encoding.UTF8.GetString(json);
}
