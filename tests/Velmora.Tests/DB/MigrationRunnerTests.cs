/*
 * Runs whole app launches against a temporary folder and checks which migration steps run, what
 * gets recorded and what survives a failure. Launch builds a DatabaseManager over the folder's
 * install and data directories and drives its copy routine to the end. The data directory outlives
 * each manager, so calling Launch again on the same folder plays the next start of the app.
 * FakePlan logs the Up and Seed calls and can make chosen steps fail; its call list is cleared
 * between launches so that each assertion sees one launch. A manager is closed before the next
 * launch opens the same file.
 */
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DB;

public sealed class MigrationRunnerTests : IDisposable
{
    // The launches' row types work on the connection the test's own loop has in place.
    private readonly HeadlessHost host = ServiceLoop.Create();

    /// <summary>
    /// The host made by ServiceLoop.Create lives as long as the test instance, and xUnit makes a
    /// new instance for each test, so no loop is shared between tests.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>One launch of the app over the folder: copy when needed, connect, migrate; returns the manager, still open.</summary>
    private static DatabaseManager Launch(TempFolder folder, FakePlan plan, params string[] migrations)
    {
        var manager = new DatabaseManager(new DatabaseOptions
        {
            PersistentDataPath = folder.Folder("data"),
            InstallPath = folder.Folder("install"),
            Migrations = plan.List(migrations),
        });
        DbTestKit.RunToEnd(manager.CopyFileToPersistentDataPath(DatabaseManager.DatabaseFileName));
        return manager;
    }

    /// <summary>
    /// SQLite accepts a zero-length file as an empty database, so the tables the tests look at must
    /// come from the migrations and not from the prepared file.
    /// </summary>
    private static TempFolder WithPreparedEmptyFile()
    {
        var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Folder("install"), DatabaseManager.DatabaseFileName), []);
        return folder;
    }

    [Fact]
    public void First_launch_copies_and_migrates_in_order_and_the_second_copies_and_runs_nothing()
    {
        using var folder = WithPreparedEmptyFile();
        var plan = new FakePlan();
        using var log = new LogCapture();

        var first = Launch(folder, plan, "A", "B", "C");
        Assert.True(first.IsLoaded);
        // The Up steps of the pending migrations all finish before the first Seed starts, so a
        // Seed may rely on the schema of a later migration.
        Assert.Equal(["M_A_CreateTables.Up", "M_B_AddNoteColour.Up", "M_C_SeedNotes.Up",
            "M_A_CreateTables.Seed", "M_B_AddNoteColour.Seed", "M_C_SeedNotes.Seed"], plan.Calls);
        // Records come back as name:batch. Migrations applied in the same launch share one batch
        // number, here 1.
        Assert.Equal(["M_A_CreateTables:1", "M_B_AddNoteColour:1", "M_C_SeedNotes:1"], DbTestKit.Records(first.dbConnection!));
        Assert.Contains("COPIANDO!", log.Messages);
        // On the first launch the batch lookup fails and is logged as an error, yet loading goes
        // on and numbering starts at 1.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error al obtener el número de lote actual: ", StringComparison.Ordinal));
        Assert.Contains("Conexión con la base de datos establecida correctamente.", log.Messages);
        first.CloseConnection();

        plan.Calls.Clear();
        // The prepared file changes; a second launch must not look at it again.
        File.WriteAllText(Path.Combine(folder.Path, "install", DatabaseManager.DatabaseFileName), "not a database");
        var second = Launch(folder, plan, "A", "B", "C");
        Assert.True(second.IsLoaded);
        Assert.Empty(plan.Calls);
        Assert.Contains("El archivo .db ya existe en " + second.DatabasePath, log.Messages);
        Assert.Equal(3, DbTestKit.Records(second.dbConnection!).Count);
        Assert.Equal(3, second.migrations.Count);
        second.CloseConnection();

        var third = Launch(folder, plan, "A", "B", "C", "D");
        // Only the new migration runs, and its batch is the highest recorded one plus one: 1 + 1 =
        // 2.
        Assert.Equal(["M_D_LaterNotes.Up", "M_D_LaterNotes.Seed"], plan.Calls);
        Assert.Equal("M_D_LaterNotes:2", DbTestKit.Records(third.dbConnection!)[^1]);
        third.CloseConnection();
    }

    [Fact]
    public void A_failed_schema_step_records_nothing_of_the_launch_and_the_next_launch_runs_everything_once()
    {
        using var folder = WithPreparedEmptyFile();
        var plan = new FakePlan();
        // B fails in its Up, so C's Up is not tried and no Seed is reached.
        plan.FailUp.Add("M_B_AddNoteColour");
        using var log = new LogCapture();

        var failed = Launch(folder, plan, "A", "B", "C");
        Assert.False(failed.IsLoaded);
        Assert.Contains("Error al conectar con la base de datos: schema step failed", log.Messages);
        Assert.Equal(["M_A_CreateTables.Up", "M_B_AddNoteColour.Up"], plan.Calls);
        // A's Up did complete, but nothing is recorded until the schema phase is through. The next
        // launch therefore repeats A's Up, which means an Up step has to tolerate running twice.
        Assert.Empty(DbTestKit.Records(failed.dbConnection!));
        failed.CloseConnection();

        // The column of the failed step is already there: the retried step must not trip over it.
        plan.FailUp.Clear();
        plan.Calls.Clear();
        var retried = Launch(folder, plan, "A", "B", "C");
        Assert.True(retried.IsLoaded);
        Assert.Equal(["M_A_CreateTables.Up", "M_B_AddNoteColour.Up", "M_C_SeedNotes.Up",
            "M_A_CreateTables.Seed", "M_B_AddNoteColour.Seed", "M_C_SeedNotes.Seed"], plan.Calls);
        Assert.Equal(["M_A_CreateTables:1", "M_B_AddNoteColour:1", "M_C_SeedNotes:1"], DbTestKit.Records(retried.dbConnection!));
        retried.CloseConnection();
    }

    [Fact]
    public void A_failed_data_step_is_rolled_back_keeps_its_files_and_is_retried_cleanly()
    {
        using var folder = WithPreparedEmptyFile();
        // The plan hands this file to migration B for deletion. A file cannot be rolled back like
        // a row, so it may go only once B's data step has committed.
        var doomed = folder.File("old-picture.png");
        File.WriteAllText(doomed, "picture");
        var plan = new FakePlan { FileToDelete = doomed };
        plan.FailSeed.Add("M_B_AddNoteColour");

        var failed = Launch(folder, plan, "A", "B", "C");
        Assert.False(failed.IsLoaded);
        // A keeps its record because its Seed had finished before B failed: data steps are
        // committed one migration at a time, not as one block.
        Assert.Equal(["M_A_CreateTables:1"], DbTestKit.Records(failed.dbConnection!));
        // The row that B wrote before failing is gone with the rollback.
        Assert.Empty(DbTestKit.Column(failed.dbConnection!, "SELECT text FROM notes"));
        Assert.True(File.Exists(doomed));
        // The first failing Seed ends the phase, so C does not run on top of missing data from B.
        Assert.DoesNotContain("M_C_SeedNotes.Seed", plan.Calls);
        failed.CloseConnection();

        plan.FailSeed.Clear();
        plan.Calls.Clear();
        var retried = Launch(folder, plan, "A", "B", "C");
        Assert.True(retried.IsLoaded);
        // A is recorded and skipped in both phases. B's Up runs again although it had succeeded,
        // because a migration without a record is pending as a whole.
        Assert.Equal(["M_B_AddNoteColour.Up", "M_C_SeedNotes.Up", "M_B_AddNoteColour.Seed", "M_C_SeedNotes.Seed"], plan.Calls);
        // The retry counts as a new batch: the highest recorded number is A's 1, so B and C get 2.
        Assert.Equal(["M_A_CreateTables:1", "M_B_AddNoteColour:2", "M_C_SeedNotes:2"], DbTestKit.Records(retried.dbConnection!));
        // One row from each migration shows that the failed attempt left no duplicate behind.
        Assert.Equal(["from B", "from C"], DbTestKit.Column(retried.dbConnection!, "SELECT text FROM notes ORDER BY id"));
        Assert.False(File.Exists(doomed));
        retried.CloseConnection();
    }

    [Fact]
    public void A_file_that_cannot_be_removed_after_the_commit_is_logged_and_the_launch_still_loads()
    {
        using var folder = WithPreparedEmptyFile();
        // A folder in the place of the picture: deleting it as a file fails.
        var stuck = folder.File("stuck-picture.png");
        Directory.CreateDirectory(stuck);
        var plan = new FakePlan { FileToDelete = stuck };
        using var log = new LogCapture();

        var launched = Launch(folder, plan, "A", "B", "C");

        Assert.True(launched.IsLoaded);
        // B is recorded even though its file is still there: by then the data is committed, and a
        // leftover file is no reason to repeat the step.
        Assert.Equal(["M_A_CreateTables:1", "M_B_AddNoteColour:1", "M_C_SeedNotes:1"], DbTestKit.Records(launched.dbConnection!));
        Assert.Contains("M_C_SeedNotes.Seed", plan.Calls);
        // The warning starts with the migration's name in brackets, so the log tells which step
        // left the file.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[M_B_AddNoteColour] ", StringComparison.Ordinal));
        launched.CloseConnection();
    }

    [Fact]
    public void A_recorded_name_without_a_class_is_ignored_and_a_partly_applied_file_only_runs_what_is_missing()
    {
        using var folder = WithPreparedEmptyFile();
        var plan = new FakePlan();
        Launch(folder, plan, "A").CloseConnection();
        // The file is edited through a separate connection, after the launch has closed its own
        // and before the next one opens.
        using (var db = DbTestKit.Open(Path.Combine(folder.Path, "data", DatabaseManager.DatabaseFileName)))
        {
            // This name matches no class in the plan, and its batch 4 lies above A's batch 1.
            RowMapper.Execute(db, "INSERT INTO migration_records (migration, batch) VALUES (?, ?)", "M_Removed_Long_Ago", 4);
        }

        plan.Calls.Clear();
        var manager = Launch(folder, plan, "A", "C");
        Assert.True(manager.IsLoaded);
        Assert.Equal(["M_C_SeedNotes.Up", "M_C_SeedNotes.Seed"], plan.Calls);
        // The unknown record still counts for numbering: the highest batch is 4, so C gets 5.
        // Counting just the known migrations would give 2.
        Assert.Equal("M_C_SeedNotes:5", DbTestKit.Records(manager.dbConnection!)[^1]);
        manager.CloseConnection();
    }
}
