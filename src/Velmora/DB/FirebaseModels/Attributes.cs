namespace Velmora.DB.FirebaseModels;

/// <summary>The attributes of a remote catalogue record.</summary>
public class Attributes
{
    public string? colorable_id;
    public string? hex;
    public bool wrapable;
    public List<Block>? blocks;
}
