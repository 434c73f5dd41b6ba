using System.Globalization;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Tests.Migrations;

namespace Velmora.Tests.Packs;

/// <summary>
/// A fresh database with every schema step and the data steps before one content pack, so that a test
/// can run that pack alone and look at exactly what it added. Log lines are kept only from the test's
/// own thread, where the data steps run, so packs seeding in parallel tests do not mix in.
/// </summary>
internal sealed class PackFixture : IDisposable
{
    public static readonly string[] Tables =
    [
        "groups", "translated_texts", "collections", "elements", "element_attributes", "sub_elements",
        "projects", "project_elements", "project_sub_elements", "tasks", "recompenses", "gifts",
    ];

    /// <summary>The moment the clock is pinned to while the pack runs.</summary>
    public static readonly DateTime Moment = new(2026, 3, 14, 9, 26, 53);

    private readonly List<string> lines = [];
    private readonly IDisposable sink;
    private readonly int thread = Environment.CurrentManagedThreadId;
    private Dictionary<string, long> before = [];

    public PackFixture(int place)
    {
        H = new MigrationHarness();
        H.RunSeedsThrough(place - 1);
        sink = Log.AddSink(e =>
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                lock (lines)
                {
                    lines.Add(e.Message);
                }
            }
        });
    }

    public MigrationHarness H { get; }

    /// <summary>The messages logged on the test's thread since the pack started.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>Runs the pack's data step the way the runner does, in one transaction, with the clock pinned.</summary>
    public void Seed<T>() where T : Migration
    {
        before = Counts();
        lock (lines)
        {
            lines.Clear();
        }
        using var clock = DbClock.Pin(Moment);
        DbTransaction.Run(H.Db, () => H.Seed<T>());
    }

    /// <summary>Runs the data step of the migration at that place as <see cref="Seed{T}"/> does.</summary>
    public void SeedPlace(int place)
    {
        before = Counts();
        using var clock = DbClock.Pin(Moment);
        DbTransaction.Run(H.Db, () => Velmora.DB.Migrations.MigrationRegistry.All[place - 1](H.Db).Seed());
    }

    /// <summary>The rows each table gained while the pack ran; tables it left alone are not listed.</summary>
    public Dictionary<string, long> Added() =>
        Counts().Where(c => c.Value != before[c.Key]).ToDictionary(c => c.Key, c => c.Value - before[c.Key]);

    public Dictionary<string, long> Counts() =>
        Tables.ToDictionary(t => t, t => H.Scalar("SELECT COUNT(*) FROM " + t));

    /// <summary>The rows of a query, each as its values joined by blanks (NULL shown as "null").</summary>
    public List<string> Lines_(string sql, params object?[] args) =>
        H.Rows(sql, args).Select(r => string.Join(" ", r.Select(Show))).ToList();

    public string Row(string sql, params object?[] args) => Lines_(sql, args).Single();

    /// <summary>The title rows of one row of a table, Spanish first.</summary>
    public List<string> Titles(string table, long id) =>
        Lines_("SELECT language_id, text FROM translated_texts WHERE \"table\" = $1 AND \"column\" = 'title' AND table_id = $2 ORDER BY id", table, id);

    /// <summary>Rows of a table matching the filter whose unnamed columns are not empty: should be none.</summary>
    public long NotEmpty(string table, string filter, string[] zero, string[] nulls) =>
        H.Scalar("SELECT COUNT(*) FROM " + table + " WHERE (" + filter + ") AND ("
            + string.Join(" OR ", zero.Select(c => "\"" + c + "\" IS NOT 0").Concat(nulls.Select(c => "\"" + c + "\" IS NOT NULL"))) + ")");

    /// <summary>The stored text of the pinned moment.</summary>
    public static string MomentText => Moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Show(object? value) => value switch
    {
        null => "null",
        double d => ((float)d).ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void Dispose()
    {
        sink.Dispose();
        H.Dispose();
    }
}
