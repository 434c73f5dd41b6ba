using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Velmora.DB;

/// <summary>
/// A command lent by <see cref="CommandCache"/>: its parameters in the order they were named, and what the row
/// mapper learned about the columns of its statement, so a kept command is not asked for its column names again.
/// </summary>
internal sealed class CachedCommand
{
    // sqlite3_stmt_status counter of automatic re-preparations after a schema change (SQLITE_STMTSTATUS_REPREPARE).
    private const int StatementReprepares = 5;

    private readonly string[] names;
    private sqlite3_stmt? layoutStatement;
    private int layoutReprepares;
    private object? layout;

    private CachedCommand(SqliteCommand command, string[] names, SqliteParameter[] parameters, CommandCache? owner, CommandCache? lender)
    {
        Command = command;
        this.names = names;
        Parameters = parameters;
        Owner = owner;
        Lender = lender;
    }

    public SqliteCommand Command { get; }

    /// <summary>The parameters, one per name given when the command was made.</summary>
    public SqliteParameter[] Parameters { get; }

    /// <summary>The cache that keeps the command; none for a fresh one.</summary>
    public CommandCache? Owner { get; }

    /// <summary>The cache that made the command, kept or fresh; none when the connection was not open.</summary>
    public CommandCache? Lender { get; }

    /// <summary>Whether a caller holds the command now (guarded by the owner's lock).</summary>
    public bool InUse { get; set; }

    /// <summary>The owner's use count when the command was last lent (guarded by the owner's lock).</summary>
    public long LastUse { get; set; }

    public static CachedCommand Create(SqliteConnection connection, string sql, string[] names, CommandCache? owner, CommandCache? lender)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        var parameters = new SqliteParameter[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            parameters[i] = command.Parameters.Add(new SqliteParameter(names[i], DBNull.Value));
        }
        return new CachedCommand(command, names, parameters, owner, lender);
    }

    /// <summary>Whether the command was made with exactly these parameter names.</summary>
    public bool HasParameters(string[] wanted) =>
        ReferenceEquals(wanted, names) || wanted.AsSpan().SequenceEqual(names);

    /// <summary>
    /// Points a kept command at the connection's open transaction, as a newly created command would be; outside
    /// any transaction (the usual case) that needs no look-up.
    /// </summary>
    public void JoinCurrentTransaction(SqliteConnection connection)
    {
        if (Owner is null)
        {
            return;
        }
        if (raw.sqlite3_get_autocommit(connection.Handle) != 0)
        {
            Command.Transaction = null;
            return;
        }
        // The connection's transaction object is not public; a new command is handed it.
        using var probe = connection.CreateCommand();
        Command.Transaction = probe.Transaction;
    }

    /// <summary>Clears every value, so nothing of one call is bound in the next.</summary>
    public void ClearValues()
    {
        foreach (var parameter in Parameters)
        {
            parameter.Value = DBNull.Value;
        }
    }

    /// <summary>The layout remembered for the reader's statement, unless the statement changed or was re-prepared since.</summary>
    public TLayout? RememberedLayout<TLayout>(SqliteDataReader reader) where TLayout : class
    {
        if (layout is not TLayout known || !ReferenceEquals(layoutStatement, reader.Handle)
            || raw.sqlite3_stmt_status(reader.Handle, StatementReprepares, 0) != layoutReprepares)
        {
            return null;
        }
        return known;
    }

    /// <summary>Remembers the layout of the reader's statement (only a kept command lives long enough to use it).</summary>
    public void RememberLayout(SqliteDataReader reader, object known)
    {
        if (Owner is null || reader.Handle is null)
        {
            return;
        }
        layout = known;
        layoutStatement = reader.Handle;
        layoutReprepares = raw.sqlite3_stmt_status(reader.Handle, StatementReprepares, 0);
    }
}
