/*
 * Pins down how RowMapper moves values between row types and SQLite: inserts, updates, raw
 * statements, date parsing and the naming of parameters. Most tests write through a row type or
 * raw SQL and then check both the stored form and the value read back, since column types can turn
 * a text into an integer or a float into a double. TestDatabase normally brings the full schema;
 * one test asks for a bare database and creates a table that lacks columns. The last two tests
 * call pure functions and need no database.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;

namespace Velmora.Tests.DB;

public class RowMapperTests
{
    [Fact]
    public void An_insert_writes_every_member_dates_as_text_and_an_unset_date_as_year_one()
    {
        using var t = new TestDatabase();
        var project = new Project { title = "Boda", type = 1, visible = 1, updated_at = TestDatabase.Now };
        RowMapper.Insert(project);

        // Insert writes the generated key back into the object, which makes the id usable right
        // away.
        Assert.Equal(project.id, (int)t.Count("SELECT MAX(id) FROM projects"));
        // created_at was not set, so DateTime.MinValue is stored as a regular text and reads back
        // as the same value.
        Assert.Equal("0001-01-01 00:00:00", t.Raw("projects", "created_at", project.id));
        Assert.Equal("2025-03-01 14:30:15", t.Raw("projects", "updated_at", project.id));
        Assert.Equal("text", t.StorageClass("projects", "updated_at", project.id));
        // Every member is written, so the column defaults never apply to row-type inserts.
        Assert.Equal("0", t.Raw("projects", "collection_id", project.id));
        Assert.Equal("null", t.StorageClass("projects", "firebase_creation_id", project.id));
        Assert.Equal(DateTime.MinValue, Project.GetProjectById(project.id)!.created_at);
    }

    [Fact]
    public void A_raw_insert_without_the_stamps_gets_the_database_time()
    {
        using var t = new TestDatabase();
        // The statement names just two columns, so here the defaults do apply, visible = 1 among
        // them.
        RowMapper.Execute(t.Db, "INSERT INTO projects (title, type) VALUES (?, ?)", "Cumple", 1);
        var stored = Project.GetAllProjects().Single();
        Assert.Equal(1, stored.visible);
        // The default stamp comes from the database's own clock in UTC, not from the pinned test
        // time. The five minutes leave room for a slow run.
        Assert.True((DateTime.UtcNow - stored.created_at).Duration() < TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void Under_a_comma_culture_floats_are_widened_from_single_precision_and_read_back_exactly()
    {
        using var t = new TestDatabase();
        var before = CultureInfo.CurrentCulture;
        // German formatting writes 0,1 and 1.000, so any number put into SQL through the current
        // culture would break the statement or change its value.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var element = t.Element(with: e =>
            {
                e.scale = 0.1f;
                e.x = -2.5f;
            });
            Assert.Equal("real", t.StorageClass("elements", "scale", element.id));
            // Widening 0.1f gives about 0.100000001490116, not the double 0.1. Narrowing it again
            // restores exactly 0.1f, which is why the read below can compare without a tolerance.
            Assert.Equal((double)0.1f, Convert.ToDouble(RowMapper.Scalar(t.Db, "SELECT scale FROM elements WHERE id = ?", element.id), CultureInfo.InvariantCulture));
            var read = Element.GetElementById(element.id)!;
            Assert.Equal(0.1f, read.scale);
            Assert.Equal(-2.5f, read.x);
            // Page 2 with 1000 rows a page gives OFFSET (2 - 1) * 1000 = 1000. The ids and limits
            // have four digits so that a group separator would show up.
            Assert.Equal("SELECT * FROM elements WHERE group_id IN (1000,2000) AND (available = 1 OR (available = 0 AND collection_id IS NOT NULL AND category_id = 3)) ORDER BY sort_menu DESC, group_id DESC LIMIT 1000 OFFSET 1000",
                Element.ElementsByGroupsSql([1000, 2000], true, 2, 1000, false));
        }
        finally
        {
            // The culture belongs to the running thread, so it is restored even when an assertion
            // fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A text made of digits is stored as an integer and loses its leading zeros: "007700" becomes
    /// 7700. GetColorValue pads such a value to six digits again, so 1 turns into "000001", while
    /// texts that are not numeric pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("729848", "integer", "729848", "729848")]
    [InlineData("1", "integer", "1", "000001")]
    [InlineData("000000", "integer", "0", "000000")]
    [InlineData("007700", "integer", "7700", "007700")]
    [InlineData("#00FF00", "text", "#00FF00", "#00FF00")]
    [InlineData("latex", "text", "latex", "latex")]
    public void Texts_in_string_columns_come_back_through_their_text_form_and_colours_get_their_digits_back(
        string written, string storage, string readBack, string asColour)
    {
        using var t = new TestDatabase();
        var element = t.Element();
        var attribute = ElementAttribute.CreateElementAttribute(element.id, 2, written);

        Assert.Equal(storage, t.StorageClass("element_attributes", "value", attribute.id));
        var read = ElementAttribute.GetElementAttribute(element.id, 2)!;
        Assert.Equal(readBack, read.value);
        Assert.Equal(asColour, read.GetColorValue());
    }

    [Fact]
    public void Rows_without_a_key_member_store_the_id_they_hold_or_let_the_database_number_them()
    {
        using var t = new TestDatabase();
        RowMapper.Insert(new Category { id = 40, title = "Explícita" });
        var numbered = new Category { id = null, title = "Numerada" };
        RowMapper.Insert(numbered);

        // Unlike the project insert, this one does not write the generated number back: the row is
        // stored with id 41, but the member stays null. Update has no key to go by then and
        // throws.
        Assert.Null(numbered.id);
        Assert.Equal(["Explícita", "Numerada"], DbTestKit.Column(t.Db, "SELECT title FROM categories WHERE id >= 40 ORDER BY id"));
        Assert.Equal(41, t.Count("SELECT MAX(id) FROM categories"));
        Assert.Throws<InvalidOperationException>(() => RowMapper.Update(numbered));
    }

    [Fact]
    public void A_column_the_row_type_lacks_is_ignored_and_a_member_whose_column_is_missing_fails()
    {
        using var t = new TestDatabase();
        RowMapper.Execute(t.Db, "ALTER TABLE groups ADD COLUMN legacy_flag INTEGER DEFAULT 7");
        t.Group(5);
        Assert.Equal(5, Group.GetGroupById(5, null).id);

        // This table has no available column while the row type has the member. The insert fails
        // with an error naming the column instead of silently dropping the value.
        using var bare = new TestDatabase(withSchema: false);
        RowMapper.Execute(bare.Db, "CREATE TABLE groups (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_group_id INTEGER, title TEXT, created_at DATETIME, updated_at DATETIME)");
        var error = Assert.Throws<SqliteException>(() => RowMapper.Insert(new Group { title = "sin columnas" }));
        Assert.Contains("available", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_columns_read_as_the_members_empty_values_and_empty_text_stays_text()
    {
        using var t = new TestDatabase();
        // The columns not listed here, scale among them, fall back to their defaults; those listed
        // with NULL really hold NULL.
        RowMapper.Execute(t.Db, "INSERT INTO elements (id, title, group_id, category_id, x, rotation_angle, created_at, image_path, collection_id) "
            + "VALUES (9, NULL, NULL, NULL, NULL, 0, NULL, '', NULL)");

        var read = RowMapper.Find<Element>(t.Db, 9)!;
        // A nullable member reads NULL as null, a plain number as 0 and a date as
        // DateTime.MinValue. The empty image path stays "" and does not turn into null.
        Assert.Equal((null, null, 0, 0f, DateTime.MinValue, "", null), (read.title, read.group_id, read.category_id, read.x, read.created_at, read.image_path, read.collection_id));
        // A column left to its default keeps the default.
        Assert.Equal(1f, read.scale);
    }

    /// <summary>
    /// Outer blanks, a T as separator, missing seconds or a missing time are accepted. A date or
    /// hour that does not exist, such as 29 February 2023, month 13 or 24:00, gives
    /// DateTime.MinValue instead of an exception, just like unreadable or empty text.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01 14:30:15", "2025-03-01T14:30:15")]
    [InlineData("2024-02-29 23:59:59", "2024-02-29T23:59:59")]
    [InlineData("0001-01-01 00:00:00", "0001-01-01T00:00:00")]
    [InlineData("2023-02-29 10:00:00", "0001-01-01T00:00:00")]
    [InlineData("2025-13-01 10:00:00", "0001-01-01T00:00:00")]
    [InlineData("2025-03-01 24:00:00", "0001-01-01T00:00:00")]
    [InlineData("2025-03-01T14:30:15", "2025-03-01T14:30:15")]
    [InlineData(" 2025-03-01 14:30:15 ", "2025-03-01T14:30:15")]
    [InlineData("2025-03-01", "2025-03-01T00:00:00")]
    [InlineData("2025-03-01 14:30", "2025-03-01T14:30:00")]
    [InlineData("20a5-03-01 14:30:15", "0001-01-01T00:00:00")]
    [InlineData("", "0001-01-01T00:00:00")]
    public void Stored_date_times_are_read_leniently_and_impossible_dates_give_the_smallest_one(string stored, string expected)
    {
        var read = RowMapper.ParseDateTime(stored);
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), read);
        // DateTime equality ignores the kind, so it is checked separately: the stored text has no
        // time zone and none may be assumed.
        Assert.Equal(DateTimeKind.Unspecified, read.Kind);
    }

    [Fact]
    public void Positional_parameters_skip_question_marks_inside_literals_and_quoted_names()
    {
        Assert.Equal("SELECT '?' , \"a?\" FROM t WHERE x = @p0 AND y = @p1",
            RowMapper.NamePositionalParameters("SELECT '?' , \"a?\" FROM t WHERE x = ? AND y = ?", 2));
        // One placeholder for two values is refused before the statement can reach the database.
        Assert.Throws<ArgumentException>(() => RowMapper.NamePositionalParameters("SELECT ?", 2));
    }
}
