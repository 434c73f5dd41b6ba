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

    // A decoded 36-megapixel picture and its working copies take several hundred megabytes, so only a few run at once.
    private static readonly SemaphoreSlim Working = new(2);

    public async Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
    {
        await Working.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (!Picture.TryDecode(request.Body, FunctionLimits.MaxPicturePixels, out var picture, out var error))
            {
                return FunctionReply.Error(400, "The picture could not be decoded: " + error);
            }
            cancellationToken.ThrowIfCancellationRequested();
            var png = work(picture!).EncodePng();
            return FunctionReply.Ok(new PictureReply { image = PngDataUriPrefix + Convert.ToBase64String(png) });
        }
        finally
        {
            Working.Release();
        }
    }
}

/// <summary>The reply of a picture service.</summary>
public sealed class PictureReply
{
    public string image = "";
}
