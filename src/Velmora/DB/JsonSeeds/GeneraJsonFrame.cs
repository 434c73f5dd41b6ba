namespace Velmora.DB.JsonSeeds;

/// <summary>One legacy save document: a decoration with its placed items in order.</summary>
public class GeneraJsonFrame<T>
{
    public int id;
    public string? decorationName;
    public string? modifiedDate;
    public List<T> elements;
    public string[] decorationNames = [];
    public int visible;

    public GeneraJsonFrame()
    {
        elements = [];
    }

    public void AddElement(T element) => elements.Add(element);
}
