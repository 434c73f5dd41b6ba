using Velmora.Engine.Rendering;

namespace Velmora.Helpers;

/// <summary>
/// The one picture the catalogue selector hands to the stage, so a new stage element can show something at once
/// while its full picture loads. It owns its texture: a copy of the tapped tile's sprite.
/// </summary>
public sealed class TemporaryThumbnail
{
    /// <summary>The owned copy behind <see cref="Sprite"/>.</summary>
    public Texture? Texture => Sprite?.Texture;

    public Sprite? Sprite { get; private set; }

    public string? Id { get; private set; }

    /// <summary>Destroys the texture when there is one and forgets the sprite and its id.</summary>
    public void Clear()
    {
        Texture?.Destroy();
        Sprite = null;
        Id = null;
    }

    /// <summary>
    /// Replaces the thumbnail by a copy of the sprite's pixels under <paramref name="id"/>; a missing sprite, or a
    /// picture that is destroyed or lives only on the GPU, leaves none.
    /// </summary>
    public void Save(string id, Sprite? sprite)
    {
        Clear();
        if (sprite is null || !sprite.Texture.IsAlive || sprite.Texture.Pixels is null)
        {
            return;
        }
        var copy = Tools.CopyOfSpriteRect(sprite);
        Sprite = Sprite.Create(copy, pivot: sprite.Pivot, pixelsPerUnit: sprite.PixelsPerUnit);
        Id = id;
    }

    /// <summary>The kept sprite when it was saved under <paramref name="id"/> and its picture still exists, else none.</summary>
    public Sprite? Load(string id) =>
        Id == id && Sprite is not null && Texture is { IsAlive: true } ? Sprite : null;
}
