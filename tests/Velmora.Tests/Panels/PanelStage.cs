using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Panels;

/// <summary>A headless screen with one interface canvas, and helpers that place rectangles on it.</summary>
internal sealed class PanelStage : IDisposable
{
    public PanelStage(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        var canvasObject = new SceneObject("Canvas");
        Root = canvasObject.AddComponent<RectTransform>();
        Canvas = canvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public RectTransform Root { get; }

    public Canvas Canvas { get; }

    /// <summary>A rectangle under a parent, centred, of the given size.</summary>
    public static RectTransform Rect(Transform parent, string name, float width, float height)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    public void Dispose() => Host.Dispose();
}
