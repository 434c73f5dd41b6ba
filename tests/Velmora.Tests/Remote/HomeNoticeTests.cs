/*
 * Runs the home notice against a seeded backend with French as the interface language. The
 * constructor replaces the notice's two slow dependencies: pauses are noted and end at once, and
 * the picture download gives nothing. Each test calls Init with a document id and then reads the
 * texts, the layout, the noted pauses and the reads counted by the backend wrapper.
 */
using System.Globalization;
using Velmora.Cloud.Documents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Remote;

/// <summary>Home's push notice over a seeded backend: its tries, its texts in the interface language and its layouts.</summary>
public sealed class HomeNoticeTests : IDisposable
{
    private readonly RemoteWorld world = new(seed: true);
    private readonly TempFolder preferences = new();
    private readonly IDisposable language;
    private readonly List<int> pauses = [];
    private readonly HomeNotificationModalComponent notice;

    public HomeNoticeTests()
    {
        var store = new PreferenceStore(preferences.Path);
        // The language is stored before the manager is built on the store and before the notice is
        // built, so both start out in French.
        store.SetInt(MultilanguageManager.LANG_KEY, MultilanguageManager.FRA);
        language = new MultilanguageManager(store, CultureInfo.InvariantCulture).UseInCurrentFlow();
        notice = HomeNotificationModalBuilder.Build(new Common.ScreenKit.ScreenKit(Theme.Default));
        notice.delay = ms =>
        {
            pauses.Add(ms);
            return Task.CompletedTask;
        };
        notice.downloadImage = _ => Task.FromResult<Engine.Rendering.Sprite?>(null);
    }

    public void Dispose()
    {
        // The language is released first, while the folder holding its preferences still exists.
        language.Dispose();
        preferences.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Title and description come from the notice in English, while the button text comes from the
    /// interface texts and is therefore French. With no picture, the close button of the plain
    /// layout is the active one.
    /// </summary>
    [Fact]
    public async Task A_notice_with_texts_in_english_only_and_no_button_text_falls_back_to_english_and_text_179()
    {
        await notice.Init("new_garlands");

        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal("New organic garlands", notice.titleText!.Text);
        Assert.Equal("Three new styles ready to use.", notice.descriptionText!.Text);
        Assert.Equal("Voir plus", notice.buttonText!.Text);
        Assert.Equal(("open_selector_garlands", "30"), (notice.currentActionId, notice.currentActionValue));
        Assert.False(notice.notificationImage!.SceneObject.ActiveSelf);
        Assert.True(notice.disabledImageCloseButtonGO!.ActiveSelf);
        Assert.False(notice.enabledImageCloseButtonGO!.ActiveSelf);
        Assert.Empty(pauses);
    }

    /// <summary>
    /// Both queued failures are used up by the first two tries, and the third read succeeds. The
    /// image object is active although the download gave no sprite, so a failed picture does not
    /// change the layout.
    /// </summary>
    [Fact]
    public async Task Two_offline_failures_turn_the_network_on_twice_with_two_pauses_before_the_notice_shows()
    {
        world.Reads.ReadFailures.Enqueue(DocumentDatabaseException.OfflineMessage);
        world.Reads.ReadFailures.Enqueue(DocumentDatabaseException.OfflineMessage);

        await notice.Init("summer_launch");

        Assert.Equal(2, world.Reads.NetworkEnables);
        Assert.Equal([800, 800], pauses);
        Assert.Equal("L'été est là !", notice.titleText!.Text);
        Assert.Equal("fleurs", notice.currentActionValue);
        Assert.True(notice.notificationImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Three reads have two pauses between them and none after the last. A missing document is not
    /// an offline failure, so the network is left alone. The malformed id adds a log line but no
    /// pause.
    /// </summary>
    [Fact]
    public async Task A_notice_that_never_loads_shows_nothing_after_three_reads_and_a_bad_id_reads_nothing()
    {
        await notice.Init("missing");
        await notice.Init("a/../b");

        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.Equal(3, world.Reads.ReadsOf("home_notification_modal/missing"));
        Assert.Equal([800, 800], pauses);
        Assert.Equal(0, world.Reads.NetworkEnables);
        Assert.Equal(2, world.Log.Messages.Count(m => m.StartsWith("HomeNotificationModalComponent: unable to load modal", StringComparison.Ordinal)));
    }

    /// <summary>
    /// German is present but empty and counts as absent, giving "Hello". Italian falls back to
    /// Portuguese, which is missing too, giving empty text.
    /// </summary>
    [Theory]
    [InlineData("fr", "Bonjour")]
    [InlineData("de", "Hello")]
    [InlineData("it", "")]
    public void A_text_falls_back_to_the_fallback_language_then_to_empty_text(string code, string expected)
    {
        var texts = new Dictionary<string, string> { ["fr"] = "Bonjour", ["en"] = "Hello", ["de"] = "" };
        Assert.Equal(expected, HomeNotificationModalComponent.GetStringValue(texts, code, code == "it" ? "pt" : "en"));
    }
}
