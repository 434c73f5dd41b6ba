using Velmora.Cloud.Functions;
using Velmora.Engine.Pictures;

namespace Velmora.Functions.Pictures;

/// <summary>
/// A picture service (`removeBackground`, `inflate`): the body (already known to be a picture within the
/// pixel budget) is decoded by the engine's pictures layer, worked on and answered as {"image": a PNG data URI}.
/// </summary>
internal sealed class PictureFunction(Func<Picture, Picture> work) : IFunctionHandler
{
    public const string PngDataUriPrefix = "data:image/png;base64,";

    public static PictureFunction RemoveBackground() => new(p => BackgroundRemoval.Remove(p));

    public static PictureFunction Inflate() => new(Inflation.Inflate);

    public Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
    {
        if (!Picture.TryDecode(request.Body, FunctionLimits.MaxPicturePixels, out var picture, out var error))
        {
            return Task.FromResult(FunctionReply.Error(400, "The picture could not be decoded: " + error));
        }
        cancellationToken.ThrowIfCancellationRequested();
        var png = work(picture!).EncodePng();
        return Task.FromResult(FunctionReply.Ok(new PictureReply { image = PngDataUriPrefix + Convert.ToBase64String(png) }));
    }
}

/// <summary>The reply of a picture service.</summary>
public sealed class PictureReply
{
    public string image = "";
}
