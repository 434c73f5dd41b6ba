using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;

namespace Velmora.DB.Models;

/// <summary>
/// Anything that can be placed on the stage: a built-in catalogue item, a cached remote item, or one of
/// the user's own elements.
/// </summary>
[Table("elements")]
public class Element
{
    public const int AVAILABLE_ELEMENT = 1;
    public const int TYPE_POLYGON_COLLIDER = 1;
    public const int TYPE_BOX_COLLIDER = 2;
    public const int TYPE_NO_COLLIDER = 3;
    public const string ID_TEXT_FOR_ANALYTICS = "t";

    [AutoIncrementKey]
    public int id { get; set; }
    public string? title { get; set; }
    public int? group_id { get; set; }
    public int category_id { get; set; }
    public int type { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float rotation_angle { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }
    public int available { get; set; }
    public int sort_menu { get; set; }
    public float scale { get; set; }
    public float height { get; set; }
    public float width { get; set; }
    public int remote_id { get; set; }
    public string? image_path { get; set; }
    public int? collection_id { get; set; }
    public int? recompense_id { get; set; }
    public int usage_count { get; set; }
    public int? product_id { get; set; }
    public int? bg_removed { get; set; }
    public int? new_garland { get; set; }
    public int? reimagined { get; set; }
    public string? crop_meta { get; set; }
    public string? remote_type { get; set; }
    public int is_inflated { get; set; }
    public int preset_palette_id { get; set; }

    /// <summary>The element's attributes, loaded by the lookups that say so.</summary>
    [NotStored]
    public List<ElementAttribute>? elementAttributes { get; set; }

    /// <summary>The balloons of an older-format garland, loaded by the garland designer.</summary>
    [NotStored]
    public List<SubElements>? subElements { get; set; }

    /// <summary>The remote category of a cached item, set by the catalogue selector.</summary>
    [NotStored]
    public FirebaseCategory? remote_category { get; set; }

    /// <summary>The balloons of a garland under edit.</summary>
    [NotStored]
    public List<Element>? balloonsElements { get; set; }

    [NotStored]
    public GarlandConfig? cachedGarlandConfig { get; set; }

    /// <summary>A balloon's attribute signature, filled when the garland editor lists balloons.</summary>
    [NotStored]
    public string? attrSignature { get; set; }

    [NotStored]
    public ColorableConfig? colorableConfig { get; set; }

    public static SqliteConnection db => SharedConnection.Current;

    // ---- Lookups -------------------------------------------------------------------------------

    /// <summary>The element with that id, or none after an error log.</summary>
    public static Element? GetElementById(int elementId)
    {
        var element = RowMapper.Find<Element>(elementId);
        if (element is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Element with ID {0} not found.", elementId));
        }
        return element;
    }

    /// <summary>The elements of the ids in list order; a missing id is skipped after an error log.</summary>
    public static List<Element> GetElementsByIds(IEnumerable<int> elementIds) =>
        elementIds.Select(GetElementById).OfType<Element>().ToList();

    /// <summary>
    /// The first element (smallest id) with that remote id, with its attributes; with the flag its
    /// category becomes the cached remote record's (in memory only), and a record missing from the cache is an error.
    /// </summary>
    public static Element? GetElementByRemoteId(int remoteId, bool checkForFirebaseElementCategory)
    {
        var element = RowMapper.QueryFirst<Element>("SELECT * FROM elements WHERE remote_id = ? ORDER BY id LIMIT 1", remoteId);
        if (element is null)
        {
            return null;
        }
        if (checkForFirebaseElementCategory)
        {
            var record = FirebaseElement.GetElementById(remoteId)
                ?? throw new KeyNotFoundException("The remote record " + Log.Num(remoteId) + " is not in the cache.");
            element.category_id = record.category_id;
        }
        element.elementAttributes = ElementAttribute.GetAllElementAttributes(element.id);
        return element;
    }

    /// <summary>The elements whose remote id is one of the list.</summary>
    public static List<Element> GetElementsByIdsList(IReadOnlyCollection<int> remoteIds) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE remote_id IN (" + string.Join(",", remoteIds.Select(_ => "?")) + ")",
            remoteIds.Cast<object?>().ToArray());

    public static List<Element> GetAllElements() => RowMapper.Query<Element>("SELECT * FROM elements");

    public static List<Element> GetAllElementsByGroup(int groupId) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ? AND available = 1 ORDER BY sort_menu DESC", groupId);

    public static List<Element> GetAllElementsByGroupIncludingUnavailable(int groupId) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ?", groupId);

    /// <summary>
    /// The available elements of the groups, and the hidden backgrounds that belong to a collection,
    /// larger sort_menu first, optionally a page of them (pages from 1).
    /// </summary>
    public static List<Element> GetAllElementsByGroups(IEnumerable<int> groupsIds, bool usePagination, int pageNumber, int pageSize, bool orderByCreatedAt) =>
        RowMapper.Query<Element>(ElementsByGroupsSql(groupsIds, usePagination, pageNumber, pageSize, orderByCreatedAt));

    /// <summary>The query text of <see cref="GetAllElementsByGroups"/>; only integers are written into it, in the invariant culture.</summary>
    internal static string ElementsByGroupsSql(IEnumerable<int> groupsIds, bool usePagination, int pageNumber, int pageSize, bool orderByCreatedAt)
    {
        var sql = "SELECT * FROM elements WHERE group_id IN (" + string.Join(",", groupsIds.Select(Invariant))
            + ") AND (available = 1 OR (available = 0 AND collection_id IS NOT NULL AND category_id = 3)) ORDER BY sort_menu DESC, group_id DESC";
        if (orderByCreatedAt)
        {
            sql += ", created_at DESC";
        }
        if (usePagination)
        {
            sql += " LIMIT " + Invariant(pageSize) + " OFFSET " + ((long)pageSize * (pageNumber - 1)).ToString(CultureInfo.InvariantCulture);
        }
        return sql;
    }

    public static List<Element> GetAllElementsByCategory(int categoryId) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE category_id = ?", categoryId);

    /// <summary>The first element (smallest id) that points to the product, or none.</summary>
    public static Element? GetFirstElementByProductId(Product product) =>
        RowMapper.QueryFirst<Element>("SELECT * FROM elements WHERE product_id = ? ORDER BY id LIMIT 1", product.id);

    public static List<Element> GetAllElementsByProduct(Product product) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE product_id = ?", product.id);

    public static Element? GetElementByName(string name) =>
        RowMapper.QueryFirst<Element>("SELECT * FROM elements WHERE title = ? ORDER BY id LIMIT 1", name);

    public static List<Element> GetAllElementsByCollection(int collectionId) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE collection_id = ? ORDER BY sort_menu DESC", collectionId);

    public static List<Element> GetAllElementsByRecompenseId(int recompenseId) =>
        RowMapper.Query<Element>("SELECT * FROM elements WHERE recompense_id = ? ORDER BY sort_menu DESC", recompenseId);

    // ---- Writes --------------------------------------------------------------------------------

    /// <summary>Inserts a new element; its picture name is its id followed by ".png".</summary>
    public static Element CreateElement(int? group_id, float element_scale, int category_id, int element_type, int productId,
        int availability, int? is_new_garland, string? remoteType, int presetPaletteId)
    {
        var now = DbClock.Now;
        var element = new Element
        {
            group_id = group_id,
            category_id = category_id,
            type = element_type,
            available = availability,
            scale = element_scale,
            product_id = productId,
            new_garland = is_new_garland,
            remote_type = remoteType,
            preset_palette_id = presetPaletteId,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(element);
        element.image_path = Invariant(element.id) + ".png";
        RowMapper.Update(element);
        return element;
    }

    /// <summary>Inserts a user picture element; the user's backgrounds (group 122) are backgrounds without a touch area.</summary>
    public static Element CreateCustomElement(string imageExtension, int localGroupId)
    {
        var now = DbClock.Now;
        var background = localGroupId == Group.MY_BACKGROUNDS_GROUP;
        var element = new Element
        {
            group_id = localGroupId,
            category_id = background ? Category.BACKGROUNDS_CATEGORY : Category.PRODUCTS_CATEGORY,
            type = background ? TYPE_NO_COLLIDER : TYPE_BOX_COLLIDER,
            available = 1,
            bg_removed = 0,
            is_inflated = 0,
            scale = 0,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(element);
        element.image_path = Invariant(element.id) + imageExtension;
        RowMapper.Update(element);
        return element;
    }

    /// <summary>Inserts a cached remote item without attributes.</summary>
    public static Element CreateRemoteElement(int remoteId, int categoryId, int available, int sortMenu, int? collectionId, int? recompenseId)
    {
        var now = DbClock.Now;
        var element = new Element
        {
            group_id = null,
            category_id = categoryId == Category.BACKGROUNDS_CATEGORY ? Category.BACKGROUNDS_CATEGORY : Category.PRODUCTS_CATEGORY,
            type = TYPE_POLYGON_COLLIDER,
            available = available,
            sort_menu = sortMenu,
            remote_id = remoteId,
            collection_id = collectionId,
            recompense_id = recompenseId,
            created_at = now,
            updated_at = now,
            image_path = null,
            scale = 0,
        };
        RowMapper.Insert(element);
        return element;
    }

    /// <summary>
    /// Caches a remote record as a local element together with its garland or colourable attribute, as one
    /// unit: when the insert fails the error is logged and nothing is returned, never an unsaved row.
    /// </summary>
    public static Element? CreateElementFromFirebaseElement(FirebaseElement record, float scale)
    {
        LogRecord("CreateElementFromFirebaseElement", record);
        if (record.attributes is { } attributes)
        {
            Log.Info("Json data " + JsonMapper.ToJson(ColorableAttributesUtils.ConvertAttributesToColorableConfig(attributes)));
        }
        var element = new Element();
        FillFromRecord(element, record, scale);
        try
        {
            DbTransaction.Run(db, () =>
            {
                RowMapper.Insert(element);
                StoreAttribute(element, record, keepInElement: true);
            });
            return element;
        }
        catch (SqliteException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error al insertar el elemento: {0}, ID: {1}", e.Message, record.id));
            return null;
        }
    }

    /// <summary>Rewrites an existing element from a remote record and adds its attribute; older attribute rows stay.</summary>
    public static Element UpdateElementFromFirebaseElement(Element element, FirebaseElement record, float scale)
    {
        LogRecord("CreateElementFromFirebaseElement", record);
        FillFromRecord(element, record, scale);
        try
        {
            RowMapper.Update(element);
            StoreAttribute(element, record, keepInElement: false);
        }
        catch (SqliteException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error al actualizar el elemento: {0}, ID: {1}", e.Message, record.id));
        }
        return element;
    }

    /// <summary>Adds the attribute of a remote record to an element; nothing when the record has no attributes.</summary>
    public static void AddAttributesToElementFromFirebaseElement(Element element, FirebaseElement record)
    {
        if (record.attributes is null)
        {
            return;
        }
        try
        {
            StoreAttribute(element, record, keepInElement: true);
        }
        catch (SqliteException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error al actualizar el elemento: {0}, ID: {1}", e.Message, record.id));
        }
    }

    /// <summary>Writes the element as it is held (updated_at included).</summary>
    public static Element UpdateElement(Element element)
    {
        RowMapper.Update(element);
        return element;
    }

    /// <summary>Renames a user element: its Spanish and English title rows that exist follow, then the row.</summary>
    public static Element UpdateCustomElementTitle(Element element)
    {
        foreach (var languageId in new[] { 1, 2 })
        {
            var translation = RowMapper.QueryFirst<TranslatedTexts>(
                "SELECT * FROM translated_texts WHERE table_id = ? AND language_id = ? AND \"table\" = ? AND \"column\" = ? ORDER BY id LIMIT 1",
                element.id, languageId, "elements", "title");
            if (translation is not null)
            {
                translation.text = element.title;
                RowMapper.Update(translation);
            }
        }
        RowMapper.Update(element);
        return element;
    }

    /// <summary>A new row copying every stored column, with no picture name, no palette and the current time.</summary>
    public static Element? DuplicateElement(Element? element)
    {
        if (element is null)
        {
            return null;
        }
        var now = DbClock.Now;
        var copy = (Element)element.MemberwiseClone();
        copy.id = 0;
        copy.image_path = "";
        copy.preset_palette_id = 0;
        copy.created_at = now;
        copy.updated_at = now;
        copy.elementAttributes = null;
        copy.subElements = null;
        copy.balloonsElements = null;
        copy.cachedGarlandConfig = null;
        copy.colorableConfig = null;
        copy.remote_category = null;
        RowMapper.Insert(copy);
        return copy;
    }

    /// <summary>
    /// Deletes the element with its placements and attributes, all or nothing: when a reference elsewhere
    /// refuses the delete, the error is rethrown and everything stays as it was.
    /// </summary>
    public static void DeleteElement(Element element) => DbTransaction.Run(db, () =>
    {
        ProjectElements.DeleteProjectElementsByElement(element.id);
        ElementAttribute.DeleteElementAttributes(element.id);
        RowMapper.Delete(element);
    });

    private static void LogRecord(string operation, FirebaseElement record)
    {
        Log.Info(operation);
        Log.Info("Element ID: " + Log.Num(record.id));
        Log.Info("Element Category ID: " + Log.Num(record.category_id));
        Log.Info("Element Collection ID: " + Log.Num(record.collection_id));
        Log.Info("Element Recompense ID: " + Log.Num(record.recompense_id));
    }

    private static void FillFromRecord(Element element, FirebaseElement record, float scale)
    {
        var now = DbClock.Now;
        element.group_id = null;
        element.category_id = record.category_id == Category.BACKGROUNDS_CATEGORY ? Category.BACKGROUNDS_CATEGORY : Category.PRODUCTS_CATEGORY;
        element.type = TYPE_POLYGON_COLLIDER;
        element.available = record.available;
        element.remote_id = record.id;
        element.sort_menu = record.sort_menu;
        element.collection_id = record.collection_id == 0 ? null : record.collection_id;
        element.recompense_id = record.recompense_id == 0 ? null : record.recompense_id;
        element.remote_type = record.type;
        element.scale = scale;
        element.created_at = now;
        element.updated_at = now;
        element.image_path = null;
    }

    /// <summary>Stores the garland (type 2) or colourable (type 1) attribute a remote record carries, if any.</summary>
    private static void StoreAttribute(Element element, FirebaseElement record, bool keepInElement)
    {
        if (record.attributes is not { } attributes)
        {
            return;
        }
        var colourable = !string.IsNullOrEmpty(attributes.colorable_id) && !string.IsNullOrEmpty(attributes.hex);
        if (!colourable && attributes.blocks is { Count: > 0 })
        {
            var json = JsonMapper.ToJson(GarlandAttributesUtils.ConvertAttributesToBalloonConfig(attributes));
            var attribute = ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, json);
            if (keepInElement)
            {
                element.elementAttributes = [attribute];
            }
            Log.Info(json);
        }
        else if (colourable)
        {
            var json = JsonMapper.ToJson(ColorableAttributesUtils.ConvertAttributesToColorableConfig(attributes));
            var attribute = ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.COLORABLE_JSON_ATTRIBUTES, json);
            element.elementAttributes = [attribute];
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Colorable ID: {0}, Hex: {1}, Wrapable: {2}",
                attributes.colorable_id, attributes.hex, attributes.wrapable));
        }
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
