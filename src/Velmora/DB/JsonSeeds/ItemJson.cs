using System.Numerics;

namespace Velmora.DB.JsonSeeds;

/// <summary>One placed item of a legacy save file.</summary>
public class ItemJson
{
    /// <summary>The old catalogue number of the item.</summary>
    public int id;
    /// <summary>1 background, 2 model, 4 garland, any other value a product.</summary>
    public int type;
    public int[] garlandProducts = [];
    public float zRotation;
    public Vector2 lastPosition;
    public string? productName;
}
