using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;

/// <summary>
/// The erase and restore brush, as a material taking its properties by name. There is no graphics processor to
/// count on (the desktop runs on software GL), so a dab is a pass on the CPU over the picture's own pixels that
/// touches only the disc around each point: erase makes those pixels transparent, restore copies them from the
/// original picture. The picture is uploaded once a frame by whoever shows it.
/// </summary>
public sealed class RemoveBgBrushMaterial
{
    public const string UVPointsProperty = "_UVPoints", PointCountProperty = "_PointCount", BrushSizeProperty = "_BrushSize",
        IsRestoringProperty = "_IsRestoring", AspectProperty = "_Aspect", OriginalTexProperty = "_OriginalTex";

    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, Texture?> textures = [];
    private Vector2[] points = [];

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetInt(string name, int value) => ints[name] = value;

    public void SetTexture(string name, Texture? texture) => textures[name] = texture;

    /// <summary>The dab centres, in picture coordinates 0..1 from the bottom-left corner.</summary>
    public void SetPoints(string name, IReadOnlyList<Vector2> uvPoints)
    {
        ArgumentNullException.ThrowIfNull(uvPoints);
        if (name == UVPointsProperty)
        {
            points = [.. uvPoints];
        }
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public int GetInt(string name) => ints.GetValueOrDefault(name);

    /// <summary>
    /// Draws the target through the brush: inside the disc of radius "_BrushSize" (in units of the picture's width,
    /// heights scaled by "_Aspect") around each point, erase or restore; every other pixel is left as it is.
    /// Returns the rectangle of pixels it visited (empty when none), counted from the top row.
    /// </summary>
    public (int X, int Y, int Width, int Height) Draw(Texture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pixels = target.Pixels ?? throw new InvalidOperationException("The brush paints on textures that hold their pixels.");
        var restoring = GetFloat(IsRestoringProperty) >= 0.5f;
        var original = textures.GetValueOrDefault(OriginalTexProperty)?.Pixels;
        if (restoring && (original is null || original.Length != pixels.Length))
        {
            return (0, 0, 0, 0);
        }
        var count = Math.Min(GetInt(PointCountProperty), points.Length);
        var size = GetFloat(BrushSizeProperty);
        var aspect = GetFloat(AspectProperty);
        int w = target.Width, h = target.Height;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (var p = 0; p < count; p++)
        {
            var centre = points[p];
            // The disc in pixels: across, the radius is size × width; up, size / aspect of the width-units, times the height.
            var rx = size * w;
            var ry = aspect > 0f ? size / aspect * h : 0f;
            var cx = centre.X * w;
            var cy = (1f - centre.Y) * h;
            var x0 = Math.Max(0, (int)MathF.Floor(cx - rx));
            var x1 = Math.Min(w - 1, (int)MathF.Ceiling(cx + rx));
            var y0 = Math.Max(0, (int)MathF.Floor(cy - ry));
            var y1 = Math.Min(h - 1, (int)MathF.Ceiling(cy + ry));
            if (rx <= 0f || ry <= 0f || x0 > x1 || y0 > y1)
            {
                continue;
            }
            var size2 = size * size;
            for (var y = y0; y <= y1; y++)
            {
                var dv = ((y + 0.5f) / h - (1f - centre.Y)) * aspect;
                var dv2 = dv * dv;
                if (dv2 >= size2)
                {
                    continue;
                }
                var row = y * w * 4;
                for (var x = x0; x <= x1; x++)
                {
                    var du = (x + 0.5f) / w - centre.X;
                    if ((du * du) + dv2 >= size2)
                    {
                        continue;
                    }
                    var i = row + (x * 4);
                    if (restoring)
                    {
                        pixels[i] = original![i];
                        pixels[i + 1] = original[i + 1];
                        pixels[i + 2] = original[i + 2];
                        pixels[i + 3] = original[i + 3];
                    }
                    else
                    {
                        pixels[i] = 0;
                        pixels[i + 1] = 0;
                        pixels[i + 2] = 0;
                        pixels[i + 3] = 0;
                    }
                }
            }
            minX = Math.Min(minX, x0);
            minY = Math.Min(minY, y0);
            maxX = Math.Max(maxX, x1);
            maxY = Math.Max(maxY, y1);
        }
        return maxX < 0 ? (0, 0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
