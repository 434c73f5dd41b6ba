using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// One thing to draw, in world space. A quad has four corners (bottom-left, bottom-right, top-right,
/// top-left) and texture coordinates for its bottom-left and top-right corners; a mesh has a mesh, a
/// material and a matrix. The sorting fields decide the drawing order; <see cref="Source"/> names what
/// drew it (for tests and diagnostics).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int RenderLayer;
    public int SortingRank;
    public int SortingOrder;

    /// <summary>Distance in front of the camera, filled by the pipeline (farther draws first).</summary>
    public float Depth;

    /// <summary>Submission order, the last tie-breaker, so equal keys keep their order.</summary>
    public int Sequence;

    public Vector3 Center;
    public Texture? Texture;
    public Material? Material;
    public Mesh? Mesh;
    public Matrix4x4 Transform;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 P2;
    public Vector3 P3;
    public Vector2 UvBottomLeft;
    public Vector2 UvTopRight;
    public Color Color;
    public BlendMode Blend;
    public MaskInteraction Mask;
    public object? Source;
}
