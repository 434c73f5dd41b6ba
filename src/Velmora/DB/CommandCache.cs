using System.Data;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>
/// The prepared commands of one connection, kept by SQL text: a command that is run again keeps its compiled
/// statements, so a repeated query skips SQLite's parse and plan. A command is lent to one caller at a time;
/// a caller that finds it lent (a nested query, another thread) gets a fresh command that is disposed after use.
/// Closing the connection drops every kept command, because closing finalizes their statements.
/// </summary>
internal sealed class CommandCache
{
    /// <summary>How many commands a connection keeps; the least recently used free one makes room.</summary>
    internal const int Capacity = 64;

    private static readonly ConditionalWeakTable<SqliteConnection, CommandCache> Caches = [];

    private readonly SqliteConnection connection;
    private readonly Lock gate = new();
    private readonly Dictionary<string, CachedCommand> kept = new(StringComparer.Ordinal);
    private long uses;

    private CommandCache(SqliteConnection connection)
    {
        this.connection = connection;
        connection.StateChange += OnStateChange;
    }

    /// <summary>
    /// A command for the SQL text with the named parameters (values unset), to be given back with
    /// <see cref="Return"/>. A kept one is lent when it is free; otherwise the command is a fresh one.
    /// </summary>
    public static CachedCommand Rent(SqliteConnection connection, string sql, string[] parameterNames)
    {
        if (connection.State != ConnectionState.Open)
        {
            // Running it fails with the usual closed-connection error.
            return CachedCommand.Create(connection, sql, parameterNames, owner: null, lender: null);
        }
        var cache = Caches.GetValue(connection, static c => new CommandCache(c));
        return cache.Lend(sql, parameterNames);
    }

    /// <summary>Takes a command back: a kept one is freed for the next caller with its values cleared, a fresh one is disposed.</summary>
    public static void Return(CachedCommand command)
    {
        if (command.Owner is not { } cache || !cache.TakeBack(command))
        {
            Dispose(command);
        }
    }

    /// <summary>Drops a kept command that failed, so that the next caller starts from a freshly prepared one.</summary>
    public static void Discard(CachedCommand command)
    {
        command.Owner?.Forget(command);
        Dispose(command);
    }

    // The connection's list of its commands is not thread-safe, so commands are made and disposed under the lock.
    private static void Dispose(CachedCommand command)
    {
        if (command.Lender is not { } lender)
        {
            command.Command.Dispose();
            return;
        }
        lock (lender.gate)
        {
            command.Command.Dispose();
        }
    }

    /// <summary>How many commands the connection keeps now (for tests).</summary>
    internal static int KeptCount(SqliteConnection connection)
    {
        if (!Caches.TryGetValue(connection, out var cache))
        {
            return 0;
        }
        lock (cache.gate)
        {
            return cache.kept.Count;
        }
    }

    private CachedCommand Lend(string sql, string[] parameterNames)
    {
        lock (gate)
        {
            uses++;
            if (kept.TryGetValue(sql, out var found))
            {
                if (found.InUse || !found.HasParameters(parameterNames))
                {
                    return CachedCommand.Create(connection, sql, parameterNames, owner: null, lender: this);
                }
                found.InUse = true;
                found.LastUse = uses;
                found.JoinCurrentTransaction(connection);
                return found;
            }
            if (kept.Count >= Capacity && !EvictOne())
            {
                return CachedCommand.Create(connection, sql, parameterNames, owner: null, lender: this);
            }
            var created = CachedCommand.Create(connection, sql, parameterNames, owner: this, lender: this);
            created.InUse = true;
            created.LastUse = uses;
            kept.Add(sql, created);
            // A new command already has the connection's transaction.
            return created;
        }
    }

    private bool TakeBack(CachedCommand command)
    {
        lock (gate)
        {
            if (!kept.TryGetValue(command.Command.CommandText, out var found) || !ReferenceEquals(found, command))
            {
                return false;
            }
            command.ClearValues();
            command.InUse = false;
            return true;
        }
    }

    private void Forget(CachedCommand command)
    {
        lock (gate)
        {
            if (kept.TryGetValue(command.Command.CommandText, out var found) && ReferenceEquals(found, command))
            {
                kept.Remove(command.Command.CommandText);
            }
        }
    }

    private bool EvictOne()
    {
        CachedCommand? oldest = null;
        foreach (var entry in kept.Values)
        {
            if (!entry.InUse && (oldest is null || entry.LastUse < oldest.LastUse))
            {
                oldest = entry;
            }
        }
        if (oldest is null)
        {
            return false;
        }
        kept.Remove(oldest.Command.CommandText);
        oldest.Command.Dispose();
        return true;
    }

    private void OnStateChange(object? sender, StateChangeEventArgs e)
    {
        if (e.CurrentState == ConnectionState.Open)
        {
            return;
        }
        lock (gate)
        {
            // A command still lent out is disposed when it comes back, since it is no longer kept.
            foreach (var entry in kept.Values)
            {
                if (!entry.InUse)
                {
                    entry.Command.Dispose();
                }
            }
            kept.Clear();
        }
    }
}
