using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// Keeps its object's trigger collider traced from the picture its renderer shows: an element template is built before
/// its picture has arrived, so the outline follows each new picture. An outline is traced once per picture and shared
/// by every object showing it, as the sprite cache hands the same picture to each placement of an element.
/// </summary>
public sealed class PictureOutlineColliderComponent : Component
{
    private Sprite? traced;

    /// <summary>The renderer whose picture is traced.</summary>
    public SpriteRenderer? spriteRenderer { get; set; }

    /// <summary>The collider that takes the outline.</summary>
    public PolygonCollider2D? outlineCollider { get; set; }

    protected override void Awake()
    {
        spriteRenderer ??= SceneObject.GetComponent<SpriteRenderer>();
        outlineCollider ??= SceneObject.GetComponent<PolygonCollider2D>();
    }

    protected override void Start() => TraceIfChanged();

    protected override void LateUpdate() => TraceIfChanged();

    /// <summary>Traces the shown picture into the collider when it differs from the one traced last.</summary>
    public void TraceIfChanged()
    {
        var sprite = spriteRenderer?.Sprite;
        if (outlineCollider is null || sprite is null || ReferenceEquals(sprite, traced) || sprite.Texture.Pixels is null)
        {
            return;
        }
        traced = sprite;
        var outlines = LoopServices.Ambient("The traced outlines").GetOrAdd(() => new TracedOutlines());
        outlineCollider.SetPaths(outlines.Of(sprite));
        outlineCollider.IsTrigger = true;
    }

    /// <summary>The outlines traced on one loop, by picture.</summary>
    private sealed class TracedOutlines
    {
        private readonly ConditionalWeakTable<Sprite, List<Vector2[]>> bySprite = [];

        public List<Vector2[]> Of(Sprite sprite) => bySprite.GetValue(sprite, Trace);

        private static List<Vector2[]> Trace(Sprite sprite)
        {
            var copy = Tools.CopyOfSpriteRect(sprite);
            var options = new AlphaTraceOptions { PixelsPerUnit = sprite.PixelsPerUnit, Pivot = sprite.Pivot, TopRowFirst = true };
            return AlphaOutlineTracer.TraceRgba(copy.Pixels!, copy.Width, copy.Height, options);
        }
    }
}
