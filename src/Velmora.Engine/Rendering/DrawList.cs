using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The things one camera draws this frame, filled by renderers, then sorted (sorting layer, order in
/// layer, then depth from far to near) and grouped into batches that a backend draws with one call each.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];
    private int[] order = new int[256];
    private ulong[] keys = new ulong[256];
    private readonly List<DrawBatch> batches = [];

    public int Count { get; private set; }

    /// <summary>The items in drawing order (after <see cref="Sort"/>).</summary>
    public ref DrawItem this[int index] => ref items[order[index]];

    /// <summary>The batches after <see cref="Batch"/>.</summary>
    public IReadOnlyList<DrawBatch> Batches => batches;

    /// <summary>Sorting fields the next added items take (renderers set them before adding).</summary>
    public int RenderLayer { get; set; }

    public int SortingRank { get; set; }

    public int SortingOrder { get; set; }

    public MaskInteraction Mask { get; set; }

    public object? Source { get; set; }

    /// <summary>When set, the point whose depth sorts the next items (a text sorts as one piece, not glyph by glyph).</summary>
    public System.Numerics.Vector3? SortPoint { get; set; }

    public void Clear()
    {
        Count = 0;
        batches.Clear();
        Mask = MaskInteraction.None;
        Source = null;
        SortPoint = null;
    }

    /// <summary>Adds a quad by its four world corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(Texture texture, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector3 topLeft, Vector2 uvBottomLeft, Vector2 uvTopRight, Color color, BlendMode blend = BlendMode.Alpha)
    {
        ref var item = ref Next();
        item.Kind = DrawKind.Quad;
        item.Texture = texture;
        item.Material = null;
        item.Mesh = null;
        item.P0 = bottomLeft;
        item.P1 = bottomRight;
        item.P2 = topRight;
        item.P3 = topLeft;
        item.Center = SortPoint ?? ((bottomLeft + topRight) * 0.5f);
        item.UvBottomLeft = uvBottomLeft;
        item.UvTopRight = uvTopRight;
        item.Color = color;
        item.Blend = blend;
    }

    /// <summary>Adds a quad over a local rectangle moved into the world by a matrix.</summary>
    public void AddQuad(Texture texture, Matrix4x4 localToWorld, Vector2 min, Vector2 max, Vector2 uvBottomLeft, Vector2 uvTopRight, Color color, BlendMode blend = BlendMode.Alpha)
    {
        AddQuad(
            texture,
            Vector3.Transform(new Vector3(min.X, min.Y, 0f), localToWorld),
            Vector3.Transform(new Vector3(max.X, min.Y, 0f), localToWorld),
            Vector3.Transform(new Vector3(max.X, max.Y, 0f), localToWorld),
            Vector3.Transform(new Vector3(min.X, max.Y, 0f), localToWorld),
            uvBottomLeft,
            uvTopRight,
            color,
            blend);
    }

    /// <summary>Adds a mesh drawn with a material at a world matrix.</summary>
    public void AddMesh(Mesh mesh, Material material, Matrix4x4 localToWorld)
    {
        ref var item = ref Next();
        item.Kind = DrawKind.Mesh;
        item.Texture = material.MainTexture;
        item.Material = material;
        item.Mesh = mesh;
        item.Transform = localToWorld;
        item.Center = SortPoint ?? Vector3.Transform(mesh.Bounds.Center, localToWorld);
        item.Color = material.Color;
        item.Blend = BlendMode.Alpha;
    }

    /// <summary>Fills each item's depth along the camera's forward axis and sorts by layer, order, then far to near.</summary>
    public void Sort(Vector3 cameraPosition, Vector3 cameraForward)
    {
        if (keys.Length < items.Length)
        {
            keys = new ulong[items.Length];
        }
        for (var i = 0; i < Count; i++)
        {
            ref var it = ref items[i];
            it.Depth = Vector3.Dot(it.Center - cameraPosition, cameraForward);
            order[i] = i;
            keys[i] = SortKey(in it);
        }
        // One 64-bit key per item sorts as primitives do, far faster than a comparison delegate;
        // the submission order in its low bits keeps equal items in the order they came.
        Array.Sort(keys, order, 0, Count);
    }

    /// <summary>
    /// Sorting layer (4 bits), order in layer (16 bits, the range orders have), depth far to near
    /// (the top 24 bits of the float, enough to tell apart anything a camera shows) and sequence (20 bits).
    /// </summary>
    private static ulong SortKey(in DrawItem it)
    {
        var rank = (ulong)Math.Clamp(it.SortingRank, 0, 15);
        var sortingOrder = (ulong)(Math.Clamp(it.SortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        var bits = BitConverter.SingleToUInt32Bits(it.Depth);
        // Floats as unsigned integers that order like the numbers, then reversed: farther first.
        var ordered = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        var depth = (ulong)(~ordered >> 8) & 0xFF_FFFF;
        var sequence = (ulong)Math.Min(it.Sequence, 0xF_FFFF);
        return (rank << 60) | (sortingOrder << 44) | (depth << 20) | sequence;
    }

    /// <summary>Groups consecutive items that one draw call can draw: quads of the same texture, blend and mask; each mesh alone.</summary>
    public void Batch()
    {
        batches.Clear();
        var i = 0;
        while (i < Count)
        {
            ref var first = ref this[i];
            var start = i;
            i++;
            if (first.Kind == DrawKind.Quad)
            {
                while (i < Count)
                {
                    ref var next = ref this[i];
                    if (next.Kind != DrawKind.Quad || next.Texture != first.Texture || next.Blend != first.Blend || next.Mask != first.Mask)
                    {
                        break;
                    }
                    i++;
                }
            }
            batches.Add(new DrawBatch(start, i - start, first.Kind, first.Texture, first.Material, first.Blend, first.Mask));
        }
    }

    private ref DrawItem Next()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref order, order.Length * 2);
        }
        order[Count] = Count;
        ref var item = ref items[Count];
        item.RenderLayer = RenderLayer;
        item.SortingRank = SortingRank;
        item.SortingOrder = SortingOrder;
        item.Mask = Mask;
        item.Source = Source;
        item.Sequence = Count;
        Count++;
        return ref item;
    }
}
