using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

/// <summary>Tests of the process-wide facades; they swap global state, so they run one at a time.</summary>
[Collection(DeviceStateCollection.Name)]
public class DeviceFacadeTests
{
    [Fact]
    public void The_preferences_facade_writes_through_its_store()
    {
        using var folder = new TempFolder();
        var previous = Preferences.Replace(new PreferenceStore(folder.Path));
        try
        {
            Preferences.SetInt("TooltipsShownCounter", 4);
            Preferences.SetFloat("InAppSecsElapsed", 12.5f);
            Preferences.SetString("LANGUAGE_NAME", "Deutsch");
            Assert.True(Preferences.HasKey("TooltipsShownCounter"));
            Assert.True(Preferences.Save());
            Preferences.DeleteKey("LANGUAGE_NAME");
            Assert.False(Preferences.HasKey("LANGUAGE_NAME"));

            var reread = new PreferenceStore(folder.Path);
            Assert.Equal(4, reread.GetInt("TooltipsShownCounter"));
            Assert.Equal(12.5f, reread.GetFloat("InAppSecsElapsed"));
            Assert.Equal("Deutsch", reread.GetString("LANGUAGE_NAME"));
        }
        finally
        {
            Preferences.Replace(previous);
        }
    }

    [Fact]
    public void Text_resources_default_to_the_resources_folder_of_the_install_folder()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Resources"));
        File.WriteAllText(folder.File("Resources/groups.json"), "[]");
        var previousInstall = AppFolders.InstallPath;
        var previous = TextResources.Replace(null);
        try
        {
            AppFolders.InstallPath = folder.Path;
            Assert.Equal("[]", TextResources.Load("groups"));
            Assert.Equal(folder.File("Resources"), TextResources.Folder.Folder);
        }
        finally
        {
            AppFolders.InstallPath = previousInstall;
            TextResources.Replace(previous);
        }
    }
}
