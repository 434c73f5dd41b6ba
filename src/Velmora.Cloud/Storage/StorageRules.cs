using Velmora.Cloud.Documents;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Storage;

/// <summary>
/// Where the app may store files, checked against the backend's own documents: a shared creation's picture
/// ("creations/{id}.png") by the creation's creator or an admin, and garland thumbnails
/// ("elements/garland-temp/{name}") by any signed-in user, named by the SHA-256 of their bytes (64 lower-case
/// hexadecimal digits) + ".png" and stored as "image/png", so nobody replaces another user's file. Every other
/// folder holds the catalogue's pictures, which only the backend writes.
/// </summary>
internal static class StorageRules
{
    private const string PictureExtension = ".png";
    private const string PictureContentType = "image/png";

    /// <summary>Why the signed-in user may not store the object at the path, or null when he may.</summary>
    public static string? UploadProblem(string uid, string path, byte[] bytes, string? contentType, DocumentTable documents)
    {
        var parts = path.Split('/');
        if (parts is [StorageFolders.Creations, var name])
        {
            if (!name.EndsWith(PictureExtension, StringComparison.Ordinal) || CloudNames.Problem(name[..^PictureExtension.Length]) is not null)
            {
                return "a creation's picture is named after its creation";
            }
            var creation = documents.Read(DocumentRules.CreationsCollection, name[..^PictureExtension.Length]);
            if (creation is null)
            {
                return "the creation does not exist";
            }
            return creation.Value.OwnerUid == uid || documents.IsAdmin(uid) ? null : "the creation belongs to another user";
        }
        if (!path.StartsWith(StorageFolders.GarlandTemp + "/", StringComparison.Ordinal) || parts.Length != 3)
        {
            return "the folder is written by the backend only";
        }
        if (parts[2] != Sha256Hex.Of(bytes) + PictureExtension)
        {
            return "a garland thumbnail is named by the SHA-256 of its bytes followed by \".png\"";
        }
        return contentType == PictureContentType ? null : "a garland thumbnail is stored as \"image/png\"";
    }
}
