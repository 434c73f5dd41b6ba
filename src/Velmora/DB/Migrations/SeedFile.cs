namespace Velmora.DB.Migrations;

/// <summary>The catalogue seed files shipped under the resource folder, named as the migrations open them.</summary>
internal static class SeedFile
{
    public const string PATH_GROUPS_JSON = "groups.json";
    public const string PATH_PRODUCTS_JSON = "products.json";
    public const string PATH_MODELS_JSON = "models_translated.json";
    public const string PATH_BACKGROUNDS_JSON = "backgrounds_translated.json";
    public const string PATH_GARLANDS_JSON = "garlands_translated.json";
}
