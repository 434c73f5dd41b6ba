/*
 * Copies a remote record's blocks into a GarlandConfig and edits the colour or material of one
 * block in place. Both edits go through the same index check, which logs a bad index so that they
 * simply do nothing. Only the object in memory changes here; storing it is up to the caller.
 */
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;

namespace Velmora.DB.Models;

/// <summary>Builds and changes garland configurations.</summary>
public static class GarlandAttributesUtils
{
    /// <summary>A garland configuration from a remote record's blocks, in order; a block without balloons is kept empty.</summary>
    public static GarlandConfig ConvertAttributesToBalloonConfig(Attributes attributes)
    {
        var config = new GarlandConfig();
        // Null blocks give a config with an empty list rather than null, so the result can still
        // be looped over.
        if (attributes.blocks is null)
        {
            Log.Warning("Attributes no contiene bloques.");
            return config;
        }
        foreach (var block in attributes.blocks)
        {
            var data = new BlockData { color = block.color, material = block.material };
            if (block.balloons is null)
            {
                Log.Warning("El bloque con color " + block.color + " no contiene globos.");
            }
            else
            {
                foreach (var balloon in block.balloons)
                {
                    data.balloons.Add(new BalloonData { position = balloon.position, rotation = balloon.rotation, scale = balloon.scale });
                }
            }
            // Added even when balloons is null, so block indexes keep matching the remote order.
            config.blocks.Add(data);
        }
        return config;
    }

    public static void ChangeBlockColor(GarlandConfig config, int blockIndex, string? color)
    {
        if (IsValid(config, blockIndex))
        {
            config.blocks[blockIndex].color = color;
        }
    }

    public static void ChangeBlockMaterial(GarlandConfig config, int blockIndex, int material)
    {
        if (IsValid(config, blockIndex))
        {
            config.blocks[blockIndex].material = material;
        }
    }

    private static bool IsValid(GarlandConfig config, int blockIndex)
    {
        // With three blocks, 0 to 2 pass while -1 and 3 are refused; an empty config refuses every
        // index.
        if (blockIndex >= 0 && blockIndex < config.blocks.Count)
        {
            return true;
        }
        Log.Error("Invalid block index: " + Log.Num(blockIndex));
        return false;
    }
}
