namespace Velmora.DB.JsonSeeds;

/// <summary>A model of the first catalogue seed ("models_translated").</summary>
public class ModelJson
{
    public int id;
    public int old_id;
    public string[] name = [];
    public int group_id;
}
