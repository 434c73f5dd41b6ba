using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// Project thumbnails: the file of a project, and its picture as a sprite no larger than a card draws
/// it, so that hundreds of cards never hold a full 512 x 512 picture each.
/// </summary>
public static class ProjectThumbnails
{
    public const string FolderName = "Thumbnails";

    /// <summary>The thumbnail file of a project.</summary>
    public static string PathOf(int projectId) =>
        Path.Combine(Tools.PersistentDataPath, FolderName, "Thumbnail_" + projectId.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// The picture of a thumbnail file scaled to fit a square of <paramref name="side"/> pixels (never
    /// enlarged), as a sprite; none when the file is missing or is not a picture.
    /// </summary>
    public static Sprite? Load(string path, int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        if (!File.Exists(path) || !DataFolderFile.TryReadAllBytes(Tools.PersistentDataPath, path, out var data))
        {
            return null;
        }
        if (!Picture.TryDecode(data, out var picture, out var error))
        {
            Log.Warning("A project thumbnail is not a picture: " + error);
            return null;
        }
        var scale = Math.Min(1f, side / (float)Math.Max(picture!.Width, picture.Height));
        if (scale < 1f)
        {
            picture = picture.Resize(Math.Max(1, (int)MathF.Round(picture.Width * scale)), Math.Max(1, (int)MathF.Round(picture.Height * scale)));
        }
        return Sprite.Create(Texture.FromPicture(picture, Path.GetFileNameWithoutExtension(path)));
    }
}
