using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Analytics;

/// <summary>
/// Analytics configuration, read from "analytics_settings.json" in the data folder, with the environment
/// variable VELMORA_MIXPANEL_TOKEN taking precedence for the token. Nothing of it is built into the code.
/// </summary>
public sealed record AnalyticsSettings
{
    public const string FileName = "analytics_settings.json";
    public const string TokenVariable = "VELMORA_MIXPANEL_TOKEN";

    /// <summary>The product-analytics project token, or null when none is configured.</summary>
    public string? MixpanelToken { get; init; }

    /// <summary>Whether records are written to the events file.</summary>
    public bool WriteToFile { get; init; } = true;

    /// <summary>The events file, relative to the data folder.</summary>
    public string EventsFile { get; init; } = Path.Combine("analytics", "events.jsonl");

    /// <summary>The settings of a data folder; a missing or unreadable file gives the defaults (the reason is logged).</summary>
    public static AnalyticsSettings Load(string dataFolder)
    {
        var settings = new AnalyticsSettings();
        if (DataFolderFile.TryReadAllText(dataFolder, FileName, out var text))
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    // Only an object holds settings; anything else counts as no file at all.
                    Log.Warning("Analytics settings are not a JSON object, defaults are used: " + Path.Combine(dataFolder, FileName));
                }
                else
                {
                    settings = settings with
                    {
                        MixpanelToken = root.TryGetProperty("mixpanel_token", out var token) && token.ValueKind == JsonValueKind.String ? token.GetString() : null,
                        WriteToFile = !root.TryGetProperty("write_to_file", out var write) || write.ValueKind != JsonValueKind.False,
                    };
                }
            }
            catch (JsonException e)
            {
                Log.Warning("Analytics settings could not be read, defaults are used: " + e.Message);
            }
        }
        var fromEnvironment = Environment.GetEnvironmentVariable(TokenVariable);
        return string.IsNullOrEmpty(fromEnvironment) ? settings : settings with { MixpanelToken = fromEnvironment };
    }
}
