/*
 * Times how long a stored project takes to open in the editor, with a hand-written loop over the
 * same data as the yardstick. Setup builds one project and one set of encoded pictures, and both
 * benchmarks share them. A benchmark call makes its own host through Host(), which registers the
 * shared folder and database, so scene objects do not carry over between calls. Bare turns rows
 * into sprites through Decode, while the editor stage receives the same EncodedPictures as its
 * picture source; both routes end in ToSprite, so the decoding work is comparable.
 */
using BenchmarkDotNet.Attributes;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Bench;

/// <summary>
/// Opening a composed project of 500 placed elements in the editor on a headless host, frames stepped back to
/// back until the project is on the stage, against a baseline that reads the same rows, decodes the same 500
/// pictures and steps 500 frames over 500 plain sprite objects, in the same run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EditorLoadBench
{
    /// <summary>
    /// Serves both as the size of the project and as the number of frames Bare steps, so changing
    /// it scales the two together.
    /// </summary>
    private const int Placed = 500;

    private HeadlessHost setupHost = null!;
    private EditorBenchProject fixture = null!;
    private EncodedPictures pictures = null!;

    [GlobalSetup]
    public void Setup()
    {
        setupHost = new HeadlessHost();
        // The order matters: the fixture is built on the loop of setupHost, and the pictures need
        // the folder that the fixture provides.
        fixture = new EditorBenchProject(setupHost.Loop, Placed - 1, 0);
        pictures = new EncodedPictures(fixture.Folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Torn down in reverse order of creation, because the fixture was built on the host's
        // loop.
        fixture.Dispose();
        setupHost.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare: read the rows, decode 500 pictures, step 500 frames over 500 sprites")]
    public int Bare()
    {
        using var host = Host();
        var rows = ProjectElements.GetAllProjectElements(fixture.Project.id);
        host.WithScene(0, "Bare", _ =>
        {
            foreach (var row in rows)
            {
                var renderer = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
                renderer.Sprite = pictures.Decode(row.element!);
                renderer.Transform.LocalPosition = new System.Numerics.Vector3(row.x, row.y, row.z);
            }
        });
        host.LoadFirstScene();
        host.Step(Placed);
        return rows.Count;
    }

    [Benchmark(Description = "our editor load of 500 placed elements to projectLoaded")]
    public int OurLoad()
    {
        // The sprite cache outlives a single host, so without this a later call could reuse
        // sprites from an earlier one and skip the decoding being measured.
        Tools.RemoveAllSpritesFromCache();
        using var host = Host();
        host.WithScene(0, "Editor", _ =>
        {
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = fixture.Project);
            // Created before the controller because the controller's set-up callback below
            // captures this variable.
            var stage = new SceneObject("Stage").AddComponent<DecoEditionStage>(s =>
            {
                s.pictureSource = pictures;
                s.elementsInStageParentTransform = new SceneObject("Elements").Transform;
            });
            new SceneObject("Editor").AddComponent<DecoEditionController>(c =>
            {
                c.decoEditionStage = stage;
                c.editionState = DecoEditionState.Current;
            });
        });
        host.Loop.LoadSceneAsync(0);
        // A missing AppState compares as null == true, which is false, so stepping goes on until
        // the service exists and reports the project as loaded.
        return host.StepUntil(() => host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 100_000);
    }

    /// <summary>
    /// Both benchmarks call this inside the timed part, so the cost of creating a host is in both
    /// figures. The caller disposes the host; the database it registers still belongs to the
    /// fixture.
    /// </summary>
    private HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Loop.Services.Set(new AppFolderPaths(fixture.Folder));
        host.Loop.Services.Set(fixture.Db);
        return host;
    }

    /// <summary>The pictures of the composed elements as PNG bytes in memory, decoded on every request as a download is.</summary>
    private sealed class EncodedPictures : IStagePictureSource
    {
        private readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);
        private readonly string folder;

        public EncodedPictures(string folder)
        {
            this.folder = folder;
            // The fixed seed gives the pictures the same colours in every run, which keeps the PNG
            // bytes to decode the same.
            var random = new Random(5);
            foreach (var id in ProjectComposer.PictureRemoteIds)
            {
                var picture = new Picture(256, 320);
                picture.Fill(new Rgba32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
                bytes[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = picture.EncodePng();
            }
        }

        public bool Ready => true;

        /// <summary>
        /// Completes at once from memory, ignoring referenceFolder, and gives a null sprite for a
        /// name that is not among the remote ids. The name must be the id in invariant digits, as
        /// the constructor stores it.
        /// </summary>
        public Task<Sprite?> DownloadImage(string imageName, string referenceFolder) =>
            Task.FromResult(bytes.TryGetValue(imageName, out var png) ? ToSprite(png, imageName) : null);

        /// <summary>The picture an element shows: its file-store picture, or its user picture file.</summary>
        public Sprite? Decode(Element element)
        {
            if (bytes.TryGetValue(element.remote_id.ToString(System.Globalization.CultureInfo.InvariantCulture), out var png))
            {
                return ToSprite(png, element.remote_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            // Reached only when the remote id has no encoded picture. An element without an image
            // path, or whose file does not exist, yields null and so a renderer without a sprite.
            var path = element.image_path is { } name ? Path.Combine(folder, "user-elements", "Sprites", "elements", name) : null;
            return path is not null && File.Exists(path) ? ToSprite(File.ReadAllBytes(path), element.image_path!) : null;
        }

        private static Sprite? ToSprite(byte[] png, string name) =>
            Picture.TryDecode(png, out var picture, out _) && picture is not null ? Tools.Texture2DToSprite(Tools.ToTexture(picture, name)) : null;
    }
}
