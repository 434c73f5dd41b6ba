using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine.Device;
using Velmora.Helpers;

namespace Velmora.Firebase;

/// <summary>
/// The local JSON copy of the signed-in user's record, so that a launch has the user at once, before
/// the account document arrives: one file per user in "FirebaseUserDataCache" of the data folder.
/// </summary>
public static class FirebaseUserJsonStore
{
    public const string FolderName = "FirebaseUserDataCache";
    public const string FileSuffix = "_firebase_user_data.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The copy's path for a user id: characters a file name cannot hold become "_", a blank id is "anonymous".</summary>
    public static string PathFor(string? userId)
    {
        var name = string.IsNullOrWhiteSpace(userId) ? "anonymous" : userId;
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            safe.Append(Array.IndexOf(invalid, c) >= 0 ? '_' : c);
        }
        // A name of dots alone would name the folder itself or its parent.
        var file = safe.ToString().Trim('.').Length == 0 ? "anonymous" : safe.ToString();
        return Path.Combine(Tools.PersistentDataPath, FolderName, file + FileSuffix);
    }

    /// <summary>The stored copy of the user, or none when there is none.</summary>
    public static async Task<FirebaseUserData?> LoadAsync(string? userId)
    {
        var path = PathFor(userId);
        if (!File.Exists(path))
        {
            return null;
        }
        var text = await Task.Run(() => DataFolderFile.ReadAllText(Tools.PersistentDataPath, path));
        return JsonSerializer.Deserialize<FirebaseUserData>(text, Json);
    }

    /// <summary>Writes the copy whole (through a temporary file, so a failed write leaves the earlier copy).</summary>
    public static async Task SaveAsync(FirebaseUserData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var path = PathFor(record.UserId);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new UTF8Encoding(false).GetBytes(JsonSerializer.Serialize(record, Json));
        await Task.Run(() => DataFolderFile.WriteAllBytes(Tools.PersistentDataPath, path, bytes));
    }
}
