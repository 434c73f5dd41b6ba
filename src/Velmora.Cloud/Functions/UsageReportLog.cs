using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Functions;

/// <summary>
/// The usage reports the app sends (placed elements, garlands, palettes, generated pictures), one JSON
/// line each in "usage_reports.jsonl" of the backend's folder: {"time", "name", "uid", "body"}.
/// </summary>
public sealed class UsageReportLog
{
    public const string FileName = "usage_reports.jsonl";

    private readonly Lock gate = new();
    private readonly TimeProvider clock;
    private readonly string folder;

    public UsageReportLog(string folder, TimeProvider? clock = null)
    {
        this.folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>Appends one report; <paramref name="body"/> must be a JSON value (it is kept as it is, not as text).</summary>
    public void Append(string name, string? uid, JsonElement body)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonTextEncoder.Instance }))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            if (uid is null)
            {
                json.WriteNull("uid");
            }
            else
            {
                json.WriteString("uid", uid);
            }
            json.WritePropertyName("body");
            body.WriteTo(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            Directory.CreateDirectory(folder);
            // Never written through a link someone put in the log's place.
            DataFolderFile.AppendAllBytes(folder, FileName, buffer.ToArray());
        }
    }
}
