namespace Velmora.DB.JsonSeeds;

/// <summary>A garland of the first catalogue seed ("garlands_translated"): its balloons are product ids, in balloon order.</summary>
public class GarlandJson
{
    public int id;
    public int[] garlandProducts = [];
    public int old_id;
    public string[] name = [];
    public int group_id;
}
