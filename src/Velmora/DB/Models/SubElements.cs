namespace Velmora.DB.Models;

/// <summary>One balloon of an older-format catalogue garland: the link from the garland element to a balloon element.</summary>
[Table("sub_elements")]
public class SubElements
{
    [AutoIncrementKey]
    public int id { get; set; }
    public int parent_element_id { get; set; }
    public int sub_element_id { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float rotation_angle { get; set; }
    /// <summary>The garland block the balloon stands for, from 0.</summary>
    public int order_index { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    /// <summary>The balloon element, filled by <see cref="GetGarlandSubElements"/>; none when it is missing.</summary>
    [NotStored]
    public Element? element { get; set; }

    /// <summary>The links of a garland in insertion order, each with its balloon element.</summary>
    public static List<SubElements> GetGarlandSubElements(int parentElementId)
    {
        var links = RowMapper.Query<SubElements>("SELECT * FROM sub_elements WHERE parent_element_id = ?", parentElementId);
        foreach (var link in links)
        {
            link.element = RowMapper.Find<Element>(link.sub_element_id);
        }
        return links;
    }

    /// <summary>The balloon elements of a garland in link order, leaving out links whose element is missing.</summary>
    public static List<Element> GetSubElements(int parentElementId) =>
        GetGarlandSubElements(parentElementId).Select(l => l.element).OfType<Element>().ToList();

    public static SubElements CreateSubElement(int parentElementId, int subElementId, int orderIndex)
    {
        var link = CreateSubElementWithoutInsert(subElementId, orderIndex);
        link.parent_element_id = parentElementId;
        RowMapper.Insert(link);
        return link;
    }

    /// <summary>A link not stored yet, for a garland whose element does not exist yet.</summary>
    public static SubElements CreateSubElementWithoutInsert(int subElementId, int orderIndex)
    {
        var now = DbClock.Now;
        return new SubElements
        {
            parent_element_id = 0,
            sub_element_id = subElementId,
            order_index = orderIndex,
            created_at = now,
            updated_at = now,
        };
    }

    public static SubElements CreateSubElementFromSubElement(int parentElementId, SubElements link)
    {
        link.parent_element_id = parentElementId;
        RowMapper.Insert(link);
        return link;
    }

    public static void DeleteSubElement(SubElements link) => RowMapper.Delete(link);
}
