using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Tells which cells of a list or grid (the children of a layout group) lie wholly outside the clip, so
/// that neither drawing nor hits visit anything inside them. The clip is brought into the group's own
/// space once, and a cell is then judged by its place and rectangle there, without working out its
/// world matrix: a scrolled view of a thousand cells costs a thousand box checks. A cell's contents are
/// taken to lie within its rectangle; a cell without area is never skipped, since all it shows lies
/// outside it.
/// </summary>
internal readonly struct CellClip
{
    private readonly UiRect local;
    private readonly UiRect world;
    private readonly bool active;
    private readonly bool flat;

    private CellClip(UiRect local, UiRect world, bool flat)
    {
        this.local = local;
        this.world = world;
        this.flat = flat;
        active = true;
    }

    /// <summary>The test for the children of a group object under a clip (world space).</summary>
    public static CellClip Of(Transform group, UiRect clip)
    {
        var m = group.LocalToWorldMatrix;
        // The group's plane maps onto the screen as x' = x*M11 + y*M21 + M41, y' = x*M12 + y*M22 + M42.
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        var flat = m.M31 == 0f && m.M32 == 0f;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            return new CellClip(default, clip, flat: false);
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = [clip.Min, new Vector2(clip.XMax, clip.Y), clip.Max, new Vector2(clip.X, clip.YMax)];
        foreach (var p in corners)
        {
            var dx = p.X - m.M41;
            var dy = p.Y - m.M42;
            var q = new Vector2(((dx * m.M22) - (dy * m.M21)) / det, ((dy * m.M11) - (dx * m.M12)) / det);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return new CellClip(UiRect.FromMinMax(min, max), clip, flat);
    }

    /// <summary>True when the cell lies wholly outside the clip (false when there is no clip).</summary>
    public bool Outside(Transform cell)
    {
        if (!active)
        {
            return false;
        }
        var so = cell.SceneObject;
        if (!so.ActiveSelf || so.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }
        var r = rect.Rect;
        if (!(r.Width > 0f && r.Height > 0f))
        {
            return false;
        }
        var p = cell.LocalPosition;
        if (!flat || p.Z != 0f || cell.LocalRotation != Quaternion.Identity)
        {
            // Turned or tilted: judge by the world corners.
            return UiSystem.OutsideClip(r, cell.LocalToWorldMatrix, world);
        }
        var s = cell.LocalScale;
        var a = new Vector2(p.X + (r.XMin * s.X), p.Y + (r.YMin * s.Y));
        var b = new Vector2(p.X + (r.XMax * s.X), p.Y + (r.YMax * s.Y));
        return !local.Overlaps(UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
    }
}
