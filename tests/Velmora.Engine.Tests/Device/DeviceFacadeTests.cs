/*
 * Checks that the static Preferences and TextResources facades work on whatever the running loop
 * has registered as services. A HeadlessHost must therefore exist before a facade is used, and
 * Services.Set then swaps in an object bound to the test's own folder.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Device;

/// <summary>Tests of the static facades over the running loop's services; each test composes its own loop.</summary>
public class DeviceFacadeTests
{
    [Fact]
    public void The_preferences_facade_writes_through_its_store()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        host.Loop.Services.Set(new PreferenceStore(folder.Path));
        Preferences.SetInt("TooltipsShownCounter", 4);
        Preferences.SetFloat("InAppSecsElapsed", 12.5f);
        Preferences.SetString("LANGUAGE_NAME", "Deutsch");
        Assert.True(Preferences.HasKey("TooltipsShownCounter"));
        Assert.True(Preferences.Save());
        // This deletion comes after Save and is not saved itself: the facade no longer sees the
        // key, but a store reading the folder afresh still finds "Deutsch".
        Preferences.DeleteKey("LANGUAGE_NAME");
        Assert.False(Preferences.HasKey("LANGUAGE_NAME"));

        var reread = new PreferenceStore(folder.Path);
        Assert.Equal(4, reread.GetInt("TooltipsShownCounter"));
        Assert.Equal(12.5f, reread.GetFloat("InAppSecsElapsed"));
        Assert.Equal("Deutsch", reread.GetString("LANGUAGE_NAME"));
    }

    [Fact]
    public void Text_resources_are_the_loop_s_registered_folder_the_test_host_s_being_the_install_folder_s()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Resources"));
        File.WriteAllText(folder.File("Resources/groups.json"), "[]");
        using var host = new HeadlessHost();
        // Before anything is set, the host already provides the install folder's resources; the
        // Set below replaces that registration.
        Assert.Equal(Path.Combine(AppFolders.InstallPath, TextResources.FolderName), TextResources.Folder.Folder);

        host.Loop.Services.Set(TextResources.InstallFolder(folder.Path));

        // Resources are named without their extension: "groups" finds Resources/groups.json.
        Assert.Equal("[]", TextResources.Load("groups"));
        Assert.Equal(folder.File("Resources"), TextResources.Folder.Folder);
    }
}
