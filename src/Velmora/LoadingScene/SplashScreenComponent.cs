using System.Drawing;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using RuntimeTime = Velmora.Engine.Runtime.Time;

namespace Velmora.LoadingScene;

/// <summary>
/// The launch splash: the app's name over a soft background with drifting balloons, and a progress
/// bar that fills over the first moments of the launch.
/// </summary>
public sealed class SplashScreenComponent : Component, ISurfacePainter
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 1.5f;

    private const string AppName = "Velmora";

    private static readonly DrawColor BackgroundTop = DrawColor.FromHex("#FFF3F7");
    private static readonly DrawColor BackgroundBottom = DrawColor.FromHex("#EEE5FF");
    private static readonly DrawColor TitleColor = DrawColor.FromHex("#6B2F7A");
    private static readonly DrawColor TrackColor = DrawColor.FromHex("#FFFFFF").WithAlpha(0.75f);
    private static readonly DrawColor FillColor = DrawColor.FromHex("#E0609A");

    private static readonly Balloon[] Balloons =
    [
        new(0.18f, 0.20f, 0.110f, "#F7A8C4", 0.0f),
        new(0.84f, 0.27f, 0.080f, "#C9B6F2", 1.3f),
        new(0.78f, 0.76f, 0.125f, "#FFCFB3", 2.1f),
        new(0.20f, 0.83f, 0.070f, "#B9E6D9", 0.7f),
        new(0.55f, 0.12f, 0.045f, "#FBE29A", 1.9f),
    ];

    private string? titleFont;
    private float elapsed;

    /// <summary>How far the bar has filled, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void Start()
    {
        titleFont = FindFont("Pacifico_400Regular.ttf") ?? FindFont("Lobster_400Regular.ttf");
        if (titleFont is null)
        {
            Log.Warning("[SplashScreenComponent] Title face not found; using the default face.");
        }
    }

    protected override void Update()
    {
        elapsed += RuntimeTime.DeltaTime;
        var t = Math.Clamp(elapsed / FillSeconds, 0f, 1f);
        // Ease out, so the bar starts briskly and settles at the end.
        Progress = 1f - ((1f - t) * (1f - t));
    }

    public void Paint(IDrawSurface surface)
    {
        float w = surface.Width, h = surface.Height;
        surface.FillVerticalGradient(new RectangleF(0, 0, w, h), BackgroundTop, BackgroundBottom);

        var unit = Math.Min(w, h * 0.5625f);
        foreach (var b in Balloons)
        {
            PaintBalloon(surface, b, w, h, unit);
        }

        var titleSize = MathF.Round(unit * 0.19f);
        var titleBox = surface.MeasureText(AppName, titleSize, titleFont);
        var titleY = (h * 0.42f) - (titleBox.Y / 2f);
        surface.DrawText(AppName, new Vector2((w - titleBox.X) / 2f, titleY + (unit * 0.006f)), titleSize, TitleColor.WithAlpha(0.12f), titleFont);
        surface.DrawText(AppName, new Vector2((w - titleBox.X) / 2f, titleY), titleSize, TitleColor, titleFont);

        var barWidth = unit * 0.56f;
        var barHeight = MathF.Max(6f, unit * 0.018f);
        var bar = new RectangleF((w - barWidth) / 2f, titleY + titleBox.Y + (unit * 0.08f), barWidth, barHeight);
        surface.FillRect(bar, TrackColor, barHeight / 2f);
        var filled = barWidth * Progress;
        if (filled >= 1f)
        {
            surface.FillRect(bar with { Width = MathF.Max(filled, barHeight) }, FillColor, barHeight / 2f);
        }
    }

    private void PaintBalloon(IDrawSurface surface, Balloon b, float w, float h, float unit)
    {
        var drift = MathF.Sin((elapsed * 0.8f) + b.Phase) * unit * 0.012f;
        var r = b.Radius * unit;
        var center = new Vector2(b.X * w, (b.Y * h) + drift);
        var color = DrawColor.FromHex(b.Hex);
        var stringLength = r * 1.3f;
        surface.FillRect(new RectangleF(center.X - 0.75f, center.Y + (r * 1.05f), 1.5f, stringLength), color.WithAlpha(0.45f));
        surface.FillCircle(center + new Vector2(0, r * 1.02f), r * 0.09f, color.WithAlpha(0.7f));
        surface.FillCircle(center, r, color.WithAlpha(0.55f));
        surface.FillCircle(center + new Vector2(-r * 0.32f, -r * 0.36f), r * 0.22f, new DrawColor(255, 255, 255, 90));
    }

    private static string? FindFont(string fileName)
    {
        var path = Path.Combine(AppFolders.InstallPath, "Resources", "Fonts", fileName);
        return File.Exists(path) ? path : null;
    }

    private readonly record struct Balloon(float X, float Y, float Radius, string Hex, float Phase);
}
