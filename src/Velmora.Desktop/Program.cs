using Velmora.Cloud;
using Velmora.Engine.Device;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Common.ScreenKit;
using Velmora.Scenes;

namespace Velmora.Desktop;

/// <summary>Entry point of the desktop program: reads the options, opens the window and runs the app from its first scene.</summary>
public static class Program
{
    private const int BadUsage = 2;

    public static int Main(string[] args)
    {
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
        if (options.Open is { } screen && AppScreens.Find(screen) is null)
        {
            Console.Error.WriteLine($"Unknown screen: {screen}. Screens: {string.Join(", ", AppScreens.Names)}");
            return BadUsage;
        }
        try
        {
            AppFolders.PersistentDataPath = options.DataDir ?? AppFolders.DefaultPersistentDataPath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {options.DataDir} ({e.Message})");
            return BadUsage;
        }

        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                MaxFrames = options.Frames,
                ScreenshotPath = options.Screenshot,
                ClearColor = Theme.Default.Colors.PageTop,
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using var running = host;
        // The backend lives as long as the window; its results are posted to the loop's main thread.
        using var backend = EmbeddedBackend.Open();
        StartupState.Of(host.Loop).Backend = backend;
        // A message file dropped in backend/inbox/ reaches the running app within a second.
        backend.StartMessageInboxPolling(TimeSpan.FromSeconds(1));
        // GPU resources of the drawing layer go with the window when the host closes it.
        RenderWorld.Of(host.Loop).Attach(new RaylibRenderBackend());
        AppScenes.Register(host.Loop);
        if (options.Open is { } name)
        {
            AppScreens.Open(host.Loop, name);
        }
        else
        {
            host.Loop.LoadSceneNow(AppScenes.FIRST_SCENE);
        }
        return host.Run();
    }
}
