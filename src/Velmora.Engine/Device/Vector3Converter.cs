/*
 * Converts a Vector3 to and from a JSON object through VectorReader, whose reading side accepts
 * what its writing side produces, non-finite components included.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine.Device;

/// <summary>A <see cref="Vector3"/> as {"x":..,"y":..,"z":..}; missing components read as 0, unknown keys are skipped.</summary>
internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The callback captures this local and sets its fields in place; starting from zero is
        // what leaves an absent or null component at 0, so {"y":2} reads as (0, 2, 0).
        var v = Vector3.Zero;
        VectorReader.ReadObject(ref reader, (name, value) =>
        {
            switch (name)
            {
                case "x": v.X = value; break;
                case "y": v.Y = value; break;
                case "z": v.Z = value; break;
            }
        });
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        VectorReader.WriteComponent(writer, "x", value.X);
        VectorReader.WriteComponent(writer, "y", value.Y);
        VectorReader.WriteComponent(writer, "z", value.Z);
        writer.WriteEndObject();
    }
}
