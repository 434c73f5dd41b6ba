namespace Velmora.DB.JsonSeeds;

/// <summary>A product of the first catalogue seed ("products").</summary>
public class ProductJson
{
    public int id;
    public int old_id;
    public string[] name = [];
    /// <summary>The old number of its menu group, matched against <see cref="GroupJson.old_id"/>.</summary>
    public int group_id;
    public int category_id;
    public int type;
    public int sort_menu;
}
