using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// What of a sorted draw list a backend can leave out without changing a pixel, and how small each quad is shown:
/// a quad wholly outside the view is skipped, and in an orthographic view so is a quad whose every pixel lies
/// under the opaque cores of quads drawn after it (untinted by alpha, normal blending, no mask), and so is an
/// unmasked quad tinted wholly transparent. Meshes are always drawn and hide nothing. Fill <see cref="Compute"/> once per pass, then read by drawing index.
/// </summary>
public sealed class QuadVisibility
{
    // The shown parallelogram of a quad may be off by this much (pixels) and still count as one.
    private const float ParallelogramTolerance = 0.05f;

    private readonly CoverageGrid grid = new();
    private readonly TextureOpacity opacity = new();
    private bool[] visible = [];
    private float[] texelsPerPixel = [];
    private Vector4[] cores = [];

    /// <summary>Quads left out by the last <see cref="Compute"/>: off the view, and under others.</summary>
    public int OffView { get; private set; }

    public int Covered { get; private set; }

    /// <summary>Quads left out by the last <see cref="Compute"/> because their tint is wholly transparent.</summary>
    public int Transparent { get; private set; }

    /// <summary>Drawn quads whose opaque core hides what lies behind it, after the last <see cref="Compute"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>Whether the last list held meshes.</summary>
    public bool HasMeshes { get; private set; }

    /// <summary>
    /// The opaque core of a drawn quad as parts of its sides (X..Z from its left side to its right, Y..W from its
    /// bottom to its top): every pixel drawn there comes out opaque. False for a quad that hides nothing.
    /// </summary>
    public bool TryGetCore(int index, out Vector4 span)
    {
        span = cores[index];
        return span.Z > span.X;
    }

    /// <summary>Whether the item at a drawing index is to be drawn.</summary>
    public bool IsVisible(int index) => visible[index];

    /// <summary>How many of its texels each shown pixel of the quad spans (1 for meshes and quads seen in perspective).</summary>
    public float TexelsPerPixel(int index) => texelsPerPixel[index];

    /// <summary>Judges every item of a sorted list for a view, nearest first.</summary>
    public void Compute(DrawList items, RenderView view)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(view);
        var count = items.Count;
        if (visible.Length < count)
        {
            visible = new bool[Math.Max(count, visible.Length * 2)];
            texelsPerPixel = new float[visible.Length];
            cores = new Vector4[visible.Length];
        }
        OffView = 0;
        Covered = 0;
        Transparent = 0;
        Occluders = 0;
        HasMeshes = false;
        var matrix = view.ViewProjection;
        var width = view.PixelWidth;
        var height = view.PixelHeight;
        var occlusion = view.Orthographic;
        if (occlusion)
        {
            grid.Reset(width, height);
        }
        Span<Vector2> s = stackalloc Vector2[4];
        for (var i = count - 1; i >= 0; i--)
        {
            ref var it = ref items[i];
            visible[i] = true;
            texelsPerPixel[i] = 1f;
            cores[i] = default;
            if (it.Kind != DrawKind.Quad || it.Texture is not { } texture)
            {
                HasMeshes |= it.Kind == DrawKind.Mesh;
                continue;
            }
            // Tinted wholly transparent, an unmasked quad adds nothing to any pixel, whichever blending it uses.
            if (it.Mask == MaskInteraction.None && ColorBytes.ToByte(it.Color.A) == 0)
            {
                visible[i] = false;
                Transparent++;
                continue;
            }
            var c0 = Vector4.Transform(new Vector4(it.P0, 1f), matrix);
            var c1 = Vector4.Transform(new Vector4(it.P1, 1f), matrix);
            var c2 = Vector4.Transform(new Vector4(it.P2, 1f), matrix);
            var c3 = Vector4.Transform(new Vector4(it.P3, 1f), matrix);
            if (!(c0.W > 0f && c1.W > 0f && c2.W > 0f && c3.W > 0f))
            {
                continue;
            }
            if (AllBeyond(c0.X, c1.X, c2.X, c3.X, c0.W, c1.W, c2.W, c3.W) || AllBeyond(-c0.X, -c1.X, -c2.X, -c3.X, c0.W, c1.W, c2.W, c3.W)
                || AllBeyond(c0.Y, c1.Y, c2.Y, c3.Y, c0.W, c1.W, c2.W, c3.W) || AllBeyond(-c0.Y, -c1.Y, -c2.Y, -c3.Y, c0.W, c1.W, c2.W, c3.W))
            {
                visible[i] = false;
                OffView++;
                continue;
            }
            if (!occlusion)
            {
                continue;
            }
            s[0] = ToPixels(c0, width, height);
            s[1] = ToPixels(c1, width, height);
            s[2] = ToPixels(c2, width, height);
            s[3] = ToPixels(c3, width, height);
            var across = s[1] - s[0];
            var up = s[3] - s[0];
            var texelsAcross = MathF.Abs(it.UvTopRight.X - it.UvBottomLeft.X) * texture.Width;
            var texelsUp = MathF.Abs(it.UvTopRight.Y - it.UvBottomLeft.Y) * texture.Height;
            texelsPerPixel[i] = MathF.Min(texelsAcross / MathF.Max(across.Length(), 1e-3f), texelsUp / MathF.Max(up.Length(), 1e-3f));

            var minX = MathF.Min(MathF.Min(s[0].X, s[1].X), MathF.Min(s[2].X, s[3].X));
            var maxX = MathF.Max(MathF.Max(s[0].X, s[1].X), MathF.Max(s[2].X, s[3].X));
            var minY = MathF.Min(MathF.Min(s[0].Y, s[1].Y), MathF.Min(s[2].Y, s[3].Y));
            var maxY = MathF.Max(MathF.Max(s[0].Y, s[1].Y), MathF.Max(s[2].Y, s[3].Y));
            // A pixel on the rectangle's edge may still be drawn, so the test reaches one pixel past it.
            if (grid.IsCovered(minX - 1f, minY - 1f, maxX + 1f, maxY + 1f))
            {
                visible[i] = false;
                Covered++;
                continue;
            }
            if (it.Blend == BlendMode.Alpha && it.Mask == MaskInteraction.None && ColorBytes.ToByte(it.Color.A) == 255
                && Vector2.DistanceSquared(s[2] - s[3], across) < ParallelogramTolerance * ParallelogramTolerance)
            {
                // The backend draws whole pictures shown small from smaller copies, which blur the core's edges more.
                var whole = MathF.Abs(it.UvTopRight.X - it.UvBottomLeft.X) > 0.999f && MathF.Abs(it.UvTopRight.Y - it.UvBottomLeft.Y) > 0.999f;
                cores[i] = Occlude(in it, texture, whole ? TextureLevels.LevelFor(texelsPerPixel[i], texture.Width, texture.Height) : 0, s);
                Occluders += cores[i].Z > cores[i].X ? 1 : 0;
            }
        }
    }

    /// <summary>True when all four clip-space values lie past their w (outside the same side of the view).</summary>
    private static bool AllBeyond(float a, float b, float c, float d, float wa, float wb, float wc, float wd) =>
        a > wa && b > wb && c > wc && d > wd;

    /// <summary>Clip space to target pixels, rows from the bottom as the view's projection counts them.</summary>
    private static Vector2 ToPixels(Vector4 clip, int width, int height) =>
        new(((clip.X / clip.W) + 1f) * 0.5f * width, ((clip.Y / clip.W) + 1f) * 0.5f * height);

    /// <summary>Marks what the opaque core of a parallelogram quad hides.</summary>
    private Vector4 Occlude(in DrawItem it, Texture texture, int level, Span<Vector2> s)
    {
        var core = opacity.CoreOf(texture);
        if (core.IsEmpty)
        {
            return default;
        }
        // Smoothed sampling near a core side that is not the picture's edge blends in texels outside the core, and a
        // smaller copy (drawn for a picture shown small) blends blocks of them and rounds its size down; the core is
        // narrowed by that reach, measured in the picture's own texels.
        var inset = level == 0 ? 1 : 1 << (level + 2);
        var w = texture.Width;
        var h = texture.Height;
        var u0 = (core.X0 == 0 ? 0 : core.X0 + inset) / (float)w;
        var u1 = (core.X1 == w ? w : core.X1 - inset) / (float)w;
        // Texture coordinates run down the stored rows: v = row / height.
        var v0 = (core.Y0 == 0 ? 0 : core.Y0 + inset) / (float)h;
        var v1 = (core.Y1 == h ? h : core.Y1 - inset) / (float)h;
        if (u1 <= u0 || v1 <= v0)
        {
            return default;
        }
        // Where the core lies along the quad: a from its left side to its right, b from its bottom to its top.
        if (!Span(it.UvBottomLeft.X, it.UvTopRight.X, u0, u1, out var a0, out var a1)
            || !Span(it.UvBottomLeft.Y, it.UvTopRight.Y, v0, v1, out var b0, out var b1))
        {
            return default;
        }
        var origin = s[0];
        var across = s[1] - s[0];
        var up = s[3] - s[0];
        grid.CoverConvex(
            origin + (across * a0) + (up * b0),
            origin + (across * a1) + (up * b0),
            origin + (across * a1) + (up * b1),
            origin + (across * a0) + (up * b1));
        return new Vector4(a0, b0, a1, b1);
    }

    /// <summary>The part 0..1 of a quad's side whose coordinates run from start to end that falls inside [lo, hi].</summary>
    private static bool Span(float start, float end, float lo, float hi, out float t0, out float t1)
    {
        t0 = t1 = 0f;
        var length = end - start;
        if (MathF.Abs(length) < 1e-9f)
        {
            return false;
        }
        var a = (lo - start) / length;
        var b = (hi - start) / length;
        t0 = Math.Clamp(MathF.Min(a, b), 0f, 1f);
        t1 = Math.Clamp(MathF.Max(a, b), 0f, 1f);
        return t1 > t0;
    }
}
