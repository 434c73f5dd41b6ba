using Velmora.Engine.Pictures;

namespace Velmora.Common.CommonModules;

/// <summary>
/// Reads the pictures of cloud-function replies. A reply picture is accepted only when its text is Base64 and
/// the bytes decode, within <see cref="MaxPixels"/>, as the format its call expects; so a caller never writes
/// anything but a checked picture over a user's file.
/// </summary>
public static class CloudFunctionPictures
{
    public const string PngPrefix = "data:image/png;base64,";
    public const string WebpPrefix = "data:image/webp;base64,";

    /// <summary>The picture budget of a reply: 6000 × 6000.</summary>
    public const long MaxPixels = 36_000_000;

    /// <summary>The log text of a reply picture that cannot be used, followed by the reason.</summary>
    public const string ErrorProcessingImage = "Error processing image: ";

    /// <summary>
    /// A PNG-only reply picture: the text after its first 22 characters (the length of the PNG prefix, whatever
    /// the prefix is) decoded from Base64 and checked to be a PNG within the budget. False with the reason otherwise.
    /// </summary>
    public static bool TryReadPng(string? image, out byte[] png, out Picture? picture, out string reason)
    {
        png = [];
        picture = null;
        if (string.IsNullOrEmpty(image) || image.Length <= PngPrefix.Length)
        {
            reason = "The picture text is shorter than its data-URI prefix.";
            return false;
        }
        return TryCheck(image[PngPrefix.Length..], PictureFormat.Png, out png, out picture, out reason);
    }

    /// <summary>
    /// A generated picture: "data:image/png;base64," gives PNG, "data:image/webp;base64," gives WebP; any other
    /// prefix, or bytes that are not that format within the budget, give false with the reason (the picture is skipped).
    /// </summary>
    public static bool TryReadGenerated(string? image, out byte[] bytes, out Picture? picture, out string reason)
    {
        bytes = [];
        picture = null;
        if (image is not null && image.StartsWith(PngPrefix, StringComparison.Ordinal))
        {
            return TryCheck(image[PngPrefix.Length..], PictureFormat.Png, out bytes, out picture, out reason);
        }
        if (image is not null && image.StartsWith(WebpPrefix, StringComparison.Ordinal))
        {
            return TryCheck(image[WebpPrefix.Length..], PictureFormat.Webp, out bytes, out picture, out reason);
        }
        reason = "The picture is neither a PNG nor a WebP data URI.";
        return false;
    }

    private static bool TryCheck(string base64, PictureFormat format, out byte[] bytes, out Picture? picture, out string reason)
    {
        picture = null;
        bytes = [];
        var buffer = new byte[(base64.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(base64, buffer, out var length) || length == 0)
        {
            reason = "The picture text is not Base64.";
            return false;
        }
        var data = buffer[..length];
        if (!Picture.TryReadHeader(data, out var header, out var error))
        {
            reason = error ?? "The picture header cannot be read.";
            return false;
        }
        if (header.Format != format)
        {
            reason = "The picture is " + header.Format + ", not " + format + ".";
            return false;
        }
        if (!Picture.TryDecode(data, MaxPixels, out picture, out error))
        {
            reason = error ?? "The picture cannot be decoded.";
            return false;
        }
        bytes = data;
        reason = "";
        return true;
    }
}
