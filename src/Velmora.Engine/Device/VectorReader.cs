/*
 * Walks a JSON object and reports its x, y and z components through a callback, and writes single
 * components back. ReadObject checks the opening token, then has ReadFloat turn a number or string
 * into a float before the callback sees it. WriteComponent falls back to text for values a JSON
 * number cannot hold, and ReadFloat parses that text again.
 */
using System.Globalization;
using System.Text.Json;

namespace Velmora.Engine.Device;

/// <summary>The shared reading and writing of vector components for the vector converters.</summary>
internal static class VectorReader
{
    public delegate void ComponentHandler(string name, float value);

    public static void ReadObject(ref Utf8JsonReader reader, ComponentHandler onComponent)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("Expected a vector object but found " + reader.TokenType + ".");
        }
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                // Leaves the reader on the closing brace, where the serializer requires a
                // converter to stop.
                return;
            }
            var name = reader.GetString()!;
            reader.Read();
            if (name is "x" or "y" or "z" && reader.TokenType is JsonTokenType.Number or JsonTokenType.String)
            {
                onComponent(name, ReadFloat(ref reader));
            }
            else
            {
                // Passes over a nested object or array whole, so its inner keys are not taken for
                // components; on a scalar such as null it does not move.
                reader.Skip();
            }
        }
        throw new JsonException("The vector object is not closed.");
    }

    public static void WriteComponent(Utf8JsonWriter writer, string name, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            // WriteNumber throws on NaN and the infinities.
            writer.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.GetSingle();
        }
        var text = reader.GetString();
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : throw new JsonException("\"" + text + "\" is not a number.");
    }
}
