using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.Scenes;

namespace Velmora.Desktop;

/// <summary>Entry point of the desktop program: reads the options, opens the window, composes the app on its loop and runs it from its first scene.</summary>
public static class Program
{
    private const int BadUsage = 2;
    private const int FolderInUse = 3;

    public static int Main(string[] args)
    {
        if (args is [ComposeProjectCommand.Name, .. var composeArgs])
        {
            return ComposeProjectCommand.Run(composeArgs);
        }
        if (args is [HomeFixtureCommand.Name, .. var fixtureArgs])
        {
            return HomeFixtureCommand.Run(fixtureArgs);
        }
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return BadUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Open is { } screen && AppScreens.Find(screen) is null && !EditorOpening.IsProjectName(screen)
            && !CatalogueOpening.IsCatalogueName(screen) && !GarlandEditorOpening.IsGarlandEditorName(screen)
            && !PictureToolScreens.IsToolName(screen))
        {
            Console.Error.WriteLine($"Unknown screen: {screen}. Screens: {string.Join(", ", AppScreens.Names.Concat(AppScreens.Forms))}");
            return BadUsage;
        }
        string dataFolder;
        try
        {
            dataFolder = CompositionRoot.DataFolder(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {options.DataDir} ({e.Message})");
            return BadUsage;
        }
        // Taken before anything opens the data folder and held until the process ends.
        using var folderLock = TryLockDataFolder(dataFolder, out var lockStatus, quiet: options.Link is not null);
        if (folderLock is null)
        {
            return lockStatus == FolderInUse && options.Link is { } link ? CompositionRoot.PassLinkOn(dataFolder, link) : lockStatus;
        }

        if (options.ContactSheet is { } sheet)
        {
            return WriteContactSheet(dataFolder, sheet);
        }

        int? projectToOpen = null;
        if (options.Open is { } project && EditorOpening.IsProjectName(project)
            && EditorOpening.Check(project, dataFolder, out projectToOpen) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return BadUsage;
        }

        var catalogueTarget = CatalogueOpenerComponent.Target.Catalogue;
        var catalogueId = 0;
        if (options.Open is { } catalogue && CatalogueOpening.IsCatalogueName(catalogue)
            && CatalogueOpening.Check(catalogue, out catalogueTarget, out catalogueId) is { } unknownCategory)
        {
            Console.Error.WriteLine(unknownCategory);
            return BadUsage;
        }

        var garlandTarget = 0;
        if (options.Open is { } garlandScreen && GarlandEditorOpening.IsGarlandEditorName(garlandScreen)
            && GarlandEditorOpening.Check(garlandScreen, dataFolder, out garlandTarget) is { } garlandProblem)
        {
            Console.Error.WriteLine(garlandProblem);
            return BadUsage;
        }

        InputScript? script = null;
        if (options.Input is { } scriptFile)
        {
            try
            {
                script = InputScript.Load(scriptFile);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e is InputScriptException ? e.Message : $"The input script cannot be read: {scriptFile} ({e.Message})");
                return BadUsage;
            }
        }

        RaylibHost host;
        try
        {
            host = new RaylibHost(CompositionRoot.Window(options));
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using var running = host;
        // SIGTERM, Ctrl+C and a closed terminal quit like the window's close: the open project is saved first.
        using var stopSignals = StopSignals.Listen(host.Loop);
        // A named screen that could not be shown (an unknown garland) leaves no picture of what stood in its place.
        host.ScreenshotWanted = () => OpenedScreenStatus.Of(host.Loop).ExitCode is null;
        // A scene is built the frame it activates, so a real window need not hold a load over extra frames.
        host.Loop.SceneLoadFrames = 1;
        if (script is not null)
        {
            // The script alone drives the run, so a screenshot shows the same gesture every time.
            host.Loop.InputSource = new ScriptedInputSource(script, null, () => host.Loop.ScreenHeight);
        }
        // Run shuts the loop down before it returns, so the services close after every object saved what it keeps.
        using var app = AppComposition.Compose(host.Loop, CompositionRoot.App(dataFolder));
        if (options.Pick is { } pick)
        {
            app.FilePicker.PathToPick = Path.GetFullPath(pick);
        }
        // Disposed before the services: the host stops before the backend it answers from closes.
        using var functions = CompositionRoot.StartLocalFunctions(app);
        // A message file dropped in backend/inbox/ reaches the running app within a second.
        app.Backend.StartMessageInboxPolling(TimeSpan.FromSeconds(1));
        // The launch link, and links a later start drops into the data folder's inbox.
        using var links = CompositionRoot.ListenToLinks(host.Loop, dataFolder, options.Link);
        // GPU resources of the drawing layer go with the window when the host closes it.
        RenderWorld.Of(host.Loop).Attach(new RaylibRenderBackend());
        AppScenes.Register(host.Loop);
        if (options.Open is { } editorTarget && EditorOpening.IsProjectName(editorTarget))
        {
            // Skipping the splash skips the backend's start as well: the editor's catalogue pages read it, and the export
            // form also needs the bucket and the signed-in user's record.
            EditorOpening.Open(host.Loop, editorTarget, projectToOpen, new BackendPictureSource(app.Backend.Storage),
                EditorToolOpening.IsExportName(editorTarget)
                    ? () => ExportFormBackend.Connect(app.Backend)
                    : () => Velmora.Firebase.FirebaseInitializer.InitializeFirestore(app.Backend.DocumentDatabase));
        }
        else if (options.Open is { } catalogueName && CatalogueOpening.IsCatalogueName(catalogueName))
        {
            CatalogueOpening.Open(host.Loop, catalogueTarget, catalogueId, new BackendPictureSource(app.Backend.Storage), app.Backend.DocumentDatabase,
                CatalogueOpening.GeneratorTerm(catalogueName) ?? "");
        }
        else if (options.Open is { } garlandName && GarlandEditorOpening.IsGarlandEditorName(garlandName))
        {
            GarlandEditorOpening.Open(host.Loop, garlandName, garlandTarget, new BackendPictureSource(app.Backend.Storage), app.Backend.DocumentDatabase);
        }
        else if (options.Open is { } tool && PictureToolScreens.IsToolName(tool))
        {
            PictureToolScreens.Open(host.Loop, tool, new BackendPictureSource(app.Backend.Storage));
        }
        else if (options.Open is { } name)
        {
            AppScreens.Open(host.Loop, name);
        }
        else
        {
            host.Loop.LoadSceneNow(AppScenes.FIRST_SCENE);
        }
        var status = host.Run();
        if (OpenedScreenStatus.Of(host.Loop) is { ExitCode: { } failed } opened)
        {
            Console.Error.WriteLine(opened.Message);
            return failed;
        }
        return status;
    }

    // The sheet needs no window: the app is composed on a headless loop, its database opened, the sheet drawn.
    private static int WriteContactSheet(string dataFolder, string file)
    {
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, CompositionRoot.App(dataFolder));
        using var gl = PictureGlThread();
        try
        {
            // The loop is stepped while the sheet is drawn, so what the drawing awaits resumes here and no thread waits on it.
            var writing = Velmora.Common.CataloguePictures.ContactSheet.WriteAsync(app, file, gl);
            host.StepUntil(() => writing.IsCompleted, int.MaxValue);
            var cells = writing.CompletedResult();
            Console.WriteLine($"Contact sheet of {cells} elements written to {file}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("The contact sheet could not be written: " + e.Message);
            return 1;
        }
    }

    // A hidden window of its own renders the balloon pictures; without a display they are painted instead.
    private static Velmora.Engine.Raylib.RaylibRenderThread? PictureGlThread()
    {
        try
        {
            return new Velmora.Engine.Raylib.RaylibRenderThread(64, 64, "Velmora pictures");
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("No GL for balloon pictures, so they are painted: " + e.Message);
            return null;
        }
    }

    private static DataFolderLock? TryLockDataFolder(string dataFolder, out int status, bool quiet)
    {
        status = 0;
        try
        {
            var taken = DataFolderLock.TryAcquire(dataFolder);
            if (taken is null)
            {
                if (!quiet)
                {
                    Console.Error.WriteLine($"The data folder {dataFolder} is in use by another Velmora.");
                }
                status = FolderInUse;
            }
            return taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {dataFolder} ({e.Message})");
            status = BadUsage;
            return null;
        }
    }
}
