/*
 * Exercises the review prompt by stepping app time and calling its check, with the platform test
 * and store calls replaced by delegates. The constructor starts the component as if on a prompting
 * platform, and each test then changes delegates or preferences as it needs. Results are read from
 * the stored preferences, the recorded launches and the log.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;

namespace Velmora.Tests.Home;

/// <summary>The rate prompt over checks and seconds of app time.</summary>
public sealed class RatePromptTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> opened = [];
    private InAppReview review = null!;

    public RatePromptTests()
    {
        host.WithScene(0, "First", _ => review = new SceneObject("Review").AddComponent<InAppReview>(r =>
        {
            // The prompting platform's branch, with a store service that records its launches.
            r.isPromptingPlatform = static () => true;
            r.launchReviewFlow = () =>
            {
                opened.Add("launched");
                return Task.FromResult(ReviewErrorCode.NoError);
            };
        }));
        host.LoadFirstScene();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the stored flag, with 0 as the fallback, so a key that was never written counts as not
    /// prompted.
    /// </summary>
    private bool Prompted => Preferences.GetInt(InAppReview.ReviewCheckKey, 0) == 1;

    /// <summary>
    /// Time passes before the check, so that the component has seconds to count, and after it, so
    /// that anything the check started can finish.
    /// </summary>
    private void Check(float secondsBefore = 1f)
    {
        host.StepSeconds(secondsBefore);
        review.CheckReviewInApp();
        host.StepSeconds(1f);
    }

    [Fact]
    public void The_third_check_prompts_and_later_checks_only_log()
    {
        Check();
        Check();
        Assert.False(Prompted);
        Assert.Equal(2, Preferences.GetInt(InAppReview.InMenuPlaysKey, 0));
        Check();
        Assert.True(Prompted);

        // The launch list ends with exactly one entry, so the prompt raised by the third check
        // launched nothing by itself; only this request did.
        review.RequestAppReview();
        host.StepSeconds(0.5f);
        Assert.Equal(["launched"], opened);
        using var logs = new LogCapture();
        Check();
        Assert.Contains(logs.Entries, e => e.Message == InAppReview.NoDeviceLog);
    }

    [Fact]
    public void Seconds_gathered_across_sessions_prompt_at_once()
    {
        // Stored seconds count together with those of this run: 299 and the two stepped below make
        // about 301, enough for the very first check to prompt although three are needed
        // otherwise.
        Preferences.SetFloat(InAppReview.InAppSecsElapsedKey, 299f);
        Check(secondsBefore: 2f);
        Assert.True(Prompted);
    }

    [Fact]
    public void The_desktop_never_prompts_and_leaves_the_preferences_alone()
    {
        // Takes the default platform test from a fresh instance, which undoes the constructor's
        // override. Three checks follow because that number would prompt elsewhere.
        review.isPromptingPlatform = new InAppReview().isPromptingPlatform;
        Check();
        Check();
        Check();
        Assert.False(Preferences.HasKey(InAppReview.InMenuPlaysKey));
        Assert.False(Prompted);
    }

    /// <summary>
    /// The rows are a failed request, a failed launch and a success. Only the failed launch also
    /// writes a warning, which carries the name of the error code.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.ReviewFlowUnavailable, ReviewErrorCode.NoError, InAppReview.RequestErrorLog, null)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.StorePageNotOpened, InAppReview.LaunchErrorLog, "StorePageNotOpened")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, InAppReview.RequestedLog, null)]
    public void A_store_error_is_logged_with_its_code_and_keeps_the_prompt_quiet_for_the_process(
        ReviewErrorCode request, ReviewErrorCode launch, string log, string? warning)
    {
        review.requestReviewFlow = () => Task.FromResult(request);
        review.launchReviewFlow = () => Task.FromResult(launch);
        // Set by hand to the state of a check in progress. A success clears it, while either error
        // leaves it set, and that is what keeps later checks quiet.
        review.isChecking = true;
        using var logs = new LogCapture();

        review.RequestAppReview();
        host.StepSeconds(0.5f);

        Assert.Contains(logs.Entries, e => e.Message == log);
        // SingleOrDefault gives null when there is no warning and throws when there are two, so
        // this also checks that at most one is written.
        Assert.Equal(warning, logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).SingleOrDefault());
        Assert.Equal(log != InAppReview.RequestedLog, review.isChecking);
    }
}
