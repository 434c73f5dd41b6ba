using Velmora.Engine.Runtime;

using System.ComponentModel;
using System.Diagnostics;

namespace Velmora.Engine.Device;

/// <summary>
/// Hands a web address to the desktop's browser launcher. The address is passed to "xdg-open" as one
/// argument of its own (never through a shell), so no character in it can start another command.
/// Callers check the address first; tests record what would have been opened instead.
/// </summary>
public static class UrlOpener
{
    /// <summary>The desktop's launcher of web addresses.</summary>
    public const string LauncherProgram = "xdg-open";


    /// <summary>Opens an absolute http or https address in the user's browser; false when the launcher could not start.</summary>
    public static bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("Only absolute http and https addresses are opened.", nameof(address));
        }
        var text = address.AbsoluteUri;
        if (EngineLoop.Ambient?.Services.Find<UrlOpenerRecording>() is { } recording)
        {
            recording.Add(text);
            return true;
        }
        return Launch(text, "The browser");
    }

    /// <summary>Opens an existing folder in the desktop's file manager (recorded as its file address in tests); false when the launcher could not start.</summary>
    public static bool OpenFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException("No folder to open: " + full);
        }
        if (EngineLoop.Ambient?.Services.Find<UrlOpenerRecording>() is { } recording)
        {
            recording.Add(new Uri(full).AbsoluteUri);
            return true;
        }
        return Launch(full, "The folder");
    }

    // The launcher with the one argument, never through a shell.
    private static bool Launch(string argument, string what)
    {
        var start = new ProcessStartInfo(LauncherProgram) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Error(what + " could not be opened: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Records the addresses the running loop (and the tasks it starts) would open, instead of
    /// launching the browser, until the recording is disposed.
    /// </summary>
    public static UrlOpenerRecording Record()
    {
        var services = LoopServices.Ambient("The browser recording");
        IDisposable? scope = null;
        var recording = new UrlOpenerRecording(services.Find<UrlOpenerRecording>(), _ => scope?.Dispose());
        scope = services.Use(recording);
        return recording;
    }
}
