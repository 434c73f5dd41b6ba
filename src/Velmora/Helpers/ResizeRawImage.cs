using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>Gives a picture panel the height that keeps its picture's proportions at its width.</summary>
public sealed class ResizeRawImage : Component
{
    public RawImage? rawImage { get; set; }

    /// <summary>Sets the image's height to its width over the picture's width-to-height ratio.</summary>
    public static void AdaptRawImageHeightToWidth(RawImage? image)
    {
        if (image?.Texture is not { } texture)
        {
            Log.Warning("Por favor, asigna un RawImage con una textura válida.");
            return;
        }
        var rt = image.RectTransform;
        var ratio = (float)texture.Width / texture.Height;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, rt.Rect.Width / ratio);
    }

    protected override void Start()
    {
        if (rawImage is null)
        {
            Log.Error("La referencia a RawImage no está asignada.");
            return;
        }
        AdaptRawImageHeightToWidth(rawImage);
    }
}
