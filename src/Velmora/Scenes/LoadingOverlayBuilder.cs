using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.LoadingScene;

namespace Velmora.Scenes;

/// <summary>
/// Builds the full-screen loading overlay the app controller shows between scenes: the page's
/// gradient, balloons rising across it and, near the bottom, the progress bar with its label (hidden
/// until a load restarts it). Its canvas sorts above every scene's interface and survives scene changes.
/// </summary>
public static class LoadingOverlayBuilder
{
    /// <summary>Sorts the overlay above any scene's canvas.</summary>
    public const int OverlaySortingOrder = 1000;

    /// <summary>How many balloons may be in the air at once.</summary>
    public const int BalloonCount = 8;

    /// <summary>The overlay's pieces, for the app controller.</summary>
    public sealed record Parts(SceneObject LoadingScreen, LoadingScreenComponent Balloons, LoadingBarComponent Bar);

    public static Parts Build(ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var canvas = kit.Canvas("Loading Screen", OverlaySortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var page = kit.Page(canvas.Transform, "Overlay");
        // The overlay swallows taps, so nothing under it reacts while a scene loads.
        page.SceneObject.GetComponent<Image>()!.RaycastTarget = true;

        var sky = ScreenKit.Overlay(UiFactory.Child(page.Transform, "Balloons"));
        var balloons = sky.SceneObject.AddComponent<LoadingScreenComponent>();
        Color[] tints = [theme.Colors.Primary, theme.Colors.Ink, Hex(0xB9, 0x9C, 0xF0), Hex(0x8F, 0xD6, 0xC2), Hex(0xE8, 0xB0, 0x4E)];
        foreach (var tint in tints)
        {
            balloons.balloonSprites.Add(Sprite.Create(SplashPictures.Balloon(tint)));
        }
        var side = theme.Sizes.Tile * 0.5f;
        for (var i = 0; i < BalloonCount; i++)
        {
            var rt = UiFactory.Child(sky.Transform, "Balloon " + (i + 1));
            rt.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
            rt.SizeDelta = new Vector2(side, side * 4f / 3f);
            var image = rt.SceneObject.AddComponent<Image>(im =>
            {
                im.Sprite = balloons.balloonSprites[i % balloons.balloonSprites.Count];
                im.RaycastTarget = false;
            });
            rt.SceneObject.SetActive(false);
            balloons.balloonImages.Add(image);
        }

        kit.Spacer(page.Transform, inColumn: true);
        var holder = kit.Stack(page.Transform, "Loading bar", theme.Spacing.Medium, ScreenKit.Inset(theme.Spacing.Edge * 2f, theme.Spacing.Edge * 3f));
        var progress = kit.ProgressBar(holder.Transform);
        var label = kit.Literal(holder.Transform, "Percent", "", theme.Type.Subtitle, theme.Colors.Body, TextAlignment.Center);
        label.RaycastTarget = false;
        var bar = holder.SceneObject.AddComponent<LoadingBarComponent>(b =>
        {
            b.progressBar = progress;
            b.percentText = label;
        });
        // Only a load that measures something shows the bar; the start-up overlay shows the balloons alone.
        holder.SceneObject.SetActive(false);
        canvas.SceneObject.SetActive(false);
        return new Parts(canvas.SceneObject, balloons, bar);
    }

    private static Color Hex(byte r, byte g, byte b) => ColorBytes.FromBytes(r, g, b);
}
