using System.Collections;
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>What the store's in-app review service answers a request or a launch: no error, or why it failed.</summary>
public enum ReviewErrorCode
{
    NoError,
    ReviewFlowUnavailable,
    StorePageNotOpened,
}

/// <summary>
/// Invites the user once to rate the app, on Android only: after two visits that did not prompt, or once 300
/// seconds of app time have gathered across sessions, it shows the rate-us dialog; the rate button requests the
/// store's review flow and launches it. The decision lives in three preferences, so it survives restarts. Other
/// platforms never prompt and never touch those preferences; the dialog can still be shown by hand to look at.
/// </summary>
public sealed class InAppReview : SingletonComponent<InAppReview>
{
    public const string ReviewCheckKey = "ReviewCheck";
    public const string InMenuPlaysKey = "InMenuPlays";
    public const string InAppSecsElapsedKey = "InAppSecsElapsed";
    public const int CHECKS_COUNT = 2;
    public const float SECONDS_COUNT = 300f;
    public const float DialogDelaySeconds = 0.75f;
    public const float ReviewDelaySeconds = 0.25f;

    public const string NoDeviceLog = "NO DEVICE AVAILABLE";
    public const string CheckingLog = "CHECANDO REVIEW...";
    public const string CheckingSecondsLog = "CHECANDO REVIEW SECS...";
    public const string RequestErrorLog = "ERROR REQUEST REVIEW IN APP";
    public const string LaunchErrorLog = "ERROR AL INICIAR REVIEW IN APP";
    public const string RequestedLog = "REVIEW SOLICITADA AL USUARIO";

    /// <summary>The rate-us dialog.</summary>
    public ModalPresenter? rateUsModal;

    /// <summary>Whether this platform prompts: Android only.</summary>
    public Func<bool> isPromptingPlatform = OperatingSystem.IsAndroid;

    /// <summary>The store page the review flow opens where no store service runs (a setting) and the domain it must belong to.</summary>
    public string storeUrl = "";

    public string storeDomain = "";

    /// <summary>The store's in-app review service: requests a review flow (its error code).</summary>
    public Func<Task<ReviewErrorCode>> requestReviewFlow = static () => Task.FromResult(ReviewErrorCode.NoError);

    /// <summary>Launches the requested review flow (its error code); by default it opens the store page with the safe opener.</summary>
    public Func<Task<ReviewErrorCode>>? launchReviewFlow;

    public bool isChecking;

    public int isChecked;

    public int menuCount;

    public float offestTime;

    private Routine? dialogRoutine;

    public static InAppReview? instance => Instance;

    /// <summary>App time in seconds at the last check of this process; 0 at its start.</summary>
    public static float lastTime
    {
        get => EngineLoop.Ambient?.Services.Find<LastCheck>()?.Time ?? 0f;
        // State of this run's loop, not a service: the time of the last check, held where every home finds it.
        set => LoopServices.Ambient("The rate prompt").Set(new LastCheck(value));
    }

    /// <summary>One visit: prompts when its time has come.</summary>
    public void CheckReviewInApp()
    {
        isChecked = Preferences.GetInt(ReviewCheckKey, 0);
        if (isChecking || !isPromptingPlatform() || isChecked == 1)
        {
            Log.Info(NoDeviceLog);
            return;
        }
        menuCount = Preferences.GetInt(InMenuPlaysKey, 0);
        Log.Info(CheckingLog + menuCount.ToString(CultureInfo.InvariantCulture));
        isChecking = true;
        var now = Time.Elapsed;
        offestTime = Preferences.GetFloat(InAppSecsElapsedKey, 0f) + (now - lastTime);
        Log.Info(CheckingSecondsLog + offestTime.ToString(CultureInfo.InvariantCulture));
        if (menuCount <= CHECKS_COUNT - 1 && offestTime < SECONDS_COUNT)
        {
            isChecking = false;
            lastTime = now;
            Preferences.SetFloat(InAppSecsElapsedKey, offestTime);
            Preferences.SetInt(InMenuPlaysKey, menuCount + 1);
            return;
        }
        StopRoutine(dialogRoutine);
        dialogRoutine = StartRoutine(ShowDialog());
    }

    /// <summary>The dialog's rate button: hides the dialog and starts the store's review flow.</summary>
    public void RequestAppReview()
    {
        rateUsModal.OrNull()?.Hide();
        StartRoutine(ReviewFlow());
    }

    private IEnumerator ShowDialog()
    {
        yield return new WaitForSeconds(DialogDelaySeconds);
        Preferences.SetInt(ReviewCheckKey, 1);
        isChecked = 1;
        rateUsModal.OrNull()?.Show();
        dialogRoutine = null;
    }

    // A store error ends the flow with its log, and the prompt then stays quiet for the rest of the process.
    private IEnumerator ReviewFlow()
    {
        yield return new WaitForSeconds(ReviewDelaySeconds);
        var request = requestReviewFlow();
        yield return new WaitUntil(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully || request.CompletedResult() != ReviewErrorCode.NoError)
        {
            Log.Error(RequestErrorLog);
            yield break;
        }
        var launch = (launchReviewFlow ?? OpenStorePage)();
        yield return new WaitUntil(() => launch.IsCompleted);
        var code = launch.IsCompletedSuccessfully ? launch.CompletedResult() : ReviewErrorCode.ReviewFlowUnavailable;
        if (code != ReviewErrorCode.NoError)
        {
            Log.Error(LaunchErrorLog);
            Log.Warning(code.ToString());
            yield break;
        }
        Log.Info(RequestedLog);
        isChecking = false;
    }

    private Task<ReviewErrorCode> OpenStorePage() =>
        Task.FromResult(SafeLinkOpener.Open(storeUrl, storeDomain) ? ReviewErrorCode.NoError : ReviewErrorCode.StorePageNotOpened);

    private sealed record LastCheck(float Time);
}
