namespace Velmora.DB.Models;

/// <summary>A language of the catalogue titles: 1 ("Spanish", "es") and 2 ("English", "en").</summary>
[Table("languages")]
public class Language
{
    /// <summary>Written as held on insert (none lets the database number the row).</summary>
    public int? id { get; set; }
    public string? language { get; set; }
    public string? code { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }
}
