using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>Base of a data-only step on the shared connection; the runner does not use it.</summary>
public abstract class Seeder
{
    public readonly SqliteConnection db;

    protected Seeder(SqliteConnection db)
    {
        this.db = db;
    }

    /// <summary>Inserts or converts rows.</summary>
    public abstract void Seed();
}
