using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Common.CommonModules;

/// <summary>
/// Where the backend's HTTPS cloud functions live: the production base address and a development
/// server's. Read from "cloud_functions.json" in the data folder ({"base_url": ..., "development_url": ...});
/// the environment variables VELMORA_FUNCTIONS_URL and VELMORA_DEV_FUNCTIONS_URL take precedence.
/// </summary>
public sealed record CloudFunctionsSettings(string BaseUrl, string DevelopmentUrl)
{
    public const string FileName = "cloud_functions.json";
    public const string BaseUrlVariable = "VELMORA_FUNCTIONS_URL";
    public const string DevelopmentUrlVariable = "VELMORA_DEV_FUNCTIONS_URL";

    /// <summary>The settings of a data folder; missing values are empty (the calls then fail with a logged error).</summary>
    public static CloudFunctionsSettings Load(string dataFolder)
    {
        string baseUrl = "", developmentUrl = "";
        if (DataFolderFile.TryReadAllText(dataFolder, FileName, out var text))
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                baseUrl = Text(document.RootElement, "base_url");
                developmentUrl = Text(document.RootElement, "development_url");
            }
            catch (JsonException e)
            {
                Log.Warning("The cloud function settings could not be read: " + e.Message);
            }
        }
        return new CloudFunctionsSettings(
            WithSlash(Environment.GetEnvironmentVariable(BaseUrlVariable) is { Length: > 0 } b ? b : baseUrl),
            WithSlash(Environment.GetEnvironmentVariable(DevelopmentUrlVariable) is { Length: > 0 } d ? d : developmentUrl));
    }

    /// <summary>A base address ends with exactly one "/" so that function names can be appended.</summary>
    public static string WithSlash(string url) => url.Length == 0 ? url : url.TrimEnd('/') + "/";

    /// <summary>The address of the function <paramref name="name"/>: the base address, one "/", the name; "" without a base address.</summary>
    public string FunctionUrl(string name) => BaseUrl.Length == 0 ? "" : WithSlash(BaseUrl) + name;

    private static string Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
