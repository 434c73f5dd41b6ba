/*
 * Checks the remote configuration, whose remote side is the file remote_config.json in the
 * backend's folder. FetchAsync reads the file but changes no visible value; ActivateAsync puts the
 * fetched values in force. GetValue then takes the active remote value, or the default for a key
 * the remote set lacks. Activated values are kept in the folder for later runs. ConfigValue reads
 * its text as a truth value or a number and falls back to false or 0 where the text does not fit.
 */
using Velmora.Cloud.RemoteConfig;

namespace Velmora.Cloud.Tests;

public class RemoteConfigTests
{
    [Fact]
    public async Task The_local_values_file_overrides_the_defaults_once_fetched_and_activated()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // Written after the backend has opened, so the values must be read at fetch time.
        File.WriteAllText(Path.Combine(folder.Path, "remote_config.json"),
            """{"app_version": "2.4", "show_onboarding_survey": true, "garland_spawn_ui": "A", "update_modal_text": {"esText": "Nuevo", "engText": "New"}}""");
        var config = backend.RemoteConfig;
        // One key is also in the file and one is not, to show that the remote values override key
        // by key and do not replace the whole set.
        await config.SetDefaultsAsync(new Dictionary<string, object?> { ["app_version"] = "2.3", ["min_version_ios"] = "2.3" });

        await config.FetchAsync();
        // Fetched but not yet activated, so the default still answers.
        Assert.Equal("2.3", config.GetValue("app_version").StringValue);
        Assert.True(await config.ActivateAsync());

        Assert.Equal(("2.4", ConfigSource.Remote), (config.GetValue("app_version").StringValue, config.GetValue("app_version").Source));
        Assert.Equal(("2.3", ConfigSource.Default), (config.GetValue("min_version_ios").StringValue, config.GetValue("min_version_ios").Source));
        Assert.True(config.GetValue("show_onboarding_survey").BooleanValue);
        Assert.False(config.GetValue("show_other_survey").BooleanValue);
        Assert.Equal("A", config.GetValue("garland_spawn_ui").StringValue);
        // A nested object comes back as its JSON text. The check relies on the space after the
        // colon, as in the file.
        Assert.Contains("\"engText\": \"New\"", config.GetValue("update_modal_text").StringValue);
    }

    [Fact]
    public async Task An_offline_fetch_fails_and_the_defaults_stay()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // The file is there and valid, so the failure below comes from the Offline switch alone.
        File.WriteAllText(Path.Combine(folder.Path, "remote_config.json"), """{"app_version": "9.0"}""");
        await backend.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object?> { ["app_version"] = "2.3" });
        backend.Simulation.Offline = true;

        // Accepts an exception of any type; the test leaves the kind of failure open.
        await Assert.ThrowsAnyAsync<Exception>(() => backend.RemoteConfig.FetchAsync());

        // False, because there is nothing fetched to put in force.
        Assert.False(await backend.RemoteConfig.ActivateAsync());
        Assert.Equal("2.3", backend.RemoteConfig.GetValue("app_version").StringValue);
    }

    [Fact]
    public async Task Activated_values_are_still_held_by_a_later_run_that_cannot_fetch()
    {
        using var folder = new TempFolder();
        using (var backend = TestBackend.Open(folder.Path))
        {
            File.WriteAllText(Path.Combine(folder.Path, "remote_config.json"), """{"app_version": "2.4", "garland_spawn_ui": "A"}""");
            await backend.RemoteConfig.FetchAsync();
            await backend.RemoteConfig.ActivateAsync();
        }
        // Changed between the runs, so each source has its own number: 9.9 in the file, 2.3 as the
        // default, 2.4 activated earlier. Reading 2.4 below proves that the kept values are used.
        File.WriteAllText(Path.Combine(folder.Path, "remote_config.json"), """{"app_version": "9.9"}""");
        using (var backend = TestBackend.Open(folder.Path))
        {
            await backend.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object?> { ["app_version"] = "2.3" });
            backend.Simulation.Offline = true;
            await Assert.ThrowsAnyAsync<Exception>(() => backend.RemoteConfig.FetchAsync());

            // Nothing new is activated in this run, yet the values of the earlier one are already
            // in force.
            Assert.False(await backend.RemoteConfig.ActivateAsync());
            Assert.Equal(("2.4", ConfigSource.Remote), (backend.RemoteConfig.GetValue("app_version").StringValue, backend.RemoteConfig.GetValue("app_version").Source));
            Assert.Equal("A", backend.RemoteConfig.GetValue("garland_spawn_ui").StringValue);
        }
    }

    /// <summary>
    /// Letter case does not matter for truth words, but such words are 0 as numbers. Only some
    /// texts are true: -42 is not zero and still reads as false. 2.5 is not cut to 2 as a long but
    /// gives 0. Empty or unknown text gives false and 0 without an exception.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData("TRUE", true, 0L, 0.0)]
    [InlineData("on", true, 0L, 0.0)]
    [InlineData("no", false, 0L, 0.0)]
    [InlineData("", false, 0L, 0.0)]
    [InlineData("2.5", false, 0L, 2.5)]
    [InlineData("-42", false, -42L, -42.0)]
    [InlineData("maybe", false, 0L, 0.0)]
    public void Values_read_as_their_kinds(string text, bool asBool, long asLong, double asDouble)
    {
        var value = new ConfigValue(text, ConfigSource.Remote);

        Assert.Equal((asBool, asLong, asDouble), (value.BooleanValue, value.LongValue, value.DoubleValue));
    }
}
