namespace Velmora.Engine.Device;

/// <summary>
/// The app's key-value preferences: a facade over one <see cref="PreferenceStore"/> whose file is
/// "preferences.json" in <see cref="AppFolders.PersistentDataPath"/>. Changes are kept in memory until
/// <see cref="Save"/>; unsaved changes are also written when the process exits normally.
/// Tests either use their own <see cref="PreferenceStore"/> or swap <see cref="Store"/> and restore it.
/// </summary>
public static class Preferences
{
    private static readonly object Gate = new();
    private static PreferenceStore? store;
    private static bool exitHooked;

    /// <summary>The store behind the facade; created on first use in the persistent data folder.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
            {
                if (store is null)
                {
                    store = new PreferenceStore(AppFolders.PersistentDataPath);
                    HookExit();
                }
                return store;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                store = value;
                HookExit();
            }
        }
    }

    /// <summary>Swaps the store without creating the default one; tests use it to restore what was there.</summary>
    internal static PreferenceStore? Replace(PreferenceStore? next)
    {
        lock (Gate)
        {
            var previous = store;
            store = next;
            return previous;
        }
    }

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

    private static void HookExit()
    {
        if (exitHooked)
        {
            return;
        }
        exitHooked = true;
        // A quit that skips the app's own save still keeps what was set during the run.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            PreferenceStore? current;
            lock (Gate)
            {
                current = store;
            }
            current?.Save();
        };
    }
}
