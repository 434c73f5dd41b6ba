using Velmora.Cloud.RemoteConfig;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>Reads the active remote configuration for other screens, once it is active.</summary>
public class FirebaseRemoteConfigController : Component
{
    /// <summary>True once the remote configuration values were activated.</summary>
    public static bool isRemoteConfigReady
    {
        get => AppState.Find()?.IsRemoteConfigReady ?? false;
        set => AppState.Current.IsRemoteConfigReady = value;
    }

    /// <summary>The remote configuration the values are read from.</summary>
    public static IRemoteConfig? remoteConfig
    {
        get => AppState.Find()?.RemoteConfig ?? null;
        set => AppState.Current.RemoteConfig = value;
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
}
