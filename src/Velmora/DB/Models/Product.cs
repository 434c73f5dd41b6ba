
namespace Velmora.DB.Models;

/// <summary>A priced item of the decorator's own list that catalogue elements point to through product_id.</summary>
[Table("products")]
public class Product
{
    public const int AVAILABLE_PRODUCT = 0;
    private const int CopySuffixTextId = 213;

    [AutoIncrementKey]
    public int id { get; set; }
    public string? title { get; set; }
    public int available { get; set; }
    public float unit_price { get; set; }
    public int remote_category_id { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    /// <summary>The first element (in table order) that points to this product.</summary>
    [NotStored]
    public Element? firstOrDefaultElement { get; set; }

    public static Product? GetProductById(int productId)
    {
        var product = RowMapper.Find<Product>(productId);
        if (product is not null)
        {
            product.firstOrDefaultElement = Element.GetFirstElementByProductId(product);
        }
        return product;
    }

    /// <summary>A page (from 1) of the products of the remote categories, in table order.</summary>
    public static List<Product> GetProductsByCategoriesIds(IReadOnlyCollection<int> categoriesIds, int page, int items_per_page)
    {
        var args = categoriesIds.Cast<object?>().Append(items_per_page).Append((long)items_per_page * (page - 1)).ToArray();
        var products = RowMapper.Query<Product>(
            "SELECT * FROM products WHERE remote_category_id IN (" + string.Join(",", categoriesIds.Select(_ => "?")) + ") ORDER BY id LIMIT ? OFFSET ?",
            args);
        return WithFirstElements(products);
    }

    /// <summary>
    /// The products of the most used element groups: elements grouped by product_id (no product and 0 are
    /// groups of their own that match no product), ranked by total usage.
    /// </summary>
    public static List<Product> GetProductsByMostUsage(int itemsNumber)
    {
        var kept = RowMapper.Query<Element>("SELECT * FROM elements ORDER BY id")
            .GroupBy(e => e.product_id)
            .Select((g, order) => (Key: g.Key, Total: g.Sum(e => (long)e.usage_count), Order: order))
            .OrderByDescending(g => g.Total)
            .ThenBy(g => g.Order)
            .Take(itemsNumber)
            .Select(g => g.Key)
            .OfType<int>()
            .Where(k => k != 0)
            .ToArray();
        var products = RowMapper.Query<Product>(
            "SELECT * FROM products WHERE id IN (" + string.Join(",", kept.Select(_ => "?")) + ") ORDER BY id",
            kept.Cast<object?>().ToArray());
        return WithFirstElements(products);
    }

    public static Product CreateProduct(string? productTitle, float productPrice, int remoteCategoryId, int productAvailable)
    {
        var now = DbClock.Now;
        var product = new Product
        {
            title = productTitle,
            unit_price = productPrice,
            available = productAvailable,
            remote_category_id = remoteCategoryId,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(product);
        return product;
    }

    /// <summary>A copy whose title is followed by the copy mark of the given interface language (nothing without one).</summary>
    public static Product DuplicateProduct(Product productToDuplicate, ILanguageSource? languages)
    {
        var now = DbClock.Now;
        var copy = new Product
        {
            title = productToDuplicate.title + (languages?.GetUiName(CopySuffixTextId) ?? ""),
            unit_price = productToDuplicate.unit_price,
            available = productToDuplicate.available,
            remote_category_id = productToDuplicate.remote_category_id,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(copy);
        return copy;
    }

    /// <summary>Writes the product as it is held; updated_at is left as it is.</summary>
    public static Product UpdateProduct(Product product)
    {
        RowMapper.Update(product);
        return product;
    }

    /// <summary>Points the product's elements at no product (0) and deletes the product.</summary>
    public static void DeleteProduct(Product product)
    {
        foreach (var element in Element.GetAllElementsByProduct(product))
        {
            element.product_id = 0;
            Element.UpdateElement(element);
        }
        RowMapper.Delete(product);
    }

    private static List<Product> WithFirstElements(List<Product> products)
    {
        foreach (var product in products)
        {
            product.firstOrDefaultElement = Element.GetFirstElementByProductId(product);
        }
        return products;
    }
}
