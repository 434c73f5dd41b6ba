/*
 * Composes the app on temporary folders and checks what it leaves on disk and what its static
 * entry points show while it runs. The first two tests open a folder twice, by launch and launch
 * or by command and launch, and read the migration table to see that the second opening changed
 * nothing. The third runs two apps on two threads in step with each other and compares what each
 * saw through the same static members. The files are read back after the apps are disposed, so the
 * checks rest on what was really written.
 */
using Microsoft.Data.Sqlite;
using Velmora.Cloud;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.Composition;

/// <summary>The app composed on a data folder: what a launch leaves there, and two apps in one process kept apart.</summary>
public class AppCompositionTests
{
    [Fact]
    public void A_launch_opens_the_database_and_backend_in_the_data_folder_and_a_preference_set_is_in_its_file_after_quitting()
    {
        using var folder = new TempFolder();
        // The block ends with the app's disposal, which is the quitting that the checks after it
        // depend on.
        using (var app = new ComposedApp(folder.Path))
        {
            Assert.True(DatabaseManager.isLoaded);
            Assert.Equal(folder.File(DatabaseManager.DatabaseFileName), DatabaseManager.Instance!.DatabasePath);
            Assert.Same(app.App.Backend, app.Host.Loop.Services.Get<EmbeddedBackend>());
            // No save is requested here, so the value reaches the file through quitting alone.
            Preferences.SetInt("TooltipsShownCounter", 4);
        }

        Assert.True(File.Exists(folder.File(PreferenceStore.FileName)));
        // A new store on the folder reads the file, so the value cannot come from the memory of
        // the app that set it.
        Assert.Equal(4, new PreferenceStore(folder.Path).GetInt("TooltipsShownCounter"));
        // Counts distinct migration names. The number is exact and grows with each migration
        // added, here and in the count after the second launch.
        Assert.Equal(39L, Scalar(folder.File(DatabaseManager.DatabaseFileName), "SELECT COUNT(DISTINCT migration) FROM migration_records"));
        Assert.True(File.Exists(folder.File("backend/backend.db")));
        Assert.True(File.Exists(folder.File("backend/token_signing.key")));

        // A second launch finds the file in place: nothing is copied and no migration runs again.
        LogCapture? log = null;
        // The capture is created just before launch, so it hears the opening messages. It is held
        // outside the block and outlives the app, so its messages are read once the app has quit.
        using (new ComposedApp(folder.Path, beforeLaunch: () => log = new LogCapture()))
        {
            Assert.True(DatabaseManager.isLoaded);
            Assert.Equal(4, Preferences.GetInt("TooltipsShownCounter"));
        }
        using (log)
        {
            // Proves that the capture was listening; without this, the next line would also pass
            // on an empty log.
            Assert.Contains("Conexión con la base de datos establecida correctamente.", log!.Messages);
            Assert.DoesNotContain("COPIANDO!", log.Messages);
        }
        // Counts rows, not distinct names, so a migration recorded a second time would raise it
        // above 39.
        Assert.Equal(39L, Scalar(folder.File(DatabaseManager.DatabaseFileName), "SELECT COUNT(*) FROM migration_records"));
        // The highest batch is still 1, so the second launch started no batch of its own.
        Assert.Equal(1L, Scalar(folder.File(DatabaseManager.DatabaseFileName), "SELECT MAX(batch) FROM migration_records"));
    }

    [Fact]
    public void A_command_opens_the_database_through_the_composition_without_stepping_a_frame_and_a_launch_then_finds_it_migrated()
    {
        using var folder = new TempFolder();
        // The host is declared first and so disposed last, after the app that was composed on its
        // loop. Both are gone before the launch below opens the same files.
        using (var host = new HeadlessHost())
        using (var app = AppComposition.Compose(host.Loop, new AppOptions(folder.Path) { Backend = new BackendOptions { LoadSeed = false } }))
        {
            Assert.True(app.Database.Open());
            // Nothing has stepped the host, so opening the database must finish within the call
            // and not wait for a frame.
            Assert.Equal(0, Time.FrameCount);
            Assert.Same(app.Database.Connection, SharedConnection.Current);
            Assert.Equal(folder.File(DatabaseManager.DatabaseFileName), app.Database.DatabasePath);
        }

        // Made on the launch's loop, so lines of tests running alongside are not caught.
        LogCapture? log = null;
        using (new ComposedApp(folder.Path, beforeLaunch: () => log = new LogCapture()))
        {
            Assert.True(DatabaseManager.isLoaded);
            Assert.Same(DatabaseManager.Instance!.dbConnection, SharedConnection.Current);
        }
        using (log)
        {
            Assert.DoesNotContain("COPIANDO!", log!.Messages);
        }
        // The command's migrations are batch 1. A launch that had migrated again would have left a
        // higher number.
        Assert.Equal(1L, Scalar(folder.File(DatabaseManager.DatabaseFileName), "SELECT MAX(batch) FROM migration_records"));
    }

    [Fact]
    public void Two_apps_running_side_by_side_keep_their_folders_databases_backends_settings_languages_and_preferences_apart()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        var apps = new[]
        {
            new Side(first.Path, "first", "second", MultilanguageManager.GER, "http://127.0.0.1:1/first/"),
            new Side(second.Path, "second", "first", MultilanguageManager.FRA, "http://127.0.0.1:1/second/"),
        };
        // Each app does one step at a time, and waits for the other's, so both live through every step.
        using var together = new Barrier(apps.Length);
        var threads = apps.Select(side => new Thread(() => side.Run(together))).ToList();
        threads.ForEach(t => t.Start());
        // The wait is limited, so a side that is stuck cannot hold up the test run for good. Its
        // Seen would still be null and the checks below would fail.
        threads.ForEach(t => t.Join(TimeSpan.FromMinutes(2)));

        foreach (var side in apps)
        {
            // Comes before Seen is read, so a failed side reports its own exception and not a null
            // reference.
            Assert.True(side.Failure is null, side.Failure?.ToString());
            var seen = side.Seen!;
            Assert.Equal(side.Folder, seen.DataFolder);
            Assert.Equal(Path.Combine(side.Folder, DatabaseManager.DatabaseFileName), seen.DatabasePath);
            Assert.Equal(Path.Combine(side.Folder, DatabaseManager.DatabaseFileName), seen.ConnectionFile);
            Assert.Equal(Path.Combine(side.Folder, AppComposition.BackendFolderName), seen.BackendFolder);
            Assert.Equal(side.Functions, seen.FunctionsUrl);
            Assert.Equal(side.Language, seen.Language);
            Assert.Equal(side.Folder, seen.PreferenceSaved);
            Assert.True(seen.OwnPictureCached);
            // Each side asks its cache for the other's picture too. A cache common to both would
            // contain it, as both pictures are loaded before either side looks.
            Assert.False(seen.OtherPictureCached);
            Assert.True(File.Exists(Path.Combine(side.Folder, "user-elements", "Sprites", Tools.FOLDER_NAME_THUMBNAILS, side.Picture)));
        }
        // Compares the references, so two caches that merely hold different entries are not
        // enough: they must be separate objects.
        Assert.NotSame(apps[0].Seen!.Cache, apps[1].Seen!.Cache);
        Assert.False(File.Exists(Path.Combine(first.Path, "user-elements", "Sprites", Tools.FOLDER_NAME_THUMBNAILS, apps[1].Picture)));
        // Read from the files after both apps have gone. Both used the same preference name, so a
        // shared store would show one mark in both places.
        Assert.All(apps, side => Assert.Equal(side.Mark, new PreferenceStore(side.Folder).GetString("LANGUAGE_NAME")));
    }

    private static long Scalar(string path, string sql)
    {
        // Without pooling the file is released on disposal, so the temporary folder can be
        // deleted. Read-only mode also makes a missing database an error, where the default mode
        // would create an empty one.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite returns whole numbers as long, hence the 39L and 1L of the callers. MAX over an
        // empty table yields DBNull, which this conversion rejects with an exception.
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One of the two apps: what it is composed with, and what it saw from inside.</summary>
    private sealed class Side(string folder, string mark, string otherMark, int language, string functions)
    {
        public string Folder { get; } = folder;

        public string Mark { get; } = mark;

        public int Language { get; } = language;

        public string Functions { get; } = functions;

        public string Picture { get; } = mark + ".png";

        /// <summary>
        /// The other side's file name, used just to ask this side's cache for a picture it should
        /// not have.
        /// </summary>
        private string OtherPicture { get; } = otherMark + ".png";

        public Seen? Seen { get; private set; }

        public Exception? Failure { get; private set; }

        /// <summary>
        /// Runs on the side's own thread. The static members used here must resolve to the app
        /// composed on that thread, which is what the test is about.
        /// </summary>
        public void Run(Barrier together)
        {
            try
            {
                using var app = new ComposedApp(Folder, o => o with
                {
                    Language = new LanguageOptions { Language = Language },
                    Functions = new FunctionsOptions { BaseUrl = Functions, DevelopmentUrl = "" },
                });
                // First meeting point: both apps exist before either uses a static member, so a
                // value shared between them would already have been overwritten by the later one.
                together.SignalAndWait();
                // The path comes from the static property and not from Folder, so the file lands
                // in the right place only if that property belongs to this app.
                var pictures = Directory.CreateDirectory(Path.Combine(Tools.PersistentDataPath, "user-elements", "Sprites", Tools.FOLDER_NAME)).FullName;
                File.WriteAllBytes(Path.Combine(pictures, Picture), new Picture(40, 20).EncodePng());
                // Loads the picture so that it enters the cache, where the snapshot below looks
                // for it. The next call writes the thumbnail file that the test checks on disk.
                Tools.FindUserSpriteByName(Tools.FOLDER_NAME, Picture, true);
                Tools.CreateThumbnailFromSpriteByName(Tools.FOLDER_NAME, Picture, Tools.ThumbnailBaseSize);
                Preferences.SetString("LANGUAGE_NAME", Mark);
                app.Host.Step(5);
                // Second meeting point: both sides have finished writing before either takes its
                // snapshot, so a leak in either direction would be visible.
                together.SignalAndWait();
                Seen = new Seen(
                    AppFolders.PersistentDataPath,
                    DatabaseManager.Instance!.DatabasePath,
                    SharedConnection.Current.DataSource,
                    app.App.Backend.DataFolder,
                    UrlDataRetrieverModule.Settings.BaseUrl,
                    MultilanguageManager.instance!.LANG,
                    Preferences.Store.Folder,
                    Tools.spriteCache,
                    Tools.IsSpriteInCache(Picture + Tools.FOLDER_NAME + "local"),
                    Tools.IsSpriteInCache(OtherPicture + Tools.FOLDER_NAME + "local"));
                // Saves while both apps are still running, so two stores writing to one file would
                // collide here.
                Preferences.Save();
                // Third meeting point: neither app is disposed until both have taken their
                // snapshot and saved.
                together.SignalAndWait();
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the test process, so it is kept for
                // the test to report.
                Failure = e;
                // Takes this side out of the barrier, so the other one is not left waiting for a
                // signal that will not come.
                together.RemoveParticipant();
            }
        }
    }

    /// <summary>
    /// What one side read from the static members on its own thread, kept because the test's thread
    /// checks it after both apps are gone. Cache holds the object itself, for the comparison by
    /// reference.
    /// </summary>
    private sealed record Seen(
        string DataFolder, string DatabasePath, string ConnectionFile, string BackendFolder, string FunctionsUrl, int Language,
        string PreferenceSaved, object Cache, bool OwnPictureCached, bool OtherPictureCached);
}
