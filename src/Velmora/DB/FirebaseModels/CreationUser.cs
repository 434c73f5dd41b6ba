namespace Velmora.DB.FirebaseModels;

/// <summary>The author of a shared creation.</summary>
public class CreationUser
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string social_url { get; set; } = "";
}
