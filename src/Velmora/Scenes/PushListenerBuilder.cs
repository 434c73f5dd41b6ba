using Velmora.Cloud;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Scenes;

/// <summary>Builds the app-wide push listener with the notice that shows messages' notifications in every scene.</summary>
public static class PushListenerBuilder
{
    /// <summary>Sorts the notice above every screen and overlay.</summary>
    public const int NoticeSortingOrder = 200;

    public static FCMLogListener Build(ScreenKit kit, EmbeddedBackend? backend)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var canvas = kit.Canvas("Push Notices", NoticeSortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var notice = kit.Notice(canvas.Transform);
        var listener = new SceneObject(nameof(FCMLogListener));
        SceneObject.DontDestroyOnLoad(listener);
        return listener.AddComponent<FCMLogListener>(l =>
        {
            l.messaging = backend?.Messaging;
            l.notice = notice;
        });
    }
}
