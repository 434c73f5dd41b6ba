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
        var folder = Path.Combine(MigrationFolders.PersistentDataPath(db), "sprites", "creations");
        if (!Directory.Exists(folder))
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
            if (new DirectoryInfo(sub).LinkTarget is null)
            {
                CollectFiles(sub, files);
            }
        }
    }
}
