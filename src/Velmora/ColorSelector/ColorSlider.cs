/*
 * Keeps a list of swatch images, collected once in Start, and makes each one a button. A tap and a
 * colour set from code both end in Frame, which remembers the swatch and puts the frame on it;
 * only the second also scrolls. Update then copies the remembered swatch's position to the frame
 * on each run, so the frame stays on it while the row moves. PositionSelectionFrameOnColor has no
 * effect until Start has filled the list.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.ColorSelector;

/// <summary>
/// The landing view's scrolling row of colour swatches: a tap chooses a swatch's colour, and the frame
/// marks the swatch of the chosen colour, scrolled into view.
/// </summary>
public sealed class ColorSlider : Component
{
    /// <summary>Raised with the colour of the swatch tapped.</summary>
    public event Action<Color>? OnColorSelected;

    public RectTransform? selectionFrame { get; set; }

    public RectTransform? colorsContainer { get; set; }

    public ScrollRect? scrollRect { get; set; }

    /// <summary>
    /// Null until a swatch is framed, and again when no swatch matches a requested colour; Update
    /// then leaves the frame where it is.
    /// </summary>
    public RectTransform? selectedColorRectTransform { get; private set; }

    public List<Image> colorElementsImages { get; } = [];

    public Action? onCallCloseDropper { get; private set; }

    public void setOnCallCloseDropperCallback(Action? callback) => onCallCloseDropper = callback;

    /// <summary>Frames the first swatch of that colour and scrolls it into view; with none, hides the frame.</summary>
    public void PositionSelectionFrameOnColor(Color selectedColor)
    {
        if (colorElementsImages.Count == 0)
        {
            return;
        }
        var swatch = colorElementsImages.FirstOrDefault(i => i.IsAlive && ColorComparison.Same(i.Color, selectedColor));
        if (swatch is null)
        {
            selectedColorRectTransform = null;
            selectionFrame?.SceneObject.SetActive(false);
            return;
        }
        Frame(swatch.RectTransform);
        ScrollIntoView(swatch.RectTransform);
    }

    /// <summary>Chooses a swatch as a tap does.</summary>
    public void SelectSwatch(Image swatch)
    {
        ArgumentNullException.ThrowIfNull(swatch);
        Frame(swatch.RectTransform);
        // The callback runs before the event, so it has finished by the time listeners receive the
        // new colour.
        onCallCloseDropper?.Invoke();
        OnColorSelected?.Invoke(swatch.Color);
    }

    protected override void Start()
    {
        colorElementsImages.Clear();
        if (colorsContainer is not null)
        {
            colorElementsImages.AddRange(colorsContainer.GetComponentsInChildren<Image>().Where(i => i.IsActiveAndEnabled));
        }
        foreach (var image in colorElementsImages)
        {
            var swatch = image;
            var button = swatch.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => SelectSwatch(swatch));
        }
        selectionFrame?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (selectionFrame is not null && selectedColorRectTransform is { IsAlive: true } swatch)
        {
            var p = swatch.Transform.Position;
            selectionFrame.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    private void Frame(RectTransform swatch)
    {
        selectedColorRectTransform = swatch;
        if (selectionFrame is not null)
        {
            selectionFrame.SceneObject.SetActive(true);
            var p = swatch.Transform.Position;
            selectionFrame.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    private void ScrollIntoView(RectTransform swatch)
    {
        if (scrollRect?.Content is not { } content)
        {
            return;
        }
        var p = content.Transform.InverseTransformPoint(swatch.Transform.Position).X;
        var w = swatch.Rect.Width;
        var vw = scrollRect.Viewport.Rect.Width;
        var cw = content.Rect.Width;
        // Shifts the content so the swatch's middle meets the viewport's: with p 400, w 50 and vw
        // 300, x is -275.
        var x = -(p + (w / 2f) - (vw / 2f));
        // Keeps the content's ends from passing the viewport's: with cw 1000 and vw 300, x stays
        // within -700 to 0. Content narrower than the viewport gets 0.
        x = MathF.Min(MathF.Max(x, vw - cw), 0f);
        content.AnchoredPosition = content.AnchoredPosition with { X = x };
    }
}
