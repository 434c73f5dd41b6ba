using BenchmarkDotNet.Attributes;
using Velmora.Common.CataloguePictures;
using Velmora.Engine.Pictures;

namespace Velmora.Bench;

/// <summary>
/// Drawing and encoding one catalogue picture of each kind, against encoding that same finished picture as PNG
/// (the bare baseline: the work a stored file would still cost).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CataloguePictureBench
{
    internal static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    // One element of each kind, described as its pack row describes it.
    internal static readonly Dictionary<string, ElementFacts> Kinds = new()
    {
        ["Balloon"] = Row("Globo de látex rojo 12\"", 72, material: 1),
        ["FoilNumber"] = Row("Globo número 7 dorado 34\"", 0),
        ["FoilLetter"] = Row("Globo letra K dorado", 0),
        ["FoilShape"] = Row("Globo estrella rojo", 0),
        ["Sign"] = Row("Letrero Feliz Cumpleaños de foil dorado", 0),
        ["Garland"] = Row("Guirnalda básica", 80, category: 4),
        ["BalloonColumn"] = Row("Columna de globos clásica", 0),
        ["BackdropPanel"] = Row("Arco chico rosa", 85),
        ["Frame"] = Row("Arco redondo dorado", 0),
        ["Curtain"] = Row("Cortina de flecos plateada", 0),
        ["Background"] = Row("Playa", 0, category: 3),
        ["Prop"] = Row("Oso de peluche marrón", 0),
        // A set of three light drawn objects: three copies, each laid over the soft outline a white object gets.
        ["PropSet"] = Row("Cilindros blancos (juego de 3)", 0),
        ["Person"] = Row("Novia", 0, category: 2),
        ["Neon"] = Row("Letrero de neón estrella azul", 0),
        ["Colourable"] = Row("Globo número 5 colorable", 0) with { ColourableId = "number_5" },
    };

    private CataloguePainter painter = null!;
    private CatalogueEntry entry = null!;
    private Picture finished = null!;
    private bool silhouette;

    // Balloons, garlands and columns are rendered through the garland builder: BalloonPictureBench measures them.
    [Params("FoilNumber", "FoilLetter", "FoilShape", "Sign", "BackdropPanel", "Frame", "Curtain", "Background", "Prop", "PropSet", "Person", "Neon", "Colourable")]
    public string Kind { get; set; } = "FoilNumber";

    [GlobalSetup]
    public void Setup()
    {
        painter = new CataloguePainter(EmojiSet.Load(Resources), Path.Combine(Resources, "Fonts", CataloguePainter.BoldFontFileName));
        entry = PictureRules.Resolve(Kinds[Kind]);
        silhouette = entry.Kind == PictureKind.Colourable;
        finished = painter.Draw(entry, silhouette);
    }

    [Benchmark(Baseline = true)]
    public byte[] EncodeFinishedPicture() => finished.EncodePng();

    [Benchmark]
    public byte[] DrawAndEncode() => painter.DrawPng(entry, silhouette);

    internal static ElementFacts Row(string title, int group, int category = 1, int material = -1) =>
        new(1, category, 0, title, null, group, null, material, null, null, [], 0);
}
