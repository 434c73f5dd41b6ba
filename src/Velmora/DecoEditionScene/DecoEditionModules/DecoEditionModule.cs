using System.Collections;
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>The editor's snapshot and export module of the open editor scene.</summary>
public partial class DecoEditionModule : Component
{
    /// <summary>The module of the open editor scene, none outside the editor.</summary>
    public static DecoEditionModule? instance
    {
        get => AppState.Find()?.DecoEditionModule;
        private set => AppState.Current.DecoEditionModule = value;
    }

    /// <summary>The export screen every export snapshot is handed to.</summary>
    public ExportDecoScreenComponent? exportDecoScreenComponent;

    /// <summary>The administrators' garland upload.</summary>
    public DecoDataUploaderModule? decoDataUploaderModule;

    /// <summary>The orthographic camera the snapshots are rendered with; its object is disabled except during a capture.</summary>
    public Camera? cameraPortrait;

    /// <summary>The frame around the stage area a snapshot pictures (the editor's visible area).</summary>
    public RectTransform? _objToScreenshot;

    /// <summary>
    /// The snapshot's own markers: placed at the frame's corners by each snapshot, so that a snapshot never moves
    /// the thumbnail's markers and later thumbnails keep framing the stage box.
    /// </summary>
    public Transform? point1Portrait, point2Portrait;

    /// <summary>Whether a finished snapshot is handed to the export screen (an export) or only kept (the survey's).</summary>
    public bool animation = true;

    /// <summary>The last snapshot, at the frame's on-screen pixel size; reused while that size holds.</summary>
    public RenderTarget? ss { get; private set; }

    /// <summary>Height above which an uploaded creation picture is scaled down.</summary>
    public const int UPLOAD_HEIGHT = 810;

    /// <summary>The editor's export button: a light haptic, a fresh snapshot, and the export screen on it.</summary>
    public void ShareOrDownload()
    {
        animation = true;
        Tools.Vibrate("light");
        StartRoutine(TakeSnapShotAndSave());
    }

    /// <summary>
    /// Takes a fresh snapshot of the stage (what the frame shows, at its screen size) without opening the export
    /// screen and, when one was taken, hands it to <paramref name="showSnapshot"/> as a sprite of the whole picture
    /// with its pivot at the bottom-left corner.
    /// </summary>
    public IEnumerator SetDecoSpriteToImageCorutine(Action<Sprite> showSnapshot)
    {
        ArgumentNullException.ThrowIfNull(showSnapshot);
        animation = false;
        yield return TakeSnapShotAndSave();
        if (ss is { } snapshot)
        {
            showSnapshot(Sprite.Create(snapshot.Texture, pivot: Vector2.Zero, name: "DecoSnapshot"));
        }
    }

    /// <summary>
    /// Captures <see cref="ss"/>: the capture camera frames the frame's corners at the stage's initial view and
    /// renders once into a picture of the frame's pixel size; with <see cref="animation"/> set, the snapshot goes
    /// to the export screen. The camera and the active target are put back whatever happens.
    /// </summary>
    public IEnumerator TakeSnapShotAndSave()
    {
        if (cameraPortrait is not { } camera || _objToScreenshot is not { IsAlive: true } frame || point1Portrait is null || point2Portrait is null)
        {
            Log.Warning("The editor has no capture camera or frame: no snapshot is taken.");
            yield break;
        }
        newCamera = camera;
        (_point1, _point2) = (point1Portrait, point2Portrait);
        Camera.Main?.GetComponent<CameraGesturesComponent>()?.ResetCameraZoom();
        AlertsComponent.instance?.SceneObject.SetActive(false);
        camera.SceneObject.SetActive(true);
        var position = camera.Transform.Position;
        var orthographicSize = camera.OrthographicSize;
        var cullingMask = camera.CullingMask;
        var previousTarget = camera.TargetTexture;
        try
        {
            yield return WaitForEndOfFrame.Instance;
            // The frame's corners are screen pixels; the main camera puts them on the stage.
            var corners = frame.GetWorldCorners();
            var view = Camera.Main ?? camera;
            _point1.Position = view.ScreenToWorldPoint(new Vector3(corners[0].X, corners[0].Y, 0f)) with { Z = 0f };
            _point2.Position = view.ScreenToWorldPoint(new Vector3(corners[2].X, corners[2].Y, 0f)) with { Z = 0f };
            var a = _point1.Position;
            var b = _point2.Position;
            camera.Transform.Position = new Vector3((a.X + b.X) / 2f, (a.Y + b.Y) / 2f, position.Z);
            camera.OrthographicSize = MathF.Abs(a.Y - b.Y) / 2f;
            yield return WaitForEndOfFrame.Instance;
            var width = (int)MathF.Round(MathF.Abs(corners[2].X - corners[0].X), MidpointRounding.ToEven);
            var height = (int)MathF.Round(MathF.Abs(corners[2].Y - corners[0].Y), MidpointRounding.ToEven);
            if (width <= 0 || height <= 0)
            {
                Log.Warning("The stage frame has no area on the screen: no snapshot is taken.");
                yield break;
            }
            if (ss is { } old && (old.Width != width || old.Height != height || old.IsReleased))
            {
                old.Release();
                ss = null;
            }
            ss ??= new RenderTarget(width, height, name: "DecoSnapshot");
            camera.TargetTexture = ss;
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = previousTarget;
            camera.Transform.Position = position;
            camera.OrthographicSize = orthographicSize;
            camera.CullingMask = cullingMask;
            camera.ResetAspect();
            camera.SceneObject.SetActive(false);
        }
        if (animation && ss is { } snapshot && exportDecoScreenComponent is { IsAlive: true } screen)
        {
            SaveCreationLocally();
            screen.AssignScreenshotAsSprite(snapshot);
            screen.Init();
            screen.creationIdParameter = "";
            UploadUserCreation();
        }
    }

    /// <summary>An export of a project never saved saves it first, so the export screen sees a project id.</summary>
    public void SaveCreationLocally()
    {
        if (MainController.instance is { inEditionProject: null } && DecoEditionController.instance is { } controller)
        {
            controller.SaveDeco(goToMain: false, saveThumbnail: false);
        }
    }

    /// <summary>Releases the snapshot when the export screen closes; the next snapshot makes a new one.</summary>
    public void DestroyTexture()
    {
        ss?.Release();
        ss = null;
    }

    /// <summary>The snapshot's pixels as a picture, rows from the top; none before the first snapshot or without a drawing backend.</summary>
    public Picture? ReadSnapshot() => ss is { IsReleased: false } snapshot ? ReadPicture(snapshot) : null;

    /// <summary>PNG bytes of <paramref name="texture"/>, scaled down to a height of 810 pixels when it is taller.</summary>
    public static byte[] GetDecorationImageBytes(RenderTarget texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var picture = ReadPicture(texture) ?? throw new InvalidOperationException("Reading the snapshot needs a drawing backend.");
        var (width, height) = UploadSize(picture.Width, picture.Height);
        return (width == picture.Width && height == picture.Height ? picture : picture.Resize(width, height)).EncodePng();
    }

    /// <summary>The size a picture is uploaded at: unchanged up to 810 high, else scaled to 810 high (halves to even).</summary>
    public static (int Width, int Height) UploadSize(int width, int height)
    {
        if (height <= UPLOAD_HEIGHT)
        {
            return (width, height);
        }
        var factor = UPLOAD_HEIGHT / (float)height;
        return ((int)MathF.Round(factor * width, MidpointRounding.ToEven), (int)MathF.Round(factor * height, MidpointRounding.ToEven));
    }

    /// <summary>Writes the snapshot as PNG to <paramref name="savePath"/> (replacing a file there), then waits one frame.</summary>
    public IEnumerator SaveDecorationCorutine(string savePath)
    {
        WriteDecoration(savePath);
        yield return null;
    }

    /// <summary>Writes the snapshot as PNG to <paramref name="savePath"/>, replacing a file there, and gives the bytes; throws without a snapshot.</summary>
    public byte[] WriteDecoration(string savePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(savePath);
        var png = (ReadSnapshot() ?? throw new InvalidOperationException("There is no snapshot to write.")).EncodePng();
        File.WriteAllBytes(savePath, png);
        return png;
    }

    private static Picture? ReadPicture(RenderTarget target) =>
        RenderWorld.Current.Backend is { } backend && backend.ReadPixels(target).Bytes is { } rgba ? new Picture(target.Width, target.Height, rgba) : null;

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
            if (ReadPicture(target) is { } picture)
            {
                File.WriteAllBytes(savePath, picture.EncodePng());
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

    protected override void Start()
    {
        if (exportDecoScreenComponent is { } screen)
        {
            screen.onCallDestroyPreviewTexture = DestroyTexture;
        }
    }

    protected override void OnDestroy()
    {
        DestroyTexture();
        if (instance == this)
        {
            instance = null;
        }
    }
}
