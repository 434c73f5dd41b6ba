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
            r.storeUrl = "https://velmora.app/download";
            r.storeDomain = "velmora.app";
            r.openStorePage = (url, _) =>
            {
                opened.Add(url);
                return true;
            };
        }));
        host.LoadFirstScene();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private bool Prompted => Preferences.GetInt(InAppReview.ReviewCheckKey, 0) == 1;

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

        review.RequestAppReview();
        host.StepSeconds(0.5f);
        Assert.Equal(["https://velmora.app/download"], opened);
        using var logs = new LogCapture();
        Check();
        Assert.Contains(logs.Entries, e => e.Message == InAppReview.NoDeviceLog);
    }

    [Fact]
    public void Seconds_gathered_across_sessions_prompt_at_once()
    {
        Preferences.SetFloat(InAppReview.InAppSecsElapsedKey, 299f);
        Check(secondsBefore: 2f);
        Assert.True(Prompted);
    }

    [Fact]
    public void A_platform_that_does_not_prompt_leaves_the_preferences_alone()
    {
        review.isPromptingPlatform = static () => false;
        Check();
        Check();
        Check();
        Assert.False(Preferences.HasKey(InAppReview.InMenuPlaysKey));
        Assert.False(Prompted);
    }
}
