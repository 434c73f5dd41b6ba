/*
 * Supplies fake migrations whose calls and failures are steered by one FakePlan. FakePlan.List
 * turns short names into factories, and a factory creates its migration once it is given a
 * connection. Up and Seed in the base class first record the call, then run the SQL of the
 * subclass, then throw if the plan lists that class. Migrations built from the same plan share its
 * call list, so the order across them can be checked.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;

namespace Velmora.Tests.DB;

/// <summary>What the fake migrations of one test do: which steps fail, and the steps they ran.</summary>
public sealed class FakePlan
{
    /// <summary>
    /// Entries are the class name and the step, such as M_A_CreateTables.Up, in the order they ran.
    /// </summary>
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Holds class names such as M_B_AddNoteColour, not the short keys; a short key here would make
    /// nothing fail.
    /// </summary>
    public HashSet<string> FailUp { get; } = [];
    public HashSet<string> FailSeed { get; } = [];
    public string? FileToDelete { get; set; }

    /// <summary>
    /// ToArray runs the lookups at once, so an unknown name throws here and not later during the
    /// migration run.
    /// </summary>
    public IReadOnlyList<Func<SqliteConnection, Migration>> List(params string[] names) =>
        names.Select(n => Factories[n](this)).ToArray();

    private static readonly Dictionary<string, Func<FakePlan, Func<SqliteConnection, Migration>>> Factories = new()
    {
        ["A"] = p => db => new M_A_CreateTables(db, p),
        ["B"] = p => db => new M_B_AddNoteColour(db, p),
        ["C"] = p => db => new M_C_SeedNotes(db, p),
        ["D"] = p => db => new M_D_LaterNotes(db, p),
    };
}

/// <summary>Base of the fakes: records each call and fails where the plan says.</summary>
public abstract class FakeMigration(SqliteConnection db, FakePlan plan) : Migration(db)
{
    protected FakePlan Plan { get; } = plan;

    /// <summary>
    /// Sealed, so a fake adds its work through Schema or Data and cannot skip the recording.
    /// </summary>
    public sealed override void Up()
    {
        Plan.Calls.Add(GetType().Name + ".Up");
        Schema();
        // The check follows the SQL on purpose: the failing step has already changed the database,
        // so a test can see whether that change is undone.
        if (Plan.FailUp.Contains(GetType().Name))
        {
            throw new InvalidOperationException("schema step failed");
        }
    }

    /// <summary>
    /// Throws so that a call to it cannot pass unnoticed.
    /// </summary>
    public sealed override void Down() => throw new InvalidOperationException("Down must never run");

    public sealed override void Seed()
    {
        Plan.Calls.Add(GetType().Name + ".Seed");
        Data();
        if (Plan.FailSeed.Contains(GetType().Name))
        {
            throw new InvalidOperationException("data step failed");
        }
    }

    protected virtual void Schema()
    {
    }

    protected virtual void Data()
    {
    }

    protected void Sql(string sql, params object?[] args) => RowMapper.Execute(db, sql, args);
}

public sealed class M_A_CreateTables(SqliteConnection db, FakePlan plan) : FakeMigration(db, plan)
{
    protected override void Schema()
    {
        Sql("CREATE TABLE IF NOT EXISTS migration_records (id INTEGER PRIMARY KEY AUTOINCREMENT, migration TEXT NOT NULL, batch INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP)");
        Sql("CREATE TABLE IF NOT EXISTS notes (id INTEGER PRIMARY KEY AUTOINCREMENT, text TEXT)");
    }
}

public sealed class M_B_AddNoteColour(SqliteConnection db, FakePlan plan) : FakeMigration(db, plan)
{
    protected override void Schema()
    {
        // SQLite has no IF NOT EXISTS for ADD COLUMN, and adding the column twice would fail.
        if (!HasColumn("notes", "colour"))
        {
            Sql("ALTER TABLE notes ADD COLUMN colour STRING");
        }
    }

    protected override void Data()
    {
        Sql("INSERT INTO notes (text, colour) VALUES (?, ?)", "from B", "#FF0000");
        if (Plan.FileToDelete is { } file)
        {
            // A deleted file cannot be rolled back, so the deletion is handed to AfterCommit
            // instead of being done within the step.
            AfterCommit(() => File.Delete(file));
        }
    }
}

public sealed class M_C_SeedNotes(SqliteConnection db, FakePlan plan) : FakeMigration(db, plan)
{
    /// <summary>
    /// Names only the text column, so it works whether or not the colour column has been added.
    /// </summary>
    protected override void Data() => Sql("INSERT INTO notes (text) VALUES (?)", "from C");
}

public sealed class M_D_LaterNotes(SqliteConnection db, FakePlan plan) : FakeMigration(db, plan)
{
    protected override void Data() => Sql("INSERT INTO notes (text) VALUES (?)", "from D");
}
