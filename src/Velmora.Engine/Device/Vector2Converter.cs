/*
 * Converts a Vector2 to and from a JSON object, leaving the token walk and the number format to
 * VectorReader, so both directions spell a component the same way.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine.Device;

/// <summary>A <see cref="Vector2"/> as {"x":..,"y":..}; missing components read as 0, unknown keys are skipped.</summary>
internal sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = Vector2.Zero;
        VectorReader.ReadObject(ref reader, (name, value) =>
        {
            // A repeated key overwrites the earlier value, so {"x":1,"x":2} gives x = 2; a z is
            // parsed by ReadObject but matches no case here.
            switch (name)
            {
                case "x": v.X = value; break;
                case "y": v.Y = value; break;
            }
        });
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        VectorReader.WriteComponent(writer, "x", value.X);
        VectorReader.WriteComponent(writer, "y", value.Y);
        writer.WriteEndObject();
    }
}
