using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Cloud.RemoteConfig;

/// <summary>
/// Remote configuration from a local file: the JSON object in the backend's data folder
/// ("remote_config.json", keys to texts, numbers or booleans) is what a fetch brings; it overrides the
/// defaults once activated. A missing file fetches nothing. The activated values are kept beside it
/// ("remote_config_active.json"), so a later run that cannot fetch still holds them.
/// </summary>
internal sealed class EmbeddedRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote_config.json";
    public const string ActiveFileName = "remote_config_active.json";

    private readonly string valuesFile;
    private readonly string activeFile;
    private readonly string folder;
    private readonly BackendSimulation simulation;
    private readonly CloudDispatcher dispatcher;
    private readonly Lock gate = new();
    private Dictionary<string, string> defaults = [];
    private Dictionary<string, string>? fetched;
    private Dictionary<string, string> active;

    public EmbeddedRemoteConfig(string valuesFile, BackendSimulation simulation, CloudDispatcher dispatcher)
    {
        this.valuesFile = valuesFile;
        folder = Path.GetDirectoryName(Path.GetFullPath(valuesFile))!;
        activeFile = Path.Combine(folder, ActiveFileName);
        this.simulation = simulation;
        this.dispatcher = dispatcher;
        active = LoadActive();
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> values) => dispatcher.Run(() =>
    {
        var texts = values.ToDictionary(p => p.Key, p => Text(p.Value));
        lock (gate)
        {
            defaults = texts;
        }
    });

    public Task FetchAsync() => dispatcher.Run(() =>
    {
        if (simulation.Offline)
        {
            throw new InvalidOperationException("The remote configuration cannot be fetched: the client is offline.");
        }
        var injected = simulation.TakeFailure(CloudOperation.ConfigFetch);
        if (injected is not null)
        {
            throw new InvalidOperationException(injected);
        }
        var values = ReadFile();
        lock (gate)
        {
            fetched = values;
        }
    });

    public Task<bool> ActivateAsync() => dispatcher.Run(() =>
    {
        lock (gate)
        {
            if (fetched is null)
            {
                return false;
            }
            var changed = fetched.Count != active.Count || fetched.Any(p => !active.TryGetValue(p.Key, out var v) || v != p.Value);
            active = fetched;
            fetched = null;
            if (changed)
            {
                SaveActive(active);
            }
            return changed;
        }
    });

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(remote, ConfigSource.Remote);
            }
            return defaults.TryGetValue(key, out var fallback) ? new ConfigValue(fallback, ConfigSource.Default) : new ConfigValue("", ConfigSource.Static);
        }
    }

    private Dictionary<string, string> ReadFile()
    {
        // A missing file fetches nothing; so does one that is refused (a link out of the folder, a FIFO), with a warning.
        if (!DataFolderFile.TryReadAllText(folder, valuesFile, out var text))
        {
            return [];
        }
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The remote configuration file must hold a JSON object.");
        }
        var values = new Dictionary<string, string>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            values[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString()!,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                JsonValueKind.Number => property.Value.GetRawText(),
                // Objects and arrays are kept as their JSON text, the way a JSON-valued parameter reads.
                _ => property.Value.GetRawText(),
            };
        }
        return values;
    }

    private Dictionary<string, string> LoadActive()
    {
        try
        {
            return DataFolderFile.TryReadAllText(folder, activeFile, out var text) ? JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [] : [];
        }
        catch (JsonException e)
        {
            // A damaged copy only costs the values of the last activation; the next fetch brings them again.
            Log.Warning("[EmbeddedBackend] The activated remote configuration could not be read: " + e.Message);
            return [];
        }
    }

    private void SaveActive(Dictionary<string, string> values)
    {
        try
        {
            DataFolderFile.WriteAllBytes(folder, activeFile, JsonSerializer.SerializeToUtf8Bytes(values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay active for this run; only a later run without a fetch misses them.
            Log.Warning("[EmbeddedBackend] The activated remote configuration could not be kept: " + e.Message);
        }
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
