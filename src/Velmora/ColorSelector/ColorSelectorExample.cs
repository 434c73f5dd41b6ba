using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.ColorSelector;

/// <summary>A demonstration of the selector: swatch buttons open it on an image's colour and each chosen colour paints that image.</summary>
public sealed class ColorSelectorExample : Component
{
    public Image? imageSelected { get; set; }

    public ColorSelectorManager? colorSelectorManager { get; set; }

    /// <summary>Remembers the image and opens the selector on its colour.</summary>
    public void changeColor(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        imageSelected = image;
        colorSelectorManager?.Open(image.Color);
    }

    // A demonstration scene lives as long as the process, so it keeps its subscription.
    protected override void Start() => ColorSelectorManager.OnColorSelected += Apply;

    private void Apply(Color color)
    {
        if (imageSelected is { IsAlive: true } image)
        {
            image.Color = color;
        }
    }
}
