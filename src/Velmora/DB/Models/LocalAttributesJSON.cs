using System.Numerics;

namespace Velmora.DB.Models;

/// <summary>A garland's configuration: its blocks of balloons (the type-2 value of a garland).</summary>
public class GarlandConfig
{
    public List<BlockData> blocks = [];
}

/// <summary>One block of a garland: colour, material index and balloons.</summary>
public class BlockData
{
    public string? color;
    public int material;
    public List<BalloonData> balloons = [];
}

/// <summary>One balloon of a garland block.</summary>
public class BalloonData
{
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale;
}

/// <summary>A colourable element's configuration (the type-1 value); the key "colorolable_id" is spelled so in stored data.</summary>
public class ColorableConfig
{
    public string? colorolable_id;
    public string? hex;
    public bool wrapable;
    public string? over_image_meta;
}

/// <summary>Where the overlay picture of a colourable element sits; stored as JSON in over_image_meta.</summary>
public class ImageMeta
{
    public string? image_name;
    public float x;
    public float y;
    public float scale;
    public float z_angle;
    public bool is_flipped;
}
