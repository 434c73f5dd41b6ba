using Microsoft.Data.Sqlite;
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.DB;

/// <summary>
/// Where the database owner finds its files and which migrations it runs. Tests bring their own
/// folders, migrations and URL reader; the app uses the defaults.
/// </summary>
public sealed record DatabaseOptions
{
    /// <summary>The writable folder of the live database file.</summary>
    public string PersistentDataPath { get; init; } = AppFolders.PersistentDataPath;

    /// <summary>The read-only folder of the prepared database file; a URL form goes through <see cref="UrlReader"/>.</summary>
    public string InstallPath { get; init; } = AppFolders.InstallPath;

    /// <summary>The migrations in run order.</summary>
    public IReadOnlyList<Func<SqliteConnection, Migration>> Migrations { get; init; } = MigrationRegistry.All;

    /// <summary>
    /// Reads the prepared file when the install folder is only reachable as a URL. The desktop program
    /// ships its files in a local folder, so by default such a source is refused.
    /// </summary>
    public Func<string, Task<byte[]>> UrlReader { get; init; } = RefuseUrl;

    private static Task<byte[]> RefuseUrl(string url) =>
        Task.FromException<byte[]>(new NotSupportedException("only a local install folder is accepted: " + url));
}
