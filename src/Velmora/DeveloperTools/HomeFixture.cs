using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.HomeScene;

namespace Velmora.DeveloperTools;

/// <summary>
/// Fills a data folder with projects for looking at home and measuring it: each a composed project (see
/// <see cref="ProjectComposer"/>) with a title in one of the six languages (some long, some with emoji), a
/// date spread over the past months, and a 512 x 512 PNG thumbnail. The same seed gives the same folder.
/// </summary>
public static class HomeFixture
{
    /// <summary>The thumbnails' side, as the editor writes them.</summary>
    public const int ThumbnailSide = 512;

    /// <summary>Titles in the six languages; the last ones are long or carry emoji.</summary>
    public static readonly IReadOnlyList<string> Titles =
    [
        "Cumpleaños de Sofía", "Baby shower in blue", "Chá de bebê da Ana", "Anniversaire de Léa", "Battesimo di Marco", "Hochzeit am See",
        "Arco orgánico dorado", "Garden party arch", "Festa junina colorida", "Mariage champêtre", "Festa di laurea", "Kindergeburtstag Dschungel",
        "Graduación 🎓 generación 2026", "Gender reveal 🎈🎀", "Fiesta sorpresa de quince años con columnas y guirnalda doble 💖",
        "Sommerfest der Freiwilligen Feuerwehr mit Ballongirlande und Fotowand",
    ];

    /// <summary>Composes <paramref name="count"/> projects in the open database and writes their thumbnails under the data folder.</summary>
    public static IReadOnlyList<Project> Fill(int count, int seed, string persistentDataPath, DateTime now)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var random = new Random(seed);
        var projects = new List<Project>(count);
        for (var i = 0; i < count; i++)
        {
            var composer = new ProjectComposer(seed + i);
            var project = composer.Compose(4 + random.Next(8), 0, persistentDataPath);
            project.title = Titles[random.Next(Titles.Count)];
            project.updated_at = now.AddHours(-random.Next(24 * 180));
            RowMapper.Update(project);
            var path = Path.Combine(persistentDataPath, ProjectThumbnails.FolderName, "Thumbnail_" + project.id.ToString(CultureInfo.InvariantCulture) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DataFolderFile.WriteAllBytes(persistentDataPath, path, Thumbnail(random, composer.Placements.Count).EncodePng());
            projects.Add(project);
        }
        return projects;
    }

    // A soft backdrop with one balloon per placed element, in the palette the seed picks.
    private static Picture Thumbnail(Random random, int balloons)
    {
        var picture = new Picture(ThumbnailSide, ThumbnailSide);
        var top = Tone(random, 225);
        var bottom = Tone(random, 200);
        var pixels = picture.Pixels;
        for (var y = 0; y < ThumbnailSide; y++)
        {
            var t = y / (float)ThumbnailSide;
            for (var x = 0; x < ThumbnailSide; x++)
            {
                var o = ((y * ThumbnailSide) + x) * 4;
                pixels[o] = (byte)(top.R + ((bottom.R - top.R) * t));
                pixels[o + 1] = (byte)(top.G + ((bottom.G - top.G) * t));
                pixels[o + 2] = (byte)(top.B + ((bottom.B - top.B) * t));
                pixels[o + 3] = 255;
            }
        }
        for (var b = 0; b < Math.Max(3, balloons); b++)
        {
            var color = Tone(random, 120);
            var r = 30 + random.Next(50);
            var cx = r + random.Next(ThumbnailSide - (2 * r));
            var cy = r + random.Next(ThumbnailSide - (2 * r));
            for (var y = cy - r; y <= cy + r; y++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    var dx = x - cx;
                    var dy = y - cy;
                    var d = (dx * dx) + (dy * dy);
                    if (d > r * r)
                    {
                        continue;
                    }
                    // A highlight toward the upper left gives the disc a balloon's shine.
                    var shine = Math.Max(0f, 1f - (MathF.Sqrt(((dx + (r / 3f)) * (dx + (r / 3f))) + ((dy + (r / 3f)) * (dy + (r / 3f)))) / (r * 0.6f)));
                    var o = ((y * ThumbnailSide) + x) * 4;
                    pixels[o] = (byte)Math.Min(255f, color.R + (shine * 90f));
                    pixels[o + 1] = (byte)Math.Min(255f, color.G + (shine * 90f));
                    pixels[o + 2] = (byte)Math.Min(255f, color.B + (shine * 90f));
                }
            }
        }
        return picture;
    }

    private static (byte R, byte G, byte B) Tone(Random random, int floor) =>
        ((byte)(floor + random.Next(256 - floor)), (byte)(floor + random.Next(256 - floor)), (byte)(floor + random.Next(256 - floor)));
}
