using System.Text;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Functions;

/// <summary>A handler's answer: a status and a JSON body.</summary>
public sealed record FunctionReply(int Status, string Json)
{
    /// <summary>The empty object every report answers with.</summary>
    public static FunctionReply Empty { get; } = new(200, "{}");

    /// <summary>200 with <paramref name="value"/> written by the field mapper.</summary>
    public static FunctionReply Ok<T>(T value) => new(200, JsonMapper.ToJson(value));

    /// <summary>An error status with {"error": message}.</summary>
    public static FunctionReply Error(int status, string message) => new(status, ErrorJson(message));

    internal static string ErrorJson(string message)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonTextEncoder.Instance }))
        {
            json.WriteStartObject();
            json.WriteString("error", message);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
