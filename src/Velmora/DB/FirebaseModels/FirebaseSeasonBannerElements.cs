/*
 * Reads the season banner document through the shared config loader and turns its title colour
 * text into a vector. A load puts the record in two places: the cache, which answers later loads,
 * and the running app's state, which the static property reads without waiting.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora.DB.FirebaseModels;

/// <summary>The season banner of the catalogue selector.</summary>
public class FirebaseSeasonBannerElements
{
    public const string Collection = "_config_data";
    public const string Document = "season_banner_of_elements";

    public int category_id;
    public int collection_id;
    public string? color_title_hex;
    public string? image_path;
    public List<string> title = [];

    /// <summary>The title colour (red, green, blue, alpha from 0 to 1), or none when the text is not "#" and 6 or 8 hex digits.</summary>
    public Vector4? ColorTitle => HexToColor(color_title_hex);

    /// <summary>The last loaded banner; an empty record until the first load.</summary>
    public static FirebaseSeasonBannerElements firebaseSeasonBannerElement => RemoteContentState.Current.firebaseSeasonBannerElement;

    /// <summary>
    /// Returns the cached banner without a read when there is one; otherwise the result is whatever
    /// the config loader gives, which may be none.
    /// </summary>
    public static async Task<FirebaseSeasonBannerElements?> LoadSeasonBannerElement()
    {
        if (FirebaseCacheManager.firebaseSeasonBanner is { } cached)
        {
            return cached;
        }
        return await FirebaseConfigDocuments.Load<FirebaseSeasonBannerElements>(Collection, Document,
            "Season banner element does not exist in Firestore.", "Failed to load season banner element from Firestore: ",
            record =>
            {
                RemoteContentState.Current.firebaseSeasonBannerElement = record;
                FirebaseCacheManager.SaveSeasonBanner(record);
            });
    }

    private static Vector4? HexToColor(string? text)
    {
        // The "#" is optional, and null becomes empty text, which fails the length check below and
        // is logged like any bad colour.
        var digits = text is null ? "" : text.StartsWith('#') ? text[1..] : text;
        // The length is checked first because the parse alone would accept shorter text such as
        // "FFF".
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            Engine.Device.Log.Error("Invalid hex color: " + text);
            return null;
        }
        // Six digits carry no alpha, so an opaque one is appended: "FF8000" becomes 0xFF8000FF,
        // giving (1, 0.502, 0, 1).
        if (digits.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        return new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
