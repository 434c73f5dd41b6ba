namespace Velmora.DB.JsonSeeds;

/// <summary>A background of the first catalogue seed ("backgrounds_translated").</summary>
public class BackgroundJson
{
    public int id;
    public int old_id;
    public string[] name = [];
    public int group_id;
}
