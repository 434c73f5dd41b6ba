/*
 * Publishes remote configuration as a JSON file in the embedded backend's data folder and checks
 * which version notices come of it, from the comparison of two versions up to the modals of the
 * home scene. The configuration tests call Publish and then Activate, which runs a new controller
 * and steps the loop until its static ready flag is set. The home tests go through Home instead,
 * which sets the notice flags on a controller directly, so they need nothing published. The mark
 * in Preferences that a notice was shown outlives a single controller, and that is how several
 * activations in one world stand for several launches.
 */
using System.Text.Json;
using Velmora.Common.ScreenKit;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Startup;

/// <summary>Remote configuration over the embedded backend, and the two version notices of home.</summary>
public sealed class UpdateNoticeTests : IDisposable
{
    private const string Notice = """{"esText":"¡Nuevos diseños!","engText":"New designs!"}""";

    /// <summary>
    /// Not readonly, because the language test replaces it with a world in another language;
    /// Dispose closes whichever world is current.
    /// </summary>
    private StartupWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The property names of the anonymous object become the configuration keys. Each call replaces
    /// the whole file, so a key left out of a later call is gone from it. A notice is passed as a
    /// string and so ends up as JSON text inside a JSON value.
    /// </summary>
    private void Publish(object values) =>
        File.WriteAllText(Path.Combine(world.Backend.DataFolder, "remote_config.json"), JsonSerializer.Serialize(values));

    // One activation, as one launch makes it: a fresh controller of the given app version.
    private FirebaseRemoteConfigController Activate(string appVersion)
    {
        // Cleared first, since a flag left true by an earlier activation would end the wait below
        // before this controller had its values.
        FirebaseRemoteConfigController.isRemoteConfigReady = false;
        FirebaseRemoteConfigController.remoteConfig = world.Backend.RemoteConfig;
        var controller = new SceneObject("remote config").AddComponent<FirebaseRemoteConfigController>();
        // Has to be set before the initialization, which weighs the published versions against it.
        controller.appVersion = appVersion;
        controller.InitializeRemoteConfig();
        world.StepUntilDone(() => FirebaseRemoteConfigController.isRemoteConfigReady);
        return controller;
    }

    /// <summary>
    /// 2.3 against 2.3.1 compares two parts only, finds them equal and is not newer. 2.9 against
    /// 2.10 gives 10 over 9, where a comparison as text would say the opposite. 3.0 against 2.9 is
    /// decided by the first part, so the larger 9 behind it does not count.
    /// </summary>
    [Theory]
    [InlineData("2.3", "2.4", true)]
    [InlineData("2.3", "2.3.1", false)]
    [InlineData("2.3.0", "2.3", false)]
    [InlineData("2.3", "2.3", false)]
    [InlineData("2.9", "2.10", true)]
    [InlineData("2.10", "2.9", false)]
    [InlineData("2.9", "3.0", true)]
    [InlineData("3.0", "2.9", false)]
    public void Versions_compare_part_by_part_as_numbers_over_the_shorter_length(string app, string remote, bool newer)
    {
        var controller = new SceneObject("remote config").AddComponent<FirebaseRemoteConfigController>(c => c.appVersion = app);
        Assert.Equal(newer, controller.IsVersionGreaterThan(remote));
    }

    /// <summary>
    /// The rows cover an empty part, a letter and a sign; -2 would pass as an integer under default
    /// parsing, yet it has to be refused here too.
    /// </summary>
    [Theory]
    [InlineData("2..1")]
    [InlineData("2.x")]
    [InlineData("-2.4")]
    public void A_version_with_a_part_that_is_not_a_whole_number_cannot_be_compared(string remote)
    {
        var controller = new SceneObject("remote config").AddComponent<FirebaseRemoteConfigController>(c => c.appVersion = "2.3");
        Assert.Throws<FormatException>(() => controller.IsVersionGreaterThan(remote));
    }

    [Fact]
    public void The_update_notice_is_raised_once_per_newer_version_across_runs()
    {
        Publish(new { app_version = "2.4", update_modal_text = Notice });
        var first = Activate("2.3");
        Assert.True(first.showUpdateModal);
        Assert.Equal("New designs!", first.modalData!.engText);
        Assert.Equal(1, Preferences.GetInt(FirebaseRemoteConfigController.HasShownUpdateModalKey));

        // A new controller with the same app version finds the mark of 1 that the first one
        // stored, so the notice stays down.
        Assert.False(Activate("2.3").showUpdateModal);

        // Updated to 2.4: current again, so the next newer version raises it once more.
        Assert.False(Activate("2.4").showUpdateModal);
        // The run at 2.4 finds nothing newer and puts the mark back to 0. The mark does not name a
        // version, so if it stayed at 1 the notice for 2.5 below would be held back.
        Assert.Equal(0, Preferences.GetInt(FirebaseRemoteConfigController.HasShownUpdateModalKey));
        Publish(new { app_version = "2.5", update_modal_text = Notice });
        Assert.True(Activate("2.4").showUpdateModal);
    }

    [Theory]
    [InlineData("Create new designs!", "3.0", true)]
    [InlineData("Create new designs!", "2..0", false)]
    [InlineData(Notice, "", false)]
    public void The_minimum_version_is_checked_even_beside_a_text_that_is_not_a_notice(string text, string minimum, bool blocking)
    {
        // The Android minimum of 9.0 would block app 2.9 in every row, so the rows that expect no
        // blocking show that the iOS key decides. There, 3.0 is above 2.9 and blocks, while 2..0
        // and the empty text do not.
        Publish(new { app_version = "3.5", update_modal_text = text, min_version_ios = minimum, min_version_android = "9.0" });
        var controller = Activate("2.9");

        Assert.Equal(blocking, controller.showMinVersionModal);
        var malformed = text != Notice;
        Assert.Equal(!malformed, controller.showUpdateModal);
        // 3.5 is newer than 2.9 in every row, so only the text decides here. A text that cannot be
        // read leaves the mark at 0, and the version does not count as announced.
        Assert.Equal(malformed ? 0 : 1, Preferences.GetInt(FirebaseRemoteConfigController.HasShownUpdateModalKey));
        Assert.Equal(malformed, world.Log.Messages.Any(m => m.StartsWith("[RemoteConfig] The update notice text is not a notice record", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_published_version_that_cannot_be_compared_skips_only_the_update_notice()
    {
        // The leading 2 is already below 3, yet the version is still reported as not comparable,
        // so a bad part counts even behind the part that would decide. The minimum of 3.1 is
        // checked independently and blocks app 3.0.
        Publish(new { app_version = "2.x", update_modal_text = Notice, min_version_ios = "3.1" });
        var controller = Activate("3.0");

        Assert.False(controller.showUpdateModal);
        Assert.True(controller.showMinVersionModal);
        Assert.Contains("[RemoteConfig] The published version cannot be compared: 2.x", world.Log.Messages);
    }

    [Fact]
    public void The_getters_answer_their_defaults_until_the_backend_and_the_configuration_are_ready()
    {
        // A answers 0 while the default is 1, so a published value can be told apart from the
        // default.
        Publish(new { garland_spawn_ui = "A", show_onboarding = "true" });
        FirebaseRemoteConfigController.remoteConfig = world.Backend.RemoteConfig;
        Assert.Equal(1, FirebaseRemoteConfigController.GetGarlandSpawnUI());
        Assert.False(FirebaseRemoteConfigController.CheckForShowSurveyByKey("show_onboarding"));

        // The configuration is ready after this, but the backend flag is still false, so the
        // getter keeps to its default.
        Activate("2.3");
        Assert.Equal(1, FirebaseRemoteConfigController.GetGarlandSpawnUI());
        FirebaseStarter.isFirebaseReady = true;
        Assert.Equal(0, FirebaseRemoteConfigController.GetGarlandSpawnUI());
        Assert.True(FirebaseRemoteConfigController.CheckForShowSurveyByKey("show_onboarding"));
        Publish(new { garland_spawn_ui = "B" });
        Activate("2.3");
        // B answers 1, the same number as the default; the change from the 0 read above is what
        // shows the new value arrived.
        Assert.Equal(1, FirebaseRemoteConfigController.GetGarlandSpawnUI());
    }

    // Home with the backend starter ready and the notices the configuration raised.
    private UpdateMessageController Home(bool minimum, bool update, ModalData? text)
    {
        // Set before home is built, so that its first frame already finds the backend ready.
        FirebaseStarter.isFirebaseReady = true;
        var starter = new SceneObject("starter").AddComponent<FirebaseStarter>();
        starter.firebaseRemoteConfigController = starter.SceneObject.AddComponent<FirebaseRemoteConfigController>(c =>
        {
            c.showMinVersionModal = minimum;
            c.showUpdateModal = update;
            c.modalData = text;
        });
        var home = HomeSceneBuilder.Build(new Kit(Theme.Default), StorePages.Default);
        // One frame is enough for a notice whose text is at hand to appear; the language test
        // asserts straight after it.
        world.Host.Step();
        return home;
    }

    [Theory]
    [InlineData(MultilanguageManager.SPA, "¡Nuevos diseños!")]
    [InlineData(MultilanguageManager.POR, "New designs!")]
    [InlineData(MultilanguageManager.GER, "New designs!")]
    public void The_update_notice_shows_the_Spanish_text_only_in_Spanish(int language, string shown)
    {
        // The language is fixed when a world is composed, so the default English one is closed and
        // a new one built; Dispose would no longer reach the old one.
        world.Dispose();
        world = new StartupWorld(language);
        var home = Home(minimum: false, update: true, new ModalData { esText = "¡Nuevos diseños!", engText = "New designs!" });

        Assert.True(home.updateModal!.SceneObject.ActiveSelf);
        Assert.Equal(shown, home.textModalChangeble!.Text);
    }

    [Fact]
    public void The_blocking_notice_wins_and_stays_when_its_button_opens_the_store()
    {
        using var opened = UrlOpener.Record();
        // The update notice gets its text as well, so a missing text cannot be the reason it stays
        // hidden.
        var home = Home(minimum: true, update: true, new ModalData { engText = "New designs!" });
        world.Host.StepSeconds(1f);
        Assert.True(home.minVersionUpdateModal!.SceneObject.ActiveSelf);
        Assert.False(home.updateModal!.SceneObject.ActiveSelf);

        home.minVersionUpdateButton!.OnClick.Invoke();
        world.Host.StepSeconds(1f);

        Assert.Equal([StorePages.Default.IosUrl], opened.Opened);
        // Still up a second after the click, so a trip to the store does not let the user past it.
        Assert.True(home.minVersionUpdateModal.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_its_text_the_update_notice_waits_three_seconds_for_one_then_gives_up()
    {
        var home = Home(minimum: false, update: true, text: null);
        world.Host.StepSeconds(2.5f);
        Assert.False(home.updateModal!.SceneObject.ActiveSelf);
        // The text arrives about 2.5 seconds into the wait, inside the three seconds, and the
        // notice is up within the next 0.2.
        home.SetChangebleText("Late text");
        world.Host.StepSeconds(0.2f);
        Assert.True(home.updateModal.SceneObject.ActiveSelf);

        // A second home starts a wait of its own. After 3.5 seconds without a text that wait is
        // over, and the text set then raises nothing even a second later.
        var empty = Home(minimum: false, update: true, text: null);
        world.Host.StepSeconds(3.5f);
        empty.SetChangebleText("Too late");
        world.Host.StepSeconds(1f);
        Assert.False(empty.updateModal!.SceneObject.ActiveSelf);
    }
}
