using System.Collections;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.ColorSelector;

/// <summary>
/// The eyedropper: while running, two markers follow the finger and, while it is down, the colour under
/// it is picked from a snapshot of the stage. The stage is read back once per run, at the first pick;
/// later picks look up that snapshot. A snapshot of another size than the window (the window was
/// resized) is made again, so a screen point always maps to the pixel under it.
/// </summary>
public sealed class DropperTool : Component
{
    /// <summary>Raised with each colour picked.</summary>
    public event Action<Color>? OnColorPicked;

    /// <summary>The camera that draws the stage for sampling.</summary>
    public Camera? renderCamera { get; set; }

    /// <summary>The marker that shows the picked colour.</summary>
    public SceneObject? objectToFollow { get; set; }

    public SceneObject? objectToFollow2 { get; set; }

    /// <summary>The snapshot of the stage, once read.</summary>
    public PixelBuffer? readTexture { get; private set; }

    public bool textureIsReadable { get; private set; }

    public bool isRunning { get; private set; }

    private RenderTarget? ownTarget;

    public void StartProcess()
    {
        objectToFollow?.SetActive(true);
        objectToFollow2?.SetActive(true);
        EnsureTarget();
        readTexture = null;
        textureIsReadable = false;
        isRunning = true;
    }

    public void StopProcess()
    {
        objectToFollow?.SetActive(false);
        objectToFollow2?.SetActive(false);
        isRunning = false;
    }

    /// <summary>The snapshot pixel for a screen point: its coordinates truncated toward zero, rows from the bottom.</summary>
    public static (int X, int Y) PixelFor(Vector2 screen, int width, int height) =>
        (Math.Clamp((int)screen.X, 0, width - 1), Math.Clamp((int)screen.Y, 0, height - 1));

    protected override void Update()
    {
        if (!isRunning || renderCamera is null || !renderCamera.IsAlive)
        {
            return;
        }
        if (UiSystem.Current.EventSystem.IsPointerOverUi())
        {
            return;
        }
        EnsureTarget();
        renderCamera.Render();
        var input = EngineLoop.Current.Input;
        var screen = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        var world = renderCamera.ScreenToWorldPoint(new Vector3(screen, renderCamera.NearClipPlane));
        Follow(objectToFollow, world);
        Follow(objectToFollow2, world);
        if (input.GetMouseButton(0) || input.TouchCount > 0)
        {
            StartRoutine(Pick(screen));
        }
    }

    protected override void OnDestroy() => ownTarget?.Release();

    private static void Follow(SceneObject? marker, Vector3 world)
    {
        if (marker is not null)
        {
            marker.Transform.Position = new Vector3(world.X, world.Y, marker.Transform.Position.Z);
        }
    }

    private void EnsureTarget()
    {
        if (renderCamera is null)
        {
            return;
        }
        var (w, h) = (Screen.Width, Screen.Height);
        if (renderCamera.TargetTexture is { IsReleased: false } target && (target.Width == w && target.Height == h || target != ownTarget))
        {
            return;
        }
        ownTarget?.Release();
        ownTarget = new RenderTarget(w, h, TextureFormat.Rgba32, 24, "Eyedropper");
        renderCamera.TargetTexture = ownTarget;
        readTexture = null;
        textureIsReadable = false;
    }

    private IEnumerator Pick(Vector2 screen)
    {
        yield return WaitForEndOfFrame.Instance;
        if (renderCamera?.TargetTexture is not { IsReleased: false } target || RenderWorld.Current.Backend is not { } backend)
        {
            yield break;
        }
        if (!textureIsReadable)
        {
            readTexture = backend.ReadPixels(target);
            textureIsReadable = true;
        }
        var snapshot = readTexture!;
        var (x, y) = PixelFor(screen, snapshot.Width, snapshot.Height);
        // The snapshot keeps colour only: where the stage is see-through the picked colour is still opaque.
        var color = snapshot.GetPixel(x, y) with { A = 1f };
        if (objectToFollow?.GetComponent<SpriteRenderer>() is { } marker)
        {
            marker.Color = color;
        }
        OnColorPicked?.Invoke(color);
    }
}
