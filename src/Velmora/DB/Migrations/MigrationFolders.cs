using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;
using Velmora.Helpers;

namespace Velmora.DB.Migrations;

/// <summary>
/// Where the data steps find the user's files: the live database sits in the persistent data folder,
/// so the folder of the open file is that folder (an in-memory database falls back to the app's folder).
/// </summary>
internal static class MigrationFolders
{
    public static string PersistentDataPath(SqliteConnection db)
    {
        var source = db.DataSource;
        if (string.IsNullOrEmpty(source) || source == ":memory:")
        {
            return AppFolders.PersistentDataPath;
        }
        return Path.GetDirectoryName(Path.GetFullPath(source)) ?? AppFolders.PersistentDataPath;
    }

    public static UserPictureFiles UserPictures(SqliteConnection db) => new(PersistentDataPath(db));

    /// <summary>The folder of the pictures of the user's own elements.</summary>
    public const string ELEMENTS_FOLDER = "elements";
}
