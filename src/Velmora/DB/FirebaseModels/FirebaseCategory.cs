namespace Velmora.DB.FirebaseModels;

/// <summary>A node of the remote category tree.</summary>
public class FirebaseCategory
{
    /// <summary>The title, one entry per interface language.</summary>
    public List<string> title = [];
}
