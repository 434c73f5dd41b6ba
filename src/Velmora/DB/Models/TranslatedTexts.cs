namespace Velmora.DB.Models;

/// <summary>The text of one column of one row of another table, in one language (1 Spanish, 2 English).</summary>
[Table("translated_texts")]
public class TranslatedTexts
{
    [AutoIncrementKey]
    public int id { get; set; }
    public string? table { get; set; }
    public string? column { get; set; }
    public string? text { get; set; }
    public int language_id { get; set; }
    public int table_id { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    /// <summary>The text of the first matching row in ascending id, or none.</summary>
    public static string? GetTranslatedText(string table, string column, int languageId, int rowId) =>
        RowMapper.QueryFirst<TranslatedTexts>(
            "SELECT * FROM translated_texts WHERE \"table\" = ? AND \"column\" = ? AND language_id = ? AND table_id = ? ORDER BY id LIMIT 1",
            table, column, languageId, rowId)?.text;

    /// <summary>Every text of one translated column in one language, by the id of the translated row.</summary>
    public static Dictionary<int, string?> GetAllTranslationsForLanguage(string table, string column, int languageId)
    {
        var texts = new Dictionary<int, string?>();
        foreach (var row in RowMapper.Query<TranslatedTexts>(
            "SELECT * FROM translated_texts WHERE \"table\" = ? AND \"column\" = ? AND language_id = ?", table, column, languageId))
        {
            // One row per key is the rule; should a duplicate slip in, the older row wins as in the single lookup.
            texts.TryAdd(row.table_id, row.text);
        }
        return texts;
    }
}
