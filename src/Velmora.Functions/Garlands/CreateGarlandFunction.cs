/*
 * Turns an uploaded garland into stored pictures and a document. The handler checks the body's
 * keys and kinds, the Base64 text, the PNG header and size, the full decoding and then the
 * configuration; the first failure returns an error before anything is stored. The thumbnail is
 * made outside the lock, numbering and the three writes run under it, and the catalogue is
 * invalidated last.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Cloud;
using Velmora.Cloud.Functions;
using Velmora.Cloud.Seed;
using Velmora.Engine.Pictures;
using Velmora.Functions.Search;

namespace Velmora.Functions.Garlands;

/// <summary>
/// `createGarlandApp` (administrators): {"imageBase64": a PNG, "attributes": the garland configuration as JSON
/// text}. Both are checked; the garland becomes the next numbered "garlands" document with its picture in
/// "elements/" and a thumbnail in "elements/thumbs/", and the reply is {"id": the new id}.
/// </summary>
internal sealed class CreateGarlandFunction(BackendAdmin admin, CatalogueSource catalogue) : IFunctionHandler
{
    public const string Collection = "garlands";
    private const int ThumbnailSide = 128;
    private static readonly string[] Keys = ["imageBase64", "attributes"];
    private readonly Lock gate = new();

    public Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken)
    {
        if (JsonBody.Object(request.Body, Keys, out var problem) is not { } body)
        {
            return Task.FromResult(FunctionReply.Error(400, problem!));
        }
        if (!JsonBody.Has(body, "imageBase64", true, JsonValueKind.String) || !JsonBody.Has(body, "attributes", true, JsonValueKind.String))
        {
            return Task.FromResult(FunctionReply.Error(400, "The body is not a garland upload."));
        }
        // Base64 yields three bytes for four characters, so a buffer as long as the text always
        // suffices and a false result means bad text, not lack of room.
        var png = new byte[body.GetProperty("imageBase64").GetString()!.Length];
        if (!Convert.TryFromBase64String(body.GetProperty("imageBase64").GetString()!, png, out var length))
        {
            return Task.FromResult(FunctionReply.Error(400, "The picture is not Base64 text."));
        }
        png = png[..length];
        // The header alone gives the format and pixel count, so an oversized picture is refused
        // before its pixels are decoded.
        if (!Picture.TryReadHeader(png, out var header, out var error) || header.Format != PictureFormat.Png)
        {
            return Task.FromResult(FunctionReply.Error(400, "The picture is not a PNG file" + (error is null ? "." : ": " + error)));
        }
        if (header.PixelCount > FunctionLimits.MaxPicturePixels)
        {
            return Task.FromResult(FunctionReply.Error(413, "The picture has more than 36,000,000 pixels."));
        }
        if (!Picture.TryDecode(png, FunctionLimits.MaxPicturePixels, out var picture, out error))
        {
            return Task.FromResult(FunctionReply.Error(400, "The picture could not be decoded: " + error));
        }
        if (Configuration(body.GetProperty("attributes").GetString()!) is not { } attributes)
        {
            return Task.FromResult(FunctionReply.Error(400, "The garland configuration is not an object with a list of blocks."));
        }

        var thumbnail = Thumbnail(picture!);
        int id;
        // Choosing the number and storing the document must be one step: two uploads running
        // together on this handler would otherwise get the same id.
        lock (gate)
        {
            id = NextId();
            var key = id.ToString(CultureInfo.InvariantCulture);
            // The pictures go first, so the document never names a garland without them; if a
            // write throws, the number stays free and the next upload overwrites them.
            admin.PutObject("elements/" + key + ".png", png, "image/png");
            admin.PutObject("elements/thumbs/" + key + ".png", thumbnail, "image/png");
            admin.SetDocument(Collection, key, new Dictionary<string, object?>
            {
                ["id"] = (long)id,
                ["category_id"] = 0L,
                ["collection_id"] = 0L,
                ["recompense_id"] = 0L,
                ["version"] = 0.0,
                ["type"] = "garland",
                ["attributes"] = attributes,
            });
        }
        catalogue.Invalidate();
        return Task.FromResult(FunctionReply.Ok(new CreatedGarland { id = id }));
    }

    /// <summary>
    /// One above the highest numeric document id: "3", "7" and "x" give 8, and an empty collection
    /// gives 1. Gaps are not filled. Past the int range it throws, before anything is written.
    /// </summary>
    private int NextId()
    {
        var highest = 0L;
        foreach (var docId in admin.DocumentIds(Collection))
        {
            if (long.TryParse(docId, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                highest = Math.Max(highest, n);
            }
        }
        return checked((int)(highest + 1));
    }

    /// <summary>
    /// Null unless the text is an object whose "blocks" is a non-empty array of objects; what the
    /// blocks contain is not checked. Nesting deeper than 16 also ends in null, through the
    /// JsonException.
    /// </summary>
    private static Dictionary<string, object?>? Configuration(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("blocks", out var blocks)
                || blocks.ValueKind != JsonValueKind.Array || blocks.GetArrayLength() == 0
                || blocks.EnumerateArray().Any(b => b.ValueKind != JsonValueKind.Object))
            {
                return null;
            }
            return SeedLoader.ToValue(root) as Dictionary<string, object?>;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Scales the longer side to 128 and keeps the proportions: 1000 by 500 becomes 128 by 64. The
    /// shorter side is at least 1, as 2000 by 5 would round to 0. Smaller pictures keep their size.
    /// </summary>
    private static byte[] Thumbnail(Picture picture)
    {
        if (Math.Max(picture.Width, picture.Height) <= ThumbnailSide)
        {
            return picture.EncodePng();
        }
        var wide = picture.Width >= picture.Height;
        var width = wide ? ThumbnailSide : Math.Max(1, (int)Math.Round(picture.Width * (double)ThumbnailSide / picture.Height, MidpointRounding.ToEven));
        var height = wide ? Math.Max(1, (int)Math.Round(picture.Height * (double)ThumbnailSide / picture.Width, MidpointRounding.ToEven)) : ThumbnailSide;
        return picture.Resize(width, height).EncodePng();
    }
}

/// <summary>The reply of a garland upload.</summary>
public sealed class CreatedGarland
{
    public int id;
}
