using System.Collections;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>The editor's snapshot and export module of the open editor scene.</summary>
public class DecoEditionModule : Component
{
    /// <summary>The module of the open editor scene, none outside the editor.</summary>
    public static DecoEditionModule? instance
    {
        get => AppState.Find()?.DecoEditionModule;
        private set => AppState.Current.DecoEditionModule = value;
    }

    /// <summary>
    /// Takes a fresh snapshot of the stage (what the main camera shows, at the screen's size) and, when
    /// one was taken, hands it to <paramref name="showSnapshot"/> as a sprite of the whole picture with its
    /// pivot at the bottom-left corner.
    /// </summary>
    public IEnumerator SetDecoSpriteToImageCorutine(Action<Sprite> showSnapshot)
    {
        ArgumentNullException.ThrowIfNull(showSnapshot);
        yield return WaitForEndOfFrame.Instance;
        if (TakeSnapshot() is { } snapshot)
        {
            showSnapshot(Sprite.Create(snapshot.Texture, pivot: Vector2.Zero, name: "DecoSnapshot"));
        }
    }

    /// <summary>Renders the main camera into a new target of the size it shows on the window (the screen's, or its letterboxed area's); none without a main camera.</summary>
    protected virtual RenderTarget? TakeSnapshot()
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }
        var (width, height) = camera.PixelRect is { } area ? ((int)area.Width, (int)area.Height) : (Screen.Width, Screen.Height);
        var target = new RenderTarget(width, height, name: "DecoSnapshot");
        var previous = camera.TargetTexture;
        camera.TargetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = previous;
        }
        return target;
    }

    /// <summary>Side of the square project thumbnail in pixels.</summary>
    public const int THUMBNAIL_RESOLUTION = 512;

    /// <summary>The orthographic camera the thumbnails are rendered with; its object is disabled except during a capture.</summary>
    public Camera? cameraLandscape;

    /// <summary>Opposite corners of the area a thumbnail frames.</summary>
    public Transform? point1Landscape, point2Landscape;

    /// <summary>The capture camera and the markers in use.</summary>
    public Camera? newCamera;

    public Transform? _point1, _point2;

    /// <summary>
    /// Writes the 512 by 512 PNG thumbnail of the stage to <paramref name="savePath"/>: the landscape camera frames
    /// the marker rectangle at aspect 1 (its longer side fills the square), renders one frame and is put back.
    /// </summary>
    public IEnumerator SaveThumbnailCorutine(string savePath)
    {
        if (cameraLandscape is not { } camera || point1Landscape is null || point2Landscape is null)
        {
            yield break;
        }
        // The stage is pictured at its initial view, whatever the user zoomed to.
        Camera.Main?.GetComponent<CameraGesturesComponent>()?.ResetCameraZoom();
        newCamera = camera;
        (_point1, _point2) = (point1Landscape, point2Landscape);
        camera.SceneObject.SetActive(true);
        var a = _point1.Position;
        var b = _point2.Position;
        var position = camera.Transform.Position;
        camera.Transform.Position = new Vector3((a.X + b.X) / 2f, (a.Y + b.Y) / 2f, position.Z);
        var cullingMask = camera.CullingMask;
        var previousTarget = camera.TargetTexture;
        camera.Aspect = 1f;
        camera.OrthographicSize = MathF.Max(MathF.Abs(a.Y - b.Y) / 2f, MathF.Abs(a.X - b.X) / 2f);
        yield return WaitForEndOfFrame.Instance;
        var target = new RenderTarget(THUMBNAIL_RESOLUTION, THUMBNAIL_RESOLUTION, name: "Thumbnail");
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            if (RenderWorld.Current.Backend is { } backend && backend.ReadPixels(target).Bytes is { } rgba)
            {
                File.WriteAllBytes(savePath, new Picture(THUMBNAIL_RESOLUTION, THUMBNAIL_RESOLUTION, rgba).EncodePng());
            }
            else
            {
                Log.Warning("No drawing backend: the thumbnail is not written.");
            }
        }
        finally
        {
            camera.TargetTexture = previousTarget;
            target.Release();
            camera.ResetAspect();
            camera.CullingMask = cullingMask;
            camera.SceneObject.SetActive(false);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
