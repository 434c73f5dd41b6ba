/*
 * Rebuilds a shared creation as a local project. DownloadCreationFromDatabase fetches the
 * document, creates the project row, then walks "project_elements" and ties each entry to a local
 * element, matched by its attributes when it has a group and attributes, and by remote id
 * otherwise. Two dictionaries that live for one call let repeated entries share one element. The
 * readers at the end turn loosely typed field values into typed ones and fall back to defaults.
 * DownloadWrites collects the ids of new rows as they are created, so the catch block can delete
 * them when a later step throws.
 */
using System.Globalization;
using System.Text;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.FirebaseModels;

/// <summary>The download of a creation into a new local project.</summary>
public partial class FirebaseCreation
{
    /// <summary>
    /// Logged on each path that returns a project, including the two where there is nothing to
    /// place.
    /// </summary>
    public const string DownloadedLog = "Datos descargados exitosamente.";

    /// <summary>The target the loading bar creeps toward while the creation is built (the bar clamps it).</summary>
    public const float DownloadTargetPercentage = 30;

    /// <summary>The share of the loading progress the creation's elements fill.</summary>
    public const float DownloadShare = 0.3f;

    /// <summary>
    /// Builds a new local project from a creation document, finding or creating the local element of each
    /// placed element; none when the document is missing or anything fails, and then nothing it wrote stays.
    /// </summary>
    public static async Task<Project?> DownloadCreationFromDatabase(string documentId, bool makeProjectEditable, bool openCreationWithOnlyGarlands,
        CreationServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        // Declared outside the try so that the catch block can reach it.
        var written = new DownloadWrites();
        try
        {
            var snapshot = await RemoteContentState.RequireFirestore().Collection(Collection).Document(documentId).GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Log.Error("El documento con ID " + documentId + " no existe.");
                return null;
            }
            var fields = snapshot.ToDictionary()!;
            // An absent title becomes empty text, but a title stored as null throws. That happens
            // before the project is created, so the catch has nothing to delete.
            var title = fields.TryGetValue("title", out var t)
                ? (t ?? throw new InvalidDataException("The creation's title holds null.")).ToString()
                : "";
            var project = Project.CreateProject(title, 1, makeProjectEditable ? documentId : null);
            // Recorded straight after creation, before any later step can throw; otherwise a
            // failure would leave the project row behind.
            written.Project = project.id;
            // A missing or wrong-typed list is not a failure: the caller gets a project with no
            // placed elements.
            if (fields.GetValueOrDefault("project_elements") is not List<object?> list)
            {
                Log.Info(DownloadedLog);
                return project;
            }
            // OfType drops nulls and anything that is not a map, so the count used below covers
            // only readable entries.
            var entries = list.OfType<Dictionary<string, object?>>().ToList();
            var bar = services.LoadingBar;
            // Progress is added on top of the bar's current value rather than restarted from zero;
            // with no bar the value goes unused.
            var loadingPercent = bar?.loadingPercent ?? 0f;
            bar?.SetTargetPercentage(DownloadTargetPercentage);
            // Leaves before the division below, which would have a zero divisor.
            if (entries.Count == 0)
            {
                Log.Info(DownloadedLog);
                return project;
            }
            // The share is split evenly: with 60 entries each step is 0.3 / 60 = 0.005.
            var increase = DownloadShare / entries.Count;
            var remoteCache = new Dictionary<int, Element>();
            var attributeCache = new Dictionary<string, Element>();
            // Matters for numbers stored as text: GetFloat reads "1,5" as 1.5 where the comma is
            // the decimal separator, but as 15 where it separates thousands.
            var culture = services.Culture;
            foreach (var entry in entries)
            {
                var remoteId = GetInt(entry, "remote_id", 0, culture);
                var categoryId = GetInt(entry, "category_id", 0, culture);
                // Kept nullable so that an entry without a group stays distinct from group 0; the
                // choice of branch below depends on it.
                var groupId = GetNullableInt(entry, "group_id", culture);
                // A null group compares as different from the garlands group, so in garlands-only
                // mode an entry without a group is kept only when its category is backgrounds.
                if (openCreationWithOnlyGarlands && groupId != Group.MY_GARLANDS_GROUP && categoryId != Category.BACKGROUNDS_CATEGORY)
                {
                    continue;
                }
                var record = CreateProjectElement(entry, culture);
                Element element;
                // Both parts are needed: an entry with a group but an empty attribute list goes by
                // remote id. SaveCreation writes attributes only for elements whose remote id is
                // 0, which therefore cannot be found by that id.
                if (groupId is { } group && TryGetAttributes(entry, culture, out var attributes))
                {
                    element = await GetOrCreateElementForAttributes(group, record.scale, categoryId, attributes, attributeCache, services, written);
                    record.element_id = element.id;
                }
                else
                {
                    element = GetRemoteElement(remoteId, categoryId, entry, remoteCache, culture, written);
                }
                // The placed row needs no entry in the write record, because Undo deletes placed
                // rows by project id.
                ProjectElements.CreateProjectElementFromExisting(project.id, record, element);
                if (bar is not null)
                {
                    bar.UpdateLoadingBar(loadingPercent, 0.2f);
                    loadingPercent += increase;
                    bar.loadingPercent = loadingPercent;
                }
            }
            Log.Info(DownloadedLog);
            return project;
        }
        catch (Exception e)
        {
            Log.Error("Error descargando datos: " + e.Message);
            // Must run before returning, since rows are written as the loop goes. The caller gets
            // the same null as for a missing document; only the log tells them apart.
            written.Undo();
            return null;
        }
    }

    /// <summary>An unsaved placed record with the position, rotation, layer, scale and flip of an element map.</summary>
    public static ProjectElements CreateProjectElement(IReadOnlyDictionary<string, object?> entry, IFormatProvider culture) => new()
    {
        x = GetFloat(entry, "x", 0, culture),
        y = GetFloat(entry, "y", 0, culture),
        z = GetFloat(entry, "z", 0, culture),
        rotation_angle = GetFloat(entry, "rotation_angle", 0, culture),
        order_index = GetInt(entry, "order_index", 0, culture),
        scale = GetFloat(entry, "scale", 1, culture),
        is_flipped = GetBool(entry, "is_flipped", false) ? 1 : 0,
    };

    /// <summary>The unsaved attribute records of an entry's "attributes" list; false when there are none.</summary>
    public static bool TryGetAttributes(IReadOnlyDictionary<string, object?> entry, IFormatProvider culture, out List<ElementAttribute> attributes)
    {
        // Set first so that the caller gets an empty list, never null, when the field is absent or
        // not a list.
        attributes = [];
        if (entry.GetValueOrDefault("attributes") is List<object?> list)
        {
            // These records are not inserted here. They serve as search terms, and are stored only
            // if a new element has to be created for them.
            attributes = list.OfType<Dictionary<string, object?>>()
                .Select(item => ElementAttribute.CreateElementAttributeWithoutInsert(GetInt(item, "type", 0, culture), GetString(item, "value", "", culture)))
                .ToList();
        }
        return attributes.Count > 0;
    }

    /// <summary>
    /// Looks in this download's cache, then asks the services for a matching element, and creates
    /// one only when both fail. Scale and category are not part of the key, so a new element takes
    /// them from the first entry that needs it; later entries with the same key reuse that element
    /// while their placed records keep their own scale.
    /// </summary>
    private static async Task<Element> GetOrCreateElementForAttributes(int groupId, float elementScale, int categoryId, List<ElementAttribute> attributes,
        Dictionary<string, Element> cache, CreationServices services, DownloadWrites written)
    {
        var key = BuildAttributesCacheKey(groupId, attributes);
        if (cache.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var element = await services.FindMatchingElement(groupId, attributes);
        if (element is null)
        {
            element = Element.CreateElement(groupId, elementScale, categoryId, 1, 0, 1, null, "", 0);
            // Noted before the attributes are inserted, so a failure among them still lets Undo
            // remove the element and those already stored. A matched element is never noted,
            // because it was not created here and must survive a failed download.
            written.Elements.Add(element.id);
            foreach (var attribute in attributes)
            {
                ElementAttribute.CreateElementAttributeFromAttribute(element.id, attribute);
            }
        }
        // Found and created elements are both kept, so the next entry with equal attributes skips
        // the search.
        cache[key] = element;
        return element;
    }

    /// <summary>
    /// Looks in the cache, then among the local elements, then creates. Remote id 0 means no
    /// identity: it is neither looked up nor cached, so two entries with id 0 get two separate
    /// elements instead of being merged into one.
    /// </summary>
    private static Element GetRemoteElement(int remoteId, int categoryId, IReadOnlyDictionary<string, object?> entry, Dictionary<int, Element> cache,
        IFormatProvider culture, DownloadWrites written)
    {
        if (remoteId != 0)
        {
            if (cache.TryGetValue(remoteId, out var cached))
            {
                return cached;
            }
            if (Element.GetElementByRemoteId(remoteId, false) is { } found)
            {
                // Cached but not added to the write record, since Undo would otherwise delete an
                // element that existed before the download.
                cache[remoteId] = found;
                return found;
            }
        }
        var element = Element.CreateRemoteElement(remoteId, categoryId, 1, GetInt(entry, "sort_menu", 0, culture),
            GetNullableInt(entry, "collection_id", culture), GetNullableInt(entry, "recompense_id", culture));
        written.Elements.Add(element.id);
        if (remoteId != 0)
        {
            cache[remoteId] = element;
        }
        return element;
    }

    /// <summary>The group, "|", then each attribute as type ":" value "|", ordered by type and then by value.</summary>
    public static string BuildAttributesCacheKey(int groupId, IEnumerable<ElementAttribute> attributes)
    {
        var key = new StringBuilder(groupId.ToString(CultureInfo.InvariantCulture)).Append('|');
        // Sorting makes the key independent of list order: group 7 with (2, "b") and (1, "a")
        // gives "7|1:a|2:b|", as does the reverse order. Ordinal comparison keeps that order the
        // same under any device culture. A null value sorts as empty text and appends nothing, so
        // null and empty values share a key.
        foreach (var attribute in attributes.OrderBy(a => a.type).ThenBy(a => a.value ?? "", StringComparer.Ordinal))
        {
            key.Append(attribute.type.ToString(CultureInfo.InvariantCulture)).Append(':').Append(attribute.value).Append('|');
        }
        return key.ToString();
    }

    // ---- Tolerant readers ----------------------------------------------------------------------

    /// <summary>An integer of any stored kind: 64-bit keeps its low 32 bits, a double rounds halves to even, text in the device format.</summary>
    public static int GetInt(IReadOnlyDictionary<string, object?> map, string key, int defaultValue, IFormatProvider culture) =>
        map.GetValueOrDefault(key) switch
        {
            null => defaultValue,
            int i => i,
            long l => unchecked((int)l),
            double d => Convert.ToInt32(d, CultureInfo.InvariantCulture),
            float f => Convert.ToInt32(f, CultureInfo.InvariantCulture),
            string s => int.TryParse(s, NumberStyles.Integer, culture, out var parsed) ? parsed : defaultValue,
            _ => defaultValue,
        };

    /// <summary>
    /// Gives null only when the field is absent or null. A value that is present but unreadable,
    /// such as the text "abc", gives 0.
    /// </summary>
    public static int? GetNullableInt(IReadOnlyDictionary<string, object?> map, string key, IFormatProvider culture) =>
        map.GetValueOrDefault(key) is null ? null : GetInt(map, key, 0, culture);

    /// <summary>A float of any stored number kind, or of text in the device format.</summary>
    public static float GetFloat(IReadOnlyDictionary<string, object?> map, string key, float defaultValue, IFormatProvider culture) =>
        map.GetValueOrDefault(key) switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            long l => l,
            string s => float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, culture, out var parsed) ? parsed : defaultValue,
            _ => defaultValue,
        };

    /// <summary>A boolean, a non-zero number, or the text "true"/"false" in any case.</summary>
    public static bool GetBool(IReadOnlyDictionary<string, object?> map, string key, bool defaultValue) =>
        map.GetValueOrDefault(key) switch
        {
            bool b => b,
            int i => i != 0,
            long l => l != 0,
            float f => Math.Abs(f) > float.Epsilon,
            double d => Math.Abs(d) > double.Epsilon,
            string s when s.Equals("true", StringComparison.OrdinalIgnoreCase) => true,
            string s when s.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
            _ => defaultValue,
        };

    /// <summary>The value's text form (numbers in the device format); the default when absent or null.</summary>
    public static string GetString(IReadOnlyDictionary<string, object?> map, string key, string defaultValue, IFormatProvider culture) =>
        map.GetValueOrDefault(key) switch
        {
            null => defaultValue,
            string s => s,
            IFormattable f => f.ToString(null, culture),
            var other => other.ToString() ?? defaultValue,
        };

    /// <summary>What one download has written, so a failure can take it back.</summary>
    private sealed class DownloadWrites
    {
        /// <summary>
        /// Null until the project row exists, which tells Undo to leave the project tables alone.
        /// </summary>
        public int? Project;
        public List<int> Elements { get; } = [];

        /// <summary>
        /// Deletes only what was recorded, and is harmless to call when nothing was.
        /// </summary>
        public void Undo()
        {
            try
            {
                // The deletions are run together through one transaction call rather than as
                // separate writes.
                DbTransaction.Run(SharedConnection.Current, () =>
                {
                    if (Project is { } project)
                    {
                        // Rows that point to others go first: placed rows before their project
                        // and, further down, attributes before their element. Elements come last
                        // because the placed rows refer to them.
                        RowMapper.Execute("DELETE FROM project_elements WHERE project_id = ?", project);
                        RowMapper.Execute("DELETE FROM projects WHERE id = ?", project);
                    }
                    foreach (var element in Elements)
                    {
                        RowMapper.Execute("DELETE FROM element_attributes WHERE element_id = ?", element);
                        RowMapper.Execute("DELETE FROM elements WHERE id = ?", element);
                    }
                });
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                // A database error is logged and not rethrown, so the download still ends with
                // null. Other exception types pass through to the caller.
                Log.Error("Error descargando datos: " + e.Message);
            }
        }
    }
}
