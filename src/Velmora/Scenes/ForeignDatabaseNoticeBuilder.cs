using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.LoadingScene;

namespace Velmora.Scenes;

/// <summary>
/// The first scene's notice about a database file that was kept aside: a dark pill along the bottom of its
/// own canvas, above the splash, hidden until there is something to say.
/// </summary>
public static class ForeignDatabaseNoticeBuilder
{
    public const string CanvasName = "Database notice";

    private static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    private static readonly Color PillColor = new(0.16f, 0.15f, 0.2f, 0.94f);
    private const float TextSize = 34f;
    private const int SortingOrder = 50;

    public static ForeignDatabaseNoticeComponent Build()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, ReferenceResolution, matchWidthOrHeight: 0f);
        canvas.SortingOrder = SortingOrder;
        var pill = UiFactory.CreateImage(canvas.Transform, "Notice", PillColor, Vector2.Zero, roundedCorners: true);
        // Along the bottom edge, inset by a twentieth of the screen on each side, a tenth of its height tall.
        pill.RectTransform.SetAnchorsAndPivot(new Vector2(0.05f, 0.06f), new Vector2(0.95f, 0.16f), new Vector2(0.5f, 0f));
        pill.RectTransform.SizeDelta = Vector2.Zero;
        pill.RectTransform.AnchoredPosition = Vector2.Zero;
        var text = UiFactory.CreateLabel(pill.Transform, "Message", "", TextSize, Color.White, TextAlignment.Center);
        text.RectTransform.Stretch();
        text.WordWrap = true;
        pill.SceneObject.SetActive(false);
        var alerts = canvas.SceneObject.AddComponent<AlertsComponent>(a =>
        {
            a.notice = pill.SceneObject;
            a.textMessage = text;
        });
        return canvas.SceneObject.AddComponent<ForeignDatabaseNoticeComponent>(n => n.alerts = alerts);
    }
}
