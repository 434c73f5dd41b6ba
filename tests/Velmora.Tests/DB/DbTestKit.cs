using System.Collections;
using Microsoft.Data.Sqlite;
using Velmora.DB;

namespace Velmora.Tests.DB;

/// <summary>Small helpers for database tests: opening fixture files, stepping routines, reading raw columns.</summary>
public static class DbTestKit
{
    /// <summary>Opens a file of its own with foreign keys on, as the app does.</summary>
    public static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        RowMapper.Execute(connection, "PRAGMA foreign_keys = ON;");
        return connection;
    }

    /// <summary>Steps a routine to its end the way the frame loop would (one step per frame).</summary>
    public static int RunToEnd(IEnumerator? routine)
    {
        var frames = 0;
        while (routine is not null && routine.MoveNext())
        {
            frames++;
            if (frames > 10_000)
            {
                throw new TimeoutException("The routine never ended.");
            }
            Thread.Sleep(0);
        }
        return frames;
    }

    /// <summary>The values of one column, in the order of the query.</summary>
    public static List<string?> Column(SqliteConnection db, string sql, params object?[] args)
    {
        using var command = db.CreateCommand();
        command.CommandText = RowMapper.NamePositionalParameters(sql, args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            command.Parameters.AddWithValue("@p" + i, RowMapper.ToDbValue(args[i]));
        }
        using var reader = command.ExecuteReader();
        var values = new List<string?>();
        while (reader.Read())
        {
            values.Add(reader.IsDBNull(0) ? null : reader.GetString(0));
        }
        return values;
    }

    /// <summary>The records of migration_records as "name:batch", in id order.</summary>
    public static List<string?> Records(SqliteConnection db) =>
        Column(db, "SELECT migration || ':' || batch FROM migration_records ORDER BY id");
}
