using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Firebase;

/// <summary>
/// The local JSON copy of a user's record, so a signed-in user has a record at launch before the account
/// document arrives, and offline: one file per user in "FirebaseUserDataCache" of the data folder. The
/// file is written by hand (one line, a fixed key order, unset fields left out) and read back through the
/// JSON mapper into plain transfer records.
/// </summary>
public static class FirebaseUserJsonStore
{
    public const string LocalCacheDirectoryName = "FirebaseUserDataCache";
    public const string LocalCacheFileSuffix = "_firebase_user_data.json";

    private const string AnonymousName = "anonymous";
    private const int BufferSize = 4096;
    private const int TextCapacity = 2048;

    // Every character some file system refuses in a name (with the control characters), plus both separators,
    // so a name is the same on any machine.
    private const string ForbiddenInFileNames = "\"<>|:*?\\/";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    /// <summary>The full path of the user's file; creates the folder when missing.</summary>
    public static string GetSerializedUserDataPath(string? userId)
    {
        var data = AppFolders.PersistentDataPath;
        if (string.IsNullOrEmpty(data))
        {
            return BuildFileName(userId);
        }
        var folder = Path.Combine(data, LocalCacheDirectoryName);
        try
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("[FirebaseUserJsonStore] Failed to ensure directory: " + e.Message);
            folder = data;
        }
        return Path.Combine(folder, BuildFileName(userId));
    }

    /// <summary>The file name of a user's copy: the sanitised id and the suffix.</summary>
    public static string BuildFileName(string? userId) => SanitizeFileComponent(userId) + LocalCacheFileSuffix;

    /// <summary>The text made safe as a file name: forbidden characters become "_"; empty or blank gives "anonymous".</summary>
    public static string SanitizeFileComponent(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return AnonymousName;
        }
        var safe = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            safe.Append(c < ' ' || ForbiddenInFileNames.Contains(c, StringComparison.Ordinal) ? '_' : c);
        }
        var result = safe.ToString();
        return string.IsNullOrWhiteSpace(result) ? AnonymousName : result;
    }

    /// <summary>The file text of a record: one JSON object on one line, keys in a fixed order, unset fields left out.</summary>
    public static string BuildJson(FirebaseUserData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var json = new StringBuilder(TextCapacity);
        var first = true;
        json.Append('{');
        AddString(json, ref first, "UID", record.UID);
        if (record.unlocked_collections_ids is { } ids)
        {
            Key(json, ref first, "unlocked_collections_ids");
            json.Append('[');
            for (var i = 0; i < ids.Count; i++)
            {
                if (i > 0)
                {
                    json.Append(',');
                }
                json.Append(ids[i].ToString(CultureInfo.InvariantCulture));
            }
            json.Append(']');
        }
        AddString(json, ref first, "user_role", record.user_role);
        AddString(json, ref first, "user_name", record.user_name);
        AddString(json, ref first, "user_email", record.user_email);
        if (record.seen_surveys is { } surveys)
        {
            Key(json, ref first, "seen_surveys");
            json.Append('[');
            for (var i = 0; i < surveys.Count; i++)
            {
                if (i > 0)
                {
                    json.Append(',');
                }
                if (surveys[i] is not { } survey)
                {
                    json.Append("null");
                    continue;
                }
                var firstField = true;
                json.Append('{');
                AddString(json, ref firstField, "surveyKey", survey.surveyKey);
                AddString(json, ref firstField, "selectedOption", survey.selectedOption);
                AddString(json, ref firstField, "comment", survey.comment);
                json.Append('}');
            }
            json.Append(']');
        }
        AddString(json, ref first, "Email", record.Email);
        AddString(json, ref first, "UserId", record.UserId);
        AddString(json, ref first, "DisplayName", record.DisplayName);
        json.Append('}');
        return json.ToString();
    }

    /// <summary>A new record from the file's transfer form (none for none); lists are copied, unset stays unset.</summary>
    public static FirebaseUserData? FromDto(FirebaseUserDataDto_Store? dto) => dto is null ? null : new FirebaseUserData
    {
        UID = dto.UID,
        unlocked_collections_ids = dto.unlocked_collections_ids is null ? null : [.. dto.unlocked_collections_ids],
        user_role = dto.user_role,
        user_name = dto.user_name,
        user_email = dto.user_email,
        seen_surveys = dto.seen_surveys?.Select(static s => s is null ? null : new SurveyResponse
        {
            surveyKey = s.surveyKey,
            selectedOption = s.selectedOption,
            comment = s.comment,
        }).ToList()!,
        Email = dto.Email,
        UserId = dto.UserId,
        DisplayName = dto.DisplayName,
    };

    /// <summary>Writes the record's copy (giving it empty lists where unset); never fails, failures are logged.</summary>
    public static async Task SaveAsync(FirebaseUserData? data)
    {
        if (data is null)
        {
            Log.Warning("[FirebaseUserJsonStore] SaveAsync called with null data.");
            return;
        }
        FirebaseUserData.EnsureUserDataDefaults(data);
        var fileId = !string.IsNullOrEmpty(data.UID) ? data.UID : data.UserId;
        if (string.IsNullOrEmpty(fileId))
        {
            Log.Warning("[FirebaseUserJsonStore] SaveAsync: userId is empty.");
            return;
        }
        try
        {
            var path = GetSerializedUserDataPath(fileId);
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder && !Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var bytes = Utf8NoMark.GetBytes(BuildJson(data));
            // Written whole beside the old copy and renamed over it, so a failed or overlapping save never leaves half a
            // file; a record is a line of text, so the write stays on the caller's thread.
            DataFolderFile.WriteAllBytes(AppFolders.PersistentDataPath, Path.GetFullPath(path), bytes);
            await Task.CompletedTask;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[FirebaseUserJsonStore] Failed to save: " + e.Message);
        }
    }

    /// <summary>The user's stored copy, or none when there is no usable one; never fails.</summary>
    public static async Task<FirebaseUserData?> LoadAsync(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Log.Warning("[FirebaseUserJsonStore] LoadAsync: userId is empty.");
            return null;
        }
        try
        {
            var path = GetSerializedUserDataPath(userId);
            if (!File.Exists(path))
            {
                return null;
            }
            string text;
            await using (var file = DataFolderFile.OpenRead(AppFolders.PersistentDataPath, Path.GetFullPath(path)))
            using (var reader = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, BufferSize))
            {
                text = await reader.ReadToEndAsync();
            }
            if (string.IsNullOrWhiteSpace(text))
            {
                return null;
            }
            return FromDto(JsonSerializer.Deserialize<FirebaseUserDataDto_Store>(text, ReadOptions));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[FirebaseUserJsonStore] Failed to load: " + e.Message);
            return null;
        }
    }

    private static void Key(StringBuilder json, ref bool first, string key)
    {
        if (!first)
        {
            json.Append(',');
        }
        first = false;
        json.Append('"').Append(key).Append("\":");
    }

    private static void AddString(StringBuilder json, ref bool first, string key, string? value)
    {
        if (value is null)
        {
            return;
        }
        Key(json, ref first, key);
        json.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '\\':
                    json.Append("\\\\");
                    break;
                case '"':
                    json.Append("\\\"");
                    break;
                case '\n':
                    json.Append("\\n");
                    break;
                case '\r':
                    json.Append("\\r");
                    break;
                case '\t':
                    json.Append("\\t");
                    break;
                case < ' ':
                    // A raw control character would make the file unreadable JSON.
                    json.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
                default:
                    json.Append(c);
                    break;
            }
        }
        json.Append('"');
    }
}

/// <summary>The local copy's reading form of <see cref="FirebaseUserData"/>; keys not listed are ignored.</summary>
public sealed class FirebaseUserDataDto_Store
{
    public string? UID;
    public List<int>? unlocked_collections_ids;
    public string? user_role;
    public string? user_name;
    public string? user_email;
    public List<SurveyResponseDto_Store?>? seen_surveys;
    public string? Email;
    public string? UserId;
    public string? DisplayName;
}

/// <summary>The local copy's reading form of <see cref="SurveyResponse"/>.</summary>
public sealed class SurveyResponseDto_Store
{
    public string? surveyKey;
    public string? selectedOption;
    public string? comment;
}
