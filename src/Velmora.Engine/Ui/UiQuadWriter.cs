using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// Where a graphic writes its quads: in its own rectangle's space, which the writer moves into the
/// world, clips to the masks above and tints with the groups' opacity. Quads whose place in the world is
/// axis-aligned are cut exactly at the clip (their texture coordinates cut with them); turned ones are
/// kept or dropped whole.
/// </summary>
public sealed class UiQuadWriter
{
    private DrawList list = null!;
    private Matrix4x4 matrix;
    private UiRect? clip;
    private float alpha;
    private Material? material;
    private bool snap;

    /// <summary>When set, quads take this colour (their own alpha times its alpha) instead of theirs: outlines and shadows.</summary>
    public Color? ColorOverride { get; internal set; }

    /// <summary>Quads written so far in this pass.</summary>
    public int QuadCount { get; private set; }

    internal void Begin(DrawList target)
    {
        list = target;
        QuadCount = 0;
    }

    internal void SetGraphic(Graphic graphic, Matrix4x4 localToWorld, UiRect? clipRect, float groupAlpha)
    {
        matrix = localToWorld;
        clip = clipRect;
        alpha = groupAlpha;
        material = graphic.Material;
        // Images land on whole pixels so that neighbouring quads neither overlap nor leave a seam; glyphs keep their places.
        snap = graphic is Image;
        list.Source = graphic;
        list.SortingOrder = 0;
    }

    /// <summary>
    /// Adds a quad over a local rectangle; <paramref name="uvBottomLeft"/> and <paramref name="uvTopRight"/>
    /// are the texture coordinates at its corners (as <see cref="Sprite.Uv"/> gives them).
    /// </summary>
    public void Quad(Texture texture, Vector2 min, Vector2 max, Vector2 uvBottomLeft, Vector2 uvTopRight, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }
        var tinted = ColorOverride is { } over ? over with { A = over.A * color.A * alpha } : color with { A = color.A * alpha };
        if (tinted.A <= 0f)
        {
            return;
        }
        var p0 = Vector3.Transform(new Vector3(min.X, min.Y, 0f), matrix);
        var p2 = Vector3.Transform(new Vector3(max.X, max.Y, 0f), matrix);
        var axisAligned = MathF.Abs(matrix.M12) < 1e-6f && MathF.Abs(matrix.M21) < 1e-6f && matrix.M11 > 0f && matrix.M22 > 0f;
        if (axisAligned)
        {
            if (snap)
            {
                p0 = new Vector3(MathF.Round(p0.X), MathF.Round(p0.Y), p0.Z);
                p2 = new Vector3(MathF.Round(p2.X), MathF.Round(p2.Y), p2.Z);
                if (p2.X <= p0.X || p2.Y <= p0.Y)
                {
                    return;
                }
            }
            if (clip is { } c)
            {
                var wmin = new Vector2(p0.X, p0.Y);
                var wmax = new Vector2(p2.X, p2.Y);
                var cmin = Vector2.Max(wmin, snap ? Vector2.Round(c.Min) : c.Min);
                var cmax = Vector2.Min(wmax, snap ? Vector2.Round(c.Max) : c.Max);
                if (cmax.X <= cmin.X || cmax.Y <= cmin.Y)
                {
                    return;
                }
                var size = wmax - wmin;
                var f0 = (cmin - wmin) / size;
                var f1 = (cmax - wmin) / size;
                var uvSize = uvTopRight - uvBottomLeft;
                var uv0 = uvBottomLeft + (uvSize * f0);
                var uv1 = uvBottomLeft + (uvSize * f1);
                Add(texture, new Vector3(cmin, p0.Z), new Vector3(cmax.X, cmin.Y, p0.Z), new Vector3(cmax, p0.Z), new Vector3(cmin.X, cmax.Y, p0.Z), uv0, uv1, tinted);
                return;
            }
            Add(texture, p0, new Vector3(p2.X, p0.Y, p0.Z), p2, new Vector3(p0.X, p2.Y, p0.Z), uvBottomLeft, uvTopRight, tinted);
            return;
        }
        var p1 = Vector3.Transform(new Vector3(max.X, min.Y, 0f), matrix);
        var p3 = Vector3.Transform(new Vector3(min.X, max.Y, 0f), matrix);
        if (clip is { } cr)
        {
            var bmin = Vector2.Min(Vector2.Min(new Vector2(p0.X, p0.Y), new Vector2(p1.X, p1.Y)), Vector2.Min(new Vector2(p2.X, p2.Y), new Vector2(p3.X, p3.Y)));
            var bmax = Vector2.Max(Vector2.Max(new Vector2(p0.X, p0.Y), new Vector2(p1.X, p1.Y)), Vector2.Max(new Vector2(p2.X, p2.Y), new Vector2(p3.X, p3.Y)));
            if (!cr.Overlaps(UiRect.FromMinMax(bmin, bmax)))
            {
                return;
            }
        }
        Add(texture, p0, p1, p2, p3, uvBottomLeft, uvTopRight, tinted);
    }

    /// <summary>Adds a solid quad (the shared white texture, tinted).</summary>
    public void Solid(Vector2 min, Vector2 max, Color color) =>
        Quad(Texture.White, min, max, new Vector2(0f, 1f), new Vector2(1f, 0f), color);

    private void Add(Texture texture, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector2 uv0, Vector2 uv1, Color color)
    {
        list.AddQuad(texture, bl, br, tr, tl, uv0, uv1, color);
        if (material is not null)
        {
            // Before sorting the list's order is the submission order, so the last index is this quad.
            list[list.Count - 1].Material = material;
        }
        QuadCount++;
    }
}
