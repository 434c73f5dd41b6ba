using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.DB.Models;

/// <summary>
/// Writes and reads the JSON records stored in attribute values: public fields by name in declaration
/// order, compact, a text that is none written as "", vectors as {"x","y","z"}; reading ignores unknown
/// keys and leaves missing ones at their defaults.
/// </summary>
public static class AttributeJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new EmptyForNullText(), new Vector3Object(), new Vector2Object() },
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private sealed class EmptyForNullText : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }

    private sealed class Vector3Object : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var values = ReadFloats(ref reader);
            return new Vector3(values.GetValueOrDefault("x"), values.GetValueOrDefault("y"), values.GetValueOrDefault("z"));
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2Object : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var values = ReadFloats(ref reader);
            return new Vector2(values.GetValueOrDefault("x"), values.GetValueOrDefault("y"));
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }

    private static Dictionary<string, float> ReadFloats(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A vector is an object with the keys x, y and z.");
        }
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString() ?? "";
            reader.Read();
            if (reader.TokenType == JsonTokenType.Number)
            {
                values[key] = reader.GetSingle();
            }
            else
            {
                reader.Skip();
            }
        }
        return values;
    }
}
