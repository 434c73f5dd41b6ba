namespace Velmora.DB.Models;

/// <summary>A category decides how an element behaves in a project: 1 products, 2 models, 3 backgrounds, 4 garlands, 5 backdrops.</summary>
[Table("categories")]
public class Category
{
    public const int PRODUCTS_CATEGORY = 1;
    public const int MODELS_CATEGORY = 2;
    public const int BACKGROUNDS_CATEGORY = 3;
    public const int GARLANDS_CATEGORY = 4;
    public const int BACKDROPS_CATEGORY = 5;

    /// <summary>Written as held on insert (none lets the database number the row).</summary>
    public int? id { get; set; }
    public string? title { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    /// <summary>How many elements of the category a project may hold: one background, no limit otherwise.</summary>
    public static int? GetMaxElementsForCategory(int categoryId) => categoryId == BACKGROUNDS_CATEGORY ? 1 : null;

    public static int GetCategoryGroup(int categoryId) => categoryId switch
    {
        2 => 78,
        3 => 3,
        4 => 2,
        _ => 0,
    };
}
