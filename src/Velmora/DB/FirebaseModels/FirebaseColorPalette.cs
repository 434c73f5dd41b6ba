/*
 * Reads one Firestore document and turns its "palettes" list into typed records, each holding an
 * id and a list of colours. GetAllColorPalettes returns the list held by FirebaseCacheManager when
 * there is one; otherwise it fetches the document, converts it entry by entry and hands the result
 * to that cache before returning it. A wrong shape at document level gives null, while a
 * wrong-shaped palette or colour is logged and skipped, so one bad entry does not cost the rest.
 */
using System.Globalization;
using Velmora.Engine.Device;

namespace Velmora.DB.FirebaseModels;

/// <summary>A ready-made palette of balloon colours, and the reader of the palettes document (once per run).</summary>
public class FirebaseColorPalette
{
    public const string Collection = "AllPalettes";
    public const string Document = "AllPalettesDoc";

    public int id;
    public List<ColorPalette> colors = [];

    /// <summary>
    /// The palettes, from the cache after the first successful read; none after a failed read (nothing is kept,
    /// so the next call reads again).
    /// </summary>
    public static async Task<List<FirebaseColorPalette>?> GetAllColorPalettes()
    {
        if (FirebaseCacheManager.cachedFirebaseColorPalettes is { } cached)
        {
            return cached;
        }
        try
        {
            var snapshot = await RemoteContentState.RequireFirestore().Collection(Collection).Document(Document).GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Log.Error("[GetAllColorPalettes] Documento AllPalettesDoc no existe en Firestore.");
                return null;
            }
            if (!snapshot.TryGetValue("palettes", out var value))
            {
                Log.Error("[GetAllColorPalettes] El documento AllPalettesDoc no contiene 'palettes'.");
                return null;
            }
            // The pattern also fails on null, so a "palettes" field that is present but null ends
            // here and not at the check above.
            if (value is not List<object?> entries)
            {
                Log.Error("[GetAllColorPalettes] 'palettes' no es List<object>");
                return null;
            }
            var palettes = new List<FirebaseColorPalette>();
            for (var i = 0; i < entries.Count; i++)
            {
                // A skipped entry leaves no gap: a map, a text and a map give two palettes, so a
                // position in the result is not a position in the document.
                if (entries[i] is not Dictionary<string, object?> map)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "[GetAllColorPalettes] palette idx={0} no es Dictionary", i));
                    continue;
                }
                // Only an absent id becomes -1; a stored null still goes through RemoteValues.Int.
                var palette = new FirebaseColorPalette { id = map.TryGetValue("id", out var pid) ? RemoteValues.Int(pid) : -1 };
                // With "colors" absent or not a list, the palette is still added, with no colours
                // and no log line.
                if (map.GetValueOrDefault("colors") is List<object?> colours)
                {
                    for (var j = 0; j < colours.Count; j++)
                    {
                        if (colours[j] is not Dictionary<string, object?> colour)
                        {
                            Log.Error(string.Format(CultureInfo.InvariantCulture, "[GetAllColorPalettes] color idx={0} en palette {1} no es Dictionary", j, palette.id));
                            continue;
                        }
                        // White stands in for a hex that is absent or null, matching the field's
                        // own default.
                        palette.colors.Add(new ColorPalette
                        {
                            hex = colour.TryGetValue("hex", out var hex) && hex is not null ? RemoteValues.Text(hex) : "#FFFFFF",
                            material = RemoteValues.IntOf(colour, "material"),
                        });
                    }
                }
                palettes.Add(palette);
            }
            // Reached only once the whole list is converted, so an exception halfway never hands
            // over a partial list. An empty result is handed over too.
            FirebaseCacheManager.SaveFirebaseColorPalettes(palettes);
            Log.Info("[GetAllColorPalettes] Guardado en cache. Total palettes=" + Log.Num(palettes.Count));
            return palettes;
        }
        catch (Exception e)
        {
            Log.Error("[GetAllColorPalettes] Excepción: " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }
}

/// <summary>One colour of a palette: its hex text and balloon material.</summary>
public class ColorPalette
{
    public string hex = "#FFFFFF";
    public int material;
}
