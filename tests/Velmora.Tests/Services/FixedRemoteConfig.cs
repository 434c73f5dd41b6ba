/*
 * Serves remote configuration from a dictionary that the test fills; defaults and fetches are
 * ignored, activation reports false, and a key absent from Values yields an empty string marked
 * ConfigSource.Static.
 */
using Velmora.Cloud.RemoteConfig;

namespace Velmora.Tests.Services;

/// <summary>Remote configuration with values set by the test.</summary>
public sealed class FixedRemoteConfig : IRemoteConfig
{
    public Dictionary<string, string> Values { get; } = [];

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults) => Task.CompletedTask;

    public Task FetchAsync() => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public ConfigValue GetValue(string key) =>
        Values.TryGetValue(key, out var value) ? new ConfigValue(value, ConfigSource.Remote) : new ConfigValue("", ConfigSource.Static);
}
