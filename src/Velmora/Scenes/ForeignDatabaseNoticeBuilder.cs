using Velmora.Common.ScreenKit;
using Velmora.LoadingScene;

namespace Velmora.Scenes;

/// <summary>
/// The first scene's notice about a database file that was kept aside: the kit's notice on a canvas of its
/// own above the splash, hidden until there is something to say.
/// </summary>
public static class ForeignDatabaseNoticeBuilder
{
    public const string CanvasName = "Database notice";

    private const int SortingOrder = 50;

    public static ForeignDatabaseNoticeComponent Build() => Build(ScreenKit.OfApp());

    public static ForeignDatabaseNoticeComponent Build(ScreenKit kit)
    {
        var canvas = kit.Canvas(CanvasName, SortingOrder);
        var alerts = kit.Notice(canvas.Transform);
        return canvas.SceneObject.AddComponent<ForeignDatabaseNoticeComponent>(n => n.alerts = alerts);
    }
}
