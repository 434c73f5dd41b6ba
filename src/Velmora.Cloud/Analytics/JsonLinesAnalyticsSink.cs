using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Analytics;

/// <summary>
/// Appends each record as one JSON object on its own line to a file of the data folder, so a run's analytics can
/// be read back line by line. It appends only through <see cref="DataFolderFile"/>: a link, a FIFO or anything else
/// than a plain file inside the data folder in the file's place is moved aside untouched and a fresh file started,
/// and its folder is made a plain folder the same way. Writing is synchronous; put a
/// <see cref="BackgroundAnalyticsSink"/> in front of it when the caller must not wait for the disk.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly object gate = new();
    private readonly TimeProvider clock;

    /// <summary>A sink appending to <paramref name="filePath"/>, which must lie inside <paramref name="dataFolder"/>.</summary>
    public JsonLinesAnalyticsSink(string dataFolder, string filePath, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(DataFolder, filePath));
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The data folder the file lies in.</summary>
    public string DataFolder { get; }

    public string FilePath { get; }

    public void Write(AnalyticsRecord record)
    {
        var bytes = new UTF8Encoding(false).GetBytes(ToJsonLine(record) + "\n");
        lock (gate)
        {
            try
            {
                Append(bytes);
            }
            catch (DataFileRefusedException e) when (DataFolderFolders.Exists(FilePath))
            {
                var kept = DataFolderFolders.SetAside(FilePath, e.Reason, clock.GetUtcNow());
                Log.Error("[Analytics] " + Path.GetFileName(FilePath) + " is not a plain file of the data folder (" + e.Reason
                          + "); it is kept untouched as " + Path.GetFileName(kept.KeptAs) + " and a fresh file is started.");
                Append(bytes);
            }
        }
    }

    private void Append(byte[] bytes)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (folder != DataFolder)
        {
            DataFolderFolders.Ensure(DataFolder, Path.GetRelativePath(DataFolder, folder), clock.GetUtcNow());
        }
        DataFolderFile.AppendAllBytes(DataFolder, FilePath, bytes);
    }

    /// <summary>The one-line JSON form of a record.</summary>
    public static string ToJsonLine(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", record.Service);
            json.WriteString("kind", record.Kind);
            json.WriteString("name", record.Name);
            json.WriteStartObject("properties");
            foreach (var (key, value) in record.Properties)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case string text:
                json.WriteStringValue(text);
                break;
            case int number:
                json.WriteNumberValue(number);
                break;
            case long number:
                json.WriteNumberValue(number);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case IEnumerable<string> texts:
                json.WriteStartArray();
                foreach (var text in texts)
                {
                    json.WriteStringValue(text);
                }
                json.WriteEndArray();
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
