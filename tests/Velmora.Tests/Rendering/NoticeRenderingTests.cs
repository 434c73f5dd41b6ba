/*
 * Builds a small panel of designs on a canvas, shows a notice over it and compares the result with
 * a reference picture. The canvas draws into an off-screen target as the host steps, so there is
 * no camera to render by hand. The order matters: the panel is made before the notice that lies
 * over it, and frames must run between Appear and reading the pixels.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class NoticeRenderingTests(RenderingFixture gl)
{
    private const int Width = 480;
    private const int Height = 360;

    [Fact]
    public void A_notice_over_a_panel_looks_as_its_reference()
    {
        var pixels = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(Width, Height);
            var canvas = UiFactory.CreateCanvas("Notice on a panel");
            canvas.TargetTexture = target;
            canvas.BackgroundColor = new Color(0.95f, 0.93f, 0.98f);
            canvas.Refresh();
            Panel(canvas.Transform);
            var alerts = Notice(canvas.Transform);
            host.Step();

            alerts.Appear("Diseño guardado en la galería");
            // These steps bring the notice into the target; reading straight after Appear would
            // miss it.
            host.Step(3);
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
        ReferencePictures.AssertMatches(pixels, "notice-on-panel");
    }

    private static void Panel(Transform root)
    {
        var card = UiFactory.CreateImage(root, "Panel", Color.White, new Vector2(440f, 300f), roundedCorners: true);
        TopLeft(card.RectTransform, 20f, 20f, 440f, 300f);
        var title = UiFactory.CreateLabel(card.Transform, "Title", "Mis diseños", 28f, UiFactory.Ink);
        TopLeft(title.RectTransform, 24f, 18f, 300f, 40f);
        title.Style = FontStyles.Bold;
        var colours = new[] { new Color(0.95f, 0.55f, 0.65f), new Color(1f, 0.82f, 0.45f), new Color(0.5f, 0.72f, 0.95f) };
        string[] names = ["Cumpleaños de Ana", "Boda en el jardín", "Baby shower"];
        for (var i = 0; i < 3; i++)
        {
            var row = UiFactory.CreateImage(card.Transform, "Row " + i, UiFactory.Surface, new Vector2(392f, 56f), roundedCorners: true);
            // Rows start at 70, 136 and 202 from the card's top. They are 56 high with gaps of 10,
            // and the last ends at 258 of the card's 300.
            TopLeft(row.RectTransform, 24f, 70f + (i * 66f), 392f, 56f);
            var swatch = UiFactory.CreateImage(row.Transform, "Thumbnail", colours[i], new Vector2(40f, 40f), roundedCorners: true);
            TopLeft(swatch.RectTransform, 8f, 8f, 40f, 40f);
            var label = UiFactory.CreateLabel(row.Transform, "Name", names[i], 20f, UiFactory.Ink);
            TopLeft(label.RectTransform, 62f, 14f, 300f, 30f);
        }
    }

    private static AlertsComponent Notice(Transform root)
    {
        var pill = UiFactory.CreateImage(root, "Notice", new Color(0.16f, 0.15f, 0.2f, 0.94f), new Vector2(360f, 48f), roundedCorners: true);
        // Spans 290 to 338 from the top, so it crosses the card's lower edge at 320 and stays
        // clear of the last row, which ends at 278.
        TopLeft(pill.RectTransform, 60f, 290f, 360f, 48f);
        var text = UiFactory.CreateLabel(pill.Transform, "Message", "", 19f, Color.White, TextAlignment.Center);
        text.RectTransform.Stretch();
        text.WordWrap = false;
        pill.SceneObject.SetActive(false);
        // The component lives on an object of its own because the pill starts switched off, and a
        // component on the pill would be off with it.
        var holder = UiFactory.Child(root, "Notices");
        return holder.SceneObject.AddComponent<AlertsComponent>(a =>
        {
            a.notice = pill.SceneObject;
            a.textMessage = text;
        });
    }

    /// <summary>
    /// Places a box by its distance from the parent's top left corner. Anchors and pivot all sit at
    /// that corner, and since y grows upwards the distance is negated: top 290 becomes y -290.
    /// </summary>
    private static void TopLeft(RectTransform rt, float left, float top, float width, float height)
    {
        rt.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(left, -top);
    }
}
