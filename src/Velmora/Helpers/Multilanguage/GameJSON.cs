using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Helpers.Multilanguage;

/// <summary>Reads one of the app's JSON resource tables into its frame.</summary>
public class GameJSON<T>
{
    private static readonly JsonSerializerOptions Reading = new() { IncludeFields = true };

    /// <summary>Loads the resource named by the path (every ".json" removed) and parses it.</summary>
    public GameJSON(string path)
    {
        dataText = ResourceText.Load(path);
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
        var frame = JsonSerializer.Deserialize<GeneralJsonFrame<T>>(text, Reading) ?? new GeneralJsonFrame<T>();
        frame.elements ??= [];
        return frame;
    }
}
