using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>How a screen opened by name ended when it could not be shown: the exit code and the message for the user.</summary>
public sealed class OpenedScreenStatus
{
    public int? ExitCode { get; private set; }

    public string Message { get; private set; } = "";

    /// <summary>The loop's status, made on first use.</summary>
    public static OpenedScreenStatus Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.GetOrAdd(() => new OpenedScreenStatus());
    }

    public void Fail(int exitCode, string message)
    {
        ExitCode = exitCode;
        Message = message;
    }
}
