using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// Gives a frame (and up to two companion frames) its picture's aspect ratio: the frame's width becomes its height
/// times the picture's width over height. It takes the aspect of the first picture it sees only; a frame that would
/// then be wider than its parent keeps the aspect at the parent's width. The frames follow later resizes.
/// </summary>
public sealed class AdjustMaskToImageOnSpriteChange : UiBehaviour
{
    public Image? childImage;

    public RectTransform? enlargedRectTransform;

    public RectTransform? carouselImageRectTransform;

    /// <summary>Already adapted: later pictures leave the frames as they are.</summary>
    public bool isChanged;

    private float aspect;
    private readonly Dictionary<RectTransform, float> baseHeights = [];
    private bool fitting;

    /// <summary>The aspect taken from the first picture, or 0 before it.</summary>
    public float Aspect => aspect;

    public void AdjustToSprite()
    {
        if (isChanged || childImage?.Sprite is not { } sprite || sprite.Rect.Height <= 0f)
        {
            return;
        }
        aspect = sprite.Rect.Width / sprite.Rect.Height;
        isChanged = true;
        Fit();
    }

    // The window may not be laid out when the picture arrives, and may be resized later: the frames refit to the aspect.
    protected override void OnRectTransformDimensionsChange()
    {
        if (isChanged && !fitting)
        {
            Fit();
        }
    }

    private void Fit()
    {
        fitting = true;
        try
        {
            foreach (var rect in new[] { RectTransform, enlargedRectTransform, carouselImageRectTransform })
            {
                if (rect?.ParentRect is not { } parent)
                {
                    continue;
                }
                var spanX = (rect.AnchorMax.X - rect.AnchorMin.X) * parent.Rect.Width;
                var spanY = (rect.AnchorMax.Y - rect.AnchorMin.Y) * parent.Rect.Height;
                if (!baseHeights.TryGetValue(rect, out var baseHeight))
                {
                    baseHeights[rect] = baseHeight = rect.SizeDelta.Y;
                }
                var height = spanY + baseHeight;
                var width = MathF.Min(height * aspect, parent.Rect.Width);
                rect.SizeDelta = new Vector2(width - spanX, (width / aspect) - spanY);
            }
        }
        finally
        {
            fitting = false;
        }
    }
}
