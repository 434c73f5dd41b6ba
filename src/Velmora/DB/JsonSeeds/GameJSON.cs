using Velmora.Engine.Device;

namespace Velmora.DB.JsonSeeds;

/// <summary>Reads one of the app's JSON resource tables into its frame.</summary>
public class GameJSON<T>
{
    /// <summary>
    /// Loads the resource named by the path (every ".json" removed) from the app's resources, or from the
    /// given folder, and parses it; a missing resource is an error.
    /// </summary>
    public GameJSON(string path, TextResourceFolder? resources = null)
    {
        var name = path.Replace(".json", "", StringComparison.Ordinal);
        dataText = (resources ?? Migrations.SeedFile.Resources).Load(name)
            ?? throw new FileNotFoundException("Missing text resource \"" + name + "\".");
        json = Parse(dataText);
    }

    /// <summary>The loaded resource text.</summary>
    public string dataText { get; }

    /// <summary>The parsed frame.</summary>
    public GeneralJsonFrame<T> json { get; }

    public T[] getElements() => json.elements;

    public T getElement(int index) => json.elements[index];

    public string? getName() => json.name;

    public string? getVersion() => json.version;

    public void print() => Log.Info(dataText);

    /// <summary>Parses a text in the frame; unknown keys are ignored and missing ones keep their defaults.</summary>
    public static GeneralJsonFrame<T> Parse(string text)
    {
        var frame = JsonMapper.FromJson<GeneralJsonFrame<T>>(text) ?? new GeneralJsonFrame<T>();
        frame.elements ??= [];
        return frame;
    }
}
