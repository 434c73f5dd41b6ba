/*
 * Runs DatabaseManager on a headless host against a data file that is either foreign text or
 * empty, and checks what the first scene's notice tells the user. The notice is built before the
 * manager, and three steps of the loop let both finish. The same text manager supplies the notice
 * and the expected wording.
 */
using System.Globalization;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Velmora.Tests.DB;
using NoticeComponent = Velmora.LoadingScene.ForeignDatabaseNoticeComponent;

namespace Velmora.Tests.LoadingScene;

public sealed class ForeignDatabaseNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_scene_tells_the_user_once_which_file_was_kept_aside(bool foreign)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Folder("install"), DatabaseManager.DatabaseFileName), []);
        var live = Path.Combine(folder.Folder("data"), DatabaseManager.DatabaseFileName);
        // 2048 letters carry no SQLite header, so the file counts as foreign. A file of zero bytes
        // is to SQLite a new, empty database, so nothing is kept aside.
        File.WriteAllText(live, foreign ? new string('x', 2048) : "");
        using var host = new HeadlessHost();
        var texts = new MultilanguageManager(new PreferenceStore(folder.Folder("prefs")), new CultureInfo("en-GB"));
        using var scope = texts.UseInCurrentFlow();
        var notice = ForeignDatabaseNoticeBuilder.Build();
        var owner = new SceneObject("DatabaseManager").AddComponent<DatabaseManager>(m => m.Options = new DatabaseOptions
        {
            PersistentDataPath = folder.Folder("data"),
            InstallPath = folder.Folder("install"),
            Migrations = new FakePlan().List("A"),
        });
        host.Step(3);

        Assert.True(owner.IsLoaded);
        Assert.Equal(foreign, notice.Shown);
        Assert.Equal(foreign, notice.alerts!.IsShown);
        // Disabled in both cases: the component stops once it has looked, whether or not it had
        // something to tell.
        Assert.False(notice.Enabled);
        if (foreign)
        {
            var message = notice.alerts.textMessage!.Text;
            Assert.StartsWith(texts.GetUiName(NoticeComponent.TextId), message, StringComparison.Ordinal);
            Assert.EndsWith(Path.GetFileName(owner.KeptForeignFile!), message, StringComparison.Ordinal);
        }
        owner.CloseConnection();
    }
}
