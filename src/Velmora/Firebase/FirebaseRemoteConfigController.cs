using System.Globalization;
using System.Text.Json;
using Velmora.Cloud.RemoteConfig;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>
/// Reads the backend's remote configuration: sets the defaults, fetches and activates, decides whether a
/// newer version exists (an optional notice, raised once per newer version) or the installed one is
/// below the minimum (a blocking notice), and answers the survey switches and the garland layout.
/// </summary>
public class FirebaseRemoteConfigController : Component
{
    public const string AppVersionKey = "app_version";
    public const string ModalTextKey = "update_modal_text";
    public const string MinAppVersionAndroidKey = "min_version_android";
    public const string MinAppVersionIosKey = "min_version_ios";
    public const string garlandSpawnUIKey = "garland_spawn_ui";

    /// <summary>The update notice's default text (not the JSON record).</summary>
    public const string DefaultModalText = "Create new designs!";

    /// <summary>The preference that is 1 while the notice for the current newer version has been raised.</summary>
    public const string HasShownUpdateModalKey = "HasShownUpdateModal";

    private static readonly JsonSerializerOptions ModalJson = new() { IncludeFields = true };

    /// <summary>The parsed update text.</summary>
    public ModalData? modalData;

    /// <summary>The app's own version text, taken when the controller starts.</summary>
    public string appVersion = "";

    /// <summary>Raise the blocking notice; stays raised for the rest of the run.</summary>
    public bool showMinVersionModal;

    /// <summary>Raise the update notice; stays raised for the rest of the run.</summary>
    public bool showUpdateModal;

    /// <summary>True once remote configuration values were activated; false again after log out.</summary>
    public static bool isRemoteConfigReady
    {
        get => LoopValue<FirebaseRemoteConfigController, bool>.Read(false);
        set => LoopValue<FirebaseRemoteConfigController, bool>.Write(value, "The remote configuration flag");
    }

    /// <summary>The remote configuration the values are read from.</summary>
    public static IRemoteConfig? remoteConfig
    {
        get => LoopValue<FirebaseRemoteConfigController, IRemoteConfig?>.Read(null);
        set => LoopValue<FirebaseRemoteConfigController, IRemoteConfig?>.Write(value, "The remote configuration");
    }

    /// <summary>The fetched "app_version".</summary>
    public static string remoteVersion
    {
        get => StartupState.Find()?.RemoteVersion ?? "";
        set => StartupState.Current.RemoteVersion = value;
    }

    /// <summary>
    /// Whether the switch of a survey is on: false until the backend and the remote configuration are
    /// ready; then the boolean value of the key, false when absent.
    /// </summary>
    public static bool CheckForShowSurveyByKey(string surveyKey)
    {
        if (!FirebaseStarter.isFirebaseReady || !isRemoteConfigReady || remoteConfig is null)
        {
            return false;
        }
        var value = remoteConfig.GetValue(surveyKey).BooleanValue;
        Log.Info("Valor obtenido correcoamente " + (value ? "True" : "False"));
        return value;
    }

    /// <summary>The garland designer's layout: 0 for "A", 1 for anything else, and 1 before both readiness flags.</summary>
    public static int GetGarlandSpawnUI()
    {
        if (!FirebaseStarter.isFirebaseReady || !isRemoteConfigReady || remoteConfig is null)
        {
            return 1;
        }
        var value = remoteConfig.GetValue(garlandSpawnUIKey).StringValue;
        if (string.IsNullOrEmpty(value))
        {
            Log.Warning("[GetGarlandSpawnUI] RemoteConfig key 'garland_spawn_ui' vacío, usando default.");
            return 1;
        }
        Log.Info("[GetGarlandSpawnUI] Valor obtenido correctamente: " + value);
        return value == "A" ? 0 : 1;
    }

    /// <summary>
    /// Compares the app's version with <paramref name="newVersion"/> (the remote one when empty), part by
    /// part as whole numbers over the shorter length: true at the first part where the app's is smaller.
    /// Throws <see cref="FormatException"/> when a part is not a whole number.
    /// </summary>
    public bool IsVersionGreaterThan(string? newVersion)
    {
        var other = string.IsNullOrEmpty(newVersion) ? remoteVersion : newVersion;
        var mine = Parts(appVersion);
        var theirs = Parts(other);
        for (var i = 0; i < Math.Min(mine.Length, theirs.Length); i++)
        {
            if (mine[i] < theirs[i])
            {
                return true;
            }
            if (mine[i] > theirs[i])
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>Starts the whole sequence: defaults, fetch, activate, then the version checks.</summary>
    public void InitializeRemoteConfig()
    {
        if (remoteConfig is null)
        {
            return;
        }
        Dictionary<string, object?> defaults;
        try
        {
            defaults = new Dictionary<string, object?>
            {
                [AppVersionKey] = appVersion,
                [ModalTextKey] = DefaultModalText,
                [MinAppVersionAndroidKey] = appVersion,
                [MinAppVersionIosKey] = appVersion,
            };
        }
        catch (ArgumentException e)
        {
            Log.Error("Error al crear el diccionario: " + e.Message);
            return;
        }
        _ = Run(remoteConfig, defaults);
    }

    /// <summary>Fetches and activates the values, then runs the version checks.</summary>
    public void FetchRemoteConfig()
    {
        if (remoteConfig is not null)
        {
            _ = FetchAndActivate(remoteConfig);
        }
    }

    /// <summary>
    /// Raises the blocking notice when the platform's minimum version is above the app's. A minimum that
    /// cannot be compared raises nothing and is logged.
    /// </summary>
    public void CheckForMinVersion()
    {
        if (remoteConfig is null)
        {
            return;
        }
        var key = Application.Platform == AppPlatform.Android ? MinAppVersionAndroidKey : MinAppVersionIosKey;
        var minimum = remoteConfig.GetValue(key).StringValue;
        try
        {
            if (!string.IsNullOrEmpty(minimum) && IsVersionGreaterThan(minimum))
            {
                showMinVersionModal = true;
            }
        }
        catch (FormatException)
        {
            Log.Warning("[RemoteConfig] The minimum version cannot be compared: " + minimum);
        }
    }

    protected override void Awake()
    {
        if (appVersion.Length == 0)
        {
            appVersion = Application.Version;
        }
    }

    private async Task Run(IRemoteConfig config, Dictionary<string, object?> defaults)
    {
        await config.SetDefaultsAsync(defaults);
        await FetchAndActivate(config);
    }

    private async Task FetchAndActivate(IRemoteConfig config)
    {
        try
        {
            await config.FetchAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Offline: what the configuration already holds is activated all the same.
            Log.Warning("[RemoteConfig] Fetch failed: " + e.Message);
        }
        await config.ActivateAsync();
        if (!IsAlive)
        {
            return;
        }
        isRemoteConfigReady = true;
        remoteVersion = config.GetValue(AppVersionKey).StringValue;
        CheckForUpdate(config);
        CheckForMinVersion();
    }

    // Steps 6 and 7: a text that cannot be read skips only them, so the minimum-version check still runs.
    private void CheckForUpdate(IRemoteConfig config)
    {
        bool newer;
        try
        {
            newer = IsVersionGreaterThan(remoteVersion);
        }
        catch (FormatException)
        {
            Log.Warning("[RemoteConfig] The published version cannot be compared: " + remoteVersion);
            return;
        }
        if (newer)
        {
            var text = config.GetValue(ModalTextKey).StringValue;
            try
            {
                modalData = JsonSerializer.Deserialize<ModalData>(text, ModalJson);
            }
            catch (JsonException)
            {
                Log.Warning("[RemoteConfig] The update notice text is not a notice record: " + text);
                return;
            }
            if (Preferences.GetInt(HasShownUpdateModalKey, 0) == 0)
            {
                showUpdateModal = true;
                Preferences.SetInt(HasShownUpdateModalKey, 1);
            }
        }
        else if (Preferences.GetInt(HasShownUpdateModalKey, 0) == 1)
        {
            Preferences.SetInt(HasShownUpdateModalKey, 0);
        }
    }

    private static int[] Parts(string version) =>
        [.. version.Split('.').Select(static p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException("\"" + p + "\" is not a whole number."))];
}
