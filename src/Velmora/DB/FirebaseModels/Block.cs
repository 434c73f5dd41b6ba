namespace Velmora.DB.FirebaseModels;

/// <summary>One block of a remote garland: its colour, its material index and its balloons.</summary>
public class Block
{
    public string? color;
    public int material;
    public List<Balloon>? balloons;
}
