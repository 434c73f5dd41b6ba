using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Firebase;

/// <summary>The signed-in user's basics in the preference store. No flow of the app calls it.</summary>
public static class UserCache
{
    public const string USER_DATA_KEY = "CachedUserData";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Stores the record's id, name, e-mail and role under "CachedUserData" and flushes the store.</summary>
    public static void Save(FirebaseUserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var json = JsonSerializer.Serialize(new CachedUserData
        {
            UID = data.UID,
            user_name = data.user_name,
            user_email = data.user_email,
            user_role = data.user_role,
        }, Options);
        Preferences.SetString(USER_DATA_KEY, json);
        Preferences.Save();
        Log.Info("[UserCache] Guardado: " + json);
    }

    /// <summary>The stored basics as a record, or none when the key is absent or does not parse.</summary>
    public static FirebaseUserData? Load()
    {
        if (!Preferences.HasKey(USER_DATA_KEY))
        {
            return null;
        }
        var json = Preferences.GetString(USER_DATA_KEY);
        CachedUserData? cached;
        try
        {
            cached = JsonSerializer.Deserialize<CachedUserData>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
        if (cached is null)
        {
            return null;
        }
        Log.Info("[UserCache] Cargado: " + json);
        return new FirebaseUserData
        {
            UID = cached.UID,
            UserId = cached.UID,
            user_name = cached.user_name,
            DisplayName = cached.user_name,
            user_email = cached.user_email,
            Email = cached.user_email,
            user_role = cached.user_role,
        };
    }

    public static void Clear() => Preferences.DeleteKey(USER_DATA_KEY);

    /// <summary>What the preference keeps of a user.</summary>
    public sealed class CachedUserData
    {
        public string? UID;
        public string? user_name;
        public string? user_email;
        public string? user_role;
    }
}
