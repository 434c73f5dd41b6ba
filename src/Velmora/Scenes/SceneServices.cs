using Velmora.Cloud;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase.Auth;

namespace Velmora.Scenes;

/// <summary>
/// The composed services the scene builders wire into the components they build, read from the loop once where
/// the scenes are registered and then handed down. Each may be absent: a screen built on its own in a test has
/// no backend, and builds its pieces without what it would do with one.
/// The start-up flags are the running app's own, so a loop always has them.
/// </summary>
public sealed record SceneServices(Icons? Icons, EmbeddedBackend? Backend, GoogleAccountChooser? GoogleChooser, StartupState? Startup = null)
{
    /// <summary>No services: screens that are looked at on their own.</summary>
    public static SceneServices None { get; } = new(null, null, null);

    /// <summary>What the composition registered on <paramref name="loop"/>.</summary>
    public static SceneServices Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var services = loop.Services;
        return new SceneServices(services.Find<Icons>(), services.Find<EmbeddedBackend>(), services.Find<GoogleAccountChooser>(), StartupState.Of(loop));
    }

    /// <summary>What the composition registered on the running loop, or none outside one (the command line's single screens).</summary>
    public static SceneServices OfRunningLoop() => EngineLoop.Ambient is { } loop ? Of(loop) : None;
}
