/*
 * Compares two picture and search functions with simpler work on the same input, in two
 * independent benchmark classes. The search class generates a catalogue, builds the index from it,
 * and refuses to start unless the index and a nested-loop scan agree on the number of hits. The
 * background class draws one synthetic photo and keeps it only as PNG bytes, which both of its
 * benchmarks decode anew on each call. Generated input is the same in every run, as it comes from
 * index arithmetic or a fixed random seed.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Pictures;
using Velmora.Functions.Pictures;
using Velmora.Functions.Search;

namespace Velmora.Bench;

/// <summary>
/// The catalogue search of the local functions host, called in-process: a two-word accented query over 20,000
/// elements with six-language titles, against a plain case-insensitive scan of the same titles for the same words.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CatalogueSearchBench
{
    private const int Elements = 20_000;
    /// <summary>
    /// The accents and the capitals are not in the matching titles, guirnalda and rosa, so only a
    /// search that folds both can find them.
    /// </summary>
    private const string Query = "guirnálda ROSÁ";

    /// <summary>
    /// The six columns are the languages, in the same order as in Colours and in the category
    /// titles; Setup joins column n of one table with column n of the other.
    /// </summary>
    private static readonly string[][] Nouns =
    [
        ["Guirnalda", "Garland", "Guirlanda", "Guirlande", "Ghirlanda", "Girlande"],
        ["Globo", "Balloon", "Balão", "Ballon", "Palloncino", "Ballon"],
        ["Cortina metálica", "Metallic curtain", "Cortina metálica", "Rideau métallisé", "Tenda metallizzata", "Metallic-Vorhang"],
        ["Fondo", "Background", "Fundo", "Fond", "Sfondo", "Hintergrund"],
        ["Mesa de postres", "Dessert table", "Mesa de doces", "Table à desserts", "Tavolo dei dolci", "Desserttisch"],
    ];

    private static readonly string[][] Colours =
    [
        ["rosa", "pink", "rosa", "rose", "rosa", "Rosa"],
        ["limón", "lemon", "limão", "citron", "limone", "Zitronengelb"],
        ["celeste", "sky blue", "celeste", "bleu ciel", "celeste", "Himmelblau"],
        ["lila", "lilac", "lilás", "lilas", "lilla", "Flieder"],
        ["dorado", "golden", "dourado", "doré", "dorato", "Gold"],
        ["coral", "coral", "coral", "corail", "corallo", "Koralle"],
        ["menta", "mint", "menta", "menthe", "menta", "Mint"],
    ];

    private CatalogueIndex index = null!;
    private string[][] titles = [];
    private string[] words = [];

    [GlobalSetup]
    public void Setup()
    {
        // Categories 1 to 8 get 0 as their second value and the others a number from 1 to 8: 9
        // gets 1, 16 gets 8 and 17 gets 1 again.
        var categories = Enumerable.Range(1, 40).Select(c => new CatalogueCategory(c, c > 8 ? ((c - 1) % 8) + 1 : 0,
            [$"Categoría {c}", $"Category {c}", $"Categoria {c}", $"Catégorie {c}", $"Categoria {c}", $"Kategorie {c}"])).ToList();
        var elements = new List<CatalogueElement>(Elements);
        for (var i = 0; i < Elements; i++)
        {
            var noun = Nouns[i % Nouns.Length];
            // The colour advances once per full round of the 5 nouns, so all 35 pairs appear
            // before one repeats. Garland with pink falls on multiples of 35, which makes 572
            // matches among 20,000 elements.
            var colour = Colours[(i / Nouns.Length) % Colours.Length];
            var title = Enumerable.Range(0, 6).Select(l => $"{noun[l]} {colour[l]} {i}").ToArray();
            elements.Add(new CatalogueElement(i + 1, (i % 40) + 1, 0, 0, 0, title, null));
        }
        index = new CatalogueIndex(categories, elements);
        titles = elements.Select(e => e.Titles.ToArray()).ToArray();
        // The scan is given the words without their accents, which it could not ignore by itself.
        words = Query.Replace('á', 'a').Replace('Á', 'A').Split(' ');
        // Guards the comparison: a search that found nothing, or something other than the scan
        // did, would make the two timings meaningless.
        if (Accented() == 0 || Accented() != PlainScan())
        {
            throw new InvalidOperationException("The search and the scan should find the same elements.");
        }
    }

    /// <summary>
    /// Counts the elements where each word occurs in at least one title. The words may match in
    /// different languages, and both inner loops stop as soon as the answer is known.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int PlainScan()
    {
        var found = 0;
        foreach (var own in titles)
        {
            var all = true;
            foreach (var word in words)
            {
                var any = false;
                foreach (var title in own)
                {
                    if (title.Contains(word, StringComparison.OrdinalIgnoreCase))
                    {
                        any = true;
                        break;
                    }
                }
                if (!any)
                {
                    all = false;
                    break;
                }
            }
            if (all)
            {
                found++;
            }
        }
        return found;
    }

    [Benchmark]
    public int Accented() => index.Search(Query, null, "es").Total;
}

/// <summary>
/// Background removal as the host runs it (decode, GrabCut at about 512 pixels with 5 iterations, mask scaled up,
/// PNG encode) on a 1024 × 1024 photo-like picture, against decoding and encoding that same PNG.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class RemoveBackgroundBench
{
    private byte[] png = [];

    [GlobalSetup]
    public void Setup() => png = Photo(1024, 1024).EncodePng();

    [Benchmark(Baseline = true)]
    public int DecodeAndEncode() => Picture.Decode(png).EncodePng().Length;

    /// <summary>
    /// Includes the same decode and encode as the baseline, so the difference between the two is
    /// roughly the cost of the removal itself.
    /// </summary>
    [Benchmark]
    public int RemoveBackground() => BackgroundRemoval.Remove(Picture.Decode(png), BackgroundRemoval.DefaultIterations).EncodePng().Length;

    /// <summary>A wooden-wall background over the whole frame with an off-centre shaded balloon and a striped box.</summary>
    private static Picture Photo(int width, int height)
    {
        var random = new Random(7);
        var photo = new Picture(width, height);
        // Centre and radii of the balloon as fractions of the frame; at 1024 pixels the centre is
        // near (645, 430) and the radii are about 174 and 236.
        double cx = width * 0.63, cy = height * 0.42, rx = width * 0.17, ry = height * 0.23;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                double ex = (x - cx) / rx, ey = (y - cy) / ry;
                var inBox = x >= width * 0.52 && x < width * 0.74 && y >= height * 0.62 && y < height * 0.8;
                double r, g, b;
                // Inside the ellipse when the scaled distance is at most 1. Tested before the box,
                // so the balloon covers the box where the two overlap.
                if ((ex * ex) + (ey * ey) <= 1)
                {
                    // Brightest, at 1.0, up and to the left of the centre, fading to 0.55 at a
                    // scaled distance of 1 from that spot and staying there beyond it.
                    var light = 0.55 + (0.45 * Math.Max(0, 1 - Math.Sqrt(((ex + 0.35) * (ex + 0.35)) + ((ey + 0.35) * (ey + 0.35)))));
                    (r, g, b) = (215 * light, 35 * light, 55 * light);
                }
                else if (inBox)
                {
                    // Integer division makes 6-pixel cells, and adding both directions alternates
                    // them like a chessboard.
                    var stripe = ((x / 6) + (y / 6)) % 2 == 0 ? 1.0 : 0.86;
                    (r, g, b) = (20 * stripe, 150 * stripe, 160 * stripe);
                }
                else
                {
                    // Vertical planks, 113 pixels wide at a width of 1024, alternate between 1.0
                    // and 0.9. The sine adds wavy grain between 0.76 and 1.0, and the minimum of 8
                    // keeps the divisor above zero for tiny pictures.
                    var shade = ((x / Math.Max(8, width / 9)) % 2 == 0 ? 1.0 : 0.9) * (0.88 + (0.12 * Math.Sin((y * 0.21) + (Math.Sin(x * 0.05) * 3))));
                    (r, g, b) = (196 * shade, 160 * shade, 118 * shade);
                }
                // Four bytes per pixel, row by row: at width 1024, x = 2 and y = 1 give 4104.
                var i = ((y * width) + x) * 4;
                // The upper bound of Next is exclusive, so the noise runs from -10 to 10. The
                // present colours stay within about 7 to 225; the clamp matters if they are
                // changed, as the cast to byte would not saturate.
                photo.Pixels[i] = (byte)Math.Clamp(r + random.Next(-10, 11), 0, 255);
                photo.Pixels[i + 1] = (byte)Math.Clamp(g + random.Next(-10, 11), 0, 255);
                photo.Pixels[i + 2] = (byte)Math.Clamp(b + random.Next(-10, 11), 0, 255);
                photo.Pixels[i + 3] = 255;
            }
        }
        return photo;
    }
}
