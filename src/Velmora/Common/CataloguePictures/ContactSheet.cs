using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// Every catalogue element's picture in one labelled grid (id, kind, title), written as a PNG: the way to look at all
/// the drawn pictures at once.
/// </summary>
public static class ContactSheet
{
    public const int Columns = 36;
    public const int CellWidth = 150;
    public const int CellHeight = 190;
    private const int PictureHeight = 140;
    private const string LabelFontFileName = "OpenSans_400Regular.ttf";

    /// <summary>Opens (and on a fresh folder creates) the database of the composed app, draws the sheet and writes it; ends with the number of cells.</summary>
    /// <param name="gl">Where balloons, garlands and columns are rendered through the garland builder; without one they are painted.</param>
    public static async Task<int> WriteAsync(AppComposition app, string file, IGlThread? gl = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!app.Database.Open() || app.Database.Connection is not { } db)
        {
            throw new InvalidOperationException("The database could not be opened for the contact sheet.");
        }
        var description = CatalogueDescription.Read(db, app.Backend.ReadCollection);
        var resources = Path.Combine(app.Folders.InstallPath, TextResources.FolderName);
        var painter = new CataloguePainter(EmojiSet.Load(resources), Path.Combine(resources, "Fonts", CataloguePainter.BoldFontFileName));
        var drawer = new CataloguePictureDrawer(painter, () => description, balloons: gl is null ? null : new BalloonPictureRenderer(gl, app.BalloonBuilder));
        var entries = description.All.ToList();
        // Painted cells are drawn in parallel on workers; rendered ones wait for the GL thread without holding one.
        var pictures = await Task.WhenAll(entries.Select(e => Task.Run(() => drawer.DrawAsync(e))));
        var sheet = Compose(entries, pictures, Path.Combine(resources, "Fonts", LabelFontFileName));
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }
        File.WriteAllBytes(file, sheet.EncodePng());
        return description.All.Count();
    }

    /// <summary>The sheet of the given entries, drawn in parallel cell by cell.</summary>
    public static Picture Draw(IReadOnlyList<CatalogueEntry> entries, CataloguePainter painter, string labelFont)
    {
        ArgumentNullException.ThrowIfNull(painter);
        return Draw(entries, painter.Draw, labelFont);
    }

    /// <summary>The sheet of the given entries, each drawn by <paramref name="draw"/>, in parallel cell by cell.</summary>
    public static Picture Draw(IReadOnlyList<CatalogueEntry> entries, Func<CatalogueEntry, Picture> draw, string labelFont)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(draw);
        var pictures = new Picture[entries.Count];
        Parallel.For(0, entries.Count, i => pictures[i] = draw(entries[i]));
        return Compose(entries, pictures, labelFont);
    }

    // The grid of the drawn pictures, each cell labelled with its element's id, kind and title.
    private static Picture Compose(IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<Picture> pictures, string labelFont)
    {
        var rows = Math.Max(1, (entries.Count + Columns - 1) / Columns);
        using var canvas = new VectorCanvas(Columns * CellWidth, rows * CellHeight);
        canvas.FillAll(VectorPaint.Solid(new Rgba32(236, 236, 240, 255)));
        var checker = VectorPaint.Solid(new Rgba32(252, 252, 252, 255));
        for (var i = 0; i < entries.Count; i++)
        {
            var x = i % Columns * CellWidth;
            var y = i / Columns * CellHeight;
            using (var cell = VectorPath.Rectangle(x + 3, y + 3, CellWidth - 6, CellHeight - 6, 6))
            {
                canvas.Fill(cell, checker);
            }
            canvas.DrawPicture(pictures[i], x + 6, y + 6, CellWidth - 12, PictureHeight - 6);
            var entry = entries[i];
            Label(canvas, labelFont, entry.RemoteId + " " + entry.Kind, x + 6, y + PictureHeight + 16, CellWidth - 12, new Rgba32(40, 40, 60, 255));
            Label(canvas, labelFont, entry.Facts.Title ?? UntitledLabel(entry), x + 6, y + PictureHeight + 36, CellWidth - 12, new Rgba32(100, 100, 110, 255));
        }
        return canvas.ToPicture();
    }

    /// <summary>
    /// The label of an untitled element on the sheet alone (its stored row keeps no title): a garland is named by its
    /// blocks' colours and its shape ("pink, white and gold arch · 3 blocks"), anything else by the rule that drew it.
    /// </summary>
    public static string UntitledLabel(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Kind != PictureKind.Garland || entry.Facts.Blocks.Count == 0)
        {
            return "(" + entry.Rule + ")";
        }
        var names = entry.Facts.Blocks.Select(b => NearestColourName(b.Colour)).Distinct().ToList();
        var colours = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        var shape = entry.Asset == "garland:tower" ? "tower" : "arch";
        return colours + " " + shape + " · " + entry.Facts.Blocks.Count + (entry.Facts.Blocks.Count == 1 ? " block" : " blocks");
    }

    // The English word of the colour table nearest to the colour.
    private static string NearestColourName(Rgba32 colour) =>
        TitleWords.Colours.MinBy(c => PictureRules.TryHex(c.Gives) is { } named
            ? Math.Pow(named.R - colour.R, 2) + Math.Pow(named.G - colour.G, 2) + Math.Pow(named.B - colour.B, 2) : double.MaxValue)!.Singular["en"][0];

    private static void Label(VectorCanvas canvas, string font, string text, float x, float baseline, float width, Rgba32 colour)
    {
        using var glyphs = VectorPath.Glyphs(font, text, 13);
        var (_, _, w, _) = glyphs.Bounds;
        // A long title is shrunk to the cell's width rather than cut.
        var scale = w > width ? width / w : 1f;
        using var placed = glyphs.Transformed(scale, scale, x, baseline);
        canvas.Fill(placed, VectorPaint.Solid(colour));
    }
}
