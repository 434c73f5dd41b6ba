using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A sprite that cuts others instead of being drawn: sprite renderers whose mask interaction is
/// "visible inside" show only where an enabled mask's sprite is opaque (alpha above the cutoff), and
/// "visible outside" ones only where none is.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Mask pixels with alpha above this count as inside.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>The mask in world terms, or null without a sprite.</summary>
    public MaskShape? BuildShape()
    {
        var sprite = Sprite;
        if (sprite is null || !sprite.Texture.IsAlive)
        {
            return null;
        }
        var b = sprite.Bounds;
        var size = new Vector3(Math.Max(1e-6f, b.Size.X), Math.Max(1e-6f, b.Size.Y), 1f);
        var toUnit = Matrix4x4.CreateTranslation(-b.Min.X, -b.Min.Y, 0f) * Matrix4x4.CreateScale(1f / size.X, 1f / size.Y, 1f);
        var (uv0, uv1) = sprite.Uv;
        return new MaskShape(Transform.WorldToLocalMatrix * toUnit, sprite.Texture, uv0, uv1, AlphaCutoff);
    }

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Loop).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Loop).Remove(this);
}
