using System.Globalization;
using System.Numerics;
using Velmora.ColorSelector;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The backdrop being edited, over the stage: a main and an alternate copy of the shape, each under a mask of the
/// same shape (the preview is placed by moving the masks; the main mask's object is what a capture renders), both
/// tinted with the chosen colour, and a dimming overlay behind them.
/// </summary>
public class BackdropPreviewComponent : Component
{
    public const string ShapeOutOfRangeWarning = "[BackdropPreviewComponent] The stored shape is not in the shape list; the preview keeps its shape: ";

    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? altSpriteRenderer;
    public SpriteMask? spriteMask;
    public SpriteMask? altSpriteMask;
    public SpriteRenderer? fadeSpriteRenderer;

    /// <summary>The shape list, in shape-index order.</summary>
    public List<Sprite> backdropSprites = [];

    /// <summary>The backdrop shown, or none.</summary>
    public Element? associateElement;

    public int shapeIndex { get; private set; }

    protected override void OnEnable() => ColorSelectorManager.OnColorSelected += ChangeBackdropColor;

    protected override void OnDisable() => ColorSelectorManager.OnColorSelected -= ChangeBackdropColor;

    protected override void OnDestroy() => ColorSelectorManager.OnColorSelected -= ChangeBackdropColor;

    /// <summary>Shows the preview with the element's shape and colour; without an element the shape is white.</summary>
    public void Init(Element? element)
    {
        SceneObject.SetActive(true);
        associateElement = element;
        EnableFade(true);
        if (element is null)
        {
            SetColor(Color.White);
            return;
        }
        var attributes = element.elementAttributes ?? ElementAttribute.GetAllElementAttributes(element.id);
        if (attributes.FirstOrDefault(a => a.type == ElementAttribute.BACKDROPS_COLOR_ATTRIBUTE)?.value is { Length: > 0 } hex && Tools.HexToColor(hex) is { } color)
        {
            SetColor(color);
        }
        if (attributes.FirstOrDefault(a => a.type == ElementAttribute.BACKDROPS_SHAPE_ATTRIBUTE)?.value is { } shape
            && int.TryParse(shape, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            if (index >= 0 && index < backdropSprites.Count)
            {
                ChangeBackdropShape(backdropSprites[index], index);
            }
            else
            {
                Log.Warning(ShapeOutOfRangeWarning + shape);
            }
        }
    }

    /// <summary>Both pictures and both masks take the shape.</summary>
    public void ChangeBackdropShape(Sprite? sprite, int index)
    {
        shapeIndex = index;
        foreach (var renderer in new[] { spriteRenderer, altSpriteRenderer })
        {
            if (renderer is not null)
            {
                renderer.Sprite = sprite;
            }
        }
        foreach (var mask in new[] { spriteMask, altSpriteMask })
        {
            if (mask is not null)
            {
                mask.Sprite = sprite;
            }
        }
    }

    /// <summary>Tints both pictures while the preview shows; colour events while hidden change nothing.</summary>
    public void ChangeBackdropColor(Color color)
    {
        if (SceneObject.ActiveInHierarchy && spriteRenderer is not null)
        {
            SetColor(color);
        }
    }

    private void SetColor(Color color)
    {
        foreach (var renderer in new[] { spriteRenderer, altSpriteRenderer })
        {
            if (renderer is not null)
            {
                renderer.Color = color;
            }
        }
    }

    /// <summary>The main picture's colour, which a save writes.</summary>
    public Color CurrentColor => spriteRenderer?.Color ?? Color.White;

    /// <summary>Places the main mask, and the alternate one with <paramref name="changeAlt"/>.</summary>
    public void ChangeTransformValues(Vector3 scale, Vector3 position, Vector3 rotation, bool changeAlt)
    {
        Place(spriteMask, scale, position, rotation);
        if (changeAlt)
        {
            Place(altSpriteMask, scale, position, rotation);
        }
    }

    private static void Place(SpriteMask? mask, Vector3 scale, Vector3 position, Vector3 rotation)
    {
        if (mask is null)
        {
            return;
        }
        var t = mask.Transform;
        t.LocalScale = scale;
        t.Position = position;
        t.LocalEulerAngles = rotation;
    }

    public void EnableFade(bool enable) => fadeSpriteRenderer?.SceneObject.SetActive(enable);

    /// <summary>Hides the preview.</summary>
    public void Exit() => SceneObject.SetActive(false);
}
