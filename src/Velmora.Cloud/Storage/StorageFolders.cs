/*
 * Names the picture bucket's folders as slash-separated paths with no slash at either end, the
 * form StorageRules compares upload paths with.
 */
namespace Velmora.Cloud.Storage;

/// <summary>The folders of the picture bucket the app reads and writes.</summary>
public static class StorageFolders
{
    public const string Categories = "categories";
    public const string Collections = "collections";
    public const string Elements = "elements";
    public const string ElementThumbs = "elements/thumbs";
    /// <summary>
    /// StorageRules accepts only three-part paths here, these two plus the file name, so another
    /// depth would refuse garland uploads.
    /// </summary>
    public const string GarlandTemp = "elements/garland-temp";
    /// <summary>
    /// Matched as one whole part in a StorageRules list pattern, so it must stay a constant without
    /// a slash.
    /// </summary>
    public const string Creations = "creations";
    public const string CreationThumbs = "creations/thumbs";
    public const string CreationCategories = "creation-categories";
    public const string Colorables = "colorables";
    public const string Config = "config";
    public const string SeasonBanner = "config/season_banner_of_elements";
    public const string HomeNotification = "config/home_notification_modal";
    public const string Users = "users";

    /// <summary>
    /// Filled by hand: a new constant is missing here until it is added.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Categories, Collections, Elements, ElementThumbs, GarlandTemp, Creations, CreationThumbs, CreationCategories,
        Colorables, Config, SeasonBanner, HomeNotification, Users,
    ];
}
