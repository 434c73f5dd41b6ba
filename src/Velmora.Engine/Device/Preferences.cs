using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// The app's key-value preferences: a facade over one <see cref="PreferenceStore"/> whose file is
/// "preferences.json" in <see cref="AppFolders.PersistentDataPath"/>. Changes are kept in memory until
/// <see cref="Save"/>; the composition root also saves them when the app quits or the process exits.
/// Tests register their own <see cref="PreferenceStore"/> on their loop.
/// </summary>
public static class Preferences
{
    /// <summary>
    /// The running loop's store, the one the composition root (or a test host) registered; a loop without one
    /// is an error. Outside a loop there is none (pass a store instead).
    /// </summary>
    public static PreferenceStore Store => LoopServices.Ambient("The preference store").Get<PreferenceStore>();

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a string (null as "").</summary>
    public static void SetString(string key, string? value) => Store.SetString(key, value);

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the changes to disk; false when the file could not be written (the reason is logged).</summary>
    public static bool Save() => Store.Save();
}
