using System.Text.Json;

namespace Velmora.Functions;

/// <summary>Strict reading of a request body against its record: an object whose keys are known and whose values have the expected kinds.</summary>
internal static class JsonBody
{
    /// <summary>The body as a JSON object, or null with a reason when it is not one or holds a key outside <paramref name="allowed"/>.</summary>
    public static JsonElement? Object(byte[] body, IReadOnlyCollection<string> allowed, out string? problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            problem = "The body is not JSON: " + e.Message;
            return null;
        }
        var root = document.RootElement.Clone();
        document.Dispose();
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "The body is not a JSON object.";
            return null;
        }
        foreach (var property in root.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
            {
                problem = "Unknown key \"" + property.Name + "\".";
                return null;
            }
        }
        problem = null;
        return root;
    }

    /// <summary>True when <paramref name="key"/> is present with one of the <paramref name="kinds"/>, or absent and not <paramref name="required"/>.</summary>
    public static bool Has(JsonElement body, string key, bool required, params JsonValueKind[] kinds)
    {
        if (!body.TryGetProperty(key, out var value))
        {
            return !required;
        }
        return kinds.Contains(value.ValueKind);
    }

    /// <summary>True when <paramref name="key"/> is present and a whole number within 32 bits.</summary>
    public static bool HasInt(JsonElement body, string key, bool required)
    {
        if (!body.TryGetProperty(key, out var value))
        {
            return !required;
        }
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _);
    }

    /// <summary>True when <paramref name="key"/> is absent (unless required) or an array of strings.</summary>
    public static bool HasStrings(JsonElement body, string key, bool required)
    {
        if (!body.TryGetProperty(key, out var value))
        {
            return !required;
        }
        return value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.String);
    }
}
