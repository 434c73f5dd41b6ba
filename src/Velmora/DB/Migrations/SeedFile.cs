using Velmora.Engine.Device;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DB.Migrations;

/// <summary>The catalogue seed files shipped under the resource folder, named as the migrations open them.</summary>
internal static class SeedFile
{
    public const string PATH_GROUPS_JSON = "groups.json";
    public const string PATH_PRODUCTS_JSON = "products.json";
    public const string PATH_MODELS_JSON = "models_translated.json";
    public const string PATH_BACKGROUNDS_JSON = "backgrounds_translated.json";
    public const string PATH_GARLANDS_JSON = "garlands_translated.json";

    /// <summary>The resources the data steps read: the app's, unless the calling flow has put its own in place.</summary>
    public static TextResourceFolder Resources => ResourceText.Resources;

    /// <summary>Makes the data steps of the calling flow read the given folder until disposed (tests bring their own seeds).</summary>
    public static IDisposable UseFolder(string folder) => ResourceText.UseFolder(folder);
}
