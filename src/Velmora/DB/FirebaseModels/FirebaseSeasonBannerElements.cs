namespace Velmora.DB.FirebaseModels;

/// <summary>The season banner of the catalogue, as its configuration document holds it.</summary>
public class FirebaseSeasonBannerElements
{
    public int category_id;
    public int collection_id;
    public string? color_title_hex;
    public string? image_path;
    public List<string> title = [];
}
