using System.Globalization;

namespace Velmora.DB.Models;

/// <summary>A dated part of a built-in content pack, released at <see cref="unlock_collection_at"/>.</summary>
[Table("collections")]
public class Collection
{
    public const int AVAILABLE_COLLECTION = 1;
    private const int DayUnitTextId = 73;

    [AutoIncrementKey]
    public int id { get; set; }
    public string? title { get; set; }
    public int? group_id { get; set; }
    public int available { get; set; }
    public int sort_menu { get; set; }
    public DateTime unlock_collection_at { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    /// <summary>The Spanish and the English title, filled by <see cref="GetAllCollections"/>.</summary>
    [NotStored]
    public string[] names { get; set; } = [];

    /// <summary>The interface language the titles are shown in, as given to <see cref="GetAllCollections"/>; none reads as English.</summary>
    [NotStored]
    public ILanguageSource? languages { get; private set; }

    /// <summary>
    /// The title in the interface language; the four languages without a stored title show the English one.
    /// </summary>
    [NotStored]
    public string? name
    {
        get
        {
            var language = languages?.LANG ?? ILanguageSource.English;
            if (language < names.Length)
            {
                return names[language];
            }
            return names.Length > ILanguageSource.English ? names[ILanguageSource.English] : names.FirstOrDefault();
        }
    }

    /// <summary>The time left until the release, or none once it has passed.</summary>
    [NotStored]
    public string? remainingTimeString { get; set; }

    /// <summary>
    /// Every collection, not available first and then the oldest first, with titles and countdowns in the
    /// given interface language (none while the app has no localisation).
    /// </summary>
    public static List<Collection> GetAllCollections(ILanguageSource? languages)
    {
        var collections = RowMapper.Query<Collection>("SELECT * FROM collections ORDER BY available, created_at");
        var spanish = TranslatedTexts.GetAllTranslationsForLanguage("collections", "title", 1);
        var english = TranslatedTexts.GetAllTranslationsForLanguage("collections", "title", 2);
        foreach (var collection in collections)
        {
            collection.names =
            [
                spanish.GetValueOrDefault(collection.id) ?? "Default Text 1",
                english.GetValueOrDefault(collection.id) ?? "Default Text 2",
            ];
            collection.languages = languages;
            collection.remainingTimeString = CalculateTimeRemaining(collection.unlock_collection_at, languages, out var left) ? left : null;
        }
        return collections;
    }

    public static List<Collection> GetCollectionsByGroup(int groupId) =>
        RowMapper.Query<Collection>("SELECT * FROM collections WHERE group_id = ?", groupId);

    /// <summary>Writes the collection as it is held; updated_at is left as it is.</summary>
    public static Collection UpdateCollection(Collection collection)
    {
        RowMapper.Update(collection);
        return collection;
    }

    public static List<int> GetUnlockedCollectionsIdsLocally() =>
        RowMapper.Query<Collection>("SELECT * FROM collections").Select(c => c.id).ToList();

    /// <summary>
    /// The countdown until a moment: whole days from 24 hours on, whole hours from 60 minutes on, else minutes,
    /// each rounded half to even; the unit of days is the interface word of the given language (none without one).
    /// False (and an empty text) once the moment is not in the future.
    /// </summary>
    public static bool CalculateTimeRemaining(DateTime targetDateTime, ILanguageSource? languages, out string result)
    {
        var now = DbClock.Now;
        if (targetDateTime <= now)
        {
            result = "";
            return false;
        }
        var span = targetDateTime - now;
        if (span >= TimeSpan.FromHours(24))
        {
            var days = (long)Math.Round(span.TotalDays, MidpointRounding.ToEven);
            var unit = languages?.GetUiName(DayUnitTextId) ?? "";
            result = string.Format(CultureInfo.InvariantCulture, "{0}", days) + " " + unit + (days >= 2 ? "s" : "");
        }
        else if (span >= TimeSpan.FromMinutes(60))
        {
            var hours = (long)Math.Round(span.TotalHours, MidpointRounding.ToEven);
            result = string.Format(CultureInfo.InvariantCulture, "{0} Hr", hours) + (hours >= 2 ? "s" : "");
        }
        else
        {
            var minutes = (long)Math.Round(span.TotalMinutes, MidpointRounding.ToEven);
            result = string.Format(CultureInfo.InvariantCulture, "{0} Min", minutes);
        }
        return true;
    }
}
