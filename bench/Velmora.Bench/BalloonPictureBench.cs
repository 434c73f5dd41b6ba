using BenchmarkDotNet.Attributes;
using Velmora.Common.CataloguePictures;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;

namespace Velmora.Bench;

/// <summary>
/// Rendering one balloon, garland or column picture through the garland builder on a GL thread (build, capture,
/// read-back, the painted string or topper) and encoding it, against encoding that same finished picture as PNG.
/// Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BalloonPictureBench
{
    private RaylibRenderThread gl = null!;
    private CataloguePictureDrawer drawer = null!;
    private CatalogueEntry entry = null!;
    private Picture finished = null!;

    [Params("Balloon", "Garland", "BalloonColumn")]
    public string Kind { get; set; } = "Balloon";

    [GlobalSetup]
    public void Setup()
    {
        var resources = CataloguePictureBench.Resources;
        var painter = new CataloguePainter(EmojiSet.Load(resources), Path.Combine(resources, "Fonts", CataloguePainter.BoldFontFileName));
        gl = new RaylibRenderThread(64, 64, "Velmora balloon picture bench");
        entry = PictureRules.Resolve(CataloguePictureBench.Kinds[Kind]);
        drawer = new CataloguePictureDrawer(painter, () => null, balloons: new BalloonPictureRenderer(gl, new Velmora.LoadGarland.GarlandPictureBuilder()));
        finished = drawer.Draw(entry);
    }

    [GlobalCleanup]
    public void Cleanup() => gl.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] EncodeFinishedPicture() => finished.EncodePng();

    [Benchmark]
    public byte[] RenderAndEncode() => drawer.Draw(entry).EncodePng();
}
