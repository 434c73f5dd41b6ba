/*
 * Extends elements with menu, size and image columns, then rewrites the seeded catalogue for the
 * menus. Seed reads the rows in id order and gives each a group, a menu rank, a type and a
 * visibility flag. Latex balloons take theirs from sortedLatex, while other rows take a group from
 * a table indexed by position. That table fits one exact set of rows, so this Seed must run after
 * the JSON elements are in and before other elements are added among them.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_12_AddSortMenuToElementsMigration : Migration
{
    private const int LATEX_GROUP = 72;

    /// <summary>The latex balloons in menu order, first shown first.</summary>
    private readonly int[] sortedLatex =
    [
        413, 429, 414, 230, 216, 421, 231, 441, 415, 223, 442, 443, 202, 427, 437, 205, 428, 228, 215, 426,
        433, 430, 200, 416, 417, 219, 201, 435, 438, 422, 229, 423, 418, 227, 222, 436, 225, 221, 424, 425,
        419, 211, 218, 212, 217, 208, 432, 431, 224, 220, 214, 209, 206, 213, 210, 434, 439, 203, 420, 226,
    ];

    /// <summary>Elements taken out of the menus (487 stands twice in the list kept from the catalogue).</summary>
    private readonly int[] hiddenElements =
    [
        19, 28, 55, 47, 63, 90, 95, 100, 102, 104, 105, 106, 108, 109, 111, 112, 114, 118, 131, 161,
        146, 121, 122, 123, 126, 127, 129, 132, 135, 138, 141, 143, 145, 148, 151, 157, 159, 160, 162, 164,
        173, 170, 174, 175, 177, 181, 184, 186, 188, 189, 192, 194, 195, 197, 198, 204, 207, 232, 395, 399,
        402, 407, 440, 449, 455, 468, 469, 473, 487, 475, 476, 481, 485, 486, 487,
    ];

    /// <summary>Menu group by position in the id-ordered catalogue; 0 keeps the element's group.</summary>
    private readonly int[] elements = PositionTable.Build();

    public M_12_AddSortMenuToElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("elements", "available"))
        {
            // SQLite gives existing rows the default of an added column. The columns below without
            // a default, such as height and image_path, are NULL in those rows.
            db.Exec("ALTER TABLE elements ADD COLUMN available INTEGER DEFAULT 1;");
        }
        if (!HasColumn("elements", "sort_menu"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN sort_menu INTEGER DEFAULT 0;");
        }
        if (!HasColumn("elements", "scale"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN scale REAL DEFAULT 1;");
        }
        if (!HasColumn("elements", "height"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN height REAL;");
        }
        if (!HasColumn("elements", "width"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN width REAL;");
        }
        if (!HasColumn("elements", "remote_id"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN remote_id INTEGER;");
        }
        if (!HasColumn("elements", "image_path"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN image_path TEXT;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        // Covers the rows present now; elements inserted later must set their own remote_id.
        db.Exec("UPDATE elements SET remote_id = id");
        var rows = db.Query(
            "SELECT id, title, group_id, category_id, sort_menu FROM elements ORDER BY id",
            r => (Id: r.Int("id"), Title: r.Text("title"), GroupId: r.NullableInt("group_id"), CategoryId: r.Int("category_id"), SortMenu: r.Int("sort_menu")));

        var latexPosition = new Dictionary<int, int>();
        for (var p = 0; p < sortedLatex.Length; p++)
        {
            // TryAdd keeps the first position if an id were listed twice, where Add would throw.
            latexPosition.TryAdd(sortedLatex[p], p);
        }
        var hidden = hiddenElements.ToHashSet();
        var n = sortedLatex.Length;

        DbTransaction.Run(db, () =>
        {
            // Position of the row in id order, not its id. It advances for latex rows too, since
            // the position table counts them; one extra or missing row would shift the group of
            // all rows after it.
            var i = 0;
            foreach (var row in rows)
            {
                var groupId = row.GroupId;
                var sortMenu = row.SortMenu;
                if (latexPosition.TryGetValue(row.Id, out var p))
                {
                    // Turns the list position into a rank where higher comes first: with 60 ids,
                    // 413 at position 0 gets 60 and 226 at position 59 gets 1. All listed balloons
                    // thus rank above the default 0.
                    sortMenu = n - p;
                    groupId = LATEX_GROUP;
                }
                else if (i < elements.Length && elements[i] != 0)
                {
                    // Reached when the row is not a listed latex balloon. Rows past the end of the
                    // table, or with a 0 in it, keep the group they had, which may be null.
                    groupId = elements[i];
                }
                // available is written for every row, so any earlier value is replaced by what
                // hiddenElements says.
                db.Exec(
                    "UPDATE elements SET group_id = $1, sort_menu = $2, type = $3, available = $4 WHERE id = $5",
                    groupId, sortMenu, ChangeTypeNumber(row.CategoryId, row.Title), hidden.Contains(row.Id) ? 0 : 1, row.Id);
                i++;
            }
        });
    }

    /// <summary>The collider kind an element gets from its category and title.</summary>
    public static int ChangeTypeNumber(int categoryId, string? title)
    {
        if (categoryId == 2)
        {
            return 1;
        }
        if (categoryId == 3)
        {
            return 0;
        }
        return CatalogueText.ContainsWord(title ?? "", "cortina") ? 2 : 3;
    }
}
