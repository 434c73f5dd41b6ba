namespace Velmora.DB.Models;

/// <summary>One applied migration: its class name and the number of the launch that applied it.</summary>
[Table("migration_records")]
public class MigrationRecords
{
    /// <summary>Written as held on insert (none lets the database number the row).</summary>
    public int? id { get; set; }
    public string? migration { get; set; }
    public int batch { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }
}
