using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Group = Velmora.DB.Models.Group;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The realistic render of a design: the `generateProjectRender` call (the snapshot, the creation and the neon texts),
/// the reading of its reply, and the project's folder of renders, newest first.
/// </summary>
public static partial class RealismRender
{
    public const string Function = "generateProjectRender";
    public const string BASE_FOLDER = "CreacionesRealism";
    public const string FILE_PREFIX = "CreacionRealism_";
    public const string EXTENSION = ".png";
    public const string TimeFormat = "yyyyMMddHHmmssfff";
    public const string FirstTimeEvent = "First Time", RegenerateEvent = "Regenerate";

    /// <summary>The interface text of a failed render whose reply carries no alert.</summary>
    public const int IssueTextId = 364;

    /// <summary>The attribute value that marks a text as neon.</summary>
    public const string NeonMarker = ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON;

    /// <summary>The stage's neon texts in stage order: their text in single blanks, trimmed, and their colour with its "#".</summary>
    public static List<NeonItem> NeonItems(IEnumerable<ElementInStageComponent> stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var items = new List<NeonItem>();
        foreach (var element in stage.Select(e => e.associateProjectElement?.element).OfType<Element>().Where(e => e.group_id == Group.MY_TEXTS_GROUP))
        {
            var neon = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.TEXT_EFFECT_ATTRIBUTE)?.value;
            var text = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.TEXT_CONTENT_ATTRIBUTE)?.value;
            var colour = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.TEXT_COLOR_ATTRIBUTE)?.value;
            if (neon == NeonMarker && text is not null && colour is not null)
            {
                items.Add(new NeonItem { text = NormaliseText(text), color = colour.StartsWith('#') ? colour : "#" + colour });
            }
        }
        return items;
    }

    /// <summary>Every run of white space as one blank, none at either end.</summary>
    public static string NormaliseText(string text) => WhiteSpace().Replace(text, " ").Trim();

    /// <summary>
    /// The call of a render of <paramref name="png"/>: "creation_id" unless the design has no creation, "neonItems" as
    /// compact JSON when there are neon texts (their texts and colours written as JSON strings).
    /// </summary>
    public static CloudFunctionCall Call(byte[] png, string creationDecision, IReadOnlyList<NeonItem> neonItems)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentNullException.ThrowIfNull(neonItems);
        var call = CloudFunctionCall.Picture(Function, png);
        if (!string.IsNullOrEmpty(creationDecision) && creationDecision != DecoEditionModule.EMPTY_CREATION_PARAMETER_ID)
        {
            call.WithQuery("creation_id", creationDecision);
        }
        if (neonItems.Count > 0)
        {
            call.WithQuery("neonItems", JsonMapper.ToJson(neonItems));
        }
        return call;
    }

    /// <summary>
    /// The render in a success reply, its PNG bytes exactly as sent; false with the reason for a reply without record,
    /// without picture, or whose picture is not a PNG.
    /// </summary>
    public static bool TryReadRender(string replyText, out byte[] png, out string reason)
    {
        png = [];
        var reply = Read<ImageResponse>(replyText);
        if (reply is null)
        {
            reason = "Error: Response is null after deserialization.";
            return false;
        }
        if (string.IsNullOrEmpty(reply.image))
        {
            reason = "Error: Image data is null or empty.";
            return false;
        }
        if (!CloudFunctionPictures.TryReadPng(reply.image, out png, out _, out var problem))
        {
            reason = CloudFunctionPictures.ErrorProcessingImage + problem;
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>The alert of a failed render in the language: the whole reply read as an alert first, then its "alert"; empty when neither has one.</summary>
    public static string AlertText(string replyText, string languageCode)
    {
        var whole = AlertMessage.GetAlertText(Read<AlertMessage>(replyText), languageCode);
        return whole.Length > 0 ? whole : AlertMessage.GetAlertText(Read<ImageResponse>(replyText)?.alert, languageCode);
    }

    /// <summary>The folder of a project's renders, relative to the persistent data folder.</summary>
    public static string ProjectFolder(int projectId) => Path.Combine(BASE_FOLDER, "Project_" + projectId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The project's render files, newest first; none without the folder.</summary>
    public static List<string> StoredRenders(string dataFolder, int projectId)
    {
        var folder = Path.Combine(dataFolder, ProjectFolder(projectId));
        return Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, FILE_PREFIX + "*" + EXTENSION).OrderByDescending(p => p, StringComparer.Ordinal)]
            : [];
    }

    /// <summary>
    /// Writes a render, byte for byte, as the project's newest; gives its path and whether it was the project's first
    /// (its folder did not exist yet).
    /// </summary>
    public static (string Path, bool First) Store(string dataFolder, int projectId, byte[] png, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(png);
        var folder = Path.Combine(dataFolder, ProjectFolder(projectId));
        var first = !Directory.Exists(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FILE_PREFIX + utcNow.ToString(TimeFormat, CultureInfo.InvariantCulture) + EXTENSION);
        DataFolderFile.WriteAllBytes(dataFolder, path, png);
        return (path, first);
    }

    // A reply that is not JSON of the record's shape reads as none.
    private static T? Read<T>(string text)
        where T : class
    {
        try
        {
            return string.IsNullOrWhiteSpace(text) ? null : JsonMapper.FromJson<T>(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}

/// <summary>A neon text as the render is told of it.</summary>
public sealed class NeonItem
{
    public string text = "";

    public string color = "";
}
