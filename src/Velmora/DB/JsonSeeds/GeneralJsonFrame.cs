namespace Velmora.DB.JsonSeeds;

/// <summary>The frame of the app's JSON resource tables: {version, name, elements}.</summary>
public class GeneralJsonFrame<T>
{
    public string? version;
    public string? name;
    public T[] elements = [];
}
