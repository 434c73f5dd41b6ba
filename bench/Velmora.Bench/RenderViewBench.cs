using BenchmarkDotNet.Attributes;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The export screen's render view opening on a project's 20 stored renders (each file read, decoded into a texture
/// and a sprite, then the carousel shown), against a bare loop reading and decoding the same files into textures.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RenderViewBench
{
    private const int Renders = 20;

    private HeadlessHost host = null!;
    private EditorBenchProject fixture = null!;
    private ExportDecoScreenComponent screen = null!;
    private List<string> paths = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1080, 1920);
        Log.SetConsoleEnabled(false);
        fixture = new EditorBenchProject(host.Loop, 10, 0);
        host.WithScene(0, "Editor", scene =>
        {
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = fixture.Project);
            DecoEditionSceneBuilder.Build(scene, new SolidPictures());
        });
        host.Loop.LoadSceneAsync(0);
        host.StepUntil(() => host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 200_000);
        host.Step(3);
        screen = DecoEditionModule.instance?.exportDecoScreenComponent ?? throw new InvalidOperationException("The editor has no export screen.");
        screen.screenGO!.SetActive(true);
        // Renders as the function leaves them: large pictures with detail, so decoding dominates as it does in use.
        var random = new Random(11);
        var now = DateTime.UtcNow;
        for (var i = 0; i < Renders; i++)
        {
            var picture = new Picture(768, 1152);
            random.NextBytes(picture.Pixels);
            for (var a = 3; a < picture.Pixels.Length; a += 4)
            {
                picture.Pixels[a] = 255;
            }
            RealismRender.Store(Tools.PersistentDataPath, fixture.Project.id, picture.EncodePng(), now.AddSeconds(-i));
        }
        paths = RealismRender.StoredRenders(Tools.PersistentDataPath, fixture.Project.id);
        Log.SetConsoleEnabled(true);
        Console.WriteLine($"// {paths.Count} renders of 768x1152 in {Path.GetDirectoryName(paths[0])}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        fixture.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare loop: read and decode the 20 render files into textures")]
    public int BareDecode()
    {
        var decoded = 0;
        foreach (var path in paths)
        {
            if (Picture.TryDecode(File.ReadAllBytes(path), out var picture, out _) && picture is not null)
            {
                decoded += new Texture(picture.Width, picture.Height, picture.Pixels, "Bare").Width > 0 ? 1 : 0;
            }
        }
        return decoded;
    }

    private List<Texture> kept = [];

    // Not the baseline: the same loop holding its textures until the next run, as the view holds its renders; the
    // gap between it and the baseline is what keeping 20 decoded pictures alive costs (fresh memory, fuller collections).
    [Benchmark(Description = "bare loop keeping its textures, as the view keeps its renders")]
    public int BareDecodeKept()
    {
        kept.ForEach(t => t.Destroy());
        kept = [];
        foreach (var path in paths)
        {
            if (Picture.TryDecode(File.ReadAllBytes(path), out var picture, out _) && picture is not null)
            {
                kept.Add(new Texture(picture.Width, picture.Height, picture.Pixels, "Bare"));
            }
        }
        return kept.Count;
    }

    [Benchmark(Description = "the render view opening on 20 stored renders")]
    public int OpenRenderView()
    {
        screen.LoadPreviousRealismDecos();
        screen.ShowPreviousRenders();
        var shown = screen.previousRealismGeneratedSprites.Count;
        screen.OnPressBackFromRealismButton();
        return shown;
    }
}
