using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

public sealed class M_39_RemoveCreationsImages : Migration
{
    private const string DeleteWarning = "[M_39_RemoveCreationsImages] Unable to delete file '{0}': {1}";

    public M_39_RemoveCreationsImages(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
    }

    public override void Down()
    {
    }

    public override void Seed()
    {
        var sprites = Path.Combine(MigrationFolders.PersistentDataPath(db), "sprites");
        var folder = Path.Combine(sprites, "creations");
        // A linked folder points somewhere else than the app's cache, so there is nothing of ours to empty.
        if (!Directory.Exists(folder) || IsLink(sprites) || IsLink(folder))
        {
            return;
        }
        // Listed now so a listing failure ends the step; deleted once the step has committed.
        var files = new List<string>();
        CollectFiles(folder, files);
        AfterCommit(() =>
        {
            foreach (var file in files)
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, DeleteWarning, file, e));
                }
            }
        });
    }

    /// <summary>Every file below the folder; linked folders are not followed, so nothing outside it is touched.</summary>
    private static void CollectFiles(string folder, List<string> files)
    {
        files.AddRange(Directory.GetFiles(folder));
        foreach (var sub in Directory.GetDirectories(folder))
        {
            if (!IsLink(sub))
            {
                CollectFiles(sub, files);
            }
        }
    }

    private static bool IsLink(string folder) => new DirectoryInfo(folder).LinkTarget is not null;
}
