using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DB;

/// <summary>
/// A fixture database of one test: a fresh file with the app's schema, languages and categories, made
/// the connection of the row types on the test's own engine loop, with the clock pinned.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public static readonly DateTime Now = new(2025, 3, 1, 14, 30, 15);

    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = ServiceLoop.Create();
    private readonly IDisposable scope;
    private readonly IDisposable clock;

    public TestDatabase(bool withSchema = true)
    {
        Db = DbTestKit.Open(folder.File("velmora.db"));
        if (withSchema)
        {
            foreach (var statement in TestSchema.Statements.Concat(TestSchema.BaseRows))
            {
                RowMapper.Execute(Db, statement);
            }
        }
        scope = SharedConnection.Use(Db);
        clock = DbClock.Pin(Now);
    }

    public SqliteConnection Db { get; }

    public TempFolder Folder => folder;

    /// <summary>A group row with the given id.</summary>
    public void Group(int id, int parent = 0, string? title = null, int sortMenu = 0, int available = 1) =>
        RowMapper.Execute(Db, "INSERT INTO groups (id, parent_group_id, title, sort_menu, available) VALUES (?, ?, ?, ?, ?)",
            id, parent, title ?? "Grupo " + id, sortMenu, available);

    /// <summary>An element of a group through the row type, with the given stored members.</summary>
    public Element Element(int? group = null, int category = 1, Action<Element>? with = null)
    {
        var element = new Element { group_id = group, category_id = category, available = 1, created_at = Now, updated_at = Now };
        with?.Invoke(element);
        RowMapper.Insert(element);
        return element;
    }

    /// <summary>The raw text of one column of one row, as SQLite gives it.</summary>
    public string? Raw(string table, string column, int id) =>
        DbTestKit.Column(Db, "SELECT \"" + column + "\" FROM " + table + " WHERE id = ?", id).Single();

    /// <summary>The storage class of one column of one row ("integer", "real", "text", "null").</summary>
    public string? StorageClass(string table, string column, int id) =>
        DbTestKit.Column(Db, "SELECT typeof(\"" + column + "\") FROM " + table + " WHERE id = ?", id).Single();

    public long Count(string sql, params object?[] args) =>
        Convert.ToInt64(RowMapper.Scalar(Db, sql, args), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        clock.Dispose();
        scope.Dispose();
        Db.Dispose();
        host.Dispose();
        folder.Dispose();
    }
}
