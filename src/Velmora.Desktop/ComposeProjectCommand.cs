using System.Globalization;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Desktop;

/// <summary>
/// "compose-project --data-dir DIR --elements N [--seed S] [--sub-elements M] [--user-texts T] [--user-backdrops B] [--renders R]": installs the database in the
/// folder when it has none, composes a project there with the app's own database code and prints its id.
/// </summary>
public static class ComposeProjectCommand
{
    public const string Name = "compose-project";

    public const string Usage = "Usage: Velmora compose-project --data-dir DIR --elements N [--seed S] [--sub-elements M] [--user-texts T] [--user-backdrops B] [--renders R]";

    private const int BadUsage = 2;

    public static int Run(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        int? elements = null;
        var seed = 1;
        var subElements = 0;
        var userTexts = 0;
        var userBackdrops = 0;
        var renders = 0;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            var ok = args[i] switch
            {
                "--data-dir" => (dataDir = value) is not null,
                "--elements" => TryCount(value, out var n) && (elements = n) is not null,
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                "--sub-elements" => TryCount(value, out subElements),
                "--user-texts" => TryCount(value, out userTexts),
                "--user-backdrops" => TryCount(value, out userBackdrops),
                "--renders" => TryCount(value, out renders),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return BadUsage;
            }
            i++;
        }
        if (dataDir is null || elements is null)
        {
            Console.Error.WriteLine(Usage);
            return BadUsage;
        }
        return DataFolderDatabase.Run(dataDir, (folder, host, app) =>
        {
            var composer = new ProjectComposer(seed) { Garlands = ComposedGarlands.Saved };
            var project = composer.Compose(elements.Value, subElements, folder, userTexts, userBackdrops);
            DrawGarlandPictures(host, folder, composer.SavedGarlands, new BackendPictureSource(app.Backend.Storage));
            WriteRenders(folder, project.id, renders);
            Console.WriteLine(project.id.ToString(CultureInfo.InvariantCulture));
            return 0;
        });
    }

    /// <summary>
    /// The saved garlands' pictures, as the editor draws them while a project loads, through the GL of a hidden
    /// window (which needs a display, as the app does).
    /// </summary>
    private static void DrawGarlandPictures(HeadlessHost host, string folder, IReadOnlyList<Velmora.DB.Models.Element> garlands, BackendPictureSource pictures)
    {
        if (garlands.All(g => SavedGarlandPictures.HasPicture(folder, g)))
        {
            return;
        }
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(320, 240, "Velmora", hidden: true);
        }
        catch (InvalidOperationException e)
        {
            // The project is made all the same: the editor draws the missing pictures when it first loads it.
            Console.Error.WriteLine($"The garlands' pictures were not drawn ({e.Message}); the editor draws them when it first opens the project.");
            return;
        }
        using var opened = window;
        using var backend = new RaylibRenderBackend();
        var world = RenderWorld.Of(host.Loop);
        world.Attach(backend);
        try
        {
            SavedGarlandPictures.Draw(host, folder, garlands, pictures);
        }
        finally
        {
            world.Detach();
        }
    }

    /// <summary>
    /// Stands in for <paramref name="count"/> realistic renders of the project, as the render function would have left
    /// them: distinct pictures under distinct UTC times, one second apart, the newest now.
    /// </summary>
    public static void WriteRenders(string dataFolder, int projectId, int count)
    {
        var now = DateTime.UtcNow;
        for (var i = 0; i < count; i++)
        {
            var picture = new Velmora.Engine.Pictures.Picture(540, 800);
            var shade = (byte)(60 + (i * 150 / Math.Max(1, count)));
            picture.Fill(new Velmora.Engine.Pictures.Rgba32(shade, (byte)(200 - (shade / 2)), (byte)(120 + (i * 37 % 100)), 255));
            Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen.RealismRender.Store(dataFolder, projectId, picture.EncodePng(), now.AddSeconds(-i));
        }
    }

    private static bool TryCount(string? value, out int count) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count);
}
