using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

/// <summary>A headless host with one unscaled canvas over a 400 x 300 screen (canvas units are pixels), and shortcuts to place rectangles.</summary>
public sealed class UiStage : IDisposable
{
    public UiStage(int width = 400, int height = 300)
    {
        Host = new HeadlessHost(width, height);
        Canvas = UiFactory.CreateCanvas();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>A rectangle of a size whose bottom-left corner sits at a point of its parent's bottom-left corner.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float width, float height)
    {
        var rt = UiFactory.Child(parent, name);
        rt.SetAnchorsAndPivot(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A coloured image placed like <see cref="Place"/>.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float width, float height) =>
        Place(parent, name, x, y, width, height).SceneObject.AddComponent<Image>(i => i.Color = new Color(0.5f, 0.5f, 0.5f));

    /// <summary>Presses at a point, moves in even steps to another (one frame each) and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Host.Press(from.X, from.Y);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Host.Move(p.X, p.Y);
            Host.Step();
        }
        if (release)
        {
            Host.Release();
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
