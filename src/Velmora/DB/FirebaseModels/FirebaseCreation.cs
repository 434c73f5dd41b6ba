using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velmora.Cloud;
using Velmora.Cloud.Documents;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Group = Velmora.DB.Models.Group;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// A shared creation: a project as one document of "creations", written from a project and its placed
/// elements and read back into a new local project. Also the record of a creation listed in the inspirations.
/// </summary>
public partial class FirebaseCreation
{
    public const string Collection = "creations";
    public const string ErrorResult = "Error";
    public const string GarlandThumbnailFolder = "garland-temp";

    /// <summary>The remote id of the default background, which every user background travels as.</summary>
    public const int DefaultBackgroundRemoteId = 2034;

    /// <summary>The creator a creation names when no user record is loaded.</summary>
    public const string NoCreator = "0";

    public string id = "";
    public CreationUser user = new();

    // ---- Upload --------------------------------------------------------------------------------

    /// <summary>
    /// Builds the creation document of a project and its placed elements and writes it (a new document, or the
    /// project's creation rewritten); gives the document id or "Error". With no user record loaded the creator is
    /// "0"; the backend itself refuses the write when nobody is signed in.
    /// </summary>
    public static async Task<string> SaveCreation(Project? project, IReadOnlyList<ProjectElements> projectElements, CreationServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var creator = string.IsNullOrEmpty(services.CreatorUserId) ? NoCreator : services.CreatorUserId;
        var thumbnails = new Dictionary<int, string>();
        var maps = new List<object?>();
        foreach (var placed in projectElements)
        {
            var element = placed.element ?? throw new InvalidOperationException("A placed element has no element loaded.");
            if (element.group_id == Group.MY_ELEMENTS_GROUP && element.reimagined != 1)
            {
                continue;
            }
            maps.Add(await ElementMap(placed, element, thumbnails, services));
        }
        var document = new Dictionary<string, object?>
        {
            ["title"] = project?.title,
            ["modified_at"] = ConvertToTimestamp(project?.updated_at ?? DbClock.Now),
            ["creator_user_id"] = creator,
            ["project_elements"] = maps,
        };
        return await UploadOrEditCreationToDatabase(project?.firebase_creation_id ?? "", document);
    }

    private static async Task<Dictionary<string, object?>> ElementMap(ProjectElements placed, Element element, Dictionary<int, string> thumbnails,
        CreationServices services)
    {
        var group = element.group_id;
        var map = new Dictionary<string, object?>
        {
            ["remote_id"] = group == Group.MY_BACKGROUNDS_GROUP ? DefaultBackgroundRemoteId : element.remote_id,
            ["sort_menu"] = element.sort_menu,
            ["collection_id"] = element.collection_id,
            ["recompense_id"] = element.recompense_id,
            ["x"] = Round4(placed.x),
            ["y"] = Round4(placed.y),
            ["z"] = Round4(placed.z),
            ["rotation_angle"] = Round4(placed.rotation_angle),
            ["order_index"] = placed.order_index,
            ["scale"] = Round4(placed.scale),
            ["is_flipped"] = placed.is_flipped,
            ["group_id"] = group == Group.MY_ELEMENTS_GROUP ? null : group,
            ["category_id"] = element.category_id,
        };
        if (element.reimagined == 1)
        {
            map["reimagined"] = true;
        }
        if (group == Group.MY_GARLANDS_GROUP)
        {
            if (element.new_garland == 1)
            {
                map["new_garland"] = true;
                if (thumbnails.TryGetValue(element.id, out var known))
                {
                    map["thumbnail_hash"] = known;
                }
                else if (services.GarlandThumbnail(element.image_path) is { Length: > 0 } bytes)
                {
                    var name = Sha256Hex.Of(bytes) + ".png";
                    await services.UploadGarlandThumbnail(name, bytes);
                    map["thumbnail_hash"] = name;
                    thumbnails[element.id] = name;
                }
            }
            else
            {
                map["new_garland"] = false;
                map["thumbnail_hash"] = null;
            }
        }
        if (element.remote_id == 0 && group != Group.MY_ELEMENTS_GROUP && group != Group.MY_BACKGROUNDS_GROUP)
        {
            var attributes = new List<object?>();
            foreach (var attribute in ElementAttribute.GetAllElementAttributes(element.id))
            {
                var value = attribute.value;
                if (group == Group.MY_GARLANDS_GROUP && value is not null && JsonMapper.FromJson<GarlandConfig>(value) is { } garland)
                {
                    value = FourDecimals().Replace(JsonMapper.ToJson(garland), "$1");
                }
                attributes.Add(new Dictionary<string, object?> { ["type"] = attribute.type, ["value"] = value });
            }
            map["attributes"] = attributes;
        }
        return map;
    }

    /// <summary>
    /// Writes a creation document: a new one with an automatic id when <paramref name="documentId"/> is empty,
    /// else the existing one cleared and rewritten. A document that names another creator is refused before any
    /// write unless the uploader is an admin by his account document. Gives the document id or "Error".
    /// </summary>
    public static async Task<string> UploadOrEditCreationToDatabase(string? documentId, IReadOnlyDictionary<string, object?> additionalData)
    {
        try
        {
            var db = RemoteContentState.RequireFirestore();
            var collection = db.Collection(Collection);
            DocumentReference document;
            if (string.IsNullOrEmpty(documentId))
            {
                document = await collection.AddAsync(new Dictionary<string, object?>());
                Log.Info("Nuevo documento creado con ID automático: " + document.Id);
            }
            else
            {
                document = collection.Document(documentId);
                var existing = await document.GetSnapshotAsync();
                if (!existing.Exists)
                {
                    Log.Error("El documento con ID " + documentId + " no existe.");
                    return ErrorResult;
                }
                var uploader = additionalData.GetValueOrDefault("creator_user_id") as string;
                var owner = existing.TryGetValue("creator_user_id", out var o) ? o as string : null;
                if (owner != uploader && !await IsAdmin(db, uploader))
                {
                    Log.Error("Error subiendo datos: el documento " + documentId + " pertenece a otro usuario.");
                    return ErrorResult;
                }
                await document.SetAsync(new Dictionary<string, object?>());
                Log.Info("El documento " + documentId + " ha sido limpiado.");
            }
            await document.SetAsync(new Dictionary<string, object?>(additionalData));
            Log.Info("Datos subidos exitosamente en el documento " + document.Id + ".");
            return document.Id;
        }
        catch (Exception e) when (e is DocumentDatabaseException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Error subiendo datos: " + e.Message);
            return ErrorResult;
        }
    }

    // The role is read from the backend's own account document, never from anything the client holds.
    private static async Task<bool> IsAdmin(IDocumentDatabase db, string? uid)
    {
        if (CloudNames.Problem(uid) is not null)
        {
            return false;
        }
        try
        {
            var account = await db.Collection(AccountDocuments.Collection).Document(uid!).GetSnapshotAsync();
            return account.TryGetValue(AccountDocuments.RoleField, out var role) && role as string == AccountDocuments.AdminRole;
        }
        catch (DocumentDatabaseException)
        {
            return false;
        }
    }

    /// <summary>The timestamp of a local time, converted to UTC.</summary>
    public static Timestamp ConvertToTimestamp(DateTime dateTime) =>
        Timestamp.FromDateTime(DateTime.SpecifyKind(dateTime, DateTimeKind.Local).ToUniversalTime());

    /// <summary>The three components each rounded to 4 decimals, halves to even.</summary>
    public static Vector3 RoundToFourDecimals(Vector3 vector) => new((float)Round4(vector.X), (float)Round4(vector.Y), (float)Round4(vector.Z));

    /// <summary>The app version number of a version text (the catalogue's version gate).</summary>
    public static bool TryParseAppVersion(string? versionString, out float version) => FirebaseElement.TryParseAppVersion(versionString, out version);

    /// <summary>Rounds the value widened to double at 4 decimals, halves to even.</summary>
    internal static double Round4(float value) => Math.Round((double)value, 4, MidpointRounding.ToEven);

    [GeneratedRegex(@"(\d+\.\d{4})\d+", RegexOptions.CultureInvariant)]
    private static partial Regex FourDecimals();
}
