using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>A plain kit page with a title and, optionally, a line of text in a card: the stand-in of a screen not built yet.</summary>
public static class PlaceholderScreen
{
    public static Canvas Build(ScreenKit kit, string name, int titleTextId, int? bodyTextId = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var canvas = kit.Canvas(name);
        var page = kit.Page(canvas.Transform);
        kit.TopBar(page.Transform, titleTextId);
        var body = kit.Stack(page.Transform, "Body", theme.Spacing.Large, ScreenKit.Inset(theme.Spacing.Screen));
        ScreenKit.Fill(body);
        if (bodyTextId is { } text)
        {
            var card = kit.Card(body.Transform, "Card", theme.Spacing.Medium);
            kit.Text(card.Transform, "Text", text, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        }
        return canvas;
    }
}
