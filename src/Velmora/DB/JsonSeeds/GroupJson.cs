namespace Velmora.DB.JsonSeeds;

/// <summary>A group of the first catalogue seed ("groups").</summary>
public class GroupJson
{
    public int id;
    public int old_id;
    /// <summary>Index 0 Spanish, index 1 English.</summary>
    public string[] name = [];
    public int group_id;
    public int category_id;
}
