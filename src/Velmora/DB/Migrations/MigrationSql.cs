using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Velmora.DB.Migrations;

/// <summary>
/// Prepared statements with bound parameters for the data steps, which write many rows directly.
/// Every command goes through <see cref="Command"/> so they all run inside whatever transaction the caller holds.
/// </summary>
internal static class MigrationSql
{
    /// <summary>The date-time text every row written here carries ("yyyy-MM-dd HH:mm:ss", local time).</summary>
    public static string Now() => DbClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static SqliteCommand Command(this SqliteConnection db, string sql, params object?[] args)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        for (var i = 0; i < args.Length; i++)
        {
            cmd.Parameters.AddWithValue("$" + (i + 1).ToString(CultureInfo.InvariantCulture), ToDb(args[i]));
        }
        return cmd;
    }

    /// <summary>Runs a statement with $1, $2, ... bound to the arguments; returns the number of changed rows.</summary>
    public static int Exec(this SqliteConnection db, string sql, params object?[] args) =>
        Run(db, sql, args, static c => c.ExecuteNonQuery());

    /// <summary>Runs an insert and returns the id the new row received.</summary>
    public static int Insert(this SqliteConnection db, string sql, params object?[] args)
    {
        Run(db, sql, args, static c => c.ExecuteNonQuery());
        return checked((int)raw.sqlite3_last_insert_rowid(db.Handle));
    }

    public static List<T> Query<T>(this SqliteConnection db, string sql, Func<SqliteDataReader, T> map, params object?[] args) =>
        Run(db, sql, args, c =>
        {
            using var reader = c.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
            {
                rows.Add(map(reader));
            }
            return rows;
        });

    public static long? ScalarLong(this SqliteConnection db, string sql, params object?[] args)
    {
        var value = Run(db, sql, args, static c => c.ExecuteScalar());
        return value is null or DBNull ? null : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs the statement on the connection's kept command for its text, so a data step that repeats a statement
    /// for every row parses and plans it once.
    /// </summary>
    private static TResult Run<TResult>(SqliteConnection db, string sql, object?[] args, Func<SqliteCommand, TResult> execute)
    {
        var command = CommandCache.Rent(db, sql, NamesFor(args.Length));
        TResult result;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                command.Parameters[i].Value = ToDb(args[i]);
            }
            result = execute(command.Command);
        }
        catch
        {
            CommandCache.Discard(command);
            throw;
        }
        CommandCache.Return(command);
        return result;
    }

    private static string[] NamesFor(int count)
    {
        var names = ParameterNames;
        if (count < names.Length)
        {
            return names[count];
        }
        return Enumerable.Range(1, count).Select(i => "$" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
    }

    private static readonly string[][] ParameterNames = Enumerable.Range(0, 32)
        .Select(n => Enumerable.Range(1, n).Select(i => "$" + i.ToString(CultureInfo.InvariantCulture)).ToArray())
        .ToArray();

    public static int Int(this SqliteDataReader r, string column)
    {
        var i = r.GetOrdinal(column);
        return r.IsDBNull(i) ? 0 : Convert.ToInt32(r.GetValue(i), CultureInfo.InvariantCulture);
    }

    public static int? NullableInt(this SqliteDataReader r, string column)
    {
        var i = r.GetOrdinal(column);
        return r.IsDBNull(i) ? null : Convert.ToInt32(r.GetValue(i), CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a REAL column as the single-precision value the row members hold.</summary>
    public static float Float(this SqliteDataReader r, string column)
    {
        var i = r.GetOrdinal(column);
        return r.IsDBNull(i) ? 0f : (float)Convert.ToDouble(r.GetValue(i), CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a text column; numbers stored by numeric affinity come back in their canonical text.</summary>
    public static string? Text(this SqliteDataReader r, string column)
    {
        var i = r.GetOrdinal(column);
        if (r.IsDBNull(i))
        {
            return null;
        }
        var value = r.GetValue(i);
        return value switch
        {
            string s => s,
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
    }

    private static object ToDb(object? value) => value switch
    {
        null => DBNull.Value,
        bool b => b ? 1 : 0,
        float f => (double)f,
        _ => value,
    };
}
