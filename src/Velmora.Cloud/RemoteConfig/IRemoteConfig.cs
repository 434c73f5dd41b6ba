namespace Velmora.Cloud.RemoteConfig;

/// <summary>
/// Remote configuration as the app uses it: defaults, fetch, activate and typed values. Results complete
/// on the main thread; a failed fetch ends its task with an error and leaves the values as they were.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Sets the values used for keys the active configuration lacks.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults);

    /// <summary>Fetches the backend's values; they apply after <see cref="ActivateAsync"/>.</summary>
    Task FetchAsync();

    /// <summary>Makes the fetched values active; true when they changed anything.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of a key, else its default, else the empty text.</summary>
    ConfigValue GetValue(string key);
}
