using Microsoft.Data.Sqlite;
using Velmora.DB.Models;

namespace Velmora.DB.Migrations.Packs;

/// <summary>The group in which the editor keeps the user's texts, its own parent on a fresh database.</summary>
internal static class TextsGroupPack
{
    public static readonly GroupRow Group = new("Mis Textos", "My Texts", Models.Group.MY_TEXTS_GROUP, 1, 0);

    public static void Write(SqliteConnection db) => new PackWriter(db).Group(Group);
}
